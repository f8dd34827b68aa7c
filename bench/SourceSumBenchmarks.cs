using BenchmarkDotNet.Attributes;
using Platform.Collections;
using Platform.Numerics;
using Runtime.Core.Integration;

namespace Bench;

/// <summary>
/// The sum of the sources on the massless targets on one thread (the kernel) against the same sum
/// split over the workers, at sizes around the split's threshold: the ratio column places it.
/// </summary>
[MemoryDiagnoser]
public class SourceSumBenchmarks
{
    private NativeArray<double> x = null!, y = null!, z = null!, mu = null!;
    private NativeArray<int> targets = null!;
    private NativeArray<Vector3d> r = null!, acc = null!;
    private GravityBlocks blocks = null!;

    [Params(256, 1024, 4096)]
    public int Targets;

    [Params(8, 32)]
    public int Sources;

    [GlobalSetup]
    public void Setup()
    {
        using var fixture = new StepFixture(Sources, Targets);
        (double[] px, double[] py, double[] pz, double[] pmu) = fixture.MassiveArrays();
        x = new NativeArray<double>(px);
        y = new NativeArray<double>(py);
        z = new NativeArray<double>(pz);
        mu = new NativeArray<double>(pmu);
        targets = NativeArray<int>.CopyOf(fixture.Job.masslessBodies);
        r = NativeArray<Vector3d>.CopyOf(fixture.Job.bodies.r);
        acc = new NativeArray<Vector3d>(r.Length);
        blocks = new GravityBlocks();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        blocks.Dispose();
        foreach (NativeArray<double> a in new[] { x, y, z, mu })
            a.Dispose();
        targets.Dispose();
        r.Dispose();
        acc.Dispose();
    }

    [Benchmark(Baseline = true, Description = "one thread")]
    public void OneThread() => GravityKernel.SourceAccelerations(x.AsReadOnlySpan(), y.AsReadOnlySpan(), z.AsReadOnlySpan(),
        mu.AsReadOnlySpan(), targets.AsReadOnlySpan()[..Targets], r.AsReadOnlySpan(), acc.AsSpan());

    [Benchmark(Description = "split over the workers")]
    public void Split() => blocks.SplitSourceAccelerations(x, y, z, mu, Sources, targets, Targets, r, acc);
}
