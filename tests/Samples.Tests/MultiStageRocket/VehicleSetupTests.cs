using System.Numerics;
using Runtime.Core.Bodies;
using Runtime.Core.ExternalAcceleration;
using Runtime.Core.Facade;
using Runtime.Core.Units;
using Samples.MultiStageRocket;
using Param = Samples.MultiStageRocket.AscentRocketMultiStage.BoosterParam;

namespace Samples.Tests.MultiStageRocket;

public class VehicleSetupTests
{
    private const double G0 = 398600.4 / (6371.0 * 6371.0) * 1000;

    /// <summary>
    /// Two core stages and a side booster make a three-stage block (stage word 3 × 256): the booster
    /// phase burns the booster's fuel at both thrusts carrying everything, the first stage the rest of
    /// its burn, the second its own; the steering ends when the core stages' burn times have passed.
    /// </summary>
    [Fact]
    public void TwoCoreStagesAndABoosterGiveThreeBlockStages()
    {
        using var rig = new LaunchRig(coreStages: 2);
        rig.Load();
        rig.Frames(2);
        rig.Vehicle.Launch();
        Vector3d[] block = rig.Block();
        OrxScaler scaler = rig.Core.OrxScaler();
        double c = scaler.worldToOrxTime;
        // 5 t of load, 280 t of first and 90 t of second stage: 375 t in all.
        (double dry, double fuel, double thrust, double burnSeconds)[] expected =
        [
            (385, 60, 700, 50),
            (125, 250, 500, 100),
            (15, 80, 190, 150),
        ];
        Assert.Equal(768, block[0].x);
        Assert.Equal(Booster.ENABLED | Booster.AUTO_STAGE, (int)block[0].y);
        for (int s = 0; s < expected.Length; s++)
        {
            Vector3d mass = block[1 + 3 * s];
            Vector3d drive = block[2 + 3 * s];
            Assert.Equal(expected[s].dry, mass.x, 1e-9);
            Assert.Equal(expected[s].fuel, mass.y, 1e-9);
            Assert.Equal(expected[s].burnSeconds, mass.y / mass.z / c, 1e-6);
            // The orbit scale is the Earth's radius: the thrust factor is 1.
            Assert.Equal(expected[s].thrust, drive.x, 1e-9);
            Assert.Equal(1, drive.y);
        }
        Vector3d steering = block[3 * 3 + 1];
        Assert.Equal((double)Booster.Steering.MANUAL_VEC, steering.x);
        Assert.Equal(300, (steering.z - steering.y) / c, 1e-6);
    }

    /// <summary>
    /// The thrust factor (1 / internal length of 6371 km)² makes a thrust figure act as tonnes-force at
    /// the surface gravity, whatever the orbit scale: the first seconds climb at F / m g0 − g.
    /// </summary>
    [Theory]
    [InlineData(6371)]
    [InlineData(1000)]
    [InlineData(20000)]
    public void ThrustFiguresActAsTonnesForceAtAnyOrbitScale(double orbitScale)
    {
        using var rig = new LaunchRig();
        rig.Controller.orbitScale = orbitScale;
        rig.Load();
        rig.Frames(3);
        double launchedAt = rig.Core.TimeWorld();
        rig.Vehicle.Launch();
        rig.Frames(1);
        double k = AscentRocketMultiStage.ThrustFactor(rig.Core.OrxScaler());
        Assert.Equal(6371 / orbitScale * (6371 / orbitScale), 1 / k, 1e-9);

        OrxBodyState before = rig.StateOf(rig.Vehicle.RocketId);
        rig.Frames(3);
        OrxBodyState after = rig.StateOf(rig.Vehicle.RocketId);
        double dt = after.t - before.t;
        // Booster phase: 700 t-force on 468 t, less the burn of 1.2 t/s over the interval.
        double mass = 468 - 1.2 * (before.t + dt / 2 - launchedAt);
        double r = (before.r.Length() + after.r.Length()) / 2;
        double gravity = 398600.4 / (r * r) * 1000;
        double measured = (after.v.Length() - before.v.Length()) / dt * 1000;
        Assert.Equal(700 / mass * G0 - gravity, measured, 0.02 * measured);
    }

    /// <summary>The plane of the flight: the local north turned clockwise by the flight direction, and the orbit flown has that normal.</summary>
    [Theory]
    [InlineData(0, 0f, 0f, -1f, 0, -1, 0)]
    [InlineData(90, 0f, 1f, 0f, 0, 0, 1)]
    [InlineData(180, 0f, 0f, 1f, 0, 1, 0)]
    [InlineData(270, 0f, -1f, 0f, 0, 0, -1)]
    public void OrbitNormalFollowsTheFlightDirection(double direction, float nx, float ny, float nz, double hx, double hy, double hz)
    {
        using var rig = new LaunchRig();
        rig.Vehicle.directionOfFly = direction;
        rig.LoadAndLaunch();
        Assert.True(Vector3.Distance(new Vector3(nx, ny, nz), rig.Vehicle.orbitNormal) < 1e-5f, "normal " + rig.Vehicle.orbitNormal);

        rig.Frames(300);
        Vector3d h = Vector3d.Cross(rig.Vehicle.rv.r, rig.Vehicle.rv.v);
        Vector3d flown = h / h.Length();
        Assert.True((flown - new Vector3d(hx, hy, hz)).Length() < 1e-6, "flown normal " + flown);
    }

    public static TheoryData<string, string> Refusals => new()
    {
        { "no stages", "bodyParams is empty" },
        { "fewer objects", "3 stage parameters but 2 stage objects" },
        { "burn time 0", "stage 1: its burn time must be positive, not 0" },
        { "negative burn time", "stage 0: its burn time must be positive, not -5" },
        { "first stage not longer than booster", "the first stage burns 50 s, not longer than the booster's 50 s" },
        { "pitchover 0", "pitchover must be a positive time, not 0" },
        { "five stages", "5 stages: the separation rules cover 1 to 4" },
        { "units", "its controller must use SI_km, not SI" },
        { "no display", "a launch vehicle needs its sceneDisplay" },
        { "no controller", "a launch vehicle needs its zelController" },
        { "dry mass 0", "stage 0: its dry mass must be positive, not 0" },
        { "negative fuel", "stage 2: its fuel must be 0 or more, not -1" },
        { "booster thrust NaN", "the booster: its thrust must be 0 or more, not NaN" },
        { "negative load", "the load must be 0 or more tonnes, not -1" },
    };

    /// <summary>Settings that cannot fly are refused at wake with one line; the vehicle then makes nothing and does not launch.</summary>
    [Theory]
    [MemberData(nameof(Refusals))]
    public void UnflyableSettingsAreRefusedAtWake(string setting, string message)
    {
        using var rig = new LaunchRig(coreStages: setting == "five stages" ? 4 : 3);
        AscentRocketMultiStage v = rig.Vehicle;
        switch (setting)
        {
            case "no stages": v.bodyParams.Clear(); break;
            case "fewer objects": v.bodies[2] = null; break;
            case "burn time 0": v.bodyParams[1] = v.bodyParams[1] with { burnTime = 0 }; break;
            case "negative burn time": v.bodyParams[0] = v.bodyParams[0] with { burnTime = -5 }; break;
            case "first stage not longer than booster": v.bodyParams[0] = v.bodyParams[0] with { burnTime = 50 }; break;
            case "pitchover 0": v.pitchover = 0; break;
            case "five stages": break;
            case "units": rig.Controller.defaultUnits = VyrUnits.Units.SI; break;
            case "no display": v.sceneDisplay = null; break;
            case "no controller": v.zelController = null; break;
            case "dry mass 0": v.bodyParams[0] = v.bodyParams[0] with { dryMass = 0 }; break;
            case "negative fuel": v.bodyParams[2] = v.bodyParams[2] with { fuelMass = -1 }; break;
            case "booster thrust NaN": v.boosterParams = v.boosterParams with { thrustN = double.NaN }; break;
            case "negative load": v.load = -1; break;
        }
        int launches = 0;
        v.launchEvent.AddListener(() => launches++);
        using var cap = Log.Capture();
        rig.Load();
        rig.Frames(2);
        v.Launch();
        rig.Frames(2);
        Assert.Contains(cap.Errors, e => e.Contains(message, StringComparison.Ordinal));
        Assert.Contains(cap.Errors, e => e.EndsWith(": cannot launch, its set-up was refused", StringComparison.Ordinal));
        Assert.Equal(0, launches);
        Assert.Null(rig.Scene.FindObject("Rocket_ZelBody"));
    }

    /// <summary>A vehicle without its rocket, centre or stage objects says which parts it needs and stops there.</summary>
    [Theory]
    [InlineData("parent")]
    [InlineData("center")]
    [InlineData("bodies")]
    public void MissingPartsStopTheWakeWithOneLine(string part)
    {
        using var rig = new LaunchRig();
        switch (part)
        {
            case "parent": rig.Vehicle.parent = null; break;
            case "center": rig.Vehicle.center = null; break;
            case "bodies": rig.Vehicle.bodies.Clear(); break;
        }
        using var cap = Log.Capture();
        rig.Load();
        rig.Frames(3);
        Assert.Equal(AscentRocketMultiStage.PartsMissing, cap.Errors[0]);
        // The rocket's display shows nothing, and says so; nothing failed on the missing part.
        Assert.DoesNotContain(cap.Errors, e => e.Contains("Exception", StringComparison.Ordinal));
        Assert.Null(rig.Scene.FindObject("Rocket_ZelBody"));
    }

    /// <summary>A second launch is refused: one launch event, one booster force, one listener (each part separates once).</summary>
    [Fact]
    public void ASecondLaunchIsRefused()
    {
        using var rig = new LaunchRig();
        int launches = 0;
        rig.Vehicle.launchEvent.AddListener(() => launches++);
        using var cap = Log.Capture();
        rig.LoadAndLaunch();
        rig.Frames(5);
        rig.Vehicle.Launch();
        rig.Frames(480);
        Assert.Equal(1, launches);
        Assert.Contains("Vehicle: launched already; a second launch is refused", cap.Warnings);
        Assert.Equal(1, rig.Core.PhysicsJob().extAccelIndices.Length);
        Assert.Equal([AscentRocketMultiStage.CodePitchOver, AscentRocketMultiStage.CodeBooster, AscentRocketMultiStage.CodeFirstStage], rig.Codes);
        Assert.Empty(cap.Errors);
    }

    /// <summary>On the pad the rocket is a fixed body; the launch step makes it a gravity body with the same id, and the look-ahead copy learns its new kind.</summary>
    [Fact]
    public void TheLaunchStepKeepsTheIdAndTellsTheLookAheadCopy()
    {
        using var rig = new LaunchRig(trajectory: true);
        rig.Load();
        rig.Frames(2);
        int id = rig.Vehicle.RocketId;
        Assert.Equal(OrxCore.BodyType.FIXED, rig.KindOf(id));
        OrxCore copy = rig.Core.OrqTrajectory()!;
        rig.Vehicle.Launch();
        Assert.Equal(id, rig.Vehicle.RocketId);
        Assert.Equal(OrxCore.BodyType.MASSLESS_G, rig.KindOf(id));
        Assert.Equal(OrxCore.BodyType.MASSLESS_G, copy.BodiesGetAll().bodyType[id]);
        // The pad's scene position is a float: 0.2 m of 6371 km.
        Assert.Equal(LaunchRig.PadRadiusKm, rig.StateOf(id).r.Length(), 1e-3);
    }

    /// <summary>
    /// T on the pad moves the rocket just off it: on the rig's pad on the equator at longitude 0 to
    /// (6371, 200, 0) km in the scene frame, 200 km north and 3 km up, which the physics frame has with
    /// y and z swapped; Space then launches from there into orbit, through every separation. After
    /// launch the rocket is no longer fixed and stays.
    /// </summary>
    [Fact]
    public void TMovesTheRocketJustOffThePadAndItFliesFromThere()
    {
        using var rig = new LaunchRig();
        rig.Load();
        rig.Frames(2, (i, input) =>
        {
            if (i == 0)
                input.PressKey(Platform.Input.Key.T);
            else
                input.ReleaseKey(Platform.Input.Key.T);
        });
        Vector3d r = rig.StateOf(rig.Vehicle.RocketId).r;
        Assert.True((r - new Vector3d(6371, 0, 200)).Length() < 0.01, "pad " + r);
        rig.Frames(1, (_, input) => input.PressKey(Platform.Input.Key.Space));
        Assert.True(rig.Vehicle.IsLaunched);
        rig.FramesUntil(() => rig.Vehicle.IsAllSeparated, 4000);
        Assert.Equal([4, 0, 1, 5, 2, 3], rig.Codes);
        Assert.True(rig.Vehicle.periapsis > 6451, "periapsis " + rig.Vehicle.periapsis);
        Assert.False(rig.Vehicle.SetRVFixed(new Vector3(63.71f, 2f, 0), Vector3.Zero));
    }
}
