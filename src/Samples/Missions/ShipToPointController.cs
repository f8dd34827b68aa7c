using System.Numerics;
using Platform.Input;
using Platform.Rendering;
using Platform.Scenes;
using Platform.UI;
using Runtime.Core.Bodies;
using Runtime.Core.Facade;
using Runtime.Core.Maneuvers;
using Runtime.Core.Step;
using Runtime.Core.Transfers;
using Runtime.Core.Units;
using Runtime.InScene.Display;
using Runtime.InScene;

namespace Samples.Missions;

/// <summary>
/// Sends a ship to a clicked point by a Lambert transfer. A click marks the point on the scene's
/// horizontal plane, pauses and plans the transfer (previewed when preview objects are given); T
/// resumes and flies it; R switches between a prograde and a retrograde transfer and plans again.
/// The click is mapped for a display at the scene origin with scale 1: the horizontal plane's x and
/// z are the orbit plane's x and y. A plan holds only while the ship is in the state it was made
/// from: T on a plan whose state has gone (time ran on meanwhile, or the plan is already flying)
/// plans again from where the ship is and flies that instead, in place of the burns still pending.
/// A point inside the planet, or none, gives no plan, and T then says there is none. What it planned,
/// flew or refused it says on the scene's message line.
/// </summary>
public class ShipToPointController : SceneComponent
{
    // Eccentricity below which the planner counts an orbit as circular.
    private const double CircleThreshold = 0.001;

    public Camera? sceneCamera;
    public ZelController? zelController;
    public ZelBody? ship;
    public ZelBody? centerBody;
    /// <summary>Multiplies the minimum-energy transfer time.</summary>
    public double timeFactor = 1;
    /// <summary>Marks the target in the scene.</summary>
    public SceneObject? pointMarker;
    public bool retrogradeTransfer;
    public ZelDisplayOrbit? transferOrbitPreview;
    public ZelDisplayOrbitSegment? transferOrbitPreviewSegment;
    /// <summary>The last transfer planned.</summary>
    public TransferShip? transferShip;

    /// <summary>A ship that came down on a surface (or was fixed from the start) flies no transfer.</summary>
    public const string ShipFixed = "the ship is fixed (down on a surface); no transfer";
    /// <summary>The target relative to the centre, in the orbit plane.</summary>
    public Vector3d targetPoint;
    /// <summary>Where the control says to the player what it planned, flew or refused; optional.</summary>
    public MessageLine? messageLine;

    public const string PlannedNote = "Courier: transfer planned, T flies it (R: the other way round)";
    public const string FlyingNote = "Courier: flying to the point";
    public const string ReplannedNote = "Courier: planned again from where it is now, and flying";
    public const string NoPointNote = "Courier: click a point first";
    public const string InsidePlanetNote = "Courier: that point is inside the planet; no transfer";
    public const string HitsPlanetNote = "Courier: that transfer would hit the planet; try R or another point";
    public const string FailedNote = "Courier: no transfer to that point (the log says why)";
    public const string NoPlanNote = "Courier: no plan to fly; click a point";
    public const string PatchedNote = "Courier: on its way; a new plan must wait until it arrives";
    public const string ShipDownNote = "Courier: down on the planet; no transfer";

    private OrxCore.PhysLoopCompleteCallback? transferCompute;
    private OrxCore.PhysLoopCompleteCallback? transferExecute;
    private bool problemLogged;
    private bool clicked;
    // The state relative to the centre the plan was made from; whether its burns went to the ship;
    // the world time of its last burn.
    private OrxBodyState planState;
    private bool planFlown;
    private double planEnd = double.NegativeInfinity;

    protected override void OnStart()
    {
        transferCompute = TransferCompute;
        transferExecute = TransferExecute;
        PreviewsEnable(false);
    }

    protected override void OnUpdate()
    {
        OrxCore? orx = zelController?.OrxCore();
        if (orx == null || transferCompute == null)
            return;
        InputState input = Input;
        if (input.IsButtonDown(MouseButton.Left))
            Click(orx, input.MousePosition);
        if (input.IsKeyDown(Key.T))
        {
            zelController!.PausedSet(false);
            orx.PhyLoopCompleteCallbackAdd(transferExecute!, null);
        }
        else if (input.IsKeyDown(Key.R))
        {
            retrogradeTransfer = !retrogradeTransfer;
            orx.PhyLoopCompleteCallbackAdd(transferCompute, null);
        }
    }

    private void Click(OrxCore orx, Vector2 mouse)
    {
        if (sceneCamera == null)
        {
            if (!problemLogged)
                Log.Error(Owner.Name + ": the ship-to-point control needs the scene camera to place a click");
            problemLogged = true;
            return;
        }
        float depth = sceneCamera.Owner.Position.Length();
        Vector3 world = sceneCamera.ScreenToWorldPoint(mouse, depth);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Click at mouse={0} world={1}", mouse, world));
        if (pointMarker != null)
            pointMarker.Position = new Vector3(world.X, 0, world.Z);
        targetPoint = new Vector3d(world.X, world.Z, 0);
        clicked = true;
        zelController!.PausedSet(true);
        orx.PhyLoopCompleteCallbackAdd(transferCompute!, null);
    }

    /// <summary>
    /// Plans the transfer from the ship's state about the centre, with the centre's G·M. A plan that
    /// would hit the planet, a point inside it, or no point at all leave no plan: T then has nothing
    /// to fly and says so.
    /// </summary>
    private void TransferCompute(OrxCore orx, object? arg) => Plan(orx);

    /// <summary>The plan from the ship's present state; false, with the reason said, when there is none.</summary>
    private bool Plan(OrxCore orx)
    {
        transferShip = null;
        PreviewsEnable(false);
        if (ship == null || centerBody == null || centerBody.Id() < 0)
        {
            Log.Error(Owner.Name + ": the ship-to-point control needs its ship and centre body");
            return false;
        }
        double mu = orx.MuWorld(centerBody.Id());
        OrxBodyState state = default;
        if (ship.Id() < 0 || !orx.RelativeState(ship.Id(), centerBody.Id(), ref state, false))
        {
            Log.Error("Unable to find info for ship in Orx ship=" + ship.Name);
            return false;
        }
        if (FixedShipRefused(orx))
            return false;
        double planetRadius = centerBody.radius * VyrUnits.DistanceConversion(centerBody.bodyInitData.units, zelController!.defaultUnits);
        if (!clicked && targetPoint == default)
        {
            Log.Warning("No target point: click a point first");
            Refuse(NoPointNote);
            return false;
        }
        if (targetPoint.Length() <= planetRadius)
        {
            // No arc ends inside the planet, wherever in it the point lies (its centre included).
            Log.Warning("Hit planet. Transfer not allowed");
            Refuse(InsidePlanetNote);
            return false;
        }
        var transfer = new TransferShip(state, null, mu, CircleThreshold, true, planetRadius, retrogradeTransfer);
        transfer.SetTimeFactor(timeFactor);
        transfer.SetTargetPoint(targetPoint);
        transfer.lambertAlways = true;
        TransferShip.Status status = transfer.Compute(TransferShip.TargetMode.SHIP_TO_POINT);
        if (status == TransferShip.Status.HIT_PLANET)
        {
            Log.Warning("Hit planet. Transfer not allowed");
            Refuse(HitsPlanetNote);
            return false;
        }
        List<OrxManeuver> maneuvers = transfer.Maneuvers(-1);
        if (status != TransferShip.Status.OK || maneuvers.Count == 0)
        {
            Refuse(FailedNote);
            return false;
        }
        transferShip = transfer;
        planState = state;
        planFlown = false;
        Log.Info(orx.DumpAll("Transfer Computed", false));
        Vector3d v = maneuvers[0].v_relative;
        transferOrbitPreview?.RVRelativeSet(state.r, v);
        if (transferOrbitPreviewSegment != null)
        {
            transferOrbitPreviewSegment.RVRelativeSet(state.r, v);
            transferOrbitPreviewSegment.FromRVecSet(state.r);
            transferOrbitPreviewSegment.ToRVecSet(targetPoint);
        }
        PreviewsEnable(true);
        Note(PlannedNote);
        return true;
    }

    /// <summary>
    /// Adds the planned burns to the ship, from now, in place of any it still has pending. A plan
    /// whose state has gone is made again from the present state first; without a plan there is
    /// nothing to add.
    /// </summary>
    private void TransferExecute(OrxCore orx, object? arg)
    {
        if (transferShip == null || ship == null || ship.Id() < 0 || centerBody == null)
        {
            Log.Warning("No transfer computed");
            Refuse(NoPlanNote);
            return;
        }
        // Planned in orbit, the ship may have come down since.
        if (FixedShipRefused(orx))
            return;
        bool replan = planFlown || !StateHolds(orx);
        if (replan && ship.patched && orx.TimeWorld() < planEnd)
        {
            Log.Warning("Transfer of " + ship.Name + " refused: the burns of its last plan are segments of its path until it arrives");
            Refuse(PatchedNote);
            return;
        }
        if (replan && !Plan(orx))
            return;
        ZelTransferShip.PendingBurnsReplace(orx, ship);
        List<OrxManeuver> maneuvers = transferShip!.Maneuvers(-1);
        foreach (OrxManeuver m in maneuvers)
        {
            Log.Info("Xfer add: " + m.LogString());
            m.centerId = centerBody.Id();
            m.prop = orx.PropagatorTypeForId(ship.Id());
            orx.ManeuverAdd(ship.Id(), m, double.NaN);
        }
        planFlown = true;
        planEnd = orx.TimeWorld() + maneuvers[^1].t_relative;
        PreviewsEnable(false);
        Note(replan ? ReplannedNote : FlyingNote);
    }

    /// <summary>True while the ship is exactly in the state the plan was made from: nothing has moved it since.</summary>
    private bool StateHolds(OrxCore orx)
    {
        OrxBodyState now = default;
        return orx.RelativeState(ship!.Id(), centerBody!.Id(), ref now, false) && now.r == planState.r && now.v == planState.v;
    }

    private void Note(string text) => messageLine?.Show(text);

    private void Refuse(string text) => messageLine?.ShowRefusal(text);

    /// <summary>True, with a warning and no plan kept, when the ship is fixed: it has no orbit to leave.</summary>
    private bool FixedShipRefused(OrxCore orx)
    {
        if (orx.PropagatorTypeForId(ship!.Id()) != OrxPhysicsCore.Propagator.FIXED)
            return false;
        Log.Warning(Owner.Name + ": " + ShipFixed);
        Refuse(ShipDownNote);
        transferShip = null;
        PreviewsEnable(false);
        return true;
    }

    private void PreviewsEnable(bool value)
    {
        transferOrbitPreview?.DisplayEnabledSet(value);
        transferOrbitPreviewSegment?.DisplayEnabledSet(value);
    }
}
