using Platform.Input;
using Runtime.Core.Bodies;
using Runtime.Core.Facade;
using Runtime.Core.Maneuvers;
using Runtime.Core.Orbits;
using Runtime.Core.Step;
using Runtime.Core.Transfers;
using Runtime.Core.Units;
using Runtime.InScene;
using Mode = Runtime.Core.Transfers.TransferShip.TargetMode;

namespace Runtime.InScene.Tests;

public class TransferComponentTests
{
    /// <summary>A fixed centre of the given mass and a ship and a target on orbits about it (lengths in the controller's units).</summary>
    private sealed class Rig : IDisposable
    {
        public Rig(VyrUnits.Units units = VyrUnits.Units.DL, double centreMass = 1, double orbitScale = 1,
            OrxPhysicsCore.Propagator shipProp = OrxPhysicsCore.Propagator.GRAVITY)
        {
            Scene = new SceneRig(units);
            Scene.Controller.orbitScale = orbitScale;
            Scene.Controller.orbitMass = centreMass;
            Centre = Scene.Body("Planet", b =>
            {
                b.mass = centreMass;
                b.propagator = OrxPhysicsCore.Propagator.FIXED;
                b.bodyInitData.units = units;
            });
            Ship = Orbit("Ship", orbitScale, 0, 0, shipProp);
            Transfer = Ship.Owner.Attach(new ZelTransferShip());
        }

        public SceneRig Scene { get; }

        public ZelBody Centre { get; }

        public ZelBody Ship { get; }

        public ZelTransferShip Transfer { get; }

        public OrxCore Core => Scene.Core;

        public ZelBody Orbit(string name, double a, double e, double iDeg,
            OrxPhysicsCore.Propagator prop = OrxPhysicsCore.Propagator.GRAVITY, double nuDeg = 0)
        {
            VyrUnits.Units units = Scene.Controller.defaultUnits;
            return Scene.Body(name, b =>
            {
                b.propagator = prop;
                b.centerBody = Centre;
                b.bodyInitData.units = units;
                b.bodyInitData.initData = BodyInitData.InitDataType.COE;
                b.bodyInitData.a = a;
                b.bodyInitData.eccentricity = e;
                b.bodyInitData.inclination = iDeg;
                b.bodyInitData.nu = nuDeg;
            });
        }

        /// <summary>Maneuvers waiting in the core.</summary>
        public int Queued => Core.PhysicsJob().maneuvers.Length;

        public Orbital.COE ElementsOf(ZelBody body) => Core.COE(body.Id(), Centre.Id(), true);

        public void Dispose() => Scene.Dispose();
    }

    public static TheoryData<VyrUnits.Units, double, double, double> HohmannCases => new()
    {
        // Units, centre mass, ship radius, target radius: a unit-free case and the Earth in km.
        { VyrUnits.Units.DL, 1, 1, 2 },
        { VyrUnits.Units.SI_km, VyrUnits.earthMassKg, 7000, 42164 },
    };

    [Theory]
    [MemberData(nameof(HohmannCases))]
    public void ARendezvousWithoutATargetOrbitTakesTheCentresGravitationalParameter(VyrUnits.Units units, double mass, double r1, double r2)
    {
        using var rig = new Rig(units, mass, r1);
        ZelBody target = rig.Orbit("Target", r2, 0, 0, nuDeg: 120);
        rig.Transfer.targetMode = Mode.TARGET_RDVS;
        rig.Transfer.targetBody = target;
        rig.Scene.Load();
        rig.Scene.Frames(1);
        rig.Transfer.ComputeTransfer();
        List<OrxManeuver> plan = rig.Transfer.Maneuvers();
        // Only planned: nothing waits in the core.
        Assert.Equal(0, rig.Queued);

        // Textbook Hohmann in G·M of the centre: the two burns half a transfer period apart. The
        // ship's circle has been integrated for a frame, which moves its semi-major axis by about
        // (nh)² relative (n = 1 inside at the orbit scale): three times that bounds every figure.
        double mu = VyrUnits.GForUnits(units) * mass;
        double ax = (r1 + r2) / 2;
        double tolerance = 3 * rig.Core.Dt() * rig.Core.Dt();
        double tx = double.Pi * double.Sqrt(ax * ax * ax / mu);
        Assert.Equal([ManeuverInfo.HG_CHV_1, ManeuverInfo.HG_CHV_2], plan.Select(m => m.info));
        Assert.Equal(tx, plan[1].t_relative - plan[0].t_relative, tolerance * tx);
        Assert.Equal(double.Sqrt(2 * mu / r1 - mu / ax), plan[0].velocityParam.Length(), tolerance * double.Sqrt(mu / r1));
        Assert.Equal(double.Sqrt(mu / r2), plan[1].velocityParam.Length(), tolerance * double.Sqrt(mu / r2));
        Assert.Equal(0, rig.Queued);
    }

    [Theory]
    [MemberData(nameof(HohmannCases))]
    public void AnOrbitLineAsTargetGivesItsElementsWithItsCentresGravitationalParameter(VyrUnits.Units units, double mass, double r1, double r2)
    {
        using var rig = new Rig(units, mass, r1);
        var centreDisplay = rig.Centre.Owner.Attach(new Runtime.InScene.Display.ZelDisplayBody());
        var preview = rig.Scene.Scene.CreateObject("Preview", rig.Scene.DisplayObject);
        var line = preview.Attach(new Platform.Rendering.Polyline());
        var orbit = preview.Attach(new Runtime.InScene.Display.ZelDisplayOrbit { centerDisplayBody = centreDisplay, lineR = line });
        orbit.bodyInitData.units = units;
        orbit.bodyInitData.initData = BodyInitData.InitDataType.COE;
        orbit.bodyInitData.a = r2;
        rig.Transfer.targetOrbit = orbit;
        rig.Scene.Load();
        rig.Scene.Frames(1);
        rig.Transfer.Transfer();
        List<OrxManeuver> plan = rig.Transfer.Maneuvers();

        // Anywhere on the circle: the Hohmann transfer from the ship's place, in the centre's G·M.
        double mu = VyrUnits.GForUnits(units) * mass;
        double ax = (r1 + r2) / 2;
        double tolerance = 3 * rig.Core.Dt() * rig.Core.Dt();
        Assert.Equal([ManeuverInfo.HG_CHV_1, ManeuverInfo.HG_CHV_2], plan.Select(m => m.info));
        Assert.Equal(0, plan[0].t_relative);
        double tx = double.Pi * double.Sqrt(ax * ax * ax / mu);
        Assert.Equal(tx, plan[1].t_relative, tolerance * tx);
        Assert.Equal(double.Sqrt(mu / r2), plan[1].velocityParam.Length(), tolerance * double.Sqrt(mu / r2));
        Assert.Equal(mu, orbit.LastCOE()!.mu, 1e-12 * mu);
        Assert.Equal(2, rig.Queued);
    }

    [Theory]
    [InlineData(OrxPhysicsCore.Propagator.GRAVITY)]
    [InlineData(OrxPhysicsCore.Propagator.KEPLER)]
    public void TransferQueuesEveryManeuverWithTheCentreAndTheShipsPropagator(OrxPhysicsCore.Propagator prop)
    {
        using var rig = new Rig(shipProp: prop);
        rig.Transfer.targetMode = Mode.TARGET_ORBIT;
        rig.Transfer.targetBody = rig.Orbit("Target", 2, 0, 0);
        rig.Scene.Load();
        rig.Scene.Frames(1);
        rig.Transfer.Transfer();
        List<OrxManeuver> plan = rig.Transfer.Maneuvers();
        Assert.Equal(2, plan.Count);
        Assert.All(plan, m =>
        {
            Assert.Equal(rig.Centre.Id(), m.centerId);
            Assert.Equal(prop, m.prop);
        });
        Assert.Equal(2, rig.Queued);
    }

    /// <summary>Spoils a set-up rig in one of the ways a plan can fail.</summary>
    private static void Spoil(Rig r, string how)
    {
        switch (how)
        {
            case "hit":
                // A transfer that passes below the planet's surface: 135° round, fast.
                r.Transfer.targetMode = Mode.SHIP_TO_POINT;
                r.Transfer.checkHit = true;
                r.Centre.radius = 0.9;
                r.Transfer.targetPoint = new Vector3d(-1.15 * double.Sqrt(0.5), 1.15 * double.Sqrt(0.5), 0);
                r.Transfer.timeFactor = 0.3;
                break;
            case "no target":
                r.Transfer.targetMode = Mode.TARGET_RDVS;
                break;
            case "no orbit":
                r.Transfer.targetMode = Mode.SHIP_TO_ORBIT;
                break;
            case "ship gone":
                r.Core.BodyRemove(r.Ship.Id());
                break;
            case "no point":
                // The planner itself refuses a point transfer to no point: a status other than success.
                r.Transfer.targetMode = Mode.SHIP_TO_POINT;
                break;
        }
    }

    [Theory]
    [InlineData("hit", "Hit planet. Transfer not allowed")]
    [InlineData("no target", "needs a target body in the simulation (targetBody is not set)")]
    [InlineData("no orbit", "No target COE defined")]
    [InlineData("ship gone", "Unable to find info for ship in Orx ship=Ship")]
    [InlineData("no point", "Transfer of Ship not made: FAILED")]
    public void APlanThatFailsIsLoggedAndAddsNothing(string how, string line)
    {
        using var rig = new Rig();
        rig.Scene.Load();
        rig.Scene.Frames(1);
        Spoil(rig, how);
        using LogCapture cap = Log.Capture();
        rig.Transfer.Transfer();
        Assert.Contains(cap.Lines, l => l.Level >= LogLevel.Warning && l.Text.Contains(line, StringComparison.Ordinal));
        Assert.Empty(rig.Transfer.Maneuvers());
        Assert.Equal(0, rig.Queued);
        Assert.DoesNotContain(cap.Infos, t => t.StartsWith("Xfer add: ", StringComparison.Ordinal));
    }

    [Fact]
    public void APlanAboutACentreAwayFromTheOriginStartsFromTheShipsStateRelativeToIt()
    {
        // The circle-to-circle case of the origin, about a centre moved away: read from its absolute
        // state, the ship would seem to be on an eccentric orbit and the plan would be no Hohmann one.
        using var rig = new Rig();
        rig.Centre.bodyInitData.r = new Vector3d(5, -3, 1);
        rig.Transfer.targetMode = Mode.TARGET_ORBIT;
        rig.Transfer.targetBody = rig.Orbit("Target", 2, 0, 0);
        rig.Scene.Load();
        rig.Scene.Frames(1);
        rig.Transfer.ComputeTransfer();
        List<OrxManeuver> plan = rig.Transfer.Maneuvers();

        // Textbook Hohmann from radius 1 to 2 about μ = 1, to the tolerance of the first test.
        const double Ax = 1.5;
        double tolerance = 3 * rig.Core.Dt() * rig.Core.Dt();
        Assert.Equal([ManeuverInfo.HG_CHV_1, ManeuverInfo.HG_CHV_2], plan.Select(m => m.info));
        double tx = double.Pi * double.Sqrt(Ax * Ax * Ax);
        Assert.Equal(tx, plan[1].t_relative - plan[0].t_relative, tolerance * tx);
        Assert.Equal(double.Sqrt(2 - 1 / Ax), plan[0].velocityParam.Length(), tolerance);
        Assert.Equal(double.Sqrt(0.5), plan[1].velocityParam.Length(), tolerance);
    }

    /// <summary>The ship's queued maneuvers' ids.</summary>
    private static long[] QueuedIds(Rig rig) => [.. rig.Core.PhysicsJob().maneuvers.AsReadOnlySpan().ToArray().Select(q => q.uniqueId)];

    [Fact]
    public void ASecondPlanReplacesTheShipsPendingBurnsInsteadOfStackingOnThem()
    {
        using LogCapture log = Log.Capture();
        using var rig = new Rig();
        rig.Transfer.targetMode = Mode.TARGET_RDVS;
        rig.Transfer.targetBody = rig.Orbit("Target", 2, 0, 0, nuDeg: 120);
        rig.Transfer.keysEnabled = true;
        rig.Transfer.transferAtStart = true;
        rig.Scene.Load();
        rig.Scene.Frames(1);
        // Both burns of the rendezvous lie ahead (it waits for the phase): they wait in the core.
        Assert.Equal(2, rig.Queued);
        long[] first = QueuedIds(rig);
        rig.Scene.Frames(1, (_, input) => input.PressKey(Key.T));
        // The plan from the ship's state of now in their place, not beside them.
        Assert.Equal(2, rig.Queued);
        Assert.Empty(QueuedIds(rig).Intersect(first));
        Assert.Contains("Transfer of Ship: the new plan replaces 2 pending burns", log.Infos);
        rig.Scene.Frames(1, (_, input) => input.ReleaseKey(Key.T));
        rig.Transfer.keysEnabled = false;
        rig.Scene.Frames(1, (_, input) => input.PressKey(Key.T));
        Assert.Equal(2, rig.Queued);
    }

    [Fact]
    public void APatchedShipsSecondPlanIsRefusedWhileTheBurnsOfItsFirstLieAhead()
    {
        using LogCapture log = Log.Capture();
        using var rig = new Rig(shipProp: OrxPhysicsCore.Propagator.KEPLER);
        rig.Ship.patched = true;
        rig.Transfer.targetMode = Mode.TARGET_ORBIT;
        rig.Transfer.targetBody = rig.Orbit("Target", 2, 0, 0);
        ZelBody farther = rig.Orbit("Farther", 3, 0, 0);
        rig.Scene.Load();
        rig.Scene.Frames(1);
        rig.Transfer.Transfer();
        Assert.Equal(2, rig.Transfer.Maneuvers().Count);
        double arrival = rig.Core.TimeWorld() + rig.Transfer.Maneuvers()[^1].t_relative;
        rig.Transfer.Transfer();
        Assert.Contains(log.Warnings, l => l.StartsWith("Transfer of Ship refused: the burns of its last plan are segments of its path until t=", StringComparison.Ordinal));
        Assert.Empty(rig.Transfer.Maneuvers());
        // Once the last burn has become the ship's path, the next plan goes on from there.
        RunUntil(rig, arrival);
        rig.Transfer.targetBody = farther;
        rig.Transfer.Transfer();
        Assert.Equal(2, rig.Transfer.Maneuvers().Count);
    }

    /// <summary>Runs the scene until the core's world time has passed <paramref name="t"/>.</summary>
    private static void RunUntil(Rig rig, double t)
    {
        while (rig.Core.TimeWorld() < t)
            rig.Scene.Frames(1);
    }

    [Fact]
    public void AFlownRendezvousFromAnEllipseEndsOnTheInclinedTargetOrbitBesideTheTarget()
    {
        using var rig = new Rig();
        rig.Ship.bodyInitData.eccentricity = 0.2;
        ZelBody target = rig.Orbit("Target", 1.6, 0.05, 30, nuDeg: 200);
        rig.Transfer.targetMode = Mode.TARGET_RDVS;
        rig.Transfer.targetBody = target;
        rig.Scene.Load();
        rig.Scene.Frames(2);
        rig.Transfer.Transfer();
        List<OrxManeuver> plan = rig.Transfer.Maneuvers();
        Assert.Equal([ManeuverInfo.LAM_1, ManeuverInfo.LAM_2], plan.Select(m => m.info));
        double arrival = rig.Core.TimeWorld() + plan[^1].t_relative;
        RunUntil(rig, arrival + 0.5);

        // The core applies a burn at the start of the step its time falls in, up to one step h
        // early. At arrival that leaves the ship off the target's path by at most |Δv₂|·h, with
        // the gravity over that step second order; the leapfrog's own error over the arc,
        // (nh)²-relative, is a thousand times smaller here. The elements of an orbit through a
        // state off by δr relative to r change by about 2δr/r, so 3|Δv₂|h/r bounds them.
        double h = rig.Core.Dt() * rig.Core.OrxScaler().orxToWorldTime;
        double dv2 = plan[^1].dvMagnitude;
        Orbital.COE reached = rig.ElementsOf(rig.Ship);
        Orbital.COE aimed = rig.ElementsOf(target);
        double tolerance = 3 * dv2 * h / aimed.a;
        Assert.True(dv2 > 0.05 && tolerance < 1e-3, "Δv₂=" + dv2.ToString(CultureInfo.InvariantCulture));
        Assert.Equal(aimed.a, reached.a, tolerance * aimed.a);
        Assert.Equal(aimed.e, reached.e, tolerance);
        Assert.Equal(aimed.i, reached.i, tolerance);
        Assert.Equal(aimed.omegaU, reached.omegaU, tolerance);
        OrxBodyState s = default, t = default;
        rig.Scene.Controller.BodyState(rig.Ship, ref s, VyrUnits.Units.DL);
        rig.Scene.Controller.BodyState(target, ref t, VyrUnits.Units.DL);
        Assert.True(Vector3d.Distance(s.r, t.r) < tolerance * aimed.a, "apart by " + Vector3d.Distance(s.r, t.r).ToString(CultureInfo.InvariantCulture));
    }

    [Fact]
    public void CircularizeAndAPointTransferNeedNoTargetOrbit()
    {
        using var rig = new Rig();
        rig.Ship.bodyInitData.eccentricity = 0.3;
        rig.Ship.bodyInitData.nu = 90;
        rig.Transfer.targetMode = Mode.CIRCULARIZE;
        rig.Scene.Load();
        rig.Scene.Frames(2);
        rig.Transfer.Transfer();
        rig.Scene.Frames(120);
        Orbital.COE circle = rig.ElementsOf(rig.Ship);
        // Set at the start of a step: only the leapfrog's own wobble, (nh)² ≈ 1e-6, is left.
        Assert.True(circle.e < 1e-4, "e=" + circle.e.ToString(CultureInfo.InvariantCulture));

        var point = new Vector3d(-1.2, 0.5, 0.3);
        rig.Transfer.targetMode = Mode.SHIP_TO_POINT;
        rig.Transfer.targetPoint = point;
        rig.Transfer.Transfer();
        List<OrxManeuver> plan = rig.Transfer.Maneuvers();
        Assert.Equal(ManeuverInfo.INTERCEPT, plan[^1].info);
        double arrival = rig.Core.TimeWorld() + plan[^1].t_relative;
        double closest = double.MaxValue;
        OrxBodyState s = default;
        while (rig.Core.TimeWorld() < arrival + 0.2)
        {
            rig.Scene.Frames(1);
            rig.Scene.Controller.BodyState(rig.Ship, ref s, VyrUnits.Units.DL);
            closest = double.Min(closest, Vector3d.Distance(s.r, point));
        }
        // Sampled once a frame at speed about 1: within half a frame's travel plus the step's error.
        double frame = rig.Scene.Controller.TimeFrameToWorld(SceneRig.Frame);
        Assert.True(closest < frame, "closest " + closest.ToString(CultureInfo.InvariantCulture));
    }
}
