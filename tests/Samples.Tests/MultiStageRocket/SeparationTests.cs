using Platform.Scenes;
using Runtime.Core.Bodies;
using Runtime.Core.ExternalAcceleration;
using Runtime.Core.Facade;
using Runtime.InScene.Display;
using Runtime.InScene;
using Samples.MultiStageRocket;
using Param = Samples.MultiStageRocket.AscentRocketMultiStage.BoosterParam;
using Propagator = Runtime.Core.Step.OrxPhysicsCore.Propagator;

namespace Samples.Tests.MultiStageRocket;

public class SeparationTests
{
    private static List<int> StageCodes(LaunchRig rig) => [.. rig.Codes.Where(c => c <= AscentRocketMultiStage.CodeLastStage)];

    /// <summary>The separated parts in order, by name, without the fairing.</summary>
    private static List<string> SeparatedParts(LaunchRig rig) =>
    [
        .. rig.Vehicle.GameObjects.Skip(1)
            .Select(o => o.Name[..^BoosterExtensions.BodyObjectSuffix.Length])
            .Where(name => name != "Fairing"),
    ];

    /// <summary>Flies the vehicle (no strategy cuts the engine) until its last stage has burnt out.</summary>
    private static void BurnOut(LaunchRig rig)
    {
        rig.Vehicle.mode = AscentRocketMultiStage.CtrollerMode.MANUAL;
        rig.LoadAndLaunch();
        rig.FramesUntil(() => BoosterExtensions.IsFuelOut(rig.Block()), 4000);
        rig.Frames(2);
    }

    public static TheoryData<int, bool, int[], string[]> Sequences => new()
    {
        { 1, false, [3], ["Stage 1"] },
        { 1, true, [0, 3], ["Booster", "Stage 1"] },
        { 2, false, [1, 3], ["Stage 1", "Stage 2"] },
        { 2, true, [0, 1, 3], ["Booster", "Stage 1", "Stage 2"] },
        { 3, false, [1, 2, 3], ["Stage 1", "Stage 2", "Stage 3"] },
        { 3, true, [0, 1, 2, 3], ["Booster", "Stage 1", "Stage 2", "Stage 3"] },
        // Four stages without a booster raise code 3 for the third stage and for the last.
        { 4, false, [1, 2, 3, 3], ["Stage 1", "Stage 2", "Stage 3", "Stage 4"] },
    };

    /// <summary>
    /// In flight order: the booster (code 0), each core stage (1, 2, …) at its stage switch, the last
    /// with code 3 when its burn ends; each part becomes a gravity body of its own, shown by the display.
    /// </summary>
    [Theory]
    [MemberData(nameof(Sequences))]
    public void PartsSeparateInFlightOrderWithTheirCodes(int coreStages, bool withBooster, int[] codes, string[] parts)
    {
        using var rig = new LaunchRig(coreStages, withBooster);
        using var cap = Log.Capture();
        BurnOut(rig);
        Assert.Equal(codes, StageCodes(rig));
        Assert.Equal(parts, SeparatedParts(rig));
        var ids = new HashSet<int> { rig.Vehicle.RocketId };
        foreach (SceneObject o in rig.Vehicle.GameObjects.Skip(1))
        {
            ZelBody body = o.Get<ZelBody>()!;
            Assert.True(ids.Add(body.Id()), o.Name + " shares an id");
            Assert.Contains(rig.KindOf(body.Id()), new[] { OrxCore.BodyType.MASSLESS_G, OrxCore.BodyType.FIXED });
            SceneObject part = rig.Scene.FindObject(o.Name[..^BoosterExtensions.BodyObjectSuffix.Length])!;
            Assert.Same(body, part.Get<ZelDisplayBody>()!.zelBody);
            Assert.True(part.Get<ZelDisplayBody>()!.displayId >= 0);
        }
        Assert.Empty(cap.Errors);
    }

    public static TheoryData<int, bool, int[]> ActiveStages => new()
    {
        // Entry a of each row: the stage number while block stage a burns.
        { 1, false, [1] },
        { 1, true, [0, 1] },
        { 2, false, [1, 2] },
        { 2, true, [1, 0, 1] },
        { 3, false, [2, 1, 2] },
        { 3, true, [1, 0, 1, 2] },
        { 4, false, [2, 1, 2, 3] },
    };

    [Theory]
    [MemberData(nameof(ActiveStages))]
    public void ActiveStageNumbersFollowTheBlocksStage(int coreStages, bool withBooster, int[] expected)
    {
        using var rig = new LaunchRig(coreStages, withBooster);
        rig.Vehicle.mode = AscentRocketMultiStage.CtrollerMode.MANUAL;
        rig.LoadAndLaunch();
        var seen = new SortedDictionary<int, HashSet<int>>();
        rig.FramesUntil(() => BoosterExtensions.IsFuelOut(rig.Block()), 4000, _ =>
        {
            int a = BoosterExtensions.GetActiveStage(rig.Block());
            if (!seen.TryGetValue(a, out HashSet<int>? values))
                seen[a] = values = [];
            values.Add(rig.Vehicle.GetActiveStage());
        });
        Assert.Equal(Enumerable.Range(0, expected.Length), seen.Keys);
        for (int a = 0; a < expected.Length; a++)
            Assert.Equal([expected[a]], seen[a]);
    }

    /// <summary>A run whose steps empty several stages separates each part once, in order.</summary>
    [Fact]
    public void SeveralStageSwitchesInOneRunSeparateEachPartOnce()
    {
        Param[] quick = [new(30, 250, 2, 500), new(10, 80, 1, 190), new(3, 20, 1, 40)];
        using var rig = new LaunchRig(worldSecPerGameSec: 3000, stages: quick, boosterParam: new Param(10, 60, 1, 200));
        var perFrame = new List<int>();
        rig.Vehicle.separateEvent.AddListener(c =>
        {
            if (c <= AscentRocketMultiStage.CodeLastStage)
                perFrame[^1]++;
        });
        rig.Vehicle.mode = AscentRocketMultiStage.CtrollerMode.MANUAL;
        rig.Load();
        rig.Frames(2);
        rig.Vehicle.Launch();
        for (int i = 0; i < 6; i++)
        {
            perFrame.Add(0);
            rig.Frames(1);
        }
        Assert.Equal([0, 1, 2, 3], StageCodes(rig));
        Assert.Equal(["Booster", "Stage 1", "Stage 2", "Stage 3"], SeparatedParts(rig));
        Assert.Contains(perFrame, n => n >= 2);
    }

    /// <summary>Booster events of another body leave the vehicle's parts where they are.</summary>
    [Fact]
    public void OnlyThisVehiclesBoosterEventsSeparateItsParts()
    {
        using var rig = new LaunchRig();
        using var cap = Log.Capture();
        rig.LoadAndLaunch();
        OrxCore core = rig.Core;
        int earth = rig.Earth.zelBody!.Id();
        int other = core.BodyAddInOrbitWithRVRelative(new Vector3d(0, 7000, 0), new Vector3d(-7.5, 0, 0), earth, Propagator.GRAVITY, 0, false, 0);
        Vector3d[] block = Booster.ManualVecAlloc(new Vector3d(1, 0, 0), 2)!;
        Booster.EnabledSet(block, true);
        for (int s = 0; s < 2; s++)
            Booster.StageSetup(block, s, new Booster.Stage { mass_dry = 1, mass_fuel = 1, thrust_orx = 0.01, burn_time_orx = 1e-4 }, 1);
        core.ExternalAccelerationAdd(other, ExternalAccel.ExtAccelType.SELF, ExternalAccel.AccelType.BOOSTER, block);
        rig.Frames(10);
        Assert.True(cap.Infos.Count(l => l.StartsWith("Phys event status=", StringComparison.Ordinal)) >= 2);
        Assert.Empty(StageCodes(rig));
        Assert.Single(rig.Vehicle.GameObjects);
    }

    /// <summary>Manual separation drops one part a frame and says true once the last has gone, for every layout.</summary>
    [Theory]
    [MemberData(nameof(LaunchRig.Layouts), MemberType = typeof(LaunchRig))]
    public void ManualSeparationEndsWithEverythingSeparated(int coreStages, bool withBooster)
    {
        using var rig = new LaunchRig(coreStages, withBooster);
        rig.LoadAndLaunch();
        int stages = coreStages + (withBooster ? 1 : 0);
        int calls = 0;
        bool all = false;
        while (!all && calls < 3 * stages)
        {
            all = rig.Vehicle.ManualSeparate();
            calls++;
            if (!all)
                rig.Frames(1);
        }
        Assert.True(all);
        Assert.Equal(stages + 1, calls);
        Assert.Equal(stages, SeparatedParts(rig).Count);
        Assert.Equal(AscentRocketMultiStage.CodeLastStage, StageCodes(rig)[^1]);
    }

    /// <summary>A separated part starts where it was dropped at the centre's velocity: it falls back instead of flying on with the rocket.</summary>
    [Fact]
    public void APartStartsAtRestWithTheCentre()
    {
        using var rig = new LaunchRig();
        rig.LoadAndLaunch();
        OrxBodyState booster = default, earth = default, rocket = default;
        // Heard after the vehicle's own listener, which separated the part.
        rig.Core.PhysicsEventListenerAdd((_, e) =>
        {
            if (rig.Vehicle.GameObjects.Count < 2 || booster.t != 0)
                return;
            booster = rig.StateOf(rig.Vehicle.GameObjects[1].Get<ZelBody>()!.Id());
            earth = rig.StateOf(rig.Earth.zelBody!.Id());
            rocket = rig.StateOf(rig.Vehicle.RocketId);
        });
        rig.FramesUntil(() => rig.Vehicle.GameObjects.Count > 1, 1000);
        Assert.Equal(earth.v, booster.v);
        Assert.True((rocket.v - earth.v).Length() > 0.3, "the rocket flies on at " + (rocket.v - earth.v).Length());
        // Where the rocket is, beside it in the model (the rig's parts sit at the rocket's root).
        Assert.True((booster.r - rocket.r).Length() < 1e-3, "the part starts " + (booster.r - rocket.r).Length() + " km from the rocket");
    }

    /// <summary>
    /// A part that falls back stays as a fixed body on the ground, at the surface where it came down;
    /// the rocket flies on. A rocket too heavy to lift off (300 t-force for 468 t) settles from its pad
    /// 50 m up onto the ground and stops there: it is down, at a few metres a second.
    /// </summary>
    [Fact]
    public void LandedPartsStayOnTheSurfaceAndARocketThatCannotLiftOffStops()
    {
        using var rig = new LaunchRig(stages: [new(30, 250, 150, 300), new(10, 80, 150, 190), new(3, 20, 220, 40)], boosterParam: new Param(10, 60, 50, 0));
        int failures = 0;
        rig.Vehicle.launchFailureEvent.AddListener(_ => failures++);
        rig.LoadAndLaunch();
        rig.Frames(60);
        Assert.True(failures > 0);
        Assert.True(rig.Vehicle.IsDown);
        Assert.Equal(OrxCore.BodyType.FIXED, rig.KindOf(rig.Vehicle.RocketId));
        Assert.Equal(6371, rig.StateOf(rig.Vehicle.RocketId).r.Length(), 1e-6);
        // Falling 50 m at a third of g or so.
        Assert.InRange(rig.Vehicle.ImpactSpeed, 0.001, 0.03);

        using var flight = new LaunchRig();
        flight.LoadAndLaunch();
        flight.FramesUntil(() => flight.Vehicle.GameObjects.Count > 1, 1000);
        int booster = flight.Vehicle.GameObjects[1].Get<ZelBody>()!.Id();
        flight.FramesUntil(() => flight.KindOf(booster) == OrxCore.BodyType.FIXED, 2000);
        Vector3d landed = flight.StateOf(booster).r;
        Assert.Equal(6371, landed.Length(), 1e-6);
        flight.Frames(120);
        Assert.Equal(landed, flight.StateOf(booster).r);
        Assert.Equal(Propagator.FIXED, flight.Vehicle.GameObjects[1].Get<ZelBody>()!.propagator);
        Assert.Equal(OrxCore.BodyType.MASSLESS_G, flight.KindOf(flight.Vehicle.RocketId));
        Assert.False(flight.Vehicle.IsDown);
    }

    /// <summary>The fairing separates once, at 100 km, as a body of its own.</summary>
    [Fact]
    public void TheFairingSeparatesOnceAtItsAltitude()
    {
        using var rig = new LaunchRig();
        var altitudes = new List<double>();
        rig.Vehicle.separateEvent.AddListener(c =>
        {
            if (c == AscentRocketMultiStage.CodeFairing)
                altitudes.Add(rig.Vehicle.rv.r.Length() - 6371);
        });
        rig.LoadAndLaunch();
        rig.Frames(2400);
        Assert.Single(altitudes);
        Assert.InRange(altitudes[0], 100, 102);
        Assert.Single(rig.Vehicle.GameObjects, o => o.Name == "Fairing" + BoosterExtensions.BodyObjectSuffix);
        Assert.NotNull(rig.Scene.FindObject("Fairing")!.Get<ZelDisplayBody>());
    }

    /// <summary>With a look-ahead copy predicting the rocket's path, every separation completes and the flight reaches orbit.</summary>
    [Fact]
    public void SeparationsCompleteWithPredictedTrajectoriesOn()
    {
        using var rig = new LaunchRig(trajectory: true);
        using var cap = Log.Capture();
        rig.LoadAndLaunch();
        Assert.NotNull(rig.Core.OrqTrajectory());
        rig.FramesUntil(() => rig.Vehicle.IsAllSeparated, 4000);
        Assert.True(rig.Vehicle.IsAllSeparated);
        Assert.Equal([0, 1, 2, 3], StageCodes(rig));
        Assert.Empty(cap.Errors);
        Assert.DoesNotContain(cap.Lines, l => l.Text.Contains("Exception", StringComparison.Ordinal));
    }
}
