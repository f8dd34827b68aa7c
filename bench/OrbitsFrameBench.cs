using BenchmarkDotNet.Attributes;
using Platform.Scenes;
using Scenes.Orbits;

namespace Bench;

/// <summary>
/// One headless frame of the Orbits scene with a swarm of 1000 massless bodies: both controllers'
/// evolve (the planets' look-ahead copy included), every display update and the rest of the frame loop.
/// </summary>
[MemoryDiagnoser]
public class OrbitsFrameBench
{
    private Player player = null!;

    [Params(200, 1000)]
    public int Swarm { get; set; }

    [GlobalSetup]
    public void SetUp()
    {
        player = new Player();
        player.LoadScene(OrbitsDemo.Build(Swarm));
        player.RunFrames(120, 1.0 / 60);
    }

    [GlobalCleanup]
    public void CleanUp() => player.Dispose();

    [Benchmark]
    public void Frame() => player.RunFrame(1.0 / 60);
}
