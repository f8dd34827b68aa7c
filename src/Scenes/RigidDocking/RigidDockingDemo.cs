using System.Numerics;
using Platform.Numerics;
using Platform.Physics;
using Platform.Rendering;
using Platform.Scenes;
using Platform.UI;
using Runtime.Core.Bodies;
using Runtime.Core.Orbits;
using Runtime.Core.Step;
using Runtime.Core.Units;
using Runtime.InScene.Display;
using Runtime.InScene;
using Samples.RigidBodies;
using Scenes.RigidDocking;
using InitDataType = Runtime.Core.Bodies.BodyInitData.InitDataType;
using Propagator = Runtime.Core.Step.OrxPhysicsCore.Propagator;
using Scenes.Shared;

namespace Scenes.RigidDocking;

/// <summary>
/// Two ships on close orbits about a planet (dimensionless units, the planet fixed at the origin, an
/// orbit in about ten seconds): one on a circle, one on an ellipse that crosses it, starting far
/// enough apart that they close in over four seconds. When the core reports their collision both are
/// handed to the rigid-body physics, which bounces them apart under the planet's pull; once they are
/// apart they go back to the core on new orbits. Dim lines keep the orbits they had before; S
/// switches by hand.
/// </summary>
public static class RigidDockingDemo
{
    public const string SceneName = "RigidDocking";

    public const string Keys = "S: rigid bodies on / off  ·  arrows, IJKL, comma, period, mouse: camera";

    private const double PlanetRadius = 3;
    private const double PlanetMass = 1;
    private const double OrbitRadius = 10;
    private const double ShipRadius = 0.3;
    private const double WorldTimePerSecond = 20;
    // The ellipse, and where on their orbits the ships would meet at once, 30° round.
    private const double EllipseE = 0.2;
    private const double EllipsePeriapsisDeg = 288.463;
    private const double EllipseMeetingStartDeg = 80;
    private const double CircleMeetingStartDeg = 9.605;
    // They start this many seconds back along their orbits, so that the approach, the contact at
    // about 4.1 s and the parting 0.7 s later can be watched.
    private const double ApproachSeconds = 4;
    private const float ApartDistance = 1.6f;
    private const float OrbitWidth = 0.07f;

    /// <summary>Frames of the batch run: the ships apart again and on their new orbits.</summary>
    public const int BatchFrames = 480;

    /// <summary>The batch run is steady from here: the switches, which allocate as they log and register, are over.</summary>
    public const int SteadyFrom = 360;

    private static readonly Vector3 Boom = new(0f, 20f, -17f);
    // The zoom goes in to three planet radii from the centre and out to eight times the start.
    private const float NearestBoomInRadii = 3f;
    private const float FarthestZoom = 8f;

    public static Scene Build()
    {
        var scene = new Scene(SceneName)
        {
            SkyMaterial = new Material("Space") { Colour = new Colour(0.006f, 0.008f, 0.02f) },
        };
        SceneObject sun = scene.CreateObject("Sunlight");
        sun.Rotation = Rotations.LookAlong(new Vector3(-0.6f, -0.6f, 0.5f), Vector3.UnitY);
        sun.Attach(new Light { Kind = LightKind.Directional, Colour = new Colour(1f, 0.97f, 0.93f) });

        (SceneObject controllerObject, SceneObject displayObject) = Runtime.InScene.Utilities.ZelTools.ControllerDisplayPair(scene, "Docking", VyrUnits.Units.DL);
        ZelController controller = controllerObject.Get<ZelController>()!;
        controller.orbitScale = OrbitRadius / 10;
        controller.orbitMass = PlanetMass;
        controller.timeScale = ZelController.TimeScale.WORLD;
        controller.worldSecPerGameSec = WorldTimePerSecond;
        controller.DEBUG = false;
        ZelDisplay display = displayObject.Get<ZelDisplay>()!;

        var planetBody = new ZelBody { mass = PlanetMass, radius = PlanetRadius, propagator = Propagator.FIXED };
        ZelBody planet = SpaceSceneParts.PaintedBody(scene, display.Owner, "Planet", planetBody, PlanetTexture.Surface.Oceans, new Colour(0.4f, 0.6f, 0.95f));
        // Scene geometry for the rigid bodies: a ship that falls while rigid bounces off the planet.
        planet.Owner.Attach(new SphereCollider { Radius = (float)PlanetRadius, Bounciness = 0.5f });

        var circle = new Colour(1f, 0.75f, 0.3f);
        var ellipse = new Colour(0.45f, 0.85f, 1f);
        RigidBodyOrbit a = Ship(scene, display, planet, "Ship A", StartDeg(CircleMeetingStartDeg, 0), 0, 0, circle);
        RigidBodyOrbit b = Ship(scene, display, planet, "Ship B", StartDeg(EllipseMeetingStartDeg, EllipseE), EllipseE, EllipsePeriapsisDeg, ellipse);
        ToFromRigidBodyController switcher = scene.CreateObject("Rigid-body switch").Attach(new ToFromRigidBodyController
        {
            rigidBodyOrbits = [a, b],
            zelController = controller,
            collisionDelta = ApartDistance,
        });

        SceneObject status = scene.CreateObject("Status");
        status.Attach(new Label
        {
            Text = "Dim lines: the orbits before the collision",
            FontSize = 16f,
            Colour = new Colour(0.62f, 0.66f, 0.75f),
            Position = new Vector2(24f, 600f),
            Size = new Vector2(600f, 16f),
        });
        SceneObject statusText = scene.CreateObject("Status text", status);
        Label label = statusText.Attach(new Label { FontSize = 18f, Position = new Vector2(24f, 690f), Size = new Vector2(900f, 18f) });
        status.Attach(new DockingStatus { switcher = switcher, label = label });

        Runtime.InScene.Utilities.OrxSphereCamera rig = SpaceSceneParts.CameraRig(scene, Vector3.Zero, Boom, display, 50f, 500f);
        rig.nearestBoomLength = NearestBoomInRadii * (float)PlanetRadius;
        rig.maxZoomSize = FarthestZoom;
        return scene;
    }

    /// <summary>
    /// A ship on an orbit of radius (or semi-major axis) 10 in the xy plane: a glowing ball in the
    /// core with a trigger collider, its orbit line and a dim line of the same orbit that stays, and a
    /// held rigid body of the same size that the hand-over sets free.
    /// </summary>
    private static RigidBodyOrbit Ship(Scene scene, ZelDisplay display, ZelBody planet, string name, double nuDeg, double e, double periapsisDeg, Colour colour)
    {
        SceneObject o = scene.CreateObject(name, display.Owner);
        var body = new ZelBody { mass = 0, radius = ShipRadius, centerBody = planet };
        InitialOrbit(body.bodyInitData, nuDeg, e, periapsisDeg);
        o.Attach(body);
        o.Attach(new ZelCollider { collisionType = OrxPhysicsCore.CollisionType.TRIGGER });
        var material = new Material(name) { Colour = colour };
        material.SetFloat(Material.EmissionProperty, 0.6f);
        SceneObject model = scene.CreateObject(name + " model", o);
        model.LocalScale = new Vector3((float)(2 * ShipRadius) * display.scale);
        model.Attach(new MeshView { Mesh = Mesh.Sphere(16, 10), Material = material });
        ZelDisplayBody shown = o.Attach(new ZelDisplayBody { scaleUsingBodyRadius = false });
        // On the ship's own object, where the hand-over finds it to switch it off and on.
        Polyline line = o.Attach(new Polyline { Colour = colour with { a = 0.9f }, StartWidth = OrbitWidth, EndWidth = OrbitWidth });
        o.Attach(new ZelDisplayOrbit { bodyToDisplay = shown, centerDisplayBody = planet.Owner.Get<ZelDisplayBody>(), lineR = line });
        Before(scene, display, planet, name, nuDeg, e, periapsisDeg, colour);
        SpaceSceneParts.Label(scene, o, name, new Vector3(0f, 0.8f, 0f), 0.7f, colour, [SpaceSceneParts.ModelOf(planet)]);

        o.Attach(new SphereCollider { Radius = (float)ShipRadius * display.scale, Bounciness = 0.9f, Friction = 0f });
        o.Attach(new PhysicsBody { Locks = MotionLock.Position, UsesWorldGravity = false });
        return o.Attach(new RigidBodyOrbit
        {
            zelController = display.zelController,
            zelDisplay = display,
            centerBody = planet,
            autoSwitch = false,
            enableKeys = false,
        });
    }

    /// <summary>A line of the ship's first orbit, drawn from its elements and kept when the ship's own line changes.</summary>
    private static void Before(Scene scene, ZelDisplay display, ZelBody planet, string name, double nuDeg, double e, double periapsisDeg, Colour colour)
    {
        SceneObject o = scene.CreateObject(name + " orbit before", display.Owner);
        Polyline line = o.Attach(new Polyline { Colour = colour with { a = 0.3f }, StartWidth = OrbitWidth * 0.7f, EndWidth = OrbitWidth * 0.7f });
        var orbit = new ZelDisplayOrbit { centerDisplayBody = planet.Owner.Get<ZelDisplayBody>(), lineR = line };
        InitialOrbit(orbit.bodyInitData, nuDeg, e, periapsisDeg);
        o.Attach(orbit);
    }

    /// <summary>
    /// The true anomaly, in degrees, <see cref="ApproachSeconds"/> before the ship is at
    /// <paramref name="meetingNuDeg"/> on its orbit of semi-major axis 10 about the unit mass (GM = 1).
    /// </summary>
    private static double StartDeg(double meetingNuDeg, double e)
    {
        double meanMotion = System.Math.Sqrt(VyrUnits.GForUnits(VyrUnits.Units.DL) * PlanetMass / (OrbitRadius * OrbitRadius * OrbitRadius));
        double meetingNu = meetingNuDeg * System.Math.PI / 180;
        double meetingM = Orbital.ConvertEtoMeanAnomoly(Orbital.ConvertTrueAnomolytoE(meetingNu, e), e);
        double startM = System.Math.IEEERemainder(meetingM - meanMotion * ApproachSeconds * WorldTimePerSecond, 2 * System.Math.PI);
        if (startM < 0)
            startM += 2 * System.Math.PI;
        return Orbital.ConvertMeanToTrueAnomoly(startM, e) * 180 / System.Math.PI;
    }

    private static void InitialOrbit(BodyInitData data, double nuDeg, double e, double periapsisDeg)
    {
        data.units = VyrUnits.Units.DL;
        data.initData = InitDataType.COE;
        data.a = OrbitRadius;
        data.eccentricity = e;
        data.omega_lc = periapsisDeg;
        data.nu = nuDeg;
    }
}
