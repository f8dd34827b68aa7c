using System.Runtime.ExceptionServices;
using Runtime.Core.Step;

namespace Runtime.Core.Facade;

public partial class OrxCore
{
    // Set when the stored leapfrog accelerations no longer belong to the bodies' positions.
    private bool accelerationsDue = true;

    /// <summary>Runs the physics on the calling thread until world time <paramref name="tUntilWorld"/>, then completes.</summary>
    public void EvolveNow(double tUntilWorld)
    {
        if (trajReset)
            TrajectoryReset();
        orxPhysConfig[T_END_PARAM] = tUntilWorld * orxScaler.worldToOrxTime;
        RunOnThisThread();
        if (orxTrajectory != null)
        {
            orxTrajectory.orxPhysConfig[T_END_PARAM] = tUntilWorld * orxTrajectory.orxScaler.worldToOrxTime + orxTrajectory.traj_timeAheadOrx;
            orxTrajectory.RunOnThisThread();
            orxTrajectory.PhysicsLoopComplete();
        }
        PhysicsLoopComplete();
    }

    /// <summary>
    /// One run of the step record. Like a worker run it works on a copy of the record, so both modes
    /// give the same results: array contents come back, the in-run list counts do not.
    /// </summary>
    private void RunOnThisThread()
    {
        AccelerationsComputeIfDue();
        running = true;
        try
        {
            OrxPhysicsJob run = orxPhysicsJob;
            run.Evolve();
        }
        finally
        {
            running = false;
        }
    }

    /// <summary>Starts the same run as <see cref="EvolveNow"/> as a worker job; the core is running until <see cref="Complete"/>.</summary>
    public void Schedule(double tUntilWorld)
    {
        if (running)
        {
            Log.Error("Schedule while Orx is running. Complete the last run first.");
            return;
        }
        if (trajReset)
            TrajectoryReset();
        orxPhysConfig[T_END_PARAM] = tUntilWorld * orxScaler.worldToOrxTime;
        JobStart();
        if (orxTrajectory != null)
        {
            OrxCore copy = orxTrajectory;
            copy.orxPhysConfig[T_END_PARAM] = tUntilWorld * copy.orxScaler.worldToOrxTime + copy.traj_timeAheadOrx;
            copy.JobStart();
        }
    }

    /// <summary>Hands a copy of the step record to a worker; the core is running from now on.</summary>
    private void JobStart()
    {
        AccelerationsComputeIfDue();
        running = true;
        jobHandle = jobRunner.Schedule(orxPhysicsJob);
    }

    /// <summary>
    /// Waits for the scheduled runs (the look-ahead copy's first), then completes. An exception a run
    /// raised is rethrown here, after every running flag is cleared.
    /// </summary>
    public void Complete()
    {
        Exception? failure = null;
        try
        {
            jobHandle.Complete();
        }
        catch (Exception e)
        {
            failure = e;
        }
        if (orxTrajectory != null)
        {
            try
            {
                orxTrajectory.Complete();
            }
            catch (Exception e)
            {
                failure ??= e;
            }
        }
        jobHandle = default;
        running = false;
        if (failure != null)
            ExceptionDispatchInfo.Capture(failure).Throw();
        PhysicsLoopComplete();
    }

    private void CompleteQuietly()
    {
        try
        {
            jobHandle.Complete();
        }
        catch (Exception e)
        {
            Log.Error("Physics run failed: " + e.Message);
        }
        orxTrajectory?.CompleteQuietly();
        jobHandle = default;
        running = false;
    }

    /// <summary>
    /// Computes the stored leapfrog accelerations when bodies, their positions or the forces changed
    /// since the last run, once however many changes came; on the calling thread, so both run modes
    /// start from the same values.
    /// </summary>
    private void AccelerationsComputeIfDue()
    {
        if (!accelerationsDue)
            return;
        accelerationsDue = false;
        orxPhysicsJob.AccelerationsCompute();
    }

    private void AccelerationsDueMark() => accelerationsDue = true;

    /// <summary>True when this core's run and those of its look-ahead copies have finished.</summary>
    public bool IsCompleted() => jobHandle.IsCompleted && (orxTrajectory?.IsCompleted() ?? true);

    /// <summary>
    /// Traces the states of <paramref name="ids"/> through every later run (<see cref="StepTrace"/>),
    /// for test particles that step after the run; an empty list stops tracing. With
    /// <paramref name="spanRuns"/> the samples cover all runs until the next call instead of the last
    /// run only. Refused, with a warning, while a run is going on.
    /// </summary>
    public void StepTraceSet(List<int> ids, bool spanRuns = false)
    {
        ArgumentNullException.ThrowIfNull(ids);
        if (running)
        {
            Log.Warning("StepTraceSet while Orx is running. Rejected.");
            return;
        }
        if (ids.Count == 0)
        {
            orxPhysicsJob.stepTrace = null;
            return;
        }
        orxPhysicsJob.stepTrace ??= new StepTrace();
        orxPhysicsJob.stepTrace.IdsSet(ids, spanRuns);
    }

    /// <summary>The trace of the last run; null when none is kept.</summary>
    public StepTrace? StepTrace() => orxPhysicsJob.stepTrace;

    /// <summary>From now on every new gravity body gets the step record's per-body pre-calculation.</summary>
    public void PreCalcIntegration()
    {
        preCalcDone = true;
        AccelerationsDueMark();
    }

    /// <summary>Runs <paramref name="cb"/> at once when the core is idle, else after the current run completes.</summary>
    public void PhyLoopCompleteCallbackAdd(PhysLoopCompleteCallback cb, object? arg)
    {
        ArgumentNullException.ThrowIfNull(cb);
        if (!running)
            cb(this, arg);
        else
            physLoopCompleteCallbacks.Enqueue(new PhysLoopCompleteCB(cb, arg));
    }

    public void PhysicsEventListenerAdd(PhysicsEventCallback physEventCB)
    {
        ArgumentNullException.ThrowIfNull(physEventCB);
        physEventListeners.Add(physEventCB);
        listenersChanged = true;
    }

    /// <summary>Removes the first equal entry.</summary>
    public void PhysicsEventListenerRemove(PhysicsEventCallback physEventCB)
    {
        if (physEventListeners.Remove(physEventCB))
            listenersChanged = true;
    }
}
