using BenchmarkDotNet.Attributes;
using Runtime.Core.Integration;

namespace Bench;

/// <summary>
/// One leapfrog step of N massive bodies, against a plain scalar loop of the same symmetric pair
/// sum (the baseline), and the same step run through the physics step's entry point.
/// </summary>
[MemoryDiagnoser]
public class LeapfrogBenchmarks
{
    private StepFixture fixture = null!;
    private double[] x = [], y = [], z = [], mu = [], ax = [], ay = [], az = [];

    [Params(10, 100, 1000)]
    public int N;

    [GlobalSetup]
    public void Setup()
    {
        fixture = new StepFixture(N, 0);
        (x, y, z, mu) = fixture.MassiveArrays();
        ax = new double[N];
        ay = new double[N];
        az = new double[N];
    }

    [GlobalCleanup]
    public void Cleanup() => fixture.Dispose();

    [Benchmark(Baseline = true, Description = "scalar pair sum")]
    public void ScalarPairSum() => GravityKernel.PairAccelerationsScalar(x, y, z, mu, ax, ay, az, N);

    [Benchmark(Description = "leapfrog step")]
    public double LeapfrogStep() => Integrators.LeapfrogStep(ref fixture.Job);

    [Benchmark(Description = "step through Evolve")]
    public void Evolve()
    {
        ref OrxPhysicsJob job = ref fixture.Job;
        job.parms[OrxCore.T_END_PARAM] = job.parms[OrxCore.T_PARAM] + 0.5 * job.parms[OrxCore.DT_PARAM];
        job.Evolve();
    }
}

/// <summary>One leapfrog step of 1000 massless bodies about 10 massive ones.</summary>
[MemoryDiagnoser]
public class MasslessLeapfrogBenchmarks
{
    private StepFixture fixture = null!;

    [GlobalSetup]
    public void Setup() => fixture = new StepFixture(10, 1000);

    [GlobalCleanup]
    public void Cleanup() => fixture.Dispose();

    [Benchmark(Description = "leapfrog step, 1000 massless about 10 massive")]
    public double LeapfrogStep() => Integrators.LeapfrogStep(ref fixture.Job);
}

/// <summary>
/// One leapfrog step of many massless bodies about massive ones, whose sum on the massless bodies
/// is most of the step: 1000 massive and 1000 massless, and 100 massive and 10 000 massless.
/// </summary>
[MemoryDiagnoser]
public class MixedLeapfrogBenchmarks
{
    private StepFixture fixture = null!;

    public record Bodies(int Massive, int Massless)
    {
        public override string ToString() => $"{Massive} + {Massless}";
    }

    public static IEnumerable<Bodies> Sizes => [new(1000, 1000), new(100, 10_000)];

    [ParamsSource(nameof(Sizes))]
    public Bodies Size = null!;

    [GlobalSetup]
    public void Setup() => fixture = new StepFixture(Size.Massive, Size.Massless);

    [GlobalCleanup]
    public void Cleanup() => fixture.Dispose();

    [Benchmark(Description = "leapfrog step")]
    public double LeapfrogStep() => Integrators.LeapfrogStep(ref fixture.Job);
}
