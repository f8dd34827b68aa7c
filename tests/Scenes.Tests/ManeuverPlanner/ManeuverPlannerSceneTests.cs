using System.Numerics;
using Platform.Input;
using Platform.Numerics;
using Platform.Scenes;
using Platform.UI;
using Runtime.InScene;
using Runtime.InScene.Utilities;
using Samples.Maneuvers;
using Scenes.ManeuverPlanner;
using Scenes.Tests.Support;
using PositionMode = Samples.Maneuvers.ManeuverController.PositionMode;

namespace Scenes.Tests.ManeuverPlanner;

/// <summary>The ManeuverPlanner scene run headless with its batch script, as CI runs it in the window.</summary>
public class ManeuverPlannerSceneTests
{
    private const double Frame = 1.0 / 60;

    [Fact]
    public void ThePlannersPanelIsDrivenByTheMouseIntoAThreeBurnPlan()
    {
        Scene scene = ManeuverPlannerDemo.Build();
        (Player player, LogCapture log) = ScenePlayer.Played(scene, ManeuverPlannerDemo.PlayForBatchRun, 180);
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
        (Player player, LogCapture log) = ScenePlayer.Played(scene, ManeuverPlannerDemo.PlayForBatchRun, 60);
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

    /// <summary>
    /// A plan whose burn brings the ship down on the planet is flown; then the planner refuses a new
    /// burn with a line, since a ship at rest has no orbit to plan on, and the panel's add button
    /// says why on the message line.
    /// </summary>
    [Fact]
    public void ThePlannersShipBroughtDownByItsPlanRefusesANewBurn()
    {
        Scene scene = ManeuverPlannerDemo.Build();
        (Player player, LogCapture log) = ScenePlayer.Played(scene, (_, _) => { }, 10);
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
