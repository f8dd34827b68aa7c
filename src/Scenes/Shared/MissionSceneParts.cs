using System.Numerics;
using Platform.Rendering;
using Platform.Scenes;
using Runtime.Core.Step;
using Runtime.Core.Units;
using Runtime.InScene.Utilities;
using Runtime.InScene;
using InitDataType = Runtime.Core.Bodies.BodyInitData.InitDataType;

namespace Scenes.Shared;

/// <summary>What the planner and mission scenes share: their controllers, ships and orbits.</summary>
internal static class MissionSceneParts
{
    /// <summary>The G·M of every planet of these scenes, in dimensionless units.</summary>
    public const double PlanetMass = 1000;

    /// <summary>
    /// A controller in dimensionless units with its display: lengths in tens, so an orbit of radius
    /// 10 about <see cref="PlanetMass"/> is the reference orbit, which takes <paramref name="gameSecPerOrbit"/>.
    /// </summary>
    public static (ZelController controller, SceneObject display) Controller(Scene scene, string prefix, double gameSecPerOrbit)
    {
        (SceneObject controllerObject, SceneObject displayObject) = ZelTools.ControllerDisplayPair(scene, prefix, VyrUnits.Units.DL);
        ZelController controller = controllerObject.Get<ZelController>()!;
        controller.orbitScale = 10;
        controller.orbitMass = PlanetMass;
        controller.gameSecPerOrbit = gameSecPerOrbit;
        controller.DEBUG = false;
        return (controller, displayObject);
    }

    /// <summary>A fixed planet of <see cref="PlanetMass"/>.</summary>
    public static ZelBody Planet(double radius, double rotationRate = 0) => new()
    {
        mass = PlanetMass,
        radius = radius,
        propagator = OrxPhysicsCore.Propagator.FIXED,
        rotationRate = rotationRate,
        rotationAxis = Vector3.UnitZ,
    };

    /// <summary>A massless body about <paramref name="centre"/> on a, e, ω and a starting true anomaly (degrees).</summary>
    public static ZelBody OnOrbit(ZelBody centre, double a, double e, double argumentDeg, double nuDeg,
        OrxPhysicsCore.Propagator prop = OrxPhysicsCore.Propagator.GRAVITY)
    {
        var body = new ZelBody { centerBody = centre, propagator = prop };
        body.bodyInitData.initData = InitDataType.COE;
        body.bodyInitData.a = a;
        body.bodyInitData.eccentricity = e;
        body.bodyInitData.omega_lc = argumentDeg;
        body.bodyInitData.nu = nuDeg;
        return body;
    }

    /// <summary>A ship: a glowing ball of <paramref name="size"/> scene units on a new object, shown by a body display.</summary>
    public static ZelBody Ship(Scene scene, SceneObject parent, string name, ZelBody body, Colour colour, float size)
    {
        SceneObject o = scene.CreateObject(name, parent);
        o.Attach(body);
        SceneObject model = scene.CreateObject(name + " model", o);
        model.LocalScale = new Vector3(size);
        model.Attach(new MeshView { Mesh = Mesh.Sphere(12, 8), Material = SpaceSceneParts.Glow(name, colour) });
        o.Attach(new Runtime.InScene.Display.ZelDisplayBody { displayGO = model, scaleUsingBodyRadius = false });
        return body;
    }
}
