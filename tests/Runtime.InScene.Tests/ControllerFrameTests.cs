/*
 * Exercises a ZelController frame by frame inside a small scene: zoom keys and zoom limits, world
 * time, pausing, scheduled steps, time jumps, following another controller, event logging and
 * dumps. Tests configure the controller and bodies first, then call Load, then Frames, because
 * setup happens once the loaded scene starts running. Several attach a Probe whose update runs
 * between the controller's update and late update, which is how they act while a step is in
 * flight. Log output is captured only around the calls under test. Each rig is disposed by the
 * test that made it.
 */
using System.Numerics;
using Platform.Input;
using Platform.Scenes;
using Platform.Threading;
using Runtime.Core.Bodies;
using Runtime.Core.Step;
using Runtime.Core.Units;
using Runtime.InScene;

namespace Runtime.InScene.Tests;

public class ControllerFrameTests
{
    /// <summary>A fixed centre of mass 1 with a gravity body on a unit circle, under a display.</summary>
    private static (SceneRig rig, ZelBody ship) Circle(ZelController.EvolveMode mode = ZelController.EvolveMode.IMMEDIATE)
    {
        // The returned rig is neither loaded nor run, so a test can still change the controller
        // before Load. The caller owns it and wraps it in a using block.
        var rig = new SceneRig();
        rig.Controller.orbitScale = 1;
        rig.Controller.orbitMass = 1;
        rig.Controller.evolveMode = mode;
        ZelBody centre = rig.Centre();
        ZelBody ship = rig.Orbiter("Ship", centre, 1);
        return (rig, ship);
    }

    /// <summary>
    /// Each row gives the keys pressed together and the zoom index expected afterwards. The test
    /// starts at index 5, so the rows for Digit0 and for no key expect 5, meaning unchanged. Digit4
    /// with Colon gives 3, because the digits are tried before the colon.
    /// </summary>
    public static TheoryData<Key[], int> ZoomKeys => new()
    {
        { [Key.Digit1, Key.Digit3], 0 },
        { [Key.Digit3, Key.Digit1], 0 },
        { [Key.Colon], 9 },
        { [Key.Digit9], 8 },
        { [Key.Digit4, Key.Colon], 3 },
        { [Key.Digit0], 5 },
        { [], 5 },
    };

    [Theory]
    [MemberData(nameof(ZoomKeys))]
    public void TheFirstZoomKeyPressedFromOneToNineThenTheColonPicksTheZoom(Key[] pressed, int index)
    {
        (SceneRig rig, _) = Circle();
        using (rig)
        {
            rig.Controller.debugKeys = true;
            // Starting from 5 rather than 0 separates "no key matched" from "Digit1 picked index
            // 0".
            rig.Controller.timeZoom = 5;
            rig.Load();
            rig.Frames(1, (_, input) =>
            {
                // All keys go down within one frame, so the order of pressing cannot decide the
                // result; the first two rows differ only in that order and both give 0.
                foreach (Key k in pressed)
                    input.PressKey(k);
            });
            Assert.Equal(index, rig.Controller.TimeZoomAndFactor().index);
            Assert.Equal(ZelController.DefaultTimeZoomFactors[index], rig.Controller.TimeZoomAndFactor().factor);
        }
    }

    [Fact]
    public void ZoomKeysDoNothingWithoutDebugKeys()
    {
        (SceneRig rig, _) = Circle();
        using (rig)
        {
            rig.Load();
            // With debug keys on, Colon would pick index 9, so a zoom still at its starting 0
            // shows that the key was not read.
            rig.Frames(1, (_, input) => input.PressKey(Key.Colon));
            Assert.Equal(0, rig.Controller.timeZoom);
        }
    }

    /// <summary>The zoom keys alone: the digits pick the zoom, D and P (the scene's own) neither dump nor pause.</summary>
    [Fact]
    public void TimeZoomKeysPickTheZoomAndLeaveDAndPAlone()
    {
        (SceneRig rig, _) = Circle();
        using (rig)
        {
            // Only timeZoomKeys is switched on here and debugKeys stays as the rig left it, so D
            // and P must have no effect although they are pressed in the same frame as a working
            // digit.
            rig.Controller.timeZoomKeys = true;
            rig.Load();
            using LogCapture cap = Log.Capture();
            rig.Frames(1, (_, input) =>
            {
                input.PressKey(Key.Digit4);
                input.PressKey(Key.D);
                input.PressKey(Key.P);
            });
            Assert.Equal(3, rig.Controller.timeZoom);
            Assert.False(rig.Controller.paused);
            Assert.DoesNotContain(cap.Infos, line => line.StartsWith("Orx DUMPALL", StringComparison.Ordinal));
        }
    }

    /// <summary>A zoom limit holds the factor in use and the pace of world time; the index stays, and lifting the limit restores the table's factor.</summary>
    [Fact]
    public void AZoomLimitHoldsTheFactorUntilItIsLifted()
    {
        (SceneRig rig, _) = Circle();
        using (rig)
        {
            rig.Controller.timeZoom = 9;
            rig.Load();
            // Index 9 has the table factor 1000, so a limit of 10 takes effect. The pair reports
            // the limited factor, while TimeZoomAsked still gives 1000.
            rig.Controller.TimeZoomLimitSet(10);
            Assert.Equal((9, 10f), rig.Controller.TimeZoomAndFactor());
            Assert.Equal(1000f, rig.Controller.TimeZoomAsked());
            double before = rig.Controller.WorldTime();
            rig.Frames(6);
            double perFrame = rig.Controller.WorldTimePerGameSec() * SceneRig.Frame;
            // Six frames at the held factor 10 are worth 60 unzoomed frames; at the table's 1000
            // they would be worth 6000. The tolerance is one millionth of the expected advance.
            Assert.Equal(6 * 10 * perFrame, rig.Controller.WorldTime() - before, 1e-6 * 60 * perFrame);

            using LogCapture cap = Log.Capture();
            // Zero and NaN are both refused: each logs one error and the limit stays at 10.
            // Positive infinity is the accepted value for no limit.
            rig.Controller.TimeZoomLimitSet(0);
            rig.Controller.TimeZoomLimitSet(float.NaN);
            Assert.Equal(2, cap.Errors.Count);
            Assert.Equal(10f, rig.Controller.TimeZoomLimit());
            rig.Controller.TimeZoomLimitSet(float.PositiveInfinity);
            Assert.Equal((9, 1000f), rig.Controller.TimeZoomAndFactor());
        }
    }

    [Fact]
    public void SetTimeZoomOverwritesTheEntryAtTheIndexAndRefusesBadZooms()
    {
        using var rig = new SceneRig();
        rig.Controller.timeZoom = 2;
        // The zoom is written into the table at the current index, so index 2 changes from 3 to 7
        // and the other nine entries keep their values.
        rig.Controller.SetTimeZoom(7);
        Assert.Equal((2, 7f), rig.Controller.TimeZoomAndFactor());
        Assert.Equal([1f, 2f, 7f, 4f, 5f, 10f, 20f, 50f, 100f, 1000f], rig.Controller.timeZoomFactor);

        using LogCapture cap = Log.Capture();
        // NaN and a negative zoom each log one error and leave the entry at 7.
        rig.Controller.SetTimeZoom(float.NaN);
        rig.Controller.SetTimeZoom(-2);
        Assert.Equal(7f, rig.Controller.TimeZoomAndFactor().factor);
        Assert.Equal(2, cap.Errors.Count);
    }

    /// <summary>World time runs at worldTimePerGameSec × zoom × the scaled frame time (here half the real time).</summary>
    [Fact]
    public void WorldTimeFollowsTheScaledFrameTimeAndTheZoom()
    {
        (SceneRig rig, _) = Circle();
        using (rig)
        {
            rig.Controller.timeZoom = 2;
            rig.Load();
            rig.Player.Clock.TimeScale = 0.5f;
            rig.Frames(120);
            // Index 2 has factor 3, so 120 frames at half time scale advance world time by 3 × 0.5
            // × 120 = 180 unzoomed frames.
            double expected = rig.Controller.WorldTimePerGameSec() * 3 * 0.5 * 120 * SceneRig.Frame;
            Assert.Equal(expected, rig.Controller.WorldTime(), 1e-6 * expected);
            double overshoot = rig.Controller.TimeWorldOvershoot();
            // The core advances in whole steps until it reaches the time asked for, so it may be
            // ahead of the controller by up to one step but never behind. Dt is in the core's
            // internal time and is scaled to world time for the comparison.
            Assert.InRange(overshoot, 0, rig.Core.OrxScaler().ScaleTimeOrxToWorld(rig.Core.Dt()));
        }
    }

    [Fact]
    public void WhilePausedWorldTimeStandsStillButTheDisplayFollowsItsObject()
    {
        (SceneRig rig, ZelBody ship) = Circle();
        using (rig)
        {
            rig.Controller.debugKeys = true;
            rig.Load();
            rig.Frames(10);
            // P takes effect in the frame it goes down, so that frame already adds no world time.
            // This is why the frame clock below counts eleven frames: this one and the ten that
            // follow.
            rig.Frames(1, (_, input) => input.PressKey(Key.P));
            Assert.True(rig.Controller.paused);
            double world = rig.Controller.WorldTime();
            double core = rig.Core.TimeWorld();
            Vector3 before = ship.Owner.Position;

            // Moving the display object while time stands still separates the two concerns: the
            // ship must shift by the same 5 along x although its orbital state does not change.
            rig.DisplayObject.Position += new Vector3(5, 0, 0);
            // P is released during these frames so that pressing it again further down is a new
            // key press and toggles the pause off.
            rig.Frames(10, (_, input) => input.ReleaseKey(Key.P));

            Assert.Equal(world, rig.Controller.WorldTime());
            Assert.Equal(core, rig.Core.TimeWorld());
            Assert.Equal(before + new Vector3(5, 0, 0), ship.Owner.Position);

            // The frame clock ran on meanwhile: eleven frames at zoom 1 (the pause began in the frame P went down).
            double sincePaused = rig.Controller.TimeWorldDeltaSinceLastPhyLoop();
            Assert.Equal(rig.Controller.TimeFrameToWorld(11 * SceneRig.Frame), sincePaused, 1e-9);
            Assert.Equal(rig.Controller.WorldTimePerGameSec() * 11 * SceneRig.Frame, sincePaused, 1e-9);

            rig.Frames(1, (_, input) => input.PressKey(Key.P));
            Assert.False(rig.Controller.paused);
            Assert.True(rig.Controller.WorldTime() > world);
            // The resuming frame runs the physics loop again, which brings the time since the last
            // loop back to zero.
            Assert.Equal(0, rig.Controller.TimeWorldDeltaSinceLastPhyLoop());
        }
    }

    [Fact]
    public void InJobModeTheCoreRunsFromTheUpdateToTheLateUpdateAlsoWhenAPauseComesBetween()
    {
        (SceneRig rig, ZelBody ship) = Circle(ZelController.EvolveMode.IJOB_LATEUPDATE);
        using (rig)
        {
            var timesSeen = new List<double>();
            // Records, once per frame and from the probe's update, whether a step is in flight.
            // That is after the controller has scheduled it and before the late update completes
            // it.
            var running = new List<bool>();
            int frame = 0;
            rig.Scene.CreateObject("probe").Attach(new Probe
            {
                update = _ =>
                {
                    frame++;
                    running.Add(rig.Core.IsRunning());
                    timesSeen.Add(rig.Core.TimeWorld());
                    // Pausing here hits the window in which the third step is already scheduled
                    // but not yet completed.
                    if (frame == 3)
                        rig.Controller.PausedSet(true);
                },
            });
            rig.Load();
            // Only two frames run first, so that the state before the pausing third frame can be
            // kept for comparison.
            rig.Frames(2);
            double worldBefore = rig.Controller.WorldTime();
            Vector3 shownBefore = ship.Owner.Position;
            rig.Frames(1);
            // The late update showed the completed step.
            Assert.NotEqual(shownBefore, ship.Owner.Position);
            // The pause came after the third step was scheduled: that step still completed.
            Assert.False(rig.Core.IsRunning());
            Assert.True(rig.Core.TimeWorld() >= rig.Controller.WorldTime());
            Assert.True(rig.Controller.WorldTime() > worldBefore);
            double worldPaused = rig.Controller.WorldTime();
            double corePaused = rig.Core.TimeWorld();
            rig.Frames(3);

            // Three frames schedule a step and the three paused ones schedule none. The third
            // entry is true because it was recorded just before the pause was set.
            Assert.Equal([true, true, true, false, false, false], running);
            // While a step is in flight the core gives NaN as its world time, so code running
            // between update and late update cannot read a half-finished time.
            Assert.All(timesSeen.Take(3), t => Assert.True(double.IsNaN(t)));
            Assert.Equal(worldPaused, rig.Controller.WorldTime());
            Assert.Equal(corePaused, rig.Core.TimeWorld());
        }
    }

    /// <summary>Both modes step the same record: the same frames give the same states, bit for bit.</summary>
    [Fact]
    public void JobModeAndImmediateModeGiveTheSameStates()
    {
        var positions = new List<Vector3d>();
        foreach (ZelController.EvolveMode mode in new[] { ZelController.EvolveMode.IMMEDIATE, ZelController.EvolveMode.IJOB_LATEUPDATE })
        {
            (SceneRig rig, ZelBody ship) = Circle(mode);
            using (rig)
            {
                rig.Load();
                rig.Frames(50);
                var s = new OrxBodyState();
                // The state is read between frames, when no step is in flight in either mode.
                Assert.True(rig.Controller.BodyState(ship, ref s, VyrUnits.Units.DL));
                positions.Add(s.r);
            }
        }
        // The comparison has no tolerance: both modes must do the same arithmetic in the same
        // order, so any difference in how steps are split or rounded would show here.
        Assert.Equal(positions[0], positions[1]);
    }

    [Fact]
    public void DestroyingTheControllerWhileAStepIsScheduledCompletesTheStepFirst()
    {
        (SceneRig rig, _) = Circle(ZelController.EvolveMode.IJOB_LATEUPDATE);
        using (rig)
        {
            bool queuedCallbackRan = false;
            int frame = 0;
            rig.Scene.CreateObject("probe").Attach(new Probe
            {
                update = _ =>
                {
                    if (++frame != 3)
                        return;
                    // The callback is queued while the step is in flight and runs when the step
                    // completes, so it serves as proof that destruction finished the step instead
                    // of dropping it.
                    rig.Core.PhyLoopCompleteCallbackAdd((_, _) => queuedCallbackRan = true, null);
                    rig.ControllerObject.DestroyNow();
                },
            });
            rig.Load();
            using LogCapture cap = Log.Capture();
            // Destruction happens in the third frame; the last two check that the scene runs on
            // without the controller and logs no error.
            rig.Frames(5);
            Assert.True(queuedCallbackRan);
            Assert.Null(rig.Controller.OrxCore());
            Assert.Empty(cap.Errors);
        }
    }

    /// <summary>
    /// Disabled between its update and its late update, the controller never completes the step it
    /// scheduled there: its next update completes it before scheduling the next, so no step is asked
    /// for while one runs and world time comes out as if every enabled frame had run.
    /// </summary>
    [Fact]
    public void AStepWhoseLateUpdateNeverCameIsCompletedAtTheNextUpdate()
    {
        (SceneRig rig, _) = Circle(ZelController.EvolveMode.IJOB_LATEUPDATE);
        using (rig)
        {
            int frame = 0;
            rig.Scene.CreateObject("probe").Attach(new Probe
            {
                update = _ =>
                {
                    // The probe runs after the controller's update, so the third step is already
                    // scheduled when the controller is disabled and its late update is skipped.
                    if (++frame == 3)
                        rig.Controller.Enabled = false;
                },
            });
            rig.Load();
            using LogCapture cap = Log.Capture();
            rig.Frames(3);
            // The step is still marked as running after the frame has ended, which is the state
            // the next update has to cope with.
            Assert.True(rig.Core.IsRunning());

            rig.Controller.Enabled = true;
            rig.Frames(5);
            Assert.Empty(cap.Errors);
            Assert.False(rig.Core.IsRunning());
            // Eight frames updated the clock (the disabled frame came after its update); frame times are floats.
            double expected = rig.Controller.WorldTimePerGameSec() * 8 * SceneRig.Frame;
            Assert.Equal(expected, rig.Controller.WorldTime(), 1e-6 * expected);
            Assert.InRange(rig.Controller.TimeWorldOvershoot(), 0, rig.Core.OrxScaler().ScaleTimeOrxToWorld(rig.Core.Dt()));
        }
    }

    [Fact]
    public void ARefusedTimeJumpLeavesTheControllersClockWhereItWas()
    {
        (SceneRig rig, _) = Circle();
        using (rig)
        {
            rig.Load();
            rig.Frames(5);
            double world = rig.Controller.WorldTime();
            // The ship is integrated under gravity, so its state at a distant time cannot be had
            // without stepping there, and the jump is refused by returning false.
            Assert.False(rig.Controller.TimeWorldSet(world + 100));
            Assert.Equal(world, rig.Controller.WorldTime());
            // Had only one of the two clocks jumped, they would now be about 100 apart, far
            // outside this range.
            Assert.InRange(rig.Controller.TimeWorldOvershoot(), 0, 1);
        }
    }

    [Fact]
    public void ATimeJumpOnRailsMovesBothClocks()
    {
        using var rig = new SceneRig();
        ZelBody centre = rig.Centre();
        // A Kepler body's state can be computed directly for a given time, so with no integrated
        // body in the scene the jump is accepted. Both clocks then stand at 50 with no overshoot.
        rig.Orbiter("Rail", centre, 1, prop: OrxPhysicsCore.Propagator.KEPLER);
        rig.Load();
        rig.Frames(2);
        Assert.True(rig.Controller.TimeWorldSet(50));
        Assert.Equal(50, rig.Controller.WorldTime());
        Assert.Equal(0, rig.Controller.TimeWorldOvershoot(), 1e-12);
        using LogCapture cap = Log.Capture();
        // NaN is refused even on rails, with one logged error.
        Assert.False(rig.Controller.TimeWorldSet(double.NaN));
        Assert.Single(cap.Errors);
    }

    [Fact]
    public void AFollowingControllerTakesItsPrimarysClockUntilThatIsDestroyed()
    {
        (SceneRig rig, _) = Circle();
        using (rig)
        {
            SceneObject second = rig.Scene.CreateObject("Second");
            var follower = second.Attach(new ZelController { DEBUG = false, orbitScale = 1, orbitMass = 1 });
            second.Attach(new ZelBody { mass = 1, propagator = OrxPhysicsCore.Propagator.FIXED });
            follower.PrimaryControllerSet(rig.Controller);
            // This zoom, factor 1000, must have no effect while the follower takes its primary's
            // clock, and must take effect as soon as the primary is gone.
            follower.timeZoom = 9;
            rig.Load();
            rig.Frames(20);
            Assert.Equal(rig.Controller.WorldTime(), follower.WorldTime());

            rig.ControllerObject.DestroyNow();
            Assert.Null(follower.PrimaryController());
            double at = follower.WorldTime();
            rig.Frames(1);
            // The follower carries on from the time it last took over, without a jump, and
            // advances one frame at its own factor of 1000.
            Assert.Equal(at + follower.WorldTimePerGameSec() * 1000 * SceneRig.Frame, follower.WorldTime(), 1e-6);
        }
    }

    [Theory]
    [InlineData(OrxPhysicsCore.EventType.KEPLER_ERROR, true)]
    [InlineData(OrxPhysicsCore.EventType.COLLISION, false)]
    [InlineData(OrxPhysicsCore.EventType.BOOSTER, false)]
    public void OnlyKeplerErrorEventsAreLogged(OrxPhysicsCore.EventType type, bool logged)
    {
        (SceneRig rig, _) = Circle();
        using (rig)
        {
            rig.Load();
            rig.Frames(1);
            using LogCapture cap = Log.Capture();
            // The event is handed to the controller directly, so no real collision or failed
            // Kepler solution has to be set up. The logged text takes its two body numbers from
            // cid and cid_secondary.
            rig.Controller.PhysicsEvent(1, rig.Core, new OrxPhysicsCore.PhysEvent { type = type, cid = 1, cid_secondary = 0 });
            Assert.Equal(logged ? ["Kepler error for bodyId=1 around 0. Time before t0"] : [], cap.Errors);
        }
    }

    [Fact]
    public void TheDebugKeyDumpsTheCoreAndTheDisplays()
    {
        (SceneRig rig, _) = Circle();
        using (rig)
        {
            rig.Controller.debugKeys = true;
            rig.Load();
            rig.Frames(1);
            using LogCapture cap = Log.Capture();
            rig.Frames(1, (_, input) => input.PressKey(Key.D));
            Assert.Contains(cap.Infos, l => l.StartsWith("Orx DUMPALL:", StringComparison.Ordinal));
            // The whole text is compared, so the ship must be the display's sole entry, listed at
            // index 0 with body id 1.
            Assert.Contains("ZelC: RigDisplay\n   0 Ship type=ZelDisplayBody bid=1\n", cap.Infos);
        }
    }

    /// <summary>Gravity and rail bodies, predicted trajectories and spinning models: steady frames allocate nothing.</summary>
    [Theory]
    [InlineData(ZelController.EvolveMode.IMMEDIATE)]
    [InlineData(ZelController.EvolveMode.IJOB_LATEUPDATE)]
    public void SteadyFramesAllocateNothing(ZelController.EvolveMode mode)
    {
        using var rig = new SceneRig();
        rig.Controller.evolveMode = mode;
        rig.Controller.debugKeys = true;
        ZelBody centre = rig.Centre(mass: 1000);
        SceneObject model = rig.Scene.CreateObject("model", centre.Owner);
        centre.Owner.Attach(new Runtime.InScene.Display.ZelDisplayBody { displayGO = model, rotateDisplayGO = true });
        centre.rotationRate = 0.5;
        ZelBody planet = rig.Orbiter("Planet", centre, 60, mass: 1, trajectory: true);
        // The moon is on rails around a body that is itself integrated, so the measured frames
        // cover both kinds of propagation, and both kinds of predicted trajectory.
        rig.Orbiter("Moon", planet, 5, prop: OrxPhysicsCore.Propagator.KEPLER, trajectory: true);
        for (int i = 0; i < 20; i++)
            rig.Orbiter("Dust" + i.ToString(CultureInfo.InvariantCulture), centre, 30 + i);
        // The key feed is made before counting: the first use of a lambda allocates its delegate.
        Action<int, InputState> zoomKey = (frame, input) =>
        {
            // The key goes down in one measured frame and up in the next, so handling input and
            // changing zoom are also held to zero allocation.
            if (frame == 10)
                input.PressKey(Key.Digit5);
            if (frame == 11)
                input.ReleaseKey(Key.Digit5);
        };
        rig.Load();
        // These frames let first-use work, such as start-up and filling buffers, happen before
        // counting starts.
        rig.Frames(60);
        ThreadAllocation allocation = ThreadAllocation.Start();
        rig.Frames(60, zoomKey);
        Assert.Equal(0, allocation.Bytes);
        // Digit5 picks index 4, which proves that the key press was really handled inside the
        // measured frames.
        Assert.Equal(4, rig.Controller.timeZoom);
    }
}
