using System.Numerics;
using Platform.Physics;
using Platform.Scenes;
using Runtime.Core.Bodies;
using Runtime.Core.Units;
using Runtime.InScene.Display;
using Runtime.InScene;
using Samples.RigidBodies;
using Samples.Tests.Support;
using Propagator = Runtime.Core.Step.OrxPhysicsCore.Propagator;

namespace Samples.Tests.RigidBodies;

/// <summary>
/// A fixed planet of mass 1 at the origin (dimensionless units, 10 world time units per game second)
/// with ships on circles of radius 10 in the xy plane, shown at the display's scale with the physics
/// z axis up, run headless at 60 frames and 50 fixed steps a second.
/// </summary>
internal sealed class RigidRig : SceneRig
{
    public const double OrbitRadius = 10;

    public RigidRig(float scale = 1f, ZelController.EvolveMode mode = ZelController.EvolveMode.IMMEDIATE, VyrUnits.Units units = VyrUnits.Units.DL,
        double planetMass = 1, double orbitRadius = OrbitRadius, double worldPerGameSecond = 10)
        : base("Rigid", units, mode, worldPerGameSecond, orbitRadius / 10, planetMass)
    {
        this.orbitRadius = orbitRadius;
        Display.scale = scale;
        SceneObject planetObject = Scene.CreateObject("Planet", Display.Owner);
        Planet = planetObject.Attach(new ZelBody { mass = planetMass, propagator = Propagator.FIXED });
        Planet.bodyInitData.units = units;
        planetObject.Attach(new ZelDisplayBody());
    }

    private readonly double orbitRadius;

    public ZelBody Planet { get; }

    /// <summary>
    /// A ship on the circle at true anomaly <paramref name="nuDeg"/> (retrograde when asked), with a
    /// trigger collider of <paramref name="radius"/> world units, a body display, an orbit marker, a
    /// ball of the same size held in place, and its rigid-body hand-over.
    /// </summary>
    public RigidBodyOrbit Ship(string name, double nuDeg, bool retrograde = false, double radius = 0.5, bool trajectory = false)
    {
        SceneObject o = Scene.CreateObject(name, Display.Owner);
        var body = new ZelBody { mass = 0, centerBody = Planet };
        body.radius = radius;
        body.bodyInitData.units = Controller.defaultUnits;
        body.bodyInitData.initData = BodyInitData.InitDataType.COE;
        body.bodyInitData.a = orbitRadius;
        body.bodyInitData.nu = nuDeg;
        body.bodyInitData.inclination = retrograde ? 180 : 0;
        o.Attach(body);
        o.Attach(new ZelCollider { collisionType = Runtime.Core.Step.OrxPhysicsCore.CollisionType.TRIGGER });
        var display = new ZelDisplayBody { showTrajectory = trajectory };
        if (trajectory)
            display.trajLine = o.Attach(new Platform.Rendering.Polyline());
        o.Attach(display);
        o.Attach(new ZelDisplayOrbit { centerDisplayBody = Planet.Owner.Get<ZelDisplayBody>(), lineR = o.Attach(new Platform.Rendering.Polyline()) });
        o.Attach(new SphereCollider { Radius = (float)radius * Display.scale, Bounciness = 1f, Friction = 0f });
        o.Attach(new PhysicsBody { Locks = MotionLock.Position, UsesWorldGravity = false });
        return o.Attach(new RigidBodyOrbit { zelController = Controller, zelDisplay = Display, centerBody = Planet, autoSwitch = false, enableKeys = false });
    }

    public ToFromRigidBodyController Switcher(params RigidBodyOrbit[] ships) =>
        Scene.CreateObject("Switcher").Attach(new ToFromRigidBodyController { zelController = Controller, rigidBodyOrbits = ships });

    public static ZelBody BodyOf(RigidBodyOrbit ship) => ship.Owner.Get<ZelBody>()!;

    public static PhysicsBody RigidOf(RigidBodyOrbit ship) => ship.Owner.Get<PhysicsBody>()!;

    public static ZelDisplayOrbit OrbitOf(RigidBodyOrbit ship) => ship.Owner.Get<ZelDisplayOrbit>()!;

    public bool InCore(RigidBodyOrbit ship) => Core.IsBodyInUse(BodyOf(ship).Id());

    public OrxBodyState State(RigidBodyOrbit ship) => State(BodyOf(ship));

    /// <summary>Where the display puts a world position: y and z swapped, scaled.</summary>
    public Vector3 SceneOf(Vector3d r) => new Vector3((float)r.x, (float)r.z, (float)r.y) * Display.scale;
}

/// <summary>Runs a test's action in the fixed step, after the components attached before it.</summary>
internal sealed class FixedProbe : SceneComponent
{
    public Action? step;

    protected override void OnFixedStep() => step?.Invoke();
}
