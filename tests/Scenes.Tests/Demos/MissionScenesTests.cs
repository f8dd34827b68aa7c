using System.Numerics;
using Platform.Input;
using Platform.Rendering;
using Platform.Scenes;
using Platform.UI;
using Runtime.Core;
using Runtime.InScene;
using Samples.Maneuvers;
using Samples.Missions;
using Scenes.Demos;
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
}
