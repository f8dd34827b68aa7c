using Runtime.Core.Maneuvers;
using Runtime.Core.Orbits;
using Runtime.Core.Step;
using Runtime.Core.Tools;
using static Runtime.Core.Step.OrxPhysicsCore;

namespace Runtime.Core.Facade;

public partial class OrxCore
{
    /// <summary>
    /// Queues <paramref name="m"/> for body <paramref name="id"/> at its relative time after
    /// <paramref name="timeOffsetWorldTime"/> (NaN: the current time). A patched body with a relative
    /// state gets a new patch instead. A body not in use, or a time or velocity that is not finite, is
    /// refused with an error line: a NaN time would stand at the head of the queue for good.
    /// </summary>
    public void ManeuverAdd(int id, OrxManeuver m, double timeOffsetWorldTime)
    {
        ArgumentNullException.ThrowIfNull(m);
        if (running)
        {
            Log.Warning("AddManeuver while Orx is running. Rejected.");
            return;
        }
        double t0 = double.IsNaN(timeOffsetWorldTime) ? orxPhysConfig[T_PARAM] : timeOffsetWorldTime * orxScaler.worldToOrxTime;
        double t = t0 + m.t_relative * orxScaler.worldToOrxTime;
        if (!ManeuverAccepted(id, m, t))
            return;
        if (m.hasRelativeRV && orxPhysicsJob.bodies.patchIndex[id] >= 0)
        {
            ManeuverAddAsPatch(id, m, t);
            return;
        }
        // A body on rails moves about its record's centre; a gravity body has none of its own, so the
        // centre the caller named is the one its new velocity is relative to.
        int centerIndex = CenterId(id);
        if (centerIndex < 0 && m.centerId >= 0 && m.centerId != id && IsBodyInUse(m.centerId))
            centerIndex = m.centerId;
        m.uniqueId = next_maneuver_id++;
        pendingManeuvers.Add(m);
        if (DEBUG)
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "Add maneuver {0} t_rel={1} type={2} vP={3}",
                m.info, m.t_relative, m.type, m.velocityParam));
        }
        var record = new OrxManeuverStruct(m, id, orxScaler, centerIndex, t0);
        // Before the first record that is not earlier: among equal times the newest runs first.
        int at = masterManeuverList.FindIndex(q => !(q.t < record.t));
        if (at < 0)
            masterManeuverList.Add(record);
        else
            masterManeuverList.Insert(at, record);
        RefillManeuverQueue(orxPhysicsJob.maneuvers, masterManeuverList);
        MarkTrajectoryReset();
    }

    private bool ManeuverAccepted(int id, OrxManeuver m, double t)
    {
        string? problem = null;
        if (!IsBodyInUse(id))
            problem = "body " + id.ToString(CultureInfo.InvariantCulture) + " is not in the simulation";
        else if (!double.IsFinite(t))
            problem = "its time " + t.ToString(CultureInfo.InvariantCulture) + " is not finite";
        else if (!InputChecks.IsFinite(m.velocityParam) || !double.IsFinite(m.dvMagnitude)
            || (m.hasRelativeRV && !InputChecks.IsFinite(m.r_relative)))
            problem = "its velocity or position is not finite";
        if (problem == null)
            return true;
        Log.Error(string.Format(CultureInfo.InvariantCulture, "Maneuver {0} refused: {1}", m.info, problem));
        return false;
    }

    /// <summary>A maneuver of a patched body starts a new segment at its time instead of being queued.</summary>
    private void ManeuverAddAsPatch(int id, OrxManeuver m, double t)
    {
        if (m.type != ManeuverType.SET_VELOCITY)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Can't patch maneuver {0}, maneuver is not SET_VELOCITY id={1}", m.info, id));
            return;
        }
        if (m.centerId < 0)
        {
            Log.Error("Center ID not assigned for patched maneuver. Manuever rejected. " + m.info);
            return;
        }
        if (!IsBodyInUse(m.centerId))
        {
            CenterRefused(m.centerId);
            return;
        }
        if (!PatchSegmentAppend(id, m.r_relative * orxScaler.worldToOrxLen, m.velocityParam * orxScaler.worldToOrxVelocity, t,
                m.centerId, m.prop, "Can't patch maneuver " + m.info))
            return;
        if (DEBUG)
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "Add maneuver as patch {0} t_rel={1} type={2} vP={3}",
                m.info, m.t_relative, m.type, m.velocityParam));
            Log.Info(DumpAll("Added patch", false));
        }
        MarkTrajectoryReset();
    }

    /// <summary>
    /// The propagator of every segment of a patched body: the body's list moves it with that
    /// propagator's records, so a segment of another kind would be read as another body's record.
    /// <c>UNASSIGNED</c> for the kinds that follow no segments.
    /// </summary>
    private Propagator SegmentPropagator(int id) => BodyKinds.Of(orxPhysicsJob.bodies.bodyType[id]).Segments;

    /// <summary>
    /// Appends a segment from internal time <paramref name="t"/> on, with a record of the body's own
    /// propagator made from the relative state (internal units) about <paramref name="centerId"/>,
    /// after the last patch of the chain, which now ends at <paramref name="t"/>. False, with an error
    /// line starting with <paramref name="what"/>, when no such segment can be made.
    /// </summary>
    private bool PatchSegmentAppend(int id, Vector3d rRelative, Vector3d vRelative, double t, int centerId, Propagator requested, string what)
    {
        Propagator own = SegmentPropagator(id);
        if (own == Propagator.UNASSIGNED || (requested != Propagator.UNASSIGNED && requested != own))
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "{0}: body {1} of kind {2} cannot follow a {3} segment",
                what, id, orxPhysicsJob.bodies.bodyType[id], requested == Propagator.UNASSIGNED ? own : requested));
            return false;
        }
        int record = SegmentRecordAdd(own, rRelative, vRelative, t, centerId);
        if (record < 0)
            return false;
        int last = orxPhysicsJob.bodies.patchIndex[id];
        while (orxPhysicsJob.patches[last].nextEntry >= 0)
            last = orxPhysicsJob.patches[last].nextEntry;
        int patch = patchPool.Alloc(ref orxPhysicsJob.patches);
        orxPhysicsJob.patches[patch] = new PatchInfo
        {
            timeStart = t,
            timeEnd = -1.0,
            nextEntry = -1,
            prevEntry = last,
            prop = own,
            propIndex = record,
        };
        orxPhysicsJob.patches[last].timeEnd = t;
        orxPhysicsJob.patches[last].nextEntry = patch;
        return true;
    }

    /// <summary>A record of <paramref name="prop"/> that starts at internal time <paramref name="t"/>; -1 (logged) when the orbit cannot be one.</summary>
    private int SegmentRecordAdd(Propagator prop, Vector3d rRelative, Vector3d vRelative, double t, int centerId)
    {
        double mu = orxPhysicsJob.bodies.mu[centerId];
        if (prop == Propagator.KEPLER)
            return KeplerRecordAdd(rRelative, vRelative, mu, centerId, t);
        Orbital.COE coeKm = KilometreElements(Orbital.RVtoCOE(rRelative, vRelative, mu, 1e-6), centerId);
        return prop == Propagator.PKEPLER
            ? PKeplerRecordAdd(coeKm, centerId, t)
            : Sgp4RecordAdd(coeKm, centerId, JulianDateAt(t));
    }

    /// <summary>
    /// Drops the queued maneuvers of body <paramref name="id"/>, which leaves or is set down, and with
    /// <paramref name="aboutToo"/> those about it: a removed body's id is handed out again at once, and
    /// the newcomer must not inherit them.
    /// </summary>
    private void ManeuversOfRemove(int id, bool aboutToo)
    {
        // For a removal a maneuver about the body goes too: its centre's id would be the next body's.
        int dropped = ManeuversDrop(q => q.id == id || (aboutToo && q.centerIndex == id));
        if (dropped > 0 && !trajectory)
            Log.Info(string.Format(CultureInfo.InvariantCulture, aboutToo ? "Dropped {0} pending maneuvers of or about removed body {1}" : "Dropped {0} pending maneuvers of body {1}", dropped, id));
    }

    /// <summary>
    /// Takes body <paramref name="id"/>'s queued maneuvers back before they fire, for a plan that
    /// replaces them; their done callbacks never run. Burns that became segments of a patched body
    /// are not queued and stay. Returns how many went; none, with a warning, while running.
    /// </summary>
    public int ManeuversRemove(int id)
    {
        if (running)
        {
            Log.Warning("ManeuversRemove while Orx is running. Rejected.");
            return 0;
        }
        int dropped = ManeuversDrop(q => q.id == id);
        if (dropped > 0)
            MarkTrajectoryReset();
        return dropped;
    }

    private int ManeuversDrop(Predicate<OrxManeuverStruct> which)
    {
        int dropped = masterManeuverList.RemoveAll(which);
        if (dropped == 0)
            return 0;
        pendingManeuvers.RemoveAll(m => IndexOfManeuver(masterManeuverList, m.uniqueId) < 0);
        RefillManeuverQueue(orxPhysicsJob.maneuvers, masterManeuverList);
        return dropped;
    }

    private static void RefillManeuverQueue(NativeList<OrxManeuverStruct> queue, List<OrxManeuverStruct> source)
    {
        queue.Clear();
        foreach (OrxManeuverStruct q in source)
            queue.Add(q);
    }
}
