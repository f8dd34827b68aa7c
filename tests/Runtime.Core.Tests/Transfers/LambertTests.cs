/*
 * Tests two solvers of Lambert's problem, LambertUniversal and LambertBattin, which look for the
 * velocity that takes a ship from its present position to a second point in a given time. A solver
 * is built from the ship's orbit and either a point or a target orbit, then ComputeXfer returns a
 * code, and after code 0 the velocity and maneuvers can be read. Depart and Solve hide the
 * differences between the two, above all the third argument of ComputeXfer, which is false for a
 * prograde arc in one and true in the other. Solutions are judged against book values, against
 * each other, and by propagating the arc to see where it ends.
 */
using Runtime.Core.Bodies;
using Runtime.Core.Maneuvers;
using Runtime.Core.Orbits;
using Runtime.Core.Transfers;
using static Runtime.Core.Tests.Transfers.TransferRig;

namespace Runtime.Core.Tests.Transfers;

public class LambertTests
{
    // The universal iteration stops within 1e-7 time units of the transfer time: at km/s speeds
    // the arc then ends within about a micrometre of r2 (checked relative to the radius).
    private const double ArrivalTolerance = 1e-9;
    // The two methods solve the same equation to their own tolerances.
    private const double CrossCheckTolerance = 1e-7;
    // Battin's method adds 2π in single precision to a negative transfer angle: beyond 180° its
    // angle is 1.7e-7 rad too large, which moves its solutions by up to 2e-5 (near 180°).
    private const double BattinLongWayTolerance = 2e-5;

    public enum Method { Universal, Battin }

    /// <summary>A prograde circular orbit through <paramref name="r1"/> in the plane of <paramref name="r1"/> and <paramref name="r2"/>.</summary>
    private static Orbital.COE ShipThrough(Vector3d r1, Vector3d r2, double mu)
    {
        // The axis follows r1 x r2, so r2 lies less than half a turn ahead of the ship. The points
        // must not be in line with the centre, as the cross product would then be zero and have no
        // direction.
        Vector3d h = Vector3d.Normalize(Vector3d.Cross(r1, r2));
        // Circular speed is sqrt(mu / r), and h x r1 points along the motion about h.
        Vector3d v = double.Sqrt(mu / r1.Length()) * Vector3d.Normalize(Vector3d.Cross(h, r1));
        return Orbital.RVtoCOE(r1, v, mu, 1e-6);
    }

    /// <summary>The departure velocity of a prograde solve to a point; the solver's code in <paramref name="code"/>.</summary>
    private static Vector3d Depart(Method method, Orbital.COE from, Vector3d r2, double t, out int code, int nrev = 0, bool df = false)
    {
        // Makes a new solver for each call, so nothing is carried over from an earlier solve.
        if (method == Method.Universal)
        {
            var lu = new LambertUniversal(from, r2, false);
            code = (int)lu.ComputeXfer(t, LambertMode.TO_R2, false, df, nrev);
            // A failed solve returns NaN in all components. Comparisons with NaN are false, so a
            // test that requires a difference below a tolerance fails instead of passing on a
            // meaningless vector.
            return code == 0 ? lu.Maneuvers(-1)[0].velocityParam : new Vector3d(double.NaN);
        }
        var lb = new LambertBattin(from, r2);
        // The true here asks for the same prograde arc as the false given to LambertUniversal
        // above.
        code = lb.ComputeXfer(t, LambertMode.TO_R2, true, df, nrev);
        return code == 0 ? lb.GetTransferVelocity() : new Vector3d(double.NaN);
    }

    public static TheoryData<Method, double[], double[], double, double, double[], double[], double> LiteratureCases()
    {
        var data = new TheoryData<Method, double[], double[], double, double, double[], double[], double>();
        // Both book cases are added for each method, which gives four rows. A new member of Method
        // would be tested with them too, and Depart would send it to Battin.
        foreach (Method method in Enum.GetValues<Method>())
        {
            // Curtis, Orbital Mechanics for Engineering Students, example 5.2 (km, s).
            data.Add(method, [5000, 10000, 2100], [-14600, 2500, 7000], 3600, 398600,
                [-5.9925, 1.9254, 3.2456], [-3.3125, -4.1966, -0.38529], 1e-4);
            // Vallado, Fundamentals of Astrodynamics and Applications, example 7-5 (76 min).
            data.Add(method, [15945.34, 0, 0], [12214.83899, 10249.46731, 0], 4560, 398600.4418,
                [2.058913, 2.915965, 0], [-3.451565, 0.910315, 0], 1e-6);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(LiteratureCases))]
    public void LiteratureCases_GiveTheBookVelocities(Method method, double[] r1, double[] r2, double t, double mu,
        double[] v1, double[] v2, double tolerance)
    {
        Vector3d start = new(r1[0], r1[1], r1[2]), end = new(r2[0], r2[1], r2[2]);
        // The ship's own speed does not affect the velocity of the arc; its orbit supplies the
        // start point, the plane and the direction of motion.
        Vector3d v1t = Depart(method, ShipThrough(start, end, mu), end, t, out int code);
        Assert.Equal(0, code);
        AssertClose(new Vector3d(v1[0], v1[1], v1[2]), v1t, tolerance * 2);

        // A check that does not rest on the book: flying the found velocity for the time t must
        // end at r2. In the first case r2 is 16383 km from the centre, so the miss may be 1.6e-5
        // km.
        OrxBodyState arrival = Propagate(new OrxBodyState(start, v1t, 0), mu, t);
        Assert.True((arrival.r - end).Length() < ArrivalTolerance * end.Length(), "arrives at r2");
        AssertClose(new Vector3d(v2[0], v2[1], v2[2]), arrival.v, tolerance * 2);
    }

    [Fact]
    public void BattinFinalVelocityIsTheArcsArrivalVelocity()
    {
        var r1 = new Vector3d(5000, 10000, 2100);
        var r2 = new Vector3d(-14600, 2500, 7000);
        var lb = new LambertBattin(ShipThrough(r1, r2, 398600), r2);
        Assert.Equal(0, lb.ComputeXfer(3600, LambertMode.TO_R2, true, false, 0));
        // The solver derives the arrival velocity itself, so it is compared with the one obtained
        // by propagating its departure velocity over the same 3600 s.
        AssertClose(Propagate(new OrxBodyState(r1, lb.GetTransferVelocity(), 0), 398600, 3600).v, lb.GetFinalVelocity(), 1e-9);
    }

    public static TheoryData<double, double, double, double> CrossCheckCases => new()
    {
        // transfer angle (deg, in the ship's direction of motion), r2 / r1, time / minimum-energy time, inclination
        { 30, 1.0, 1.0, 0 },
        { 90, 1.5, 0.6, 0.4 },
        { 135, 0.7, 2.0, 1.0 },
        { 170, 2.0, 1.0, 0.2 },
        { 179, 1.2, 1.3, 0 },
        { 181, 1.2, 1.3, 0 },
        { 200, 3.0, 0.8, 0.7 },
        { 270, 1.0, 1.0, 2.5 },
        { 340, 0.5, 3.0, 0.1 },
        { 60, 6.0, 0.3, 0.3 },
    };

    [Theory]
    [MemberData(nameof(CrossCheckCases))]
    public void BattinAndUniversalAgreeOffTheOppositeCase(double angleDeg, double radiusRatio, double timeFactor, double inclination)
    {
        const double mu = 398600.4418;
        // The inclination of 2.5 in one row is above pi/2, so prograde has to be judged by the
        // ship's own motion and not by the reference axis.
        Orbital.COE from = Circular(mu, 7000, inclination, 0.3, 0.4);
        (Vector3d r1, _) = Orbital.COEtoRVRelative(from);
        // The point is found by moving on along the ship's own orbit and then scaling the radius,
        // so it stays in the ship's plane and the angle is measured in the direction of motion.
        Vector3d r2 = radiusRatio * Orbital.PositionForCOE(from, from.nu + angleDeg * double.Pi / 180);
        // The flag selects the long way for the minimum-energy time only. The solves below are
        // asked for a prograde arc and must find out for themselves that it spans more than 180°.
        double t = new LambertUniversal(from, r2, angleDeg > 180).GetMinTime() * timeFactor;

        Vector3d universal = Depart(Method.Universal, from, r2, t, out int codeU);
        Vector3d battin = Depart(Method.Battin, from, r2, t, out int codeB);
        Assert.Equal((0, 0), (codeU, codeB));
        // The wider limit beyond 180° is for Battin's angle; the arrival check of the universal
        // solution below keeps its strict tolerance.
        double tolerance = angleDeg > 180 ? BattinLongWayTolerance : CrossCheckTolerance;
        Assert.True((universal - battin).Length() < tolerance * universal.Length(),
            "universal " + universal + " battin " + battin);
        // Two methods that both went the wrong way round could still agree, so the direction is
        // checked separately.
        Assert.True(Orbital.VelocityIsPrograde(r1, Orbital.COEtoRVRelative(from).v, universal));
        Assert.True((Propagate(new OrxBodyState(r1, universal, 0), mu, t).r - r2).Length() < ArrivalTolerance * r2.Length());
    }

    [Theory]
    [InlineData(1.0)]
    [InlineData(3.0)]
    public void OppositePointsHaveNoUniversalSolution(double scale)
    {
        Orbital.COE from = Circular(1, 1, 0.3, 0.2, 0.5);
        // A point straight across from the ship makes r1 x r2 zero: the two positions no longer
        // fix the plane of the transfer.
        var lu = new LambertUniversal(from, -scale * Orbital.COEtoRVRelative(from).r, false);
        Assert.Equal(LambertUniversal.ComputeError.XFER_180, lu.ComputeXfer(3, LambertMode.TO_R2, false, false, 0));
        // The failed solve leaves no maneuvers, since none were computed before it.
        Assert.Empty(lu.Maneuvers(-1));
        // The minimum time needs only the distances of the two points and their chord, so it stays
        // finite where the solve itself fails.
        Assert.True(double.IsFinite(lu.GetMinTime()));
    }

    [Theory]
    [InlineData(1.0, 2000)]
    [InlineData(1.5, 3000)]
    [InlineData(2.0, 8000)]
    [InlineData(3.0, 20000)]
    [InlineData(3.0, 50000)]
    [InlineData(1.0, 12345)]
    public void BattinSolvesOppositePointsInTheShipsPlane(double scale, double t)
    {
        // km and s: the period in the branch choice is 2π sqrt(a³/μ), which differs from one with μ cubed.
        const double mu = 398600;
        Orbital.COE from = Circular(mu, 7000, 0.3, 0.2, 0.5);
        (Vector3d r1, _) = Orbital.COEtoRVRelative(from);
        // Exactly opposite for each scale, so the plane cannot come from the two points; the
        // solver has to take it from the ship's orbit.
        Vector3d r2 = -scale * r1;
        var lb = new LambertBattin(from, r2);
        using LogCapture cap = Log.Capture();
        Assert.Equal(0, lb.ComputeXfer(t, LambertMode.TO_R2, true, false, 0));
        // The log text is the sign that the branch for opposite points was taken, so changing that
        // message breaks this test.
        Assert.True(cap.Contains(LogLevel.Warning, "DEBUG: 180 phase case"));
        Vector3d v1t = lb.GetTransferVelocity();
        // The velocity is at right angles to the orbit's axis, which means the arc stays in the
        // ship's plane.
        Assert.Equal(0, Vector3d.Dot(v1t, Orbital.OrbitAxis(from)), 1e-12);
        Assert.True((Propagate(new OrxBodyState(r1, v1t, 0), mu, t).r - r2).Length() < ArrivalTolerance * r2.Length());
        // A solver built from a point has no target velocity to match, so TO_R2 ends with an
        // intercept marker instead of an arrival burn.
        Assert.Equal([ManeuverInfo.LBAT_1, ManeuverInfo.INTERCEPT], lb.Maneuvers(-1).Select(m => m.info));
        Assert.Equal(0, lb.Maneuvers(-1)[0].dvMagnitude);
    }

    [Theory]
    [InlineData(20000, false)]
    [InlineData(30000, false)]
    [InlineData(20000, true)]
    [InlineData(60000, true)]
    public void OneRevolutionSolutionsArrive(double t, bool df)
    {
        const double mu = 398600;
        Orbital.COE from = Circular(mu, 7000, 0.3, 0.2, 0.5);
        (Vector3d r1, _) = Orbital.COEtoRVRelative(from);
        // The ship is at phase 0.5, so the point lies 2.0 rad ahead, at 1.5 times its radius or
        // 10500 km.
        Vector3d r2 = 1.5 * Orbital.PositionForCOE(from, 2.5);
        // One full revolution comes before the arrival. For a given count there are two solutions,
        // and df selects between them; at 7000 km one circular orbit takes about 5830 s, so these
        // times leave room for the extra turn.
        Vector3d v1t = Depart(Method.Universal, from, r2, t, out int code, nrev: 1, df: df);
        Assert.Equal(0, code);
        // Ten times wider than ArrivalTolerance, which is used for the arcs without a full
        // revolution.
        Assert.True((Propagate(new OrxBodyState(r1, v1t, 0), mu, t).r - r2).Length() < 1e-8 * r2.Length());
        if (df)
        {
            // Battin's lower branch: the other solution of the same revolution count.
            Vector3d battin = Depart(Method.Battin, from, r2, t, out int battinCode, nrev: 1, df: true);
            Assert.Equal(0, battinCode);
            // Only the arrival is checked, not agreement with the universal velocity, because two
            // different solutions of the same count can both be right.
            Assert.True((Propagate(new OrxBodyState(r1, battin, 0), mu, t).r - r2).Length() < 1e-8 * r2.Length());
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void MinimumTimeTransferHasTheMinimumEnergyAxis(bool longWay)
    {
        Orbital.COE from = Circular(1, 1, 0, 0, 0);
        var r2 = new Vector3d(0, 1.5, 0);
        var lu = new LambertUniversal(from, r2, longWay);
        // The radii 1 and 1.5 stand at a right angle, so the chord is sqrt(3.25) = 1.8028.
        double chord = double.Sqrt(1 + 1.5 * 1.5);
        // The smallest semi-major axis joining two points is a quarter of the triangle's
        // perimeter, here 4.3028 / 4 = 1.0757. It is the same for both directions round.
        double aMin = (1 + 1.5 + chord) / 4;
        Assert.Equal(LambertUniversal.ComputeError.OK, lu.ComputeXfer(lu.GetMinTime(), LambertMode.TO_R2, longWay, false, 0));
        Vector3d v1t = lu.Maneuvers(-1)[0].velocityParam;
        // The energy equation with mu = 1 at radius 1 gives the axis of the found arc from its
        // departure speed.
        double a = 1 / (2 / 1.0 - v1t.LengthSquared());
        Assert.Equal(aMin, a, 1e-9);
        // The ship moves along +y, so the long way to a point a quarter turn ahead has to leave
        // against its motion.
        Assert.Equal(!longWay, Orbital.VelocityIsPrograde(new Vector3d(1, 0, 0), new Vector3d(0, 1, 0), v1t));
    }

    [Fact]
    public void RetrogradeRequestSolvesTheOtherDirection()
    {
        Orbital.COE from = Circular(1, 1);
        var r2 = new Vector3d(0, 1.2, 0);
        // Retrograde is asked for twice, in the constructor and in ComputeXfer, and the two must
        // agree. The constructor's flag decides which arc GetMinTime is for.
        var lu = new LambertUniversal(from, r2, true);
        Assert.Equal(LambertUniversal.ComputeError.OK, lu.ComputeXfer(lu.GetMinTime() * 1.2, LambertMode.TO_R2, true, false, 0));
        Vector3d v1t = lu.Maneuvers(-1)[0].velocityParam;
        Assert.False(Orbital.VelocityIsPrograde(new Vector3d(1, 0, 0), new Vector3d(0, 1, 0), v1t));
        // The arc covers 270° the other way round, yet must reach the same point in the same time.
        Assert.True((Propagate(new OrxBodyState(new Vector3d(1, 0, 0), v1t, 0), 1, lu.GetMinTime() * 1.2).r - r2).Length() < 1e-9);
    }

    [Theory]
    [InlineData(Method.Universal)]
    [InlineData(Method.Battin)]
    public void ModesEndWithAnInterceptMarkerOrAnArrivalBurn(Method method)
    {
        const double mu = 1;
        Orbital.COE from = Circular(mu, 1, 0.1, 0, 0);
        // Both the present and the later target position lie less than 180° ahead (see BattinLongWayTolerance).
        Orbital.COE to = new(mu, 2 * (1 - 0.04), 0.2, 0.3, 1.0, 0.5, 0.5);
        // The second argument is 2 * (1 - 0.2^2), so the target's semi-major axis is 2 at
        // eccentricity 0.2.
        const double t = 2.0;
        // Where the target will be after the transfer time, worked out apart from the solver as
        // the reference for INTERCEPT and RENDEZVOUS.
        OrxBodyState targetThen = Propagate(StateOf(to), mu, t);
        ManeuverInfo depart = method == Method.Universal ? ManeuverInfo.LAM_1 : ManeuverInfo.LBAT_1;
        ManeuverInfo arrive = method == Method.Universal ? ManeuverInfo.LAM_2 : ManeuverInfo.LBAT_2;

        foreach (LambertMode mode in Enum.GetValues<LambertMode>())
        {
            List<OrxManeuver> plan = Solve(method, from, to, t, mode, out int code);
            Assert.Equal(0, code);
            // Only INTERCEPT ends with the marker here. TO_R2 gets an arrival burn because this
            // solver knows the target's orbit, unlike one built from a point.
            Assert.Equal(mode == LambertMode.INTERCEPT ? [depart, ManeuverInfo.INTERCEPT] : new[] { depart, arrive },
                plan.Select(m => m.info));
            Assert.Equal(t, plan[1].t_relative);
            (OrxBodyState end, _) = Fly(StateOf(from), mu, plan);
            if (mode == LambertMode.TO_R2)
            {
                // Aims at the target's present position and arrives with its present velocity.
                AssertClose(StateOf(to).r, end.r, 1e-8);
                AssertClose(StateOf(to).v, end.v, 1e-12);
                continue;
            }
            AssertClose(targetThen.r, end.r, 1e-8);
            if (mode == LambertMode.INTERCEPT)
            {
                // The marker applies a zero velocity change, so flying it alters nothing and the
                // ship passes the target with its own speed.
                Assert.Equal((ManeuverType.APPLY_DV, default(Vector3d), 0.0), (plan[1].type, plan[1].velocityParam, plan[1].dvMagnitude));
                continue;
            }
            AssertClose(targetThen.v, end.v, 1e-12);
            AssertClose(plan[1].r_relative, end.r, 1e-12);
            // Makes sure the arrival burn is a real one: without it the velocity check above could
            // pass for orbits that happened to match.
            Assert.True(plan[1].dvMagnitude > 0.01);
        }
    }

    /// <summary>
    /// The counterpart of Depart for a target orbit. It returns the maneuvers whatever the code is,
    /// so callers have to check the code first.
    /// </summary>
    private static List<OrxManeuver> Solve(Method method, Orbital.COE from, Orbital.COE to, double t, LambertMode mode, out int code)
    {
        if (method == Method.Universal)
        {
            var lu = new LambertUniversal(from, to, false);
            code = (int)lu.ComputeXfer(t, mode, false, false, 0);
            return lu.Maneuvers(-1);
        }
        var lb = new LambertBattin(from, to);
        code = lb.ComputeXfer(t, mode, true, false, 0);
        return lb.Maneuvers(-1);
    }

    [Fact]
    public void UniversalDeltaVSumsTheBurns()
    {
        Orbital.COE from = Circular(1, 1);
        var lu = new LambertUniversal(from, new Vector3d(-1, 1, 0), false);
        Assert.Equal(LambertUniversal.ComputeError.OK, lu.ComputeXfer(3, LambertMode.TO_R2, false, false, 0));
        List<OrxManeuver> plan = lu.Maneuvers(-1);
        Assert.Equal((ManeuverInfo.LAM_1, ManeuverInfo.INTERCEPT), (plan[0].info, plan[1].info));
        // The ship moves at (0, 1, 0) on the unit circle, and the intercept marker adds nothing,
        // so the total is the departure burn alone.
        Assert.Equal((new Vector3d(0, 1, 0) - plan[0].velocityParam).Length(), lu.DeltaV(), 1e-12);
        Assert.Equal(new Vector3d(-1, 1, 0), lu.GetR2());

        var rendezvous = new LambertUniversal(from, Circular(1, 2, 0, 0, 3), false);
        Assert.Equal(LambertUniversal.ComputeError.OK, rendezvous.ComputeXfer(3, LambertMode.RENDEZVOUS, false, false, 0));
        // In a rendezvous both burns count, and DeltaV must be their plain sum.
        Assert.Equal(rendezvous.Maneuvers(-1).Sum(m => m.dvMagnitude), rendezvous.DeltaV(), 1e-15);
        Assert.All(rendezvous.Maneuvers(7), m => Assert.Equal(7, m.centerId));
    }

    [Theory]
    [InlineData(Method.Universal, true)]
    [InlineData(Method.Universal, false)]
    [InlineData(Method.Battin, true)]
    [InlineData(Method.Battin, false)]
    public void ArcThroughThePlanetIsAnImpactWithItsManeuvers(Method method, bool check)
    {
        const double mu = 398600.4418;
        // The speed 7.06 km/s is close to the circular 7.059 km/s at 8000 km, so the ship starts
        // well outside the planet radius of 6378 km used below.
        var from = Orbital.RVtoCOE(new Vector3d(8000, 0, 0), new Vector3d(0, 7.06, 0), mu, 1e-6);
        // A quarter turn in ten minutes runs almost along the chord, 5657 km from the centre.
        var r2 = new Vector3d(0, 8000, 0);
        int code;
        List<OrxManeuver> plan;
        if (method == Method.Universal)
        {
            var lu = new LambertUniversal(from, r2, false);
            // The impact check is off until a radius is given. With 6378 km, an arc that comes
            // down to nearly 5657 km counts as an impact.
            if (check)
                lu.HitPlanetRadius(6378);
            code = (int)lu.ComputeXfer(600, LambertMode.TO_R2, false, false, 0);
            // Read before the second solve, so the plan belongs to the arc that was checked for
            // impact.
            plan = lu.Maneuvers(-1);
            lu.ClearPlanetRadius();
            // After clearing the radius the same solver with the same input must succeed, which
            // shows that the radius was the only reason for the code.
            Assert.Equal(LambertUniversal.ComputeError.OK, lu.ComputeXfer(600, LambertMode.TO_R2, false, false, 0));
        }
        else
        {
            var lb = new LambertBattin(from, r2);
            if (check)
                lb.HitPlanetRadius(6378);
            code = lb.ComputeXfer(600, LambertMode.TO_R2, true, false, 0);
            plan = lb.Maneuvers(-1);
            lb.ClearPlanetRadius();
            Assert.Equal(0, lb.ComputeXfer(600, LambertMode.TO_R2, true, false, 0));
        }
        // Code 4 stands for planet impact in both solvers, although one returns an enum and the
        // other an int.
        Assert.Equal(check ? 4 : 0, code);
        // An impact does not suppress the plan: both maneuvers are there, so a caller that looks
        // only at the list would miss it.
        Assert.Equal(2, plan.Count);
    }

    [Theory]
    [InlineData(Method.Universal, LambertMode.INTERCEPT)]
    [InlineData(Method.Universal, LambertMode.RENDEZVOUS)]
    [InlineData(Method.Battin, LambertMode.INTERCEPT)]
    [InlineData(Method.Battin, LambertMode.RENDEZVOUS)]
    public void PointBuiltSolverCannotMeetABody(Method method, LambertMode mode)
    {
        Orbital.COE from = Circular(1, 1);
        using LogCapture cap = Log.Capture();
        int code = method == Method.Universal
            ? (int)new LambertUniversal(from, new Vector3d(0, 2, 0), false).ComputeXfer(2, mode, false, false, 0)
            : new LambertBattin(from, new Vector3d(0, 2, 0)).ComputeXfer(2, mode, true, false, 0);
        // INTERCEPT and RENDEZVOUS need the target's orbit to know where it will be. A solver
        // built from a point has none, and both methods answer with code 5.
        Assert.Equal(5, code);
        Assert.Equal(["Cannot compute phasing, no target orbit was specified."], cap.Errors);
    }

    [Theory]
    [InlineData(Method.Universal)]
    [InlineData(Method.Battin)]
    public void TargetOrbitWithoutSemiMajorAxisIsRefused(Method method)
    {
        Orbital.COE from = Circular(1, 1), to = Circular(1, 2, 0, 0, 1);
        // Only the semi-major axis is cleared after building the orbit. A value of 0 is treated as
        // having no target orbit, and Battin refuses it even for TO_R2.
        to.a = 0;
        using LogCapture cap = Log.Capture();
        int code = method == Method.Universal
            ? (int)new LambertUniversal(from, to, false).ComputeXfer(2, LambertMode.RENDEZVOUS, false, false, 0)
            : new LambertBattin(from, to).ComputeXfer(2, LambertMode.TO_R2, true, false, 0);
        Assert.Equal(5, code);
        Assert.True(cap.Contains(LogLevel.Error, "Cannot compute phasing, no target orbit was specified."));
    }

    [Theory]
    [InlineData(Method.Universal)]
    [InlineData(Method.Battin)]
    public void TargetThatCannotBePropagatedIsAFailure(Method method)
    {
        Orbital.COE from = Circular(1, 1), to = Circular(1, 2, 0, 0, 1);
        using LogCapture cap = Log.Capture();
        int code = method == Method.Universal
            ? (int)new LambertUniversal(from, to, false).ComputeXfer(-2, LambertMode.INTERCEPT, false, false, 0)
            : new LambertBattin(from, to).ComputeXfer(-2, LambertMode.INTERCEPT, true, false, 0);
        // The same code as for a missing target orbit, so only the log line tells the two apart.
        // The time -2 lies before the target's start time, and the propagation of the target fails
        // before an arc is sought.
        Assert.Equal(5, code);
        Assert.Equal(["Could not prop target Time < time0"], cap.Errors);
    }

    /// <summary>
    /// Eight inputs for each method: a time that is zero, negative, NaN or infinite, a mu of 0 or
    /// -1, a point at the centre, and a point with a NaN coordinate. Each row spoils one value and
    /// leaves the others usable.
    /// </summary>
    public static TheoryData<Method, double, double, double[]> UnsolvableInputs()
    {
        var data = new TheoryData<Method, double, double, double[]>();
        foreach (Method method in Enum.GetValues<Method>())
        {
            data.Add(method, 0, 1, [0, 2, 0]);
            data.Add(method, -3, 1, [0, 2, 0]);
            data.Add(method, double.NaN, 1, [0, 2, 0]);
            data.Add(method, double.PositiveInfinity, 1, [0, 2, 0]);
            data.Add(method, 2, 0, [0, 2, 0]);
            data.Add(method, 2, -1, [0, 2, 0]);
            data.Add(method, 2, 1, [0, 0, 0]);
            data.Add(method, 2, 1, [double.NaN, 2, 0]);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(UnsolvableInputs))]
    public void InputThatWouldIterateOnNaNIsAFailureNotASolution(Method method, double t, double mu, double[] point)
    {
        Orbital.COE good = Circular(1, 1);
        // Built directly with the row's mu and used only when that is not 1; the other rows start
        // from the plain circular orbit, so their bad time or point is the only cause of failure.
        var from = new Orbital.COE(mu, 1, 0, 0, 0, 0, 0);
        var r2 = new Vector3d(point[0], point[1], point[2]);
        using LogCapture cap = Log.Capture();
        if (method == Method.Universal)
        {
            var lu = new LambertUniversal(mu == 1 ? good : from, r2, false);
            Assert.Equal(LambertUniversal.ComputeError.G_NOT_CONVERGED, lu.ComputeXfer(t, LambertMode.TO_R2, false, false, 0));
            Assert.Empty(lu.Maneuvers(-1));
        }
        else
        {
            var lb = new LambertBattin(mu == 1 ? good : from, r2);
            // The two solvers number this failure differently: Battin returns 2, while "G not
            // converged" is entry 1 of LambertUniversal.errorStr.
            Assert.Equal(2, lb.ComputeXfer(t, LambertMode.TO_R2, true, false, 0));
            Assert.Empty(lb.Maneuvers(-1));
        }
        // One error line per failed solve, starting with the solver's name so that the log shows
        // which one refused.
        Assert.Single(cap.Errors);
        Assert.StartsWith(method == Method.Universal ? "LambertUniversal: " : "LambertBattin: ", cap.Errors[0], StringComparison.Ordinal);
    }

    [Fact]
    public void FailedSolveKeepsThePreviousManeuvers()
    {
        var lu = new LambertUniversal(Circular(1, 1), new Vector3d(0, 2, 0), false);
        Assert.Equal(LambertUniversal.ComputeError.OK, lu.ComputeXfer(3, LambertMode.TO_R2, false, false, 0));
        List<OrxManeuver> before = lu.Maneuvers(-1);
        using LogCapture cap = Log.Capture();
        Assert.Equal(LambertUniversal.ComputeError.G_NOT_CONVERGED, lu.ComputeXfer(0, LambertMode.TO_R2, false, false, 0));
        // The solver hands out the same list object after the failed solve. The list alone
        // therefore does not show that the latest solve failed, and callers have to check the
        // returned code.
        Assert.Same(before, lu.Maneuvers(-1));
    }

    [Fact]
    public void ArcThatCannotBePropagatedGivesNoManeuvers()
    {
        using LogCapture cap = Log.Capture();
        // The last argument, -1, puts the arrival before the start at time 0, so the arc cannot be
        // propagated. Build answers with null and a log line rather than a partial list.
        Assert.Null(LambertArc.Build(new Vector3d(1, 0, 0), new Vector3d(0, 1, 0), 0, ManeuverInfo.LAM_1,
            true, new Vector3d(0, 1, 0), ManeuverInfo.LAM_2, 1, -1));
        Assert.Equal(["Could not prop transfer arc Time < time0"], cap.Errors);
    }

    [Fact]
    public void EveryComputeErrorHasAText()
    {
        // The enum's number is used as the index into errorStr, so a new code needs its text at
        // the same position. Without one this line fails, either on an empty text or on an index
        // outside the array.
        foreach (LambertUniversal.ComputeError code in Enum.GetValues<LambertUniversal.ComputeError>())
            Assert.False(string.IsNullOrEmpty(LambertUniversal.errorStr[(int)code]));
        // Fixes the order of the first five texts, so swapping two of them is noticed even though
        // none would be empty.
        Assert.Equal(["OK", "G not converged", "Y Negative", "180 XFER NOT POSSIBLE", "PLANET IMPACT"], LambertUniversal.errorStr.Take(5));
    }
}
