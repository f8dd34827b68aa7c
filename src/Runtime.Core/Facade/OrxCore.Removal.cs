using Runtime.Core.Bodies;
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

    /// <summary>True when this core (a look-ahead copy) has body <paramref name="id"/> in one of its lists.</summary>
    private bool Holds(int id)
    {
        if (id < 0 || id >= orxPhysicsJob.bodies.Capacity)
            return false;
        BodyType kind = orxPhysicsJob.bodies.bodyType[id];
        return kind != BodyType.UNUSED && ListFor(kind).Contains(id);
    }

}
