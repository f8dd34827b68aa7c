/*
 * Checks the orbit functions: time of flight between two positions, phases and positions at given
 * radii or named points, relative states, sidereal time and planet collision. Most tests build a
 * COE, turn phase angles into positions or states with the orbit functions themselves, and pass
 * these to the method under test. Expected flight times come from KeplerTime and Period, which use
 * only p, e and mu and so are independent of the f and g route. Angles in test rows are in degrees
 * and are multiplied by Rad before use.
 */
using Runtime.Core.Bodies;
using Runtime.Core.Math;
using Runtime.Core.Orbits;
using static Runtime.Core.Orbits.Orbital;

namespace Runtime.Core.Tests;

public class OrbitFunctionsTests
{
    /// <summary>
    /// Radians per degree, pi / 180.
    /// </summary>
    private const double Rad = 0.017453292519943295;
    // The f and g time of flight against Kepler's equation: both exact, rounding apart.
    private const double TimeOfFlightTolerance = 1e-11;

    /// <summary>Time since periapsis from Kepler's equation (half-angle forms), for the cross-checks.</summary>
    private static double KeplerTime(double p, double e, double mu, double nu)
    {
        // Negative for a hyperbola, which is why the last line takes the root of -a·a·a. e = 1
        // would divide by zero, so the parabola has its own test with Barker's equation.
        double a = p / (1 - e * e);
        double h = double.Tan(nu / 2);
        if (e < 1)
        {
            // The arctangent gives the time nearest periapsis: nu = 200° is treated as -160° and
            // yields a negative time. Callers on an ellipse add a period when the difference comes
            // out negative.
            double eAnom = 2 * double.Atan(double.Sqrt((1 - e) / (1 + e)) * h);
            return (eAnom - e * double.Sin(eAnom)) * double.Sqrt(a * a * a / mu);
        }
        double f = 2 * double.Atanh(double.Sqrt((e - 1) / (e + 1)) * h);
        return (e * double.Sinh(f) - f) * double.Sqrt(-a * a * a / mu);
    }

    /// <summary>
    /// Valid for e &lt; 1 only; on a hyperbola a is negative and the root is NaN.
    /// </summary>
    private static double Period(double p, double e, double mu)
    {
        double a = p / (1 - e * e);
        return 2 * double.Pi * double.Sqrt(a * a * a / mu);
    }

    [Theory]
    [InlineData(0.5, 0.0, 90.0)]            // from periapsis
    [InlineData(0.5, 30.0, 150.0)]
    [InlineData(0.5, 90.0, 200.0)]
    [InlineData(0.1, -60.0, 100.0)]
    [InlineData(0.9, -170.0, 170.0)]
    [InlineData(0.0, 10.0, 100.0)]
    [InlineData(0.5, 100.0, 330.0)]         // more than half a turn: the raw result is moved on by one period
    [InlineData(0.5, 40.0, 219.99)]         // nearly opposite, where the f and g form loses digits
    [InlineData(0.5, 40.0, 220.5)]
    [InlineData(0.5, 40.0, 219.0)]
    public void EllipseTimeOfFlightMatchesKeplersEquation(double e, double nu0Deg, double nu1Deg)
    {
        // The first three arguments are mu, p and e, and must match the p, e and mu passed to
        // KeplerTime below.
        var coe = new COE(1.5, 1.2, e, 0.4, 0.3, 1.1, 0);
        Vector3d r0 = PositionForCOE(coe, nu0Deg * Rad), r1 = PositionForCOE(coe, nu1Deg * Rad);
        double expected = KeplerTime(1.2, e, 1.5, nu1Deg * Rad) - KeplerTime(1.2, e, 1.5, nu0Deg * Rad);
        // For 100° to 330° the end counts as -30°, before periapsis, so the raw difference is
        // negative and one period makes it the forward time.
        if (expected < 0)
            expected += Period(1.2, e, 1.5);
        // Scaled by the period rather than the result, so that short arcs are not held to a
        // tighter bound than rounding permits.
        Assert.Equal(expected, TimeOfFlight(r0, r1, coe), TimeOfFlightTolerance * Period(1.2, e, 1.5));
    }

    [Theory]
    [InlineData(1.5, -60.0, 60.0)]
    [InlineData(3.0, 10.0, 100.0)]
    [InlineData(1.2, -120.0, -30.0)]
    public void HyperbolaTimeOfFlightMatchesKeplersEquation(double e, double nu0Deg, double nu1Deg)
    {
        var coe = new COE(1, 2, e, 0.4, 0.3, 1.1, 0);
        Vector3d r0 = PositionForCOE(coe, nu0Deg * Rad), r1 = PositionForCOE(coe, nu1Deg * Rad);
        double expected = KeplerTime(2, e, 1, nu1Deg * Rad) - KeplerTime(2, e, 1, nu0Deg * Rad);
        // There is no period to add here. Each row runs forward and stays inside its asymptotes
        // (146.4° for e = 1.2), so expected is positive and can scale the tolerance.
        Assert.Equal(expected, TimeOfFlight(r0, r1, coe), TimeOfFlightTolerance * expected);
    }

    [Theory]
    [InlineData(0.5, 90.0, 5.0548156085708)]   // 4 pi/3 + sqrt 3/2; half the mean-radius orbit's period would give 2.04
    [InlineData(0.5, 0.0, double.Pi)]          // apse to apse: half the period
    [InlineData(0.5, 180.0, double.Pi)]
    [InlineData(0.0, 37.0, double.Pi)]         // circular
    [InlineData(0.5, 300.0, -1)]               // -1: compare with Kepler's equation
    [InlineData(0.9, 200.0, -1)]
    public void OppositePointsTakeTheTrueTimeOfFlight(double e, double nu0Deg, double expected)
    {
        // With a = 1 and mu = 1 the period is 2 pi, so apse to apse takes exactly pi.
        double p = 1 - e * e;                  // a = 1, mu = 1
        var coe = new COE(1, p, e, 0.3, 0.6, 0.2, 0);
        Vector3d r0 = PositionForCOE(coe, nu0Deg * Rad), r1 = PositionForCOE(coe, (nu0Deg + 180) * Rad);
        // Forward times are positive, so a negative value can serve as the marker for computing
        // the expected time here.
        if (expected < 0)
        {
            expected = KeplerTime(p, e, 1, (nu0Deg + 180) * Rad) - KeplerTime(p, e, 1, nu0Deg * Rad);
            if (expected < 0)
                expected += 2 * double.Pi;
        }
        Assert.Equal(expected, TimeOfFlight(r0, r1, coe), 1e-12);
    }

    [Fact]
    public void OppositePointsOnAHyperbola()
    {
        // e = 3: the asymptote is at 109.47°, so -100° -> 80° is reachable going forward and
        // 80° -> -100° only going back (a negative time, as for any point behind on a hyperbola).
        var coe = new COE(1, 4, 3, 0.3, 0.6, 0.2, 0);
        Vector3d a = PositionForCOE(coe, -100 * Rad), b = PositionForCOE(coe, 80 * Rad);
        double forward = KeplerTime(4, 3, 1, 80 * Rad) - KeplerTime(4, 3, 1, -100 * Rad);
        Assert.Equal(forward, TimeOfFlight(a, b, coe), 1e-11 * forward);
        Assert.Equal(-forward, TimeOfFlight(b, a, coe), 1e-11 * forward);
    }

    [Fact]
    public void ParabolicTimeOfFlightFromTheChord()
    {
        // 1/a = 0 exactly needs a set whose p, r0, r1 make the f and g semi-major axis infinite:
        // a parabola p = 2 through periapsis (r = 1) and nu = 90° (r = 2).
        var coe = new COE(1, 2, 1, 0, 0, 0, 0) { rotation = Matrix3d.Identity };
        // From r = p / (1 + cos nu): 2/2 = 1 at periapsis and 2/1 = 2 at 90°. The identity
        // rotation puts periapsis on +x and the motion in the xy plane.
        Vector3d r0 = new(1, 0, 0), r1 = new(0, 2, 0);
        // Barker: t = sqrt(p³/mu) / 2 (D + D³/3), D = tan(nu/2) = 1.
        Assert.Equal(double.Sqrt(8) / 2 * (4.0 / 3), TimeOfFlight(r0, r1, coe), 1e-12);
    }

    [Fact]
    public void PhaseForRadius()
    {
        var coe = new COE(1, 1.5, 0.5, 0.2, 0.3, 0.4, 0);        // rp = 1, ra = 3
        // cos nu = (p/r - 1)/e is 1 here, where the arccosine turns a rounding error of 1e-16 into
        // about 1e-8; hence the loose tolerance.
        Assert.Equal(0.0, Orbital.PhaseForRadius(coe, 1.0), 1e-7);
        Assert.Equal(double.Pi / 2, Orbital.PhaseForRadius(coe, 1.5), 1e-15);
        // The formula gives (0.3 - 1)/0.5 = -1.4, outside the arccosine's range, so the result is
        // held at pi. Radius 0.5 gives 4 and is held at 0.
        Assert.Equal(double.Pi, Orbital.PhaseForRadius(coe, 5.0));    // beyond apoapsis
        Assert.Equal(0.0, Orbital.PhaseForRadius(coe, 0.5));          // inside periapsis
        // On a circle the formula would be 0/0; the phase is defined as 0 instead.
        Assert.Equal(0.0, Orbital.PhaseForRadius(new COE(1, 1, 0, 0.2, 0, 0.4, 0), 1.0));
        // A parabola is nudged to e = 1.00001.
        var parabola = new COE(1, 2, 1, 0.2, 0, 0.4, 0);
        Assert.Equal(double.Acos((2 / 4.0 - 1) / 1.00001), Orbital.PhaseForRadius(parabola, 4.0), 1e-15);
    }

    [Fact]
    public void PositionsForRadiusAreMirrorImages()
    {
        var coe = new COE(1, 1.5, 0.5, 0.2, 0.3, 0.4, 0);
        (Vector3d a, Vector3d b) = PositionsForR(coe, 2.0);
        Assert.Equal(2.0, a.Length(), 1e-14);
        Assert.Equal(2.0, b.Length(), 1e-14);
        // cos nu = (0.75 - 1)/0.5 = -0.5, so the first position is at 120°, outbound, and the
        // second at 240°, inbound.
        Assert.Equal(Orbital.PhaseForRadius(coe, 2.0), PhaseAngleRadiansForDirection(a, coe), 1e-14);
        Assert.Equal(2 * double.Pi - Orbital.PhaseForRadius(coe, 2.0), PhaseAngleRadiansForDirection(b, coe), 1e-14);
    }

    [Fact]
    public void OrbitPoints()
    {
        var coe = new COE(1, 1.5, 0.5, 0.6, 0.7, 0.4, 0);
        Assert.Equal(double.Pi, PhaseForOrbitPoint(coe, OrbitPoint.APOAPSIS, 0));
        Assert.Equal(0.0, PhaseForOrbitPoint(coe, OrbitPoint.PERIAPSIS, 0));
        // Phases count from periapsis, so the ascending node lies at minus the fifth COE argument,
        // 0.7. The result is not wrapped into 0 to 2 pi.
        Assert.Equal(-0.7, PhaseForOrbitPoint(coe, OrbitPoint.ASC_NODE, 0));
        Assert.Equal(double.Pi - 0.7, PhaseForOrbitPoint(coe, OrbitPoint.DESC_NODE, 0));
        Assert.Equal(45 * 0.017453292519943295, PhaseForOrbitPoint(coe, OrbitPoint.TRUEANOM_DEG, 45));
        // A value outside the enum falls back to 0 and the 45 is ignored.
        Assert.Equal(0.0, PhaseForOrbitPoint(coe, (OrbitPoint)99, 45));

        (Vector3d r, Vector3d v) = RVForOrbitPoint(coe, OrbitPoint.ASC_NODE, 0);
        Assert.Equal(0.0, r.z, 1e-15);
        // Both nodes lie in the plane z = 0; only the sign of the vertical velocity tells them
        // apart.
        Assert.True(v.z > 0);
        (r, v) = RVForOrbitPoint(coe, OrbitPoint.DESC_NODE, 0);
        Assert.Equal(0.0, r.z, 1e-15);
        Assert.True(v.z < 0);
        (r, _) = RVForOrbitPoint(coe, OrbitPoint.APOAPSIS, 0);
        Assert.Equal(coe.ApoPeri().apoapsis, r.Length(), 1e-14);
    }

    [Fact]
    public void PhaseOfADirection()
    {
        var coe = new COE(1, 1.5, 0.5, 0.6, 0.7, 0.4, 0);
        // The factor 3 shows that only direction counts. 4.0 exceeds pi, so an arccosine alone
        // would return 2.28, the mirror image.
        Assert.Equal(4.0, PhaseAngleRadiansForDirection(PositionForCOE(coe, 4.0) * 3, coe), 1e-14);
        Assert.Equal(0.5, PhaseAngleRadiansForDirection(PositionForCOE(coe, 0.5), coe), 1e-14);
    }

    [Fact]
    public void StateHelpers()
    {
        var r = new Vector3d(1, 0, 0);
        // The angular momentum r × v has z = 1 for the first velocity and 0.1 for the second: same
        // side, although the planes differ. In the next call it is -0.1.
        Assert.True(VelocityIsPrograde(r, new Vector3d(0, 1, 0), new Vector3d(0.5, 0.1, 0.3)));
        Assert.False(VelocityIsPrograde(r, new Vector3d(0, 1, 0), new Vector3d(0, -0.1, 0)));
        // Radius first, then mu: sqrt(8/2) = 2.
        Assert.Equal(2.0, VelocityMagnitudeForCircular(2, 8));

        var body = new OrxBodyState(new Vector3d(2, 0, 0), new Vector3d(0.3, 0.1, 0.1), 0);
        Vector3d vc = VelocityForCircularOrbitRelative(body, 8);
        Assert.Equal(2.0, vc.Length(), 1e-15);
        Assert.Equal(0.0, Vector3d.Dot(vc, body.r), 1e-15);
        Vector3d h = Vector3d.Cross(body.r, body.v);
        // Speed and right angle alone would leave the orbit plane and the sense of motion open;
        // this requires the same normal as the body's present motion.
        Assert.Equal(1.0, Vector3d.Dot(Vector3d.Normalize(Vector3d.Cross(body.r, vc)), Vector3d.Normalize(h)), 1e-15);
    }

    [Fact]
    public void RadialAlongTrackCrossTrack()
    {
        var planet = new OrxBodyState(new Vector3d(10, 0, 0), new Vector3d(0, 1, 0), 3);
        var ship = new OrxBodyState(new Vector3d(10, 2, 0.5), new Vector3d(-3, 1.5, 0.25), 7);
        var rsw = new OrxBodyState();
        RSWState(ship, planet, new Vector3d(0, 0, 1), ref rsw);
        // Radial (0, 1, 0.25)/|..|; the along-track direction W x R.
        Vector3d radial = Vector3d.Normalize(new Vector3d(0, 2, 0.5));
        // W × R is (-1, 0, 0) here, so the along-track velocity expected below is 3.
        Vector3d along = Vector3d.Normalize(Vector3d.Cross(new Vector3d(0, 0, 1), radial));
        // The normal passed in is not perpendicular to the separation. The radial entry therefore
        // holds the full distance, about 2.06, while the z entry still reports the 0.5 along the
        // normal.
        Assert.Equal(new Vector3d(0, 2, 0.5).Length(), rsw.r.x, 1e-15);
        Assert.Equal(0.0, rsw.r.y, 1e-15);
        Assert.Equal(0.5, rsw.r.z, 1e-15);
        Assert.Equal(Vector3d.Dot(new Vector3d(-3, 0.5, 0.25), radial), rsw.v.x, 1e-15);
        Assert.Equal(Vector3d.Dot(new Vector3d(-3, 0.5, 0.25), along), rsw.v.y, 1e-15);
        Assert.Equal(0.25, rsw.v.z, 1e-15);
        // The time comes from the ship, not from the planet's 3.
        Assert.Equal(7.0, rsw.t);
    }

    [Fact]
    public void GreenwichSiderealTime()
    {
        Assert.Equal(4.894961212823059, Orbital.GreenwichSiderealTime(2451545.0), 1e-15);
        // Vallado, example 3-5: 1992 August 20, 12:14 UT1 gives 152.578787810°.
        double jd = TimeUtils.JulianDate(1992, 8, 20, 12 + 14 / 60.0);
        Assert.Equal(152.578787810, Orbital.GreenwichSiderealTime(jd) / Rad, 5e-10);
        // This date lies 36525 days before J2000, so the time argument is negative and the angle
        // must still be brought into 0 to 2 pi.
        double early = Orbital.GreenwichSiderealTime(2415020.0);
        Assert.InRange(early, 0, 2 * double.Pi);
    }

    /// <summary>
    /// Whether the path hits depends on the arc flown, not on rp alone. Going from 120° to 150°
    /// with e = 0.8 the radius grows from 1.5 to 2.9 and misses, but a full revolution first passes
    /// periapsis at 0.5.
    /// </summary>
    public static TheoryData<string, double, double, double, double, int, bool> HitCases() => new()
    {
        // name, e, rp, nu1 (deg), nu2 (deg), nrev, hits a planet of radius 1
        { "arc through a low periapsis", 0.8, 0.5, -120, 120, 0, true },
        { "arc through a high periapsis", 0.2, 1.2, -120, 120, 0, false },
        { "outbound arc only", 0.8, 0.5, 120, 150, 0, false },
        { "inbound arc only", 0.8, 0.5, -150, -120, 0, false },
        { "outbound arc, but a full revolution first", 0.8, 0.5, 120, 150, 1, true },
        { "hyperbola through a low periapsis", 1.5, 0.5, -100, 100, 0, true },
        { "end point inside the planet", 0.2, 0.7, 0, 120, 0, true },
    };

    [Theory]
    [MemberData(nameof(HitCases))]
    public void HitPlanet(string name, double e, double rp, double nu1Deg, double nu2Deg, int nrev, bool hits)
    {
        // The radius at nu = 0 is p / (1 + e), so p = rp (1 + e) places periapsis at the row's rp.
        var coe = new COE(1, rp * (1 + e), e, 0.3, 0.2, 0.1, 0);
        (Vector3d r1, Vector3d v1) = COEWithPhasetoRVRelative(coe, nu1Deg * Rad);
        (Vector3d r2, Vector3d v2) = COEWithPhasetoRVRelative(coe, nu2Deg * Rad);
        // Written as one condition so that the row's name appears as the failure message.
        Assert.True(hits == CheckHitPlanet(1, 1, r1, v1, r2, v2, nrev), name);
    }
}
