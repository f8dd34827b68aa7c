using System.Numerics;
using Platform.Input;
using Platform.Scenes;

namespace Scenes.Tests.Support;

/// <summary>A player's left click, as the window feeds it: pressed for one frame at a screen point, released for the next.</summary>
internal static class PlayerClicks
{
    public static void Click(this Player player, Vector2 at, double frame)
    {
        player.Input.MoveMouse(at);
        player.Input.PressButton(MouseButton.Left);
        player.RunFrame(frame);
        player.Input.ReleaseButton(MouseButton.Left);
        player.RunFrame(frame);
    }
}
