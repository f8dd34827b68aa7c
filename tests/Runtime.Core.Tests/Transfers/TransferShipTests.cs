/*
 * Exercises TransferShip from outside: each test builds ship and target orbits, runs Compute for
 * one mode, then checks the status and the tags of the plan. Most successful plans are then flown
 * burn by burn on Kepler arcs through TransferRig, so the check is where the ship ends up rather
 * than what the planner claims. The last test hands the plan to the integrating core instead.
 * Other tests cover refused inputs, where the status, an empty plan or the logged text is what
 * counts. Apart from the two planet-impact tests, mu is 1, so a circular orbit of radius 1 has
 * speed 1 and period 2π.
 */
using Runtime.Core.Bodies;
using Runtime.Core.Facade;
using Runtime.Core.Integration;
using Runtime.Core.Maneuvers;
using Runtime.Core.Orbits;
using Runtime.Core.Transfers;
using Runtime.Core.Units;
using static Runtime.Core.Step.OrxPhysicsCore;
using static Runtime.Core.Tests.Transfers.TransferRig;
using Mode = Runtime.Core.Transfers.TransferShip.TargetMode;
using Status = Runtime.Core.Transfers.TransferShip.Status;

namespace Runtime.Core.Tests.Transfers;

public class TransferShipTests
{
    // The Lambert iterations stop within 1e-7 time units of the transfer time (Battin: 1e-6 in
    // its x): in these units, at speeds near 1, the arc ends within about 1e-7 of its point.
    private const double FlownTolerance = 2e-7;

    /// <summary>
    /// The planner gets the ship as a state at time 0, not as elements, and takes mu from the
    /// ship's orbit. A null target suits only the modes that work without a target orbit.
    /// </summary>
    private static TransferShip Ship(Orbital.COE shipOrbit, Orbital.COE? target, double threshold = 0.001,
        bool checkHit = false, double planetRadius = 0, bool retrograde = false) =>
        new(StateOf(shipOrbit), target, shipOrbit.mu, threshold, checkHit, planetRadius, retrograde);

    /// <summary>
    /// Passing -1 reads the plan without stamping a centre id on its maneuvers.
    /// </summary>
    private static ManeuverInfo[] Tags(TransferShip ts) => [.. ts.Maneuvers(-1).Select(m => m.info)];

    /// <summary>
    /// The element constructor takes the semi-latus rectum, so a is converted first: a = 2 with e =
    /// 0.1 passes 1.98. Circular can pass its radius directly because the two are equal at e = 0.
    /// </summary>
    private static Orbital.COE Eccentric(double mu, double a, double e, double i = 0, double nu = 0) =>
        new(mu, a * (1 - e * e), e, i, 0.4, 0.2, nu);

    /// <summary>
    /// The threshold is inclusive: a target eccentricity of exactly 0.001 still counts as circular,
    /// 0.0011 does not. The third row breaks circularity on the ship's side, and the last forces
    /// Lambert although both orbits are circular.
    /// </summary>
    [Theory]
    [InlineData(0.0, 0.001, false, ManeuverInfo.HG_CHV_1)]
    [InlineData(0.0, 0.0011, false, ManeuverInfo.LAM_1)]
    [InlineData(0.05, 0.0, false, ManeuverInfo.LAM_1)]
    [InlineData(0.0, 0.0, true, ManeuverInfo.LAM_1)]
    public void HohmannWhenBothOrbitsAreCircularLambertOtherwise(double shipE, double targetE, bool lambertAlways, ManeuverInfo first)
    {
        Orbital.COE ship = shipE == 0 ? Circular(1, 1, 0, 0, 0.3) : Eccentric(1, 1, shipE, 0, 0.3);
        // The semi-major axis stays 2 in each row, so only the eccentricity decides the path.
        var target = new Orbital.COE(1, 2 * (1 - targetE * targetE), targetE, 0, 0, 0, 2.0);
        TransferShip ts = Ship(ship, target);
        ts.lambertAlways = lambertAlways;
        Assert.Equal(Status.OK, ts.Compute(Mode.SHIP_TO_ORBIT));
        // The tag of the first burn tells which solver made the plan.
        Assert.Equal(first, ts.Maneuvers(-1)[0].info);
        (OrxBodyState end, _) = Fly(StateOf(ship), 1, ts.Maneuvers(-1));
        Orbital.COE reached = Orbital.RVtoCOE(end.r, end.v, 1, 1e-9);
        if (first == ManeuverInfo.HG_CHV_1)
        {
            // The Hohmann path takes the target as the circle of its semi-major axis.
            Assert.Equal(target.a, reached.a, 1e-9);
            Assert.True(reached.e < 1e-9);
            return;
        }
        // A Lambert plan must end on the real ellipse, so shape and size are both compared with
        // the target's own elements.
        Assert.Equal(target.p, reached.p, FlownTolerance);
        Assert.Equal(target.e, reached.e, FlownTolerance);
    }

    /// <summary>
    /// Repeats the search by brute force with the Lambert solver and expects the planner to land on
    /// the same phase and the same cost.
    /// </summary>
    [Fact]
    public void SearchToAnOrbitTakesTheLeastDeltaVOfAHundredPhases()
    {
        Orbital.COE ship = Circular(1, 1, 0.1, 0.3, 0.3);
        Orbital.COE target = Eccentric(1, 1.8, 0.2, 0.25);
        TransferShip ts = Ship(ship, target);
        ts.lambertAlways = true;
        // The trial loop below must use this same factor, or the two searches would compare
        // different transfers.
        ts.SetTimeFactor(1.1);
        Assert.Equal(Status.OK, ts.Compute(Mode.SHIP_TO_ORBIT));

        double bestDv = double.MaxValue;
        int bestK = -1;
        // The trials change nu, so they run on a copy; target must keep the phase that Compute
        // wrote into it.
        var trial = new Orbital.COE(target);
        // The elements go through the state vectors because the planner, too, starts from a state.
        Orbital.COE shipCOE = Orbital.RVtoCOE(StateOf(ship).r, StateOf(ship).v, 1, 1e-6);
        // Phases are 3.6° apart, so k = 25 tries π/2. The strict comparison keeps the earliest of
        // equal costs.
        for (int k = 0; k < 100; k++)
        {
            trial.nu = 2 * double.Pi * k / 100;
            var lu = new LambertUniversal(shipCOE, trial, false);
            // DeltaV is read only after a successful solve; a phase that fails is skipped and does
            // not end the search.
            if (lu.ComputeXfer(lu.GetMinTime() * 1.1, LambertMode.TO_R2, false, false, 0) == LambertUniversal.ComputeError.OK
                && lu.DeltaV() < bestDv)
            {
                (bestDv, bestK) = (lu.DeltaV(), k);
            }
        }
        // The caller's element set is left at the chosen arrival phase.
        Assert.Equal(2 * double.Pi * bestK / 100, target.nu);
        Assert.Equal([ManeuverInfo.LAM_1, ManeuverInfo.LAM_2], Tags(ts));
        Assert.Equal(bestDv, ts.Maneuvers(-1).Sum(m => m.dvMagnitude), 1e-12);
        (OrxBodyState end, _) = Fly(StateOf(ship), 1, ts.Maneuvers(-1));
        // Compute has moved target.nu to the arrival phase, so this state is the arrival point,
        // not where the target started.
        AssertClose(StateOf(target).r, end.r, FlownTolerance);
        // Much tighter than the position: the arrival burn has to leave exactly the orbit's
        // velocity, whatever small error the arc brought along.
        AssertClose(StateOf(target).v, end.v, 1e-12);
    }

    /// <summary>
    /// Circularizing needs neither a target orbit nor a point, hence the null targets.
    /// </summary>
    [Fact]
    public void CircularizeSetsTheCircularVelocityAtOnce()
    {
        TransferShip circular = Ship(Circular(1, 2, 0.3, 0.1, 1.0), null);
        Assert.Equal(Status.OK, circular.Compute(Mode.CIRCULARIZE));
        // An orbit that is already circular still gets one burn at time 0, with no change of
        // velocity.
        OrxManeuver m = Assert.Single(circular.Maneuvers(-1));
        Assert.Equal((ManeuverType.SET_VELOCITY, 0.0, ManeuverInfo.USER, 0.0), (m.type, m.t_relative, m.info, m.dvMagnitude));
        Assert.Equal(0, circular.GetDvTotal(), 1e-15);

        Orbital.COE eccentric = Eccentric(1, 2, 0.3, 0.5, 2.0);
        TransferShip ts = Ship(eccentric, null);
        Assert.Equal(Status.OK, ts.Compute(Mode.CIRCULARIZE));
        OrxBodyState s = StateOf(eccentric);
        Assert.Equal((s.v - ts.Maneuvers(-1)[0].velocityParam).Length(), ts.GetDvTotal());
        (OrxBodyState end, _) = Fly(s, 1, ts.Maneuvers(-1));
        Orbital.COE reached = Orbital.RVtoCOE(end.r, end.v, 1, 1e-9);
        Assert.True(reached.e < 1e-12);
        // The new radius is the distance at the burn, not the old semi-major axis: here 1.82 / (1
        // + 0.3 cos 2) is about 2.08, against a = 2.
        Assert.Equal(s.r.Length(), reached.a, 1e-12);

        // The total is that of the last computation only.
        ts.SetTargetPoint(new Vector3d(0, 3, 0));
        Assert.Equal(Status.OK, ts.Compute(Mode.SHIP_TO_POINT));
        // The total reads 0.0 after a point transfer although the ship does burn, so it does not
        // give the cost of such a plan.
        Assert.Equal(0.0, ts.GetDvTotal());
    }

    [Fact]
    public void InterceptByHohmannEndsWithAMarkerAtTheTarget()
    {
        Orbital.COE ship = Circular(1, 1, 0, 0, 0.5), target = Circular(1, 2, 0, 0, 2.0);
        TransferShip ts = Ship(ship, target);
        Assert.Equal(Status.OK, ts.Compute(Mode.TARGET_INTERCEPT));
        Assert.Equal([ManeuverInfo.HG_CHV_1, ManeuverInfo.INTERCEPT], Tags(ts));
        OrxManeuver marker = ts.Maneuvers(-1)[^1];
        // The marker adds a zero velocity: flying it coasts the ship to the meeting point and
        // leaves its speed alone.
        Assert.Equal((ManeuverType.APPLY_DV, default(Vector3d)), (marker.type, marker.velocityParam));
        (OrxBodyState end, _) = Fly(StateOf(ship), 1, ts.Maneuvers(-1));
        // The target keeps moving during the transfer, so it is looked up at the arrival time, not
        // at its starting phase.
        AssertClose(CircularPositionAt(target, end.t), end.r, FlownTolerance);
        Assert.Equal(end.t, ts.TimeComplete());
    }

    /// <summary>
    /// The circular target takes the Hohmann path and the eccentric one Lambert. Inclinations of
    /// 0.1 and 0.4 make both plans change plane as well as meet the target in time.
    /// </summary>
    [Theory]
    [InlineData(0.0)]
    [InlineData(0.2)]
    public void RendezvousMeetsTheTargetByEitherPath(double targetE)
    {
        Orbital.COE ship = Circular(1, 1, 0.1, 0.2, 0.5);
        Orbital.COE target = targetE == 0 ? Circular(1, 2, 0.4, 1.0, 2.0) : Eccentric(1, 2, targetE, 0.4, 2.0);
        TransferShip ts = Ship(ship, target);
        Assert.Equal(Status.OK, ts.Compute(Mode.TARGET_RDVS));
        Assert.Equal(targetE == 0 ? ManeuverInfo.HG_IO_PHASE : ManeuverInfo.LAM_1, ts.Maneuvers(-1)[0].info);
        (OrxBodyState end, _) = Fly(StateOf(ship), 1, ts.Maneuvers(-1));
        // The target coasts for the whole flight time, including any wait before a burn.
        OrxBodyState targetThen = Propagate(StateOf(target), 1, end.t);
        AssertClose(targetThen.r, end.r, FlownTolerance);
        AssertClose(targetThen.v, end.v, FlownTolerance);
    }

    [Fact]
    public void LambertInterceptPassesThroughTheTarget()
    {
        Orbital.COE ship = Circular(1, 1), target = Eccentric(1, 1.6, 0.3, 0.2, 1.0);
        TransferShip ts = Ship(ship, target);
        Assert.Equal(Status.OK, ts.Compute(Mode.TARGET_INTERCEPT));
        Assert.Equal([ManeuverInfo.LAM_1, ManeuverInfo.INTERCEPT], Tags(ts));
        (OrxBodyState end, _) = Fly(StateOf(ship), 1, ts.Maneuvers(-1));
        // Only the position is compared, since an intercept does not match the target's velocity.
        AssertClose(Propagate(StateOf(target), 1, end.t).r, end.r, FlownTolerance);
    }

    /// <summary>
    /// Covers both directions of travel and a transfer slower than the minimum time.
    /// </summary>
    [Theory]
    [InlineData(false, 1.0)]
    [InlineData(true, 1.0)]
    [InlineData(false, 2.5)]
    public void ShipToPointPassesThroughThePoint(bool retrograde, double timeFactor)
    {
        Orbital.COE ship = Circular(1, 1, 0.3, 0.1, 0.2);
        var point = new Vector3d(-0.4, 1.3, 0.5);
        TransferShip ts = Ship(ship, null, retrograde: retrograde);
        ts.SetTargetPoint(point);
        ts.SetTimeFactor(timeFactor);
        Assert.Equal(Status.OK, ts.Compute(Mode.SHIP_TO_POINT));
        Assert.Equal([ManeuverInfo.LAM_1, ManeuverInfo.INTERCEPT], Tags(ts));
        // The expected duration comes from a separate solver with the same direction flag; a
        // factor of 2.5 must give two and a half times its minimum time.
        double expectedTime = new LambertUniversal(Orbital.RVtoCOE(StateOf(ship).r, StateOf(ship).v, 1, 1e-6), point, retrograde).GetMinTime() * timeFactor;
        Assert.Equal(expectedTime, ts.TimeComplete(), 1e-12);
        (OrxBodyState end, _) = Fly(StateOf(ship), 1, ts.Maneuvers(-1));
        AssertClose(point, end.r, FlownTolerance);
        // The direction is judged from the departure velocity against the ship's own motion.
        Assert.Equal(!retrograde, Orbital.VelocityIsPrograde(StateOf(ship).r, StateOf(ship).v, ts.Maneuvers(-1)[0].velocityParam));
    }

    [Fact]
    public void OppositePointFallsBackToBattin()
    {
        Orbital.COE ship = Circular(1, 1, 0.3, 0.1, 0.2);
        // Exactly opposite the ship at twice its radius: the two position vectors are parallel, so
        // they define no transfer plane. The tags below show that Battin's method took over.
        Vector3d point = -2 * StateOf(ship).r;
        TransferShip ts = Ship(ship, null);
        ts.SetTargetPoint(point);
        Assert.Equal(Status.OK, ts.Compute(Mode.SHIP_TO_POINT));
        Assert.Equal([ManeuverInfo.LBAT_1, ManeuverInfo.INTERCEPT], Tags(ts));
        (OrxBodyState end, _) = Fly(StateOf(ship), 1, ts.Maneuvers(-1));
        AssertClose(point, end.r, FlownTolerance);
    }

    [Fact]
    public void OppositeTargetPointOfAnOrbitFallsBackToBattinTowardsTheTargetBody()
    {
        Orbital.COE ship = Circular(1, 1, 0, 0, 0.2), target = Eccentric(1, 2, 0.1, 0, 1.0);
        TransferShip ts = Ship(ship, target);
        // The point lies opposite the ship and so triggers the fallback, but the plan then aims at
        // the target body's present position, as the last assertion shows.
        ts.SetTargetPoint(-2 * StateOf(ship).r);
        Assert.Equal(Status.OK, ts.Compute(Mode.TARGET_ORBIT));
        Assert.Equal([ManeuverInfo.LBAT_1, ManeuverInfo.LBAT_2], Tags(ts));
        (OrxBodyState end, _) = Fly(StateOf(ship), 1, ts.Maneuvers(-1));
        AssertClose(StateOf(target).r, end.r, FlownTolerance);
    }

    [Fact]
    public void PointBehindThePlanetHitsIt()
    {
        // Earth's gravitational parameter in km³/s², so lengths here are kilometres and times
        // seconds.
        const double mu = 398600.4418;
        Orbital.COE ship = Circular(mu, 7000);
        // A fast transfer to a point 135° round runs close to the chord, 2857 km from the centre.
        TransferShip ts = Ship(ship, null, checkHit: true, planetRadius: 6378);
        ts.SetTargetPoint(new Vector3d(-8000 * double.Sqrt(0.5), 8000 * double.Sqrt(0.5), 0));
        ts.SetTimeFactor(0.3);
        Assert.Equal(Status.HIT_PLANET, ts.Compute(Mode.SHIP_TO_POINT));
        // A point transfer that hits the planet keeps its two maneuvers, so callers must look at
        // the status and not at whether a plan exists.
        Assert.Equal(2, ts.Maneuvers(-1).Count);
    }

    [Fact]
    public void OrbitSearchStopsAtAnImpact()
    {
        const double mu = 398600.4418;
        TransferShip ts = Ship(Circular(mu, 7000), Eccentric(mu, 9000, 0.05), checkHit: true, planetRadius: 6378);
        ts.lambertAlways = true;
        ts.SetTimeFactor(0.3);
        Assert.Equal(Status.HIT_PLANET, ts.Compute(Mode.SHIP_TO_ORBIT));
        // Unlike a point transfer, the orbit search leaves no plan behind when it reports an
        // impact.
        Assert.Empty(ts.Maneuvers(-1));
    }

    [Fact]
    public void TimeCompleteNeedsManeuvers()
    {
        // Compute is deliberately not called: the result must be -1 with one warning, not an
        // exception.
        TransferShip ts = Ship(Circular(1, 1), Circular(1, 2));
        using LogCapture cap = Log.Capture();
        Assert.Equal(-1, ts.TimeComplete());
        Assert.Equal(["Compute maneuvers first."], cap.Warnings);
        Assert.Equal(0.0, ts.GetDvTotal());
    }

    [Fact]
    public void ManeuversGetTheCentreOnlyWhenGiven()
    {
        TransferShip ts = Ship(Circular(1, 1), Circular(1, 2));
        ts.Compute(Mode.TARGET_ORBIT);
        Assert.All(ts.Maneuvers(-1), m => Assert.Equal(-1, m.centerId));
        // Both calls return the same list, so stamping centre 3 changes the maneuvers a caller
        // already holds. The later call with -1 leaves that 3 in place.
        Assert.Same(ts.Maneuvers(-1), ts.Maneuvers(3));
        Assert.All(ts.Maneuvers(-1), m => Assert.Equal(3, m.centerId));
        Assert.Equal(0.0, ts.GetDvTotal());
    }

    [Theory]
    [InlineData(Mode.SHIP_TO_ORBIT)]
    [InlineData(Mode.TARGET_ORBIT)]
    [InlineData(Mode.TARGET_RDVS)]
    [InlineData(Mode.TARGET_INTERCEPT)]
    public void ModesOfAnOrbitNeedATargetOrbit(Mode mode)
    {
        TransferShip ts = Ship(Circular(1, 1), null);
        // With a point set, the missing orbit is the only thing that can make these modes fail.
        ts.SetTargetPoint(new Vector3d(0, 2, 0));
        using LogCapture cap = Log.Capture();
        Assert.Equal(Status.FAILED, ts.Compute(mode));
        Assert.Equal(["Transfer mode " + mode + " needs a target orbit; none was given"], cap.Errors);
        Assert.Empty(ts.Maneuvers(-1));
    }

    [Theory]
    [InlineData(Mode.TARGET_ORBIT)]
    [InlineData(Mode.SHIP_TO_POINT)]
    public void LambertToAPointNeedsThePoint(Mode mode)
    {
        // The target's eccentricity of 0.1 is above the threshold and leads to Lambert, which
        // needs a point. Between circular orbits TARGET_ORBIT would take the Hohmann path and
        // succeed without one.
        TransferShip ts = Ship(Circular(1, 1), Eccentric(1, 2, 0.1));
        using LogCapture cap = Log.Capture();
        Assert.Equal(Status.FAILED, ts.Compute(mode));
        Assert.Equal(["Transfer mode " + mode + " needs a target point; none was set"], cap.Errors);
    }

    [Fact]
    public void TargetOrbitByHohmannNeedsNoPoint()
    {
        TransferShip ts = Ship(Circular(1, 1), Circular(1, 2));
        Assert.Equal(Status.OK, ts.Compute(Mode.TARGET_ORBIT));
        Assert.Equal([ManeuverInfo.HG_CHV_1, ManeuverInfo.HG_CHV_2], Tags(ts));
    }

    /// <summary>
    /// The factor multiplies the minimum time, so these rows ask for a zero, undefined or negative
    /// duration.
    /// </summary>
    [Theory]
    [InlineData(Mode.SHIP_TO_POINT, 0.0)]
    [InlineData(Mode.SHIP_TO_POINT, double.NaN)]
    [InlineData(Mode.TARGET_RDVS, -1.0)]
    [InlineData(Mode.SHIP_TO_ORBIT, 0.0)]
    public void LambertFailureIsReportedNotPassedAsSuccess(Mode mode, double timeFactor)
    {
        TransferShip ts = Ship(Circular(1, 1), Eccentric(1, 2, 0.1));
        // Orbit and point are both supplied, so the failure can come only from the time.
        ts.SetTargetPoint(new Vector3d(0, 2, 0));
        ts.SetTimeFactor(timeFactor);
        ts.lambertAlways = true;
        using LogCapture cap = Log.Capture();
        Assert.Equal(Status.FAILED, ts.Compute(mode));
        Assert.Empty(ts.Maneuvers(-1));
        Assert.Contains(cap.Errors, e => e.StartsWith("Lambert transfer failed: ", StringComparison.Ordinal));
    }

    public static TheoryData<Mode, double, double, string> ShipsWithoutAnOrbitPlane()
    {
        var data = new TheoryData<Mode, double, double, string>();
        // Enumerating the modes brings a newly added one under this check without further edits.
        foreach (Mode mode in Enum.GetValues<Mode>())
        {
            // The ship sits at (1, 0, 0), so a velocity along x is purely radial and r × v is
            // zero; the next row gets the same result from a ship at rest.
            data.Add(mode, 0.1, 0, "has no angular momentum");
            data.Add(mode, 0, 0, "has no angular momentum");
            data.Add(mode, double.NaN, 1, "is not finite");
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(ShipsWithoutAnOrbitPlane))]
    public void ShipWithoutAnOrbitPlaneGetsNoPlan(Mode mode, double vx, double vy, string problem)
    {
        var state = new OrxBodyState(new Vector3d(1, 0, 0), new Vector3d(vx, vy, 0), 0);
        var ts = new TransferShip(state, Circular(1, 2), 1, 0.001, false, 0, false);
        // Target orbit and point are both present, so no mode can fail for want of a target before
        // the ship's state is judged.
        ts.SetTargetPoint(new Vector3d(0, 2, 0));
        using LogCapture cap = Log.Capture();
        Assert.Equal(Status.FAILED, ts.Compute(mode));
        Assert.Empty(ts.Maneuvers(-1));
        Assert.Equal(0.0, ts.GetDvTotal());
        // Exactly one error: the refusal must come before any solver runs and logs a failure of
        // its own.
        string line = Assert.Single(cap.Errors);
        Assert.StartsWith("Transfer refused: the ship", line, StringComparison.Ordinal);
        Assert.Contains(problem, line, StringComparison.Ordinal);
    }

    [Fact]
    public void PlanFlownByTheCoreMeetsTheTarget()
    {
        // DL units: centre of mass 1 fixed at the origin, ship and target integrated.
        using var core = new OrxCore(Integrators.Type.RK4, VyrUnits.Units.DL, 1, 1, 4000, 2451545.0);
        core.DEBUG = false;
        int centre = core.BodyAdd(default, default, 1, true);
        OrxBodyState shipStart = StateOf(Circular(1, 1, 0, 0, 0.3));
        OrxBodyState targetStart = StateOf(Eccentric(1, 1.6, 0.15, 0, 2.0));
        int ship = core.BodyAddInOrbitWithRVRelative(shipStart.r, shipStart.v, centre, Propagator.GRAVITY, 0, false, 0);
        int target = core.BodyAddInOrbitWithRVRelative(targetStart.r, targetStart.v, centre, Propagator.GRAVITY, 0, false, 0);

        var shipState = new OrxBodyState();
        var targetState = new OrxBodyState();
        // The planner starts from the states the core reports, so plan and integration begin from
        // the same numbers.
        Assert.True(core.StateById(ship, ref shipState, false));
        Assert.True(core.StateById(target, ref targetState, false));
        Orbital.COE targetOrbit = Orbital.RVtoCOE(targetState.r, targetState.v, 1, 1e-6);
        var ts = new TransferShip(shipState, targetOrbit, 1, 0.001, true, 0.5, false);
        Assert.Equal(Status.OK, ts.Compute(Mode.TARGET_RDVS));
        // Asking with the real centre id stamps it on each maneuver before it is queued.
        foreach (OrxManeuver m in ts.Maneuvers(centre))
        {
            // Each maneuver carries the ship's current propagator type, read from the core.
            m.prop = core.PropagatorTypeForId(ship);
            core.ManeuverAdd(ship, m, double.NaN);
        }
        // One step past the arrival burn, which the step applies at the start of the step it falls in.
        core.EvolveNow(ts.TimeComplete() + core.Dt());
        // Overwrites the starting states; from here on both variables hold the situation after the
        // arrival burn.
        Assert.True(core.StateById(ship, ref shipState, false));
        Assert.True(core.StateById(target, ref targetState, false));
        // Burn times are quantized to the step (2π/4000): the miss is of the order of dv dt.
        Assert.True((shipState.r - targetState.r).Length() < 5e-4, "miss " + (shipState.r - targetState.r).Length());
        Assert.True((shipState.v - targetState.v).Length() < 5e-4, "relative speed " + (shipState.v - targetState.v).Length());
    }
}
