using Platform.Input;
using Platform.Rendering;
using Platform.Scenes;
using Platform.UI;
using Runtime.Core.Facade;
using Runtime.InScene;
using Runtime.InScene.Utilities;
using Samples.Missions;
using Scenes.Missions;
using Scenes.Tests.Support;

namespace Scenes.Tests.Missions;

/// <summary>The Missions scene run headless with its batch script, as CI runs it in the window.</summary>
public class MissionsSceneTests
{
    private const double Frame = 1.0 / 60;

    [Fact]
    public void TheMissionsSceneSendsTheCourierPreviewsABurnScrubsTheRailsAndDrawsTheRecording()
    {
        Scene scene = MissionsDemo.Build();
        (Player player, LogCapture log) = ScenePlayer.Played(scene, MissionsDemo.PlayForBatchRun, 60);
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

    /// <summary>
    /// The orbiter's burn turned retrograde and made large enough brings it down on the planet: it
    /// stays there, the message line says so, and its keys then refuse, on the line and in the log,
    /// instead of previewing an orbit from rest (which logged an error each frame) or pausing the scene.
    /// </summary>
    [Fact]
    public void TheOrbiterBroughtDownByItsBurnStaysAndItsKeysRefuse()
    {
        Scene scene = MissionsDemo.Build();
        (Player player, LogCapture log) = ScenePlayer.Played(scene, MissionsDemo.PlayForBatchRun, 60);
        using (player)
        using (log)
        {
            TouchdownMessages touchdowns = scene.FindFirst<TouchdownMessages>()!;
            MessageLine messages = scene.FindFirst<MessageLine>()!;
            ZelController controller = scene.FindObject("MissionsController")!.Get<ZelController>()!;
            OnScreen.Press(player, Key.P);
            // Half a turn, 5° a press, then ten times the 5 % burn: half the speed, backwards.
            for (int i = 0; i < 36; i++)
                OnScreen.Press(player, Key.A);
            for (int i = 0; i < 95; i++)
                OnScreen.Press(player, Key.W);
            OnScreen.Press(player, Key.G);
            for (int i = 0; i < 3000 && touchdowns.Count == 0; i++)
                player.RunFrame(Frame);
            Assert.Matches(@"^Orbiter came down on Planet: Crashed at speed \d", messages.Text.ToString());
            ZelBody orbiter = scene.FindObject("Orbiter")!.Get<ZelBody>()!;
            Assert.Equal(OrxCore.BodyType.FIXED, controller.OrxCore()!.bodies.bodyType[orbiter.Id()]);

            int warnings = log.Warnings.Count;
            OnScreen.Press(player, Key.P);
            Assert.Equal(ShipInOrbitController.ShipDownNote, messages.Text.ToString());
            Assert.True(messages.IsRefusal);
            foreach (Key key in new[] { Key.W, Key.A, Key.G })
                OnScreen.Press(player, key);
            Assert.False(controller.paused);
            Assert.Contains(log.Warnings.Skip(warnings), w => w == "Orbiter: " + ShipInOrbitController.ShipFixed);
            Assert.Empty(log.Errors);
        }
    }
}
