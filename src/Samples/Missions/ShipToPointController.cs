using System.Numerics;
using Platform.Input;
using Platform.Rendering;
using Platform.Scenes;
using Runtime.Core;
using Runtime.Core.Transfers;
using Runtime.InScene;
using Runtime.InScene.Display;

namespace Samples.Missions;

/// <summary>
/// Sends a ship to a clicked point by a Lambert transfer. A click marks the point on the scene's
/// horizontal plane, pauses and plans the transfer (previewed when preview objects are given); T
/// resumes and flies it; R switches between a prograde and a retrograde transfer and plans again.
/// The click is mapped for a display at the scene origin with scale 1: the horizontal plane's x and
/// z are the orbit plane's x and y. The last plan stays, so a second T adds its burns again.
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

    private OrxCore.PhysLoopCompleteCallback? transferCompute;
    private OrxCore.PhysLoopCompleteCallback? transferExecute;
    private bool problemLogged;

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
        zelController!.PausedSet(true);
        orx.PhyLoopCompleteCallbackAdd(transferCompute!, null);
    }

    /// <summary>
    /// Plans the transfer from the ship's state about the centre, with the centre's G·M. A plan that
    /// would hit the planet is not kept: T then has nothing to fly.
    /// </summary>
    private void TransferCompute(OrxCore orx, object? arg)
    {
        if (ship == null || centerBody == null || centerBody.Id() < 0)
        {
            Log.Error(Owner.Name + ": the ship-to-point control needs its ship and centre body");
            return;
        }
        double mu = orx.MuWorld(centerBody.Id());
        OrxBodyState state = default;
        if (ship.Id() < 0 || !orx.RelativeState(ship.Id(), centerBody.Id(), ref state, false))
        {
            Log.Error("Unable to find info for ship in Orx ship=" + ship.Name);
            return;
        }
        if (FixedShipRefused(orx))
            return;
        double planetRadius = centerBody.radius * VyrUnits.DistanceConversion(centerBody.bodyInitData.units, zelController!.defaultUnits);
        var transfer = new TransferShip(state, null, mu, CircleThreshold, true, planetRadius, retrogradeTransfer);
        transfer.SetTimeFactor(timeFactor);
        transfer.SetTargetPoint(targetPoint);
        transfer.lambertAlways = true;
        TransferShip.Status status = transfer.Compute(TransferShip.TargetMode.SHIP_TO_POINT);
        if (status == TransferShip.Status.HIT_PLANET)
        {
            Log.Warning("Hit planet. Transfer not allowed");
            transferShip = null;
            PreviewsEnable(false);
            return;
        }
        transferShip = transfer;
        Log.Info(orx.DumpAll("Transfer Computed", false));
        List<OrxManeuver> maneuvers = transfer.Maneuvers(-1);
        if (maneuvers.Count == 0)
        {
            PreviewsEnable(false);
            return;
        }
        Vector3d v = maneuvers[0].v_relative;
        transferOrbitPreview?.RVRelativeSet(state.r, v);
        if (transferOrbitPreviewSegment != null)
        {
            transferOrbitPreviewSegment.RVRelativeSet(state.r, v);
            transferOrbitPreviewSegment.FromRVecSet(state.r);
            transferOrbitPreviewSegment.ToRVecSet(targetPoint);
        }
        PreviewsEnable(true);
    }

    /// <summary>Adds the planned burns to the ship, from now; without a plan there is nothing to add.</summary>
    private void TransferExecute(OrxCore orx, object? arg)
    {
        if (transferShip == null || ship == null || ship.Id() < 0 || centerBody == null)
        {
            Log.Warning("No transfer computed");
            return;
        }
        // Planned in orbit, the ship may have come down since.
        if (FixedShipRefused(orx))
            return;
        foreach (OrxManeuver m in transferShip.Maneuvers(-1))
        {
            Log.Info("Xfer add: " + m.LogString());
            m.centerId = centerBody.Id();
            m.prop = orx.PropagatorTypeForId(ship.Id());
            orx.ManeuverAdd(ship.Id(), m, double.NaN);
        }
        PreviewsEnable(false);
    }

    /// <summary>True, with a warning and no plan kept, when the ship is fixed: it has no orbit to leave.</summary>
    private bool FixedShipRefused(OrxCore orx)
    {
        if (orx.PropagatorTypeForId(ship!.Id()) != OrxPhysicsCore.Propagator.FIXED)
            return false;
        Log.Warning(Owner.Name + ": " + ShipFixed);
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
