/*
 * Plays the RocketLaunch scene headless for twelve seconds with a single click in the first frame,
 * then checks that the rocket has climbed, its smoke is there and no error was logged.
 */
using Platform.Input;
using Platform.Rendering;
using Platform.Scenes;
using Scenes.RocketLaunch;

namespace Scenes.Tests.RocketLaunch;

/// <summary>The RocketLaunch scene as it opens and runs.</summary>
public class RocketLaunchSceneTests
{
    private const double Frame = 1.0 / 60;

    [Fact]
    public void TheRocketLiftsOffAfterAPressAndLeavesThePad()
    {
        Scene scene = RocketLaunchDemo.Build();
        using var cap = Log.Capture();
        using var player = new Player();
        player.LoadScene(scene);
        SceneObject rocket = scene.FindObject("Rocket")!;
        // Read before any frame runs, as the height to measure the climb from.
        float onPad = rocket.Position.Y;

        // Lift-off comes seven seconds after the click, so twelve seconds leave five of flight.
        player.RunFrames(60 * 12, Frame, (frame, input) =>
        {
            if (frame == 0)
                input.PressButton(MouseButton.Left);
            else
                input.ReleaseButton(MouseButton.Left);
        });

        Assert.Empty(cap.Errors);
        Assert.True(rocket.Position.Y > onPad + 5f, "five seconds after lift-off the rocket is well up");
        Assert.True(scene.FindObject("Take-off smoke")!.Get<ParticleEmitter>()!.ParticleCount > 0);
    }
}
