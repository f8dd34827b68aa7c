using System.Numerics;
using BenchmarkDotNet.Attributes;
using Platform.Physics;
using Platform.Scenes;

namespace Bench;

/// <summary>
/// One fixed step of the rigid-body physics with two bodies: a frame of exactly one fixed step in a
/// scene of two balls on one circle, each way round, about a static planet ball, each pulled to the
/// centre by a force given in the fixed-step callback (as ships handed over from the core are); they
/// meet and bounce every half orbit.
/// </summary>
[MemoryDiagnoser]
public class RigidBodyStepBench
{
    private const float Step = 0.02f;

    private sealed class CentralPull : SceneComponent
    {
        public PhysicsBody? body;
        public float strength;

        protected override void OnFixedStep()
        {
            Vector3 p = body!.Position;
            float d = p.Length();
            body.AddForce(p / d * (-strength / (d * d)));
        }
    }

    private Player player = null!;

    [GlobalSetup]
    public void SetUp()
    {
        var scene = new Scene("rigid step");
        scene.CreateObject("planet").Attach(new SphereCollider { Radius = 3f });
        Ball(scene, "a", new Vector3(10, 0, 0), new Vector3(0, 0, 3.1623f));
        Ball(scene, "b", new Vector3(-10, 0, 0), new Vector3(0, 0, 3.1623f));
        player = new Player();
        player.Clock.FixedStep = Step;
        player.LoadScene(scene);
        // Past the first contacts, while the engine grows its pools.
        player.RunFrames(2000, Step);
    }

    private static void Ball(Scene scene, string name, Vector3 at, Vector3 velocity)
    {
        SceneObject o = scene.CreateObject(name);
        o.Position = at;
        o.Attach(new SphereCollider { Radius = 0.5f, Bounciness = 1f, Friction = 0f });
        PhysicsBody body = o.Attach(new PhysicsBody { UsesWorldGravity = false, AngularDrag = 0, Smoothing = PoseSmoothing.Interpolate });
        body.Velocity = velocity;
        o.Attach(new CentralPull { body = body, strength = 100f });
    }

    [GlobalCleanup]
    public void CleanUp() => player.Dispose();

    [Benchmark]
    public void FixedStep() => player.RunFrame(Step);
}

/// <summary>
/// One frame of exactly one fixed step of the RigidDocking scene while both ships are rigid bodies
/// (kept so by an apart distance no flight reaches): the two hand-over components' pulls, the
/// rigid-body step, and the rest of the frame (the core with the planet alone, displays, labels).
/// </summary>
[MemoryDiagnoser]
public class RigidDockingFrameBench
{
    private const float Step = 0.02f;

    private Player player = null!;

    [GlobalSetup]
    public void SetUp()
    {
        player = new Player();
        player.Clock.FixedStep = Step;
        Scene scene = Scenes.RigidDocking.RigidDockingDemo.Build();
        scene.FindFirst<Samples.RigidBodies.ToFromRigidBodyController>()!.collisionDelta = float.MaxValue;
        player.LoadScene(scene);
        player.RunFrames(600, Step);
        if (!scene.FindFirst<Samples.RigidBodies.RigidBodyOrbit>()!.InRigidBodyMode())
            throw new InvalidOperationException("the ships are not rigid bodies");
    }

    [GlobalCleanup]
    public void CleanUp() => player.Dispose();

    [Benchmark]
    public void FixedStepFrame() => player.RunFrame(Step);
}
