using Platform.Logging;
using Platform.Scenes;

namespace Desktop;

/// <summary>A scene run without a window: a fixed frame time, so runs repeat exactly.</summary>
internal static class HeadlessRun
{
    public const double FrameTime = 1.0 / 60.0;

    /// <summary>
    /// Runs <paramref name="frames"/> frames of the scene; returns the frames run. With a host channel
    /// and no frame count, the run goes on until the host has closed its input and every message is
    /// delivered. Tests give their own <paramref name="persistentDataFolder"/>.
    /// </summary>
    public static int Run(SceneEntry entry, int? frames, StdioHostChannel? host = null, string? persistentDataFolder = null)
    {
        using var player = new Player();
        if (persistentDataFolder != null)
            player.PersistentDataFolder = persistentDataFolder;
        player.LoadScene(entry.Build());
        int run = 0;
        if (host == null || frames != null)
        {
            int count = frames ?? CommandLine.DefaultHeadlessFrames;
            run = player.RunFrames(count, FrameTime, (frame, input) =>
            {
                entry.BatchInput?.Invoke(frame, input);
                host?.Deliver(player);
            });
        }
        else
        {
            bool running = true;
            while (running && !host.Finished)
            {
                host.Deliver(player);
                // A scene that pauses the player runs no frame again, as in a run of so many frames.
                running = player.RunFrame(FrameTime);
                run += running ? 1 : 0;
                // Waiting for the host; a burst is worked off without a pause.
                if (running && !host.Finished && !host.HasWaiting)
                    Thread.Sleep(1);
            }
            // What the last messages set off gets one more frame.
            if (running && player.RunFrame(FrameTime))
                run++;
        }
        Log.Info("Ran " + run.ToString(CultureInfo.InvariantCulture) + " frames of " + entry.Name + " without a window");
        return run;
    }
}
