using Platform.Jobs;
using Platform.Threading;
using Runtime.Core.Bodies;
using Runtime.Core.Facade;
using Runtime.Core.Integration;
using Runtime.Core.Tests.Support;
using Runtime.Core.Units;

namespace Runtime.Core.Tests.Integration;

/// <summary>The pair sum split over the workers: the same sum as one thread's, and the same bits every time.</summary>
public class GravityBlocksTests
{
    // Same terms, other order of additions: a few units of rounding of the largest term.
    private const double AgainstOneThread = 1e-13;

    private sealed class Cluster : IDisposable
    {
        public readonly NativeArray<double> X, Y, Z, Mu, Ax, Ay, Az;
        public readonly int N;

        public Cluster(int n, int seed)
        {
            N = n;
            var rng = new Random(seed);
            X = new NativeArray<double>(n);
            Y = new NativeArray<double>(n);
            Z = new NativeArray<double>(n);
            Mu = new NativeArray<double>(n);
            Ax = new NativeArray<double>(n);
            Ay = new NativeArray<double>(n);
            Az = new NativeArray<double>(n);
            for (int i = 0; i < n; i++)
            {
                X[i] = rng.NextDouble() * 10 - 5;
                Y[i] = rng.NextDouble() * 10 - 5;
                Z[i] = rng.NextDouble() - 0.5;
                Mu[i] = i == 0 ? 1.0 : rng.NextDouble() * 1e-6;
            }
        }

        public (double[] ax, double[] ay, double[] az) Split(GravityBlocks blocks)
        {
            blocks.PairAccelerations(X, Y, Z, Mu, Ax, Ay, Az, N);
            return (Ax.ToArray(), Ay.ToArray(), Az.ToArray());
        }

        public (double[] ax, double[] ay, double[] az) OneThread(bool scalar)
        {
            double[] ax = new double[N], ay = new double[N], az = new double[N];
            if (scalar)
                GravityKernel.PairAccelerationsScalar(X.AsReadOnlySpan(), Y.AsReadOnlySpan(), Z.AsReadOnlySpan(), Mu.AsReadOnlySpan(), ax, ay, az, N);
            else
                GravityKernel.PairAccelerations(X.AsReadOnlySpan(), Y.AsReadOnlySpan(), Z.AsReadOnlySpan(), Mu.AsReadOnlySpan(), ax, ay, az, N);
            return (ax, ay, az);
        }

        public void Dispose()
        {
            foreach (NativeArray<double> a in new[] { X, Y, Z, Mu, Ax, Ay, Az })
                a.Dispose();
        }
    }

    [Theory]
    [InlineData(GravityBlocks.ParallelThreshold, false)]
    [InlineData(517, false)]
    [InlineData(1200, false)]
    [InlineData(517, true)]
    public void SplitSumMatchesTheOneThreadSum(int n, bool againstScalarTwin)
    {
        Assert.True(GravityBlocks.BlockCount(n) > 1);
        using var cluster = new Cluster(n, n);
        using var blocks = new GravityBlocks();
        (double[] ax, double[] ay, double[] az) = cluster.Split(blocks);
        (double[] ex, double[] ey, double[] ez) = cluster.OneThread(againstScalarTwin);
        for (int i = 0; i < n; i++)
        {
            double scale = double.Sqrt(ex[i] * ex[i] + ey[i] * ey[i] + ez[i] * ez[i]);
            Assert.Equal(ex[i], ax[i], AgainstOneThread * scale);
            Assert.Equal(ey[i], ay[i], AgainstOneThread * scale);
            Assert.Equal(ez[i], az[i], AgainstOneThread * scale);
        }
    }

    [Theory]
    [MemberData(nameof(Threads))]
    public void SourceSplitHasTheScalarTwinsBitsOnAnyNumberOfThreads(int workers, bool inline)
    {
        const int Targets = 3001, Sources = 45, Slots = Targets + 200;
        Assert.True(GravityBlocks.SourceBlockCount(Targets, Sources) > 2);
        var rng = new Random(17);
        using var x = new NativeArray<double>(Sources);
        using var y = new NativeArray<double>(Sources);
        using var z = new NativeArray<double>(Sources);
        using var mu = new NativeArray<double>(Sources);
        for (int i = 0; i < Sources; i++)
            (x[i], y[i], z[i], mu[i]) = (rng.NextDouble() * 10 - 5, rng.NextDouble() * 10 - 5, rng.NextDouble() - 0.5, rng.NextDouble());
        using var r = new NativeArray<Vector3d>(Slots);
        for (int i = 0; i < Slots; i++)
            r[i] = new Vector3d(rng.NextDouble() * 10 - 5, rng.NextDouble() * 10 - 5, rng.NextDouble() - 0.5);
        // One target on a source: it must stay finite in whichever block it falls.
        r[1500] = new Vector3d(x[7], y[7], z[7]);
        using var targets = new NativeArray<int>([.. Enumerable.Range(0, Slots).OrderBy(_ => rng.Next()).Take(Targets)]);
        var expected = new Vector3d[Slots];
        GravityKernel.SourceAccelerationsScalar(x.AsReadOnlySpan(), y.AsReadOnlySpan(), z.AsReadOnlySpan(), mu.AsReadOnlySpan(),
            targets.AsReadOnlySpan(), r.AsReadOnlySpan(), expected);
        using var blocks = new GravityBlocks(workers);
        using var acc = new NativeArray<Vector3d>(Slots);
        using IDisposable? scope = inline ? JobScheduler.Inline() : null;
        for (int run = 0; run < 5; run++)
        {
            // Whatever the slots held before, the targets' entries are written afresh.
            acc.AsSpan().Fill(new Vector3d(run, -run, 1));
            blocks.SourceAccelerations(x, y, z, mu, Sources, targets, Targets, r, acc);
            foreach (int t in targets.AsReadOnlySpan())
                Assert.Equal(expected[t], acc[t]);
        }
        Assert.True(double.IsFinite(acc[1500].x + acc[1500].y + acc[1500].z));
    }

    /// <summary>
    /// A massless body pulls nothing, so one in a crowd whose sum is split into blocks moves exactly
    /// as it does alone with one unsplit sum: bit for bit, under a sun, moons that move and a fixed
    /// body.
    /// </summary>
    [Theory]
    [InlineData(Integrators.Type.LEAPFROG)]
    [InlineData(Integrators.Type.RK4)]
    public void AMasslessBodyMovesTheSameAloneAndInASplitCrowd(Integrators.Type integrator)
    {
        const int Moons = 20, Sources = Moons + 2, Crowd = 2 * GravityBlocks.SourceThreshold / Sources;
        using var alone = new TestJob(integrator, 0.01, capacity: Sources + 1);
        using var crowded = new TestJob(integrator, 0.01, capacity: Crowd + Sources + 1);
        var rng = new Random(23);
        int probeAlone = 0, probeCrowded = 0;
        foreach (TestJob t in new[] { alone, crowded })
        {
            t.Massive(default, default, 1.0);
            for (int m = 0; m < Moons; m++)
            {
                double angle = 2 * double.Pi * m / Moons;
                t.Massive(new Vector3d(2 * double.Cos(angle), 2 * double.Sin(angle), 0), new Vector3d(-double.Sin(angle), double.Cos(angle), 0) * 0.7, 1e-3);
            }
            t.Fixed(new Vector3d(0, 5, 0), 1e-4);
        }
        for (int i = 0; i < Crowd; i++)
        {
            if (i == Crowd / 2 + 3)
                probeCrowded = crowded.Massless(new Vector3d(1, 0.1, 0), new Vector3d(0, 1, 0.01));
            double radius = 1 + 4 * rng.NextDouble(), angle = 2 * double.Pi * rng.NextDouble();
            crowded.Massless(new Vector3d(radius * double.Cos(angle), radius * double.Sin(angle), 0), new Vector3d(-double.Sin(angle), double.Cos(angle), 0) / double.Sqrt(radius));
        }
        probeAlone = alone.Massless(new Vector3d(1, 0.1, 0), new Vector3d(0, 1, 0.01));
        Assert.True(GravityBlocks.SourceBlockCount(Crowd + 1, Sources) > 1);
        for (int step = 0; step < 20; step++)
        {
            alone.J.RunStep(true, alone.T);
            crowded.J.RunStep(true, crowded.T);
        }
        Assert.Equal(alone.R(probeAlone), crowded.R(probeCrowded));
        Assert.Equal(alone.V(probeAlone), crowded.V(probeCrowded));
        Assert.Equal(alone.J.Acceleration(probeAlone), crowded.J.Acceleration(probeCrowded));
    }

    [Fact]
    public void BelowTheSourceThresholdTheSumIsOneBlock()
    {
        Assert.Equal(1, GravityBlocks.SourceBlockCount(GravityBlocks.SourceThreshold - 1, 1));
        Assert.Equal(1, GravityBlocks.SourceBlockCount(1000, GravityBlocks.SourceThreshold / 1000 - 1));
        Assert.True(GravityBlocks.SourceBlockCount(GravityBlocks.SourceThreshold, 1) > 1);
    }

    /// <summary>Workers asked to help a split, one thread (none, or every block on the caller) to all of them.</summary>
    public static TheoryData<int, bool> Threads => new()
    {
        { 0, false },
        { 1, false },
        { -1, false },
        { -1, true },
    };

    [Theory]
    [MemberData(nameof(Threads))]
    public void SplitSumHasTheSameBitsOnAnyNumberOfThreads(int workers, bool inline)
    {
        using var cluster = new Cluster(1500, 4);
        (double[] ax, double[] ay, double[] az) expected;
        using (var reference = new GravityBlocks(0))
            expected = cluster.Split(reference);
        using var blocks = new GravityBlocks(workers);
        using IDisposable? scope = inline ? JobScheduler.Inline() : null;
        for (int run = 0; run < 5; run++)
        {
            (double[] ax, double[] ay, double[] az) = cluster.Split(blocks);
            Assert.Equal(expected.ax, ax);
            Assert.Equal(expected.ay, ay);
            Assert.Equal(expected.az, az);
        }
    }

    [Fact]
    public void BelowTheThresholdTheOneThreadSumIsUsed()
    {
        Assert.Equal(1, GravityBlocks.BlockCount(GravityBlocks.ParallelThreshold - 1));
        using var cluster = new Cluster(GravityBlocks.ParallelThreshold - 1, 5);
        using var blocks = new GravityBlocks();
        (double[] ex, double[] ey, double[] ez) = cluster.OneThread(scalar: false);
        (double[] ax, double[] ay, double[] az) = cluster.Split(blocks);
        Assert.Equal(ex, ax);
        Assert.Equal(ey, ay);
        Assert.Equal(ez, az);
    }

    [Fact]
    public void CoincidentBodiesInASplitSumPullNothingFromEachOther()
    {
        using var cluster = new Cluster(600, 9);
        // Two bodies in different blocks at one point, and a pair of neighbours at another.
        (cluster.X[40], cluster.Y[40], cluster.Z[40]) = (cluster.X[500], cluster.Y[500], cluster.Z[500]);
        (cluster.X[201], cluster.Y[201], cluster.Z[201]) = (cluster.X[200], cluster.Y[200], cluster.Z[200]);
        using var blocks = new GravityBlocks();
        (double[] ax, double[] ay, double[] az) = cluster.Split(blocks);
        Assert.All(ax.Concat(ay).Concat(az), a => Assert.True(double.IsFinite(a)));
        // With the two of a pair coincident, each feels the others exactly as if the partner were absent.
        double mu201 = cluster.Mu[201];
        cluster.Mu[201] = 0;
        (double[] bx, _, _) = cluster.OneThread(scalar: true);
        double scale = double.Abs(bx[200]);
        Assert.Equal(bx[200], ax[200], AgainstOneThread * scale);
        cluster.Mu[201] = mu201;
    }

    /// <summary>Cores whose pair sum is split, whose massless sum is split, and both.</summary>
    public static TheoryData<Integrators.Type, int, int> SplitCores => new()
    {
        { Integrators.Type.LEAPFROG, GravityBlocks.ParallelThreshold + 40, 0 },
        { Integrators.Type.RK4, GravityBlocks.ParallelThreshold + 40, 0 },
        { Integrators.Type.LEAPFROG, 20, 3000 },
        { Integrators.Type.RK4, 20, 3000 },
        { Integrators.Type.LEAPFROG, GravityBlocks.ParallelThreshold + 40, 1000 },
    };

    [Theory]
    [MemberData(nameof(SplitCores))]
    public void ImmediateAndJobModesGiveBitIdenticalStatesWithTheSumsSplit(Integrators.Type integrator, int massive, int massless)
    {
        (OrxCore now, List<int> ids) = Swarm(integrator, massive, massless);
        (OrxCore later, _) = Swarm(integrator, massive, massless);
        using var disposeNow = now;
        using var disposeLater = later;
        for (int frame = 1; frame <= 4; frame++)
        {
            double t = frame * 0.02;
            now.EvolveNow(t);
            later.Schedule(t);
            later.Complete();
        }
        foreach (int id in ids)
        {
            var a = new OrxBodyState();
            var b = new OrxBodyState();
            Assert.True(now.StateById(id, ref a, orxUnits: true), $"body {id} of the immediate core");
            Assert.True(later.StateById(id, ref b, orxUnits: true), $"body {id} of the scheduled core");
            Assert.Equal(a.r, b.r);
            Assert.Equal(a.v, b.v);
        }
        Assert.Equal(now.OrqTrajectory()!.RecordedOutputOrxUnits().ToArray(), later.OrqTrajectory()!.RecordedOutputOrxUnits().ToArray());
    }

    [Theory]
    [MemberData(nameof(SplitCores))]
    public void StepsWithTheSumsSplitAllocateNothing(Integrators.Type integrator, int massive, int massless)
    {
        (OrxCore core, _) = Swarm(integrator, massive, massless);
        using var dispose = core;
        // The first split makes the runner and the blocks' scratch; later steps reuse them.
        core.EvolveNow(0.02);
        ThreadAllocation allocation = ThreadAllocation.Start();
        for (int frame = 2; frame <= 6; frame++)
            core.EvolveNow(frame * 0.02);
        Assert.Equal(0, allocation.Bytes);
    }

    /// <summary>A scene's own job: counts its runs in its slot.</summary>
    private struct TickJob : IWorkerJob
    {
        public NativeArray<int> ticks;
        public int slot;

        public readonly void Execute() => Interlocked.Increment(ref ticks.AsSpan()[slot]);
    }

    /// <summary>A scene's own job over a range, split over the workers like the pair sum.</summary>
    private struct TickRangeJob : IParallelWorkerJob
    {
        public NativeArray<int> ticks;

        public readonly void Execute(int start, int end)
        {
            for (int i = start; i < end; i++)
                Interlocked.Increment(ref ticks.AsSpan()[i]);
        }
    }

    /// <summary>
    /// While a scheduled core splits its pair sum over the workers, its look-ahead copy runs as a job
    /// of its own and the scene keeps the workers busy with jobs of its own: the split must leave them
    /// workers to run on. Each scene job runs once a frame, and the core and its copy end where an
    /// immediate core does. A starved job would never finish: the frames run under a time limit so
    /// that shows as a failure, not a hang.
    /// </summary>
    [Fact]
    public async Task TheLookAheadCopyAndTheScenesOwnJobsRunBesideASplitSum()
    {
        const int Massive = GravityBlocks.ParallelThreshold + 40, Massless = 2000, Frames = 4, RangeLength = 1000;
        // The cores are disposed only after their last frame: disposing one waits for its run.
        (OrxCore now, List<int> ids) = Swarm(Integrators.Type.LEAPFROG, Massive, Massless);
        (OrxCore later, _) = Swarm(Integrators.Type.LEAPFROG, Massive, Massless);
        int sceneJobs = 2 * WorkerThreads.Count;
        using var ticks = new NativeArray<int>(sceneJobs);
        using var rangeTicks = new NativeArray<int>(RangeLength);
        var runners = new JobRunner<TickJob>[sceneJobs];
        for (int j = 0; j < sceneJobs; j++)
            runners[j] = new JobRunner<TickJob>();
        var sceneRange = new ParallelJobRunner<TickRangeJob>();
        var handles = new JobHandle[sceneJobs];

        // A thread of its own: on a loaded machine the shared pool can leave a queued task unstarted for
        // longer than the guard below, which only a starved job should reach.
        Task frames = Task.Factory.StartNew(() =>
        {
            for (int frame = 1; frame <= Frames; frame++)
            {
                double t = frame * 0.02;
                later.Schedule(t);
                for (int j = 0; j < sceneJobs; j++)
                    handles[j] = runners[j].Schedule(new TickJob { ticks = ticks, slot = j });
                sceneRange.Run(new TickRangeJob { ticks = rangeTicks }, RangeLength, 1);
                for (int j = 0; j < sceneJobs; j++)
                    handles[j].Complete();
                later.Complete();
                now.EvolveNow(t);
            }
        }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        Task first = await Task.WhenAny(frames, Task.Delay(TimeSpan.FromMinutes(2)));
        Assert.True(first == frames, "the frames never finished: a job was starved");
        await frames;
        Assert.All(ticks.ToArray(), n => Assert.Equal(Frames, n));
        Assert.All(rangeTicks.ToArray(), n => Assert.Equal(Frames, n));
        foreach (int id in ids)
        {
            var a = new OrxBodyState();
            var b = new OrxBodyState();
            Assert.True(now.StateById(id, ref a, orxUnits: true));
            Assert.True(later.StateById(id, ref b, orxUnits: true));
            Assert.Equal(a.r, b.r);
        }
        Assert.Equal(now.OrqTrajectory()!.RecordedOutputOrxUnits().ToArray(), later.OrqTrajectory()!.RecordedOutputOrxUnits().ToArray());
        now.Dispose();
        later.Dispose();
    }

    /// <summary>
    /// A heavy centre, light massive bodies and then massless ones on near-circular orbits, with a
    /// look-ahead copy recording three of each kind.
    /// </summary>
    private static (OrxCore core, List<int> ids) Swarm(Integrators.Type integrator, int massive, int massless = 0)
    {
        var core = new OrxCore(integrator, VyrUnits.Units.DL, 1, 1, 500, 2451545.0) { DEBUG = false };
        var rng = new Random(11);
        List<int> ids = [core.BodyAdd(default, default, 1.0, false)];
        for (int i = 1; i < massive + massless; i++)
        {
            double radius = 1 + 4 * rng.NextDouble(), angle = 2 * double.Pi * rng.NextDouble(), speed = double.Sqrt(1 / radius);
            ids.Add(core.BodyAdd(new Vector3d(radius * double.Cos(angle), radius * double.Sin(angle), 0.01 * rng.NextDouble()),
                new Vector3d(-speed * double.Sin(angle), speed * double.Cos(angle), 0), i < massive ? 1e-9 : 0, false));
        }
        Assert.DoesNotContain(-1, ids);
        List<int> recorded = [.. ids[1..4]];
        if (massless > 3)
            recorded.AddRange(ids[(massive + massless / 2)..(massive + massless / 2 + 3)]);
        core.TrajectorySetup(0.05, 10, recorded);
        core.OrqTrajectory()!.DEBUG = false;
        return (core, ids);
    }
}
