/*
 * Tests RVforTime, which carries an RVT record (position, velocity, epoch, mu) to an absolute time
 * and returns a status with the new position and velocity. The results are held against
 * independent answers: conserved energy and angular momentum, whole periods, Kepler's equation
 * solved by Newton steps or by bisection, Barker's closed form for a parabola, and recorded
 * states. Rows of Arcs and AnomalyDifferenceRegimes pass through PropagateArc, which builds the
 * record and asserts convergence before the caller compares anything. Further tests fix the
 * behaviour at or before the epoch and on unusable input, and the fields a record derives from a
 * state or an element set. Each test builds its own record, so the order of tests does not matter.
 */
using Runtime.Core.Propagators;
using static Runtime.Core.Orbits.Orbital;
using static Runtime.Core.Propagators.KeplerPropagator;

namespace Runtime.Core.Tests.Propagators;

public class KeplerSolverTests
{
    /// <summary>
    /// Degrees to radians, pi / 180: the tables give true anomalies in degrees, while the orbital
    /// functions are called with radians.
    /// </summary>
    private const double Rad = 0.017453292519943295;
    // Energy and angular momentum after propagation, relative to their scale, and positions
    // against Kepler's equation: what the universal-variable solution keeps in double precision.
    private const double Conservation = 1e-11;
    private const double AgainstKeplersEquation = 1e-11;

    /// <summary>
    /// The shape is given by the semi-latus rectum p, not the semi-major axis, so ellipses and
    /// hyperbolas are built alike. The element set is made with anomaly 0 and the real anomaly nu
    /// goes in separately. The three fixed nonzero angles tilt the orbit off the axes, so all three
    /// components of r and v take part in the checks.
    /// </summary>
    private static RVT RecordAt(double mu, double p, double e, double nu, double t0 = 0)
    {
        (Vector3d r, Vector3d v) = COEWithPhasetoRVRelative(new COE(mu, p, e, 0.4, 0.3, 1.1, 0), nu);
        return new RVT(r, v, t0, mu);
    }

    /// <summary>
    /// Specific energy v²/2 - mu/r and angular momentum r × v, both constant along any two-body
    /// orbit. Comparing them before and after a step needs no second solver, but they say nothing
    /// about where on the orbit the body is; the Kepler's equation tests cover that.
    /// </summary>
    private static (double energy, Vector3d h) Invariants(Vector3d r, Vector3d v, double mu) =>
        (v.LengthSquared() / 2 - mu / r.Length(), Vector3d.Cross(r, v));

    [Fact]
    public void TextbookKeplerProblem()
    {
        // Vallado, example 2-4: 40 minutes on, to the printed digits.
        var rvt = new RVT(new Vector3d(1131.340, -2282.343, 6672.423), new Vector3d(-5.64305, 4.30333, 2.42879), 0, 398600.4418);
        (int status, Vector3d r, Vector3d v) = RVforTime(rvt, 40 * 60);
        Assert.Equal(PROP_OK, status);
        // The tolerances are half a unit of the last printed decimal: the fourth for position, the
        // sixth for velocity.
        AssertNear(new Vector3d(-4219.7527, 4363.0292, -3958.7666), r, 5e-5);
        AssertNear(new Vector3d(3.689866, -1.916735, -6.112511), v, 5e-7);
    }

    [Fact]
    public void CircularOrbitReturnsAfterOnePeriod()
    {
        // Unit radius, speed and mu give energy 1/2 - 1 = -1/2, so alpha = -2 * energy / mu is
        // exactly 1 with no rounding. That permits the exact comparison below and makes the period
        // 2 pi.
        var rvt = new RVT(new Vector3d(1, 0, 0), new Vector3d(0, 1, 0), 0, 1);
        Assert.Equal(1.0, rvt.alpha);
        (int status, Vector3d r, Vector3d v) = RVforTime(rvt, 2 * double.Pi);
        Assert.Equal(PROP_OK, status);
        AssertNear(rvt.r0, r, 1e-14);
        AssertNear(rvt.v0, v, 1e-14);
    }

    /// <summary>
    /// After a whole number of periods an ellipse must be back at its initial state, whatever the
    /// starting anomaly. The epoch of 4.0 shows that RVforTime takes an absolute time: a solver
    /// that read it as elapsed time would land elsewhere on the orbit.
    /// </summary>
    [Theory]
    [InlineData(0.3, 0.0, 1)]
    [InlineData(0.7, 2.0, 1)]
    [InlineData(0.95, 3.0, 10)]
    [InlineData(0.1, 5.0, 100)]
    public void EllipseReturnsAfterWholePeriods(double e, double nu, int periods)
    {
        double p = 1.3, mu = 2.5, a = p / (1 - e * e);
        RVT rvt = RecordAt(mu, p, e, nu, t0: 4.0);
        // Kepler's third law. For e = 0.3, a = 1.3 / 0.91 = 1.4286 and the period is 2 pi *
        // sqrt(2.9155 / 2.5), about 6.785.
        double period = 2 * double.Pi * double.Sqrt(a * a * a / mu);
        (int status, Vector3d r, Vector3d v) = RVforTime(rvt, 4.0 + periods * period);
        Assert.Equal(PROP_OK, status);
        // The allowance grows with the number of periods because a relative rounding error in the
        // mean motion shifts the phase in proportion to the elapsed time: 2e-12 of the radius
        // after one period, 2e-10 after a hundred.
        AssertNear(rvt.r0, r, 2e-12 * periods * rvt.mag_r0);
        AssertNear(rvt.v0, v, 2e-12 * periods * rvt.v0.Length());
    }

    /// <summary>
    /// Measuring the span in sqrt(rp³/mu) makes a row mean the same motion in unit or kilometre
    /// scale. A hyperbola's nu0 must stay inside its asymptote, acos(-1/e): for e = 3 that is about
    /// 109.47 degrees, so 109 is valid but already far out, at r = 4 / (1 + 3 cos 109°), about 172
    /// periapsis radii.
    /// </summary>
    public static TheoryData<string, double, double, double, double> Arcs() => new()
    {
        // name, e, rp, nu0 (deg), span in units of sqrt(rp³/mu)
        { "ellipse e = 0.3", 0.3, 1, 30, 7 },
        { "ellipse e = 0.9 from apoapsis", 0.9, 1, 180, 40 },
        { "ellipse, many periods", 0.5, 1, -40, 1000 },
        { "hyperbola e = 1.5 outbound", 1.5, 1, 20, 10 },
        { "hyperbola e = 1.5 inbound through periapsis", 1.5, 1, -100, 30 },
        { "hyperbola e = 3 far out, short step", 3, 1, 109, 1 },
        { "hyperbola e = 1.001 inbound, long span", 1.001, 1, -113, 1e4 },
        { "near-parabolic hyperbola e = 1 + 2e-7", 1 + 2e-7, 1, 0, 100 },
        { "near-parabolic ellipse e = 1 - 1e-7", 1 - 1e-7, 1, -51, 1 },
        { "near-parabolic ellipse in km", 1 - 1e-7, 7000, -51, 1 },
        { "heliocentric hyperbola in km", 10, 1e8, -90, 100 },
    };

    [Theory]
    [MemberData(nameof(Arcs))]
    public void PropagationKeepsEnergyAndAngularMomentum(string name, double e, double rp, double nu0Deg, double span)
    {
        (RVT rvt, double mu, _, Vector3d r, Vector3d v) = PropagateArc(name, e, rp, nu0Deg, span);
        (double e0, Vector3d h0) = Invariants(rvt.r0, rvt.v0, mu);
        // The sum of the sizes of the two energy terms, not the energy itself, which nearly
        // cancels close to a parabola. For e = 1 - 1e-7 and rp = 1 the energy is only -5e-8 while
        // each term is about 0.8, so a bound relative to the energy would lie below the rounding
        // of the terms.
        double energyScale = mu / rvt.mag_r0 + rvt.v0.LengthSquared() / 2;
        (double e1, Vector3d h1) = Invariants(r, v, mu);
        Assert.True(double.Abs(e1 - e0) <= Conservation * energyScale, $"{name}: energy {e1} != {e0}");
        Assert.True((h1 - h0).Length() <= Conservation * h0.Length(), $"{name}: h {h1} != {h0}");
    }

    /// <summary>
    /// An arc of a row of <see cref="Arcs"/> or <see cref="AnomalyDifferenceRegimes"/>: the record at nu0 on the
    /// orbit of periapsis rp (mu 1, the Earth's for rp in km, the Sun's for rp beyond 1e7 km), propagated
    /// span times sqrt(rp³/mu).
    /// </summary>
    private static (RVT rvt, double mu, double dt, Vector3d r, Vector3d v) PropagateArc(string name, double e, double rp, double nu0Deg, double span)
    {
        // The comparisons are strict: rp = 1 selects unit mu, but any larger value up to 1e7 is
        // taken as kilometres about the Earth. A new row in unit scale therefore has to keep rp at
        // 1 or below.
        double mu = rp > 1e7 ? 1.32712440018e11 : rp > 1 ? 398600.4418 : 1;
        // p = rp (1 + e) holds for every conic, so no case is needed for e near 1, where going
        // through the semi-major axis would lose digits.
        RVT rvt = RecordAt(mu, rp * (1 + e), e, nu0Deg * Rad);
        // RecordAt leaves the epoch at 0 here, so the elapsed time dt is also the absolute time
        // RVforTime expects.
        double dt = span * double.Sqrt(rp * rp * rp / mu);
        (int status, Vector3d r, Vector3d v) = RVforTime(rvt, dt);
        // Checked here so that callers compare only converged states, and a failure names the row.
        Assert.True(status == PROP_OK, $"{name}: status {status}");
        return (rvt, mu, dt, r, v);
    }

    /// <summary>
    /// Checks the position along the orbit, which the conserved quantities cannot see. The true
    /// anomaly after dt comes from TrueAnomalyAfter and is turned into a position on the same
    /// element set, so the comparison depends on the solver only through r.
    /// </summary>
    [Theory]
    [InlineData(0.3, 20.0, 1000.0)]     // long spans: the coefficients of the final chi, not the previous pass
    [InlineData(0.8, -150.0, 3.0)]
    [InlineData(1.5, -60.0, 5.0)]
    [InlineData(2.5, 0.0, 50.0)]
    public void PositionsAgreeWithKeplersEquation(double e, double nu0Deg, double dt)
    {
        double p = 1.6, mu = 1;
        var coe = new COE(mu, p, e, 0.4, 0.3, 1.1, nu0Deg * Rad);
        (Vector3d r0, Vector3d v0) = COEtoRVRelative(coe);
        (int status, Vector3d r, _) = RVforTime(new RVT(r0, v0, 0, mu), dt);
        Assert.Equal(PROP_OK, status);
        double nu1 = TrueAnomalyAfter(p, e, mu, nu0Deg * Rad, dt);
        Vector3d expected = PositionForCOE(coe, nu1);
        AssertNear(expected, r, AgainstKeplersEquation * expected.Length());
    }

    /// <summary>The true anomaly dt later, by a tightly converged Kepler's equation.</summary>
    private static double TrueAnomalyAfter(double p, double e, double mu, double nu0, double dt)
    {
        // For a hyperbola a is negative (p = 1.6, e = 1.5 gives -1.28), hence the absolute value
        // in the mean motion n. The division rules out e = 1, so a parabola cannot be passed here.
        double a = p / (1 - e * e), n = double.Sqrt(mu / double.Abs(a * a * a));
        double h = double.Tan(nu0 / 2);
        // Elliptic case: true anomaly to eccentric anomaly by the half-angle relation, then to
        // mean anomaly, advanced by n * dt, and back.
        if (e < 1)
        {
            double e0 = 2 * double.Atan(double.Sqrt((1 - e) / (1 + e)) * h);
            // The mean anomaly is left unwrapped: with e = 0.3 and dt = 1000, n * dt is about 429
            // radians, some 68 turns. It also serves as the starting guess, since the eccentric
            // anomaly differs from it by at most e.
            double m = e0 - e * double.Sin(e0) + n * dt, x = m;
            // Newton's method with a fixed count instead of a tolerance; passes after convergence
            // change only rounding. The divisor is at least 1 - e, so it cannot vanish for an
            // ellipse.
            for (int k = 0; k < 100; k++)
                x -= (x - e * double.Sin(x) - m) / (1 - e * double.Cos(x));
            // The tangent of x / 2 repeats every full turn of x, so whole revolutions drop out and
            // the result lies between -pi and pi, which is all a position needs.
            return 2 * double.Atan(double.Sqrt((1 + e) / (1 - e)) * double.Tan(x / 2));
        }
        // Hyperbolic case, the same route with hyperbolic functions. Atanh needs an argument
        // inside (-1, 1), which holds as long as nu0 is inside the asymptote.
        double f0 = 2 * double.Atanh(double.Sqrt((e - 1) / (e + 1)) * h);
        // The start solves e sinh F = M, leaving out the lone F term, which matters little when F
        // is large. The slope e cosh F - 1 in the loop is at least e - 1, so the Newton step never
        // divides by zero.
        double mh = e * double.Sinh(f0) - f0 + n * dt, f = double.Asinh(mh / e);
        for (int k = 0; k < 100; k++)
            f -= (e * double.Sinh(f) - f - mh) / (e * double.Cosh(f) - 1);
        return 2 * double.Atan(double.Sqrt((e + 1) / (e - 1)) * double.Tanh(f / 2));
    }

    /// <summary>
    /// A table of arcs of every kind with the states the solver gave before its elliptic and
    /// hyperbolic passes were reworked for speed (position and velocity, round-trip digits). The
    /// rework may change rounding, nothing more.
    /// </summary>
    public static TheoryData<string, double[], double[], double, double, double[], double[]> RecordedArcs() => new()
    {
        { "circle, alpha exactly 1", [1, 0, 0], [0, 1, 0], 1, 2.5,
            [-0.8011436155469336, 0.5984721441039564, 0], [-0.5984721441039565, -0.8011436155469336, -0] },
        { "ellipse e = 0.3", [-0.3032968483342028, 0.9412411662494837, 0.2947899190995331], [-1.0227117296386956, -0.28867009241338193, 0.3299937374904416], 1, 7,
            [0.8085408315236619, -1.3439438750418018, -0.5623933114394828], [0.46227194966718854, 0.5304661660838722, -0.07245101642803368] },
        { "ellipse e = 0.9 from apoapsis", [-3.624388544153959, -18.522495938634364, -2.186538790938604], [0.0666161914434406, -0.00984906242946979, -0.026989570236817792], 1, 40,
            [-0.6351233806001026, -16.662238099307395, -2.956127882747615], [0.08029479229724164, 0.10753183551217813, -0.009632618970114488] },
        { "ellipse, many periods", [0.7986448595653698, 0.7153112343095573, -0.16374602749559897], [-0.8490889013785522, 0.6519817817942329, 0.44496901297749497], 1, 1000,
            [-1.8101274747710892, -1.4725655720096142, 0.3996448233149197], [0.06856163665750126, -0.5674203818553847, -0.1346521650294433] },
        { "ellipse e = 0.99 through periapsis", [-2.257668101606157, -78.17103775160842, -14.140754298558345], [0.020101689683418123, 0.12050199786377928, 0.015535310653322252], 1, 3,
            [-2.197342879364874, -77.8088287646267, -14.09402114202933], [0.020115095598685875, 0.12097138100829738, 0.015620276414579347] },
        { "ellipse, short step", [-0.5408083953906764, 0.8256365996731987, 0.36211308265029385], [-0.8835022818302947, -0.5168557831488946, 0.23377926445343353], 1, 0.01,
            [-0.5496200498942079, 0.8204326332092382, 0.36443527962308164], [-0.8788188915045071, -0.5239256997472749, 0.23065872973598908] },
        { "ellipse of the benchmark", [-1.3809453536779008, -0.4631243781440937, 0.5575766661913308], [-0.14878274261834767, -0.7744716203781791, -0.11947692699163694], 1, 3.7,
            [-0.46443825128663047, -2.0957510919694946, -0.29320807377389496], [0.46120503325349527, -0.07326510769912056, -0.24270148526613858] },
        { "textbook case in km", [1131.34, -2282.343, 6672.423], [-5.64305, 4.30333, 2.42879], 398600.4418, 2400,
            [-4219.752737795685, 4363.029177180826, -3958.7666166029835], [3.689866025052518, -1.9167347770873102, -6.112511100000715] },
        { "hyperbola e = 1.5 outbound", [-0.1398645600403403, 0.9986444792671503, 0.24421787266366224], [-1.4581061262778137, -0.00139899128769852, 0.5491408856364428], 1, 10,
            [-8.65244871574229, -3.5329780786174902, 2.5826665487046037], [-0.6886220203817602, -0.44949261564300375, 0.173267808696283] },
        { "hyperbola e = 1.5 inbound through periapsis", [2.94500798781178, -1.024239970439647, -1.3060945330151932], [-0.6514615411475064, 0.7210772469650473, 0.3837546756910045], 1, 30,
            [-19.526810208990643, -10.766798821683274, 5.29280404456982], [-0.6232492056840735, -0.4182313459526551, 0.15463076951102067] },
        { "hyperbola e = 3 far out, short step", [-159.74188985970272, -32.45642892533544, 53.96576516263637], [-1.3180685409430184, -0.27933762361916303, 0.4430728853376235], 1, 1,
            [-161.05994270993975, -32.73576336053491, 54.40883274723874], [-1.3180372453865874, -0.2793312638535783, 0.44306231294281856] },
        { "hyperbola e = 1.001 inbound, long span", [2.5328407550796967, -1.6625066980143965, -1.2731965025108156], [-0.27201310579398463, 0.6929476951300527, 0.23538524921024057], 1, 10000,
            [-218.73511578573556, -789.3577432204609, -68.96233701658082], [-0.014037191692291388, -0.05661307954111934, -0.005567943479424804] },
        { "hyperbola e = 2, short step at periapsis", [0.028699082052679098, 0.9936965601721799, 0.17975479549557694], [-1.6015101832398995, 0.13621614480591843, 0.6295664901788065], 1, 0.05,
            [-0.05137901862860695, 0.9993133682600669, 0.21100511446944237], [-1.6009811222185903, 0.08870156347466213, 0.6202549207075658] },
        { "hyperbola e = 1.2 inbound", [1.224572981409506, 0.5085609819646022, -0.36388424096824207], [-0.9410540681215229, 0.7248002875762695, 0.4935861004391676], 1, 3,
            [-2.1693158352252846, 0.20286024583609097, 0.8562944618628268], [-0.840265046431891, -0.5511866168803325, 0.2109037517814548] },
        { "hyperbola of the benchmark", [2.0190639336837366, -0.10866745332236802, -1.0099471040189631], [-0.7478586484094076, 0.7274894744405189, 0.5443814366588514], 1, 3.7,
            [-2.1161630772881157, 0.3371668650769117, 1.1138439595399898], [-0.9769235004737808, -0.5000529696846463, 0.35172010095790923] },
        { "escape hyperbola in km", [1335.3010425830364, 6824.0774510758165, 805.5669229773806], [-11.594592342009184, 1.714235853871291, 4.697552615982515], 398600.4418, 46381.861689054145,
            [-298008.2848271403, -133241.40274750648, 86735.77231449864], [-6.019694505132589, -2.9646288443498046, 1.6996506835774057] },
        { "heliocentric hyperbola in km", [1010064913.5884564, -149335952.35920948, -409228107.13648534], [-98.76405600179164, 25.619764104068345, 42.12723437912976], 132712440018, 274501159.31051916,
            [-27024940009.63296, 1198380660.1901464, 10412723155.588083], [-101.97456491549573, 4.110119982963685, 39.21187981681864] },
        { "near-parabolic hyperbola e = 1 + 2e-7", [0.19075729179757664, 0.9748682072965452, 0.11508098899676866], [-1.2985887009967065, 0.19199358157812985, 0.5261236074122582], 1, 100,
            [-16.863124601805637, -30.20453142100852, 0.5614196979808095], [-0.08273084109721142, -0.22542816908443636, -0.012059334642358937] },
        { "near-parabolic hyperbola e = 1 + 1e-4 inbound", [1.8365734851529751, -0.27153348937605004, -0.7440883064397134], [-0.5144606115200712, 0.7853226729889673, 0.3444540331941742], 1, 20,
            [-7.273833938641112, -7.431188551588372, 1.3156208951154467], [-0.20328078194799093, -0.38675990637254226, 0.00242367716837974] },
        { "near-parabolic ellipse e = 1 - 1e-7", [1.0233157353963802, 0.6235718111434206, -0.2659947558236628], [-0.9530824960813634, 0.6921241550169339, 0.49185182655880405], 1, 1,
            [-0.16814323277631582, 0.9911019755143987, 0.2534266940592517], [-1.3024594720299656, -0.06962374267261506, 0.4774098192425954] },
        { "near-parabolic ellipse in km", [7163.210147774662, 4365.002678003944, -1861.9632907656396], [-7.1920113052986805, 5.222805757128436, 3.711540094049467], 398600.4418, 927.637233781083,
            [-1177.0026294342097, 6937.71382860079, 1773.9868584147616], [-9.828428584143456, -0.5253844724642884, 3.6025599372252346] },
        { "parabola", [1, 0, 0], [0, 1.4142135623730951, 0], 1, 2,
            [-0.08085946039288228, 2.0792878207625516, 0], [-0.7065727148253518, 0.6796295421633484, 0] },
    };

    /// <summary>Relative agreement with the recorded states: far above rounding, far below any change of method.</summary>
    private const double AgainstRecorded = 1e-12;

    /// <summary>
    /// Each row starts from literal position and velocity instead of going through RecordAt, so a
    /// change in the element conversion cannot move the initial state and hide or fake a difference
    /// in the solver. The epoch is 0, so dt is the target time.
    /// </summary>
    [Theory]
    [MemberData(nameof(RecordedArcs))]
    public void ResultsMatchTheRecordedSolutions(string name, double[] r0, double[] v0, double mu, double dt, double[] r, double[] v)
    {
        var rvt = new RVT(new Vector3d(r0[0], r0[1], r0[2]), new Vector3d(v0[0], v0[1], v0[2]), 0, mu);
        (int status, Vector3d rOut, Vector3d vOut) = RVforTime(rvt, dt);
        Assert.True(status == PROP_OK, $"{name}: status {status}");
        var rExpected = new Vector3d(r[0], r[1], r[2]);
        var vExpected = new Vector3d(v[0], v[1], v[2]);
        // The error is the length of the difference relative to the length of the whole vector. A
        // limit per component would be meaningless where a component is zero, as z is for the
        // circle and the parabola.
        Assert.True((rOut - rExpected).Length() <= AgainstRecorded * rExpected.Length(), $"{name}: r {rOut} != {rExpected}");
        Assert.True((vOut - vExpected).Length() <= AgainstRecorded * vExpected.Length(), $"{name}: v {vOut} != {vExpected}");
    }

    /// <summary>The bar the solves were held to against their earlier universal-variable form, which meets it too.</summary>
    private const double AgainstBisection = 1e-12;

    /// <summary>
    /// Rows must stay away from e = 0 and e = 1: BisectedState divides by e to find the periapsis
    /// direction, and by e - 1 and the inverse semi-major axis elsewhere. The row with span 1.5e-5
    /// has to stay beyond the 0.9e-5 at which SameTimeReturnsTheInitialState gets the initial state
    /// back, or it would exercise no solve at all.
    /// </summary>
    public static TheoryData<string, double, double, double, double> AnomalyDifferenceRegimes() => new()
    {
        // name, e, rp, nu0 (deg), span in units of sqrt(rp³/mu), as in the arcs above.
        { "hyperbola, short step at periapsis: every pass by series", 2, 1, 5, 0.05 },
        { "hyperbola, outbound: exponentials, then small turned steps", 1.5, 1, 20, 10 },
        { "hyperbola, inbound through periapsis", 1.5, 1, -100, 30 },
        { "hyperbola outbound, short step: a start behind the initial anomaly replaced", 1.5, 1, 100, 0.05 },
        { "hyperbola far out, short step", 3, 1, 109, 1 },
        { "hyperbola e = 1.01, a step just past the same time: a step back past zero halved", 1.01, 1, 60, 1.5e-5 },
        { "hyperbola e = 1.001 inbound, long span", 1.001, 1, -113, 1e4 },
        { "hyperbola e = 1.05, anomaly difference above 10", 1.05, 1, 0, 1e6 },
        { "hyperbola e = 10 inbound", 10, 1, -80, 5 },
        { "hyperbola about the Earth in km", 1.3, 7000, 0, 50 },
        { "heliocentric hyperbola in km", 10, 1e8, -90, 100 },
        { "ellipse, short step: the start turned by series", 0.2, 1, 40, 0.01 },
        { "ellipse e = 0.3", 0.3, 1, 30, 7 },
        { "ellipse e = 0.65 near apoapsis: the start already solves it", 0.65, 1, 178, 0.1 },
        { "ellipse e = 0.7 inbound: a step too long to turn", 0.7, 1, -110, 6 },
        { "ellipse e = 0.9 from apoapsis", 0.9, 1, 180, 40 },
        { "ellipse e = 0.99 through periapsis", 0.99, 1, -30, 0.5 },
        { "ellipse, many periods", 0.5, 1, -40, 1000 },
    };

    /// <summary>
    /// Both anomaly-difference solves against Kepler's equation bisected to the last bit, with the
    /// state written from the anomaly in the orbit's own frame: nothing shared with the solver but
    /// the initial state. The rows take the solves through each of their regimes (series or
    /// exponentials, turned steps, a start to replace, a step halved back).
    /// </summary>
    [Theory]
    [MemberData(nameof(AnomalyDifferenceRegimes))]
    public void AnomalyDifferenceSolvesAgreeWithABisectedKeplersEquation(string name, double e, double rp, double nu0Deg, double span)
    {
        (RVT rvt, double mu, double dt, Vector3d r, Vector3d v) = PropagateArc(name, e, rp, nu0Deg, span);
        (Vector3d rExpected, Vector3d vExpected) = BisectedState(rvt.r0, rvt.v0, mu, dt);
        Assert.True((r - rExpected).Length() <= AgainstBisection * rExpected.Length(), $"{name}: r {r} != {rExpected}");
        Assert.True((v - vExpected).Length() <= AgainstBisection * vExpected.Length(), $"{name}: v {v} != {vExpected}");
    }

    /// <summary>
    /// The state dt after (r0, v0): the eccentric or hyperbolic anomaly from Kepler's equation by
    /// bisection, then r and v along the periapsis direction P and the one Q a quarter turn on.
    /// </summary>
    private static (Vector3d r, Vector3d v) BisectedState(Vector3d r0, Vector3d v0, double mu, double dt)
    {
        // The dot product of r and v is positive when moving away from periapsis and negative on
        // the way in; it gives the starting anomaly its sign.
        double radius = r0.Length(), rv = Vector3d.Dot(r0, v0);
        Vector3d h = Vector3d.Cross(r0, v0);
        // The eccentricity vector: it points to periapsis and its length is e, so both the orbit's
        // shape and its axes follow from the initial state alone.
        Vector3d eVec = ((v0.LengthSquared() - mu / radius) * r0 - rv * v0) / mu;
        double e = eVec.Length();
        // Here p is a unit vector, not the semi-latus rectum. Crossing h with it gives q in the
        // orbit plane, a quarter turn on in the direction of motion; the opposite order of the
        // cross product would reverse the motion.
        Vector3d p = eVec / e, q = Vector3d.Cross(h, p) / h.Length();
        // The vis-viva equation solved for a, which comes out negative for a hyperbola. The
        // formulas below use its absolute value.
        double a = 1 / (2 / radius - v0.LengthSquared() / mu), aAbs = double.Abs(a);
        double n = double.Sqrt(mu / (aAbs * aAbs * aAbs)), sqrtMuA = double.Sqrt(mu * aAbs);
        if (e < 1)
        {
            // The arguments are sin E and cos E, from r·v = e sqrt(mu a) sin E and r = a (1 - e
            // cos E). Using both keeps the quadrant, which an arcsine or arccosine alone would
            // lose.
            double e0 = double.Atan2(rv / (e * sqrtMuA), (1 - radius / a) / e);
            double m = e0 - e * double.Sin(e0) + n * dt;
            // E - M = e sin E is smaller than 1 in size, so the root lies strictly between m - 1
            // and m + 1 and the function has opposite signs at the two ends, as Bisect requires.
            double x = Bisect(u => u - e * double.Sin(u) - m, m - 1, m + 1);
            double b = aAbs * double.Sqrt(1 - e * e), rNow = aAbs * (1 - e * double.Cos(x));
            // Position a (cos E - e) along p and b sin E along q. The velocity is its time
            // derivative, with the rate of E equal to sqrt(mu / a) / r.
            return (aAbs * (double.Cos(x) - e) * p + b * double.Sin(x) * q,
                sqrtMuA / rNow * (-double.Sin(x) * p + double.Sqrt(1 - e * e) * double.Cos(x) * q));
        }
        // From r·v = e sqrt(mu |a|) sinh F. Unlike the sine, sinh has a single inverse, so no
        // second equation is needed to choose a branch.
        double f0 = double.Asinh(rv / (e * sqrtMuA));
        double mh = e * double.Sinh(f0) - f0 + n * dt;
        // e sinh F - F >= (e - 1) sinh F for F >= 0: the root lies within asinh(|M| / (e - 1)).
        double bound = double.Asinh(double.Abs(mh) / (e - 1)) + 1;
        double f = Bisect(u => e * double.Sinh(u) - u - mh, -bound, bound);
        double bh = aAbs * double.Sqrt(e * e - 1), rNowH = aAbs * (e * double.Cosh(f) - 1);
        // The hyperbolic counterpart of the elliptic state: e - cosh F replaces cos E - e, so at F
        // = 0 the body is at distance |a| (e - 1) along p, the periapsis.
        return (aAbs * (e - double.Cosh(f)) * p + bh * double.Sinh(f) * q,
            sqrtMuA / rNowH * (-double.Sinh(f) * p + double.Sqrt(e * e - 1) * double.Cosh(f) * q));
    }

    /// <summary>The root of an increasing function between lo and hi, to the last bit.</summary>
    private static double Bisect(Func<double, double> g, double lo, double hi)
    {
        // Bisection needs a sign change across the bracket. A NaN at either end also fails here,
        // because comparisons with NaN are false, so the loop never starts on such a bracket.
        Assert.True(g(lo) < 0 && g(hi) > 0);
        while (true)
        {
            double mid = lo + (hi - lo) / 2;
            // The midpoint of two neighbouring doubles rounds onto one of them, so this test is
            // met once nothing lies between lo and hi. It ends the loop without a tolerance, and
            // the end with the smaller residual is returned.
            if (mid <= lo || mid >= hi)
                return double.Abs(g(lo)) < double.Abs(g(hi)) ? lo : hi;
            // Keeps g(lo) negative and g(hi) zero or positive on every pass; an exact zero moves
            // hi, so the root is not lost.
            if (g(mid) < 0)
                lo = mid;
            else
                hi = mid;
        }
    }

    /// <summary>
    /// Within 0.9e-5 of the epoch, on either side, the initial state must come back exactly, not
    /// merely to a tolerance. A time that is earlier only by rounding is therefore not reported as
    /// too early.
    /// </summary>
    [Fact]
    public void SameTimeReturnsTheInitialState()
    {
        RVT rvt = RecordAt(1, 1.3, 0.2, 1.0, t0: 10);
        Assert.Equal((PROP_OK, rvt.r0, rvt.v0), RVforTime(rvt, 10 + 0.9e-5));
        Assert.Equal((PROP_OK, rvt.r0, rvt.v0), RVforTime(rvt, 10 - 0.9e-5));
    }

    /// <summary>
    /// At 2e-5 before the epoch the request is refused: propagation runs only forward. The vectors
    /// are NaN, so a caller that overlooks the status cannot take them for a state.
    /// </summary>
    [Fact]
    public void EarlierTimeIsTooEarly()
    {
        RVT rvt = RecordAt(1, 1.3, 0.2, 1.0, t0: 10);
        (int status, Vector3d r, Vector3d v) = RVforTime(rvt, 10 - 2e-5);
        Assert.Equal(T_TOO_EARLY, status);
        Assert.True(r.HasNaN() && v.HasNaN());
        // The status doubles as the index into errorText, so the codes and the order of the texts
        // have to change together.
        Assert.Equal("Time < time0", errorText[status]);
    }

    [Fact]
    public void LongSpansStillConverge()
    {
        // After 1e8 turns the time is known to its last digits only; an absolute tolerance of
        // 1e-6 could never be met.
        var rvt = new RVT(new Vector3d(1, 0, 0), new Vector3d(0, 1, 0), 0, 1);
        (int status, Vector3d r, _) = RVforTime(rvt, 2 * double.Pi * 1e8 + 1.0);
        Assert.Equal(PROP_OK, status);
        // Only the radius is checked, since on the unit circle it is 1 whatever the phase. Near
        // 6.28e8 neighbouring doubles are about 1.2e-7 apart, so the requested time itself fixes
        // the phase no better than that.
        Assert.Equal(1.0, r.Length(), 1e-6);
    }

    /// <summary>
    /// Each row spoils one input and leaves the others valid, so a failure points to a single
    /// cause.
    /// </summary>
    public static TheoryData<string, RVT, double> BadRecords()
    {
        var good = new RVT(new Vector3d(1, 0, 0), new Vector3d(0, 1, 0), 0, 1);
        // The table counts on each assignment giving a separate value: good is used again in the
        // last two rows, where only the time may be bad.
        RVT nanVelocity = good, zeroRadius = good, zeroMu = good, infiniteVelocity = good;
        nanVelocity.v0 = new Vector3d(double.NaN, 1, 0);
        // Init recomputes the derived fields after an edit. Without it the record would hold a bad
        // field beside the energy, alpha and radius of the valid orbit.
        nanVelocity.Init();
        zeroRadius.r0 = Vector3d.Zero;
        zeroRadius.Init();
        zeroMu.mu = 0;
        zeroMu.Init();
        infiniteVelocity.v0 = new Vector3d(double.PositiveInfinity, 0, 0);
        infiniteVelocity.Init();
        return new TheoryData<string, RVT, double>
        {
            { "NaN velocity", nanVelocity, 1 },
            { "zero radius", zeroRadius, 1 },
            { "zero mu", zeroMu, 1 },
            { "infinite velocity", infiniteVelocity, 1 },
            { "NaN time", good, double.NaN },
            { "infinite time", good, double.PositiveInfinity },
        };
    }

    /// <summary>
    /// Unusable input must end in NOT_CONVERGED, even a NaN time, which is neither before nor after
    /// the epoch and so does not count as too early. Both the status and the NaN vectors are
    /// checked, since a NaN state returned with PROP_OK would spread unnoticed.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadRecords))]
    public void NoSolutionIsReportedAsNotConvergedNeverAsNaNSuccess(string name, RVT rvt, double t)
    {
        (int status, Vector3d r, Vector3d v) = RVforTime(rvt, t);
        Assert.True(status == NOT_CONVERGED, $"{name}: status {status}");
        Assert.True(r.HasNaN() && v.HasNaN(), name);
        Assert.Equal("Did not converge", errorText[status]);
    }

    [Fact]
    public void ParabolicRecordHasNoSemiMajorAxisButPropagates()
    {
        // Escape speed at unit radius and mu. The square of the rounded sqrt(2) is slightly above
        // 2, so alpha comes out near -4.4e-16 instead of 0; hence the tolerance on it, while a
        // must still be NaN and not some huge number.
        var rvt = new RVT(new Vector3d(1, 0, 0), new Vector3d(0, double.Sqrt(2), 0), 0, 1);
        Assert.True(double.IsNaN(rvt.a));
        Assert.Equal(0.0, rvt.alpha, 1e-15);
        (int status, Vector3d r, Vector3d v) = RVforTime(rvt, 2.0);
        Assert.Equal(PROP_OK, status);
        // Barker: p = 2, t = sqrt(p³)/2 (D + D³/3); radius p / (1 + cos nu) = 1 + D².
        double d = double.Cbrt(3 * 2.0 / double.Sqrt(8) + double.Sqrt(9 * 4.0 / 8 + 1)) - 1 / double.Cbrt(3 * 2.0 / double.Sqrt(8) + double.Sqrt(9 * 4.0 / 8 + 1));
        // d is the root of Barker's cubic written as z - 1/z with z³ = W + sqrt(W² + 1) and W = 3t
        // / sqrt(p³). For t = 2, W is 2.1213, z about 1.647 and d about 1.040, giving a radius
        // near 2.081.
        Assert.Equal(1 + d * d, r.Length(), 1e-12);
        // A parabola has zero energy, so v²/2 must still equal mu / r at the new point.
        Assert.Equal(0.0, v.LengthSquared() / 2 - 1 / r.Length(), 1e-12);
    }

    /// <summary>
    /// Fixes the derived fields and how they relate: alpha = -2 sme / mu is the inverse of a, so it
    /// stays finite where a does not. Here sme is about -1.00885, alpha 1.3451 and a 0.7434. The
    /// comparisons are exact, so even a rearranged formula in the record can fail them through
    /// rounding.
    /// </summary>
    [Fact]
    public void RecordFromAState()
    {
        var r0 = new Vector3d(1, 0.2, 0.1);
        var v0 = new Vector3d(-0.1, 0.9, 0.3);
        var rvt = new RVT(r0, v0, 2.5, 1.5);
        Assert.Equal((r0, v0, 2.5, 1.5, false), (rvt.r0, rvt.v0, rvt.t0, rvt.mu, rvt.initByCOE));
        Assert.Equal(r0.Length(), rvt.mag_r0);
        Assert.Equal(v0.LengthSquared() / 2 - 1.5 / r0.Length(), rvt.sme);
        Assert.Equal(-2 * rvt.sme / 1.5, rvt.alpha);
        Assert.Equal(Vector3d.Dot(r0, v0), rvt.rdotv);
        Assert.Equal(-1.5 / (2 * rvt.sme), rvt.a);
        COE expected = RVtoCOE(r0, v0, 1.5, 1e-6);
        Assert.Equal((expected.p, expected.e, expected.nu), (rvt.coe0.p, rvt.coe0.e, rvt.coe0.nu));

        // Editing the state in place and calling Init refreshes the derived fields.
        rvt.v0 = new Vector3d(0, 1, 0);
        rvt.Init();
        Assert.Equal(0.5 - 1.5 / r0.Length(), rvt.sme, 1e-15);
    }

    [Fact]
    public void RecordFromAnElementSet()
    {
        // The set starts with mu = 7 so that the overwrite by the record's 1.5 is visible. The
        // order matters: COEtoRVRelative below reads the set after the constructor has changed it,
        // and with mu still 7 its velocities would be larger by sqrt(7 / 1.5), about 2.16.
        var coe = new COE(7, 1.3, 0.2, 0.4, 0.3, 1.1, 2.0);
        var rvt = new RVT(coe, 3.0, 1.5);
        Assert.Equal(1.5, coe.mu);       // the caller's set takes the record's mu
        Assert.True(rvt.initByCOE);
        (Vector3d r, Vector3d v) = COEtoRVRelative(coe);
        Assert.Equal((r, v), (rvt.r0, rvt.v0));
        Assert.Equal(coe.m, rvt.coe0.meanAnom);
        Assert.Equal((3.0, 1.5), (rvt.t0, rvt.mu));
    }

    [Fact]
    public void ConstantsAndText()
    {
        // This is pi / 2 at single precision, about 4.4e-8 above the double value, so replacing
        // the constant with double.Pi / 2 fails here.
        Assert.Equal(1.5707963705062866, halfpi);
        Assert.Equal(1e-6, KeplerPropagator.small);
        Assert.Equal(["OK", "Time < time0", "Did not converge"], errorText);
        var rvt = new RVT(new Vector3d(1, 0, 0), new Vector3d(0, 1.25, 0), 0.5, 1);
        // Formatted under a culture that writes a decimal comma; the expected text still has
        // points, so the output must not depend on the user's locale. The leading space is part of
        // it, and a = 1 / (2 - 1.25²) = 2.2857142857142856.
        string text = CultureScope.With("de-DE", rvt.ToString);
        Assert.Equal(" t0=0.5 r0=(1, 0, 0) v0=(0, 1.25, 0) mu=1 a=2.2857142857142856", text);
    }

    /// <summary>
    /// The tolerance is absolute and applies to each component; callers wanting a relative check
    /// multiply it by a length first. A NaN component fails, because its comparison is false.
    /// </summary>
    private static void AssertNear(Vector3d expected, Vector3d actual, double tolerance)
    {
        for (int k = 0; k < 3; k++)
            Assert.True(double.Abs(expected[k] - actual[k]) <= tolerance, $"{expected} != {actual}");
    }
}
