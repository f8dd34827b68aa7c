using BenchmarkDotNet.Attributes;
using Platform.Numerics;
using Platform.Scenes;
using Samples.Maneuvers;
using Scenes.ManeuverPlanner;
using Scenes.Missions;

namespace Bench;

/// <summary>
/// The maneuver planner: a change to the first marker of a 12-marker chain, which places the other
/// eleven once each on the orbits before them (and logs each placement); and steady frames of the
/// planner and mission scenes while nothing is edited.
/// </summary>
[MemoryDiagnoser]
public class ManeuverPlannerBench
{
    private const int ChainLength = 12;

    private Player planner = null!;
    private Player missions = null!;
    private ManeuverController controller = null!;
    private bool flip;

    [GlobalSetup]
    public void SetUp()
    {
        Scene scene = ManeuverPlannerDemo.Build();
        planner = new Player();
        planner.LoadScene(scene);
        planner.RunFrames(120, 1.0 / 60, ManeuverPlannerDemo.PlayForBatchRun);
        controller = scene.FindFirst<ManeuverController>()!;
        while (controller.MarkerCount() < ChainLength)
        {
            controller.ManeuverPointAdd();
            controller.PositionSet(ManeuverController.PositionMode.PERIOD_PERCENT, 0.08, -1);
        }
        missions = new Player();
        missions.LoadScene(MissionsDemo.Build());
        missions.RunFrames(120, 1.0 / 60, MissionsDemo.PlayForBatchRun);
    }

    [GlobalCleanup]
    public void CleanUp()
    {
        planner.Dispose();
        missions.Dispose();
    }

    [Benchmark]
    public void FirstMarkerBurnOfTwelve()
    {
        flip = !flip;
        controller.DvSet(new Vector3d(0, flip ? 0.03 : 0.02, 0), 0);
    }

    [Benchmark]
    public void PlannerFrame() => planner.RunFrame(1.0 / 60);

    [Benchmark]
    public void MissionsFrame() => missions.RunFrame(1.0 / 60);
}
