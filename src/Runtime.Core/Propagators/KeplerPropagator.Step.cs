using Runtime.Core.Bodies;
using static Runtime.Core.Step.OrxPhysicsCore;

namespace Runtime.Core.Propagators;

public static partial class KeplerPropagator
{
    /// <summary>
    /// Moves every Kepler-massive body of <paramref name="indices"/> to <paramref name="t_to"/>, in list
    /// order (centres before their satellites). A body whose record cannot be propagated keeps its last
    /// state and gets a <c>KEPLER_ERROR</c> event, so no NaN reaches the other bodies' gravity; the
    /// step then takes it out of the run. Returns true when an event was added.
    /// </summary>
    public static bool EvolveKeplerMassive(double t_to, in OrxBodies bodies, NativeArray<PropInfo> kpi, NativeArray<PatchInfo> patches,
        ReadOnlySpan<int> indices, NativeList<PhysEvent> events)
    {
        bool failed = false;
        ReadOnlySpan<PropInfo> records = kpi.AsReadOnlySpan();
        foreach (int id in indices)
        {
            ref readonly PropInfo record = ref records[CurrentPropIndex(bodies, patches, id)];
            (int status, Vector3d r, Vector3d v) = RVforTime(record.rvt, t_to);
            if (status != PROP_OK)
            {
                events.Add(new PhysEvent { type = EventType.KEPLER_ERROR, cid = id, cid_secondary = record.centerId });
                failed = true;
                continue;
            }
            bodies.r[id] = r + bodies.r[record.centerId];
            bodies.v[id] = v + bodies.v[record.centerId];
        }
        return failed;
    }

    /// <summary>
    /// Moves the Kepler-massless bodies to <paramref name="t_to"/>. A body that cannot be propagated
    /// (a time before its record, or no convergence) keeps its last state and gets a
    /// <c>KEPLER_ERROR</c> event. Returns true when an event was added.
    /// </summary>
    public static bool EvolveMasslessProgagators(double t_to, in OrxBodies bodies, NativeArray<PropInfo> kpi,
        NativeArray<PatchInfo> patchInfo, ReadOnlySpan<int> indices, NativeList<PhysEvent> eventList)
    {
        bool added = false;
        ReadOnlySpan<PropInfo> records = kpi.AsReadOnlySpan();
        foreach (int id in indices)
        {
            int p = bodies.patchIndex[id];
            int index;
            if (p >= 0)
            {
                if (patchInfo[p].prop != Propagator.KEPLER)
                    throw new InvalidOperationException("patch prop does not match KEPLR");
                index = patchInfo[p].propIndex;
            }
            else
            {
                index = bodies.propIndex[id];
            }
            if (bodies.propType[id] != Propagator.KEPLER)
                throw new InvalidOperationException("unsupported propagator");
            ref readonly PropInfo record = ref records[index];
            (int status, Vector3d r, Vector3d v) = RVforTime(record.rvt, t_to);
            if (status != PROP_OK)
            {
                eventList.Add(new PhysEvent { type = EventType.KEPLER_ERROR, cid = id, cid_secondary = record.centerId });
                added = true;
                continue;
            }
            bodies.r[id] = r + bodies.r[record.centerId];
            bodies.v[id] = v + bodies.v[record.centerId];
        }
        return added;
    }

    /// <summary>Record <paramref name="propId"/>'s state relative to its centre at <paramref name="t"/>; <c>t</c> is -1 on failure.</summary>
    public static void EvolveRelative(double t, int propId, NativeArray<PropInfo> kpi, ref OrxBodyState state)
    {
        (int status, Vector3d r, Vector3d v) = RVforTime(kpi[propId].rvt, t);
        state.r = r;
        state.v = v;
        state.t = status == PROP_OK ? t : -1;
    }

    /// <summary>
    /// Restarts the body's Kepler record from its current state, stamped <paramref name="time"/>, after an
    /// impulsive maneuver. A patched body's record is its current patch's.
    /// </summary>
    public static void ManeuverPropagator(int bodyIndex, double time, in OrxBodies bodies, NativeArray<PropInfo> kpi, NativeArray<PatchInfo> patches)
    {
        ref PropInfo record = ref kpi[CurrentPropIndex(bodies, patches, bodyIndex)];
        int centre = record.centerId;
        record.rvt = new RVT(bodies.r[bodyIndex] - bodies.r[centre], bodies.v[bodyIndex] - bodies.v[centre], time, record.rvt.mu);
    }
}
