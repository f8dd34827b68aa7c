/*
 * Exercises OrxCore through its public calls and checks both the resulting state and the exact log
 * lines. Each test builds its own core, adds bodies, then advances time in one of two ways:
 * EvolveNow runs to the given time before returning, while Schedule starts a run that Complete
 * must finish before changes are accepted again. Refusals mostly show up as -1, false, null or NaN
 * plus a captured log line, so many tests open a LogCapture just before the refused call. Several
 * tests also look into orxPhysicsJob to check that patches, forces, colliders, maneuvers and
 * events are stored and cleared as expected.
 */
using Platform.Threading;
using Runtime.Core.Bodies;
using Runtime.Core.ExternalAcceleration;
using Runtime.Core.Facade;
using Runtime.Core.Integration;
using Runtime.Core.Maneuvers;
using Runtime.Core.Units;
using static Runtime.Core.Step.OrxPhysicsCore;
using BodyType = Runtime.Core.Facade.OrxCore.BodyType;

namespace Runtime.Core.Tests;

public class CoreFacadeTests
{
    /// <summary>
    /// Both scales are 1 in DL units, so world and internal numbers coincide; that is why tests on
    /// this core can pass a world time to EvolveNow or TimeWorldSet and compare it directly with
    /// TimeOrx. Tests about scaling build their own core instead.
    /// </summary>
    private static OrxCore NewCore(Integrators.Type integrator = Integrators.Type.LEAPFROG, double stepsPerOrbit = 500) =>
        new(integrator, VyrUnits.Units.DL, 1, 1, stepsPerOrbit, 2451545.0);

    /// <summary>
    /// Reads the state in internal units and asserts that the read succeeded, so a refused read
    /// fails here instead of letting a default record slip into a later comparison.
    /// </summary>
    private static OrxBodyState State(OrxCore core, int id)
    {
        var s = new OrxBodyState();
        Assert.True(core.StateById(id, ref s, orxUnits: true));
        return s;
    }

    /// <summary>
    /// The step is 2 pi divided by the steps per orbit, with 2 pi first rounded to single
    /// precision. For 500 steps that gives 0.012566370964..., while the double precision constant
    /// gives 0.012566370614...; the gap of about 3.5e-10 is far above the tolerance, so a change of
    /// constant is caught.
    /// </summary>
    [Theory]
    [InlineData(500, 0.012566370964050293)]
    [InlineData(100, 0.06283185482025146)]
    public void StepFromStepsPerOrbitUsesSinglePrecisionTwoPi(double steps, double dt)
    {
        using OrxCore core = NewCore(stepsPerOrbit: steps);
        // The printed figure is rounded to 16 digits.
        Assert.Equal(dt, core.Dt(), 2e-17);
        // Compared without a tolerance: 6.2831854820251465 is the single precision value widened
        // to double, and the division must give the very same bits.
        Assert.Equal(6.2831854820251465 / steps, core.dt);
    }

    /// <summary>
    /// A fresh core has no bodies, room for 32 and a clock at zero, so its Julian date equals the
    /// start date passed in. The first body added gets id 0.
    /// </summary>
    [Fact]
    public void NewCoreStartsAtTimeZeroWithItsStartDate()
    {
        using LogCapture cap = Log.Capture();
        using var core = new OrxCore(Integrators.Type.RK4, VyrUnits.Units.SI_km, 7000, 5.9722e24, 500, 2460000.5);
        Assert.Equal(0.0, core.TimeOrx());
        Assert.Equal(2460000.5, core.GetParm(OrxCore.START_TIME_JD));
        Assert.Equal(0, core.NumBodies());
        Assert.Equal(32, core.bodies.Capacity);
        Assert.Equal(0, core.BodyAdd(default, default, 1, false));
        // The logged dt is the internal step, 2 pi / 500, and does not change with the orbit scale
        // of 7000 or the mass scale.
        Assert.Equal("Orx INIT: dt=0.012566 worldU=SI_km orbitScale=7000 massScale=5.9722E+24", cap.Infos[0]);
        Assert.Equal(2460000.5, core.TimeJulianDays());
    }

    /// <summary>
    /// The first 31 bodies get ids 0 to 30 in rising order. The 32nd makes the capacity double from
    /// 32 to 64 and gets 63, the top of the new block, although id 31 has not been handed out; the
    /// 33rd gets 62. Callers must therefore use the returned id and never assume that ids follow
    /// the order of addition.
    /// </summary>
    [Fact]
    public void IdsCountDownFromTheTopOfAGrownBlock()
    {
        using OrxCore core = NewCore();
        var ids = new List<int>();
        for (int i = 0; i < 33; i++)
            ids.Add(core.BodyAdd(new Vector3d(i + 1, 0, 0), default, 0, false));
        Assert.Equal(Enumerable.Range(0, 31), ids.Take(31));
        Assert.Equal(63, ids[31]);
        Assert.Equal(62, ids[32]);
        Assert.Equal(64, core.bodies.Capacity);
        Assert.Equal(33, core.NumBodies());
        // The 33rd body was placed at x = 33, so finding it under id 62 shows that the id and the
        // stored state still belong together after the growth.
        Assert.Equal(new Vector3d(33, 0, 0), State(core, 62).r);
    }

    /// <summary>
    /// Freeing an id puts it next in line: after ids 0 to 7 are taken and 5 is removed, the next
    /// addition gets 5 and not 8. An id kept by a caller after a removal can thus come to mean
    /// another body.
    /// </summary>
    [Fact]
    public void RemovedIdIsHandedOutAgainAtOnce()
    {
        using OrxCore core = NewCore();
        for (int i = 0; i < 8; i++)
            core.BodyAdd(new Vector3d(i, 1, 0), default, 1e-3, false);
        Assert.True(core.BodyRemove(5));
        var s = new OrxBodyState();
        using (LogCapture cap = Log.Capture())
        {
            // Reading a freed id is an ordinary false result without a warning, so callers can use
            // it to ask whether a body still exists.
            Assert.False(core.StateById(5, ref s, true));
            Assert.Empty(cap.Warnings);
        }
        Assert.Equal(5, core.BodyAdd(new Vector3d(9, 9, 9), default, 0, false));
        // Mass 0 on a body that is not fixed makes the reused slot MASSLESS_G; nothing of the
        // earlier body's mass of 1e-3 may remain in its type.
        Assert.Equal(BodyType.MASSLESS_G, core.bodies.bodyType[5]);
        Assert.Equal(8, core.NumBodies());
    }

    /// <summary>
    /// Slot 3 lies within the initial capacity but holds no body. Removing it throws, unlike the
    /// refusals elsewhere that return a value and log, because the removal finds no handling for
    /// the type UNUSED.
    /// </summary>
    [Fact]
    public void BodyRemoveOfAFreeSlotRaises()
    {
        using OrxCore core = NewCore();
        var e = Assert.Throws<NotImplementedException>(() => core.BodyRemove(3));
        Assert.Equal("Bad type: UNUSED for body=3", e.Message);
    }

    /// <summary>
    /// The three centres cover different ways to be invalid: -1 is negative, 4 is inside the
    /// capacity of 32 but unused, and 1000 is beyond the capacity.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(4)]
    [InlineData(1000)]
    public void RelativeAdditionWithoutAValidCentreIsRefusedAndTakesNothing(int centre)
    {
        using OrxCore core = NewCore();
        core.BodyAdd(default, default, 1, false);
        using LogCapture cap = Log.Capture();
        Assert.Equal(-1, core.BodyAddInOrbitWithRVRelative(new Vector3d(1, 0, 0), default, centre, Propagator.GRAVITY, 0, false, 0));
        Assert.Single(cap.Errors);
        Assert.Equal(1, core.NumBodies());
        // The next addition gets id 1, which proves that the refused call did not use up an id on
        // its way out.
        Assert.Equal(1, core.BodyAdd(default, default, 0, false));
    }

    /// <summary>
    /// The centre's state is added when the body is created: position (0,1,0) + (1,0,0) = (1,1,0)
    /// and velocity (1,0,0) + (0,0.5,0) = (1,0.5,0). RelativeState subtracts the centre again and
    /// so returns the position that was passed in.
    /// </summary>
    [Fact]
    public void RelativeStateIsStoredAbsolute()
    {
        using OrxCore core = NewCore();
        int centre = core.BodyAdd(new Vector3d(1, 0, 0), new Vector3d(0, 0.5, 0), 1, false);
        int id = core.BodyAddInOrbitWithRVRelative(new Vector3d(0, 1, 0), new Vector3d(1, 0, 0), centre, Propagator.GRAVITY, 0, false, 0);
        Assert.Equal(new Vector3d(1, 1, 0), State(core, id).r);
        Assert.Equal(new Vector3d(1, 0.5, 0), State(core, id).v);
        var rel = new OrxBodyState();
        Assert.True(core.RelativeState(id, centre, ref rel, true));
        Assert.Equal(new Vector3d(0, 1, 0), rel.r);
    }

    /// <summary>
    /// The mass of 1e-3 is what triggers the refusal, which comes back as -1 with one error line
    /// and leaves the body count at 1. Note that the text for SGP4_RAILS says SGP4.
    /// </summary>
    [Theory]
    [InlineData(Propagator.PKEPLER, "PKEPLER prop only applies to massless bodies.")]
    [InlineData(Propagator.SGP4_RAILS, "SGP4 prop only applies to massless bodies.")]
    public void MassiveBodiesCannotUseSatellitePropagators(Propagator prop, string error)
    {
        using OrxCore core = NewCore();
        int centre = core.BodyAdd(default, default, 1, false);
        using LogCapture cap = Log.Capture();
        Assert.Equal(-1, core.BodyAddInOrbitWithProp(new Vector3d(1, 0, 0), default, centre, prop, 1e-3, false, 0, -1));
        Assert.Equal([error], cap.Errors);
        Assert.Equal(1, core.NumBodies());
    }

    /// <summary>
    /// The first patch starts at the time given, here 2.5, and -1 marks what is not set: no end
    /// time, no next patch and no previous one. Removing the body takes it off the patched list and
    /// sets the start time of its patch entry back to -1.
    /// </summary>
    [Fact]
    public void PatchedBodyGetsAnOpenFirstPatch()
    {
        using OrxCore core = NewCore();
        int centre = core.BodyAdd(default, default, 1, true);
        int id = core.BodyAddInOrbitWithRVRelative(new Vector3d(1, 0, 0), default, centre, Propagator.FIXED, 0, true, 2.5);
        // The index is read before the removal because the test must still find the patch entry
        // once the body is gone.
        int p = core.bodies.patchIndex[id];
        PatchInfo patch = core.orxPhysicsJob.patches[p];
        Assert.Equal((2.5, -1.0, -1, -1, Propagator.FIXED), (patch.timeStart, patch.timeEnd, patch.nextEntry, patch.prevEntry, patch.prop));
        Assert.Equal([id], core.orxPhysicsJob.patchedBodies.ToArray());
        core.BodyRemove(id);
        Assert.Empty(core.orxPhysicsJob.patchedBodies.ToArray());
        Assert.Equal(-1.0, core.orxPhysicsJob.patches[p].timeStart);
    }

    /// <summary>
    /// Between Schedule and Complete the job owns the simulation data. Changes are turned away
    /// rather than queued, and reads in world units give NaN or false, so a caller cannot pick up a
    /// half-finished state.
    /// </summary>
    [Fact]
    public void ScheduledRunRefusesChangesAndHidesWorldTimeUntilComplete()
    {
        using OrxCore core = NewCore();
        int sun = core.BodyAdd(default, default, 1, false);
        int p = core.BodyAdd(new Vector3d(1, 0, 0), new Vector3d(0, 1, 0), 0, false);
        // A short finished run first moves the clock off zero, so the later check that time has
        // advanced compares against a real earlier time.
        core.EvolveNow(0.1);
        double before = core.TimeOrx();
        core.Schedule(0.5);
        using (LogCapture cap = Log.Capture())
        {
            Assert.True(double.IsNaN(core.TimeWorld()));
            Assert.Equal(-1, core.BodyAdd(default, default, 0, false));
            Assert.False(core.BodyRemove(p));
            var s = new OrxBodyState();
            Assert.False(core.StateById(p, ref s, false));
            Assert.False(core.StateSetById(p, s, false, false, false));
            Assert.True(core.RWorldById(sun).HasNaN());
            Assert.False(core.TimeWorldSet(3));
            Assert.Equal(-1, core.ExternalAccelerationAdd(p, ExternalAccel.ExtAccelType.SELF, ExternalAccel.AccelType.CUSTOM, null));
            Assert.Contains("Adding body while Orx is running. Rejected.", cap.Warnings);
            Assert.Contains("RemoveBody while Orx is running. Rejected.", cap.Warnings);
            Assert.Contains("Cannot change time while physics is running", cap.Errors);
        }
        core.Complete();
        Assert.False(core.IsRunning());
        // A run goes in steps of dt and may pass the requested time, so the clock is checked to be
        // at least 0.5 and not equal to it.
        Assert.True(core.TimeOrx() >= 0.5 && core.TimeOrx() > before);
        Assert.Equal(core.TimeOrx(), core.TimeWorld());
    }

    /// <summary>
    /// Builds a scene of seven bodies with ids 0 to 6: a sun, a planet and five massless bodies,
    /// plus a look-ahead for bodies 1 and 2 and a maneuver on body 2 at 0.7. The sun's velocity
    /// cancels the planet's momentum: 1 * -1e-3 + 1e-3 * 1 = 0. The caller owns the returned core
    /// and must dispose it.
    /// </summary>
    private static OrxCore Scene(Integrators.Type integrator)
    {
        OrxCore core = NewCore(integrator);
        core.DEBUG = false;
        int sun = core.BodyAdd(default, new Vector3d(0, -1e-3, 0), 1, false);
        core.BodyAdd(new Vector3d(1, 0, 0), new Vector3d(0, 1, 0), 1e-3, false);
        for (int i = 0; i < 5; i++)
            core.BodyAddInOrbitWithRVRelative(new Vector3d(1.5 + 0.1 * i, 0, 0.01 * i), new Vector3d(0, 0.8, 0), sun, Propagator.GRAVITY, 0, false, 0);
        core.TrajectorySetup(2, 20, [1, 2]);
        core.ManeuverAdd(2, new OrxManeuver(0.7, new Vector3d(0.01, 0, 0), ManeuverType.APPLY_DV), double.NaN);
        return core;
    }

    /// <summary>
    /// Two equal scenes run the same 60 frames up to time 2, one with EvolveNow and the other with
    /// Schedule and Complete. The maneuver at 0.7 falls inside the run, so its handling is compared
    /// too. States are compared without a tolerance: any difference in the order of the arithmetic
    /// between the two modes would fail here.
    /// </summary>
    [Theory]
    [InlineData(Integrators.Type.LEAPFROG)]
    [InlineData(Integrators.Type.RK4)]
    public void ImmediateAndJobModesGiveBitIdenticalStates(Integrators.Type integrator)
    {
        using OrxCore now = Scene(integrator);
        using OrxCore later = Scene(integrator);
        for (int frame = 1; frame <= 60; frame++)
        {
            double t = frame / 30.0;
            now.EvolveNow(t);
            later.Schedule(t);
            later.Complete();
        }
        for (int id = 0; id < 7; id++)
        {
            Assert.Equal(State(now, id).r, State(later, id).r);
            Assert.Equal(State(now, id).v, State(later, id).v);
        }
        OrxCore a = now.OrqTrajectory()!, b = later.OrqTrajectory()!;
        // The look-ahead copies are cores of their own, and their recorded output must also match
        // record for record.
        Assert.Equal(a.RecordedOutputOrxUnits().ToArray(), b.RecordedOutputOrxUnits().ToArray());
    }

    /// <summary>
    /// A NaN offset means that the maneuver time counts from the current time. With the factor 0.5,
    /// world time 6 is about 3 internally, and a maneuver 10 world units ahead is due 5 internal
    /// units after t0. The loop runs to about world time 30, or 15 internally, well past it.
    /// </summary>
    [Fact]
    public void ManeuverWithNaNOffsetFiresAtItsTimeAndItsCallbackRunsOnce()
    {
        // worldToOrxTime = sqrt(16 / 4³) = 0.5
        using var core = new OrxCore(Integrators.Type.LEAPFROG, VyrUnits.Units.DL, 4, 16, 500, 0);
        core.BodyAdd(default, default, 16, false);
        int p = core.BodyAdd(new Vector3d(8, 0, 0), new Vector3d(0, 1, 0), 0, false);
        core.TrajectorySetup(5, 50, [0, p]);
        core.EvolveNow(6.0);
        double t0 = core.TimeOrx();
        // Compared to one decimal only, since the clock stops at the end of a step and not exactly
        // at 3.
        Assert.Equal(3.0, t0, 1);
        int calls = 0;
        var m = new OrxManeuver(10, new Vector3d(0.5, 0, 0), ManeuverType.APPLY_DV) { doneCallback = _ => calls++ };
        core.ManeuverAdd(p, m, double.NaN);
        Assert.Equal(t0 + 5, core.orxPhysicsJob.maneuvers[0].t, 12);
        using LogCapture cap = Log.Capture();
        for (double t = 6.1; t < 30; t += 0.1)
            core.EvolveNow(t);
        // The core has a look-ahead here, and still the callback runs once, one completion line is
        // logged and the list of pending maneuvers ends up empty.
        Assert.Equal(1, calls);
        Assert.Single(cap.Infos, l => l.StartsWith("Completed OrxManeuver USER", StringComparison.Ordinal));
        Assert.Equal(0, core.orxPhysicsJob.maneuvers.Length);
    }

    /// <summary>
    /// With equal times the one added last is carried out first, so the one added first has the
    /// final word. SET_VELOCITY replaces the velocity, which makes the order visible: (0,0,1) is
    /// set, then overwritten by (0,1,0). No other body is present, so gravity does not disturb the
    /// exact comparison.
    /// </summary>
    [Fact]
    public void ManeuversAtTheSameTimeRunLastAddedFirst()
    {
        using OrxCore core = NewCore();
        int p = core.BodyAdd(default, new Vector3d(1, 0, 0), 0, false);
        var order = new List<string>();
        core.ManeuverAdd(p, new OrxManeuver(0.5, new Vector3d(0, 1, 0), ManeuverType.SET_VELOCITY) { doneCallback = _ => order.Add("first") }, 0);
        core.ManeuverAdd(p, new OrxManeuver(0.5, new Vector3d(0, 0, 1), ManeuverType.SET_VELOCITY) { doneCallback = _ => order.Add("second") }, 0);
        core.EvolveNow(1);
        Assert.Equal(["second", "first"], order);
        Assert.Equal(new Vector3d(0, 1, 0), State(core, p).v);
    }

    /// <summary>
    /// An idle core calls a completion callback at once, on the caller's stack. A running core
    /// keeps it until Complete, which first delivers the physics events and then the queued
    /// callbacks in the order they were added. Callbacks can therefore rely on the events of that
    /// run having been handled.
    /// </summary>
    [Fact]
    public void CallbacksRunAtOnceWhenIdleAndAfterEventsWhenRunning()
    {
        using OrxCore core = NewCore();
        int a = core.BodyAdd(default, default, 1, false);
        int b = core.BodyAdd(new Vector3d(0.5, 0, 0), default, 1e-3, false);
        // Radius 1 on both bodies at a distance of 0.5 means that they overlap from the start, so
        // even a run to 0.01 yields a collision event.
        core.ColliderAddToBody(a, 1, 0, CollisionType.TRIGGER, 1);
        core.ColliderAddToBody(b, 1, 0, CollisionType.TRIGGER, 1);
        var order = new List<string>();
        core.PhyLoopCompleteCallbackAdd((_, arg) => order.Add("idle " + arg), "x");
        Assert.Equal(["idle x"], order);
        core.PhysicsEventListenerAdd((_, e) => order.Add("event " + e.type));
        core.Schedule(0.01);
        core.PhyLoopCompleteCallbackAdd((_, arg) => order.Add("queued " + arg), 1);
        core.PhyLoopCompleteCallbackAdd((_, arg) => order.Add("queued " + arg), 2);
        Assert.Single(order);
        core.Complete();
        Assert.Equal(["idle x", "event COLLISION", "queued 1", "queued 2"], order);
    }

    /// <summary>
    /// An exception in a listener or callback is caught and logged, and the remaining ones still
    /// run: the second listener and the second callback each count 1. Schedule is used so that the
    /// callbacks are queued and not called at once.
    /// </summary>
    [Fact]
    public void FailingCallbackOrListenerDoesNotWedgeTheCompletionStep()
    {
        using OrxCore core = NewCore();
        int a = core.BodyAdd(default, default, 1, false);
        int b = core.BodyAdd(new Vector3d(0.5, 0, 0), default, 1e-3, false);
        core.ColliderAddToBody(a, 1, 0, CollisionType.TRIGGER, 1);
        core.ColliderAddToBody(b, 1, 0, CollisionType.TRIGGER, 1);
        int seen = 0, ran = 0;
        core.PhysicsEventListenerAdd((_, _) => throw new InvalidOperationException("listener broke"));
        core.PhysicsEventListenerAdd((_, _) => seen++);
        core.Schedule(0.01);
        core.PhyLoopCompleteCallbackAdd((_, _) => throw new InvalidOperationException("callback broke"), null);
        core.PhyLoopCompleteCallbackAdd((_, _) => ran++, null);
        using LogCapture cap = Log.Capture();
        core.Complete();
        Assert.Equal((1, 1), (seen, ran));
        Assert.Equal(2, cap.Errors.Count);
        Assert.Contains(cap.Errors, e => e.Contains("listener broke", StringComparison.Ordinal));
        // The event list is emptied although a listener threw; events left in it would be
        // delivered again after the next run.
        Assert.Equal(0, core.orxPhysicsJob.orxpcEvents.Length);
        // The queue drained: the next run does not call the failed callback again.
        core.EvolveNow(0.02);
        Assert.Equal(1, ran);
    }

    /// <summary>
    /// The radii 0.3 + 0.3 exceed the distance of 0.5, so the two bodies collide at once and the
    /// lighter is absorbed. The look-ahead includes both bodies, so it meets the same collision;
    /// the removal must still be reported a single time over both runs.
    /// </summary>
    [Fact]
    public void AbsorbingCollisionRemovesTheLighterBodyAlsoWithALookAheadCopy()
    {
        using OrxCore core = NewCore();
        int heavy = core.BodyAdd(default, default, 1, false);
        int light = core.BodyAdd(new Vector3d(0.5, 0, 0), new Vector3d(0, 1, 0), 1e-6, false);
        core.ColliderAddToBody(heavy, 0.3, 0, CollisionType.ABSORB, 1);
        core.ColliderAddToBody(light, 0.3, 0, CollisionType.ABSORB, 1e-6);
        core.TrajectorySetup(1, 10, [heavy, light]);
        var removed = new List<int>();
        var listener = new Listener(removed);
        core.ListenerAdd(listener);
        var seenBy = new List<BodyType>();
        core.PhysicsEventListenerAdd((orx, e) => seenBy.Add(orx.bodies.bodyType[light]));
        core.EvolveNow(0.05);
        core.EvolveNow(0.1);
        Assert.Equal([light], removed);
        // The listener finds the slot already UNUSED: the body is taken out before the event is
        // delivered. A listener must not expect to read the state of the absorbed body.
        Assert.Equal([BodyType.UNUSED], seenBy);
        Assert.Equal(1, core.NumBodies());
        // Slicing from 1 would throw on an empty array, so this holds only if exactly one
        // collider, that of the heavy body, is left.
        Assert.Empty(core.orxPhysicsJob.colliders.ToArray()[1..]);
    }

    /// <summary>
    /// Appends removed ids to the list passed in, which the test keeps and checks afterwards. The
    /// core tells it of removals through BodyRemoved.
    /// </summary>
    private sealed class Listener(List<int> removed) : OrxListenerIF
    {
        public void BodyRemoved(int id, OrxCore orx, PhysEvent pEvent) => removed.Add(id);

        public void PhysicsEvent(int id, OrxCore orx, PhysEvent pEvent) => throw new InvalidOperationException("never called");
    }

    /// <summary>
    /// Ids are reused, so whatever was attached to a removed body has to go with it; otherwise the
    /// next body in that slot would inherit forces and colliders. Body b gets two colliders here to
    /// show that the removal does not stop at the first match.
    /// </summary>
    [Fact]
    public void RemovingABodyDetachesItsForcesAndColliders()
    {
        using OrxCore core = NewCore();
        int a = core.BodyAdd(default, default, 1, false);
        int b = core.BodyAdd(new Vector3d(1, 0, 0), default, 0, false);
        core.ColliderAddToBody(b, 0.1, 0, CollisionType.TRIGGER, 1);
        core.ColliderAddToBody(b, 0.2, 0, CollisionType.TRIGGER, 1);
        core.ColliderAddToBody(a, 0.1, 0, CollisionType.TRIGGER, 1);
        int f1 = core.ExternalAccelerationAdd(b, ExternalAccel.ExtAccelType.SELF, ExternalAccel.AccelType.CUSTOM, [new Vector3d(1, 2, 3)]);
        int f2 = core.ExternalAccelerationAdd(a, ExternalAccel.ExtAccelType.SELF, ExternalAccel.AccelType.CUSTOM, [new Vector3d(4, 5, 6), new Vector3d(7, 8, 9)]);
        Assert.Equal((0, 1), (f1, f2));
        // Forces share one array of parameter records. The first force takes record 0, so the
        // second starts at record 1, and its data must still be found there after the first force
        // is removed.
        Assert.Equal(1, core.orxPhysicsJob.extADesc[f2].paramBase);
        core.BodyRemove(b);
        Assert.Equal([f2], core.orxPhysicsJob.extAccelIndices.ToArray());
        Assert.Single(core.orxPhysicsJob.colliders.ToArray());
        // The next body in slot b has nothing attached.
        Assert.Equal(b, core.BodyAdd(new Vector3d(2, 0, 0), default, 0, false));
        core.EvolveNow(0.05);
        Assert.DoesNotContain(core.orxPhysicsJob.orxpcEvents.ToArray(), e => e.cid == b);
        Assert.Equal([new Vector3d(4, 5, 6), new Vector3d(7, 8, 9)], core.ExternalAccelerationData(f2)!);
    }

    /// <summary>
    /// An unknown force id is logged and otherwise ignored, one error line for each of the three
    /// calls. A record count that differs from the one the force was added with is instead an
    /// InvalidOperationException, here two records against one.
    /// </summary>
    [Fact]
    public void ForceOperationsOnIdsNotInUseAreRefused()
    {
        using OrxCore core = NewCore();
        int a = core.BodyAdd(default, default, 1, false);
        int f = core.ExternalAccelerationAdd(a, ExternalAccel.ExtAccelType.SELF, ExternalAccel.AccelType.CUSTOM, [new Vector3d(1, 1, 1)]);
        using LogCapture cap = Log.Capture();
        Assert.Null(core.ExternalAccelerationData(7));
        core.ExternalAccelerationDataUpdate(7, [default]);
        core.ExternalAccelerationRemove(7);
        Assert.Equal(3, cap.Errors.Count);
        Assert.Equal("Data size mismatch", Assert.Throws<InvalidOperationException>(() => core.ExternalAccelerationDataUpdate(f, [default, default])).Message);
        core.ExternalAccelerationDataUpdate(f, [new Vector3d(2, 2, 2)]);
        Assert.Equal([new Vector3d(2, 2, 2)], core.ExternalAccelerationData(f)!);
        core.ExternalAccelerationRemove(f);
        Assert.Empty(core.orxPhysicsJob.extAccelIndices.ToArray());
    }

    /// <summary>
    /// Ids 0 and 1 are in use and the capacity is 32, so 99 and 40 lie beyond it, -1 below it, and
    /// 2 is a free slot inside it. The last is the case that a plain range check would let through.
    /// </summary>
    [Theory]
    [InlineData(99)]
    [InlineData(40)]
    [InlineData(-1)]
    [InlineData(2)]
    public void ForcesAndCollidersOnBodiesNotInUseAreRefused(int body)
    {
        using OrxCore core = NewCore();
        core.BodyAdd(default, default, 1, false);
        int p = core.BodyAdd(new Vector3d(1, 0, 0), new Vector3d(0, 1, 0), 0, false);
        using (LogCapture cap = Log.Capture())
        {
            Assert.Equal(-1, core.ExternalAccelerationAdd(body, ExternalAccel.ExtAccelType.ON_OTHER, ExternalAccel.AccelType.INVERSE_R, null));
            Assert.False(core.ColliderAddToBody(body, 0.1, 0, CollisionType.ABSORB, 1));
            Assert.Equal(
                [
                    "Cannot add a force to body " + body.ToString(CultureInfo.InvariantCulture) + ": it is not in the simulation",
                    "Cannot add a collider to body " + body.ToString(CultureInfo.InvariantCulture) + ": the body is not in the simulation",
                ], cap.Errors);
        }
        Assert.Empty(core.orxPhysicsJob.extAccelIndices.ToArray());
        Assert.Empty(core.orxPhysicsJob.colliders.ToArray());
        // A run after the refusals shows that nothing was half attached: the moving body keeps a
        // finite position.
        core.EvolveNow(0.5);
        Assert.False(State(core, p).r.HasNaN());
    }

    /// <summary>
    /// The running job uses the force records, so reads return null and updates are dropped with an
    /// error. The last check shows that the dropped update is not applied later, when the run
    /// completes.
    /// </summary>
    [Fact]
    public void ForceDataIsNeitherReadNorWrittenWhileRunning()
    {
        using OrxCore core = NewCore();
        int a = core.BodyAdd(default, default, 1, false);
        int f = core.ExternalAccelerationAdd(a, ExternalAccel.ExtAccelType.SELF, ExternalAccel.AccelType.CUSTOM, [new Vector3d(1, 1, 1)]);
        core.Schedule(0.1);
        using (LogCapture cap = Log.Capture())
        {
            Assert.Null(core.ExternalAccelerationData(f));
            core.ExternalAccelerationDataUpdate(f, [new Vector3d(2, 2, 2)]);
            Assert.False(core.ColliderAddToBody(a, 0.1, 0, CollisionType.TRIGGER, 1));
            Assert.Equal(["Cannot read force data while running", "Cannot update force data while running",
                "Cannot add a collider to body 0: the core is running"], cap.Errors);
        }
        core.Complete();
        Assert.Equal([new Vector3d(1, 1, 1)], core.ExternalAccelerationData(f)!);
    }

    /// <summary>
    /// The overload that fills an array reports refusal through its return value and leaves the
    /// array as it was. A caller that ignores the result would go on with its earlier contents.
    /// </summary>
    [Fact]
    public void ForceDataIsNotCopiedIntoTheCallersArrayWhileRunning()
    {
        using OrxCore core = NewCore();
        int a = core.BodyAdd(default, default, 1, false);
        int f = core.ExternalAccelerationAdd(a, ExternalAccel.ExtAccelType.SELF, ExternalAccel.AccelType.CUSTOM, [new Vector3d(1, 1, 1)]);
        var into = new Vector3d[1];
        core.Schedule(0.1);
        using (LogCapture cap = Log.Capture())
        {
            // The per-frame form: the running job may be writing the records.
            Assert.False(core.ExternalAccelerationData(f, into));
            Assert.Equal(["Cannot read force data while running"], cap.Errors);
        }
        Assert.Equal(Vector3d.Zero, into[0]);
        core.Complete();
        Assert.True(core.ExternalAccelerationData(f, into));
        Assert.Equal(new Vector3d(1, 1, 1), into[0]);
    }

    /// <summary>
    /// One NaN or infinite component would spread through the integration, so both adding and
    /// updating reject the records before storing any. The log line names the body and not the
    /// force, which is why the same text fits both calls.
    /// </summary>
    [Fact]
    public void ForceDataThatIsNotFiniteIsRefused()
    {
        using OrxCore core = NewCore();
        int a = core.BodyAdd(default, default, 1, false);
        using LogCapture cap = Log.Capture();
        Assert.Equal(-1, core.ExternalAccelerationAdd(a, ExternalAccel.ExtAccelType.SELF, ExternalAccel.AccelType.CUSTOM, [new Vector3d(1, double.NaN, 1)]));
        int f = core.ExternalAccelerationAdd(a, ExternalAccel.ExtAccelType.SELF, ExternalAccel.AccelType.CUSTOM, [new Vector3d(1, 1, 1)]);
        core.ExternalAccelerationDataUpdate(f, [new Vector3d(double.PositiveInfinity, 0, 0)]);
        Assert.Equal(2, cap.Errors.Count);
        Assert.All(cap.Errors, e => Assert.Equal("Force data for body 0 refused: a record is not finite", e));
        Assert.Equal([new Vector3d(1, 1, 1)], core.ExternalAccelerationData(f)!);
    }

    /// <summary>
    /// Two forces are added so that the one under test does not start at record 0; a read that
    /// ignored the offset would return (9,9,9).
    /// </summary>
    [Fact]
    public void ForceDataReadIntoTheCallersArrayMatchesTheFreshCopyAndAllocatesNothing()
    {
        using OrxCore core = NewCore();
        int a = core.BodyAdd(default, default, 1, false);
        core.ExternalAccelerationAdd(a, ExternalAccel.ExtAccelType.SELF, ExternalAccel.AccelType.CUSTOM, [new Vector3d(9, 9, 9)]);
        int f = core.ExternalAccelerationAdd(a, ExternalAccel.ExtAccelType.SELF, ExternalAccel.AccelType.CUSTOM, [new Vector3d(1, 2, 3), new Vector3d(4, 5, 6)]);
        var into = new Vector3d[2];
        // This first call stays outside the measured span, so one-time costs of the call do not
        // count as allocation of the read itself.
        Assert.True(core.ExternalAccelerationData(f, into));
        ThreadAllocation allocation = ThreadAllocation.Start();
        core.ExternalAccelerationData(f, into);
        Assert.Equal(0, allocation.Bytes);
        Assert.Equal(core.ExternalAccelerationData(f)!, into);

        using LogCapture cap = Log.Capture();
        // The array length must match the record count exactly; a longer array is refused just as
        // an unknown force id is.
        Assert.False(core.ExternalAccelerationData(f, new Vector3d[3]));
        Assert.False(core.ExternalAccelerationData(7, into));
        Assert.Equal(2, cap.Errors.Count);
        Assert.Contains("has 2 records, not 3", cap.Errors[0]);
    }

    /// <summary>
    /// The scale of 10 makes world 30 equal to 3 internally, so a conversion done in place would
    /// show in the caller's record. With the first flag set only the velocity is taken: the
    /// position stays at 20 while the velocity becomes (0,2,0).
    /// </summary>
    [Fact]
    public void StateSetOnFixedBodiesIsRefusedAndNeverScalesTheCallersRecord()
    {
        using var core = new OrxCore(Integrators.Type.LEAPFROG, VyrUnits.Units.SI, 10, 1, 500, 0);
        int f = core.BodyAdd(new Vector3d(10, 0, 0), default, 1, true);
        int p = core.BodyAdd(new Vector3d(20, 0, 0), new Vector3d(1, 0, 0), 0, false);
        var s = new OrxBodyState(new Vector3d(30, 0, 0), new Vector3d(0, 2, 0), 0);
        Assert.False(core.StateSetById(f, s, false, false, false));
        Assert.True(core.StateSetById(p, s, true, false, false));
        Assert.Equal(new Vector3d(30, 0, 0), s.r);
        var now = new OrxBodyState();
        core.StateById(p, ref now, false);
        Assert.Equal(20.0, now.r.x, 12);
        Assert.Equal(2.0, now.v.y, 12);
    }

    /// <summary>
    /// The clock can be set freely as long as no body has to be integrated; a fixed body qualifies,
    /// also with a look-ahead in place. Once a body moving under gravity is added, its state at
    /// another time is unknown without a run, so the jump is refused and the clock stays at 4.
    /// </summary>
    [Fact]
    public void TimeJumpsOnlyOnRails()
    {
        using OrxCore core = NewCore();
        core.BodyAdd(default, default, 1, true);
        core.TrajectorySetup(1, 10, [0, 0]);
        Assert.True(core.TimeWorldSet(4));
        Assert.Equal(4.0, core.TimeOrx());
        core.BodyAdd(new Vector3d(1, 0, 0), default, 0, false);
        Assert.False(core.TimeWorldSet(1));
        Assert.Equal(4.0, core.TimeOrx());
    }

    [Theory]
    [InlineData(double.NaN)]
    [InlineData(double.PositiveInfinity)]
    [InlineData(double.NegativeInfinity)]
    public void TimeJumpToNoFiniteTimeIsRefused(double time)
    {
        // On rails a jump sets the clock directly; a NaN clock would make every rail body NaN.
        using OrxCore core = NewCore();
        core.BodyAdd(default, default, 1, true);
        Assert.True(core.TimeWorldSet(4));
        using LogCapture cap = Log.Capture();
        Assert.False(core.TimeWorldSet(time));
        Assert.StartsWith("Time jump refused: ", Assert.Single(cap.Errors), StringComparison.Ordinal);
        Assert.Equal(4.0, core.TimeOrx());
    }

    /// <summary>
    /// The look-ahead copy takes one sample per interval: a long run with a fine ring would be more
    /// samples than any frame can take, even when its steps are few.
    /// </summary>
    [Fact]
    public void LookAheadRunOfTooManySamplesIsRefused()
    {
        // dt = 2 pi / 50, about 0.126; samples every 1/1000 of a time unit.
        using OrxCore core = NewCore(stepsPerOrbit: 50);
        core.DEBUG = false;
        core.BodyAdd(default, default, 1, false);
        int p = core.BodyAdd(new Vector3d(1, 0, 0), new Vector3d(0, 1, 0), 0, false);
        core.TrajectorySetup(1, 1000, [0, p]);
        core.EvolveNow(0.5);
        using LogCapture cap = Log.Capture();
        // 1500 time units: about 12 000 steps of the core, 1.5 million samples of the copy.
        core.EvolveNow(1500);
        string line = Assert.Single(cap.Errors);
        Assert.StartsWith("Trajectory run refused: ", line, StringComparison.Ordinal);
        Assert.Contains("exceed the limit of 1000000 per run", line, StringComparison.Ordinal);
        // The core's own run is untouched: the same as a core without a copy.
        using OrxCore alone = NewCore(stepsPerOrbit: 50);
        alone.BodyAdd(default, default, 1, false);
        alone.BodyAdd(new Vector3d(1, 0, 0), new Vector3d(0, 1, 0), 0, false);
        alone.EvolveNow(0.5);
        alone.EvolveNow(1500);
        Assert.Equal(alone.TimeOrx(), core.TimeOrx());
        Assert.Equal(State(alone, p), State(core, p));
    }

    /// <summary>
    /// At time 1 neighbouring doubles are about 2.2e-16 apart, so adding 1e-20 changes nothing and
    /// the loop would not end. Starting from 0 the first steps do advance, but the sum stalls
    /// before 1, so the end time matters too; at 1e15 the spacing of 0.125 swallows even the
    /// default step. The last two cases advance but need more than a million steps.
    /// </summary>
    [Theory]
    // dt, time to start from, end: a step below the resolution of the time, and runs of too many steps
    [InlineData(1e-20, 1.0, 2.0, "time step dt=1E-20 does not advance the time between")]
    [InlineData(1e-17, 1e3, 1e3 + 1, "time step dt=1E-17 does not advance the time between")]
    [InlineData(1e-20, 0.0, 1.0, "time step dt=1E-20 does not advance the time between 0 and 1")]
    [InlineData(OrxCore.DT_DEFAULT, 0.0, 1e15, "does not advance the time between 0 and 1000000000000000")]
    [InlineData(1e-6, 0.0, 2.0, "2E+06 steps of dt=1E-06 from 0 to 2 exceed the limit of 1000000 steps per run")]
    [InlineData(1e-12, 0.0, 1.0, "1E+12 steps of dt=1E-12 from 0 to 1 exceed the limit of 1000000 steps per run")]
    public void RunThatCouldNotEndWithinAFrameIsRefused(double dt, double start, double end, string problem)
    {
        using OrxCore core = NewCore();
        core.DEBUG = false;
        core.BodyAdd(default, default, 1, false);
        int p = core.BodyAdd(new Vector3d(1, 0, 0), new Vector3d(0, 1, 0), 0, false);
        core.EvolveNow(start);
        double t0 = core.TimeOrx();
        OrxBodyState before = State(core, p);
        core.DtSet(dt);
        using (LogCapture cap = Log.Capture())
        {
            core.EvolveNow(end);
            string line = Assert.Single(cap.Errors);
            Assert.StartsWith("Physics run refused: ", line, StringComparison.Ordinal);
            Assert.Contains(problem, line, StringComparison.Ordinal);
        }
        Assert.Equal(t0, core.TimeOrx());
        Assert.Equal(before, State(core, p));
        // A refusal leaves nothing behind: with a usable step the same core runs on from the same
        // time.
        core.DtSet(OrxCore.DT_DEFAULT);
        core.EvolveNow(t0 + 0.1);
        Assert.True(core.TimeOrx() > t0);
    }

    /// <summary>
    /// Zero, negative and non-finite steps are rejected when they are set, not at the next run, and
    /// the former step stays. The last check also shows that DT_DEFAULT equals the step of a core
    /// with 500 steps per orbit.
    /// </summary>
    [Theory]
    [InlineData(0.0)]
    [InlineData(-0.01)]
    [InlineData(double.NaN)]
    [InlineData(double.PositiveInfinity)]
    public void StepThatIsNoPositiveNumberIsRefused(double dt)
    {
        using OrxCore core = NewCore();
        using LogCapture cap = Log.Capture();
        core.DtSet(dt);
        Assert.Equal("DtSet refused: " + dt.ToString(CultureInfo.InvariantCulture) + " is not a positive finite time step", Assert.Single(cap.Errors));
        Assert.Equal(OrxCore.DT_DEFAULT, core.Dt());
    }

    /// <summary>
    /// The period is 2 pi times the time scale: 6.2831854820251465 * 2 = 12.566370964050293. It
    /// uses the same single precision constant as the step, so the period and the steps per orbit
    /// agree.
    /// </summary>
    [Fact]
    public void OrbitPeriodUsesSinglePrecisionTwoPi()
    {
        using var core = new OrxCore(Integrators.Type.LEAPFROG, VyrUnits.Units.DL, 4, 16, 500, 0);
        // orxToWorldTime = sqrt(4³/16) = 2
        Assert.Equal(12.566370964050293, core.OrbitPeriodWorldTime());
    }

    /// <summary>
    /// Interpolation is a straight line from the current state, r + v * (t - now), with no gravity
    /// in it. For a time 0.01 back it gives exactly r - v * 0.01, so it suits small offsets such as
    /// those within a step.
    /// </summary>
    [Fact]
    public void InterpolatedStateAtTheCurrentTimeIsTheState()
    {
        using OrxCore core = NewCore();
        core.BodyAdd(default, default, 1, false);
        int p = core.BodyAdd(new Vector3d(1, 0, 0), new Vector3d(0, 1, 0), 0, false);
        core.EvolveNow(0.3);
        var s = new OrxBodyState();
        Assert.True(core.StateByIdInterpolated(p, ref s, core.TimeOrx(), true));
        Assert.Equal(State(core, p).r, s.r);
        var back = new OrxBodyState();
        core.StateByIdInterpolated(p, ref back, core.TimeOrx() - 0.01, true);
        Assert.Equal(State(core, p).r - State(core, p).v * 0.01, back.r);
    }

    /// <summary>
    /// Moving massive bodies come first and fixed ones after them, hence 0, 3, 2 and not the order
    /// of the ids; the massless body 1 is left out. A body added without a centre reports -1 as its
    /// centre.
    /// </summary>
    [Fact]
    public void MassiveIndicesListTheBodiesThatAttract()
    {
        using OrxCore core = NewCore();
        core.BodyAdd(default, default, 1, false);
        core.BodyAdd(new Vector3d(1, 0, 0), default, 0, false);
        core.BodyAdd(new Vector3d(2, 0, 0), default, 1, true);
        core.BodyAdd(new Vector3d(3, 0, 0), default, 1, false);
        Assert.Equal([0, 3, 2], core.MassiveIndicesGet());
        Assert.Equal(-1, core.CenterId(0));
    }
}
