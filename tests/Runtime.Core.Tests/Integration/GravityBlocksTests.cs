using Platform.Jobs;
using Platform.Threading;
using Runtime.Core.Bodies;
using Runtime.Core.Facade;
using Runtime.Core.Integration;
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

    [Fact]
    public void SplitSumHasTheSameBitsOnEveryRunAndWithEveryBlockOnOneThread()
    {
        using var cluster = new Cluster(800, 3);
        using var blocks = new GravityBlocks();
        (double[] ax, double[] ay, double[] az) first;
        using (JobScheduler.Inline())
            first = cluster.Split(blocks);
        for (int run = 0; run < 20; run++)
        {
            (double[] ax, double[] ay, double[] az) = cluster.Split(blocks);
            Assert.Equal(first.ax, ax);
            Assert.Equal(first.ay, ay);
            Assert.Equal(first.az, az);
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

    [Theory]
    [InlineData(Integrators.Type.LEAPFROG)]
    [InlineData(Integrators.Type.RK4)]
    public void ImmediateAndJobModesGiveBitIdenticalStatesWithTheSumSplit(Integrators.Type integrator)
    {
        const int Massive = GravityBlocks.ParallelThreshold + 40;
        (OrxCore now, List<int> ids) = Swarm(integrator, Massive);
        (OrxCore later, _) = Swarm(integrator, Massive);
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

    [Fact]
    public void StepsWithTheSumSplitAllocateNothing()
    {
        (OrxCore core, _) = Swarm(Integrators.Type.LEAPFROG, GravityBlocks.ParallelThreshold + 40);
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
        const int Massive = GravityBlocks.ParallelThreshold + 40, Frames = 4, RangeLength = 1000;
        // The cores are disposed only after their last frame: disposing one waits for its run.
        (OrxCore now, List<int> ids) = Swarm(Integrators.Type.LEAPFROG, Massive);
        (OrxCore later, _) = Swarm(Integrators.Type.LEAPFROG, Massive);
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

    /// <summary>A heavy centre and light bodies on near-circular orbits, with a look-ahead copy recording three.</summary>
    private static (OrxCore core, List<int> ids) Swarm(Integrators.Type integrator, int massive)
    {
        var core = new OrxCore(integrator, VyrUnits.Units.DL, 1, 1, 500, 2451545.0) { DEBUG = false };
        var rng = new Random(11);
        List<int> ids = [core.BodyAdd(default, default, 1.0, false)];
        for (int i = 1; i < massive; i++)
        {
            double radius = 1 + 4 * rng.NextDouble(), angle = 2 * double.Pi * rng.NextDouble(), speed = double.Sqrt(1 / radius);
            ids.Add(core.BodyAdd(new Vector3d(radius * double.Cos(angle), radius * double.Sin(angle), 0.01 * rng.NextDouble()),
                new Vector3d(-speed * double.Sin(angle), speed * double.Cos(angle), 0), 1e-9, false));
        }
        Assert.DoesNotContain(-1, ids);
        core.TrajectorySetup(0.05, 10, ids[1..4]);
        core.OrqTrajectory()!.DEBUG = false;
        return (core, ids);
    }
}
