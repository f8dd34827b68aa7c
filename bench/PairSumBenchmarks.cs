using BenchmarkDotNet.Attributes;
using Platform.Collections;
using Platform.Jobs;
using Runtime.Core.Facade;
using Runtime.Core.Integration;

namespace Bench;

/// <summary>
/// The massive pair sum on one thread (the kernel) against the same sum split over the workers,
/// at sizes around and above the split's threshold: the ratio column places the threshold.
/// </summary>
[MemoryDiagnoser]
public class PairSumBenchmarks
{
    private NativeArray<double> x = null!, y = null!, z = null!, mu = null!, ax = null!, ay = null!, az = null!;
    private GravityBlocks blocks = null!;

    [Params(128, 192, 256, 384, 512, 1024, 4000)]
    public int N;

    [GlobalSetup]
    public void Setup()
    {
        using var fixture = new StepFixture(N, 0);
        (double[] px, double[] py, double[] pz, double[] pmu) = fixture.MassiveArrays();
        x = new NativeArray<double>(px);
        y = new NativeArray<double>(py);
        z = new NativeArray<double>(pz);
        mu = new NativeArray<double>(pmu);
        ax = new NativeArray<double>(N);
        ay = new NativeArray<double>(N);
        az = new NativeArray<double>(N);
        blocks = new GravityBlocks();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        blocks.Dispose();
        foreach (NativeArray<double> a in new[] { x, y, z, mu, ax, ay, az })
            a.Dispose();
    }

    [Benchmark(Baseline = true, Description = "one thread")]
    public void OneThread() => GravityKernel.PairAccelerations(x.AsReadOnlySpan(), y.AsReadOnlySpan(), z.AsReadOnlySpan(),
        mu.AsReadOnlySpan(), ax.AsSpan(), ay.AsSpan(), az.AsSpan(), N);

    [Benchmark(Description = "split over the workers")]
    public void Split() => blocks.SplitPairAccelerations(x, y, z, mu, ax, ay, az, N);
}

/// <summary>
/// One leapfrog step of N massive bodies with every block of the split pair sum on the calling thread
/// (inline mode: the single-thread figure of the same arithmetic) and with all cores.
/// </summary>
[MemoryDiagnoser]
public class SplitLeapfrogBenchmarks
{
    private StepFixture fixture = null!;
    private IDisposable? inline;

    [Params(1000, 4000)]
    public int N;

    [Params(false, true)]
    public bool AllCores;

    [GlobalSetup]
    public void Setup()
    {
        fixture = new StepFixture(N, 0);
        if (!AllCores)
            inline = JobScheduler.Inline();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        inline?.Dispose();
        fixture.Dispose();
    }

    [Benchmark(Description = "leapfrog step")]
    public double LeapfrogStep() => Integrators.LeapfrogStep(ref fixture.Job);
}

/// <summary>
/// One frame of a core of 4000 massive bodies with a look-ahead copy recording 10 of them, run as the
/// scheduled job completed at once: the core's pair sums and the copy's are split over the same
/// workers at the same time. With every job and block on the calling thread (inline mode) it is the
/// one-thread figure of the same frame.
/// </summary>
[MemoryDiagnoser]
public class SplitCoreFrameBenchmarks
{
    private OrxCore core = null!;
    private IDisposable? inline;
    private double worldTime;
    private double frame;

    [Params(false, true)]
    public bool AllCores;

    [GlobalSetup]
    public void Setup()
    {
        const int Massive = 4000;
        core = CoreFrameBenchmarks.RingCore(Massive, 0, Massive + 32);
        frame = core.Dt();
        if (!AllCores)
            inline = JobScheduler.Inline();
        core.Schedule(frame);
        core.Complete();
        worldTime = core.TimeWorld();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        inline?.Dispose();
        core.Dispose();
    }

    [Benchmark(Description = "Schedule + Complete, one step")]
    public void ScheduleComplete()
    {
        worldTime += frame;
        core.Schedule(worldTime);
        core.Complete();
    }
}
