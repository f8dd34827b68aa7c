using System.Numerics;
using Platform.Input;
using Platform.Numerics;
using Platform.Rendering;
using Platform.Scenes;
using Platform.Threading;
using Platform.UI;
using Runtime.Core.Bodies;
using Runtime.Core.Facade;
using Runtime.Core.Maneuvers;
using Runtime.Core.Orbits;
using Runtime.InScene.Utilities;
using Runtime.InScene;
using Scenes.Tests.Support;
using Scenes.Transfer;

namespace Scenes.Tests.Transfer;

public class TransferSceneTests
{
    private const double Frame = 1.0 / 60;

    private static ZelBody Body(Scene scene, string name) => scene.FindObject(name)!.Get<ZelBody>()!;

    private static Vector3[] LinePoints(Scene scene, string name)
    {
        Polyline line = scene.FindObject(name + " orbit")!.Get<Polyline>()!;
        return line.Positions.ToArray();
    }

    /// <summary>The scene ten frames after it opened, and its core.</summary>
    private static (Scene scene, Player player, OrxCore core) Opened()
    {
        Scene scene = TransferDemo.Build();
        return (scene, ScenePlayer.Opened(scene, 10), scene.FindObject("TransferController")!.Get<ZelController>()!.OrxCore()!);
    }

    [Fact]
    public void TFliesTheShipToTheStationAndItsOrbitLineFollowsEachBurn()
    {
        using var cap = Log.Capture();
        (Scene scene, Player player, OrxCore core) = Opened();
        using Player _ = player;
        ZelBody planet = Body(scene, "Planet"), ship = Body(scene, "Ship"), station = Body(scene, "Station");
        Vector3[] before = LinePoints(scene, "Ship");

        PressT(player);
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

    private static int Queued(OrxCore core, ZelBody ship)
    {
        int n = 0;
        foreach (OrxManeuverStruct m in core.PhysicsJob().maneuvers.AsReadOnlySpan())
            n += m.id == ship.Id() ? 1 : 0;
        return n;
    }

    private static void PressT(Player player)
    {
        player.RunFrames(1, Frame, (_, input) => input.PressKey(Key.T));
        player.RunFrames(1, Frame, (_, input) => input.ReleaseKey(Key.T));
    }

    /// <summary>
    /// T, then T again <paramref name="framesBetween"/> frames later: before the first burn, and on
    /// the transfer arc after it. The second plan, from where the ship is then, takes the first
    /// one's place, so the ship meets the station as after one press (stacked, the two plans left
    /// it 1.2 and 23.9 from the station).
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(90)]
    public void TPressedTwiceFliesOnePlanToTheStation(int framesBetween)
    {
        using var cap = Log.Capture();
        (Scene scene, Player player, OrxCore core) = Opened();
        using Player _ = player;
        ZelBody planet = Body(scene, "Planet"), ship = Body(scene, "Ship"), station = Body(scene, "Station");
        ZelTransferShip transfer = ship.Owner.Get<ZelTransferShip>()!;
        PressT(player);
        player.RunFrames(framesBetween, Frame);
        int pending = Queued(core, ship);
        PressT(player);
        Assert.Contains("Transfer of Ship: the new plan replaces " + pending.ToString(CultureInfo.InvariantCulture) + (pending == 1 ? " pending burn" : " pending burns"), cap.Infos);
        Assert.Equal(transfer.Maneuvers().Count(m => m.t_relative > 0), Queued(core, ship));

        double arrival = core.TimeWorld() + transfer.Maneuvers()[^1].t_relative;
        while (core.TimeWorld() < arrival + 0.2)
            player.RunFrame(Frame);
        OrxBodyState s = default, t = default;
        Assert.True(core.RelativeState(ship.Id(), planet.Id(), ref s, false) && core.RelativeState(station.Id(), planet.Id(), ref t, false));
        // As after one press: the arrival burn comes up to a step h early, off by at most |Δv₂|·h in
        // place and by the pull over a step, μ/r²·h, in velocity.
        double h = core.Dt() * core.OrxScaler().orxToWorldTime;
        double apart = Vector3d.Distance(s.r, t.r), speed = Vector3d.Distance(s.v, t.v);
        Assert.True(apart < 2 * transfer.Maneuvers()[^1].dvMagnitude * h, "apart by " + apart.ToString(CultureInfo.InvariantCulture));
        Assert.True(speed < 2 * core.MuWorld(planet.Id()) / t.r.LengthSquared() * h, "relative speed " + speed.ToString(CultureInfo.InvariantCulture));
        Assert.Empty(cap.Errors);
    }

    /// <summary>The ship's state after a plan at world time 1 and a second one at 1.5, flown to 0.2 past the second's arrival.</summary>
    private static (Vector3d r, Vector3d v, double t) TwoPlansFlown(int zoomIndex, double frame)
    {
        (Scene scene, Player player, OrxCore core) = Opened();
        using (player)
        {
            ZelController controller = scene.FindObject("TransferController")!.Get<ZelController>()!;
            ZelBody planet = Body(scene, "Planet"), ship = Body(scene, "Ship");
            ZelTransferShip transfer = ship.Owner.Get<ZelTransferShip>()!;
            ScenePlayer.RunTo(player, controller, zoomIndex, 1.0, frame);
            transfer.Transfer();
            ScenePlayer.RunTo(player, controller, zoomIndex, 1.5, frame);
            transfer.Transfer();
            ScenePlayer.RunTo(player, controller, zoomIndex, core.TimeWorld() + transfer.Maneuvers()[^1].t_relative + 0.2, frame);
            OrxBodyState s = default;
            Assert.True(core.RelativeState(ship.Id(), planet.Id(), ref s, false));
            return (s.r, s.v, core.TimeWorld());
        }
    }

    private static readonly Lazy<(Vector3d r, Vector3d v, double t)> TwoPlansAtZoomOne = new(() => TwoPlansFlown(0, Frame));

    /// <summary>Frame time and time zoom change how fast the second plan is flown, never where it ends.</summary>
    [Theory]
    [InlineData(0, 1.0 / 240)]
    [InlineData(0, 0.25)]
    [InlineData(5, 1.0 / 240)]
    [InlineData(5, 0.25)]
    [InlineData(9, 1.0 / 240)]
    [InlineData(9, 0.25)]
    public void AnyZoomAndFrameTimeFlyTheSecondPlanAsZoomOneDoes(int zoomIndex, double frame) =>
        Assert.Equal(TwoPlansAtZoomOne.Value, TwoPlansFlown(zoomIndex, frame));

    private static string ShipLabel(Scene scene) => scene.FindObject("Ship label")!.Get<WorldText>()!.Text;

    private static MessageLine Messages(Scene scene) => scene.FindFirst<MessageLine>()!;

    /// <summary>
    /// The ship's label follows the rendezvous: it invites T, says the ship is on its way, and once
    /// the ship keeps station says so, as the message line does once. T pressed then (twice) is
    /// refused on the message line and flies nothing: before, the label still invited T and T flew
    /// a hop that left the ship 0.12 from the station, where the rendezvous had left it 0.008 off.
    /// </summary>
    [Fact]
    public void AfterTheRendezvousTheLabelSaysSoAndTIsRefused()
    {
        using var cap = Log.Capture();
        (Scene scene, Player player, OrxCore core) = Opened();
        using Player _ = player;
        ZelBody ship = Body(scene, "Ship");
        ZelTransferShip transfer = ship.Owner.Get<ZelTransferShip>()!;
        Assert.Equal(RendezvousStatus.InviteText, ShipLabel(scene));
        PressT(player);
        Assert.Equal("Ship: flying to meet Station", Messages(scene).Text.ToString());
        Assert.Equal(RendezvousStatus.FlyingText, ShipLabel(scene));
        double arrival = core.TimeWorld() + transfer.Maneuvers()[^1].t_relative;
        while (core.TimeWorld() < arrival + 0.2)
            player.RunFrame(Frame);
        Assert.Equal(RendezvousStatus.WithText, ShipLabel(scene));
        Assert.Equal(RendezvousStatus.ArrivedMessage, Messages(scene).Text.ToString());

        int planned = cap.Infos.Count(l => l.StartsWith("Xfer add: ", StringComparison.Ordinal));
        for (int press = 0; press < 2; press++)
        {
            PressT(player);
            Assert.Equal(RendezvousStatus.AlreadyThereMessage, Messages(scene).Text.ToString());
            Assert.True(Messages(scene).IsRefusal);
            Assert.Equal(0, Queued(core, ship));
        }
        Assert.Equal(planned, cap.Infos.Count(l => l.StartsWith("Xfer add: ", StringComparison.Ordinal)));
        player.RunFrames(600, Frame);
        Assert.Equal(RendezvousStatus.WithText, ShipLabel(scene));
        Assert.Empty(cap.Errors);
    }

    /// <summary>
    /// A transfer the planner refuses is refused on the screen too, not only in the log: at the
    /// least-energy time the arc from the ship's periapsis dives through the planet.
    /// </summary>
    [Fact]
    public void ATransferThroughThePlanetIsRefusedOnScreen()
    {
        using var cap = Log.Capture();
        (Scene scene, Player player, OrxCore core) = Opened();
        using Player _ = player;
        ZelBody ship = Body(scene, "Ship");
        ship.Owner.Get<ZelTransferShip>()!.timeFactor = 1;
        PressT(player);
        Assert.Contains("Hit planet. Transfer not allowed", cap.Warnings);
        Assert.Equal("Ship: that transfer would pass through Planet; no burn made", Messages(scene).Text.ToString());
        Assert.True(Messages(scene).IsRefusal);
        Assert.Equal(0, Queued(core, ship));
        Assert.Equal(RendezvousStatus.InviteText, ShipLabel(scene));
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
        ThreadAllocation allocation = ThreadAllocation.Start();
        player.RunFrames(60, Frame);
        Assert.Equal(0, allocation.Bytes);
    }
    /// <summary>
    /// Past its point, the probe's transfer orbit dips into the planet: it comes down there (about 3.5
    /// time units in), stays on the surface, and the message line says so, as the probe's label then does.
    /// It used to pass through the planet.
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
        TouchdownMessages touchdowns = scene.FindFirst<TouchdownMessages>()!;
        MessageLine messages = scene.FindFirst<MessageLine>()!;
        string? said = null;
        var s = new OrxBodyState();
        double closest = double.MaxValue;
        for (int f = 0; f < 600; f++)
        {
            TransferDemo.PlayForBatchRun(f, player.Input);
            player.RunFrame(Frame);
            core = scene.FindObject("TransferController")!.Get<ZelController>()!.OrxCore()!;
            Assert.True(core.StateById(probe.Id(), ref s, false));
            closest = double.Min(closest, s.r.Length());
            if (said == null && touchdowns.Count > 0)
                said = messages.Text.ToString();
        }
        Assert.Equal(planet.radius, closest, 1e-9);
        Assert.Equal(OrxCore.BodyType.FIXED, core.bodies.bodyType[probe.Id()]);
        Assert.Equal(1, touchdowns.Count);
        Assert.Matches(@"^Probe came down on Planet: Crashed at speed \d", said);
        Assert.Equal(TransferDemo.ProbeDownText, scene.FindObject("Probe label")!.Get<WorldText>()!.Text);
        Assert.Empty(cap.Errors);
        Assert.Empty(cap.Warnings);
    }
}
