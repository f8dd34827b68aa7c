using System.Numerics;
using Platform.Input;
using Platform.Numerics;
using Platform.Rendering;
using Platform.Scenes;
using Platform.UI;
using Runtime.Core.Facade;
using Runtime.InScene.Utilities;
using Runtime.InScene;
using Samples.Maneuvers;
using Samples.Missions;
using Scenes.Demos;
using Scenes.Tests.Support;
using PositionMode = Samples.Maneuvers.ManeuverController.PositionMode;

namespace Scenes.Tests.Demos;

/// <summary>The two mission scenes run headless with their batch scripts, as CI runs them in the window.</summary>
public class MissionScenesTests
{
    private const double Frame = 1.0 / 60;

    private static (Player, LogCapture) Played(Scene scene, Action<int, InputState> script, int frames)
    {
        LogCapture log = Log.Capture();
        var player = new Player();
        player.LoadScene(scene);
        player.RunFrames(frames, Frame, script);
        return (player, log);
    }

    [Fact]
    public void ThePlannersPanelIsDrivenByTheMouseIntoAThreeBurnPlan()
    {
        Scene scene = ManeuverPlannerDemo.Build();
        (Player player, LogCapture log) = Played(scene, ManeuverPlannerDemo.PlayForBatchRun, 180);
        using (player)
        using (log)
        {
            ManeuverController planner = scene.FindFirst<ManeuverController>()!;
            Assert.Equal(3, planner.MarkerCount());
            Assert.Equal(2, planner.GetActiveIndex());
            Assert.True(planner.Dv(0).y > 0);
            Assert.Equal(PositionMode.APOAPSIS, planner.orbitMarkers[1].lastMode);
            Assert.True(planner.Dv(2).x > 0);
            // Planning pauses the ship; every marker shows its arc but the last, which shows its orbit.
            Assert.True(scene.FindFirst<ZelController>()!.paused);
            Assert.All(planner.orbitMarkers.Take(2), m => Assert.False(m.orbit!.DisplayEnabled()));
            Assert.True(planner.orbitMarkers[2].orbit!.DisplayEnabled());
            Assert.True(planner.orbitMarkers[2].orbit!.lineR!.PositionCount > 100);
            Assert.True(scene.FindObject("Burn choice")!.ActiveSelf);
            Assert.Empty(log.Errors);
        }
    }

    [Fact]
    public void ThePlannersExecuteButtonFliesThePlan()
    {
        Scene scene = ManeuverPlannerDemo.Build();
        (Player player, LogCapture log) = Played(scene, ManeuverPlannerDemo.PlayForBatchRun, 60);
        using (player)
        using (log)
        {
            ManeuverController planner = scene.FindFirst<ManeuverController>()!;
            Button execute = scene.FindObject("Execute")!.Get<Button>()!;
            (Vector2 at, Vector2 size) = execute.ScreenRect();
            player.RunFrames(4, Frame, (frame, input) =>
            {
                input.MoveMouse(at + 0.5f * size);
                if (frame == 0)
                    input.PressButton(MouseButton.Left);
                else
                    input.ReleaseButton(MouseButton.Left);
            });
            Assert.False(scene.FindFirst<ZelController>()!.paused);
            Assert.Equal(3, log.Infos.Count(l => l.StartsWith("Adding maneuver: USER", StringComparison.Ordinal)));
            // The ship orbits in 20 s: the whole plan is flown within a period.
            for (int i = 0; i < 1200 && planner.MarkerCount() > 0; i++)
                player.RunFrame(Frame);
            Assert.Equal(0, planner.MarkerCount());
            Assert.Equal(3, log.Infos.Count(l => l.StartsWith("Completed OrxManeuver USER", StringComparison.Ordinal)));
            Assert.Empty(log.Errors);
        }
    }

    [Fact]
    public void TheMissionsSceneSendsTheCourierPreviewsABurnScrubsTheRailsAndDrawsTheRecording()
    {
        Scene scene = MissionsDemo.Build();
        (Player player, LogCapture log) = Played(scene, MissionsDemo.PlayForBatchRun, 60);
        using (player)
        using (log)
        {
            // The recording ran as a job polled every frame: give the worker time, frames here take none.
            // A loaded machine can keep the worker waiting for seconds; only a hang reaches the guard.
            RecordController record = scene.FindFirst<RecordController>()!;
            var waited = System.Diagnostics.Stopwatch.StartNew();
            while (!record.done && waited.Elapsed < TimeSpan.FromMinutes(2))
            {
                player.RunFrame(Frame);
                Thread.Sleep(1);
            }
            Assert.True(record.done);
            Assert.All(record.lines, l => Assert.Equal(100, l.PositionCount));

            ShipToPointController courier = scene.FindFirst<ShipToPointController>()!;
            Assert.NotNull(courier.transferShip);
            Assert.Equal(-30, courier.targetPoint.x, 0.01);
            Assert.Equal(30, courier.targetPoint.y, 0.01);
            Assert.Contains(log.Infos, l => l.StartsWith("Xfer add: LAM_1", StringComparison.Ordinal));

            ShipInOrbitController orbiter = scene.FindFirst<ShipInOrbitController>()!;
            Assert.True(orbiter.orbitPreview!.Owner.ActiveSelf);
            Assert.True(orbiter.orbitPreview.lineR!.PositionCount > 100);

            ZelController rails = scene.FindObject("RailsController")!.Get<ZelController>()!;
            Slider slider = scene.FindObject("Time slider")!.Get<Slider>()!;
            Assert.InRange(rails.OrxCore()!.TimeWorld(), 25, 40);
            Assert.Equal((float)rails.OrxCore()!.TimeWorld(), slider.Value, 1e-3f);

            Polyline reference = scene.FindObject("Reference line")!.Get<Polyline>()!;
            Assert.Equal(2, reference.PositionCount);
            Assert.Equal(scene.FindObject("Outer moon")!.Position, reference.GetPosition(1));
            Assert.Empty(log.Errors);
        }
    }
    private static void Press(Player player, Key key)
    {
        player.RunFrames(1, Frame, (_, input) => input.PressKey(key));
        player.Input.ReleaseKey(key);
        player.RunFrame(Frame);
    }

    /// <summary>
    /// The orbiter's burn turned retrograde and made large enough brings it down on the planet: it
    /// stays there, the message line says so, and its keys then refuse, on the line and in the log,
    /// instead of previewing an orbit from rest (which logged an error each frame) or pausing the scene.
    /// </summary>
    [Fact]
    public void TheOrbiterBroughtDownByItsBurnStaysAndItsKeysRefuse()
    {
        Scene scene = MissionsDemo.Build();
        (Player player, LogCapture log) = Played(scene, MissionsDemo.PlayForBatchRun, 60);
        using (player)
        using (log)
        {
            TouchdownMessages touchdowns = scene.FindFirst<TouchdownMessages>()!;
            MessageLine messages = scene.FindFirst<MessageLine>()!;
            ZelController controller = scene.FindObject("MissionsController")!.Get<ZelController>()!;
            Press(player, Key.P);
            // Half a turn, 5° a press, then ten times the 5 % burn: half the speed, backwards.
            for (int i = 0; i < 36; i++)
                Press(player, Key.A);
            for (int i = 0; i < 95; i++)
                Press(player, Key.W);
            Press(player, Key.G);
            for (int i = 0; i < 3000 && touchdowns.Count == 0; i++)
                player.RunFrame(Frame);
            Assert.Matches(@"^Orbiter came down on Planet: Crashed at speed \d", messages.Text.ToString());
            ZelBody orbiter = scene.FindObject("Orbiter")!.Get<ZelBody>()!;
            Assert.Equal(OrxCore.BodyType.FIXED, controller.OrxCore()!.bodies.bodyType[orbiter.Id()]);

            int warnings = log.Warnings.Count;
            Press(player, Key.P);
            Assert.Equal(ShipInOrbitController.ShipDownNote, messages.Text.ToString());
            Assert.True(messages.IsRefusal);
            foreach (Key key in new[] { Key.W, Key.A, Key.G })
                Press(player, key);
            Assert.False(controller.paused);
            Assert.Contains(log.Warnings.Skip(warnings), w => w == "Orbiter: " + ShipInOrbitController.ShipFixed);
            Assert.Empty(log.Errors);
        }
    }

    /// <summary>
    /// A plan whose burn brings the ship down on the planet is flown; then the planner refuses a new
    /// burn with a line, since a ship at rest has no orbit to plan on, and the panel's add button
    /// says why on the message line.
    /// </summary>
    [Fact]
    public void ThePlannersShipBroughtDownByItsPlanRefusesANewBurn()
    {
        Scene scene = ManeuverPlannerDemo.Build();
        (Player player, LogCapture log) = Played(scene, (_, _) => { }, 10);
        using (player)
        using (log)
        {
            ManeuverController planner = scene.FindFirst<ManeuverController>()!;
            TouchdownMessages touchdowns = scene.FindFirst<TouchdownMessages>()!;
            MessageLine messages = scene.FindFirst<MessageLine>()!;
            planner.ManeuverPointAdd();
            // Eight tenths of the speed taken off along the track.
            planner.DvSet(new Vector3d(0, -0.8, 0), 0);
            planner.ExecuteManeuvers(false);
            planner.PausedSet(false);
            for (int i = 0; i < 3000 && touchdowns.Count == 0; i++)
                player.RunFrame(Frame);
            Assert.Matches(@"^Ship came down on Planet: Crashed at speed \d", messages.Text.ToString());

            int warnings = log.Warnings.Count;
            planner.ManeuverPointAdd();
            Assert.Equal(0, planner.MarkerCount());
            Assert.Equal(["ManeuverPointAdd: " + ManeuverController.ShipFixed], log.Warnings.Skip(warnings));
            OnScreen.Click(player, ManeuverPlannerDemo.AddButtonAt);
            Assert.Equal(0, planner.MarkerCount());
            Assert.Equal(ManeuverControllerCanvas.ShipDownNote, messages.Text.ToString());
            Assert.True(messages.IsRefusal);
            Assert.Empty(log.Errors);
        }
    }
}
