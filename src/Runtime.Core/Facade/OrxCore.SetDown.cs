using System.Runtime.InteropServices;
using Runtime.Core.Bodies;
using static Runtime.Core.Step.OrxPhysicsCore;

namespace Runtime.Core.Facade;

/// <summary>Stopping contacts: a body that comes down on another stays on its surface as a fixed body.</summary>
public partial class OrxCore
{
    // Where a contact gives no direction (coincident centres, no relative motion), the body is set down along +x.
    private static readonly Vector3d SetDownFallback = new(1, 0, 0);

    /// <summary>
    /// The body of a stopping contact's secondary collider becomes a fixed body on the primary's
    /// surface: its centre the sum of the two radii from the primary's centre as it stands now, on the
    /// side it touched, with the primary's velocity; a primary that moves carries it along at that
    /// offset (its spin does not turn it). Its rails, patches, own forces (an engine) and pending
    /// maneuvers go; its collider stays marked, so it meets nothing more; bodies on rails about it keep
    /// it as their centre. A fixed secondary stays where it is. The look-ahead copy is changed alike,
    /// so its predictions hold the body on the surface too.
    /// </summary>
    private void SetDownOnEvent(PhysEvent e)
    {
        ColliderInfo primary = orxPhysicsJob.collisionInfo[e.cid];
        ColliderInfo secondary = orxPhysicsJob.collisionInfo[e.cid_secondary];
        int id = secondary.id;
        if (!IsBodyInUse(id) || !IsBodyInUse(primary.id) || orxPhysicsJob.bodies.bodyType[id] == BodyType.FIXED)
            return;
        Vector3d side = e.r_secondary - e.r;
        if (!(Vector3d.LengthSquared(side) > 0))
            side = e.v - e.v_secondary;
        Vector3d u = Vector3d.LengthSquared(side) > 0 ? Vector3d.Normalize(side) : SetDownFallback;
        Vector3d offset = (primary.radius + secondary.radius) * u;
        Vector3d r = orxPhysicsJob.bodies.r[primary.id] + offset;
        Vector3d v = orxPhysicsJob.bodies.v[primary.id];
        // On a body that moves (not fixed itself) the step carries it along.
        int carrier = orxPhysicsJob.bodies.bodyType[primary.id] == BodyType.FIXED ? -1 : primary.id;
        BodyFix(id, r, v, carrier, offset);
        if (orxTrajectory != null && orxTrajectory.Holds(id))
            orxTrajectory.BodyFix(id, r, v, carrier, offset);
        MarkTrajectoryReset();
    }

    /// <summary>
    /// Turns body <paramref name="id"/> into a fixed body at internal state (<paramref name="r"/>,
    /// <paramref name="v"/>), carried at <paramref name="offset"/> by <paramref name="carrier"/> unless that is -1.
    /// </summary>
    private void BodyFix(int id, Vector3d r, Vector3d v, int carrier, Vector3d offset)
    {
        ref OrxBodies b = ref orxPhysicsJob.bodies;
        BodyType kind = b.bodyType[id];
        ListFor(kind).Remove(id);
        UpdateIndexList(kind);
        PropagationFree(id, kind);
        b.bodyType[id] = BodyType.FIXED;
        b.propType[id] = Propagator.FIXED;
        fixedBodies.Add(id);
        UpdateIndexList(BodyType.FIXED);
        b.r[id] = r;
        b.v[id] = v;
        orxPhysicsJob.ClearBodyScratch(id);
        RemoveForcesOf(id);
        ManeuversOfRemove(id, aboutToo: false);
        if (carrier >= 0)
        {
            setDownBodies.Add(new SetDownInfo { id = id, carrierId = carrier, offset = offset });
            SetDownUpdate();
        }
        AccelerationsDueMark();
    }

    /// <summary>A removed body rides on nothing more, and what rode on it stays where it is, fixed.</summary>
    private void SetDownOf(int id)
    {
        if (setDownBodies.RemoveAll(s => s.id == id || s.carrierId == id) > 0)
            SetDownUpdate();
    }

    private void SetDownUpdate()
    {
        orxPhysicsJob.setDownBodies.Dispose();
        orxPhysicsJob.setDownBodies = new NativeArray<SetDownInfo>(CollectionsMarshal.AsSpan(setDownBodies));
    }

    /// <summary>The body whose collider occupies collider slot <paramref name="slot"/> (a collision event's <c>cid</c>), or -1.</summary>
    public int BodyIdOfCollider(int slot)
    {
        if (!colliders.Contains(slot))
            return -1;
        return orxPhysicsJob.collisionInfo[slot].id;
    }
}
