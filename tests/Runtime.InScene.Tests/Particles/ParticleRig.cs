using Platform.Rendering;
using Platform.Scenes;
using Runtime.Core.Facade;
using Runtime.Core.Integration;
using Runtime.Core.Units;
using Runtime.InScene.Particles;

namespace Runtime.InScene.Tests.Particles;

/// <summary>
/// An emitter with gravity particles on one object of a loaded scene, beside a core of its own
/// (internal units equal to world units unless told): the tests call set-up and evolve themselves
/// and add particles by hand or through the emitter's frames.
/// </summary>
internal sealed class ParticleRig : IDisposable
{
    public ParticleRig(int max = 16, IZelParticlesInit? init = null, VyrUnits.Units units = VyrUnits.Units.DL,
        double lengthScale = 1, double massScale = 1, Action<ParticleEmitter>? emitterSet = null)
    {
        Core = new OrxCore(Integrators.Type.LEAPFROG, units, lengthScale, massScale, 1000, 0) { DEBUG = false };
        Scene = new Scene("particles");
        Object = Scene.CreateObject("Dust");
        Emitter = GravityEmitter(max, 1000);
        emitterSet?.Invoke(Emitter);
        Object.Attach(Emitter);
        Placer = init as Placer;
        if (init is SceneComponent component)
            Object.Attach(component);
        Particles = Object.Attach(new ZelParticles());
        Player = new Player();
        Player.LoadScene(Scene);
    }

    /// <summary>An emitter as gravity particles want it: world space, no loop, no emission of its own, still particles.</summary>
    public static ParticleEmitter GravityEmitter(int max, float lifetime) => new()
    {
        MaxParticles = max,
        Loop = false,
        EmissionRate = 0,
        StartSpeed = 0,
        StartLifetime = lifetime,
        SimulationSpace = SimulationSpace.World,
    };

    public OrxCore Core { get; }

    public Scene Scene { get; }

    public SceneObject Object { get; }

    public ParticleEmitter Emitter { get; }

    public ZelParticles Particles { get; }

    public Placer? Placer { get; }

    public Player Player { get; }

    private readonly List<int> attracting = [];

    public void Setup(double dt) => Particles.ParticleSetup(dt, Core.TimeOrx(), Core.OrxScaler());

    /// <summary>Appends particles with these seeds to the emitter, as if it had emitted them.</summary>
    public void Emit(params uint[] seeds)
    {
        var all = new Particle[Emitter.ParticleCount + seeds.Length];
        int n = Emitter.GetParticles(all);
        foreach (uint s in seeds)
            all[n++] = new Particle { randomSeed = s, remainingLifetime = 1000, startLifetime = 1000, size = 1 };
        Emitter.SetParticles(all);
    }

    /// <summary>Ends the lives of the emitter's particles at these indices; the next frame compacts.</summary>
    public void Kill(params int[] indices)
    {
        var all = new Particle[Emitter.ParticleCount];
        Emitter.GetParticles(all);
        foreach (int i in indices)
            all[i].remainingLifetime = 0;
        Emitter.SetParticles(all);
    }

    public double Evolve(double t)
    {
        Core.MassiveIndicesGet(attracting);
        return Particles.Evolve(t, attracting, ref Core.PhysicsJob());
    }

    public Vector3d R(int i) => Particles.pJob.r[i];

    public Vector3d V(int i) => Particles.pJob.v[i];

    public void Dispose()
    {
        Player.Dispose();
        Core.Dispose();
    }
}

/// <summary>An initialiser that places each entry by a given rule and counts its calls.</summary>
internal sealed class Placer : SceneComponent, IZelParticlesInit
{
    public Func<int, (Vector3d r, Vector3d v)> place = i => (new Vector3d(10 + i, 0, 0), default);
    public readonly List<(int from, int to)> calls = [];

    public void InitNewParticles(int fromParticle, int toParticle, OrxScaler orxScaler, NativeArray<Vector3d> r, NativeArray<Vector3d> v)
    {
        calls.Add((fromParticle, toParticle));
        for (int i = fromParticle; i < toParticle; i++)
            (r[i], v[i]) = place(i);
    }
}
