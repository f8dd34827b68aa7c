using System.Numerics;
using Platform.Input;
using Platform.Numerics;
using Platform.Rendering;
using Platform.Scenes;
using Platform.UI;
using Runtime.Core.Bodies;
using Runtime.Core.Units;
using Runtime.InScene.Display;
using Runtime.InScene.Utilities;
using Runtime.InScene;
using Samples.Missions;
using Samples.Tests.Support;
using Propagator = Runtime.Core.Step.OrxPhysicsCore.Propagator;

namespace Samples.Tests.Missions;

public class ShipToPointTests
{
    /// <summary>A camera <paramref name="height"/> above the origin looking straight down, screen-up along +z.</summary>
    private static Camera TopCamera(Scene scene, float height)
    {
        SceneObject o = scene.CreateObject("Camera");
        o.Position = new Vector3(0, height, 0);
        o.Rotation = Rotations.LookAlong(-Vector3.UnitY, Vector3.UnitZ);
        return o.Attach(new Camera { FieldOfView = 60, FarClip = 10 * height });
    }

    private static void Press(Player player, Key key)
    {
        player.Input.PressKey(key);
        player.RunFrame(MissionRig.Frame);
        player.Input.ReleaseKey(key);
    }

    // On a 1280 × 720 screen with a 60° vertical field, a point half-way to the right edge lies
    // tan 30° · 16/9 / 2 of the depth to the side; half-way to the top edge, tan 30° / 2 of it.
    public static TheoryData<float, float, double, double> Clicks => new()
    {
        { 640, 360, 0, 0 },
        { 960, 360, 100 * System.Math.Tan(System.Math.PI / 6) * 16 / 9 / 2, 0 },
        { 640, 540, 0, 100 * System.Math.Tan(System.Math.PI / 6) / 2 },
        { 320, 180, -100 * System.Math.Tan(System.Math.PI / 6) * 16 / 9 / 2, -100 * System.Math.Tan(System.Math.PI / 6) / 2 },
    };

    [Theory]
    [MemberData(nameof(Clicks))]
    public void AClickPutsTheMarkerOnTheGroundPlaneAndTheTargetInTheOrbitPlane(float px, float py, double x, double z)
    {
        using LogCapture log = Log.Capture();
        using var rig = new MissionRig();
        ZelBody ship = rig.Ship("Ship", 10);
        SceneObject marker = rig.Scene.CreateObject("Target marker");
        var control = rig.Scene.CreateObject("Ship to point").Attach(new ShipToPointController
        {
            sceneCamera = TopCamera(rig.Scene, 100),
            zelController = rig.Controller,
            ship = ship,
            centerBody = rig.Centre,
            pointMarker = marker,
        });
        rig.Load();
        rig.Frames(2);
        rig.Player.Input.MoveMouse(new Vector2(px, py));
        rig.Player.Input.PressButton(MouseButton.Left);
        rig.Frames(1);

        Assert.Equal(x, marker.Position.X, 1e-3);
        Assert.Equal(0f, marker.Position.Y);
        Assert.Equal(z, marker.Position.Z, 1e-3);
        Assert.Equal(new Vector3d(marker.Position.X, marker.Position.Z, 0), control.targetPoint);
        Assert.True(rig.Controller.paused);
        Assert.Contains(log.Infos, l => l.StartsWith("Click at mouse=", StringComparison.Ordinal));
    }

    /// <summary>An Earth in kilometres (G·M about 3.986e5 km³/s², not its mass) with a ship on a circle of 7000 km.</summary>
    private static (Scene, ZelController, ZelBody ship, ShipToPointController) EarthRig()
    {
        var scene = new Scene("earth");
        (SceneObject controllerObject, SceneObject displayObject) = ZelTools.ControllerDisplayPair(scene, "Earth", VyrUnits.Units.SI_km);
        ZelController controller = controllerObject.Get<ZelController>()!;
        controller.DEBUG = false;
        controller.orbitScale = VyrUnits.earthRadiusKm;
        controller.orbitMass = VyrUnits.earthMassKg;
        controller.timeScale = ZelController.TimeScale.WORLD;
        controller.worldSecPerGameSec = 60;
        var earth = new ZelBody { mass = VyrUnits.earthMassKg, radius = VyrUnits.earthRadiusKm, propagator = Propagator.FIXED };
        earth.bodyInitData.units = VyrUnits.Units.SI_km;
        SceneObject earthObject = scene.CreateObject("Earth", displayObject);
        earthObject.Attach(earth);
        earthObject.Attach(new ZelDisplayBody());
        var ship = new ZelBody { centerBody = earth };
        ship.bodyInitData = new BodyInitData { initData = BodyInitData.InitDataType.COE, a = 7000, units = VyrUnits.Units.SI_km };
        SceneObject shipObject = scene.CreateObject("Ship", displayObject);
        shipObject.Attach(ship);
        shipObject.Attach(new ZelDisplayBody());
        var control = scene.CreateObject("Ship to point").Attach(new ShipToPointController
        {
            sceneCamera = TopCamera(scene, 50_000),
            zelController = controller,
            ship = ship,
            centerBody = earth,
            retrogradeTransfer = true,
        });
        return (scene, controller, ship, control);
    }

    private static Player Started(Scene scene)
    {
        var player = new Player();
        player.LoadScene(scene);
        player.RunFrame(MissionRig.Frame);
        return player;
    }

    /// <summary>
    /// A ship that is fixed (one that came down on the Earth) has no orbit to leave: R plans nothing,
    /// says so on the message line and in the log, and T then has nothing to fly.
    /// </summary>
    [Fact]
    public void AFixedShipIsRefusedATransfer()
    {
        using LogCapture log = Log.Capture();
        (Scene scene, ZelController controller, ZelBody ship, ShipToPointController control) = EarthRig();
        ship.propagator = Propagator.FIXED;
        SceneObject lineObject = scene.CreateObject("Message line");
        control.messageLine = lineObject.Attach(new MessageLine { label = lineObject.Attach(new Label()) });
        using Player player = Started(scene);
        control.targetPoint = new Vector3d(-10_000, 3_000, 0);
        Press(player, Key.R);
        Assert.Null(control.transferShip);
        Assert.Contains("Ship to point: " + ShipToPointController.ShipFixed, log.Warnings);
        Assert.Equal(ShipToPointController.ShipDownNote, control.messageLine.Text.ToString());
        Assert.True(control.messageLine.IsRefusal);
        Press(player, Key.T);
        Assert.Contains("No transfer computed", log.Warnings);
        Assert.Empty(controller.OrxCore()!.PhysicsJob().maneuvers.AsReadOnlySpan().ToArray());
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void TheTransferUsesTheCentresGravitationalParameterAndReachesThePoint()
    {
        using LogCapture log = Log.Capture();
        (Scene scene, ZelController controller, ZelBody ship, ShipToPointController control) = EarthRig();
        using Player player = Started(scene);
        var target = new Vector3d(-10_000, 3_000, 0);
        control.targetPoint = target;
        // R turns the transfer prograde and plans it; T flies it.
        Press(player, Key.R);
        Assert.False(control.retrogradeTransfer);
        Assert.NotNull(control.transferShip);
        double arrival = control.transferShip!.TimeComplete();
        Assert.InRange(arrival, 600, 6000);
        double start = controller.OrxCore()!.TimeWorld();
        Press(player, Key.T);
        Assert.Contains(log.Infos, l => l.StartsWith("Xfer add: LAM_1", StringComparison.Ordinal));

        // One world second a frame: the ship passes the point within a frame's travel (7 km) and the integration error.
        double closest = double.MaxValue;
        OrxBodyState s = default;
        while (controller.OrxCore()!.TimeWorld() < start + arrival + 60)
        {
            player.RunFrame(MissionRig.Frame);
            Assert.True(controller.OrxCore()!.StateById(ship.Id(), ref s, false));
            closest = System.Math.Min(closest, (s.r - target).Length());
        }
        Assert.True(closest < 10, $"closest approach {closest} km");
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void APlanIntoThePlanetIsNotKeptAndTFliesNothing()
    {
        using LogCapture log = Log.Capture();
        (Scene scene, ZelController controller, ZelBody ship, ShipToPointController control) = EarthRig();
        using Player player = Started(scene);
        // A fast transfer to a point 135° round runs close to the chord, through the Earth.
        control.targetPoint = new Vector3d(-8_000 * System.Math.Sqrt(0.5), 8_000 * System.Math.Sqrt(0.5), 0);
        control.timeFactor = 0.3;
        Press(player, Key.R);
        Assert.Contains("Hit planet. Transfer not allowed", log.Warnings);
        Assert.Null(control.transferShip);
        Press(player, Key.T);
        Assert.Contains("No transfer computed", log.Warnings);
        Assert.DoesNotContain(log.Infos, l => l.StartsWith("Xfer add: ", StringComparison.Ordinal));
    }

    /// <summary>The ship's maneuvers waiting in the core.</summary>
    private static int Queued(ZelController controller, ZelBody ship)
    {
        int n = 0;
        foreach (Runtime.Core.Maneuvers.OrxManeuverStruct m in controller.OrxCore()!.PhysicsJob().maneuvers.AsReadOnlySpan())
            n += m.id == ship.Id() ? 1 : 0;
        return n;
    }

    [Fact]
    public void ASecondTFliesAPlanFromWhereTheShipIsInPlaceOfTheFirstsPendingBurns()
    {
        using LogCapture log = Log.Capture();
        (Scene scene, ZelController controller, ZelBody ship, ShipToPointController control) = EarthRig();
        using Player player = Started(scene);
        var target = new Vector3d(-10_000, 3_000, 0);
        control.targetPoint = target;
        Press(player, Key.R);
        Press(player, Key.T);
        player.RunFrames(5, MissionRig.Frame);
        // The departure has fired; the arrival waits.
        Assert.Equal(1, Queued(controller, ship));
        Press(player, Key.T);
        Assert.Contains("Transfer of Ship: the new plan replaces 1 pending burn", log.Infos);
        Assert.Equal(2, log.Infos.Count(l => l.StartsWith("Xfer add: LAM_1", StringComparison.Ordinal)));
        Assert.True(Queued(controller, ship) <= 2);

        // Flown once, the ship passes the point within a frame's travel (7 km), as after one T.
        double arrival = controller.OrxCore()!.TimeWorld() + control.transferShip!.TimeComplete();
        double closest = double.MaxValue;
        OrxBodyState s = default;
        while (controller.OrxCore()!.TimeWorld() < arrival + 60)
        {
            player.RunFrame(MissionRig.Frame);
            Assert.True(controller.OrxCore()!.StateById(ship.Id(), ref s, false));
            closest = System.Math.Min(closest, (s.r - target).Length());
        }
        Assert.True(closest < 10, $"closest approach {closest} km");
        Assert.Empty(log.Errors);
    }
}
