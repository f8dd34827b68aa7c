/*
 * Checks how the physics job moves its clock and what it does on the way: due maneuvers,
 * recording, patch changes, refusals and body removal. A test fills a TestJob, runs it with
 * RunToTime or by setting parms and calling Evolve, then reads back clock, states, events and
 * lists. The bodies pick the path: a lone fixed body runs on rails and lands exactly on the
 * target, while a free body makes the job go in steps of dt. Recording needs its arrays set before
 * PrepareForRecording and its mode before Evolve. The closing tests send the job through JobRunner
 * and look at what comes back.
 */
using Platform.Jobs;
using Runtime.Core.Facade;
using Runtime.Core.Integration;
using Runtime.Core.Maneuvers;
using Runtime.Core.Step;
using Runtime.Core.Tests.Support;
using static Runtime.Core.Step.OrxPhysicsCore;

namespace Runtime.Core.Tests;

public class PhysicsStepTests
{
    private const double Dt = 0.25; // exact in binary, so step ends compare exactly

    [Fact]
    public void RunToCurrentTimeChangesNothing()
    {
        using var t = new TestJob(dt: Dt);
        t.Fixed(default, 1);
        // The body has a velocity and an attractor, so a single stray step would show in its
        // position.
        int p = t.Massless(new Vector3d(1, 0, 0), new Vector3d(0, 1, 0));
        t.J.RunToTime(0);
        Assert.Equal(0.0, t.T);
        Assert.Equal(new Vector3d(1, 0, 0), t.R(p));
        Assert.Empty(t.Events);
    }

    [Fact]
    public void RunEndsAtFirstStepEndAtOrAfterTheTarget()
    {
        using var t = new TestJob(dt: Dt);
        t.Massless(default, new Vector3d(1, 0, 0));
        // Steps end at 0.25, 0.5 and 0.75, and 0.75 is the first end not below 0.6. The run
        // overshoots the target rather than shortening its last step.
        t.J.RunToTime(0.6);
        Assert.Equal(0.75, t.T);
        // From 0.75 one step lands on 1.0 exactly. A loop that went on while the clock was equal
        // to the target would end at 1.25.
        t.J.RunToTime(1.0);
        Assert.Equal(1.0, t.T);
    }

    [Fact]
    public void ManeuverDueAtTheStepEndIsAppliedBeforeThatStep()
    {
        using var t = new TestJob(dt: Dt);
        int p = t.Massless(default, new Vector3d(1, 0, 0));
        // The maneuver time equals the end of the first step, the edge of what counts as due.
        t.Maneuver(p, Dt, ManeuverType.APPLY_DV, new Vector3d(0, 2, 0));
        t.J.RunToTime(Dt);
        // The y part is 2 * 0.25 = 0.5, which the body can reach only if the new velocity held for
        // the whole step. Applied after the step, it would have left y at 0.
        Assert.Equal(new Vector3d(Dt, 2 * Dt, 0), t.R(p));
        Assert.Equal(1, t.J.completedManeuvers.Length);
        // A completed maneuver moves from the pending list to the completed one, so both lengths
        // are checked.
        Assert.Equal(0, t.J.maneuvers.Length);
    }

    [Fact]
    public void ManeuverAHairLaterWaitsOneStep()
    {
        using var t = new TestJob(dt: Dt);
        int p = t.Massless(default, new Vector3d(1, 0, 0));
        // Doubles near 0.25 lie far closer together than 1e-12, so this time really is later than
        // the step end and no tolerance may round it down.
        t.Maneuver(p, Dt + 1e-12, ManeuverType.APPLY_DV, new Vector3d(0, 2, 0));
        t.J.RunToTime(Dt);
        Assert.Equal(new Vector3d(Dt, 0, 0), t.R(p));
        Assert.Equal(0, t.J.completedManeuvers.Length);
        t.J.RunToTime(2 * Dt);
        // The impulse acts from the second step on, so y has grown for one step: 2 * 0.25 = 0.5,
        // the same number as x after two steps at speed 1.
        Assert.Equal(new Vector3d(2 * Dt, 2 * Dt, 0), t.R(p));
        Assert.Equal(1, t.J.completedManeuvers.Length);
    }

    [Fact]
    public void DueManeuversApplyInQueueOrder()
    {
        using var t = new TestJob(dt: Dt);
        int p = t.Massless(default, new Vector3d(3, 4, 0));
        // The two maneuvers give different results in the other order. As queued, the velocity
        // becomes (1, 0, 0) and then gains 1 along itself, giving (2, 0, 0). Reversed, the speed 5
        // would grow to 6 and then be overwritten with (1, 0, 0).
        t.Maneuver(p, 0.1, ManeuverType.SET_VELOCITY, new Vector3d(1, 0, 0), uniqueId: 1);
        t.Maneuver(p, 0.2, ManeuverType.SCALAR_DV, new Vector3d(1, 0, 0), uniqueId: 2);
        t.J.RunToTime(Dt);
        Assert.Equal(new Vector3d(2, 0, 0), t.V(p));
        Assert.Equal([1L, 2L], t.J.completedManeuvers.ToArray().Select(m => m.uniqueId));
    }

    [Fact]
    public void ManeuverOnAFixedBodyIsReportedAndCompleted()
    {
        using var t = new TestJob(dt: Dt);
        int f = t.Fixed(new Vector3d(5, 0, 0), 1);
        // The massless body keeps the job on the stepping path; with the fixed body alone the run
        // would go on rails.
        t.Massless(default, new Vector3d(1, 0, 0));
        t.J.RunToTime(Dt);
        t.Maneuver(f, 0.4, ManeuverType.APPLY_DV, new Vector3d(1, 0, 0));
        t.J.RunToTime(4 * Dt);
        PhysEvent e = Assert.Single(t.Events);
        // The event carries the clock at the start of the step in which the maneuver fell due,
        // 0.25, and not the maneuver's own time 0.4. On rails the time reported is the maneuver's
        // own, as the next test shows.
        Assert.Equal((EventType.MANEUVER_ERROR, f, Dt, -1), (e.type, e.cid, e.t, e.statusCode));
        Assert.Equal(new Vector3d(5, 0, 0), e.r);
        Assert.Equal(Vector3d.Zero, t.V(f));
        // A maneuver that cannot be applied still counts as completed, so it leaves the queue and
        // gives one event instead of one per step.
        Assert.Equal(1, t.J.completedManeuvers.Length);
    }

    [Fact]
    public void OnRailsRunEndsExactlyAtTargetAndReportsManeuversItCannotApply()
    {
        // 0.3 does not divide 10: 33 steps give 9.9 and 34 give 10.2. Ending on 10.0 therefore
        // shows that the rails path does not step by dt.
        using var t = new TestJob(dt: 0.3);
        int f = t.Fixed(new Vector3d(1, 0, 0), 1);
        t.Maneuver(f, 3.7, ManeuverType.APPLY_DV, new Vector3d(0, 1, 0));
        t.J.RunToTime(10.0);
        Assert.Equal(10.0, t.T);
        PhysEvent e = Assert.Single(t.Events);
        Assert.Equal((EventType.MANEUVER_ERROR, f, 3.7, -1), (e.type, e.cid, e.t, e.statusCode));
        Assert.Equal(1, t.J.completedManeuvers.Length);
        // No check against the current time: an on-rails run may go back.
        t.J.RunToTime(2.0);
        Assert.Equal(2.0, t.T);
    }

    [Fact]
    public void RecordRunSamplesAtTheFirstStepEndAtOrAfterEachTime()
    {
        using var t = new TestJob(dt: 0.3);
        int p = t.Massless(default, new Vector3d(1, 0, 0));
        // The array already in the job is released before its field is overwritten, because
        // afterwards nothing would refer to it.
        t.J.recordTimes.Dispose();
        t.J.recordTimes = new NativeArray<double>([1.0, 2.0]);
        t.J.recordBodies.Dispose();
        t.J.recordBodies = new NativeArray<int>([p]);
        // This must follow the new recordTimes and recordBodies, since it prepares the job for
        // what they hold.
        t.J.PrepareForRecording(false);
        t.J.SetMode(ExecuteMode.RECORD);
        t.J.Evolve();
        // The run writes the real sample times over the requested ones. With steps of 0.3 the
        // first end at or after 1.0 is the fourth, 1.2, and the first at or after 2.0 is the
        // seventh, 2.1. Summing 0.3 is inexact, hence the tolerance of 12 decimals.
        Assert.Equal(1.2, t.J.recordTimes[0], 12);
        Assert.Equal(2.1, t.J.recordTimes[1], 12);
        Assert.Equal(1.2, t.J.recordedState[0].t, 12);
        // One body is recorded, so the state index equals the time index, and at speed 1 from the
        // origin x equals the time.
        Assert.Equal(2.1, t.J.recordedState[1].r.x, 12);
    }

    /// <summary>
    /// Builds a job that samples one body into a ring of n slots. The step is a quarter of the
    /// interval, so a sample falls due at each fourth step end. The caller sets T_END_PARAM, calls
    /// Evolve and disposes the job.
    /// </summary>
    private static TestJob TrajectoryJob(out int body, double interval, int n)
    {
        var t = new TestJob(dt: interval / 4);
        body = t.Massless(default, new Vector3d(1, 0, 0));
        t.J.recordBodies.Dispose();
        t.J.recordBodies = new NativeArray<int>([body]);
        t.J.parms[OrxCore.TRAJ_NUMSTEPS_PARM] = n;
        t.J.parms[OrxCore.TRAJ_INTERVAL_PARAM] = interval;
        // The index names the slot written last. Starting at n - 1 makes the first sample wrap
        // round to slot 0.
        t.J.parms[OrxCore.TRAJ_INDEX_PARAM] = n - 1;
        t.J.PrepareForRecording(true);
        t.J.SetMode(ExecuteMode.TRAJECTORY);
        return t;
    }

    [Fact]
    public void TrajectoryRingIndicesAndCountsOverTwoRuns()
    {
        const double interval = 0.5;
        using TestJob t = TrajectoryJob(out _, interval, 10);
        // Ten intervals fill the ten slots once: sample k is taken at k * interval and goes to
        // slot k - 1. The start state is not sampled, so slot 0 holds 0.5 and not 0.
        t.J.parms[OrxCore.T_END_PARAM] = 10 * interval;
        t.J.Evolve();
        Assert.Equal(9.0, t.J.parms[OrxCore.TRAJ_INDEX_PARAM]);
        Assert.Equal(10.0, t.J.parms[OrxCore.TRAJ_NUM_UPDATED_PARAM]);
        for (int slot = 0; slot < 10; slot++)
            Assert.Equal((slot + 1) * interval, t.J.recordedState[slot].t, 12);

        // The second run continues from 5.0 to 6.0 and takes two more samples.
        t.J.parms[OrxCore.T_END_PARAM] = 12 * interval;
        t.J.Evolve();
        // The index wraps from 9 to 0 and then to 1. The update count covers the latest run alone,
        // so it reads 2 and not 12.
        Assert.Equal(1.0, t.J.parms[OrxCore.TRAJ_INDEX_PARAM]);
        Assert.Equal(2.0, t.J.parms[OrxCore.TRAJ_NUM_UPDATED_PARAM]);
        Assert.Equal(11 * interval, t.J.recordedState[0].t, 12);
        Assert.Equal(12 * interval, t.J.recordedState[1].r.x, 12);
        // Slot 2 was not reached again and keeps the third sample of the first run, at 1.5.
        Assert.Equal(3 * interval, t.J.recordedState[2].t, 12);
    }

    [Fact]
    public void TrajectoryRunWithNothingDueTakesNoSample()
    {
        using TestJob t = TrajectoryJob(out _, 1.0, 4);
        // The run stops at 0.5, before the first sample is due at 1.0, so the count is 0 and the
        // index keeps its starting value n - 1 = 3.
        t.J.parms[OrxCore.T_END_PARAM] = 0.5;
        t.J.Evolve();
        Assert.Equal(0.0, t.J.parms[OrxCore.TRAJ_NUM_UPDATED_PARAM]);
        Assert.Equal(3.0, t.J.parms[OrxCore.TRAJ_INDEX_PARAM]);
    }

    [Theory]
    [InlineData(0.0)]
    [InlineData(-0.1)]
    [InlineData(double.NaN)]
    [InlineData(double.PositiveInfinity)]
    public void RunWithAStepThatWouldNeverEndIsRefused(double dt)
    {
        using var t = new TestJob(dt: Dt);
        int p = t.Massless(default, new Vector3d(1, 0, 0));
        // The step is overwritten after the job was built with a good one, so the refusal has to
        // come from a check made when the run starts.
        t.J.parms[OrxCore.DT_PARAM] = dt;
        using LogCapture cap = Log.Capture();
        t.J.RunToTime(1.0);
        // The target 1.0 lies ahead of the clock, so an unmoved clock and body mean refusal and
        // not a run with nothing to do.
        Assert.Equal(0.0, t.T);
        Assert.Equal(Vector3d.Zero, t.R(p));
        Assert.Contains(cap.Errors, e => e.Contains("time step", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(double.PositiveInfinity, false)]
    [InlineData(double.NaN, false)]
    [InlineData(double.PositiveInfinity, true)]
    public void RunToAnEndThatIsNotFiniteIsRefused(double tEnd, bool onRails)
    {
        using var t = new TestJob(dt: Dt);
        // Both paths need the check: the stepping loop would chase an infinite target without
        // reaching it, and the rails path would set the clock to it.
        if (onRails)
            t.Fixed(default, 1);
        else
            t.Massless(default, new Vector3d(1, 0, 0));
        using LogCapture cap = Log.Capture();
        t.J.RunToTime(tEnd);
        Assert.Equal(0.0, t.T);
        Assert.Contains(cap.Errors, e => e.Contains("not finite", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(0, 0.5)]
    [InlineData(10, 0.0)]
    [InlineData(10, double.NaN)]
    [InlineData(-3, 0.5)]
    public void TrajectoryRunWithoutARingOrIntervalIsRefused(int n, double interval)
    {
        using TestJob t = TrajectoryJob(out _, 0.5, 10);
        // These values replace good ones after PrepareForRecording has run for ten slots, so
        // Evolve must check them itself. A ring of 0 or -3 slots has nowhere to write, and an
        // interval of 0 or NaN gives no next sample time.
        t.J.parms[OrxCore.TRAJ_NUMSTEPS_PARM] = n;
        t.J.parms[OrxCore.TRAJ_INTERVAL_PARAM] = interval;
        t.J.parms[OrxCore.T_END_PARAM] = 5;
        using LogCapture cap = Log.Capture();
        t.J.Evolve();
        Assert.Equal(0.0, t.T);
        Assert.Single(cap.Errors);
    }

    [Fact]
    public void BodyRemoveImmediateTakesTheBodyOutOfItsListOnly()
    {
        using var t = new TestJob(dt: Dt);
        int a = t.Massless(default, new Vector3d(1, 0, 0));
        int b = t.Massless(default, new Vector3d(0, 1, 0));
        int c = t.Massless(default, new Vector3d(0, 0, 1));
        t.J.BodyRemoveImmediate(b);
        Assert.Equal(2, t.J.lenMasslessBodies);
        // Removal closes the gap, turning [a, b, c] into [a, c], and lowers the count, but the
        // array keeps its length. Code that walks the list must stop at lenMasslessBodies and not
        // at Length.
        Assert.Equal(3, t.J.masslessBodies.Length);
        Assert.Equal([a, c], t.J.masslessBodies.ToArray()[..2]);
        // Removing a body that has already left the list, or an id that was not added, leaves the
        // count alone.
        t.J.BodyRemoveImmediate(b);
        t.J.BodyRemoveImmediate(17);
        Assert.Equal(2, t.J.lenMasslessBodies);
        t.J.RunToTime(Dt);
        // Body b has velocity (0, 1, 0) but stays at the origin, because the step moves only
        // bodies in the list. Its record keeps its type; this call does not free the slot.
        Assert.Equal(Vector3d.Zero, t.R(b));
        Assert.Equal(OrxCore.BodyType.MASSLESS_G, t.J.bodies.bodyType[b]);
    }

    /// <summary>
    /// Gives body id a chain of time segments linked by index, with -1 at both ends. The first is
    /// FIXED and later ones are EPHEMERIS, so a switch shows in the propagator type. It replaces
    /// the job's patches and patched bodies outright, so one job can hold one chain built this way.
    /// </summary>
    private static void Patch(TestJob t, int id, params (double start, double end)[] segments)
    {
        t.J.patches.Dispose();
        t.J.patches = new NativeArray<PatchInfo>(segments.Length);
        for (int i = 0; i < segments.Length; i++)
        {
            t.J.patches[i] = new PatchInfo
            {
                timeStart = segments[i].start,
                timeEnd = segments[i].end,
                prevEntry = i - 1,
                nextEntry = i + 1 < segments.Length ? i + 1 : -1,
                prop = i == 0 ? Propagator.FIXED : Propagator.EPHEMERIS,
                propIndex = 7,
            };
        }
        t.J.bodies.patchIndex[id] = 0;
        t.J.patchedBodies.Dispose();
        t.J.patchedBodies = new NativeArray<int>([id]);
    }

    [Fact]
    public void PatchPassSwitchesSegmentsAndReportsTheChange()
    {
        using var t = new TestJob(dt: Dt);
        t.Massless(default, new Vector3d(1, 0, 0));
        int f = t.Fixed(new Vector3d(2, 0, 0), 1);
        // This differs from the 7 that Patch puts into the segments, so the last assertion can
        // tell which of the two the body holds.
        t.J.bodies.propIndex[f] = 3;
        // The second segment's end of -1 leaves it open: the run to 1.0 stays in it without a
        // further event.
        Patch(t, f, (0, 0.5), (0.5, -1));
        t.J.RunToTime(Dt);
        Assert.Empty(t.Events);
        t.J.RunToTime(1.0);
        PhysEvent e = Assert.Single(t.Events);
        // The segment ends at 0.5, which is also a step end, so the switch is reported there,
        // once, although the run goes on to 1.0.
        Assert.Equal((EventType.PATCH_CHANGE, f, 0.5), (e.type, e.cid, e.t));
        Assert.Equal(new Vector3d(2, 0, 0), e.r);
        Assert.Equal(1, t.J.bodies.patchIndex[f]);
        Assert.Equal(Propagator.EPHEMERIS, t.J.bodies.propType[f]);
        // The switch changes the body's patch index and propagator type but leaves its own
        // propIndex at 3.
        Assert.Equal(3, t.J.bodies.propIndex[f]);
    }

    [Fact]
    public void MissingPatchFailsTheRunAndLeavesTheRecordUsable()
    {
        using var t = new TestJob(dt: Dt);
        int p = t.Massless(default, new Vector3d(1, 0, 0));
        int f = t.Fixed(new Vector3d(2, 0, 0), 0);
        // A single segment has no successor, so the patch pass finds nothing to switch to when the
        // clock reaches 0.5.
        Patch(t, f, (0, 0.5));
        var e = Assert.Throws<NotImplementedException>(() => t.J.RunToTime(1.0));
        Assert.Equal("Bad patch index id=1 t_phys=0.5", e.Message);
        // The step that failed had moved the integrated body and its clock.
        Assert.Equal(0.5, t.T);
        Assert.Equal(0.5, t.R(p).x, 15);
        // With no patched body listed the patch pass has no work, and the same job carries on from
        // 0.5 to 1.0.
        t.J.patchedBodies.Dispose();
        t.J.patchedBodies = new NativeArray<int>(0);
        t.J.RunToTime(1.0);
        Assert.Equal(1.0, t.T);
    }

    [Fact]
    public void ExceptionInAScheduledRunReachesComplete()
    {
        using var t = new TestJob(dt: Dt);
        t.Massless(default, new Vector3d(1, 0, 0));
        int f = t.Fixed(new Vector3d(2, 0, 0), 1);
        Patch(t, f, (0, 0.5));
        // Schedule takes no target, so the end time is set beforehand. It lies past the segment's
        // end at 0.5 to make the run fail.
        t.J.parms[OrxCore.T_END_PARAM] = 1.0;
        var runner = new JobRunner<OrxPhysicsJob>();
        JobHandle h = runner.Schedule(t.Job);
        // The worker's exception comes out of Complete with its own type, not wrapped, and the
        // runner is free again afterwards.
        var e = Assert.Throws<NotImplementedException>(() => h.Complete());
        Assert.StartsWith("Bad patch index", e.Message);
        Assert.False(runner.IsScheduled);
    }

    [Theory]
    [InlineData(Integrators.Type.LEAPFROG)]
    [InlineData(Integrators.Type.RK4)]
    public void WorkerRunMatchesImmediateRunBitForBit(Integrators.Type integrator)
    {
        using var now = new TestJob(integrator, 0.01);
        using var later = new TestJob(integrator, 0.01);
        foreach (TestJob t in new[] { now, later })
        {
            // The momenta of the two massive bodies cancel: 1 * -0.001 + 0.001 * 1 = 0, so the
            // pair does not drift.
            t.Massive(default, new Vector3d(0, -0.001, 0), 1.0);
            t.Massive(new Vector3d(1, 0, 0), new Vector3d(0, 1, 0), 1e-3);
            t.Massless(new Vector3d(0, 1.5, 0), new Vector3d(-0.8, 0, 0.01));
            t.Maneuver(1, 0.5, ManeuverType.SCALAR_DV, new Vector3d(0.01, 0, 0));
            t.J.parms[OrxCore.T_END_PARAM] = 2.0;
        }
        now.J.Evolve();
        var runner = new JobRunner<OrxPhysicsJob>();
        runner.Schedule(later.Job).Complete();
        for (int id = 0; id < 3; id++)
        {
            // Compared without a tolerance, so a change in the order of floating-point operations
            // between the two ways of running would show.
            Assert.Equal(now.R(id), later.R(id));
            Assert.Equal(now.V(id), later.V(id));
        }
        Assert.Equal(now.T, later.T);
        // Array contents come back from the worker: the completed maneuver is listed.
        Assert.Equal(1, later.J.completedManeuvers.Length);
    }

    [Fact]
    public void InStepRemovalsMadeByAWorkerDoNotComeBackInTheCounts()
    {
        using var t = new TestJob(dt: Dt);
        int a = t.Massive(default, default, 1.0);
        int b = t.Massive(new Vector3d(0.5, 0, 0), default, 0.1);
        // The bodies start 0.5 apart with absorbing colliders, so the one step run here yields one
        // collision and removes a body.
        t.Collider(a, 1, CollisionType.ABSORB);
        t.Collider(b, 1, CollisionType.ABSORB);
        t.J.parms[OrxCore.T_END_PARAM] = Dt;
        new JobRunner<OrxPhysicsJob>().Schedule(t.Job).Complete();
        Assert.Single(t.Events);
        // The count field still reads 2 after Complete although the step took a body out. Array
        // contents do come back, so the first list entry is read directly.
        Assert.Equal(2, t.J.lenMassiveBodies);
        Assert.Equal([a], t.J.massiveBodies.ToArray()[..1]);
    }
}
