using System.Numerics;
using Platform.Jobs;
using Platform.Rendering;
using Platform.Scenes;
using Runtime.Core.Bodies;
using Runtime.Core.ExternalAcceleration;
using Runtime.Core.Step;
using Runtime.Core.Units;
using Runtime.InScene.Display;

namespace Runtime.InScene.Particles;

/// <summary>
/// Turns the particle emitter on its object into massless test particles: each frame it takes in
/// the particles the emitter added (their first states from the <see cref="IZelParticlesInit"/> on
/// the same object), moves every live particle in double precision under the core's attracting
/// bodies and the forces that act on other bodies, and writes their mapped positions back into the
/// emitter. The integration runs as a parallel job on the worker threads.
/// </summary>
public partial class ZelParticles : SceneComponent, IZelParticleSystem
{
    /// <summary>Softening of the particles' gravity, internal length cubed.</summary>
    public const double EPSILON = 1e-6;

    /// <summary>
    /// Steps one evolve takes at most. The particles always step by their own step: a longer jump
    /// (a clock set forward, a controller that copies another's clock) leaves them behind the time
    /// asked, and they catch up over the next evolves. A controller lowers the bound to its frame's
    /// budget with <see cref="StepLimitSet"/>.
    /// </summary>
    public const int MAX_STEPS_PER_EVOLVE = 4096;

    // Particles per batch of the parallel job: enough work to outweigh claiming the batch.
    private const int BatchSize = 256;
    // Rows of source states made at set-up: the particles' time and the steps of a frame at zoom 1.
    private const int StartRows = 8;

    /// <summary>Without an initialiser: new particles move with a body on this object or its parent.</summary>
    public bool addZelBodyVelocity;
    public ParticleEmitter? gravityParticles;
    /// <summary>The particles copied out each frame; as long as the emitter's maximum.</summary>
    public Particle[] particles = [];
    /// <summary>Live particles at the last copy.</summary>
    public int particleCount;
    /// <summary>The emitter's bursts add up to its maximum particle count.</summary>
    public bool oneTimeBurst;
    public bool playing;
    /// <summary>Internal step of the particles.</summary>
    public double dt;
    /// <summary>Internal time at set-up.</summary>
    public double time;
    public IZelParticlesInit? particlesInit;
    public ZelBody? zelBodySource;
    /// <summary>Random seed of the particle last seen at each index.</summary>
    public uint[] seed = [];
    /// <summary>Where each known particle's state lives.</summary>
    public Dictionary<uint, int> particleBySeed = [];
    /// <summary>Particles whose states are held: the live count after the last intake.</summary>
    public int lastParticleCount;
    public OrxScaler orxScaler;
    public ParticleJob pJob;

    private bool usable;
    private bool todoLogged;
    private int stepLimit = MAX_STEPS_PER_EVOLVE;
    // The attracting bodies of the frame with their columns in the core's step trace (-1: not traced),
    // and the same for the force owners.
    private int[] sourceIds = new int[4];
    private int[] sourceColumns = new int[4];
    private int[] forceColumns = new int[2];
    private ZelDisplay? display;
    private ParallelJobRunner<ParticleJob>? runner;

    /// <summary>
    /// At controller start: the core's step and internal time and a copy of its scaler. Without an
    /// emitter on the object, or with a step that is no positive number, the component logs why and
    /// takes no further part.
    /// </summary>
    public void ParticleSetup(double dt, double time, OrxScaler orxScaler)
    {
        this.dt = dt;
        this.time = time;
        this.orxScaler = orxScaler;
        usable = false;
        gravityParticles = Owner.Get<ParticleEmitter>();
        if (gravityParticles == null)
        {
            Log.Error("Must be attached to a particle system object");
            return;
        }
        if (gravityParticles.Prewarm || gravityParticles.Loop)
            Log.Warning("Turn off loop/pre-warm for job based particles");
        if (gravityParticles.SimulationSpace == SimulationSpace.Local)
            Log.Error("Particle simulation space must be set to World.");
        if (gravityParticles.Duration > 9999)
            Log.Warning("Duration > 9999 has resulted in no particles visible in the past.");
        if (!(dt > 0) || !double.IsFinite(dt) || !double.IsFinite(time))
        {
            Log.Error(Owner.Name + ": the particles need a positive step and a time, not dt=" + dt.ToString(CultureInfo.InvariantCulture)
                + " t=" + time.ToString(CultureInfo.InvariantCulture));
            return;
        }

        int max = gravityParticles.MaxParticles;
        pJob.Dispose();
        pJob = new ParticleJob
        {
            r = new NativeArray<Vector3d>(max),
            v = new NativeArray<Vector3d>(max),
            a = new NativeArray<Vector3d>(max),
            inactive = new NativeArray<bool>(max),
            time = time,
            fromTime = time,
            endTime = time,
            dt = dt,
            stepTimes = new NativeArray<double>(StartRows),
            sourceR = new NativeArray<Vector3d>(4 * StartRows),
            sourceMu = new NativeArray<double>(4),
            forceDesc = new NativeArray<ExternalAccel.EADesc>(2),
            forceState = new NativeArray<ExternalAccel.EAStateData>(2 * StartRows),
        };
        particles = new Particle[max];
        particleCount = gravityParticles.GetParticles(particles);
        seed = new uint[max];
        IntakeBuffersCreate(max);

        particlesInit = Owner.Get<IZelParticlesInit>();
        if (particlesInit == null && addZelBodyVelocity)
            zelBodySource = Owner.Get<ZelBody>() ?? Owner.Parent?.Get<ZelBody>();
        particleBySeed = new Dictionary<uint, int>(max);
        lastParticleCount = 0;
        int burstSum = 0;
        foreach (ParticleBurst burst in gravityParticles.Bursts)
            burstSum += burst.Count;
        oneTimeBurst = burstSum == max;
        display = Owner.GetInParents<ZelDisplay>();
        runner ??= new ParallelJobRunner<ParticleJob>();
        usable = true;
    }

    /// <summary>
    /// Starts the emitter once, takes in its new particles and moves all live ones by their own step
    /// to internal time <paramref name="evolveTime"/> (the last step may pass it), at most
    /// <see cref="StepLimit"/> steps; returns the particles' time. At each step the attracting bodies
    /// stand where the core's step trace has them at that time, so the particles feel them move within
    /// the frame; without a trace they stand where the core left them. A time within one step before
    /// the particles' changes nothing; a time further back is a jump back, and the particles' clock
    /// follows it without moving them.
    /// </summary>
    public double Evolve(double evolveTime, List<int> attractingIds, ref OrxPhysicsJob physicsJob)
    {
        if (!usable || !Exists(gravityParticles))
            return pJob.time;
        ParallelJobSetup(attractingIds, ref physicsJob);
        if (!double.IsFinite(evolveTime))
            return pJob.time;
        double jump = evolveTime - pJob.time;
        if (jump <= 0)
        {
            if (jump < -pJob.dt * (1 + 1e-9))
                pJob.time = evolveTime;
            return pJob.time;
        }
        int steps = StepsPlan(evolveTime, ref physicsJob);
        if (particleCount > 0)
            runner!.Run(pJob, particleCount, BatchSize);
        pJob.time = pJob.stepTimes[steps - 1];
        return pJob.time;
    }

    /// <summary>
    /// The frame's steps: their end times, counted up step by step from the particles' time as the
    /// core counts its own, so the two land on the same times; and the sources' states at each.
    /// </summary>
    private int StepsPlan(double evolveTime, ref OrxPhysicsJob physicsJob)
    {
        int steps = 0;
        double t = pJob.time;
        while (t < evolveTime && steps < stepLimit)
        {
            t += pJob.dt;
            steps++;
        }
        RowsEnsure(steps + 1);
        t = pJob.time;
        int cursor = 0;
        for (int k = 1; k <= steps; k++)
        {
            t += pJob.dt;
            pJob.stepTimes[k - 1] = t;
            SourcesRowFill(k, t, ref cursor, ref physicsJob);
        }
        pJob.steps = steps;
        return steps;
    }

    /// <summary>Sets the most steps an evolve takes, from 1 to <see cref="MAX_STEPS_PER_EVOLVE"/>: a controller keeps its frame within its budget with it.</summary>
    public void StepLimitSet(int steps) => stepLimit = int.Clamp(steps, 1, MAX_STEPS_PER_EVOLVE);

    /// <summary>The most steps an evolve takes.</summary>
    public int StepLimit() => stepLimit;

    /// <summary>Particles the system holds at most: a step's work.</summary>
    public int ParticleCapacity() => usable ? pJob.r.Length : 0;

    /// <summary>Starts the emitter once and takes in its new particles, without moving any.</summary>
    public void ParallelJobSetup(List<int> attractingIds, ref OrxPhysicsJob physicsJob)
    {
        ArgumentNullException.ThrowIfNull(attractingIds);
        if (!usable || !Exists(gravityParticles))
            return;
        if (!playing)
        {
            gravityParticles!.Play();
            playing = true;
        }
        SourcesTake(attractingIds, ref physicsJob);
        Intake(ref physicsJob);
    }

    /// <summary>
    /// Takes, from the core, the attracting bodies (those with a gravitational parameter) and the
    /// forces that act on others, with where each body sits in the core's step trace, and fills the
    /// sources' states at the particles' own time (row 0, for new particles). A booster is left out:
    /// it writes its own records, which batches on several threads must not do.
    /// </summary>
    private void SourcesTake(List<int> attractingIds, ref OrxPhysicsJob physicsJob)
    {
        ref OrxBodies bodies = ref physicsJob.bodies;
        StepTrace? trace = physicsJob.stepTrace is { Count: > 0 } t ? t : null;
        int capacity = bodies.Capacity;
        int n = 0;
        foreach (int id in attractingIds)
        {
            if ((uint)id >= (uint)capacity || !(bodies.mu[id] > 0))
                continue;
            if (n == sourceIds.Length)
            {
                Array.Resize(ref sourceIds, 2 * n);
                Array.Resize(ref sourceColumns, 2 * n);
                NativeArray<double>.Resize(ref pJob.sourceMu, 2 * n);
            }
            sourceIds[n] = id;
            sourceColumns[n] = trace?.ColumnOf(id) ?? -1;
            pJob.sourceMu[n] = bodies.mu[id];
            n++;
        }
        pJob.sourceCount = n;

        int f = 0;
        foreach (int k in physicsJob.extAccelIndices.AsReadOnlySpan())
        {
            ExternalAccel.EADesc desc = physicsJob.extADesc[k];
            if (desc.type != ExternalAccel.ExtAccelType.ON_OTHER || desc.forceId == ExternalAccel.AccelType.BOOSTER
                || (uint)desc.bodyId >= (uint)capacity)
                continue;
            if (f == pJob.forceDesc.Length)
            {
                NativeArray<ExternalAccel.EADesc>.Resize(ref pJob.forceDesc, 2 * f);
                Array.Resize(ref forceColumns, 2 * f);
            }
            pJob.forceDesc[f] = desc;
            forceColumns[f] = trace?.ColumnOf(desc.bodyId) ?? -1;
            f++;
        }
        pJob.forceCount = f;
        pJob.forceData = physicsJob.extAData;
        RowsEnsure(1);
        int cursor = 0;
        SourcesRowFill(0, pJob.time, ref cursor, ref physicsJob);
    }

    /// <summary>
    /// Row <paramref name="row"/> of the sources' and force owners' states: at internal time
    /// <paramref name="t"/> from the step trace, or as the core holds them when untraced.
    /// </summary>
    private void SourcesRowFill(int row, double t, ref int cursor, ref OrxPhysicsJob physicsJob)
    {
        ref OrxBodies bodies = ref physicsJob.bodies;
        StepTrace? trace = physicsJob.stepTrace;
        int n = pJob.sourceCount;
        Span<Vector3d> r = pJob.sourceR.AsSpan().Slice(row * n, n);
        for (int j = 0; j < n; j++)
        {
            int column = sourceColumns[j];
            if (column >= 0)
                trace!.StateAt(column, t, ref cursor, out r[j], out _);
            else
                r[j] = bodies.r[sourceIds[j]];
        }
        int f = pJob.forceCount;
        Span<ExternalAccel.EAStateData> states = pJob.forceState.AsSpan().Slice(row * f, f);
        for (int k = 0; k < f; k++)
        {
            ExternalAccel.EAStateData state = default;
            state.Init(bodies, pJob.forceDesc[k].bodyId);
            int column = forceColumns[k];
            if (column >= 0)
                trace!.StateAt(column, t, ref cursor, out state.r_from, out state.v_from);
            states[k] = state;
        }
    }

    /// <summary>Room for <paramref name="rows"/> rows of step times and source states; grows only past the largest frame so far.</summary>
    private void RowsEnsure(int rows)
    {
        if (pJob.stepTimes.Length < rows)
            NativeArray<double>.Resize(ref pJob.stepTimes, int.Max(rows, 2 * pJob.stepTimes.Length));
        int sources = rows * int.Max(pJob.sourceCount, 1);
        if (pJob.sourceR.Length < sources)
            NativeArray<Vector3d>.Resize(ref pJob.sourceR, int.Max(sources, 2 * pJob.sourceR.Length));
        int forces = rows * int.Max(pJob.forceCount, 1);
        if (pJob.forceState.Length < forces)
            NativeArray<ExternalAccel.EAStateData>.Resize(ref pJob.forceState, int.Max(forces, 2 * pJob.forceState.Length));
    }

    /// <summary>
    /// Writes the particles back: an inactive one gets no lifetime left (the emitter drops it), an
    /// active one the display's scene position of its physics position, internal lengths times
    /// <paramref name="lenPhysToWorld"/>, and no velocity of the emitter's own, which would move it
    /// off that position before it is drawn.
    /// </summary>
    public void UpdateParticles(ZelDisplay display, double lenPhysToWorld)
    {
        ArgumentNullException.ThrowIfNull(display);
        if (!usable || !Exists(gravityParticles))
            return;
        int n = int.Min(lastParticleCount, particleCount);
        ReadOnlySpan<Vector3d> rs = pJob.r.AsReadOnlySpan()[..n];
        ReadOnlySpan<bool> off = pJob.inactive.AsReadOnlySpan()[..n];
        Span<Particle> shown = particles.AsSpan(0, n);
        // The display's mapping taken once as a matrix when it is the plain one; a variant is asked for each particle.
        bool affine = display.MapToSceneAffine(out Matrix3d linear, out Vector3d offset);
        Vector3d c0 = linear.c0 * lenPhysToWorld, c1 = linear.c1 * lenPhysToWorld, c2 = linear.c2 * lenPhysToWorld;
        for (int i = 0; i < shown.Length; i++)
        {
            if (off[i])
            {
                shown[i].remainingLifetime = 0;
                continue;
            }
            Vector3d r = rs[i];
            if (affine)
            {
                shown[i].position = new Vector3(
                    (float)(c0.x * r.x + c1.x * r.y + c2.x * r.z + offset.x),
                    (float)(c0.y * r.x + c1.y * r.y + c2.y * r.z + offset.y),
                    (float)(c0.z * r.x + c1.z * r.y + c2.z * r.z + offset.z));
            }
            else
            {
                var world = new Vector3((float)(r.x * lenPhysToWorld), (float)(r.y * lenPhysToWorld), (float)(r.z * lenPhysToWorld));
                shown[i].position = display.MapToScene(world, -1);
            }
            shown[i].velocity = default;
        }
        gravityParticles!.SetParticles(particles.AsSpan(0, particleCount));
    }

    /// <summary>Moves every held particle by <paramref name="moveBy"/> (internal units).</summary>
    public void MoveAll(Vector3d moveBy)
    {
        for (int i = 0; i < lastParticleCount; i++)
            pJob.r[i] += moveBy;
    }

    /// <summary>Changes the velocity of every held particle by <paramref name="velAdjust"/> (internal units).</summary>
    public void AdjustVelocity(Vector3d velAdjust)
    {
        for (int i = 0; i < lastParticleCount; i++)
            pJob.v[i] += velAdjust;
    }

    /// <summary>The internal time the particles have reached.</summary>
    public double ParticleTime() => pJob.time;

    protected override void OnDestroy()
    {
        usable = false;
        pJob.Dispose();
        pJob = default;
        IntakeBuffersDispose();
    }

    /// <summary>
    /// A scene position back in the physics world through the display's own mapping (moved, turned,
    /// scaled, y and z swapped back); for particles the emitter placed, without an initialiser.
    /// </summary>
    private Vector3d SceneToPhysics(Vector3 scenePosition)
    {
        if (display == null || display.scale == 0)
            return Vector3d.FromVector3(scenePosition);
        Vector3 local = Vector3.Transform(scenePosition - display.displayPosition, Quaternion.Inverse(display.displayRotation)) / display.scale;
        if (display.xzOrbitPlane)
            (local.Y, local.Z) = (local.Z, local.Y);
        return Vector3d.FromVector3(local);
    }
}
