using Platform.Input;
using Platform.Scenes;
using Platform.UI;
using Runtime.Core.Bodies;
using Runtime.Core.Facade;
using Runtime.Core.Math;
using Runtime.Core.Step;
using Runtime.InScene.Display;
using Runtime.InScene;

namespace Samples.Missions;

/// <summary>
/// A velocity change for a ship, previewed and applied by keys: P pauses the scene and previews the
/// orbit after a prograde burn of 5 % of the ship's speed; A and D turn the burn in the orbit plane,
/// W and S make it larger or smaller; G applies it and resumes. The preview shows the orbit about
/// its own centre body. The pause is the scene's, which other controls share: when something else
/// lets time run while the preview shows, the ship moves on and the preview goes with it, the burn
/// kept in the ship's own radial, along-track and normal directions, so G burns from where the ship
/// is, never from the state of the moment P was pressed. What it did and what it refused (a key
/// with no preview to act on) it says on the scene's message line.
/// </summary>
public class ShipInOrbitController : SceneComponent
{
    public const double thrustInitial = 0.05;
    public const double thrustStep = 0.025;

    /// <summary>A ship that came down on a surface (or was fixed from the start) has no orbit to change.</summary>
    public const string ShipFixed = "the ship is fixed (down on a surface); no burn to preview";

    public ZelController? zelController;
    /// <summary>Shows the orbit the burn would give.</summary>
    public ZelDisplayOrbit? orbitPreview;
    /// <summary>The ship's display, on the same object.</summary>
    public ZelDisplayBody? displayBody;
    /// <summary>Not used.</summary>
    public int bodyId;
    public OrxCore? orx;
    /// <summary>The ship's state (absolute, world units) when the preview began.</summary>
    public OrxBodyState pausedState;
    /// <summary>The previewed velocity change.</summary>
    public Vector3d dV;
    public double angleDeltaRad = 5 * GravityMath.DEG2RAD;
    /// <summary>Where the control says to the player what the preview does, and what it refused; optional.</summary>
    public MessageLine? messageLine;

    public const string PreviewNote = "Orbiter: burn previewed; A D turn it, W S size it, G burns";
    public const string FollowNote = "Orbiter: time ran on, so the preview follows the ship; G burns from where it is";
    public const string BurnedNote = "Orbiter: burn applied";
    public const string NoPreviewNote = "Orbiter: no burn previewed; P previews one";
    public const string NoStateNote = "Orbiter: the simulation has no state for the ship; nothing to preview";
    public const string NotTakenNote = "Orbiter: the burn was not taken (a ship on rails cannot be set)";
    public const string ShipDownNote = "Orbiter: down on the planet; no burn to preview";

    // The centre's state when the preview began: the preview is an orbit about it.
    private OrxBodyState centreState;
    private bool previewing;
    private bool previewRegistered;

    protected override void OnStart()
    {
        displayBody = Owner.Get<ZelDisplayBody>();
        if (displayBody == null)
        {
            Log.Error("Script must be attached to a ZelDisplayBody: " + Owner.Name);
            return;
        }
        if (zelController == null)
        {
            Log.Error(Owner.Name + ": the ship-in-orbit control needs its scene controller; it does nothing");
            return;
        }
        zelController.ControllerStartedCallbackAdd(OrxStart);
    }

    /// <summary>Takes the controller's core once it has started; its debug keys would answer the same keys, so they go off.</summary>
    public void OrxStart(ZelController controller)
    {
        ArgumentNullException.ThrowIfNull(controller);
        orx = controller.OrxCore();
        if (controller.debugKeys)
        {
            controller.debugKeys = false;
            Log.Warning("Turned off ZelController debug keys to avoid conflict");
        }
    }

    protected override void OnUpdate()
    {
        if (orx == null || displayBody == null)
            return;
        InputState input = Input;
        if (input.IsKeyDown(Key.P))
            PreviewStart();
        else if (input.IsKeyDown(Key.G))
            BurnApply();
        else if (!previewing && (input.IsKeyDown(Key.A) || input.IsKeyDown(Key.D) || input.IsKeyDown(Key.W) || input.IsKeyDown(Key.S)))
            Refuse(NoPreviewNote);
        else if (input.IsKeyDown(Key.A))
            dV = GravityMath.Rot1Z(dV, angleDeltaRad);
        else if (input.IsKeyDown(Key.D))
            dV = GravityMath.Rot1Z(dV, -angleDeltaRad);
        else if (input.IsKeyDown(Key.W))
            dV *= 1 + thrustStep;
        else if (input.IsKeyDown(Key.S))
            dV *= 1 - thrustStep;
        if (previewing)
            PreviewFollow();
        if (previewing && orbitPreview != null && orbitPreview.Owner.ActiveSelf)
            PreviewShow();
    }

    /// <summary>
    /// A ship that has moved since the preview's state was taken (the scene ran on under a pause
    /// that was not this control's to end): the preview starts again from its present state, the
    /// burn turned with its frame so it keeps its radial, along-track and normal parts.
    /// </summary>
    private void PreviewFollow()
    {
        OrxBodyState now = default;
        if (!orx!.StateById(ShipId(), ref now, false) || (now.r == pausedState.r && now.v == pausedState.v))
            return;
        OrxBodyState centreNow = default;
        int centre = orbitPreview?.centerDisplayBody?.zelBody?.Id() ?? -1;
        if (centre >= 0 && !orx.StateById(centre, ref centreNow, false))
            centreNow = default;
        Vector3d local = ToFrame(pausedState.r - centreState.r, pausedState.v - centreState.v, dV);
        dV = FromFrame(now.r - centreNow.r, now.v - centreNow.v, local);
        pausedState = now;
        centreState = centreNow;
        Note(FollowNote);
    }

    /// <summary>A vector's radial, along-track and normal parts in the frame of relative state (r, v).</summary>
    private static Vector3d ToFrame(Vector3d r, Vector3d v, Vector3d vector)
    {
        (Vector3d radial, Vector3d along, Vector3d normal) = Frame(r, v);
        return new Vector3d(Vector3d.Dot(vector, radial), Vector3d.Dot(vector, along), Vector3d.Dot(vector, normal));
    }

    private static Vector3d FromFrame(Vector3d r, Vector3d v, Vector3d parts)
    {
        (Vector3d radial, Vector3d along, Vector3d normal) = Frame(r, v);
        return parts.x * radial + parts.y * along + parts.z * normal;
    }

    /// <summary>The ship's frame: out from the centre, along the track in the orbit plane, and the orbit's normal.</summary>
    private static (Vector3d radial, Vector3d along, Vector3d normal) Frame(Vector3d r, Vector3d v)
    {
        Vector3d radial = r.Normalized();
        Vector3d normal = Vector3d.Cross(r, v).Normalized();
        return (radial, Vector3d.Cross(normal, radial), normal);
    }

    private void Note(string text) => messageLine?.Show(text);

    private void Refuse(string text) => messageLine?.ShowRefusal(text);

    /// <summary>Pauses, takes the ship's state and starts from a prograde burn of 5 % of its speed about the centre.</summary>
    private void PreviewStart()
    {
        int id = ShipId();
        if (id < 0 || !orx!.StateById(id, ref pausedState, false))
        {
            Log.Warning(Owner.Name + ": the core has no state for the ship; nothing to preview");
            Refuse(NoStateNote);
            return;
        }
        if (orx.PropagatorTypeForId(id) == OrxPhysicsCore.Propagator.FIXED)
        {
            Log.Warning(Owner.Name + ": " + ShipFixed);
            Refuse(ShipDownNote);
            return;
        }
        centreState = default;
        int centre = orbitPreview?.centerDisplayBody?.zelBody?.Id() ?? -1;
        if (centre >= 0 && !orx.StateById(centre, ref centreState, false))
            centreState = default;
        zelController!.PausedSet(true);
        dV = thrustInitial * (pausedState.v - centreState.v);
        previewing = true;
        Note(PreviewNote);
        if (orbitPreview == null)
            return;
        orbitPreview.Owner.SetActive(true);
        orbitPreview.DisplayEnabledSet(true);
        PreviewShow();
        // A second P shows the new burn on the registered preview; a display that took the preview up at start keeps its one entry.
        if (previewRegistered)
            return;
        previewRegistered = true;
        IReadOnlyList<ZelDisplay> displays = zelController.Displays();
        for (int i = 0; i < displays.Count; i++)
        {
            if (orbitPreview.zelDisplay != displays[i] || orbitPreview.displayId < 0)
                displays[i].DisplayObjectAdd(orbitPreview);
        }
    }

    /// <summary>Applies the previewed burn and resumes; without a preview there is nothing to apply.</summary>
    private void BurnApply()
    {
        if (!previewing)
        {
            Refuse(NoPreviewNote);
            return;
        }
        PreviewFollow();
        previewing = false;
        zelController!.PausedSet(false);
        if (orbitPreview != null)
        {
            orbitPreview.DisplayEnabledSet(false);
            orbitPreview.Owner.SetActive(false);
        }
        pausedState.v += dV;
        if (!orx!.StateSetById(ShipId(), pausedState, false, false, false))
        {
            Log.Warning(Owner.Name + ": the core did not take the ship's new velocity (a ship on rails cannot be set)");
            Refuse(NotTakenNote);
        }
        else
            Note(BurnedNote);
    }

    private void PreviewShow() =>
        orbitPreview!.RVRelativeSet(pausedState.r - centreState.r, pausedState.v + dV - centreState.v);

    private int ShipId() => displayBody?.zelBody?.Id() ?? -1;
}
