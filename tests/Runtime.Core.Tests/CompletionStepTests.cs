/*
 * Drives OrxCore through runs whose callbacks start further runs. A run is either split into
 * Schedule and Complete or done at once by EvolveNow, and its completion hands out maneuver done
 * callbacks, physics events and queued callbacks. The tests write each call into a list and
 * compare the whole list, which shows lost, repeated and reordered calls alike. The last test
 * makes a run throw and then uses the same core again.
 */
using Runtime.Core.Facade;
using Runtime.Core.Integration;
using Runtime.Core.Maneuvers;
using Runtime.Core.Units;
using static Runtime.Core.Step.OrxPhysicsCore;

namespace Runtime.Core.Tests;

/// <summary>
/// The completion step however scene code nests runs in it: every done callback, event and queued
/// callback is handled exactly once and in order, and a failed run leaves the core idle.
/// </summary>
public class CompletionStepTests
{
    /// <summary>
    /// The central mass gets id 0 and the massless body on a circular orbit about it gets id 1; the
    /// tests rely on these ids.
    /// </summary>
    private static OrxCore NewCore()
    {
        var core = new OrxCore(Integrators.Type.LEAPFROG, VyrUnits.Units.DL, 1, 1, 500, 0) { DEBUG = false };
        core.BodyAdd(default, default, 1, false);
        core.BodyAdd(new Vector3d(1, 0, 0), new Vector3d(0, 1, 0), 0, false);
        return core;
    }

    /// <summary>Two maneuvers on a fixed body: two <c>MANEUVER_ERROR</c> events in the next run to 0.2.</summary>
    private static void TwoEventsDue(OrxCore core)
    {
        int rock = core.BodyAdd(new Vector3d(5, 0, 0), default, 0, true);
        core.ManeuverAdd(rock, new OrxManeuver(0.05, new Vector3d(1, 0, 0), ManeuverType.APPLY_DV), 0);
        core.ManeuverAdd(rock, new OrxManeuver(0.1, new Vector3d(1, 0, 0), ManeuverType.APPLY_DV), 0);
    }

    [Fact]
    public void QueuedCallbacksThatRunAndCompleteRunsOfTheirOwnRunOnceInOrder()
    {
        using OrxCore core = NewCore();
        var started = new List<string>();
        // The name is recorded before the nested run starts, so the list shows the order in which
        // callbacks begin, not the order in which they end.
        void Nest(OrxCore orx, string name, double t, string queued)
        {
            started.Add(name);
            orx.Schedule(t);
            orx.PhyLoopCompleteCallbackAdd((_, _) => started.Add(queued), null);
            orx.Complete();
        }
        core.Schedule(0.1);
        core.PhyLoopCompleteCallbackAdd((orx, _) => Nest(orx, "A", 0.2, "X"), null);
        core.PhyLoopCompleteCallbackAdd((orx, _) => Nest(orx, "B", 0.3, "Y"), null);
        core.PhyLoopCompleteCallbackAdd((_, _) => started.Add("C"), null);
        using LogCapture cap = Log.Capture();
        core.Complete();
        // X is queued by A while B and C are still waiting, so it has to go behind them, and Y,
        // queued by B, goes behind X.
        Assert.Equal(["A", "B", "C", "X", "Y"], started);
        Assert.False(core.IsRunning());
        Assert.Empty(cap.Errors);
        // A further run must find the queue empty; a callback left behind would raise the count
        // above 5.
        core.Schedule(0.4);
        core.Complete();
        Assert.Equal(5, started.Count);
    }

    [Fact]
    public void CallbacksBehindOneThatLeavesTheCoreRunningWaitForThatRun()
    {
        using OrxCore core = NewCore();
        var started = new List<string>();
        core.Schedule(0.1);
        core.PhyLoopCompleteCallbackAdd((orx, _) =>
        {
            started.Add("A");
            // Schedules without completing, so the core is busy again when this callback returns
            // and B must not be called yet.
            orx.Schedule(0.2);
        }, null);
        core.PhyLoopCompleteCallbackAdd((orx, _) => started.Add("B at " + orx.IsRunning()), null);
        core.Complete();
        Assert.Equal(["A"], started);
        Assert.True(core.IsRunning());
        // Completes the run that A left open. Only now does B get its turn, and it sees an idle
        // core.
        core.Complete();
        Assert.Equal(["A", "B at False"], started);
    }

    [Fact]
    public void DoneCallbacksAndListenersThatEvolveTheCoreAgainRunOnceInOrder()
    {
        using OrxCore core = NewCore();
        int p = 1;
        var seen = new List<string>();
        core.ManeuverAdd(p, new OrxManeuver(0.05, default, ManeuverType.APPLY_DV)
        {
            doneCallback = _ =>
            {
                seen.Add("done 1");
                // Starts a whole run while the second done callback and both events of the outer
                // run are still to be handed out. The nested completion must neither drop them nor
                // deliver them twice.
                core.EvolveNow(0.3);
            },
        }, 0);
        core.ManeuverAdd(p, new OrxManeuver(0.1, default, ManeuverType.APPLY_DV) { doneCallback = _ => seen.Add("done 2") }, 0);
        TwoEventsDue(core);
        bool nested = false;
        core.PhysicsEventListenerAdd((orx, e) =>
        {
            seen.Add("event at " + e.t.ToString("0.00", CultureInfo.InvariantCulture));
            // Only the first event starts another run; later events are just recorded.
            if (nested)
                return;
            nested = true;
            orx.EvolveNow(0.4);
        });
        core.EvolveNow(0.2);
        Assert.Equal(["done 1", "done 2", "event at 0.04", "event at 0.09"], seen);
        Assert.Equal(0, core.orxPhysicsJob.maneuvers.Length);
        // The outer call asked for 0.2, but the listener took the core on to 0.4. A run may end up
        // to one step past its target.
        Assert.InRange(core.TimeOrx(), 0.4, 0.4 + core.Dt());
    }

    [Fact]
    public void ListenerChangesHoldFromTheNextEvent()
    {
        using OrxCore core = NewCore();
        TwoEventsDue(core);
        var calls = new List<string>();
        OrxCore.PhysicsEventCallback third = (_, _) => calls.Add("third");
        OrxCore.PhysicsEventCallback twice = (_, _) => calls.Add("twice");
        // Declared before it is assigned so that the lambda can name itself when it removes
        // itself.
        OrxCore.PhysicsEventCallback? first = null;
        first = (orx, _) =>
        {
            calls.Add("first");
            orx.PhysicsEventListenerRemove(first!);
            orx.PhysicsEventListenerRemove(twice);
            orx.PhysicsEventListenerAdd(third);
        };
        core.PhysicsEventListenerAdd(first);
        core.PhysicsEventListenerAdd(twice);
        core.PhysicsEventListenerAdd(twice);
        core.EvolveNow(0.2);
        // Removal takes the first equal entry only; the listeners of an event are those when it began.
        Assert.Equal(["first", "twice", "twice", "twice", "third"], calls);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void FailedRunLeavesTheCoreIdleAndUsable(bool jobMode)
    {
        using OrxCore core = NewCore();
        core.TrajectorySetup(1, 10, [0, 1]);
        // A patched body whose only segment starts later: no segment holds the run's first step.
        int late = core.BodyAddInOrbitWithRVRelative(new Vector3d(2, 0, 0), new Vector3d(0, 0.7, 0), 0, Propagator.KEPLER, 0, true, 5);
        if (jobMode)
        {
            core.Schedule(0.1);
            // The run fails while it is being worked off, so the exception comes out of Complete
            // and not out of Schedule.
            Assert.Throws<NotImplementedException>(core.Complete);
        }
        else
        {
            Assert.Throws<NotImplementedException>(() => core.EvolveNow(0.1));
        }
        Assert.False(core.IsRunning());
        Assert.False(core.OrqTrajectory()!.IsRunning());
        // The body without a fitting segment has to go first, or the next run would meet it again.
        Assert.True(core.BodyRemove(late));
        core.EvolveNow(0.2);
        Assert.InRange(core.TimeOrx(), 0.2, 0.2 + core.Dt());
    }
}
