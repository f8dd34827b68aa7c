using BenchmarkDotNet.Attributes;
using Platform.Scenes;
using Scenes.Launch;

namespace Bench;

/// <summary>
/// One headless frame of the Launch scene (30 world seconds a game second, so 0.5 s a frame): the
/// vehicle's queued checks (telemetry, fuel, steering, strategy, attitude, landed parts), the
/// controller's physics step with the booster force, the displays, the plot and map insets' trails and
/// the rest of the frame loop. In the ascent, the first stage burning under linear-tangent steering
/// (from 100 to 130 s after lift-off: the booster has landed, the first stage goes at 150 s); in orbit,
/// after every part has separated and landed, with the look-ahead copy predicting one turn.
/// </summary>
[MemoryDiagnoser]
public class LaunchFrameBench
{
    private const double Frame = 1.0 / 60;

    // Lift-off comes at the batch run's launch frame; 100 s of world time later is 200 frames on.
    private const int AscentFrom = LaunchDemo.LaunchFrame + 200;

    private Player player = null!;

    [GlobalSetup(Target = nameof(OrbitFrame))]
    public void InOrbit() => Load(LaunchDemo.SteadyFrom);

    [IterationSetup(Target = nameof(AscentFrame))]
    public void InAscent()
    {
        player?.Dispose();
        Load(AscentFrom);
    }

    private void Load(int frames)
    {
        player = new Player();
        player.LoadScene(LaunchDemo.Build());
        player.RunFrames(frames, Frame, LaunchDemo.PlayForBatchRun);
    }

    [GlobalCleanup]
    public void CleanUp() => player.Dispose();

    [Benchmark]
    public void OrbitFrame() => player.RunFrame(Frame);

    /// <summary>Sixty frames a fresh ascent: 30 world seconds of powered flight.</summary>
    [Benchmark]
    [InvocationCount(60)]
    public void AscentFrame() => player.RunFrame(Frame);
}
