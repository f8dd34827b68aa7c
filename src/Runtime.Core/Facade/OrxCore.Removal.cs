using System.Runtime.InteropServices;
using Runtime.Core.Bodies;
using Runtime.Core.ExternalAcceleration;
using Runtime.Core.Orbits;
using Runtime.Core.Propagators.Ephemeris;
using Runtime.Core.Tools;
using static Runtime.Core.Step.OrxPhysicsCore;

namespace Runtime.Core.Facade;

public partial class OrxCore
{
    /// <summary>
    /// Removes a body with its propagator records, patches, colliders, external forces and pending
    /// maneuvers; the bodies on rails about it leave first, each told to the listener. The id is free
    /// for the next addition. False while running.
    /// </summary>
    public bool BodyRemove(int id)
    {
        if (running)
        {
            Log.Warning("RemoveBody while Orx is running. Rejected.");
            return false;
        }
        BodyType kind = id >= 0 && id < orxPhysicsJob.bodies.Capacity ? orxPhysicsJob.bodies.bodyType[id] : BodyType.UNUSED;
        if (kind == BodyType.UNUSED)
            throw new NotImplementedException("Bad type: " + kind + " for body=" + id.ToString(CultureInfo.InvariantCulture));
        // Before this body, so that its own id is the one handed out next.
        SatellitesOfRemove(id);
        ListFor(kind).Remove(id);
        UpdateIndexList(kind);
        PropagationFree(id, kind);
        orxPhysicsJob.bodies.bodyType[id] = BodyType.UNUSED;
        freeBodies.Push(id);

        // Ids are reused at once: nothing attached to the old body may act on the next one.
        RemoveCollidersOf(id);
        RemoveForcesOf(id);
        ManeuversOfRemove(id, aboutToo: true);
        SetDownOf(id);

        numBodies--;
        AccelerationsDueMark();
        if (orxTrajectory != null && orxTrajectory.Holds(id))
            orxTrajectory.BodyRemove(id);
        return true;
    }

    /// <summary>Frees a body's propagator records and its patch segments; it is no longer patched.</summary>
    private void PropagationFree(int id, BodyType kind)
    {
        int propIndex = orxPhysicsJob.bodies.propIndex[id];
        RecordFree(kind, propIndex);
        orxPhysicsJob.bodies.propIndex[id] = -1;
        if (patchedBodies.Remove(id))
            PatchedBodiesUpdate();
        int patch = orxPhysicsJob.bodies.patchIndex[id];
        if (patch < 0)
            return;
        for (int p = GetFirstPatch(patch, orxPhysicsJob.patches); p >= 0;)
        {
            PatchInfo segment = orxPhysicsJob.patches[p];
            // Later segments took records of their own. The copy's pools never handed those out.
            if (!trajectory && segment.propIndex != propIndex)
                RecordFree(kind, segment.propIndex);
            orxPhysicsJob.patches[p] = new PatchInfo { timeStart = -1.0, timeEnd = -1.0, nextEntry = -1, prevEntry = -1, prop = 0, propIndex = 0 };
            patchPool.Free(p);
            p = segment.nextEntry;
        }
        orxPhysicsJob.bodies.patchIndex[id] = -1;
    }

    /// <summary>Returns a body's propagator record (of its kind's pool); kinds without records have none.</summary>
    private void RecordFree(BodyType kind, int record)
    {
        switch (kind)
        {
            case BodyType.KEPLER_MASSIVE1:
            case BodyType.KEPLER_MASSIVE2:
            case BodyType.KEPLER_MASSIVE3:
            case BodyType.KEPLER_MASSLESS:
                keplerPool.Free(record);
                break;
            case BodyType.SGP4:
                sgp4Pool.Free(record);
                break;
            case BodyType.PKEPLER:
                pkeplerPool.Free(record);
                break;
            case BodyType.EPHEMERIS:
                EphemerisPropagator.EphemDataFree(ref orxPhysicsJob, record);
                ephemPool.Free(record);
                break;
            default:
                break;
        }
    }

    /// <summary>
    /// Removes every body on rails about <paramref name="centre"/> (in any of its segments): with the
    /// centre's id handed out again, it would orbit the newcomer. Each is told to the listener as a
    /// <c>KEPLER_ERROR</c> with the centre as its secondary.
    /// </summary>
    private void SatellitesOfRemove(int centre)
    {
        ref OrxBodies b = ref orxPhysicsJob.bodies;
        for (int s = 0; s < b.Capacity; s++)
        {
            if (s == centre || b.bodyType[s] == BodyType.UNUSED || !Follows(s, centre))
                continue;
            var e = new PhysEvent { type = EventType.KEPLER_ERROR, cid = s, cid_secondary = centre, t = orxPhysConfig[T_PARAM], r = b.r[s] };
            BodyRemove(s);
            BodyRemovedTell(s, e);
        }
    }

    /// <summary>True when one of <paramref name="body"/>'s propagator records moves it relative to <paramref name="centre"/>.</summary>
    private bool Follows(int body, int centre)
    {
        ref OrxBodies b = ref orxPhysicsJob.bodies;
        BodyType kind = b.bodyType[body];
        int patch = b.patchIndex[body];
        if (patch < 0)
            return RecordCentre(kind, b.propIndex[body]) == centre;
        for (int p = GetFirstPatch(patch, orxPhysicsJob.patches); p >= 0; p = orxPhysicsJob.patches[p].nextEntry)
        {
            if (RecordCentre(kind, orxPhysicsJob.patches[p].propIndex) == centre)
                return true;
        }
        return false;
    }

    private int RecordCentre(BodyType kind, int record)
    {
        if (record < 0)
            return -1;
        switch (kind)
        {
            case BodyType.KEPLER_MASSIVE1:
            case BodyType.KEPLER_MASSIVE2:
            case BodyType.KEPLER_MASSIVE3:
            case BodyType.KEPLER_MASSLESS:
                return orxPhysicsJob.keplerPropInfo[record].centerId;
            case BodyType.PKEPLER:
                return orxPhysicsJob.pKeplerPropInfo[record].centerId;
            case BodyType.SGP4:
                return orxPhysicsJob.sgp4PropInfo[record].centerId;
            case BodyType.EPHEMERIS:
                EphemerisPropagator.PropInfo table = orxPhysicsJob.ephemPropInfo[record];
                return table.relative ? table.centerId : -1;
            default:
                return -1;
        }
    }

    /// <summary>True when this core (a look-ahead copy) has body <paramref name="id"/> in one of its lists.</summary>
    private bool Holds(int id)
    {
        if (id < 0 || id >= orxPhysicsJob.bodies.Capacity)
            return false;
        BodyType kind = orxPhysicsJob.bodies.bodyType[id];
        return kind != BodyType.UNUSED && ListFor(kind).Contains(id);
    }

    private void RemoveCollidersOf(int id)
    {
        bool changed = false;
        for (int i = colliders.Count - 1; i >= 0; i--)
        {
            int c = colliders[i];
            if (orxPhysicsJob.collisionInfo[c].id != id)
                continue;
            colliders.RemoveAt(i);
            collisionInfoPool.Free(c);
            changed = true;
        }
        if (changed)
            CollidersUpdate();
    }

    private void RemoveForcesOf(int id)
    {
        bool changed = false;
        for (int i = extAccels.Count - 1; i >= 0; i--)
        {
            int f = extAccels[i];
            if (orxPhysicsJob.extADesc[f].bodyId != id)
                continue;
            extAccels.RemoveAt(i);
            extAccelPool.Free(f);
            changed = true;
        }
        if (changed)
            ExtAccelIndexUpdate();
    }

    /// <summary>A patch given by elements about <paramref name="centerId"/>; see the state overload.</summary>
    public void PatchAddToBody(int id, Orbital.COE oe, int centerId, Propagator prop, double time_start, double time_end, double mass)
    {
        ArgumentNullException.ThrowIfNull(oe);
        oe.mu = MuWorld(centerId);
        (Vector3d r, Vector3d v) = Orbital.COEtoRVRelative(oe);
        PatchAddToBody(id, r, v, centerId, prop, time_start, time_end, mass);
    }

    /// <summary>
    /// Appends a segment from <paramref name="time_start"/> (internal time) after the last patch of a
    /// patched body, from the relative state (world units) about <paramref name="centerId"/>, with a record
    /// of the body's own propagator; the mass of a patched body does not change and
    /// <paramref name="time_end"/> is the next segment's business.
    /// </summary>
    public void PatchAddToBody(int id, Vector3d r, Vector3d v, int centerId, Propagator prop, double time_start, double time_end, double mass)
    {
        if (running)
        {
            Log.Warning("AddBodyInOrbit while Orx is running. Rejected.");
            return;
        }
        if (!IsBodyInUse(id) || orxPhysicsJob.bodies.patchIndex[id] < 0)
        {
            Log.Error("Body not marked as patched id=" + id.ToString(CultureInfo.InvariantCulture));
            return;
        }
        if (!IsBodyInUse(centerId))
        {
            CenterRefused(centerId);
            return;
        }
        if (!InputChecks.IsFinite(r) || !InputChecks.IsFinite(v) || !double.IsFinite(time_start))
        {
            Log.Error("PatchAddToBody: the state or start time is not finite id=" + id.ToString(CultureInfo.InvariantCulture));
            return;
        }
        if (PatchSegmentAppend(id, r * orxScaler.worldToOrxLen, v * orxScaler.worldToOrxVelocity, time_start, centerId, prop, "PatchAddToBody"))
            MarkTrajectoryReset();
    }

    /// <summary>
    /// Attaches a collision sphere; <paramref name="radius"/> in world length, <paramref name="mass"/> the
    /// inertial mass of bounces. False, with an error line, while running, for a body not in use
    /// (every later run would index past the arrays), for numbers that are not finite or for a type
    /// outside the table.
    /// </summary>
    public bool ColliderAddToBody(int id, double radius, double bounceF, CollisionType collisionType, double mass)
    {
        string? problem = running ? "the core is running"
            : !IsBodyInUse(id) ? "the body is not in the simulation"
            : !(radius >= 0) || !double.IsFinite(radius) || !double.IsFinite(bounceF) || !double.IsFinite(mass) ? "radius, bounce or mass is not a finite number"
            : !Enum.IsDefined(collisionType) ? "collision type " + ((int)collisionType).ToString(CultureInfo.InvariantCulture) + " is not one of BOUNCE, ABSORB, TRIGGER, STOP"
            : null;
        if (problem != null)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Cannot add a collider to body {0}: {1}", id, problem));
            return false;
        }
        int slot = collisionInfoPool.Alloc(ref orxPhysicsJob.collisionInfo);
        orxPhysicsJob.collisionInfo[slot] = new ColliderInfo
        {
            id = id,
            radius = radius * orxScaler.worldToOrxLen,
            bounceFactor = bounceF,
            massInertial = mass,
            cType = collisionType,
            triggered = false,
        };
        colliders.Add(slot);
        CollidersUpdate();
        return true;
    }

    private void CollidersUpdate()
    {
        orxPhysicsJob.colliders.Dispose();
        orxPhysicsJob.colliders = new NativeArray<int>(CollectionsMarshal.AsSpan(colliders));
    }

    private void ExtAccelIndexUpdate()
    {
        orxPhysicsJob.extAccelIndices.Dispose();
        orxPhysicsJob.extAccelIndices = new NativeArray<int>(CollectionsMarshal.AsSpan(extAccels));
    }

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
        int slot = extAccelPool.Alloc(ref orxPhysicsJob.extADesc);
        orxPhysicsJob.extADesc[slot] = desc;
        extAccels.Add(slot);
        ExtAccelIndexUpdate();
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
        if (!extAccels.Remove(extAccelId))
        {
            ForceRefused(extAccelId);
            return;
        }
        extAccelPool.Free(extAccelId);
        ExtAccelIndexUpdate();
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
        if (!extAccels.Contains(extAccelId))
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

    public int NumBodies() => numBodies;

    /// <summary>The bodies that attract others: massive, then Kepler-massive by depth, then fixed.</summary>
    public List<int> MassiveIndicesGet()
    {
        var ids = new List<int>();
        MassiveIndicesGet(ids);
        return ids;
    }

    /// <summary>The same ids into the caller's list (cleared first): once its capacity suffices, nothing is allocated.</summary>
    public void MassiveIndicesGet(List<int> ids)
    {
        ArgumentNullException.ThrowIfNull(ids);
        ids.Clear();
        ids.AddRange(massiveBodies);
        ids.AddRange(keplerMassive1);
        ids.AddRange(keplerMassive2);
        ids.AddRange(keplerMassive3);
        ids.AddRange(fixedBodies);
    }

    /// <summary>The centre of a Kepler body (from its record), else -1.</summary>
    public int CenterId(int id)
    {
        switch (orxPhysicsJob.bodies.bodyType[id])
        {
            case BodyType.KEPLER_MASSIVE1:
            case BodyType.KEPLER_MASSIVE2:
            case BodyType.KEPLER_MASSIVE3:
            case BodyType.KEPLER_MASSLESS:
                return orxPhysicsJob.keplerPropInfo[KeplerRecordOf(id)].centerId;
            default:
                return -1;
        }
    }

    public Propagator PropagatorTypeForId(int id) => orxPhysicsJob.bodies.propType[id];
}
