using Platform.Input;
using Platform.Scenes;
using Runtime.Core.Facade;
using Runtime.Core.Step;
using Runtime.InScene;

namespace Samples.RigidBodies;

/// <summary>
/// Switches a set of ships together: to rigid bodies when the core reports a collision, back to the
/// core once the first two have parted by more than <see cref="collisionDelta"/>. Its own mode is
/// taken from the ships before it acts, so that ships switched by their own timers or keys never
/// leave it behind.
/// </summary>
public class ToFromRigidBodyController : SceneComponent
{
    /// <summary>The ships, at least two; the first two decide when they have parted.</summary>
    public RigidBodyOrbit[]? rigidBodyOrbits;
    public ZelController? zelController;
    private bool inRBmode;
    /// <summary>Scene distance between the first two ships beyond which they go back to the core.</summary>
    public float collisionDelta = 5;

    private OrxCore.PhysicsEventCallback? collisionListener;
    private bool ready;

    /// <summary>True while the ships are (or are about to be) rigid bodies.</summary>
    public bool InRigidBodyMode() => inRBmode;

    protected override void OnStart()
    {
        ready = false;
        if (zelController == null || rigidBodyOrbits is not { Length: >= 2 } || Array.IndexOf(rigidBodyOrbits, null) >= 0)
        {
            Log.Error(Name + ": needs its zelController and at least two ships in rigidBodyOrbits; it switches nothing");
            return;
        }
        ready = true;
        zelController.ControllerStartedCallbackAdd(RBSetup);
    }

    private void RBSetup(ZelController controller)
    {
        collisionListener ??= CollisionListener;
        controller.OrxCore()?.PhysicsEventListenerAdd(collisionListener);
    }

    private void CollisionListener(OrxCore orx, OrxPhysicsCore.PhysEvent physEvent)
    {
        ModeFromShips();
        if (physEvent.type != OrxPhysicsCore.EventType.COLLISION || inRBmode)
            return;
        Log.Info("Collision reported");
        ToggleRBMode();
    }

    private void ToggleRBMode()
    {
        inRBmode = !inRBmode;
        foreach (RigidBodyOrbit ship in rigidBodyOrbits!)
            ship.RigidBodyMode(inRBmode);
    }

    /// <summary>S toggles; in rigid-body mode the ships go back once the first two have parted.</summary>
    protected override void OnUpdate()
    {
        if (!ready)
            return;
        ModeFromShips();
        if (Input.IsKeyDown(Key.S))
            ToggleRBMode();
        if (inRBmode && System.Numerics.Vector3.Distance(rigidBodyOrbits![0].Owner.Position, rigidBodyOrbits[1].Owner.Position) > collisionDelta)
            ToggleRBMode();
    }

    /// <summary>Rigid-body mode while any ship is, or is about to be, a rigid body.</summary>
    private void ModeFromShips()
    {
        bool any = false;
        foreach (RigidBodyOrbit ship in rigidBodyOrbits!)
            any |= ship.RigidBodyModeRequested();
        inRBmode = any;
    }

    private string Name => IsAttached ? Owner.Name : GetType().Name;
}
