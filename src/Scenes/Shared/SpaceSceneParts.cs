using System.Numerics;
using Platform.Numerics;
using Platform.Rendering;
using Platform.Scenes;
using Platform.UI;
using Runtime.Core.Orbits;
using Runtime.Core.Step;
using Runtime.Core.Units;
using Runtime.InScene.Display;
using Runtime.InScene.Utilities;
using Runtime.InScene;

namespace Scenes.Shared;

/// <summary>Pieces the scenes of the simulation share: the camera rig, labels, orbit lines and markers.</summary>
internal static class SpaceSceneParts
{
    /// <summary>
    /// A sphere-camera rig turning about <paramref name="pivot"/>, its camera on the boom
    /// <paramref name="boom"/> looking back at the pivot, with a line scaler that keeps the lines'
    /// width on screen as the camera zooms.
    /// </summary>
    public static OrxSphereCamera CameraRig(Scene scene, Vector3 pivot, Vector3 boom, ZelDisplay display, float fieldOfView, float farClip)
    {
        SceneObject rig = scene.CreateObject("Camera rig");
        rig.Position = pivot;
        SceneObject cameraObject = scene.CreateObject("Main Camera", rig);
        cameraObject.LocalPosition = boom;
        cameraObject.LocalRotation = Rotations.LookAlong(-boom, Vector3.UnitY);
        cameraObject.Attach(new Camera { FieldOfView = fieldOfView, FarClip = farClip });
        rig.Attach(new LineScaler { zoomSlope = 1f });
        return rig.Attach(new OrxSphereCamera { zelDisplay = display });
    }

    /// <summary>A scene of space: a dark sky, and one far light shining along <paramref name="lightDirection"/>.</summary>
    public static Scene SpaceScene(string name, Colour sky, Vector3 lightDirection)
    {
        var scene = new Scene(name) { SkyMaterial = new Material("Space") { Colour = sky } };
        SceneObject light = scene.CreateObject("Starlight");
        light.Rotation = Rotations.LookAlong(lightDirection, Vector3.UnitY);
        light.Attach(new Light { Kind = LightKind.Directional, Colour = new Colour(1f, 0.97f, 0.92f) });
        return scene;
    }

    /// <summary>
    /// A controller in dimensionless units and its display: the internal units are
    /// <paramref name="orbitScale"/> and <paramref name="orbitMass"/>, and a circle of that radius about
    /// that mass takes <paramref name="gameSecPerOrbit"/> at zoom 1; digits zoom time and P pauses.
    /// </summary>
    public static (ZelController controller, ZelDisplay display) UnitController(Scene scene, string prefix, double orbitScale, double orbitMass,
        double gameSecPerOrbit)
    {
        (SceneObject controllerObject, SceneObject displayObject) = ZelTools.ControllerDisplayPair(scene, prefix, VyrUnits.Units.DL);
        ZelController controller = controllerObject.Get<ZelController>()!;
        controller.orbitScale = orbitScale;
        controller.orbitMass = orbitMass;
        controller.gameSecPerOrbit = gameSecPerOrbit;
        controller.debugKeys = true;
        controller.DEBUG = false;
        return (controller, displayObject.Get<ZelDisplay>()!);
    }

    /// <summary>
    /// A controller in kilometres scaled to the Earth, with its display: world time runs
    /// <paramref name="worldSecondsPerSecond"/> times real time from <paramref name="start"/> (UTC);
    /// digits zoom time and P pauses.
    /// </summary>
    public static ZelDisplay EarthController(Scene scene, string prefix, double worldSecondsPerSecond, DateTime start)
    {
        (SceneObject controllerObject, SceneObject displayObject) = ZelTools.ControllerDisplayPair(scene, prefix, VyrUnits.Units.SI_km);
        ZelController controller = controllerObject.Get<ZelController>()!;
        controller.orbitScale = VyrUnits.earthRadiusKm;
        controller.orbitMass = VyrUnits.earthMassKg;
        controller.timeScale = ZelController.TimeScale.WORLD;
        controller.worldSecPerGameSec = worldSecondsPerSecond;
        (controller.year, controller.month, controller.day, controller.utc) = (start.Year, start.Month, start.Day, start.TimeOfDay.TotalHours);
        controller.debugKeys = true;
        controller.DEBUG = false;
        return displayObject.Get<ZelDisplay>()!;
    }

    /// <summary>An Earth in kilometres, fixed at its controller's origin, turning once a sidereal day about its pole.</summary>
    public static ZelBody EarthBody()
    {
        var earth = new ZelBody
        {
            mass = VyrUnits.earthMassKg,
            radius = VyrUnits.earthRadiusKm,
            propagator = OrxPhysicsCore.Propagator.FIXED,
            rotationRate = 2 * System.Math.PI / VyrUnits.SECS_PER_SIDEREAL_DAY,
            rotationAxis = Vector3.UnitZ,
        };
        earth.bodyInitData.units = VyrUnits.Units.SI_km;
        return earth;
    }

    /// <summary>
    /// A body on a new object with a painted sphere as its model, sized from its radius and spinning
    /// when it has a rate (an Earth from Greenwich sidereal time, with <paramref name="earthOffset"/>);
    /// with a colour for it, its predicted path is drawn.
    /// </summary>
    public static ZelBody PaintedBody(Scene scene, SceneObject parent, string name, ZelBody body, PlanetTexture.Surface surface, Colour tint,
        Colour? trajectory = null, float trajectoryWidth = 0f, bool earthOffset = false) =>
        TexturedBody(scene, parent, name, body, PlanetTexture.Paint(name + " surface", surface, tint), 0f, trajectory, trajectoryWidth, earthOffset);

    /// <summary>
    /// As <see cref="PaintedBody"/>, an Earth: the Earth's texture, its longitudes turned to where the
    /// simulation has them (at Greenwich sidereal time, with <paramref name="earthOffset"/>).
    /// </summary>
    public static ZelBody EarthLookBody(Scene scene, SceneObject parent, string name, ZelBody body, bool earthOffset) =>
        TexturedBody(scene, parent, name, body, PlanetLooks.Earth, PlanetLooks.EarthLongitudeOffset, null, 0f, earthOffset);

    private static ZelBody TexturedBody(Scene scene, SceneObject parent, string name, ZelBody body, Texture texture, float longitudeOffset,
        Colour? trajectory, float trajectoryWidth, bool earthOffset)
    {
        SceneObject o = scene.CreateObject(name, parent);
        o.Attach(body);
        SceneObject model = scene.CreateObject(name + " model", o);
        var material = new Material(name) { Texture = texture };
        model.Attach(new MeshView { Mesh = Mesh.Sphere(), Material = material });
        Polyline? line = trajectory is Colour colour
            ? o.Attach(new Polyline { Colour = colour, StartWidth = trajectoryWidth, EndWidth = trajectoryWidth * 0.25f })
            : null;
        o.Attach(new ZelDisplayBody
        {
            displayGO = model,
            rotateDisplayGO = body.rotationRate != 0,
            longitudeOffset = longitudeOffset,
            computeEarthOffset = earthOffset,
            showTrajectory = line != null,
            trajLine = line,
        });
        return body;
    }

    /// <summary>
    /// Nothing falls through the <paramref name="surfaces"/>: each gets a stopping collider of its
    /// radius, each of <paramref name="fallers"/> a sphere of its own, and <paramref name="messages"/>
    /// says which of them came down where, and how hard.
    /// </summary>
    public static TouchdownMessages Touchdowns(Scene scene, ZelController controller, MessageLine messages, IReadOnlyList<ZelBody> surfaces,
        IReadOnlyList<ZelBody> fallers)
    {
        foreach (ZelBody surface in surfaces)
            surface.Owner.Attach(new ZelCollider { collisionType = OrxPhysicsCore.CollisionType.STOP });
        // A surface that can fall itself has its sphere already.
        foreach (ZelBody faller in fallers)
        {
            if (faller.Owner.Get<ZelCollider>() == null)
                faller.Owner.Attach(new ZelCollider { collisionType = OrxPhysicsCore.CollisionType.TRIGGER });
        }
        return scene.CreateObject("Touchdowns").Attach(new TouchdownMessages
        {
            zelController = controller,
            messageLine = messages,
            bodies = [.. fallers],
            surfaces = [.. surfaces],
        });
    }

    /// <summary>
    /// A text that follows <paramref name="target"/> at <paramref name="offset"/> without turning with
    /// it, hidden while one of the planet models <paramref name="hiddenBehind"/> stands between it and the camera.
    /// </summary>
    public static WorldText Label(Scene scene, SceneObject target, string text, Vector3 offset, float size, Colour colour, List<SceneObject>? hiddenBehind = null)
    {
        SceneObject label = scene.CreateObject(target.Name + " label");
        WorldText shown = label.Attach(new WorldText { Text = text, FontSize = size, Colour = colour });
        label.Attach(new NameTag { target = target, offset = offset, hiddenBehind = hiddenBehind ?? [] });
        return shown;
    }

    /// <summary>The model a painted body is drawn with.</summary>
    public static SceneObject ModelOf(ZelBody body) => body.Owner.Get<ZelDisplayBody>()!.displayGO!;

    /// <summary>The orbit line of a body about its centre, on an object of its own below the body.</summary>
    public static ZelDisplayOrbit OrbitLine(Scene scene, ZelBody body, ZelBody centre, Colour colour, float width)
    {
        SceneObject o = scene.CreateObject(body.Owner.Name + " orbit", body.Owner);
        Polyline line = o.Attach(new Polyline { Colour = colour, StartWidth = width, EndWidth = width });
        return o.Attach(new ZelDisplayOrbit
        {
            bodyToDisplay = body.Owner.Get<ZelDisplayBody>(),
            centerDisplayBody = centre.Owner.Get<ZelDisplayBody>(),
            lineR = line,
        });
    }

    /// <summary>A material that glows in its colour whatever the light.</summary>
    public static Material Glow(string name, Colour colour)
    {
        var material = new Material(name) { Colour = colour };
        material.SetFloat(Material.EmissionProperty, 1f);
        return material;
    }

    /// <summary>A small glowing ball at one point of an orbit.</summary>
    public static ZelDisplayOrbitPoint Marker(Scene scene, ZelDisplayOrbit orbit, Orbital.OrbitPoint point, Mesh mesh, Colour colour, float size)
    {
        SceneObject o = scene.CreateObject(orbit.Owner.Name + " " + point.ToString().ToLowerInvariant(), orbit.Owner);
        SceneObject model = scene.CreateObject(o.Name + " model", o);
        model.LocalScale = new Vector3(size);
        model.Attach(new MeshView { Mesh = mesh, Material = Glow(o.Name, colour) });
        return o.Attach(new ZelDisplayOrbitPoint { displayOrbit = orbit, orbitPoint = point });
    }
}
