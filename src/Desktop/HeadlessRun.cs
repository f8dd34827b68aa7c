using Platform.Logging;
using Platform.Scenes;

namespace Desktop;

/// <summary>A scene run without a window: a fixed frame time, so runs repeat exactly.</summary>
internal static class HeadlessRun
{
    public const double FrameTime = 1.0 / 60.0;

    /// <summary>Runs <paramref name="frames"/> frames of the scene; returns the frames run.</summary>
    public static int Run(SceneEntry entry, int frames)
    {
        using var player = new Player();
        player.LoadScene(entry.Build());
        int run = player.RunFrames(frames, FrameTime);
        Log.Info("Ran " + run.ToString(CultureInfo.InvariantCulture) + " frames of " + entry.Name + " without a window");
        return run;
    }
}
