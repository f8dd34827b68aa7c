using System.Numerics;
using Platform.Input;
using Platform.Numerics;
using Platform.Rendering;
using Platform.Scenes;
using Runtime.Core;
using Runtime.InScene;
using Scenes.Demos;

namespace Scenes.Tests.Demos;

public class TransferSceneTests
{
    private const double Frame = 1.0 / 60;

    private static ZelBody Body(Scene scene, string name) => scene.FindObject(name)!.Get<ZelBody>()!;

    private static Vector3[] LinePoints(Scene scene, string name)
    {
        Polyline line = scene.FindObject(name + " orbit")!.Get<Polyline>()!;
        return line.Positions.ToArray();
    }

    [Fact]
    public void TFliesTheShipToTheStationAndItsOrbitLineFollowsEachBurn()
    {
        Scene scene = TransferDemo.Build();
        using var cap = Log.Capture();
        using var player = new Player();
        player.LoadScene(scene);
        player.RunFrames(10, Frame);
        OrxCore core = scene.FindObject("TransferController")!.Get<ZelController>()!.OrxCore()!;
        ZelBody planet = Body(scene, "Planet"), ship = Body(scene, "Ship"), station = Body(scene, "Station");
        Vector3[] before = LinePoints(scene, "Ship");

        player.RunFrames(1, Frame, (_, input) => input.PressKey(Key.T));
        player.RunFrames(1, Frame, (_, input) => input.ReleaseKey(Key.T));
        ZelTransferShip transfer = ship.Owner.Get<ZelTransferShip>()!;
        Assert.Equal(2, transfer.Maneuvers().Count);
        Vector3[] transferring = LinePoints(scene, "Ship");
        Assert.True(Vector3.Distance(before[50], transferring[50]) > 0.5f, "the orbit line did not change at the first burn");

        double arrival = core.TimeWorld() + transfer.Maneuvers()[^1].t_relative;
        while (core.TimeWorld() < arrival + 0.2)
            player.RunFrame(Frame);
        // The arrival burn comes at the start of its step, up to a step h early: the ship ends off the
        // station by at most |Δv₂|·h and its elements by about twice that over the radius.
        Orbital.COE reached = core.COE(ship.Id(), planet.Id(), true), aimed = core.COE(station.Id(), planet.Id(), true);
        double offBy = transfer.Maneuvers()[^1].dvMagnitude * core.Dt() * core.OrxScaler().orxToWorldTime;
        Assert.Equal(aimed.a, reached.a, 3 * offBy);
        Assert.Equal(aimed.i, reached.i, 3 * offBy / aimed.a);
        OrxBodyState s = default, t = default;
        Assert.True(core.RelativeState(ship.Id(), planet.Id(), ref s, false) && core.RelativeState(station.Id(), planet.Id(), ref t, false));
        Assert.True(Vector3d.Distance(s.r, t.r) < 2 * offBy, "apart by " + Vector3d.Distance(s.r, t.r).ToString(System.Globalization.CultureInfo.InvariantCulture));
        Vector3[] arrived = LinePoints(scene, "Ship");
        Vector3[] stationLine = LinePoints(scene, "Station");
        Assert.True(Vector3.Distance(arrived[0], stationLine[0]) < 0.3f);
        Assert.Empty(cap.Errors);
    }

    [Fact]
    public void TheProbeFliesThroughTheMarkedPointOnItsOwn()
    {
        Scene scene = TransferDemo.Build();
        using var player = new Player();
        player.LoadScene(scene);
        player.RunFrames(1, Frame);
        OrxCore core = scene.FindObject("TransferController")!.Get<ZelController>()!.OrxCore()!;
        ZelBody planet = Body(scene, "Planet"), probe = Body(scene, "Probe");
        List<OrxManeuver> plan = probe.Owner.Get<ZelTransferShip>()!.Maneuvers();
        Assert.Equal([ManeuverInfo.LAM_1, ManeuverInfo.INTERCEPT], plan.Select(m => m.info));
        double closest = double.MaxValue;
        OrxBodyState s = default;
        while (core.TimeWorld() < plan[^1].t_relative + 0.3)
        {
            player.RunFrame(Frame);
            Assert.True(core.RelativeState(probe.Id(), planet.Id(), ref s, false));
            closest = double.Min(closest, Vector3d.Distance(s.r, TransferDemo.TargetPoint));
        }
        // Sampled once a frame at about 10 a unit of world time, 0.52 of which pass a second.
        Assert.True(closest < 0.1, "closest " + closest.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    [Fact]
    public void SteadyFramesAllocateNothing()
    {
        using var player = new Player();
        player.LoadScene(TransferDemo.Build());
        player.RunFrames(60, Frame, TransferDemo.PlayForBatchRun);
        long before = GC.GetAllocatedBytesForCurrentThread();
        player.RunFrames(60, Frame);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
    /// <summary>
    /// Past its point, the probe's transfer orbit dips into the planet: it comes down there (about 3.5
    /// time units in), stays on the surface, and the label says so. It used to pass through the planet.
    /// </summary>
    [Fact]
    public void TheProbeComesDownOnThePlanetAndStaysThere()
    {
        Scene scene = TransferDemo.Build();
        using var cap = Log.Capture();
        using var player = new Player();
        player.LoadScene(scene);
        OrxCore core = null!;
        ZelBody planet = Body(scene, "Planet"), probe = Body(scene, "Probe");
        var s = new OrxBodyState();
        double closest = double.MaxValue;
        for (int f = 0; f < 600; f++)
        {
            TransferDemo.PlayForBatchRun(f, player.Input);
            player.RunFrame(Frame);
            core = scene.FindObject("TransferController")!.Get<ZelController>()!.OrxCore()!;
            Assert.True(core.StateById(probe.Id(), ref s, false));
            closest = double.Min(closest, s.r.Length());
        }
        Assert.Equal(planet.radius, closest, 1e-9);
        Assert.Equal(OrxCore.BodyType.FIXED, core.bodies.bodyType[probe.Id()]);
        Runtime.InScene.Utilities.TouchdownLabel label = scene.FindFirst<Runtime.InScene.Utilities.TouchdownLabel>()!;
        Assert.Matches(@"^Probe came down on Planet: Crashed at speed \d", label.label!.Text);
        Assert.Empty(cap.Errors);
        Assert.Empty(cap.Warnings);
    }
}
