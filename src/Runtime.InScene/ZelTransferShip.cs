using Platform.Input;
using Platform.Scenes;
using Platform.UI;
using Runtime.Core.Bodies;
using Runtime.Core.Maneuvers;
using Runtime.Core.Orbits;
using Runtime.Core.Transfers;
using Runtime.Core.Units;
using Runtime.InScene.Display;
using Orx = Runtime.Core.Facade.OrxCore;

namespace Runtime.InScene;

/// <summary>
/// Plans a transfer for one ship body with <see cref="TransferShip"/> (to a target body's orbit,
/// meeting or intercepting the body, to a point, or onto the circle through the ship's position)
/// and queues the maneuvers on its controller's core. Planning and adding run as
/// physics-loop-complete callbacks, so they never meet a running step. With a message line, the
/// player is told what a plan flies to, or why there is none.
/// </summary>
public class ZelTransferShip : SceneComponent
{
    /// <summary>The controller whose core flies the ship; when unset, the nearest one above this object.</summary>
    public ZelController? zelController;
    /// <summary>The ship; when unset, the body on this object.</summary>
    public ZelBody? ship;
    /// <summary>The body the transfer goes round; when unset, the ship's centre.</summary>
    public ZelBody? centerBody;
    public TransferShip.TargetMode targetMode = TransferShip.TargetMode.SHIP_TO_ORBIT;
    public bool lambertAlways;
    /// <summary>The orbit line whose elements are the target of the modes that aim at no body (its centre's G·M with them).</summary>
    public ZelDisplayOrbit? targetOrbit;
    /// <summary>The body whose orbit (and, for a rendezvous or intercept, whose place) is the target.</summary>
    public ZelBody? targetBody;
    /// <summary>The point of <c>SHIP_TO_POINT</c>, relative to the centre, world units.</summary>
    public Vector3d targetPoint;
    /// <summary>Multiplies the minimum-energy time of a Lambert transfer.</summary>
    public double timeFactor = 1;
    /// <summary>Eccentricity above which an orbit is not circular for the Hohmann path.</summary>
    public double circleThreshold = 0.001;
    /// <summary>Refuse Lambert transfers that pass below the centre body's radius.</summary>
    public bool checkHit;
    public bool retrograde;
    /// <summary>The T key plans and flies the transfer.</summary>
    public bool keysEnabled;
    /// <summary>Plan and fly as soon as the controller has set up.</summary>
    public bool transferAtStart;
    /// <summary>The maneuvers of the last plan.</summary>
    public List<OrxManeuver> maneuvers = [];
    /// <summary>Where the plan flown, or the refusal, is said to the player; optional.</summary>
    public MessageLine? messageLine;

    private Orx.PhysLoopCompleteCallback? computeAndAdd;
    private Orx.PhysLoopCompleteCallback? computeOnly;
    // World time of the last burn of the last plan queued.
    private double planEnd = double.NegativeInfinity;

    /// <summary>Plans and adds the maneuvers once the core is idle.</summary>
    public void Transfer()
    {
        Orx? core = Core();
        if (core == null)
            return;
        computeAndAdd ??= ComputeAndAdd;
        core.PhyLoopCompleteCallbackAdd(computeAndAdd, null);
    }

    /// <summary>Only plans, once the core is idle; <see cref="Maneuvers"/> then gives the plan, which is not added.</summary>
    public void ComputeTransfer()
    {
        maneuvers = [];
        Orx? core = Core();
        if (core == null)
            return;
        computeOnly ??= ComputeTransfer;
        core.PhyLoopCompleteCallbackAdd(computeOnly, null);
    }

    public List<OrxManeuver> Maneuvers() => maneuvers;

    /// <summary>World time of the last burn of the last plan queued; −∞ before any.</summary>
    public double PlanEnd() => planEnd;

    protected override void OnStart()
    {
        if (!transferAtStart)
            return;
        ZelController? controller = Controller();
        if (controller == null)
        {
            Log.Error(Owner.Name + ": a transfer ship needs a ZelController (set one, or put the ship under it)");
            return;
        }
        controller.ControllerStartedCallbackAdd(_ => Transfer());
    }

    protected override void OnUpdate()
    {
        if (keysEnabled && Input.IsKeyDown(Key.T))
            Transfer();
    }

    /// <summary>
    /// Plans from the ship's present state and queues the plan. It replaces the burns the ship still
    /// has queued (a second T during a transfer flies a fresh plan from where the ship is, not both);
    /// a patched ship's burns are segments of its path that cannot be taken back, so while the last
    /// plan's burns lie ahead a new one is refused. A plan that fails leaves the old burns as they are.
    /// </summary>
    private void ComputeAndAdd(Orx core, object? arg)
    {
        if (ship != null && ship.patched && core.TimeWorld() < planEnd)
        {
            Log.Warning("Transfer of " + ship.Name + " refused: the burns of its last plan are segments of its path until t="
                + planEnd.ToString(CultureInfo.InvariantCulture) + ", which a new plan cannot take back");
            messageLine?.ShowRefusal(ship.Name + ": on its way; a new plan must wait until it arrives");
            maneuvers = [];
            return;
        }
        ComputeTransfer(core, arg);
        if (maneuvers.Count == 0)
            return;
        int shipId = ship!.Id();
        PendingBurnsReplace(core, ship);
        planEnd = core.TimeWorld() + maneuvers[^1].t_relative;
        foreach (OrxManeuver m in maneuvers)
        {
            Log.Info("Xfer add: " + m.LogString());
            m.centerId = centerBody!.Id();
            m.prop = core.PropagatorTypeForId(shipId);
            core.ManeuverAdd(shipId, m, double.NaN);
        }
        messageLine?.Show(ship.Name + ": " + FlyingTo());
    }

    /// <summary>What a plan of <see cref="targetMode"/> flies to, as the player is told.</summary>
    private string FlyingTo() => targetMode switch
    {
        TransferShip.TargetMode.TARGET_RDVS => "flying to meet " + (targetBody?.Name ?? "its target"),
        TransferShip.TargetMode.TARGET_INTERCEPT => "flying to intercept " + (targetBody?.Name ?? "its target"),
        TransferShip.TargetMode.SHIP_TO_POINT => "flying to the point",
        TransferShip.TargetMode.CIRCULARIZE => "flying onto the circle",
        _ => "flying to the target orbit",
    };

    /// <summary>Takes back the burns <paramref name="ship"/> still has queued, for a new plan that replaces them, and says how many went.</summary>
    public static int PendingBurnsReplace(Orx core, ZelBody ship)
    {
        ArgumentNullException.ThrowIfNull(core);
        ArgumentNullException.ThrowIfNull(ship);
        int replaced = core.ManeuversRemove(ship.Id());
        if (replaced > 0)
            Log.Info("Transfer of " + ship.Name + ": the new plan replaces " + replaced.ToString(CultureInfo.InvariantCulture) + (replaced == 1 ? " pending burn" : " pending burns"));
        return replaced;
    }

    /// <summary>
    /// The plan itself, from the ship's state relative to the centre and the target's elements,
    /// with the centre's gravitational parameter in the core's world units. Anything but a
    /// computed transfer is logged and leaves <see cref="maneuvers"/> empty.
    /// </summary>
    public void ComputeTransfer(Orx core, object? arg)
    {
        ArgumentNullException.ThrowIfNull(core);
        maneuvers = [];
        ship ??= IsAttached ? Owner.Get<ZelBody>() : null;
        centerBody ??= ship?.CenterBody();
        if (!InCore(core, ship))
        {
            Log.Error("Unable to find info for ship in Orx ship=" + (ship?.Name ?? "(none)"));
            return;
        }
        if (!InCore(core, centerBody) || centerBody == ship)
        {
            Log.Error("Transfer of " + ship!.Name + ": its centre body " + (centerBody?.Name ?? "(none)") + " is not in the simulation");
            return;
        }
        int shipId = ship!.Id();
        int centreId = centerBody!.Id();
        OrxBodyState shipState = default;
        if (!core.RelativeState(shipId, centreId, ref shipState, false))
        {
            Log.Error("Unable to find info for ship in Orx ship=" + ship.Name);
            return;
        }
        if (!TargetElements(core, centreId, out Orbital.COE? toOrbit, out double mu))
            return;

        VyrUnits.Units worldUnits = core.OrxScaler().worldUnits;
        double planetRadius = centerBody.radius * VyrUnits.DistanceConversion(centerBody.bodyInitData.units, worldUnits);
        var transfer = new TransferShip(shipState, toOrbit, mu, circleThreshold, checkHit, planetRadius, retrograde)
        {
            lambertAlways = lambertAlways,
        };
        transfer.SetTimeFactor(timeFactor);
        transfer.SetTargetPoint(targetPoint);
        TransferShip.Status status = transfer.Compute(targetMode);
        if (status == TransferShip.Status.HIT_PLANET)
        {
            Log.Warning("Hit planet. Transfer not allowed");
            messageLine?.ShowRefusal(ship.Name + ": that transfer would pass through " + centerBody.Name + "; no burn made");
            return;
        }
        if (status != TransferShip.Status.OK)
        {
            Log.Warning("Transfer of " + ship.Name + " not made: " + status);
            messageLine?.ShowRefusal(ship.Name + ": no transfer found from here; no burn made");
            return;
        }
        maneuvers = transfer.Maneuvers(-1);
        Log.Info(core.DumpAll("Transfers Added", false));
    }

    /// <summary>
    /// The target orbit and the centre's G·M: a target body's elements about the centre for the
    /// modes that aim at a body; otherwise the target orbit line's last elements with its centre's
    /// G·M, and without a line none for a point or a circularisation, which need none.
    /// </summary>
    private bool TargetElements(Orx core, int centreId, out Orbital.COE? toOrbit, out double mu)
    {
        toOrbit = null;
        mu = core.MuWorld(centreId);
        switch (targetMode)
        {
            case TransferShip.TargetMode.TARGET_ORBIT:
            case TransferShip.TargetMode.TARGET_RDVS:
            case TransferShip.TargetMode.TARGET_INTERCEPT:
                if (!InCore(core, targetBody) || targetBody!.Id() == centreId)
                {
                    Log.Error("Transfer of " + ship!.Name + " in mode " + targetMode + " needs a target body in the simulation (targetBody"
                        + (targetBody == null ? " is not set)" : " " + targetBody.Name + " is not in it)"));
                    return false;
                }
                toOrbit = core.COE(targetBody.Id(), centreId, true);
                toOrbit.mu = mu;
                return true;
        }
        if (targetOrbit?.LastCOE() is Orbital.COE shown)
        {
            int orbitCentre = targetOrbit.center_id;
            if (!core.IsBodyInUse(orbitCentre))
            {
                Log.Error("Transfer of " + ship!.Name + ": the centre of its target orbit is not in the simulation");
                return false;
            }
            // Held, not copied: the search over arrival phases leaves the one it chose in the line's elements.
            toOrbit = shown;
            mu = core.MuWorld(orbitCentre);
            toOrbit.mu = mu;
            return true;
        }
        if (targetMode is TransferShip.TargetMode.SHIP_TO_POINT or TransferShip.TargetMode.CIRCULARIZE)
            return true;
        Log.Warning("No target COE defined");
        return false;
    }

    private static bool InCore(Orx core, ZelBody? body) => core.IsBodyInUse(body?.Id() ?? -1);

    private ZelController? Controller() => zelController ??= IsAttached ? Owner.GetInParents<ZelController>() : null;

    private Orx? Core()
    {
        Orx? core = Controller()?.OrxCore();
        if (core == null)
            Log.Error((IsAttached ? Owner.Name : nameof(ZelTransferShip)) + ": no controller with a core to fly the transfer");
        return core;
    }
}
