using BenchmarkDotNet.Attributes;
using Platform.Numerics;
using Runtime.Core.ExternalAcceleration;
using Runtime.Core.Integration;

namespace Bench;

/// <summary>
/// A J2 force on the central body of 10 massive and 1000 massless bodies: the leapfrog step with
/// and without it, and the force dispatch alone (1009 bodies affected per call).
/// </summary>
[MemoryDiagnoser]
public class ForceBenchmarks
{
    public const int Massive = 10, Massless = 1000;
    private StepFixture plain = null!, withJ2 = null!, dispatchOnly = null!;

    // A small, mildly oblate centre keeps millions of steps bounded.
    private static Vector3d[] J2Records() => GravityJ2Force.J2Params(1e-3, 0.1, new Vector3d(0, 0, 1));

    [GlobalSetup]
    public void Setup()
    {
        plain = new StepFixture(Massive, Massless);
        withJ2 = new StepFixture(Massive, Massless);
        dispatchOnly = new StepFixture(Massive, Massless);
        withJ2.AddForce(0, ExternalAccel.ExtAccelType.ON_OTHER, ExternalAccel.AccelType.GRAVITY_J2, J2Records());
        dispatchOnly.AddForce(0, ExternalAccel.ExtAccelType.ON_OTHER, ExternalAccel.AccelType.GRAVITY_J2, J2Records());
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        plain.Dispose();
        withJ2.Dispose();
        dispatchOnly.Dispose();
    }

    [Benchmark(Baseline = true, Description = "leapfrog step, no force")]
    public double StepWithoutForce() => Integrators.LeapfrogStep(ref plain.Job);

    [Benchmark(Description = "leapfrog step, J2 on the centre")]
    public double StepWithJ2() => Integrators.LeapfrogStep(ref withJ2.Job);

    [Benchmark(Description = "J2 dispatch alone, 1009 bodies")]
    public void J2Dispatch()
    {
        ref OrxPhysicsJob job = ref dispatchOnly.Job;
        Integrators.ExternalAcceleration(0, 1e-3, ref job, job.leapfrogData.a, Integrators.EAFilter.NONE);
    }
}

