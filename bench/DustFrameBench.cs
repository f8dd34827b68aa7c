using BenchmarkDotNet.Attributes;
using Platform.Scenes;
using Runtime.InScene;
using Scenes.Dust;

namespace Bench;

/// <summary>
/// One headless frame of the Dust scene (8000 particles about two fixed planets and a moon under
/// gravity) at a time zoom of the scene's table: at 100 every step the zoom asks for (200 a frame),
/// at 1000 as many as the controller's particle budget allows (500 of the 2000 asked), the scene
/// running behind the zoom at ×250. The core's steps, the particles' steps against the moon where
/// the core's trace has it at each, the write-back into the emitters and the rest of the frame loop.
/// </summary>
[MemoryDiagnoser]
public class DustFrameBench
{
    private const double FrameTime = 1.0 / 60;

    private Player player = null!;

    [Params(8, 9)]
    public int ZoomIndex { get; set; }

    [GlobalSetup]
    public void SetUp()
    {
        Scene scene = DustDemo.Build();
        player = new Player();
        player.LoadScene(scene);
        player.RunFrames(10, FrameTime);
        scene.FindFirst<ZelController>()!.timeZoom = ZoomIndex;
        player.RunFrames(10, FrameTime);
    }

    [GlobalCleanup]
    public void CleanUp() => player.Dispose();

    [Benchmark]
    public void Frame() => player.RunFrame(FrameTime);
}
