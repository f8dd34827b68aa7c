using Runtime.Core.ExternalAcceleration;
using Runtime.Core.Tools;

namespace Runtime.Core.Facade;

public partial class OrxCore
{
    /// <summary>
    /// Attaches an external force with its parameter records; returns the force id, or -1 with an error
    /// line while running, for a body not in use or for records that are not finite.
    /// </summary>
    public int ExternalAccelerationAdd(int bodyId, ExternalAccel.ExtAccelType eaType, ExternalAccel.AccelType accelType, Vector3d[]? accelData)
    {
        if (running)
        {
            Log.Error("Cannot add a force while running");
            return -1;
        }
        if (!IsBodyInUse(bodyId))
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Cannot add a force to body {0}: it is not in the simulation", bodyId));
            return -1;
        }
        if (accelData != null && !InputChecks.IsFinite(accelData))
        {
            ForceDataRefused(bodyId);
            return -1;
        }
        var desc = new ExternalAccel.EADesc { bodyId = bodyId, type = eaType, forceId = accelType };
        if (accelData != null && accelData.Length > 0)
            ExternalAccel.ExtAccelDataAlloc(accelData, ref orxPhysicsJob, ref desc);
        int slot = forces.Add(ref orxPhysicsJob.extADesc, ref orxPhysicsJob.extAccelIndices, desc);
        AccelerationsDueMark();
        return slot;
    }

    /// <summary>A copy of the force's parameter records; null while running or for a force id not in use.</summary>
    public Vector3d[]? ExternalAccelerationData(int extAccelId) =>
        ForceDataReachable(extAccelId, "read") ? ExternalAccel.ExtAccelData(ref orxPhysicsJob, extAccelId) : null;

    /// <summary>
    /// <see cref="ExternalAccelerationData(int)"/> into the caller's array, for code that reads a force
    /// every frame: false, with an error line, while running, for a force id not in use, or when
    /// <paramref name="into"/> does not have exactly the force's record count.
    /// </summary>
    public bool ExternalAccelerationData(int extAccelId, Vector3d[] into)
    {
        ArgumentNullException.ThrowIfNull(into);
        if (!ForceDataReachable(extAccelId, "read"))
            return false;
        ExternalAccel.EADesc desc = orxPhysicsJob.extADesc[extAccelId];
        if (into.Length != desc.paramLen)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture,
                "External force {0} has {1} records, not {2}", extAccelId, desc.paramLen, into.Length));
            return false;
        }
        orxPhysicsJob.extAData.AsReadOnlySpan().Slice(desc.paramBase, desc.paramLen).CopyTo(into);
        return true;
    }

    /// <summary>
    /// Overwrites the force's parameter records; a different record count raises "Data size mismatch".
    /// The stored leapfrog accelerations were made with the old records, so they are due again: a
    /// thrust cut must not push on through the next opening half kick.
    /// </summary>
    public void ExternalAccelerationDataUpdate(int extAccelId, Vector3d[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (!ForceDataReachable(extAccelId, "update"))
            return;
        if (!InputChecks.IsFinite(data))
        {
            ForceDataRefused(orxPhysicsJob.extADesc[extAccelId].bodyId);
            return;
        }
        ExternalAccel.ExtAccelDataUpdate(ref orxPhysicsJob, extAccelId, data);
        AccelerationsDueMark();
    }

    /// <summary>Detaches a force; its records stay in the shared array so other slices keep their place.</summary>
    public void ExternalAccelerationRemove(int extAccelId)
    {
        if (running)
        {
            Log.Error("Cannot add a force while running");
            return;
        }
        if (!forces.Remove(ref orxPhysicsJob.extAccelIndices, extAccelId))
        {
            ForceRefused(extAccelId);
            return;
        }
        AccelerationsDueMark();
    }

    /// <summary>
    /// True when the records of force <paramref name="extAccelId"/> may be read or written now; false,
    /// with an error line, while running (the job may be writing them) or for a force id not in use.
    /// </summary>
    private bool ForceDataReachable(int extAccelId, string access)
    {
        if (running)
        {
            Log.Error("Cannot " + access + " force data while running");
            return false;
        }
        if (!forces.Contains(extAccelId))
        {
            ForceRefused(extAccelId);
            return false;
        }
        return true;
    }

    private static void ForceDataRefused(int bodyId) =>
        Log.Error(string.Format(CultureInfo.InvariantCulture, "Force data for body {0} refused: a record is not finite", bodyId));

    private static void ForceRefused(int extAccelId) =>
        Log.Error(string.Format(CultureInfo.InvariantCulture, "External force id {0} is not in use", extAccelId));

    private void RemoveForcesOf(int id) => forces.RemoveOf(orxPhysicsJob.extADesc, ref orxPhysicsJob.extAccelIndices, id);
}
