/*
 * Exercises bodies on Kepler orbits through the public core: closing orbits, conserved quantities,
 * nested centres, solver failures, maneuvers and orbital elements. Tests add a centre first, then
 * bodies around it, advance with EvolveNow and compare states relative to the centre. Whether the
 * centre is fixed matters: a fixed one keeps the run on rails, which ends exactly at its target,
 * while a free one brings in the integrator and its steps. Failure tests reach into the job's
 * Kepler records to spoil them, then watch which removals and events listeners are told of.
 */
using Runtime.Core.Bodies;
using Runtime.Core.Facade;
using Runtime.Core.Integration;
using Runtime.Core.Maneuvers;
using Runtime.Core.Orbits;
using Runtime.Core.Propagators;
using Runtime.Core.Units;
using static Runtime.Core.Step.OrxPhysicsCore;
using BodyType = Runtime.Core.Facade.OrxCore.BodyType;

namespace Runtime.Core.Tests.Propagators;

public class KeplerInStepTests
{
    private const double TwoPi = 2 * double.Pi;

    private static OrxBodyState Relative(OrxCore core, int id, int centre)
    {
        var s = new OrxBodyState();
        Assert.True(core.RelativeState(id, centre, ref s, true));
        return s;
    }

    /// <summary>
    /// An orbit with gravitational parameter 1. The inclination and the two set angles keep it off
    /// the coordinate axes, so no component is trivially zero.
    /// </summary>
    private static Orbital.COE Ellipse(double a, double e, double iDeg = 10, double nuDeg = 30)
    {
        var coe = new Orbital.COE();
        coe.EllipseInitDegrees(1, a, e, iDeg, 40, 20, nuDeg);
        return coe;
    }

    [Theory]
    [InlineData(1.0, 0.0)]
    [InlineData(2.0, 0.6)]
    public void OrbitReturnsToItsStartAfterOnePeriod(double a, double e)
    {
        using OrxCore core = NewCore();
        int sun = core.BodyAdd(default, default, 1, true);
        int p = core.BodyAddInOrbitWithCOE(Ellipse(a, e), sun, Propagator.KEPLER, 0, false, 0);
        Assert.Equal(BodyType.KEPLER_MASSLESS, core.bodies.bodyType[p]);
        OrxBodyState start = Relative(core, p, sun);
        // Kepler's third law with a gravitational parameter of 1. For a = 2 the period is 2π * √8,
        // about 17.8.
        double period = TwoPi * double.Sqrt(a * a * a);
        core.TimeWorldSet(0);
        core.EvolveNow(period);
        // On rails the run ends exactly at the target time.
        Assert.Equal(period, core.TimeOrx());
        OrxBodyState end = Relative(core, p, sun);
        // The position error is measured against the orbit's size, so both rows face the same
        // relative demand.
        Assert.True((end.r - start.r).Length() < 1e-10 * a);
        Assert.True((end.v - start.v).Length() < 1e-10);
    }

    /// <summary>
    /// The semi-major axis is negative for the open orbits by convention; the test passes its
    /// absolute value on. The last column is the starting angle in degrees, and the negative ones
    /// place the body before its closest approach.
    /// </summary>
    public static TheoryData<string, double, double, double> Orbits => new()
    {
        { "elliptic", 1.5, 0.4, 30 },
        { "hyperbolic", -2.0, 1.5, -60 },
        { "near-parabolic", -1e4, 1.0001, -20 },
    };

    [Theory]
    [MemberData(nameof(Orbits))]
    public void EnergyAndAngularMomentumHoldOverManySteps(string name, double a, double e, double nuDeg)
    {
        using OrxCore core = NewCore();
        int sun = core.BodyAdd(default, default, 1, true);
        var coe = new Orbital.COE();
        coe.EllipseInitDegrees(1, double.Abs(a), e, 5, 10, 0, nuDeg);
        int p = core.BodyAddInOrbitWithCOE(coe, sun, Propagator.KEPLER, 0, false, 0);
        OrxBodyState s0 = Relative(core, p, sun);
        // Energy per unit mass, v² / 2 - 1 / r, and the angular momentum r × v stay constant in
        // two-body motion. Checking them needs no reference orbit and works for open orbits too.
        double energy0 = s0.v.LengthSquared() / 2 - 1 / s0.r.Length();
        Vector3d h0 = Vector3d.Cross(s0.r, s0.v);
        // A hundred periods of the elliptic case; the same span for the open orbits.
        double span = 100 * TwoPi * double.Pow(1.5, 1.5);
        // Targets are worked out from the whole span instead of adding up small steps, so rounding
        // does not build up. A frame is a quarter of the elliptic period.
        for (int frame = 1; frame <= 400; frame++)
        {
            core.EvolveNow(span * frame / 400);
            OrxBodyState s = Relative(core, p, sun);
            double energy = s.v.LengthSquared() / 2 - 1 / s.r.Length();
            // The absolute 1e-15 is there for the near-parabolic orbit. Its energy is about 1 / (2
            // * 10^4) = 5e-5, and 1e-12 of that falls below the rounding of the two terms near 1
            // whose difference it is.
            Assert.True(double.Abs(energy - energy0) <= 1e-12 * double.Abs(energy0) + 1e-15, name + " energy");
            Assert.True((Vector3d.Cross(s.r, s.v) - h0).Length() <= 1e-12 * h0.Length(), name + " angular momentum");
        }
    }

    [Fact]
    public void MoonOfAKeplerPlanetMovesWithItsPlanet()
    {
        using OrxCore core = NewCore();
        int sun = core.BodyAdd(default, default, 1, false);
        // The speeds are those of circles, √(mass of the centre / distance): √(1 / 10) here,
        // √(0.001 / 0.1) for the moon and √(0.001 / 0.2) for the satellite. A body's own mass is
        // left out, and the constant radii below hold only if the core does the same.
        int planet = core.BodyAddInOrbitWithRVRelative(new Vector3d(10, 0, 0), new Vector3d(0, double.Sqrt(0.1), 0), sun, Propagator.KEPLER, 1e-3, false, 0);
        int moon = core.BodyAddInOrbitWithRVRelative(new Vector3d(0.1, 0, 0), new Vector3d(0, double.Sqrt(1e-2), 0), planet, Propagator.KEPLER, 1e-9, false, 0);
        int satellite = core.BodyAddInOrbitWithRVRelative(new Vector3d(0, 0.2, 0), new Vector3d(-double.Sqrt(5e-3), 0, 0), planet, Propagator.KEPLER, 0, false, 0);
        // A Kepler body with mass gets a type that counts its depth below the centre; one without
        // mass has a single type whatever its depth.
        Assert.Equal((BodyType.KEPLER_MASSIVE1, BodyType.KEPLER_MASSIVE2, BodyType.KEPLER_MASSLESS),
            (core.bodies.bodyType[planet], core.bodies.bodyType[moon], core.bodies.bodyType[satellite]));
        Assert.Equal(planet, core.CenterId(moon));
        for (int frame = 1; frame <= 50; frame++)
            core.EvolveNow(frame * 0.5);
        Assert.Equal(10.0, Relative(core, planet, sun).r.Length(), 9);
        Assert.Equal(0.1, Relative(core, moon, planet).r.Length(), 9);
        Assert.Equal(0.2, Relative(core, satellite, planet).r.Length(), 9);
        // Distances alone would also hold if nothing moved. By time 25 the planet has turned about
        // 0.79 radians, which puts y near 7.
        Assert.True(Relative(core, planet, sun).r.y > 1, "the planet moved");
    }

    [Fact]
    public void KeplerDepthBeyondThreeIsRefused()
    {
        using OrxCore core = NewCore();
        int c = core.BodyAdd(default, default, 1, false);
        // Each pass hangs the new body on the one before, so c ends as the third level under the
        // sun.
        for (int depth = 1; depth <= 3; depth++)
            c = core.BodyAddInOrbitWithRVRelative(new Vector3d(1, 0, 0), new Vector3d(0, 0.1, 0), c, Propagator.KEPLER, 1e-3, false, 0);
        Assert.Equal(BodyType.KEPLER_MASSIVE3, core.bodies.bodyType[c]);
        using LogCapture cap = Log.Capture();
        Assert.Equal(-1, core.BodyAddInOrbitWithRVRelative(new Vector3d(1, 0, 0), default, c, Propagator.KEPLER, 1e-3, false, 0));
        Assert.Equal(["Max Kepler massive depth exceeded"], cap.Errors);
        // The sun and three levels; the refused body took no place.
        Assert.Equal(4, core.NumBodies());
        int g = core.BodyAdd(new Vector3d(5, 0, 0), default, 0, false);
        // Around a free massless body the type is FIXED while PropagatorTypeForId still says
        // KEPLER, so code must not infer the propagator from the body type.
        int k = core.BodyAddInOrbitWithRVRelative(new Vector3d(1, 0, 0), default, g, Propagator.KEPLER, 1e-3, false, 0);
        Assert.Equal((BodyType.FIXED, Propagator.KEPLER), (core.bodies.bodyType[k], core.PropagatorTypeForId(k)));
    }

    /// <summary>
    /// Writes removals into the caller's list. A test hands the same list to its event handler, so
    /// the entries show the order of the two kinds of call.
    /// </summary>
    private sealed class Listener(List<string> log) : OrxListenerIF
    {
        public void BodyRemoved(int id, OrxCore orx, PhysEvent pEvent) => log.Add("removed " + id.ToString(CultureInfo.InvariantCulture));

        public void PhysicsEvent(int id, OrxCore orx, PhysEvent pEvent)
        {
        }
    }

    [Fact]
    public void TimeBeforeARecordRemovesTheBodyBeforeListenersHearOfIt()
    {
        using OrxCore core = NewCore();
        int sun = core.BodyAdd(default, default, 1, true);
        core.TimeWorldSet(5);
        // Added while the clock reads 5, so the orbit record starts there, and setting the clock
        // to 2 puts the present before that start.
        int p = core.BodyAddInOrbitWithRVRelative(new Vector3d(1, 0, 0), new Vector3d(0, 1, 0), sun, Propagator.KEPLER, 0, false, 0);
        var log = new List<string>();
        core.ListenerAdd(new Listener(log));
        // The body type is read at the moment of the call, so the log shows what a handler sees,
        // which is a slot already marked UNUSED.
        core.PhysicsEventListenerAdd((orx, e) => log.Add(e.type + " " + orx.bodies.bodyType[e.cid]));
        Assert.True(core.TimeWorldSet(2));
        // The target equals the present time, yet the body that cannot be placed at that time is
        // still found and removed.
        core.EvolveNow(2);
        Assert.Equal(["removed " + p, "KEPLER_ERROR UNUSED"], log);
        Assert.Equal(1, core.NumBodies());
    }

    [Fact]
    public void MasslessBodyTheSolverCannotMoveLeavesWithAKeplerError()
    {
        using OrxCore core = NewCore();
        int sun = core.BodyAdd(default, default, 1, true);
        int p = core.BodyAddInOrbitWithRVRelative(new Vector3d(1, 0, 0), new Vector3d(0, 1, 0), sun, Propagator.KEPLER, 0, false, 0);
        int q = core.BodyAddInOrbitWithRVRelative(new Vector3d(2, 0, 0), new Vector3d(0, 0.7, 0), sun, Propagator.KEPLER, 0, false, 0);
        // A record whose centre has no usable mass: Newton's method never settles.
        ref KeplerPropagator.RVT rvt = ref core.orxPhysicsJob.keplerPropInfo[core.bodies.propIndex[p]].rvt;
        // rvt is a ref into the job's array, so the change reaches the record itself. Init follows
        // because the record holds values worked out from mu.
        rvt.mu = double.NaN;
        rvt.Init();
        // Asks the solver directly first, so that the later removal can be put down to this
        // status.
        Assert.Equal(KeplerPropagator.NOT_CONVERGED, KeplerPropagator.RVforTime(rvt, 0.5).status);
        var log = new List<string>();
        core.ListenerAdd(new Listener(log));
        core.PhysicsEventListenerAdd((orx, e) => log.Add(e.type + " " + e.cid.ToString(CultureInfo.InvariantCulture)));
        core.EvolveNow(0.5);
        Assert.Equal(["removed " + p, "KEPLER_ERROR " + p], log);
        Assert.Equal(BodyType.UNUSED, core.bodies.bodyType[p]);
        // The second body shares the centre but has its own record, and must come through the same
        // run unharmed.
        OrxBodyState other = Relative(core, q, sun);
        Assert.False(other.r.HasNaN() || other.v.HasNaN());
    }

    [Fact]
    public void FailingMassiveKeplerBodyLeavesInsteadOfFeedingNaNToOthers()
    {
        using OrxCore core = NewCore();
        int sun = core.BodyAdd(default, default, 1, false);
        int planet = core.BodyAddInOrbitWithRVRelative(new Vector3d(3, 0, 0), new Vector3d(0, 0.5, 0), sun, Propagator.KEPLER, 1e-3, false, 0);
        // The probe is integrated and feels the planet's gravity, so a NaN position kept for the
        // planet would spread to it.
        int probe = core.BodyAdd(new Vector3d(0, 2, 0), new Vector3d(-0.7, 0, 0), 0, false);
        // A record that starts in the future: the solver refuses to go back to the present.
        core.orxPhysicsJob.keplerPropInfo[core.bodies.propIndex[planet]].rvt.t0 = 100;
        var removed = new List<string>();
        core.ListenerAdd(new Listener(removed));
        core.EvolveNow(0.5);
        // The planet leaves although the sun and the probe stay; a failing body does not end the
        // run for the others.
        Assert.Equal(["removed " + planet], removed);
        var s = new OrxBodyState();
        Assert.True(core.StateById(probe, ref s, true));
        Assert.False(s.r.HasNaN());
        Assert.False(s.v.HasNaN());
    }

    [Fact]
    public void RailsRunMovesToTheManeuverAppliesItThereAndEndsAtTheTarget()
    {
        using OrxCore core = NewCore();
        int sun = core.BodyAdd(default, default, 1, true);
        int p = core.BodyAddInOrbitWithRVRelative(new Vector3d(1, 0, 0), new Vector3d(0, 1, 0), sun, Propagator.KEPLER, 0, false, 0);
        // With a start time of 0 given, the maneuver falls at 3.7, in the middle of a run that
        // would otherwise go to 10 in one move.
        core.ManeuverAdd(p, new OrxManeuver(3.7, new Vector3d(0, 0, 0.1), ManeuverType.APPLY_DV), 0);
        core.EvolveNow(10.0);
        Assert.Equal(10.0, core.TimeOrx());
        KeplerPropagator.RVT rvt = core.orxPhysicsJob.keplerPropInfo[core.bodies.propIndex[p]].rvt;
        // Applying the maneuver restarts the record at the burn: its start time becomes 3.7 and
        // its start state is the one there plus the impulse.
        Assert.Equal(3.7, rvt.t0);
        // At the burn the circular orbit's state was (cos 3.7, sin 3.7, 0) with the velocity along it.
        Assert.Equal(double.Cos(3.7), rvt.r0.x, 10);
        Assert.Equal(0.1, rvt.v0.z, 10);
        // The burn tilted the orbit plane.
        OrxBodyState now = Relative(core, p, sun);
        Vector3d h = Vector3d.Cross(now.r, now.v);
        // Before the burn r × v was (0, 0, 1). The impulse along z adds a sideways part of length
        // 0.1, so the two components sum to at least 0.1.
        Assert.True(double.Abs(h.x) + double.Abs(h.y) > 0.05);
    }

    [Fact]
    public void KeplerManeuverInAnIntegratedRunDoesNotHoldTheBodyStill()
    {
        using OrxCore core = NewCore();
        int sun = core.BodyAdd(default, default, 1, false);
        int p = core.BodyAddInOrbitWithRVRelative(new Vector3d(1, 0, 0), new Vector3d(0, 1, 0), sun, Propagator.KEPLER, 0, false, 0);
        core.EvolveNow(0.5);
        // With NaN as the start time the maneuver's time counts from the present, so 0 means now.
        core.ManeuverAdd(p, new OrxManeuver(0, new Vector3d(0, 0.1, 0), ManeuverType.APPLY_DV), double.NaN);
        Vector3d before = Relative(core, p, sun).r;
        double t0 = core.TimeOrx();
        // A target half a step ahead still costs one whole step, because the free sun makes this
        // an integrated run.
        core.EvolveNow(t0 + 0.5 * core.Dt());
        Vector3d after = Relative(core, p, sun).r;
        // One step along the faster orbit, not standing still.
        Assert.True((after - before).Length() > 0.99 * core.Dt());
    }

    [Fact]
    public void RailsManeuverOnAPatchedBodyRestartsItsCurrentSegment()
    {
        using OrxCore core = NewCore();
        int sun = core.BodyAdd(default, default, 1, true);
        int p = core.BodyAddInOrbitWithRVRelative(new Vector3d(1, 0, 0), new Vector3d(0, 1, 0), sun, Propagator.KEPLER, 0, true, 0);
        int firstRecord = core.bodies.propIndex[p];
        // With a relative position set, the maneuver opens a new segment at time 1 instead of
        // changing the orbit the body is on.
        var patch = new OrxManeuver(1.0, new Vector3d(0, 1.1, 0), ManeuverType.SET_VELOCITY)
        {
            hasRelativeRV = true,
            r_relative = new Vector3d(1.1, 0, 0),
            centerId = sun,
        };
        core.ManeuverAdd(p, patch, 0);
        core.EvolveNow(2.0);
        int current = core.bodies.patchIndex[p];
        int segmentRecord = core.orxPhysicsJob.patches[current].propIndex;
        // The segment has a Kepler record of its own, so body.propIndex from the start no longer
        // names the orbit being followed.
        Assert.NotEqual(firstRecord, segmentRecord);
        KeplerPropagator.RVT before = core.orxPhysicsJob.keplerPropInfo[firstRecord].rvt;
        core.ManeuverAdd(p, new OrxManeuver(1.0, new Vector3d(0, 0, 0.2), ManeuverType.APPLY_DV), double.NaN);
        core.EvolveNow(4.0);
        // Counted from the present, 2.0 + 1.0 = 3.0. Only the current segment's record restarts
        // there.
        Assert.Equal(3.0, core.orxPhysicsJob.keplerPropInfo[segmentRecord].rvt.t0);
        Assert.Equal(0.2, core.orxPhysicsJob.keplerPropInfo[segmentRecord].rvt.v0.z, 12);
        // The old segment's record is not touched.
        Assert.Equal(before.t0, core.orxPhysicsJob.keplerPropInfo[firstRecord].rvt.t0);
        // One time unit after a push along +z is far less than half an orbit, so the body is still
        // above the old plane.
        Assert.True(Relative(core, p, sun).r.z > 0);
    }

    [Fact]
    public void ElementsWithAnEpochAreMovedToTheStartDate()
    {
        const double start = 2460000.5;
        using var core = new OrxCore(Integrators.Type.LEAPFROG, VyrUnits.Units.SI_km, 7000, VyrUnits.earthMassKg, 500, start) { DEBUG = false };
        int earth = core.BodyAdd(default, default, VyrUnits.earthMassKg, true);
        // The same ellipse, starting at its closest point, with just the epoch changed.
        Orbital.COE At(double epoch)
        {
            var c = new Orbital.COE();
            c.EllipseInitDegrees(1, 8000, 0.1, 30, 0, 0, 0);
            c.startEpochJD = epoch;
            return c;
        }
        int same = core.BodyAddInOrbitWithCOE(At(start), earth, Propagator.KEPLER, 0, false, 0);
        int none = core.BodyAddInOrbitWithCOE(At(0), earth, Propagator.KEPLER, 0, false, 0);
        // An epoch of 0 counts as none given, so it matches elements dated exactly at the start
        // and neither is moved.
        Assert.Equal(Relative(core, none, earth).r, Relative(core, same, earth).r);
        int dayBefore = core.BodyAddInOrbitWithCOE(At(start - 1), earth, Propagator.KEPLER, 0, false, 0);
        // A day is about 12.1 orbits at this size, so moving the elements forward cannot bring the
        // body back to the same place.
        Assert.NotEqual(Relative(core, none, earth).r, Relative(core, dayBefore, earth).r);
        using LogCapture cap = Log.Capture();
        Assert.Equal(-1, core.BodyAddInOrbitWithCOE(At(start + 1), earth, Propagator.KEPLER, 0, false, 0));
        Assert.Contains(cap.Errors, l => l.StartsWith("COE startTime is later than Orx start time for COE ", StringComparison.Ordinal));
        // Earth and the three accepted bodies; the elements dated after the start added nothing.
        Assert.Equal(4, core.NumBodies());
    }

    [Fact]
    public void ElementsOfABodyComeBackInWorldUnits()
    {
        using var core = new OrxCore(Integrators.Type.LEAPFROG, VyrUnits.Units.DL, 5, 2, 500, 0) { DEBUG = false };
        int c = core.BodyAdd(default, default, 2, true);
        // Internal mass 1, internal distance 1, speed 1: a circle of radius one internal length (5 world).
        int p = core.BodyAdd(new Vector3d(5, 0, 0), new Vector3d(0, 1 / core.orxScaler.worldToOrxVelocity, 0), 0, false);
        // The final argument asks for world units: the internal radius 1 comes back as 5 and the
        // internal mass 1 as 2, while the eccentricity has no unit and stays 0.
        Orbital.COE coe = core.COE(p, c, true);
        Assert.Equal(5.0, coe.a, 10);
        Assert.Equal(0.0, coe.e, 10);
        Assert.Equal(2.0, coe.mu, 12);
    }
}
