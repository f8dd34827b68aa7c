using Runtime.Core.Bodies;
using static Runtime.Core.Step.OrxPhysicsCore;

namespace Runtime.Core.Facade;

public partial class OrxCore
{
    private int[] trajectoryBodies = [];
    private int trajectoryNumSteps;
    private double trajectoryAheadWorld;
    private ExecuteMode modeBeforeRecord;

    /// <summary>
    /// Creates (or re-creates) the look-ahead copy: it runs <paramref name="t_ahead"/> world time ahead of
    /// this core and records <paramref name="numSteps"/> samples of the listed bodies into a ring.
    /// </summary>
    public void TrajectorySetup(double t_ahead, int numSteps, IReadOnlyList<int> bodiesToRecord)
    {
        ArgumentNullException.ThrowIfNull(bodiesToRecord);
        if (numSteps <= 0 || !(t_ahead > 0) || !double.IsFinite(t_ahead))
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture,
                "Trajectory set-up refused: {0} steps over {1} world time", numSteps, t_ahead));
            return;
        }
        orxTrajectory?.Dispose();
        var copy = new OrxCore(this, copyCallbacks: false) { trajectory = true };
        copy.traj_timeAheadOrx = t_ahead * orxScaler.worldToOrxTime;
        copy.traj_timeIntervalOrx = copy.traj_timeAheadOrx / numSteps;
        copy.orxPhysicsJob.SetMode(ExecuteMode.TRAJECTORY);
        copy.orxPhysConfig[TRAJ_INDEX_PARAM] = numSteps - 1;
        copy.orxPhysConfig[TRAJ_NUMSTEPS_PARM] = numSteps;
        copy.orxPhysConfig[TRAJ_INTERVAL_PARAM] = copy.traj_timeIntervalOrx;
        copy.orxPhysicsJob.recordBodies.Dispose();
        int[] ids = [.. bodiesToRecord];
        copy.orxPhysicsJob.recordBodies = new NativeArray<int>(ids);
        copy.orxPhysicsJob.PrepareForRecording(true);
        traj_timeAheadOrx = copy.traj_timeAheadOrx;
        traj_timeIntervalOrx = copy.traj_timeIntervalOrx;
        orxTrajectory = copy;
        trajectoryBodies = ids;
        trajectoryNumSteps = numSteps;
        trajectoryAheadWorld = t_ahead;
    }

    /// <summary>Gives the look-ahead copy this core's current states, records and maneuvers.</summary>
    public void TrajectoryReset()
    {
        OrxCore? copy = orxTrajectory;
        if (copy == null)
            return;
        if (DEBUG)
        {
            Log.Info("Trajectory Reset");
            if (trajectory)
                Log.Error("Did not call reset for the parent Orx. Coding error");
        }
        copy.orxPhysConfig[TRAJ_INDEX_PARAM] = orxPhysConfig[TRAJ_NUMSTEPS_PARM] - 1;
        copy.orxPhysConfig[T_PARAM] = orxPhysConfig[T_PARAM];
        copy.orxPhysConfig[T_END_PARAM] = orxPhysConfig[T_PARAM] + traj_timeAheadOrx;
        ref OrxBodies from = ref orxPhysicsJob.bodies;
        ref OrxBodies to = ref copy.orxPhysicsJob.bodies;
        int n = from.Capacity;
        from.r.AsReadOnlySpan().CopyTo(to.r.AsSpan());
        from.v.AsReadOnlySpan().CopyTo(to.v.AsSpan());
        from.coe.AsReadOnlySpan().CopyTo(to.coe.AsSpan());
        from.patchIndex.AsReadOnlySpan()[..n].CopyTo(to.patchIndex.AsSpan());
        CopyRecords(orxPhysicsJob.patches, ref copy.orxPhysicsJob.patches);
        CopyRecords(orxPhysicsJob.keplerPropInfo, ref copy.orxPhysicsJob.keplerPropInfo);
        CopyRecords(orxPhysicsJob.pKeplerPropInfo, ref copy.orxPhysicsJob.pKeplerPropInfo);
        CopyRecords(orxPhysicsJob.sgp4PropInfo, ref copy.orxPhysicsJob.sgp4PropInfo);
        if (orxPhysicsJob.sgp4Batch != null)
            (copy.orxPhysicsJob.sgp4Batch ??= new Propagators.SGP4.SGP4Batch()).CopyFrom(orxPhysicsJob.sgp4Batch);
        // The copy predicts with the maneuvers the core has now, an empty queue included.
        RefillManeuverQueue(copy.orxPhysicsJob.maneuvers, masterManeuverList);
        copy.masterManeuverList.Clear();
        copy.masterManeuverList.AddRange(masterManeuverList);
        copy.pendingManeuvers.Clear();
        copy.pendingManeuvers.AddRange(pendingManeuvers);
        copy.orxPhysicsJob.completedManeuvers.Clear();
        // Its stored accelerations are those of its own last prediction, ahead of these positions.
        copy.AccelerationsDueMark();
        trajReset = false;
    }

    private static void CopyRecords<T>(NativeArray<T> from, ref NativeArray<T> to) where T : struct
    {
        if (from.Length == 0)
            return;
        if (to.Length == from.Length)
        {
            from.AsReadOnlySpan().CopyTo(to.AsSpan());
            return;
        }
        to.Dispose();
        to = NativeArray<T>.CopyOf(from);
    }

    /// <summary>
    /// The copy must be at least as large as this core: after a growth it is set up again for the same
    /// bodies, span and ring.
    /// </summary>
    private void RebuildTrajectoryForCapacity()
    {
        if (orxTrajectory == null || trajectory)
            return;
        TrajectorySetup(trajectoryAheadWorld, trajectoryNumSteps, trajectoryBodies);
    }

    /// <summary>The per-body entries of the look-ahead copy that <see cref="TrajectoryBodySync"/> copies.</summary>
    public enum BodySlot
    {
        BODY_TYPE = 0,
        PATCH_INDEX = 1,
        PROP_INDEX = 2,
    }

    /// <summary>
    /// Copies one entry of body <paramref name="bodyId"/> from this core into its look-ahead copy, so
    /// that scene code that changed the body here never writes the copy's arrays itself; false when
    /// there is no copy or either core has no slot for the id.
    /// </summary>
    public bool TrajectoryBodySync(int bodyId, BodySlot entry)
    {
        if (TrajectoryHoldingSlot(bodyId) is not OrxCore copy)
            return false;
        ref OrxBodies from = ref orxPhysicsJob.bodies;
        ref OrxBodies to = ref copy.orxPhysicsJob.bodies;
        switch (entry)
        {
            case BodySlot.BODY_TYPE:
                to.bodyType[bodyId] = from.bodyType[bodyId];
                break;
            case BodySlot.PATCH_INDEX:
                to.patchIndex[bodyId] = from.patchIndex[bodyId];
                break;
            case BodySlot.PROP_INDEX:
                to.propIndex[bodyId] = from.propIndex[bodyId];
                break;
            default:
                return false;
        }
        return true;
    }

    /// <summary>Sets the kind of body <paramref name="bodyId"/> in the look-ahead copy; false as <see cref="TrajectoryBodySync"/>.</summary>
    public bool TrajectoryBodyTypeSet(int bodyId, BodyType bodyType)
    {
        if (TrajectoryHoldingSlot(bodyId) is not OrxCore copy)
            return false;
        copy.orxPhysicsJob.bodies.bodyType[bodyId] = bodyType;
        return true;
    }

    /// <summary>The look-ahead copy when both it and this core have a slot for <paramref name="bodyId"/>.</summary>
    private OrxCore? TrajectoryHoldingSlot(int bodyId)
    {
        OrxCore? copy = orxTrajectory;
        if (copy == null || bodyId < 0 || bodyId >= orxPhysicsJob.bodies.Capacity || bodyId >= copy.orxPhysicsJob.bodies.Capacity)
            return null;
        return copy;
    }

    /// <summary>
    /// Stops recording <paramref name="bodyId"/>; when fewer than two bodies would stay (one of two
    /// removed) the copy is disposed. An id the copy does not record is refused.
    /// </summary>
    public void TrajectoryRemove(int bodyId)
    {
        OrxCore? copy = orxTrajectory;
        if (copy == null)
            return;
        NativeArray<int> recorded = copy.orxPhysicsJob.recordBodies;
        int at = recorded.AsReadOnlySpan().IndexOf(bodyId);
        if (at < 0)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "TrajectoryRemove: body {0} is not recorded", bodyId));
            return;
        }
        int nb = recorded.Length;
        if (nb <= 2)
        {
            Log.Info("Dispose");
            copy.Dispose();
            orxTrajectory = null;
            trajectoryBodies = [];
            return;
        }
        int rows = (int)copy.orxPhysConfig[TRAJ_NUMSTEPS_PARM];
        var ids = new int[nb - 1];
        for (int j = 0, k = 0; j < nb; j++)
        {
            if (j != at)
                ids[k++] = recorded[j];
        }
        var ring = new NativeArray<OrxBodyState>(rows * (nb - 1));
        NativeArray<OrxBodyState> old = copy.orxPhysicsJob.recordedState;
        for (int row = 0; row < rows; row++)
        {
            for (int j = 0, k = 0; j < nb; j++)
            {
                if (j != at)
                    ring[row * (nb - 1) + k++] = old[row * nb + j];
            }
        }
        old.Dispose();
        recorded.Dispose();
        copy.orxPhysicsJob.recordBodies = new NativeArray<int>(ids);
        copy.orxPhysicsJob.recordedState = ring;
        trajectoryBodies = ids;
    }

    /// <summary>A record run on the calling thread: the listed bodies' states at the listed world times.</summary>
    public void EvolveNowRecordOutput(double tUntilWorld, NativeArray<double> timePoints, NativeArray<int> bodies)
    {
        if (!PrepareRecordRun(tUntilWorld, timePoints, bodies))
            return;
        try
        {
            RunOnThisThread();
        }
        finally
        {
            orxPhysicsJob.SetMode(modeBeforeRecord);
        }
        PhysicsLoopComplete();
    }

    /// <summary>The same record run as a worker job; <see cref="Complete"/> finishes it.</summary>
    public void ScheduleRecordOutput(double tUntilWorld, NativeArray<double> timePoints, NativeArray<int> bodies)
    {
        if (!PrepareRecordRun(tUntilWorld, timePoints, bodies))
            return;
        JobStart();
        // The job runs on its own copy of the record.
        orxPhysicsJob.SetMode(modeBeforeRecord);
    }

    private bool PrepareRecordRun(double tUntilWorld, NativeArray<double> timePoints, NativeArray<int> bodies)
    {
        ArgumentNullException.ThrowIfNull(timePoints);
        ArgumentNullException.ThrowIfNull(bodies);
        if (running)
        {
            Log.Warning("Record run while Orx is running. Rejected.");
            return false;
        }
        if (trajReset)
            TrajectoryReset();
        ScaleTimePoints(timePoints);
        orxPhysConfig[T_END_PARAM] = tUntilWorld * orxScaler.worldToOrxTime;
        // A record run is one run: the next runs are the core's own again.
        modeBeforeRecord = orxPhysicsJob.execMode;
        orxPhysicsJob.SetMode(ExecuteMode.RECORD);
        // The core takes over both arrays.
        if (!ReferenceEquals(orxPhysicsJob.recordTimes, timePoints))
            orxPhysicsJob.recordTimes.Dispose();
        if (!ReferenceEquals(orxPhysicsJob.recordBodies, bodies))
            orxPhysicsJob.recordBodies.Dispose();
        orxPhysicsJob.recordTimes = timePoints;
        orxPhysicsJob.recordBodies = bodies;
        orxPhysicsJob.PrepareForRecording(false);
        return true;
    }

    public NativeArray<OrxBodyState> RecordedOutputOrxUnits() => orxPhysicsJob.recordedState;

    public NativeArray<int> RecordedBodies() => orxPhysicsJob.recordBodies;

    public NativeArray<double> RecordedTimesOrxUnits() => orxPhysicsJob.recordTimes;

    public int NumRecordedBodies() => orxPhysicsJob.recordBodies.Length;

    /// <summary>World times to internal times, in place.</summary>
    public void ScaleTimePoints(NativeArray<double> t)
    {
        Span<double> times = t.AsSpan();
        for (int i = 0; i < times.Length; i++)
            times[i] *= orxScaler.worldToOrxTime;
    }
}
