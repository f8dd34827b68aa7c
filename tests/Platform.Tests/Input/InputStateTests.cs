using System.Numerics;
using Platform.Input;
using Platform.Scenes;

namespace Platform.Tests.Input;

public class InputStateTests
{
    /// <summary>Runs frames on a bare player and reports what the input said during each.</summary>
    private sealed class Probe : SceneComponent
    {
        public readonly List<string> seen = [];

        protected override void OnUpdate()
        {
            seen.Add(string.Create(CultureInfo.InvariantCulture,
                $"{Input.IsKeyDown(Key.P)}/{Input.IsKeyHeld(Key.P)} fire={Input.IsNamedButtonDown(InputState.Fire1Button)}"
                + $" wheel={Input.Axis(InputState.MouseScrollWheelAxis)} y={Input.Axis(InputState.MouseYAxis)}"));
        }
    }

    private static (Player, Probe) Probed()
    {
        var scene = new Scene("s");
        var probe = scene.CreateObject("p").Attach<Probe>();
        var player = new Player();
        player.LoadScene(scene);
        return (player, probe);
    }

    [Fact]
    public void KeyIsDownInOneFrameAndHeldUntilReleased()
    {
        var (player, probe) = Probed();
        player.Input.PressKey(Key.P);
        player.RunFrames(2, 0.1);
        player.Input.ReleaseKey(Key.P);
        player.RunFrame(0.1);
        Assert.Equal(["True/True", "False/True", "False/False"], probe.seen.Select(s => s.Split(' ')[0]));
        player.Dispose();
    }

    [Fact]
    public void PressAndReleaseBetweenFramesIsSeenOnce()
    {
        var (player, probe) = Probed();
        player.Input.PressKey(Key.P);
        player.Input.ReleaseKey(Key.P);
        player.RunFrames(2, 0.1);
        Assert.Equal(["True/True", "False/False"], probe.seen.Select(s => s.Split(' ')[0]));
        player.Dispose();
    }

    [Fact]
    public void WheelMouseAndFire1CountForTheirFrameOnly()
    {
        var (player, probe) = Probed();
        // The first position ever given is where the mouse starts, not a movement.
        player.Input.MoveMouse(new Vector2(500f, 500f));
        player.RunFrame(0.1);
        Assert.EndsWith("y=0", probe.seen[0], StringComparison.Ordinal);
        probe.seen.Clear();
        player.Input.MoveMouse(new Vector2(500f, 470f));
        player.RunFrame(0.1);
        probe.seen.Clear();
        player.Input.PressButton(MouseButton.Left);
        player.Input.Scroll(2f);
        player.Input.MoveMouse(new Vector2(500f, 500f));
        player.RunFrames(2, 0.1);
        Assert.Equal("False/False fire=True wheel=0.2 y=3", probe.seen[0]);
        Assert.Equal("False/False fire=False wheel=0 y=0", probe.seen[1]);
        Assert.True(player.Input.IsButtonHeld(MouseButton.Left));
        Assert.Equal(new Vector2(500f, 500f), player.Input.MousePosition);
        player.Dispose();
    }

    [Fact]
    public void UnknownAxisOrButtonNamesAreProgrammingErrors()
    {
        var input = new InputState();
        Assert.Throws<ArgumentException>(() => input.Axis("Horizontal"));
        Assert.Throws<ArgumentException>(() => input.IsNamedButtonDown("Jump"));
    }
}
