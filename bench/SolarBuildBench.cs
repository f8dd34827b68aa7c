using BenchmarkDotNet.Attributes;
using Platform.Logging;
using Platform.Scenes;
using Scenes.SolarBuild;

namespace Bench;

/// <summary>
/// The SolarBuild scene: its whole build from the shipped replies (scene made and loaded, then frames
/// until the last reply is handled and the systems have started), and one steady frame afterwards.
/// </summary>
[MemoryDiagnoser]
public class SolarBuildBench
{
    private const double Frame = 1.0 / 60;
    private Player player = null!;

    [GlobalSetup(Target = nameof(SteadyFrame))]
    public void SetUpFrame()
    {
        player = new Player();
        player.LoadScene(SolarBuildDemo.Build());
        player.RunFrames(180, Frame);
    }

    [GlobalCleanup(Target = nameof(SteadyFrame))]
    public void CleanUpFrame() => player.Dispose();

    /// <summary>Frames of 1/60 s until the build is complete and its controllers have started; returns the frames.</summary>
    [Benchmark]
    public int BuildFromShippedReplies()
    {
        using LogCapture log = Log.Capture();
        using var run = new Player();
        run.LoadScene(SolarBuildDemo.Build());
        int frames = 0;
        while (!log.Infos.Contains("ALL REQUESTS COMPLETE") && frames < 600)
        {
            run.RunFrame(Frame);
            frames++;
        }
        run.RunFrame(Frame);
        return frames + 1;
    }

    [Benchmark]
    public void SteadyFrame() => player.RunFrame(Frame);
}
