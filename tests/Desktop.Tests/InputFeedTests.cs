using Desktop.Input;
using Platform.Input;
using Platform.Scenes;

namespace Desktop.Tests;

/// <summary>The window's keys and buttons as the scene gets them, frame by frame.</summary>
public class InputFeedTests
{
    private sealed class Probe : SceneComponent
    {
        public int leftDowns;
        public int leftHelds;
        public int enterDowns;

        protected override void OnUpdate()
        {
            leftDowns += Input.IsButtonDown(MouseButton.Left) ? 1 : 0;
            leftHelds += Input.IsButtonHeld(MouseButton.Left) ? 1 : 0;
            enterDowns += Input.IsKeyDown(Key.Enter) ? 1 : 0;
        }
    }

    private readonly bool[] keys = new bool[InputFeed.KeyCount];
    private readonly bool[] buttons = new bool[InputFeed.ButtonCount];

    private void Frames(Player player, InputFeed feed, int count)
    {
        for (int i = 0; i < count; i++)
        {
            feed.Pass(player.Input, keys, buttons);
            player.RunFrame(1.0 / 60.0);
        }
    }

    /// <summary>
    /// The click and the Enter that picked a scene on the menu are held as the scene gets its input:
    /// they are the menu's, not presses of the scene. Once let go, the next press is the scene's.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void WhatIsHeldWhenTheSceneGetsItsInputIsNoPressUntilReleased(bool backFromTheMenu)
    {
        var scene = new Scene("s");
        Probe probe = scene.CreateObject("probe").Attach<Probe>();
        using var player = new Player();
        player.LoadScene(scene);
        var feed = new InputFeed();
        if (backFromTheMenu)
        {
            Frames(player, feed, 2);
            feed.ReleaseAll(player.Input);
        }

        (buttons[(int)MouseButton.Left], keys[(int)Key.Enter]) = (true, true);
        Frames(player, feed, 4);
        (buttons[(int)MouseButton.Left], keys[(int)Key.Enter]) = (false, false);
        Frames(player, feed, 2);
        Assert.Equal((0, 0, 0), (probe.leftDowns, probe.leftHelds, probe.enterDowns));

        (buttons[(int)MouseButton.Left], keys[(int)Key.Enter]) = (true, true);
        Frames(player, feed, 3);
        (buttons[(int)MouseButton.Left], keys[(int)Key.Enter]) = (false, false);
        Frames(player, feed, 1);
        Assert.Equal((1, 3, 1), (probe.leftDowns, probe.leftHelds, probe.enterDowns));
    }
}
