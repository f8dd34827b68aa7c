using Platform.Input;
using Platform.Scenes;
using Runtime.InScene;

namespace Scenes.Tests.Support;

/// <summary>A scene run headless as the tests want it: opened and run some frames, or run to a world time.</summary>
internal static class ScenePlayer
{
    /// <summary>
    /// A player with <paramref name="scene"/> loaded and run <paramref name="frames"/> frames of
    /// <see cref="OnScreen.Frame"/>, <paramref name="script"/> giving their input; the caller disposes it.
    /// </summary>
    public static Player Opened(Scene scene, int frames, Action<int, InputState>? script = null)
    {
        var player = new Player();
        player.LoadScene(scene);
        player.RunFrames(frames, OnScreen.Frame, script);
        return player;
    }

    /// <summary>As <see cref="Opened"/>, with the log captured from before the scene loads.</summary>
    public static (Player, LogCapture) Played(Scene scene, Action<int, InputState> script, int frames)
    {
        LogCapture log = Log.Capture();
        return (Opened(scene, frames, script), log);
    }

    /// <summary>Runs at the zoom of table entry <paramref name="zoomIndex"/> until world time <paramref name="until"/>, the last frame cut to land on it.</summary>
    public static void RunTo(Player player, ZelController controller, int zoomIndex, double until, double frame)
    {
        controller.timeZoom = zoomIndex;
        float zoom = controller.TimeZoomAndFactor().factor;
        while (until - controller.WorldTime() > 1e-9)
        {
            double left = (until - controller.WorldTime()) / (controller.WorldTimePerGameSec() * zoom);
            player.RunFrame(double.Min(frame, left));
        }
    }
}
