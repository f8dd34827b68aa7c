/*
 * Checks the conversion between position and velocity vectors and classical element sets, in both
 * directions, along with the COE and COEStruct helpers around it. States() feeds the two theories:
 * most cases begin as elements, become a state through COEtoRVRelative, and are then recovered by
 * RVtoCOE and converted again. The remaining tests pin textbook values, the angle conventions of
 * degenerate orbits, the type limits, the initialisers, and which calls may write to the caller's
 * set. In the COE constructor the arguments run mu, p, e, i, omegaL, omegaU, nu, with angles in
 * radians.
 */
using Runtime.Core.Math;
using static Runtime.Core.Orbits.Orbital;

namespace Runtime.Core.Tests;

public class OrbitalElementsTests
{
    // State -> elements -> state agrees to this relative error on every case.
    private const double RoundTrip = 1e-10;
    /// <summary>
    /// Multiplying by this turns degrees into radians; the textbook checks divide by it to compare
    /// in degrees.
    /// </summary>
    private const double Rad = 0.017453292519943295;
    /// <summary>
    /// In km³/s², so a state in metres needs it times 1e9, because the length enters cubed.
    /// </summary>
    private const double MuEarthKm = 398600.4418;

    public static TheoryData<string, Vector3d, Vector3d, double> States()
    {
        var data = new TheoryData<string, Vector3d, Vector3d, double>();
        // Starts from elements but stores only the state and mu, so the theories never see the
        // given angles. That matters for degenerate orbits, where RVtoCOE may return different
        // angles for the same state.
        void Add(string name, COE coe)
        {
            (Vector3d r, Vector3d v) = COEtoRVRelative(coe);
            data.Add(name, r, v, coe.mu);
        }
        data.Add("Vallado 2-5, km", new Vector3d(6524.834, 6862.875, 6448.296), new Vector3d(4.901327, 5.533756, -1.976341), MuEarthKm);
        // The same orbit as the row above with lengths in metres, which shows that the conversion
        // and its limits do not depend on the unit of length.
        data.Add("Vallado 2-5, m", new Vector3d(6524834, 6862875, 6448296), new Vector3d(4901.327, 5533.756, -1976.341), MuEarthKm * 1e9);
        Add("elliptic inclined", new COE(1, 1.3, 0.3, 0.7, 1.1, 2.0, 4.0));
        Add("elliptic inclined at periapsis and node", new COE(1, 2, 0.6, 1.2, 0, 0, 0));
        Add("elliptic inclined at apoapsis", new COE(1, 2, 0.6, 0.2, 5.5, 3.3, double.Pi));
        Add("elliptic polar", new COE(1, 1, 0.2, double.Pi / 2, 0.4, 0.9, 2.5));
        Add("elliptic retrograde inclined", new COE(1, 1, 0.2, 2.5, 0.4, 0.9, 2.5));
        Add("elliptic equatorial", new COE(1, 1.5, 0.4, 0, 0, 0.8, 1.0));
        Add("elliptic equatorial retrograde", new COE(1, 1.5, 0.4, double.Pi, 0.7, 0, 1.0));
        Add("circular equatorial", new COE(1, 1, 0, 0, 0, 0, 2.0));
        Add("circular equatorial retrograde", new COE(1, 1, 0, double.Pi, 0, 0, 2.0));
        Add("circular inclined", new COE(1, 2, 0, 0.5, 0, 1.0, 2.0));
        Add("circular inclined at the node", new COE(1, 2, 0, 0.5, 0, 1.0, 0));
        Add("near-circular inclined, e = 1e-4", new COE(1, 1, 1e-4, 0.5, 1.2, 1.0, 2.0));
        Add("near-circular inclined, e = 9e-4", new COE(1, 1, 9e-4, 0.5, 4.2, 1.0, 0.3));
        Add("near-circular equatorial, e = 5e-4", new COE(1, 1, 5e-4, 0, 0, 2.0, 1.0));
        // An e of 2e-6 lies just above the 1e-6 that the theories pass to RVtoCOE, so the
        // periapsis direction must still be recovered from a very small eccentricity.
        Add("near-circular, e = 2e-6", new COE(1, 1, 2e-6, 0.3, 2.0, 1.0, 1.0));
        Add("near-equatorial inclined, i = 0.002", new COE(1, 1, 0.1, 0.002, 2.0, 1.0, 1.0));
        Add("hyperbolic inclined, e = 1.5", new COE(1, 1.25, 1.5, 0.4, 1.0, 2.0, 0.8));
        // A negative nu is a body still approaching periapsis. For e = 1.5 the asymptote lies at
        // acos(-1/1.5), about 2.30 rad, so -1.5 is a reachable point.
        Add("hyperbolic inbound", new COE(1, 1.25, 1.5, 0.4, 1.0, 2.0, -1.5));
        Add("hyperbolic equatorial, e = 3", new COE(1, 4, 3, 0, 0, 1.0, 1.2));
        // With p = 2 and e = 0.999, a = p / (1 - e²) is about 1000, so small errors in 1 - e²
        // weigh heavily here.
        Add("near-parabolic ellipse", new COE(1, 2, 0.999, 0.3, 1.0, 2.0, 2.0));
        return data;
    }

    [Theory]
    [MemberData(nameof(States))]
    public void StateToElementsToStateRoundTrip(string name, Vector3d r, Vector3d v, double mu)
    {
        COE coe = RVtoCOE(r, v, mu, 1e-6);
        Assert.False(coe.HasNan(), name);
        (Vector3d r1, Vector3d v1) = COEtoRVRelative(coe);
        // The bound scales with the vector's length, so unit orbits and kilometre or metre states
        // share one constant: for the Vallado case in km, |r| is about 11457 and the allowed error
        // about 1.1e-6 km.
        Assert.True((r1 - r).Length() <= RoundTrip * r.Length(), $"{name}: r {r1} != {r}");
        Assert.True((v1 - v).Length() <= RoundTrip * v.Length(), $"{name}: v {v1} != {v}");
    }

    [Theory]
    [MemberData(nameof(States))]
    public void ConvertingTwiceGivesTheSameStateAndLeavesTheSetAlone(string name, Vector3d r, Vector3d v, double mu)
    {
        COE coe = RVtoCOE(r, v, mu, 1e-6);
        // The copy constructor leaves m and eccanom at zero, so they are carried over by hand;
        // otherwise the last assertion would compare against zeros.
        var before = new COE(coe) { m = coe.m, eccanom = coe.eccanom };
        (Vector3d r1, Vector3d v1) = COEtoRVRelative(coe);
        (Vector3d r2, Vector3d v2) = COEtoRVRelative(coe);
        // Equality without a tolerance: the second conversion must repeat the first exactly, which
        // fails if the first one altered the set.
        Assert.Equal(r1, r2);
        Assert.Equal(v1, v2);
        Assert.True(SameSet(before, coe), name);
        Assert.Equal((before.m, before.eccanom), (coe.m, coe.eccanom));
    }

    [Fact]
    public void NearCircularSetDoesNotLoseItsPeriapsisAngleOnConversion()
    {
        // e = 5e-4 lies between the two limits: elliptic angles, circular type. Converting must
        // neither zero omegaL in the caller's set nor move the body on the next conversion.
        (Vector3d r0, Vector3d v0) = COEtoRVRelative(new COE(1, 1, 5e-4, 0.5, 1.2, 1.0, 2.0));
        // The 1e-6 passed here is below e = 5e-4, so RVtoCOE keeps a real periapsis angle,
        // although the type asserted below is circular.
        COE coe = RVtoCOE(r0, v0, 1, 1e-6);
        Assert.InRange(coe.e, 1e-6, 1e-3);
        Assert.Equal(OrbitType.CIRCULAR_INCLINED, coe.orbitType);
        double omegaL = coe.omegaL;
        // Makes the later equality meaningful: had omegaL been zero already, zeroing it during
        // conversion would go unnoticed.
        Assert.NotEqual(0.0, omegaL);
        // The returned state is dropped on purpose; the call is made only to see whether it writes
        // to coe.
        COEWithPhasetoRVRelative(coe, coe.nu);
        Assert.Equal(omegaL, coe.omegaL);
        (Vector3d r, _) = COEtoRVRelative(coe);
        // An absolute bound is enough because p = 1 and e is tiny, so |r| is close to 1.
        Assert.True((r - r0).Length() < RoundTrip);
    }

    [Fact]
    public void TinySemiLatusRectumIsGuardedWithoutChangingTheSet()
    {
        var coe = new COE(1, 1e-8, 0.5, 0.3, 0.2, 0.1, 1.0);
        (Vector3d r, Vector3d v) = COEWithPhasetoRVRelative(coe, 1.0);
        // The guard works on a local value: the set still holds 1e-8 after the call.
        Assert.Equal(1e-8, coe.p);
        Assert.True(double.IsFinite(v.Length()));
        // The position uses the given p, the velocity the guarded 1e-6.
        Assert.Equal(1e-8 / (1 + 0.5 * double.Cos(1.0)), r.Length(), 1e-20);
        // Follows v² = mu / p (1 + e² + 2e cos nu); with e = 0.5 the factor 2e is 1. The guarded p
        // gives about 1338, while the given 1e-8 would give ten times that.
        Assert.Equal(double.Sqrt(1 / 1e-6 * (1 + 0.25 + double.Cos(1.0))), v.Length(), 1e-9);
    }

    [Fact]
    public void TextbookStateToElements()
    {
        // Curtis, example 4.3 (mu = 398600 km³/s²), to the printed digits.
        COE coe = RVtoCOE(new Vector3d(-6045, -3490, 2500), new Vector3d(-3.457, 6.618, 2.533), 398600, 1e-6);
        // The set stores p rather than the angular momentum the book prints, so h comes from
        // sqrt(p mu). The tolerances here are half a unit of the last printed digit.
        Assert.Equal(58310.0, double.Sqrt(coe.p * 398600), 5.0);
        Assert.Equal(153.2, coe.i / Rad, 0.05);
        Assert.Equal(255.3, coe.omegaU / Rad, 0.05);
        Assert.Equal(0.1712, coe.e, 5e-5);
        Assert.Equal(20.07, coe.omegaL / Rad, 5e-3);
        Assert.Equal(28.45, coe.nu / Rad, 5e-3);
        Assert.Equal(OrbitType.ELLIPSE_INCLINED, coe.orbitType);
    }

    [Fact]
    public void TextbookElementsToState()
    {
        // Curtis, example 4.7 (a hyperbola: h = 80000 km²/s, e = 1.4), to the printed digits.
        const double H = 80000, Mu = 398600;
        // The book gives h, so p = h² / mu, about 16056 km. The angles follow the constructor's
        // order: i = 30°, omegaL = 60°, omegaU = 40°, nu = 30°.
        var coe = new COE(Mu, H * H / Mu, 1.4, 30 * Rad, 60 * Rad, 40 * Rad, 30 * Rad);
        (Vector3d r, Vector3d v) = COEtoRVRelative(coe);
        AssertNear(new Vector3d(-4040, 4815, 3629), r, 0.5);
        // The tolerance differs by component because x is printed to two decimals and y and z to
        // three.
        AssertNear(new Vector3d(-10.39, -4.772, 1.744), v, new Vector3d(5e-3, 5e-4, 5e-4));
    }

    [Fact]
    public void CircularEquatorialConventions()
    {
        // With mu = 1, unit radius and unit speed at a right angle give exactly e = 0 and i = 0,
        // so both the node and the periapsis are undefined.
        COE coe = RVtoCOE(new Vector3d(1, 0, 0), new Vector3d(0, 1, 0), 1, 0.001);
        Assert.Equal(OrbitType.CIRCULAR_EQUATORIAL, coe.orbitType);
        Assert.Equal((1.0, 1.0, 0.0, 0.0, 0.0), (coe.p, coe.a, coe.nu, coe.omegaL, coe.omegaU));

        // Retrograde: equatorial for the angles (true longitude counted the other way), but
        // typed inclined by the fixed limits.
        COE retro = RVtoCOE(new Vector3d(1, 0, 0), new Vector3d(0, -1, 0), 1, 0.001);
        // The angle comes back as a full turn, not 0, for a body on the x axis. Code that compares
        // nu across orbits must therefore reduce it first.
        Assert.Equal(2 * double.Pi, retro.nu);
        Assert.Equal((0.0, 0.0), (retro.omegaL, retro.omegaU));
        Assert.Equal(double.Pi, retro.i);
        Assert.Equal(OrbitType.CIRCULAR_INCLINED, retro.orbitType);
    }

    [Fact]
    public void AngleConventionsByType()
    {
        // Circular inclined: node longitude, no periapsis, nu = m = argument of latitude.
        var circInc = new COE(1, 2, 0, 0.5, 0, 1.0, 2.0);
        (Vector3d r, Vector3d v) = COEtoRVRelative(circInc);
        COE back = RVtoCOE(r, v, 1, 1e-6);
        Assert.Equal(OrbitType.CIRCULAR_INCLINED, back.orbitType);
        Assert.Equal(1.0, back.omegaU, 1e-14);
        Assert.Equal(0.0, back.omegaL);
        Assert.Equal(2.0, back.nu, 1e-14);
        // With e = 0 Kepler's equation M = E - e sin E makes the anomalies equal, so m must match
        // nu exactly.
        Assert.Equal(back.nu, back.m);

        // Elliptic equatorial: no node; omegaL is the longitude of periapsis.
        var ellEq = new COE(1, 1.5, 0.4, 0, 0.5, 0.8, 1.0);
        (r, v) = COEtoRVRelative(ellEq);
        back = RVtoCOE(r, v, 1, 1e-6);
        Assert.Equal(OrbitType.ELLIPSE_EQUATORIAL, back.orbitType);
        Assert.Equal(0.0, back.omegaU);
        // Without a node only the sum of the two angles is defined: 0.5 + 0.8 = 1.3.
        Assert.Equal(1.3, back.omegaL, 1e-14);
        Assert.Equal(1.0, back.nu, 1e-14);

        // Hyperbolas classify as ellipses, with a negative a.
        (r, v) = COEtoRVRelative(new COE(1, 1.25, 1.5, 0.4, 1.0, 2.0, 0.8));
        back = RVtoCOE(r, v, 1, 1e-6);
        Assert.Equal(OrbitType.ELLIPSE_INCLINED, back.orbitType);
        // a = p / (1 - e²) = 1.25 / -1.25 = -1, so the sign of a, not the type, tells a hyperbola
        // from an ellipse.
        Assert.Equal(1.25 / (1 - 2.25), back.a, 1e-13);
    }

    [Fact]
    public void RadialFallIsFreefall()
    {
        // The velocity is -0.1 times the position, so r × v is zero and no orbit plane exists;
        // that is why the rotation is NaN.
        COE coe = RVtoCOE(new Vector3d(1, 2, 3), new Vector3d(-0.1, -0.2, -0.3), 1, 1e-6);
        Assert.Equal(OrbitType.FREEFALL, coe.orbitType);
        Assert.True(coe.HasNan());
        // This equals the value a blank set starts with, so it says nothing about the size of the
        // fall. Since defined is also true, callers have to look at orbitType or HasNan to
        // recognise this case.
        Assert.Equal(1.0, coe.a);
        Assert.True(double.IsNaN(coe.rotation.c0.x));
        Assert.True(coe.defined);
    }

    [Fact]
    public void ComputeTypeLimits()
    {
        // One set is reused for all the cases, and their order matters: the last two expect the
        // ELLIPSE_INCLINED left by the fourth, since ComputeType changes nothing for them.
        var coe = new COE { e = 0.0005, i = 0.0005 };
        coe.ComputeType(0.001, 0.001);
        Assert.Equal(OrbitType.CIRCULAR_EQUATORIAL, coe.orbitType);
        (coe.e, coe.i) = (0.0005, 0.3);
        coe.ComputeType(0.001, 0.001);
        Assert.Equal(OrbitType.CIRCULAR_INCLINED, coe.orbitType);
        (coe.e, coe.i) = (0.3, 0.0005);
        coe.ComputeType(0.001, 0.001);
        Assert.Equal(OrbitType.ELLIPSE_EQUATORIAL, coe.orbitType);
        (coe.e, coe.i) = (0.3, 0.3);
        coe.ComputeType(0.001, 0.001);
        Assert.Equal(OrbitType.ELLIPSE_INCLINED, coe.orbitType);
        // On a limit, or NaN, the type stays as it was.
        (coe.e, coe.i) = (0.001, 0.3);
        coe.ComputeType(0.001, 0.001);
        Assert.Equal(OrbitType.ELLIPSE_INCLINED, coe.orbitType);
        (coe.e, coe.i) = (double.NaN, 0.3);
        coe.ComputeType(0.001, 0.001);
        Assert.Equal(OrbitType.ELLIPSE_INCLINED, coe.orbitType);
        Assert.True(coe.IsInclined());
        Assert.False(coe.IsCircular());
    }

    [Fact]
    public void ConstructorsAndInitialisers()
    {
        var blank = new COE();
        Assert.Equal((1.0, 1.0, 0.0, false, OrbitType.UNKNOWN), (blank.p, blank.a, blank.e, blank.defined, blank.orbitType));
        Assert.Equal(Matrix3d.Zero, blank.rotation);

        // The epoch and anomalies are set to nonzero values so that the zeros expected in the copy
        // below prove they are not copied.
        var full = new COE(2, 3, 0.5, 0.2, 0.3, 0.4, 0.5) { startEpochJD = 2451545, m = 1, eccanom = 1 };
        Assert.Equal(4.0, full.a);
        Assert.True(full.defined);
        Assert.Equal(OrbitType.ELLIPSE_INCLINED, full.orbitType);
        Assert.Equal(full.RotationMatrix(), full.rotation);

        var copy = new COE(full);
        Assert.True(copy.defined);
        Assert.Equal((0.0, 0.0, 0.0), (copy.startEpochJD, copy.m, copy.eccanom));
        Assert.True(SameSet(full, copy));

        var hyper = new COE();
        hyper.EllipseInitDegrees(1, 10, 1.5, 30, 40, 50, 60);
        // For e > 1, p = a (e² - 1) = 10 × 1.25 = 12.5, and a stays positive, unlike the negative
        // a that RVtoCOE returns for hyperbolas.
        Assert.Equal(12.5, hyper.p, 1e-14);
        Assert.Equal(10.0, hyper.a);
        Assert.Equal(30 * GravityMath.DEG2RAD, hyper.i);
        Assert.False(hyper.defined);

        var ellipse = new COE();
        ellipse.EllipseInit(1, 2, 0.5, 0.1, 0.2, 0.3, 0.4);
        // Each step builds on the last: p = 2 × 0.75 = 1.5, then SetA(4) keeps e and gives p = 3,
        // then scaling doubles both lengths. The apsides are a (1 ± e) = 12 and 4.
        Assert.Equal(1.5, ellipse.p);
        ellipse.SetA(4);
        Assert.Equal((3.0, 4.0), (ellipse.p, ellipse.a));
        ellipse.ScaleLength(2);
        Assert.Equal((6.0, 8.0), (ellipse.p, ellipse.a));
        Assert.Equal((12.0, 4.0), ellipse.ApoPeri());

        var fromStruct = new COE();
        fromStruct.InitFromCOEStruct(new COEStruct(full));
        Assert.Equal((full.a, full.p, full.e, full.nu, full.mu), (fromStruct.a, fromStruct.p, fromStruct.e, fromStruct.nu, fromStruct.mu));
        Assert.Equal(full.rotation, fromStruct.rotation);
    }

    [Fact]
    public void PeriodPhaseAndRates()
    {
        // With mu = 4 and a = 1 the angular rate is sqrt(4 / 1) = 2, so the period is pi.
        var coe = new COE(4, 1, 0, 0, 0.5, 0.25, 6.0);
        Assert.Equal(2 * double.Pi * 0.5, coe.GetPeriod(), 1e-15);
        Assert.Equal(2.0, coe.GetAngularVelocity());
        // The three angles add up to 6.75, which is past a full turn and wraps to about 0.467.
        Assert.Equal((0.25 + 0.5 + 6.0) % (2 * double.Pi), coe.GetCircPhase());
        coe.a = -1;
        Assert.True(double.IsNaN(coe.GetPeriod()));
    }

    [Fact]
    public void NonSingularAdjustZeroesTheUndefinedAngle()
    {
        // Only e and i are given and ComputeType is not called, so the adjustment cannot rely on a
        // type set beforehand.
        var circInc = new COE { e = 0, i = 0.5, omegaL = 1, omegaU = 2 };
        circInc.NonSingularAdjust();
        Assert.Equal((0.0, 2.0), (circInc.omegaL, circInc.omegaU));

        var circEq = new COE { e = 0, i = 0, omegaL = 1, omegaU = 2 };
        circEq.NonSingularAdjust();
        // When both angles are undefined neither is cleared, so their sum survives.
        Assert.Equal((1.0, 2.0), (circEq.omegaL, circEq.omegaU));

        var ellEq = new COE { e = 0.5, i = 0, omegaL = 1, omegaU = 2 };
        ellEq.NonSingularAdjust();
        Assert.Equal((1.0, 0.0), (ellEq.omegaL, ellEq.omegaU));

        var ellInc = new COE { e = 0.5, i = 0.5, omegaL = 1, omegaU = 2 };
        ellInc.NonSingularAdjust();
        Assert.Equal((1.0, 2.0), (ellInc.omegaL, ellInc.omegaU));
    }

    [Fact]
    public void ComputeMandEFillsTheAnomalies()
    {
        var coe = new COE(1, 0.75, 0.5, 0.3, 0.2, 0.1, double.Pi / 2);
        (double m, double ecc) = coe.ComputeMandE(1e-6);
        // cos E = (e + cos nu) / (1 + e cos nu) = 0.5, hence E = pi/3 and M = E - e sin E, about
        // 0.614.
        Assert.Equal(double.Pi / 3, ecc, 1e-15);
        Assert.Equal(double.Pi / 3 - 0.5 * double.Sin(double.Pi / 3), m, 1e-15);
        Assert.Equal((m, ecc), (coe.m, coe.eccanom));

        var circ = new COE(1, 1, 0, 0.3, 0, 0.1, 2.5);
        Assert.Equal((2.5, 2.5), circ.ComputeMandE(1e-6));
    }

    [Fact]
    public void COEStructCopiesAndComputesAnomalies()
    {
        var coe = new COE(1, 0.75, 0.5, 0.3, 0.2, 0.1, double.Pi / 2);
        var s = new COEStruct(coe);
        Assert.Equal((coe.p, coe.a, coe.e, coe.i, coe.omegaL, coe.omegaU, coe.nu, coe.mu),
            (s.p, s.a, s.e, s.i, s.omegaL, s.omegaU, s.nu, s.mu));
        Assert.Equal((coe.m, coe.eccanom), (s.meanAnom, s.eccAnom));
        // A fixed value is needed besides the comparison above, which would also pass if both
        // sides held zero.
        Assert.Equal(double.Pi / 3, s.eccAnom, 1e-15);
        Assert.Equal(coe.rotation, s.rotation);

        (Vector3d r, Vector3d v) = COEStructWithPhasetoRVRelative(s, 1.0);
        (Vector3d r2, Vector3d v2) = COEWithPhasetoRVRelative(coe, 1.0);
        Assert.Equal(r2, r);
        Assert.Equal(v2, v);

        s.ScaleLength(10);
        Assert.Equal((7.5, 10.0), (s.p, s.a));
        s.omegaU = 1.0;
        // Writing an angle leaves the stored rotation stale; ComputeRotation has to be called
        // before it is used again.
        Assert.NotEqual(s.RotationMatrix(), s.rotation);
        s.ComputeRotation();
        Assert.Equal(s.RotationMatrix(), s.rotation);
    }

    [Fact]
    public void RotationColumnsArePeriapsisQAndNormal()
    {
        // With nu = 0 the body sits at periapsis, so its position direction must be the first
        // column of the rotation.
        var coe = new COE(1, 1, 0.1, 0.4, 0.7, 1.3, 0);
        Assert.Equal(1.0, Matrix3d.Determinant(coe.rotation), 1e-15);
        (Vector3d r, Vector3d v) = COEtoRVRelative(coe);
        AssertNear(r / r.Length(), coe.rotation.c0, 1e-15);
        AssertNear(Vector3d.Normalize(Vector3d.Cross(r, v)), OrbitAxis(coe), 1e-15);
        AssertNear(coe.rotation.c1, RotateToOrbitFrame(coe, new Vector3d(0, 1, 0)), 0);
        AssertNear(r, PositionForCOE(coe, 0), 0);
        AssertNear(v, VelocityForCOE(coe, 0), 0);
    }

    [Fact]
    public void StateAtTimeFollowsTheOrbit()
    {
        // With mu = 1 and radius 1 the body moves one radian per unit of time, so after t = 1 its
        // phase is 0.5 + 1.0 = 1.5.
        var coe = new COE(1, 1, 0, 0.3, 0, 0.2, 0.5);
        (Vector3d r, Vector3d v) = COEtoRVatTime(coe, 1.0);
        (Vector3d r1, Vector3d v1) = COEWithPhasetoRVRelative(coe, 1.5);
        AssertNear(r1, r, 1e-13);
        AssertNear(v1, v, 1e-13);
        // A time before the set's own phase: no backward propagation.
        (r, v) = COEtoRVatTime(coe, -1.0);
        Assert.True(r.HasNaN() && v.HasNaN());
    }

    [Fact]
    public void LogStringsInDegreesUnderAGermanCulture()
    {
        var coe = new COE(398600.5, 7000.25, 0.002, 0.5, 1.0, 1.5, 2.0);
        const string Expected = "p=7000.25 e=0.00200 i=28.64789 Om=85.94367 om=57.29578 nu=114.59156 type=ELLIPSE_INCLINED mu=398600.50000";
        // The method is passed rather than its result, so the formatting runs inside the German
        // culture, where a decimal comma would show.
        Assert.Equal(Expected, CultureScope.With("de-DE", coe.LogStringDegrees));
        Assert.Equal("p=7000.25 e=0.00200 i=28.64789 Om=85.94367 om=57.29578 nu=114.59156 mu=398600.50000",
            CultureScope.With("de-DE", () => new COEStruct(coe).LogStringDegrees()));
    }

    /// <summary>The fields an element-set copy carries.</summary>
    private static bool SameSet(COE a, COE b) =>
        a.p.Equals(b.p) && a.a.Equals(b.a) && a.e.Equals(b.e) && a.i.Equals(b.i) && a.omegaL.Equals(b.omegaL)
        && a.omegaU.Equals(b.omegaU) && a.nu.Equals(b.nu) && a.mu.Equals(b.mu) && a.orbitType == b.orbitType
        && a.rotation.Equals(b.rotation);

    private static void AssertNear(Vector3d expected, Vector3d actual, double tolerance) =>
        AssertNear(expected, actual, new Vector3d(tolerance));

    /// <summary>
    /// The comparison is inclusive, so a tolerance of 0 demands exact equality, and a NaN component
    /// fails because comparing it gives false.
    /// </summary>
    private static void AssertNear(Vector3d expected, Vector3d actual, Vector3d tolerance)
    {
        for (int k = 0; k < 3; k++)
            Assert.True(double.Abs(expected[k] - actual[k]) <= tolerance[k], $"{expected} != {actual}");
    }
}
