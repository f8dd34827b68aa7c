using System.Numerics;
using Platform.Input;
using Platform.Physics;
using Platform.Scenes;
using Runtime.Core.Bodies;
using Runtime.Core.Facade;
using Runtime.Core.Units;
using Runtime.InScene.Display;
using Runtime.InScene;
using Samples.Common;

namespace Samples.RigidBodies;

/// <summary>
/// Hands a ship that orbits under the core over to the engine's rigid-body physics, so that it can
/// collide and bounce, and back again. While it is a rigid body the central body's gravity pulls it
/// as a force at every fixed step, in scene lengths and game seconds. Requests only mark a switch;
/// the switch itself happens at the next fixed step, outside the controller's physics step, so any
/// number of requests in one frame make one switch. The display is taken to sit at the scene origin
/// without rotation, and the central body at the origin too.
/// </summary>
public class RigidBodyOrbit : SceneComponent
{
    // Closer to the centre than this, in scene units, the pull has no direction.
    private const float CentreSmall = 1e-5f;
    private const float FirstSwitchSeconds = 4f;
    private const float SecondSwitchSeconds = 7f;

    public ZelController? zelController;
    /// <summary>The display that shows the ship; its scale and orbit plane set the conversion.</summary>
    public ZelDisplay? zelDisplay;
    private ZelDisplayBody? shipDisplayBody;
    private ZelDisplayOrbit? shipDisplayOrbit;
    /// <summary>The central body; its mass sets the pull.</summary>
    public ZelBody? centerBody;
    public float rigidBodyMass = 1;
    /// <summary>Hand over as soon as the controller is set up.</summary>
    public bool RBatStart;
    /// <summary>The S key asks for a switch.</summary>
    public bool enableKeys = true;
    /// <summary>Switch when the engine time passes 4 s and again when it passes 7 s.</summary>
    public bool autoSwitch = true;
    private OrxCore? orxCore;
    private PhysicsBody? rigidBody;
    private bool doSwitch;
    private float rWorldToRB;
    private float vWorldToRB;
    private double rRBtoWorld;
    private double vRBtoWorld;
    private Vector3 vec3;
    private Vector3d r3;
    private Vector3d v3;
    private double worldTimePerGameTime;
    private float Gm1m2;
    private double lastFU;
    private float lastTime;

    private OrxBodyState state;
    private bool scaled;
    // Which of the ship's displays left their tables at the hand-over.
    private bool bodyDisplayLeft;
    private bool orbitDisplayLeft;

    /// <summary>True while the ship is a rigid body (its body out of the core).</summary>
    public bool InRigidBodyMode() => rigidBody != null;

    /// <summary>The mode the ship will be in after the next fixed step.</summary>
    public bool RigidBodyModeRequested() => (rigidBody != null) != doSwitch;

    /// <summary>The gravity constant in scene units times both masses, as the pull uses it.</summary>
    internal float GravityConstant => Gm1m2;

    /// <summary>Engine time since the scene was loaded at the last pull.</summary>
    internal double LastForceTime => lastFU;

    private ZelBody? Ship => shipDisplayBody?.zelBody;

    /// <summary>Asks for a switch at the next fixed step when the ship is not in the mode asked for.</summary>
    public void RigidBodyMode(bool enabled)
    {
        if (enabled == (rigidBody == null))
            doSwitch = true;
    }

    protected override void OnStart()
    {
        shipDisplayBody = Owner.Get<ZelDisplayBody>();
        shipDisplayOrbit = Owner.Get<ZelDisplayOrbit>();
        rigidBody = null;
        if (zelController == null || zelDisplay == null || centerBody == null || Ship == null)
        {
            Log.Error(Name + ": needs its zelController, zelDisplay, centerBody and a ZelDisplayBody with its body on the same object; it stays in the core");
            return;
        }
        zelController.ControllerStartedCallbackAdd(SetupScaling);
    }

    /// <summary>
    /// World lengths become scene lengths by the display's scale, world velocities scene velocities per
    /// game second by the scale times the world time per game second; the gravity constant G·s³·T²·M·m
    /// follows from both, in single precision as the engine works.
    /// </summary>
    private void SetupScaling(ZelController controller)
    {
        orxCore = controller.OrxCore();
        float s = zelDisplay!.scale;
        double t = controller.worldTimePerGameSec;
        if (orxCore == null || !(s > 0) || !float.IsFinite(s) || !(rigidBodyMass > 0) || !float.IsFinite(rigidBodyMass))
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture,
                "{0}: needs a core, a positive display scale (not {1}) and a positive rigidBodyMass (not {2}); it stays in the core", Name, s, rigidBodyMass));
            return;
        }
        rWorldToRB = s;
        rRBtoWorld = 1.0 / s;
        vWorldToRB = (float)(s * t);
        vRBtoWorld = 1.0 / vWorldToRB;
        worldTimePerGameTime = t;
        float s3 = s * s * s;
        Gm1m2 = (float)(VyrUnits.GForUnits(controller.defaultUnits) * s3 * t * t * centerBody!.mass * rigidBodyMass);
        scaled = true;
        if (RBatStart)
            Orx2toRB();
    }

    /// <summary>
    /// The ship leaves the core for the engine: its world state becomes a scene position and
    /// velocity, the rigid body takes them (no engine gravity, no drag, free to move, smoothed), and
    /// its displays go off and out of their tables while its body leaves the core.
    /// </summary>
    internal void Orx2toRB()
    {
        if (rigidBody != null || !scaled)
            return;
        ZelBody ship = Ship!;
        Log.Info(Owner.Name + " Orx2->RB");
        if (!zelController!.BodyState(ship, ref state, zelController.defaultUnits))
        {
            Log.Error(Name + ": " + ship.Name + " is not in the simulation; it stays as it is");
            return;
        }
        Vector3 r = SceneAxes(state.r.ToVector3()) * rWorldToRB;
        Vector3 v = SceneAxes(state.v.ToVector3()) * vWorldToRB;
        PhysicsBody rb = Owner.Get<PhysicsBody>() ?? Owner.Attach(new PhysicsBody());
        rb.IsKinematic = false;
        rb.Locks = MotionLock.None;
        rb.Mass = rigidBodyMass;
        rb.UsesWorldGravity = false;
        rb.LinearDrag = 0;
        rb.AngularDrag = 0;
        rb.Position = r;
        rb.Velocity = v;
        rb.Smoothing = PoseSmoothing.Interpolate;
        rigidBody = rb;
        Scene.Physics.SyncPoses();
        shipDisplayBody!.DisplayEnabledSet(false);
        shipDisplayOrbit?.DisplayEnabledSet(false);
        // Out of the tables while the body is away: its id may go to another body meanwhile, and
        // ships that return together come back in each other's ids.
        bodyDisplayLeft = DisplayObjects.Leave(shipDisplayBody);
        orbitDisplayLeft = DisplayObjects.Leave(shipDisplayOrbit);
        zelController.BodyRemove(ship);
    }

    /// <summary>
    /// The ship goes back to the core where its object is, with the rigid body's velocity, as a state
    /// relative to its centre in the controller's units. Its displays show it by the id the core gives
    /// now (freed ids come back last in, first out, so ships that return together swap them), and the
    /// rigid body is held in place until the next hand-over. A ship the core refuses stays a rigid body.
    /// </summary>
    internal void RBtoOrx2()
    {
        if (rigidBody == null)
            return;
        ZelBody ship = Ship!;
        Log.Info("RB->Orx2");
        Scene.Physics.SyncPoses();
        Vector3 p = Owner.Position;
        r3 = WorldAxes((Vector3d)p * rRBtoWorld);
        v3 = WorldAxes((Vector3d)rigidBody.Velocity * vRBtoWorld);
        BodyInitData bid = ship.bodyInitData;
        bid.initData = BodyInitData.InitDataType.RV_RELATIVE;
        bid.r = r3;
        bid.v = v3;
        // r3 and v3 are in the controller's units, whatever the ship was first described in.
        bid.units = zelController!.defaultUnits;
        zelController.BodyAdd(ship);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "RB->Orx2 rb pos={0} xform={1} r={2} v={3}", rigidBody.Position, p, r3, v3));
        if (ship.Id() < 0)
        {
            Log.Error(Name + ": the core did not take " + ship.Name + " back; it stays a rigid body");
            return;
        }
        // Registered again with the id as it is now, which also puts a predicted trajectory back
        // into the look-ahead copy (the copy never received the re-added body).
        if (bodyDisplayLeft)
            DisplayObjects.Join(shipDisplayBody);
        if (orbitDisplayLeft)
            DisplayObjects.Join(shipDisplayOrbit);
        bodyDisplayLeft = orbitDisplayLeft = false;
        shipDisplayBody!.DisplayEnabledSet(true);
        shipDisplayOrbit?.DisplayEnabledSet(true);
        rigidBody.Locks = MotionLock.Position;
        rigidBody = null;
    }

    /// <summary>A requested switch first; then, while rigid, the central pull −G·M·m/|p|² along p/|p|.</summary>
    protected override void OnFixedStep()
    {
        if (doSwitch)
        {
            if (rigidBody == null)
                Orx2toRB();
            else
                RBtoOrx2();
            doSwitch = false;
        }
        if (rigidBody == null)
            return;
        vec3 = rigidBody.Position;
        float d = vec3.Length();
        if (d > CentreSmall)
            rigidBody.AddForce(vec3 / d * (-Gm1m2 / (d * d)));
        lastFU = Clock.SinceSceneLoad;
    }

    /// <summary>S asks for a switch; with <see cref="autoSwitch"/>, so does passing 4 s and 7 s of engine time.</summary>
    protected override void OnUpdate()
    {
        float now = (float)Clock.SinceSceneLoad;
        if (enableKeys && Input.IsKeyDown(Key.S))
            doSwitch = true;
        if (autoSwitch && (Crossed(FirstSwitchSeconds, now) || Crossed(SecondSwitchSeconds, now)))
            doSwitch = true;
        lastTime = now;
    }

    private bool Crossed(float mark, float now) => lastTime < mark && now >= mark;

    /// <summary>Physics axes to scene axes: y and z change places for an orbit plane shown as the scene's xz plane.</summary>
    private Vector3 SceneAxes(Vector3 v) => zelDisplay!.xzOrbitPlane ? new Vector3(v.X, v.Z, v.Y) : v;

    private Vector3d WorldAxes(Vector3d v) => zelDisplay!.xzOrbitPlane ? new Vector3d(v.x, v.z, v.y) : v;

    private string Name => IsAttached ? Owner.Name : GetType().Name;
}
