using System.Numerics;
using Platform.Input;
using Platform.Numerics;
using Platform.Rendering;
using Platform.Scenes;
using Platform.UI;
using Runtime.Core.Transfers;
using Runtime.InScene.Display;
using Runtime.InScene;
using InitDataType = Runtime.Core.Bodies.BodyInitData.InitDataType;
using Propagator = Runtime.Core.Step.OrxPhysicsCore.Propagator;
using Scenes.Shared;

namespace Scenes.Transfer;

/// <summary>
/// Transfers flown by the simulation: about a fixed planet, a ship on an elliptic orbit and a
/// station on a higher, inclined one, their orbits and predicted paths drawn. T plans a rendezvous
/// with the station (a Lambert transfer, the ship's orbit being no circle) and flies it: the ship's
/// orbit line turns into the transfer orbit at the first burn and into the station's at the
/// second. A probe on a low circle flies a Lambert transfer of its own to a marked point from the
/// start. Dimensionless units; the camera turns and zooms about the planet.
/// </summary>
public static class TransferDemo
{
    public const string SceneName = "Transfer";

    public const string Keys = "T: fly the ship to the station  ·  Arrows/IJKL, right drag: turn  ·  , . and wheel: zoom  ·  1-9, ;: time zoom  ·  P: pause";

    /// <summary>The probe's label while it flies, and once it has come down.</summary>
    public const string ProbeText = "Probe: Lambert transfer to the marked point";
    public const string ProbeDownText = "Probe: down on the planet";

    private const double PlanetMass = 1000;
    // A circle at the orbit scale (10) takes 12 s at zoom 1.
    private const double OrbitScale = 10;
    private const double GameSecPerOrbit = 12;
    private const float OrbitWidth = 0.09f;
    private const float PathWidth = 0.12f;
    private const float LabelSize = 1f;

    /// <summary>Where the probe's transfer goes, relative to the planet in the physics frame.</summary>
    public static readonly Vector3d TargetPoint = new(-11, 2, -4);

    private static readonly Vector3 Boom = new(0f, 25f, -35f);

    /// <summary>For batch runs: T a third of a second in, so the picture shows the ship on its way.</summary>
    public static void PlayForBatchRun(int frame, InputState input)
    {
        if (frame == 20)
            input.PressKey(Key.T);
        else if (frame == 21)
            input.ReleaseKey(Key.T);
    }

    public static Scene Build()
    {
        Scene scene = SpaceSceneParts.SpaceScene(SceneName, new Colour(0.008f, 0.01f, 0.025f), new Vector3(0.5f, -0.6f, 0.6f));
        (ZelController controller, ZelDisplay display) = SpaceSceneParts.UnitController(scene, "Transfer", OrbitScale, PlanetMass, GameSecPerOrbit);
        // Two thirds of the ship's first orbit ahead.
        controller.trajLookAhead = 3;
        SceneObject displayObject = display.Owner;

        ZelBody planet = SpaceSceneParts.PaintedBody(scene, displayObject, "Planet",
            new ZelBody { mass = PlanetMass, radius = 2, propagator = Propagator.FIXED, rotationRate = 0.5, rotationAxis = Vector3.UnitZ },
            PlanetTexture.Surface.Oceans, new Colour(0.35f, 0.6f, 1f));

        var shipColour = new Colour(0.45f, 1f, 0.6f);
        var stationColour = new Colour(1f, 0.75f, 0.35f);
        var probeColour = new Colour(1f, 0.5f, 0.7f);
        ZelBody station = Craft(scene, planet, "Station", 16, 0.02, 25, 40, 230, stationColour, trajectory: false);
        ZelBody ship = Craft(scene, planet, "Ship", 8, 0.35, 0, 0, 0, shipColour, trajectory: true);
        ZelBody probe = Craft(scene, planet, "Probe", 5.5, 0, 0, 0, 120, probeColour, trajectory: true);

        MessageLine messages = StatusLines.Messages(scene);
        ZelTransferShip shipTransfer = ship.Owner.Attach(new ZelTransferShip
        {
            centerBody = planet,
            targetMode = TransferShip.TargetMode.TARGET_RDVS,
            targetBody = station,
            // Longer than the least-energy time: the quickest arcs from the low side of the ellipse dive
            // through the planet, which the check refuses.
            timeFactor = 1.6,
            checkHit = true,
            keysEnabled = true,
            messageLine = messages,
        });
        probe.Owner.Attach(new ZelTransferShip
        {
            centerBody = planet,
            targetMode = TransferShip.TargetMode.SHIP_TO_POINT,
            targetPoint = TargetPoint,
            timeFactor = 1.5,
            transferAtStart = true,
        });
        PointMarker(scene, displayObject, display, probeColour);

        WorldText shipLabel = SpaceSceneParts.Label(scene, ship.Owner, RendezvousStatus.InviteText, new Vector3(0f, 1f, 0f), LabelSize, shipColour);
        ship.Owner.Attach(new RendezvousStatus
        {
            controller = controller,
            transfer = shipTransfer,
            station = station,
            label = shipLabel,
            messageLine = messages,
        });
        SpaceSceneParts.Label(scene, station.Owner, "Station", new Vector3(0f, -1.2f, 0f), LabelSize, stationColour);
        WorldText probeLabel = SpaceSceneParts.Label(scene, probe.Owner, ProbeText, new Vector3(0f, 1f, 0f), LabelSize, probeColour);
        // The probe's transfer orbit dips into the planet after the point; its label then says where it is.
        SpaceSceneParts.Touchdowns(scene, controller, messages, [planet], [ship, station, probe]).touched = down =>
        {
            if (down.Body == probe)
                probeLabel.Text = ProbeDownText;
        };
        SpaceSceneParts.CameraRig(scene, Vector3.Zero, Boom, display, 50f, 500f);
        StatusLines.TimeRate(scene, controller, "P");
        return scene;
    }

    /// <summary>A small glowing craft on an orbit about the planet, with its orbit line and, when asked, its predicted path.</summary>
    private static ZelBody Craft(Scene scene, ZelBody planet, string name, double a, double e, double iDeg, double nodeDeg, double nuDeg,
        Colour colour, bool trajectory)
    {
        SceneObject o = scene.CreateObject(name, planet.Owner.Parent);
        var body = o.Attach(new ZelBody { centerBody = planet });
        body.bodyInitData.initData = InitDataType.COE;
        body.bodyInitData.a = a;
        body.bodyInitData.eccentricity = e;
        body.bodyInitData.inclination = iDeg;
        body.bodyInitData.omega_uc = nodeDeg;
        body.bodyInitData.nu = nuDeg;
        SceneObject model = scene.CreateObject(name + " model", o);
        model.LocalScale = new Vector3(0.45f);
        model.Attach(new MeshView { Mesh = Mesh.Sphere(12, 8), Material = SpaceSceneParts.Glow(name, colour) });
        Polyline? path = trajectory ? o.Attach(new Polyline { Colour = colour with { a = 0.9f }, StartWidth = PathWidth, EndWidth = PathWidth * 0.25f }) : null;
        o.Attach(new ZelDisplayBody { displayGO = model, scaleUsingBodyRadius = false, showTrajectory = trajectory, trajLine = path });
        SpaceSceneParts.OrbitLine(scene, body, planet, colour with { a = 0.55f }, OrbitWidth);
        return body;
    }

    /// <summary>A marker at the probe's target point, placed once through the display's mapping.</summary>
    private static void PointMarker(Scene scene, SceneObject parent, ZelDisplay display, Colour colour)
    {
        SceneObject marker = scene.CreateObject("Target point", parent);
        marker.LocalScale = new Vector3(0.3f);
        marker.Attach(new MeshView { Mesh = Mesh.Sphere(10, 6), Material = SpaceSceneParts.Glow("Target point", colour) });
        // Physics (x, y, z) is scene (x, z, y) at the display's scale 1 and position 0.
        marker.LocalPosition = new Vector3((float)TargetPoint.x, (float)TargetPoint.z, (float)TargetPoint.y);
        SpaceSceneParts.Label(scene, marker, "Target point", new Vector3(0f, -1.2f, 0f), LabelSize, colour);
    }
}
