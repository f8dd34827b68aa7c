using System.Numerics;
using BenchmarkDotNet.Attributes;
using Platform.Numerics;
using Platform.Rendering;
using Platform.Scenes;

namespace Bench;

/// <summary>One frame of the platform's frame loop over a scene of spinning objects with lines and particles.</summary>
[MemoryDiagnoser]
public class SceneFrameBench
{
    private sealed class Spinner : SceneComponent
    {
        private readonly Vector3[] points = new Vector3[32];
        private Polyline? line;

        protected override void OnStart()
        {
            line = Owner.Get<Polyline>();
            line!.PositionCount = points.Length;
        }

        protected override void OnUpdate()
        {
            Owner.RotateLocal(Rotations.AngleAxis(90f * Clock.FrameTime, Vector3.UnitY));
            for (int i = 0; i < points.Length; i++)
                points[i] = Owner.TransformPoint(new Vector3(i, 0, 0));
            line!.SetPositions(points);
        }
    }

    private Player player = null!;

    [Params(100, 1000)]
    public int Objects { get; set; }

    [GlobalSetup]
    public void SetUp()
    {
        var scene = new Scene("bench");
        SceneObject root = scene.CreateObject("root");
        for (int i = 0; i < Objects; i++)
        {
            SceneObject o = scene.CreateObject("o" + i.ToString(CultureInfo.InvariantCulture), root);
            o.Attach<Polyline>();
            if (i % 10 == 0)
                o.Attach(new ParticleEmitter { EmissionRate = 100f, StartLifetime = 1f, MaxParticles = 200 });
            o.Attach<Spinner>();
        }
        player = new Player();
        player.LoadScene(scene);
        foreach (ParticleEmitter e in scene.ParticleEmitters)
            e.Play();
        player.RunFrames(120, 1.0 / 60);
    }

    [GlobalCleanup]
    public void CleanUp() => player.Dispose();

    [Benchmark]
    public void Frame() => player.RunFrame(1.0 / 60);
}
