using System.Numerics;
using Platform.Input;
using Platform.Scenes;
using Platform.UI;

namespace Scenes.Tests.Support;

/// <summary>A hand on the screen: clicks and key presses as a hand makes them, and widgets put where a test wants them.</summary>
internal static class OnScreen
{
    public const double Frame = 1.0 / 60.0;

    /// <summary>Runs eight frames with the mouse at <paramref name="at"/>: the left button pressed in the first, released in the sixth.</summary>
    public static void Click(Player player, Vector2 at) =>
        player.RunFrames(8, Frame, (frame, input) =>
        {
            input.MoveMouse(at);
            if (frame == 0)
                input.PressButton(MouseButton.Left);
            else if (frame == 5)
                input.ReleaseButton(MouseButton.Left);
        });

    /// <summary>Presses <paramref name="key"/> for one frame and releases it in the next.</summary>
    public static void Press(Player player, Key key)
    {
        player.Input.PressKey(key);
        player.RunFrame(Frame);
        player.Input.ReleaseKey(key);
        player.RunFrame(Frame);
    }

    /// <summary>Moves <paramref name="widget"/> so that its centre lies at <paramref name="at"/>.</summary>
    public static void CentreOn(Widget widget, Vector2 at) => widget.Position = at - 0.5f * widget.Size;
}
