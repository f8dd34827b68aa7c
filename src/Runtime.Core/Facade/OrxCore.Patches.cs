using Runtime.Core.Orbits;
using Runtime.Core.Tools;
using static Runtime.Core.Step.OrxPhysicsCore;

namespace Runtime.Core.Facade;

public partial class OrxCore
{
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
}
