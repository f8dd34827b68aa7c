using System.Text.RegularExpressions;
using Runtime.Core.Bodies;
using Runtime.Core.ExternalAcceleration;
using Runtime.Core.Step;
using Runtime.InScene.Display;
using Samples.MultiStageRocket;
using Param = Samples.MultiStageRocket.AscentRocketMultiStage.BoosterParam;

namespace Samples.Tests.MultiStageRocket;

public partial class TelemetryTests
{
    [GeneratedRegex("^速度=(.+) km/sec;高度:(.+);pitch=(.+); 偏心率：(.+),加速度：(.+),远地点：(.+) 近地点：(.+)$")]
    private static partial Regex TelemetryLine();

    private static double[] Fields(string line)
    {
        Match m = TelemetryLine().Match(line);
        Assert.True(m.Success, "not a telemetry line: " + line);
        return [.. m.Groups.Values.Skip(1).Select(g => double.Parse(g.Value, CultureInfo.InvariantCulture))];
    }

    /// <summary>
    /// A booster event writes its status, then the telemetry line of the last telemetry (the last
    /// guidance tick's or frame's): speed and altitude relative to the centre, pitch, eccentricity, the
    /// leapfrog's acceleration x of the rocket, apoapsis and periapsis; that telemetry is at most a
    /// guidance tick old.
    /// </summary>
    [Fact]
    public void AStageSwitchWritesTheLastTelemetry()
    {
        using var rig = new LaunchRig();
        rig.LoadAndLaunch();
        AscentRocketMultiStage v = rig.Vehicle;
        int earth = rig.Earth.zelBody!.Id();
        double[]? shown = null;
        double offBy = double.NaN;
        using var cap = Log.Capture();
        // Heard after the vehicle's own listener, which wrote the line.
        rig.Core.PhysicsEventListenerAdd((core, e) =>
        {
            if (shown != null || e.type != OrxPhysicsCore.EventType.BOOSTER)
                return;
            shown = [v.rv.v.Length(), v.rv.r.Length() - 6371, v.pitchDeg, v.coe.e, core.PhysicsJob().leapfrogData.a[v.RocketId].x, v.apoapsis, v.periapsis];
            OrxBodyState rocket = rig.StateOf(v.RocketId), centre = rig.StateOf(earth);
            offBy = (rocket.r - centre.r - v.rv.r).Length();
        });
        rig.FramesUntil(() => shown != null, 600);
        int at = cap.Infos.ToList().IndexOf("Phys event status=2");
        Assert.True(at >= 0, "no stage switch");
        Assert.Equal(shown, Fields(cap.Infos[at + 1]));
        Assert.InRange(offBy, 0, AscentRocketMultiStage.GuidanceTickWorld * shown![0]);
    }

    /// <summary>
    /// The fuel fraction of the part that burns against its own settings' fuel, in every layout: the
    /// side booster's in the first block stage when there is one, then each core stage's; and the 5 %
    /// warning once.
    /// </summary>
    [Theory]
    [MemberData(nameof(LaunchRig.Layouts), MemberType = typeof(LaunchRig))]
    public void FuelIsTheBurningStagesFraction(int coreStages, bool withBooster)
    {
        using var rig = new LaunchRig(coreStages, withBooster);
        AscentRocketMultiStage v = rig.Vehicle;
        v.mode = AscentRocketMultiStage.CtrollerMode.MANUAL;
        var warnings = new List<double>();
        v.fuelPercent5Event.AddListener(warnings.Add);
        rig.LoadAndLaunch();
        var stagesSeen = new HashSet<int>();
        rig.FramesUntil(() => BoosterExtensions.IsFuelOut(rig.Block()), 4000, _ =>
        {
            Vector3d[] block = rig.Block();
            int a = BoosterExtensions.GetActiveStage(block);
            stagesSeen.Add(a);
            Param burning = withBooster ? (a == 0 ? v.boosterParams : v.bodyParams[a - 1]) : v.bodyParams[a];
            Assert.Equal(Booster.FuelReadout(block, a) / burning.fuelMass, v.fuelPercent, 1e-12);
        });
        Assert.Equal(Enumerable.Range(0, coreStages + (withBooster ? 1 : 0)), stagesSeen.Order());
        Assert.Equal([0.05], warnings);
    }

    /// <summary>A stage without fuel reads 0 %, not NaN, and warns once.</summary>
    [Fact]
    public void AStageWithoutFuelReadsZero()
    {
        using var rig = new LaunchRig(coreStages: 1, withBooster: false, stages: [new Param(30, 0, 150, 500)]);
        var warnings = new List<double>();
        rig.Vehicle.fuelPercent5Event.AddListener(warnings.Add);
        rig.LoadAndLaunch();
        rig.Frames(5);
        Assert.Equal(0, rig.Vehicle.fuelPercent);
        Assert.Equal([0.05], warnings);
    }

    /// <summary>A booster block that is gone while flying changes nothing: no exception, no NaN, nothing separates.</summary>
    [Fact]
    public void AMissingBlockChangesNothing()
    {
        using var rig = new LaunchRig();
        rig.LoadAndLaunch();
        rig.Frames(30);
        double fuel = rig.Vehicle.fuelPercent;
        rig.Core.ExternalAccelerationRemove(rig.Vehicle.ExtAId);
        using var cap = Log.Capture();
        rig.Frames(120, (i, input) =>
        {
            if (i == 10)
                input.PressKey(Platform.Input.Key.Space);
        });
        Assert.False(rig.Vehicle.ManualSeparate());
        Assert.Equal(fuel, rig.Vehicle.fuelPercent);
        Assert.Single(rig.Vehicle.GameObjects);
        Assert.False(rig.Vehicle.rv.r.HasNaN() || double.IsNaN(rig.Vehicle.pitchDeg));
        Assert.DoesNotContain(cap.Errors, e => e.Contains("Exception", StringComparison.Ordinal));
    }

    /// <summary>
    /// The payload's orbit line is made on wake (widths 33, shown off) and joins the display once the
    /// path has an orbit; in orbit its farthest and nearest points are the apoapsis and periapsis.
    /// </summary>
    [Fact]
    public void TheOrbitLineShowsTheOrbitFromTheBend()
    {
        using var rig = new LaunchRig();
        using var cap = Log.Capture();
        rig.Load();
        rig.Frames(3);
        ZelDisplayOrbit line = rig.Vehicle.lmDisplayOrbit!;
        Assert.Equal("Rocket_ZelDisplayOrbit", line.Owner.Name);
        Assert.Equal(33, line.lineR!.StartWidth);
        Assert.False(line.DisplayEnabled());
        Assert.Equal(-1, line.displayId);
        rig.Vehicle.Launch();
        rig.FramesUntil(() => rig.Vehicle.IsAllSeparated, 3000);
        rig.Frames(1);
        Assert.True(line.DisplayEnabled());
        Assert.True(line.displayId >= 0);
        float[] radii = [.. line.lineR.Positions.ToArray().Select(p => p.Length() / LaunchRig.Scale)];
        Assert.Equal(rig.Vehicle.apoapsis, radii.Max(), 0.5);
        Assert.Equal(rig.Vehicle.periapsis, radii.Min(), 0.5);
        Assert.Empty(cap.Warnings);
    }

    /// <summary>Before the path bends the elements are not taken; after, apoapsis and periapsis are those of the state.</summary>
    [Fact]
    public void ElementsFollowTheStateOnceThePathBends()
    {
        using var rig = new LaunchRig();
        rig.LoadAndLaunch();
        rig.Frames(10);
        Assert.Equal(0, rig.Vehicle.apoapsis);
        rig.Frames(300);
        AscentRocketMultiStage v = rig.Vehicle;
        // Vis-viva: the semi-major axis from the speed at the distance, independent of the element routine.
        double mu = rig.Core.MuWorld(rig.Earth.zelBody!.Id());
        double r = v.rv.r.Length(), speed = v.rv.v.Length();
        double a = 1 / (2 / r - speed * speed / mu);
        Assert.Equal(a, (v.apoapsis + v.periapsis) / 2, 1e-6 * a);
    }
}
