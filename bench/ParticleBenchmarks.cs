using BenchmarkDotNet.Attributes;
using Platform.Jobs;
using Platform.Rendering;
using Platform.Scenes;
using Runtime.Core.Bodies;
using Runtime.Core.Facade;
using Runtime.Core.Step;
using Runtime.Core.Units;
using Runtime.InScene.Display;
using Runtime.InScene.Particles;
using Runtime.InScene.Utilities;
using Runtime.InScene;

namespace Bench;

/// <summary>
/// 10 000 gravity particles on a wide ring about a fixed planet with two moons (three attracting
/// bodies), in a scene with its controller: one frame's particle step (two of the controller's
/// steps, as at 60 frames a second and zoom 1) as the parallel job on the workers, the same on the
/// calling thread alone, the intake of the emitter's particles alone (on the calling thread), and a
/// whole headless frame of the scene (core, particles, write-back, displays, the emitter).
/// </summary>
[MemoryDiagnoser]
public class ParticleBenchmarks
{
    private const int Particles = 10_000;

    private Player player = null!;
    private OrxCore core = null!;
    private ZelParticles particles = null!;
    private readonly List<int> attracting = [];
    private double time;
    private double frame;

    [GlobalSetup]
    public void SetUp()
    {
        var scene = new Scene("particles");
        (SceneObject controllerObject, SceneObject displayObject) = ZelTools.ControllerDisplayPair(scene, "Dust", VyrUnits.Units.DL);
        ZelController controller = controllerObject.Get<ZelController>()!;
        controller.DEBUG = false;
        controller.orbitScale = 1;
        controller.orbitMass = 1;
        ZelBody planet = Body(scene, displayObject, "Planet", 1, null, 0);
        Body(scene, displayObject, "Moon1", 1e-3, planet, 3);
        Body(scene, displayObject, "Moon2", 1e-3, planet, 5);
        var planetDisplay = planet.Owner.Attach(new ZelDisplayBody());

        SceneObject dust = scene.CreateObject("Ring", displayObject);
        var emitter = new ParticleEmitter
        {
            MaxParticles = Particles,
            Loop = false,
            EmissionRate = 0,
            StartSpeed = 0,
            StartLifetime = 1e9f,
            SimulationSpace = SimulationSpace.World,
        };
        emitter.Bursts.Add(new ParticleBurst(0, Particles));
        dust.Attach(emitter);
        var ring = new DustRing { ringWidthPercent = 20, centerDisplayBody = planetDisplay };
        ring.bodyInitData.initData = BodyInitData.InitDataType.COE;
        ring.bodyInitData.a = 2;
        ring.bodyInitData.inclination = 10;
        dust.Attach(ring);
        particles = dust.Attach(new ZelParticles());

        player = new Player();
        player.LoadScene(scene);
        player.RunFrames(120, 1.0 / 60);
        if (particles.lastParticleCount != Particles)
            throw new InvalidOperationException("the ring has " + particles.lastParticleCount + " particles");
        core = controller.OrxCore()!;
        frame = controller.TimeFrameToWorld(1.0 / 60) * core.OrxScaler().worldToOrxTime;
        time = particles.ParticleTime();
    }

    private static ZelBody Body(Scene scene, SceneObject parent, string name, double mass, ZelBody? centre, double a)
    {
        var body = new ZelBody { mass = mass };
        if (centre == null)
        {
            body.propagator = OrxPhysicsCore.Propagator.FIXED;
        }
        else
        {
            body.centerBody = centre;
            body.bodyInitData.initData = BodyInitData.InitDataType.COE;
            body.bodyInitData.a = a;
        }
        return scene.CreateObject(name, parent).Attach(body);
    }

    [GlobalCleanup]
    public void CleanUp() => player.Dispose();

    [Benchmark]
    public double Step()
    {
        time += frame;
        core.MassiveIndicesGet(attracting);
        return particles.Evolve(time, attracting, ref core.PhysicsJob());
    }

    [Benchmark]
    public double StepOnTheCallingThread()
    {
        using (JobScheduler.Inline())
            return Step();
    }

    [Benchmark]
    public void Intake()
    {
        core.MassiveIndicesGet(attracting);
        particles.ParallelJobSetup(attracting, ref core.PhysicsJob());
    }

    [Benchmark]
    public void Frame() => player.RunFrame(1.0 / 60);
}
