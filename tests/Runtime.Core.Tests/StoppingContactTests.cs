using Runtime.Core.Bodies;
using Runtime.Core.ExternalAcceleration;
using Runtime.Core.Facade;
using Runtime.Core.Integration;
using Runtime.Core.Tests.Support;
using Runtime.Core.Units;
using static Runtime.Core.Step.OrxPhysicsCore;
using BodyType = Runtime.Core.Facade.OrxCore.BodyType;

namespace Runtime.Core.Tests;

/// <summary>A body that comes down on another with a stopping collider stays on its surface, fixed.</summary>
public class StoppingContactTests
{
    private const double Dt = 0.01;

    [Fact]
    public void TheStepStopsTheSecondaryAtOnceAndReportsTheVelocitiesItMetWith()
    {
        using var t = new TestJob(dt: Dt);
        int planet = t.Massive(new Vector3d(0, 0, 0), new Vector3d(0, 0.5, 0), 1e-3);
        int ship = t.Massless(new Vector3d(1.005, 0, 0), new Vector3d(-1, 0, 0));
        int other = t.Massless(new Vector3d(3, 0, 0), new Vector3d(0, 1, 0));
        int cp = t.Collider(planet, 1, CollisionType.STOP);
        int cs = t.Collider(ship, 0, CollisionType.TRIGGER);
        t.Collider(other, 0, CollisionType.TRIGGER);
        t.J.RunToTime(5 * Dt);
        PhysEvent e = Assert.Single(t.Events);
        Assert.Equal((EventType.COLLISION, cp, cs, CollisionType.STOP), (e.type, e.cid, e.cid_secondary, e.collisionType));
        Assert.True(t.J.collisionInfo[cs].triggered);
        // Out of the run from the step it touched in: it stays where that step left it.
        Assert.Equal(e.r_secondary, t.R(ship));
        // Below the surface by at most the step it fell through.
        Assert.InRange((e.r_secondary - e.r).Length(), 1 - 1.1 * Dt, 1);
        Assert.Equal(t.V(ship), e.v_secondary);
        Assert.True(e.v_secondary.x < -1, "falling faster than it started: " + e.v_secondary);
        Assert.Equal(t.V(planet), e.v);
    }

    /// <summary>
    /// A force on a body the step took out (absorbed or stopped) acts no more in that run: a booster
    /// there would burn on and stage after touchdown, as long as the frame's run went on.
    /// </summary>
    [Theory]
    [InlineData(CollisionType.STOP, Integrators.Type.LEAPFROG)]
    [InlineData(CollisionType.ABSORB, Integrators.Type.LEAPFROG)]
    [InlineData(CollisionType.STOP, Integrators.Type.RK4)]
    public void AForceOnABodyTheStepTookOutActsNoMoreInTheRun(CollisionType type, Integrators.Type integrator)
    {
        using var t = new TestJob(integrator, Dt);
        int planet = t.Massive(new Vector3d(0, 0, 0), default, 1e-3);
        int ship = t.Massless(new Vector3d(1.025, 0, 0), new Vector3d(-1, 0, 0));
        t.Collider(planet, 1, type);
        t.Collider(ship, 0, CollisionType.TRIGGER);
        // A force without behaviour reports itself at every evaluation.
        t.Force(ship, ExternalAccel.ExtAccelType.SELF, ExternalAccel.AccelType.CUSTOM, [default]);
        t.J.RunToTime(10 * Dt);
        PhysEvent[] events = t.Events;
        PhysEvent hit = Assert.Single(events, e => e.type == EventType.COLLISION);
        Assert.InRange(hit.t, 2 * Dt, 3 * Dt);
        Assert.Contains(events, e => e.type == EventType.BOOSTER);
        Assert.All(events, e => Assert.True(e.t <= hit.t, e.type + " at " + e.t + " after the contact at " + hit.t));
    }

    private static OrxCore NewCore() => Cores.NewCore(startTimeJD: 2451545.0);

    private static OrxBodyState State(OrxCore core, int id)
    {
        var s = new OrxBodyState();
        Assert.True(core.StateById(id, ref s, false));
        return s;
    }

    /// <summary>
    /// A massless body dropped from rest at <paramref name="r0"/> onto a fixed planet of G·M 1 and radius
    /// 1 hits it at √(2 (1 − 1/r0)), the speed energy conservation gives; the step that finds the contact
    /// ends at most one step later, when gravity (1 at the surface) has added at most dt.
    /// </summary>
    [Theory]
    [InlineData(3.0, 0.0)]
    [InlineData(2.0, 0.4)]
    [InlineData(5.0, -0.2)]
    public void ADroppedBodyIsSetDownFixedOnTheSurfaceWithTheFreeFallImpactSpeed(double r0, double tilt)
    {
        using OrxCore core = NewCore();
        int planet = core.BodyAdd(default, default, 1, true);
        Vector3d dir = Vector3d.Normalize(new Vector3d(1, tilt, 0.3 * tilt));
        int ship = core.BodyAdd(r0 * dir, default, 0, false);
        Assert.True(core.ColliderAddToBody(planet, 1, 0, CollisionType.STOP, 1));
        Assert.True(core.ColliderAddToBody(ship, 0, 0, CollisionType.TRIGGER, 1));
        // A force on it (one without behaviour, which reports itself every step) goes with the set-down.
        int engine = core.ExternalAccelerationAdd(ship, ExternalAccel.ExtAccelType.SELF, ExternalAccel.AccelType.CUSTOM, [default]);
        var removed = new List<int>();
        core.ListenerAdd(new Listener(removed));
        var seen = new List<PhysEvent>();
        core.PhysicsEventListenerAdd((_, e) => seen.Add(e));
        using LogCapture cap = Log.Capture();

        core.EvolveNow(20);
        core.EvolveNow(30);

        PhysEvent hit = Assert.Single(seen, e => e.type == EventType.COLLISION);
        Assert.All(seen, e => Assert.True(e.t <= hit.t, "an event after the set-down: " + e.type));
        Assert.Equal(CollisionType.STOP, hit.collisionType);
        Assert.Equal(ship, core.BodyIdOfCollider(hit.cid_secondary));
        Assert.Equal(planet, core.BodyIdOfCollider(hit.cid));
        double expected = double.Sqrt(2 * (1 - 1 / r0));
        double impact = (hit.v_secondary - hit.v).Length();
        Assert.InRange(impact, expected - 1e-4, expected + 1.05 * core.Dt());
        // Radially in: the velocity points at the centre.
        Assert.Equal(-1, Vector3d.Dot(Vector3d.Normalize(hit.v_secondary), dir), 1e-9);

        Assert.Empty(removed);
        Assert.Equal(2, core.NumBodies());
        Assert.Equal(BodyType.FIXED, core.bodies.bodyType[ship]);
        OrxBodyState s = State(core, ship);
        Assert.Equal(1, s.r.Length(), 1e-12);
        Assert.Equal(1, Vector3d.Dot(Vector3d.Normalize(s.r), dir), 1e-12);
        Assert.Equal(default, s.v);
        Assert.DoesNotContain(engine, core.orxPhysicsJob.extAccelIndices.ToArray());
        Assert.Empty(cap.Errors);
    }

    /// <summary>
    /// A body fast enough to cross the whole planet within one call of the step (a frame's run: here
    /// about 40 steps, 5 radii of flight at speed 10) stops where it first touched the surface, on the
    /// near side: the contact is tested after every step, not once a frame. The set-down point lies
    /// within one step's flight of the entry point √(1 − 0.3²), 0.3 (gravity bends the path by less).
    /// </summary>
    [Fact]
    public void ABodyThatWouldCrossThePlanetInOneRunStopsWhereItFirstTouched()
    {
        using OrxCore core = NewCore();
        int planet = core.BodyAdd(default, default, 1, true);
        int meteor = core.BodyAdd(new Vector3d(1.5, 0.3, 0), new Vector3d(-10, 0, 0), 0, false);
        Assert.True(core.ColliderAddToBody(planet, 1, 0, CollisionType.STOP, 1));
        Assert.True(core.ColliderAddToBody(meteor, 0, 0, CollisionType.TRIGGER, 1));
        core.EvolveNow(0.5);
        Assert.Equal(BodyType.FIXED, core.bodies.bodyType[meteor]);
        OrxBodyState s = State(core, meteor);
        Assert.Equal(1, s.r.Length(), 1e-12);
        var entry = new Vector3d(double.Sqrt(1 - 0.3 * 0.3), 0.3, 0);
        Assert.True((s.r - entry).Length() < 10 * core.Dt(), "stopped at " + s.r);
    }

    /// <summary>
    /// On a planet that moves, the body is set down at the two radii from the planet's centre as it
    /// stands at the end of the run, on the side it came down, and rides along from then on; when the
    /// planet goes, it stays where it was, fixed.
    /// </summary>
    [Fact]
    public void ABodySetDownOnAMovingPlanetRidesOnIt()
    {
        using OrxCore core = NewCore();
        // A massive planet drifting along +y, a ship falling onto it from +x.
        int planet = core.BodyAdd(default, new Vector3d(0, 0.2, 0), 1, false);
        int ship = core.BodyAdd(new Vector3d(1.02, 0, 0), new Vector3d(-0.5, 0.2, 0), 0, false);
        core.ColliderAddToBody(planet, 1, 0, CollisionType.STOP, 1);
        core.ColliderAddToBody(ship, 0.05, 0, CollisionType.TRIGGER, 1);
        core.TrajectorySetup(2, 20, [planet, ship]);
        PhysEvent hit = default;
        core.PhysicsEventListenerAdd((_, e) => hit = e);
        core.EvolveNow(1);
        Assert.Equal(CollisionType.STOP, hit.collisionType);
        OrxBodyState p = State(core, planet), s = State(core, ship);
        Vector3d offset = s.r - p.r;
        Assert.Equal(1.05, offset.Length(), 1e-12);
        Assert.Equal(1, Vector3d.Normalize(offset).x, 1e-3);
        Assert.Equal(p.v, s.v);

        core.EvolveNow(6);
        p = State(core, planet);
        s = State(core, ship);
        Assert.True(p.r.y > 1, "the planet moved on: " + p.r);
        Assert.Equal(offset, s.r - p.r);
        Assert.Equal(p.v, s.v);
        // Predicted along with it.
        OrxBodyState[] ring = core.OrqTrajectory()!.RecordedOutputOrxUnits().ToArray();
        for (int k = 0; k < 20; k++)
            Assert.True(Vector3d.Distance(ring[k * 2].r + offset, ring[k * 2 + 1].r) < 1e-12, "predicted apart at " + k);

        core.BodyRemove(planet);
        core.EvolveNow(8);
        Assert.Equal(s.r, State(core, ship).r);
        Assert.Empty(core.orxPhysicsJob.setDownBodies.ToArray());
    }

    [Fact]
    public void ABodyOnRailsIsSetDownAndItsPathPredictedStill()
    {
        using OrxCore core = NewCore();
        int planet = core.BodyAdd(default, default, 1, true);
        // An ellipse whose periapsis lies inside the planet.
        int rail = core.BodyAddInOrbitWithRVRelative(new Vector3d(3, 0, 0), new Vector3d(0, 0.2, 0), planet, Propagator.KEPLER, 0, false, 0);
        int marker = core.BodyAdd(new Vector3d(5, 0, 0), new Vector3d(0, 1 / double.Sqrt(5), 0), 0, false);
        core.ColliderAddToBody(planet, 1, 0, CollisionType.STOP, 1);
        core.ColliderAddToBody(rail, 0, 0, CollisionType.TRIGGER, 1);
        core.TrajectorySetup(5, 50, [rail, marker]);
        core.EvolveNow(10);
        Assert.Equal(BodyType.FIXED, core.bodies.bodyType[rail]);
        Assert.Equal(-1, core.bodies.propIndex[rail]);
        OrxBodyState s = State(core, rail);
        Assert.Equal(1, s.r.Length(), 1e-12);

        core.EvolveNow(12);
        Assert.Equal(s.r, State(core, rail).r);
        OrxCore copy = core.OrqTrajectory()!;
        Assert.Equal(BodyType.FIXED, copy.bodies.bodyType[rail]);
        OrxBodyState[] ring = copy.RecordedOutputOrxUnits().ToArray();
        for (int k = 0; k < 50; k++)
            Assert.Equal(s.r, ring[k * 2].r);
    }

    /// <summary>
    /// The step's fixed list holds the fixed bodies that attract: a massive one as soon as it is added,
    /// a massless one (set down, or on its pad) never, so a swarm set down adds no work to every step.
    /// </summary>
    [Fact]
    public void OnlyFixedBodiesWithMassAttractInTheStep()
    {
        using OrxCore core = NewCore();
        int planet = core.BodyAdd(default, default, 1, true);
        int pad = core.BodyAdd(new Vector3d(5, 0, 0), default, 0, true);
        int ship = core.BodyAdd(new Vector3d(1.01, 0, 0), new Vector3d(-0.5, 0, 0), 0, false);
        core.ColliderAddToBody(planet, 1, 0, CollisionType.STOP, 1);
        core.ColliderAddToBody(ship, 0, 0, CollisionType.TRIGGER, 1);
        Assert.Equal([planet], FixedInStep(core));
        core.EvolveNow(0.5);
        Assert.Equal(BodyType.FIXED, core.bodies.bodyType[ship]);
        Assert.Equal([planet], FixedInStep(core));
        // A second massive fixed body, in the slot a removal freed: listed with its own mass.
        core.BodyRemove(pad);
        int moon = core.BodyAdd(new Vector3d(-4, 0, 0), default, 0.01, true);
        Assert.Equal(pad, moon);
        Assert.Equal([planet, moon], FixedInStep(core));
    }

    private static int[] FixedInStep(OrxCore core) => core.orxPhysicsJob.fixedBodies.AsReadOnlySpan()[..core.orxPhysicsJob.lenFixedBodies].ToArray();

    [Fact]
    public void ACollisionTypeOutsideTheTableIsRefused()
    {
        using OrxCore core = NewCore();
        int a = core.BodyAdd(default, default, 1, true);
        using LogCapture cap = Log.Capture();
        Assert.False(core.ColliderAddToBody(a, 1, 0, (CollisionType)7, 1));
        Assert.Equal(["Cannot add a collider to body 0: collision type 7 is not one of BOUNCE, ABSORB, TRIGGER, STOP"], cap.Errors);
        Assert.Empty(core.orxPhysicsJob.colliders.ToArray());
        Assert.Equal(-1, core.BodyIdOfCollider(0));
    }

    private sealed class Listener(List<int> removed) : OrxListenerIF
    {
        public void BodyRemoved(int id, OrxCore orx, PhysEvent pEvent) => removed.Add(id);

        public void PhysicsEvent(int id, OrxCore orx, PhysEvent pEvent) => throw new InvalidOperationException("never called");
    }
}
