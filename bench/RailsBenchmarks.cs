using BenchmarkDotNet.Attributes;
using Runtime.Core.Integration;

namespace Bench;

/// <summary>One frame of 1000 Kepler and 1000 perturbed-Kepler satellites of a fixed Earth: the step must allocate nothing.</summary>
[MemoryDiagnoser]
public class RailsBenchmarks
{
    private OrxCore core = null!;
    private double worldTime;

    [GlobalSetup]
    public void Setup()
    {
        core = new OrxCore(Integrators.Type.LEAPFROG, VyrUnits.Units.SI_km, 6371, VyrUnits.earthMassKg, 500, 2460000.5) { DEBUG = false };
        int earth = core.BodyAdd(default, default, VyrUnits.earthMassKg, true);
        var rng = new Random(3);
        for (int i = 0; i < 2000; i++)
        {
            var coe = new Orbital.COE();
            coe.EllipseInitDegrees(1, 7000 + 20000 * rng.NextDouble(), 0.3 * rng.NextDouble(), 90 * rng.NextDouble(),
                360 * rng.NextDouble(), 360 * rng.NextDouble(), 360 * rng.NextDouble());
            core.BodyAddInOrbitWithCOE(coe, earth, i < 1000 ? OrxPhysicsCore.Propagator.KEPLER : OrxPhysicsCore.Propagator.PKEPLER, 0, false, 0);
        }
        core.EvolveNow(1);
        worldTime = 1;
    }

    [GlobalCleanup]
    public void Cleanup() => core.Dispose();

    [Benchmark(Description = "1000 Kepler + 1000 perturbed-Kepler bodies, one frame")]
    public void Frame()
    {
        worldTime += 10;
        core.EvolveNow(worldTime);
    }
}
