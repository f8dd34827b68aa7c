using Platform.Input;
using Platform.Scenes;
using Platform.Threading;
using Scenes.Orbits;
using Scenes.RocketLaunch;
using Scenes.SolarSystem;
using Scenes.Tests.Support;

namespace Scenes.Tests.Shared;

/// <summary>Scenes whose steady frames, after a press that starts what they show, allocate nothing.</summary>
public class SteadyFramesTests
{
    private const double Frame = 1.0 / 60;

    [Theory]
    [InlineData(SolarSystemDemo.SceneName)]
    [InlineData(RocketLaunchDemo.SceneName)]
    [InlineData(OrbitsDemo.SceneName)]
    public void SteadyFramesAllocateNothing(string name)
    {
        Scene scene = SceneBuilders.Build(name);
        using var player = new Player();
        player.LoadScene(scene);
        Action<int, InputState> pressOnce = (frame, input) =>
        {
            if (frame == 0)
                input.PressButton(MouseButton.Left);
            else
                input.ReleaseButton(MouseButton.Left);
        };
        // Past the launch sequence's last wait, with every emitter that stays on full.
        player.RunFrames(60 * 20, Frame, pressOnce);

        ThreadAllocation allocation = ThreadAllocation.Start();
        player.RunFrames(600, Frame);
        Assert.Equal(0, allocation.Bytes);
    }
}
