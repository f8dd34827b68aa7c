using Runtime.Core.Facade;
using Runtime.Core.Maneuvers;
using Runtime.Core.Step;
using PhysEvent = Runtime.Core.Step.OrxPhysicsCore.PhysEvent;

namespace Samples.Maneuvers;

/// <summary>The markers as velocity-setting maneuvers of the ship, and the markers leaving as they fire.</summary>
public partial class ManeuverController
{
    // Made once: queued and registered without a new delegate each time.
    private OrxCore.PhysLoopCompleteCallback? maneuversAdd;
    private OrxManeuver.DoneCallback? maneuverDone;
    private OrxCore.PhysicsEventCallback? patchChanged;
    // The core the patch listener is registered with: once per controller, however many executions.
    private OrxCore? patchListenerCore;
    // World time of the last burn of the plan executed last.
    private double planEnd = double.NegativeInfinity;

    /// <summary>
    /// True while an executed plan's markers wait for their burns: those burns are in the core, so
    /// the markers are no plan to edit, add to or execute again until the last has fired.
    /// </summary>
    public bool PlanInFlight() =>
        !removeMarkers && orbitMarkers.Count > 0 && zelController?.OrxCore() is OrxCore orx && orx.TimeWorld() <= planEnd;

    /// <summary>
    /// Queues the adding of one maneuver per marker on the controller's core (at once when it is
    /// idle). With <paramref name="removeMarkersNow"/> the markers go as soon as the maneuvers are in;
    /// otherwise each goes when the burn after it fires.
    /// </summary>
    public void ExecuteManeuvers(bool removeMarkersNow)
    {
        OrxCore? orx = zelController?.OrxCore();
        if (orx == null || ship == null || ship.Id() < 0 || centerBody == null || centerBody.Id() < 0)
        {
            Log.Warning("ExecuteManeuvers: the ship or its centre is not in the simulation");
            return;
        }
        if (orbitMarkers.Count == 0)
        {
            Log.Warning("ExecuteManeuvers: there are no maneuvers to execute");
            return;
        }
        if (IsShipFixed())
        {
            Log.Warning("ExecuteManeuvers: " + ShipFixed);
            return;
        }
        removeMarkers = removeMarkersNow;
        maneuversAdd ??= ManeuversAdd;
        orx.PhyLoopCompleteCallbackAdd(maneuversAdd, null);
    }

    private void ManeuversAdd(OrxCore orx, object? arg)
    {
        if (ship == null || ship.Id() < 0 || centerBody == null || centerBody.Id() < 0 || orbitMarkers.Count == 0)
            return;
        maneuverDone ??= ManeuverDone;
        double now = orx.TimeWorld();
        planEnd = now + orbitMarkers[^1].t;
        for (int i = 0; i < orbitMarkers.Count; i++)
        {
            Marker m = orbitMarkers[i];
            var maneuver = new OrxManeuver
            {
                type = ManeuverType.SET_VELOCITY,
                info = ManeuverInfo.USER,
                velocityParam = m.v_new,
                v_relative = m.v_new,
                r_relative = m.r,
                hasRelativeRV = true,
                centerId = centerBody.Id(),
                t_relative = m.t,
                doneCallback = maneuverDone,
                opaqueData = i == 0 ? shipMarker : orbitMarkers[i - 1],
            };
            orx.ManeuverAdd(ship.Id(), maneuver, now);
            Log.Info("Adding maneuver: " + maneuver.LogString());
        }
        if (ship.patched && patchListenerCore != orx)
        {
            patchChanged ??= PatchChanged;
            orx.PhysicsEventListenerAdd(patchChanged);
            patchListenerCore = orx;
        }
        if (removeMarkers)
        {
            foreach (Marker m in orbitMarkers)
                MarkerDestroy(m);
            orbitMarkers.Clear();
            activeIndex = -1;
            if (shipMarker != null)
            {
                MarkerDestroy(shipMarker);
                shipMarker = null;
            }
        }
    }

    /// <summary>A burn has fired: the marker before it goes; when one marker is left it goes too.</summary>
    private void ManeuverDone(OrxManeuver maneuver)
    {
        if (removeMarkers)
            return;
        Log.Info("Removing marker");
        if (maneuver.opaqueData is not Marker before)
            return;
        if (before == shipMarker)
        {
            MarkerDestroy(before);
            shipMarker = null;
        }
        else
        {
            int at = orbitMarkers.IndexOf(before);
            if (at >= 0)
                MarkerTakeOut(at);
        }
        if (orbitMarkers.Count == 1)
            MarkerTakeOut(0);
    }

    /// <summary>The ship's patch changed (a planned burn took effect as a new segment): the ship marker and the first marker go.</summary>
    private void PatchChanged(OrxCore orx, PhysEvent physEvent)
    {
        if (physEvent.type != OrxPhysicsCore.EventType.PATCH_CHANGE || ship == null || physEvent.cid != ship.Id())
            return;
        Log.Info("Patch changed for id=" + physEvent.cid.ToString(CultureInfo.InvariantCulture));
        if (shipMarker != null)
        {
            MarkerDestroy(shipMarker);
            shipMarker = null;
        }
        if (orbitMarkers.Count > 0)
            MarkerTakeOut(0);
    }

    /// <summary>The patch listener leaves the core with the controller.</summary>
    protected override void OnDestroy()
    {
        if (patchListenerCore != null && patchChanged != null)
            patchListenerCore.PhysicsEventListenerRemove(patchChanged);
        patchListenerCore = null;
    }
}
