/*
 * Checks how a ZelController turns its settings into a running core: time scale, step size, start
 * date, started callbacks and the refusal of unusable settings. Tests of plain arithmetic call
 * OrxInit directly, without running a frame; those about start order load the scene and run
 * frames, since setup then happens in the first frame. Settings must be in place before either,
 * because a core that exists is kept. Expected values are worked out independently from the orbit
 * formula or from known Julian dates.
 */
using Platform.Scenes;
using Runtime.Core.Bodies;
using Runtime.Core.Facade;
using Runtime.Core.Step;
using Runtime.Core.Units;
using Runtime.InScene;

namespace Runtime.InScene.Tests;

public class ControllerStartupTests
{
    /// <summary>
    /// In internal units, with radius, mass and G all 1, one circular orbit takes 2π, so this is
    /// the period the step sizes below are derived from.
    /// </summary>
    private const double TwoPi = 2 * System.Math.PI;

    /// <summary>
    /// Returns the same instant on each call, so the start date taken from the device clock can be
    /// predicted exactly.
    /// </summary>
    private sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }

    /// <summary>
    /// The bound is inclusive: 99.9 is raised to 100 with a warning, while 100 itself is kept
    /// silently.
    /// </summary>
    [Theory]
    [InlineData(50, 100, true)]
    [InlineData(99.9, 100, true)]
    [InlineData(100, 100, false)]
    [InlineData(500, 500, false)]
    public void StepsPerOrbitHaveALowerBoundOf100(double asked, double kept, bool warned)
    {
        using var rig = new SceneRig();
        rig.Controller.stepsPerOrbit = asked;
        using LogCapture cap = Log.Capture();
        rig.Controller.OrxInit();
        Assert.Equal(kept, rig.Controller.stepsPerOrbit);
        Assert.Equal(warned ? ["Bumped steps per orbit to 100"] : [], cap.Warnings);
    }

    [Fact]
    public void PerOrbitTimeScaleRunsOneCircularOrbitOfTheScaleRadiusInGameSecPerOrbit()
    {
        using var rig = new SceneRig();
        rig.Controller.orbitScale = 100;
        rig.Controller.orbitMass = 1000;
        rig.Controller.gameSecPerOrbit = 60;
        rig.Controller.OrxInit();
        // The period of a circle of radius 100 about a mass of 1000 with G = 1, spread over 60 s.
        double period = TwoPi * System.Math.Sqrt(100.0 * 100 * 100 / 1000);
        // 100³ / 1000 is 1000, whose root is about 31.62; times 2π the period is about 198.7, so
        // one game second covers about 3.31 of world time.
        Assert.Equal(period / 60, rig.Controller.WorldTimePerGameSec(), 1e-7 * period / 60);
    }

    [Fact]
    public void WorldTimeScaleTakesWorldSecondsPerGameSecondAsTheyAre()
    {
        using var rig = new SceneRig(VyrUnits.Units.SI_km);
        rig.Controller.timeScale = ZelController.TimeScale.WORLD;
        rig.Controller.worldSecPerGameSec = 600;
        rig.Controller.orbitScale = 7000;
        rig.Controller.orbitMass = VyrUnits.earthMassKg;
        rig.Controller.OrxInit();
        // The value is compared exactly, because at WORLD it is taken over without passing through
        // the orbit period; the orbit scale and mass set above do not enter into it.
        Assert.Equal(600, rig.Controller.WorldTimePerGameSec());
    }

    /// <summary>
    /// At PER_ORBIT a game second is 2π / gameSecPerOrbit of internal time; the step may be 1/120 of
    /// that at most, so it is shortened exactly when stepsPerOrbit is below 120 gameSecPerOrbit.
    /// </summary>
    [Theory]
    [InlineData(60, 500, true)]
    [InlineData(10, 1000, true)]
    [InlineData(1, 500, false)]
    [InlineData(2, 300, false)]
    public void TheStepIsCutTo120StepsPerGameSecond(double gameSecPerOrbit, double stepsPerOrbit, bool cut)
    {
        using var rig = new SceneRig();
        rig.Controller.gameSecPerOrbit = gameSecPerOrbit;
        rig.Controller.stepsPerOrbit = stepsPerOrbit;
        using LogCapture cap = Log.Capture();
        rig.Controller.OrxInit();
        // For 10 game seconds per orbit the cap is 2π / 1200, so 1000 steps per orbit are too
        // coarse and get cut. For 2 it is 2π / 240, and 300 steps are already finer.
        double cap120 = TwoPi / (120 * gameSecPerOrbit);
        if (cut)
        {
            Assert.Equal(cap120, rig.Core.Dt(), 1e-7 * cap120);
            Assert.Single(cap.Infos, l => l.StartsWith("Tune dt =", StringComparison.Ordinal));
        }
        else
        {
            // An uncut step is simply the orbit's 2π divided by the steps asked for, and no tuning
            // line is logged.
            Assert.Equal(TwoPi / stepsPerOrbit, rig.Core.Dt(), 1e-7 * TwoPi / stepsPerOrbit);
            Assert.DoesNotContain(cap.Infos, l => l.StartsWith("Tune dt", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void TheDeviceClockAtTwentyHundredUtcStartsAtFourTheNextMorning()
    {
        using var rig = new SceneRig();
        rig.Controller.userSystemTime = true;
        rig.Player.DeviceClock = new FixedClock(new DateTimeOffset(2024, 2, 29, 20, 0, 0, TimeSpan.Zero));
        rig.Load();
        using LogCapture cap = Log.Capture();
        rig.Frames(1);

        Assert.Equal((2024, 2, 29), (rig.Controller.year, rig.Controller.month, rig.Controller.day));
        // Eight hours are added to the clock's 20 without wrapping at 24, and the date fields stay
        // on 29 February. The carry into 1 March happens only when the Julian date is computed.
        Assert.Equal(28, rig.Controller.utc, 1e-12);
        // 2024-03-01 04:00: the day begins at JD 2460370.5.
        Assert.Equal(2460370.5 + 4.0 / 24, rig.Controller.startTimeJD, 1e-8);
        Assert.Contains(cap.Infos, l => l.StartsWith("userSystemTime  2024年02月29日 20:00:0    28  ", StringComparison.Ordinal));
    }

    [Fact]
    public void DateFieldsGiveTheStartDateWithoutTheClock()
    {
        using var rig = new SceneRig();
        (rig.Controller.year, rig.Controller.month, rig.Controller.day, rig.Controller.utc) = (2000, 1, 1, 12);
        rig.Controller.OrxInit();
        // JD 2451545.0 is noon on 1 January 2000, which checks that the hour field counts as well
        // as the date. The core must be given the same start.
        Assert.Equal(2451545.0, rig.Controller.startTimeJD, 1e-9);
        Assert.Equal(2451545.0, rig.Core.GetParm(OrxCore.START_TIME_JD), 1e-9);
    }

    [Fact]
    public void ASecondOrxInitKeepsTheCoreWithOneLine()
    {
        using var rig = new SceneRig();
        rig.Load();
        rig.Frames(1);
        OrxCore core = rig.Core;
        using LogCapture cap = Log.Capture();
        rig.Controller.OrxInit();
        Assert.Same(core, rig.Core);
        // The count covers all log levels, so a repeated setup must add nothing beyond the one
        // warning.
        Assert.Single(cap.Lines);
        Assert.Contains("has its core already", cap.Warnings[0], StringComparison.Ordinal);
    }

    [Fact]
    public void StartedCallbacksRunOnceInOrderAfterTheDumpsAndLateOnesAtOnce()
    {
        using var rig = new SceneRig();
        // Debug output is switched on because the dumps serve as markers in the log, against which
        // the first callback's own line is placed.
        rig.Controller.DEBUG = true;
        var calls = new List<string>();
        rig.Controller.ControllerStartedCallbackAdd(c => { calls.Add("first"); Log.Info("first callback"); });
        rig.Controller.ControllerStartedCallbackAdd(c => { calls.Add("second"); Assert.True(c.IsSetup()); });
        rig.Load();
        using LogCapture cap = Log.Capture();
        rig.Frames(3);

        Assert.Equal(["first", "second"], calls);
        List<string> infos = [.. cap.Infos];
        int worldDump = infos.FindIndex(l => l.StartsWith("Orx DUMPALL:scene controller initial state WORLD", StringComparison.Ordinal));
        int displayDump = infos.FindIndex(l => l.StartsWith("ZelC: RigDisplay", StringComparison.Ordinal));
        // FindIndex gives -1 when nothing matches, so the lower bound of 1 requires the dump to
        // exist and also to follow at least one other line.
        Assert.InRange(worldDump, 1, int.MaxValue);
        Assert.True(displayDump > worldDump);
        Assert.True(infos.IndexOf("first callback") > displayDump);

        bool ranInside = false;
        // The controller has already started, so the callback runs inside the add call itself,
        // before any further frame.
        rig.Controller.ControllerStartedCallbackAdd(_ => ranInside = true);
        Assert.True(ranInside);
        rig.Frames(2);
        Assert.Equal(["first", "second"], calls);
    }

    [Fact]
    public void AFailingStartedCallbackIsLoggedAndTheNextStillRuns()
    {
        using var rig = new SceneRig();
        bool secondRan = false;
        // The exception must be caught and logged for this callback alone, so that it cannot stop
        // the ones queued after it.
        rig.Controller.ControllerStartedCallbackAdd(_ => throw new InvalidOperationException("broken"));
        rig.Controller.ControllerStartedCallbackAdd(_ => secondRan = true);
        rig.Load();
        using LogCapture cap = Log.Capture();
        rig.Frames(1);
        Assert.True(secondRan);
        Assert.Single(cap.Errors, e => e.Contains("broken", StringComparison.Ordinal));
    }

    [Fact]
    public void AControllerWithoutDisplaysSetsUpEvolvesAndCallsBack()
    {
        // The scene is built by hand, without SceneRig, so that it holds no display at all. The
        // bodies hang below the controller, and the ship below the centre it orbits.
        var scene = new Scene("bare");
        var controller = scene.CreateObject("Controller").Attach(new ZelController { DEBUG = false });
        SceneObject centre = scene.CreateObject("Centre", controller.Owner);
        centre.Attach(new ZelBody { mass = 1, propagator = OrxPhysicsCore.Propagator.FIXED });
        var ship = scene.CreateObject("Ship", centre).Attach(new ZelBody());
        ship.bodyInitData.initData = BodyInitData.InitDataType.COE;
        ship.bodyInitData.a = 1;
        bool called = false;
        controller.ControllerStartedCallbackAdd(_ => called = true);
        using var player = new Player();
        player.LoadScene(scene);
        using LogCapture cap = Log.Capture();
        player.RunFrames(30, SceneRig.Frame);

        Assert.True(called);
        Assert.Empty(cap.Errors);
        Assert.Equal(1, ship.Id());
        // Nothing here asks for a predicted trajectory, so the core has no second core for one.
        Assert.Null(controller.OrxCore()!.OrqTrajectory());
        Assert.True(controller.WorldTime() > 0);
        OrxCore core = controller.OrxCore()!;
        Assert.InRange(core.TimeWorld() - controller.WorldTime(), 0, core.OrxScaler().ScaleTimeOrxToWorld(core.Dt()));
    }

    [Theory]
    [InlineData(0, 1000, 60, "orbitScale")]
    [InlineData(100, -1, 60, "orbitMass")]
    [InlineData(100, 1000, 0, "gameSecPerOrbit")]
    [InlineData(double.NaN, 1000, 60, "orbitScale")]
    public void SettingsNoCoreCanBeMadeFromAreRefusedAndTheSceneRunsOn(double orbitScale, double orbitMass, double gameSecPerOrbit, string named)
    {
        using var rig = new SceneRig();
        rig.Controller.orbitScale = orbitScale;
        rig.Controller.orbitMass = orbitMass;
        rig.Controller.gameSecPerOrbit = gameSecPerOrbit;
        ZelBody centre = rig.Centre();
        rig.Load();
        using LogCapture cap = Log.Capture();
        // All ten frames must still run: a refused setup leaves the controller without a core but
        // does not stop the scene.
        Assert.Equal(10, rig.Frames(10));
        Assert.Null(rig.Controller.OrxCore());
        // An id of -1 means that the body was never added to a core.
        Assert.Equal(-1, centre.Id());
        Assert.Contains(cap.Errors, e => e.Contains(named, StringComparison.Ordinal) && e.Contains("no core", StringComparison.Ordinal));
        // The refusal must come from a check that names the bad setting, not from an exception
        // that escaped during setup and was logged.
        Assert.DoesNotContain(cap.Errors, e => e.StartsWith("Exception", StringComparison.Ordinal));
    }

    [Fact]
    public void JulianDateOfTheSceneCountsWorldTimeInSecondsInEveryUnitSystem()
    {
        using var rig = new SceneRig(VyrUnits.Units.DL);
        (rig.Controller.year, rig.Controller.month, rig.Controller.day) = (2023, 1, 1);
        rig.Controller.OrxInit();
        // The elapsed time is set directly instead of running frames. It is divided by 86400
        // seconds a day even though the controller works in dimensionless units.
        rig.Controller.elapsedWorldTime = 43200;
        // 2023-01-01 begins at JD 2459945.5; 43200 is half a day.
        Assert.Equal(2459946.0, rig.Controller.JDTime(), 1e-9);
    }
}
