using Platform.Rendering;
using Runtime.Core.Step;
using Runtime.Core.Tools;

namespace Runtime.InScene.Particles;

/// <summary>
/// Taking in the emitter's particles. The emitter drops a dead particle by moving its last one into
/// the gap and appends new ones; seeds tell which particle sits where, so a moved particle keeps its
/// state and only a particle never seen before is given a first state.
/// </summary>
public partial class ZelParticles
{
    // Sized at set-up: the indices whose particle changed and, for each, the stash slot of the
    // state it brings along (-1: a new particle).
    private int[] changedAt = [];
    private int[] changedFrom = [];
    private int[] newAt = [];
    // States of moved particles, taken out before any entry is overwritten, so any order of moves is safe.
    private NativeArray<Vector3d>? stashR;
    private NativeArray<Vector3d>? stashV;
    private NativeArray<Vector3d>? stashA;
    private bool[] stashInactive = [];

    private void IntakeBuffersCreate(int max)
    {
        IntakeBuffersDispose();
        changedAt = new int[max];
        changedFrom = new int[max];
        newAt = new int[max];
        stashR = new NativeArray<Vector3d>(max);
        stashV = new NativeArray<Vector3d>(max);
        stashA = new NativeArray<Vector3d>(max);
        stashInactive = new bool[max];
    }

    private void IntakeBuffersDispose()
    {
        NativeArray<Vector3d>.DisposeIfCreated(stashR);
        NativeArray<Vector3d>.DisposeIfCreated(stashV);
        NativeArray<Vector3d>.DisposeIfCreated(stashA);
        stashR = stashV = stashA = null;
    }

    /// <summary>
    /// Copies the live particles out and brings the states in line with them: states follow moved
    /// particles, new particles get first states and accelerations, and the seeds of particles that
    /// have gone are forgotten. Afterwards <see cref="lastParticleCount"/> is the live count.
    /// </summary>
    private void Intake(ref OrxPhysicsJob physicsJob)
    {
        particleCount = gravityParticles!.GetParticles(particles);
        pJob.particleCount = particleCount;
        int count = particleCount;
        int last = lastParticleCount;

        int changed = 0;
        int stashed = 0;
        for (int i = 0; i < count; i++)
        {
            uint s = particles[i].randomSeed;
            if (i < last && s == seed[i])
                continue;
            int from = -1;
            if (particleBySeed.TryGetValue(s, out int c) && c != i && c < last && seed[c] == s)
            {
                stashR![stashed] = pJob.r[c];
                stashV![stashed] = pJob.v[c];
                stashA![stashed] = pJob.a[c];
                stashInactive[stashed] = pJob.inactive[c];
                from = stashed++;
            }
            changedAt[changed] = i;
            changedFrom[changed] = from;
            changed++;
        }

        // The seeds that no longer sit where they were: replaced ones, and those past the live count.
        for (int k = 0; k < changed && changedAt[k] < last; k++)
            SeedForget(changedAt[k]);
        for (int i = count; i < last; i++)
            SeedForget(i);

        int fresh = 0;
        for (int k = 0; k < changed; k++)
        {
            int i = changedAt[k];
            uint s = particles[i].randomSeed;
            seed[i] = s;
            particleBySeed[s] = i;
            int from = changedFrom[k];
            if (from >= 0)
            {
                pJob.r[i] = stashR![from];
                pJob.v[i] = stashV![from];
                pJob.a[i] = stashA![from];
                pJob.inactive[i] = stashInactive[from];
            }
            else
            {
                newAt[fresh++] = i;
            }
        }
        lastParticleCount = count;

        // New particles in runs of neighbouring indices: the emitter appends them together.
        for (int k = 0; k < fresh;)
        {
            int start = newAt[k];
            int end = start + 1;
            k++;
            while (k < fresh && newAt[k] == end)
            {
                end++;
                k++;
            }
            NewParticlesInit(start, end, ref physicsJob);
        }
    }

    /// <summary>Forgets the seed held at <paramref name="index"/> unless its particle has been recorded elsewhere since.</summary>
    private void SeedForget(int index)
    {
        uint old = seed[index];
        if (particleBySeed.TryGetValue(old, out int at) && at == index)
            particleBySeed.Remove(old);
    }

    /// <summary>
    /// First states of entries <paramref name="from"/> to <paramref name="to"/> − 1, from the initialiser,
    /// and their accelerations. An entry left non-finite is marked inactive.
    /// </summary>
    private void NewParticlesInit(int from, int to, ref OrxPhysicsJob physicsJob)
    {
        if (particlesInit != null)
            particlesInit.InitNewParticles(from, to, orxScaler, pJob.r, pJob.v);
        else
            PlaceWithoutInitialiser(from, to, ref physicsJob);
        for (int i = from; i < to; i++)
        {
            Vector3d r = pJob.r[i];
            Vector3d v = pJob.v[i];
            bool finite = InputChecks.IsFinite(r) && InputChecks.IsFinite(v);
            Vector3d a = finite ? pJob.Acceleration(r, v, pJob.time, pJob.dt) : default;
            finite &= InputChecks.IsFinite(a);
            pJob.a[i] = finite ? a : default;
            pJob.inactive[i] = !finite;
        }
    }

    /// <summary>
    /// Without an initialiser a particle starts where the emitter put it, at rest, or moving with the
    /// source body when <see cref="addZelBodyVelocity"/> found one.
    /// </summary>
    private void PlaceWithoutInitialiser(int from, int to, ref OrxPhysicsJob physicsJob)
    {
        if (!todoLogged)
        {
            Log.Warning("TODO");
            todoLogged = true;
        }
        Vector3d velocity = default;
        int source = zelBodySource?.Id() ?? -1;
        if (source >= 0 && source < physicsJob.bodies.Capacity)
            velocity = physicsJob.bodies.v[source];
        bool local = gravityParticles!.SimulationSpace == SimulationSpace.Local;
        for (int i = from; i < to; i++)
        {
            System.Numerics.Vector3 at = local ? Owner.TransformPoint(particles[i].position) : particles[i].position;
            pJob.r[i] = SceneToPhysics(at) * orxScaler.worldToOrxLen;
            pJob.v[i] = velocity;
        }
    }
}
