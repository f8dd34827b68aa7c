using BenchmarkDotNet.Attributes;
using Platform.Numerics;
using Runtime.Core.Integration;

namespace Bench;

/// <summary>
/// One frame of a core with 100 (or 1000) massive and 1000 massless bodies and a look-ahead copy
/// recording 10 of them: immediately, and as a scheduled job completed at once. The job mode's
/// overhead is the difference of the two; both must allocate nothing. With 1000 massive bodies the
/// pair sums of the core and of its copy are split over the same workers at the same time.
/// </summary>
[MemoryDiagnoser]
public class CoreFrameBenchmarks
{
    private OrxCore core = null!;
    private double worldTime;
    private double frame;

    [Params(100, 1000)]
    public int Massive;

    [GlobalSetup]
    public void Setup()
    {
        core = RingCore(Massive, 1000, 2100);
        frame = core.Dt();
        core.EvolveNow(frame);
        worldTime = core.TimeWorld();
    }

    /// <summary>
    /// A leapfrog core of a centre of mass 1 and <paramref name="massive"/> - 1 massive bodies of 1e-9, then
    /// <paramref name="massless"/> massless ones, on circular orbits of random radius (1 to 10) in one
    /// plane, with a look-ahead copy recording the first 10.
    /// </summary>
    internal static OrxCore RingCore(int massive, int massless, int capacity)
    {
        var core = new OrxCore(Integrators.Type.LEAPFROG, VyrUnits.Units.DL, 1, 1, capacity, 0) { DEBUG = false };
        var rng = new Random(7);
        core.BodyAdd(default, default, 1.0, false);
        for (int i = 1; i < massive + massless; i++)
        {
            double radius = 1 + 9 * rng.NextDouble(), angle = 2 * Math.PI * rng.NextDouble();
            double speed = Math.Sqrt(1.0 / radius);
            var r = new Vector3d(radius * Math.Cos(angle), radius * Math.Sin(angle), 0);
            var v = new Vector3d(-speed * Math.Sin(angle), speed * Math.Cos(angle), 0);
            core.BodyAdd(r, v, i < massive ? 1e-9 : 0, false);
        }
        core.TrajectorySetup(1, 100, Enumerable.Range(0, 10).ToList());
        core.OrqTrajectory()!.DEBUG = false;
        return core;
    }

    [GlobalCleanup]
    public void Cleanup() => core.Dispose();

    [Benchmark(Baseline = true, Description = "EvolveNow, one step")]
    public void EvolveNow()
    {
        worldTime += frame;
        core.EvolveNow(worldTime);
    }

    [Benchmark(Description = "Schedule + Complete, one step")]
    public void ScheduleComplete()
    {
        worldTime += frame;
        core.Schedule(worldTime);
        core.Complete();
    }
}
