using BenchmarkDotNet.Attributes;
using Platform.Numerics;
using Runtime.Core.Transfers;

namespace Bench;

/// <summary>
/// One universal-variable Lambert solve of the textbook case (Curtis, example 5.2: r1, r2 in km,
/// one hour, μ = 398600) from a point-built solver; the only allocation is the two-maneuver list.
/// </summary>
[MemoryDiagnoser]
public class LambertBenchmarks
{
    private LambertUniversal solver = null!;

    [GlobalSetup]
    public void Setup()
    {
        var r1 = new Vector3d(5000, 10000, 2100);
        var r2 = new Vector3d(-14600, 2500, 7000);
        const double mu = 398600;
        Vector3d h = Vector3d.Normalize(Vector3d.Cross(r1, r2));
        Vector3d v1 = Math.Sqrt(mu / r1.Length()) * Vector3d.Normalize(Vector3d.Cross(h, r1));
        solver = new LambertUniversal(Orbital.RVtoCOE(r1, v1, mu, 1e-6), r2, false);
        if (solver.ComputeXfer(3600, LambertMode.TO_R2, false, false, 0) != LambertUniversal.ComputeError.OK)
            throw new InvalidOperationException("the textbook case must solve");
    }

    [Benchmark]
    public LambertUniversal.ComputeError ComputeXfer() => solver.ComputeXfer(3600, LambertMode.TO_R2, false, false, 0);
}
