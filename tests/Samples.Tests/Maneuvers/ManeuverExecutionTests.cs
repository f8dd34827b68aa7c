using Runtime.Core.Bodies;
using Samples.Maneuvers;
using Samples.Tests.Support;
using Propagator = Runtime.Core.Step.OrxPhysicsCore.Propagator;

namespace Samples.Tests.Maneuvers;

/// <summary>Plans flown on the core: the burns at the markers' times, the markers leaving as they fire.</summary>
public class ManeuverExecutionTests
{
    private const double Mu = PlannerRig.Mu;
    private const string Completed = "Completed OrxManeuver USER at ";

    /// <summary>A planner whose period (2π) passes in six seconds of game time.</summary>
    private static PlannerRig FastRig(bool patched = false, Propagator prop = Propagator.GRAVITY)
    {
        var rig = new PlannerRig(patched: patched, prop: prop);
        rig.Mission.Controller.gameSecPerOrbit = 6;
        return rig;
    }

    /// <summary>Runs frames until <paramref name="done"/> holds (at most a minute of game time).</summary>
    private static void RunUntil(PlannerRig rig, Func<bool> done)
    {
        for (int frame = 0; frame < 3600 && !done(); frame++)
            rig.Mission.Frames(1);
        Assert.True(done());
    }

    [Fact]
    public void ThreeMarkersFlyAsThreeBurnsAtTheirTimesAndLeaveAsTheyFire()
    {
        using LogCapture log = Log.Capture();
        using PlannerRig rig = FastRig();
        rig.Load();
        rig.AddMarkers(3);
        for (int i = 0; i < 3; i++)
            rig.Controller.DvSet(new Vector3d(0, 0.02 * (i + 1), 0), i);
        double[] times = rig.Controller.orbitMarkers.Select(m => m.t).ToArray();
        ManeuverController.Marker first = rig.Marker(0);
        double offset = rig.Core.TimeWorld();

        rig.Canvas.executeButton!.Click();
        Assert.False(rig.Mission.Controller.paused);
        string[] added = log.Infos.Where(l => l.StartsWith("Adding maneuver: ", StringComparison.Ordinal)).ToArray();
        Assert.Equal(3, added.Length);
        for (int i = 0; i < 3; i++)
            Assert.StartsWith("Adding maneuver: USER t_rel=" + times[i].ToString(CultureInfo.InvariantCulture) + " mode=SET_VELOCITY", added[i]);
        // Each marker's time counts from the moment the plan is added: the sum of the steps along the chain.
        Assert.Equal(0.1 * 2 * System.Math.PI, times[0], 1e-12);
        Assert.True(times[2] > times[1] && times[1] > times[0]);

        int Fired() => log.Infos.Count(l => l.StartsWith(Completed, StringComparison.Ordinal));
        RunUntil(rig, () => Fired() == 1);
        rig.Mission.Frames(1);
        Assert.Null(rig.Controller.shipMarker);
        Assert.Null(rig.Scene.FindObject("Markership"));
        Assert.Equal(3, rig.Controller.MarkerCount());
        // The first burn leaves the ship on the orbit marker 0 showed (a circle: the same radius wherever the step met it).
        OrxBodyState s = rig.ShipState();
        double aShip = 1 / (2 / s.r.Length() - Vector3d.Dot(s.v, s.v) / Mu);
        double aPlan = 1 / (2 / first.r.Length() - Vector3d.Dot(first.v_new, first.v_new) / Mu);
        Assert.Equal(aPlan, aShip, 1e-4 * aPlan);

        // Marker 0 has lost the orbit it was placed on: moving it is refused, not a crash.
        rig.Controller.PositionSet(Samples.Maneuvers.ManeuverController.PositionMode.APOAPSIS, 0, 0);
        Assert.Contains("Marker 0 has no orbit before it: the ship marker went when the first burn fired", log.Warnings);

        RunUntil(rig, () => Fired() == 2);
        Assert.Equal(["Marker1", "Marker2"], rig.Controller.orbitMarkers.Select(m => m.gameObject!.Name));
        RunUntil(rig, () => Fired() == 3);
        Assert.Equal(0, rig.Controller.MarkerCount());
        Assert.Equal(-1, rig.Controller.GetActiveIndex());
        rig.Mission.Frames(1);
        Assert.Null(rig.Scene.FindObject("Marker2"));

        // Each burn was queued at the plan's moment plus its marker's time.
        double[] queued = log.Infos.Where(l => l.StartsWith(Completed, StringComparison.Ordinal))
            .Select(l => double.Parse(l[Completed.Length..].Split(' ')[0], CultureInfo.InvariantCulture)).ToArray();
        for (int i = 0; i < 3; i++)
            Assert.Equal(offset + times[i], queued[i], 1e-9);
        Assert.Equal(3, log.Infos.Count(l => l == "Removing marker"));
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void AfterAFlightTheNextPlanStartsFromTheShipAsItIsThen()
    {
        using LogCapture log = Log.Capture();
        using PlannerRig rig = FastRig();
        rig.Load();
        rig.AddMarkers(1);
        rig.Controller.DvSet(new Vector3d(0, 0.05, 0), 0);
        rig.Canvas.executeButton!.Click();
        RunUntil(rig, () => rig.Controller.MarkerCount() == 0);
        rig.Mission.Frames(30);

        rig.AddMarkers(1);
        OrxBodyState now = rig.ShipState();
        Assert.Equal(now.r, rig.Controller.shipMarker!.r);
        Assert.Equal(now.v, rig.Controller.shipMarker.v);
        Assert.NotNull(rig.Scene.FindObject("Markership"));
    }

    [Fact]
    public void RemovingAtOnceTakesEveryMarkerAsThePlanGoesIn()
    {
        using PlannerRig rig = FastRig();
        rig.Load();
        rig.AddMarkers(2);
        rig.Controller.ExecuteManeuvers(true);
        Assert.Equal(0, rig.Controller.MarkerCount());
        Assert.Null(rig.Controller.shipMarker);
        rig.Mission.Frames(1);
        Assert.Null(rig.Scene.FindObject("Marker0"));
        Assert.Null(rig.Scene.FindObject("Markership"));
    }

    [Fact]
    public void APatchedShipsMarkersLeaveWithItsPatchChangesThroughOneListener()
    {
        using LogCapture log = Log.Capture();
        using PlannerRig rig = FastRig(patched: true, prop: Propagator.KEPLER);
        rig.Load();
        int Changes() => log.Infos.Count(l => l.StartsWith("Patch changed for id=", StringComparison.Ordinal));

        rig.AddMarkers(2);
        rig.Canvas.executeButton!.Click();
        RunUntil(rig, () => Changes() == 2);
        Assert.Equal(0, rig.Controller.MarkerCount());
        Assert.Null(rig.Controller.shipMarker);

        rig.AddMarkers(1);
        rig.Canvas.executeButton.Click();
        RunUntil(rig, () => rig.Controller.MarkerCount() == 0);
        rig.Mission.Frames(120);
        // One listener however many plans: one line per change.
        Assert.Equal(3, Changes());
        Assert.Empty(log.Errors);
    }
}
