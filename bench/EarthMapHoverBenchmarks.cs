using System.Numerics;
using BenchmarkDotNet.Attributes;
using Platform.Input;
using Platform.Numerics;
using Platform.Physics;
using Platform.Rendering;
using Platform.Scenes;
using Scenes.EarthMap;

namespace Bench;

/// <summary>
/// The Earth map's hover: the ray from the camera through the mouse cast against the globe and the
/// 177 country meshes (about 39 000 triangles), over Europe, where many countries' bounds overlap,
/// over a large country, and over the sea; and a whole frame of the scene with the mouse on a country.
/// </summary>
[MemoryDiagnoser]
public class EarthMapHoverBenchmarks
{
    private static readonly Vector2 OverEurope = new(640f, 470f);
    private static readonly Vector2 OverLibya = new(700f, 400f);
    private static readonly Vector2 OverSea = new(470f, 300f);

    private Player player = null!;
    private Scene scene = null!;
    private Camera camera = null!;
    private Action<int, InputState> hoverLibya = null!;

    [GlobalSetup]
    public void SetUp()
    {
        scene = EarthMapDemo.Build();
        player = new Player();
        player.LoadScene(scene);
        hoverLibya = (_, input) => input.MoveMouse(OverLibya);
        player.RunFrames(120, 1.0 / 60, (frame, input) =>
        {
            input.MoveMouse(OverLibya);
            if (frame == 1)
                input.PressKey(Key.F2);
        });
        camera = scene.MainCamera!;
    }

    [GlobalCleanup]
    public void CleanUp() => player.Dispose();

    [Benchmark]
    public float RayOverEurope() => Cast(OverEurope);

    [Benchmark]
    public float RayOverLibya() => Cast(OverLibya);

    [Benchmark]
    public float RayOverSea() => Cast(OverSea);

    [Benchmark]
    public int Frame() => player.RunFrames(1, 1.0 / 60, hoverLibya);

    private float Cast(Vector2 mouse)
    {
        Ray ray = camera.ScreenPointToRay(mouse);
        return scene.CastRay(ray, 1000f, out RayHit hit) ? hit.Distance : -1f;
    }
}
