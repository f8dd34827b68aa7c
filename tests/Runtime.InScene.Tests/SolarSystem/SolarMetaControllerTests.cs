/*
 * Drives the controller that switches which planetary system is shown, using a scene built from
 * stored replies and stepped frame by frame with simulated key presses. Most tests call Built,
 * which starts the build, lets the test change settings before any frame runs, then steps until
 * the systems are ready. Tap and Press then send function keys, and the checks read which display
 * is active, which controller the others follow, and how clocks, pauses and debug keys move with
 * the switch. One body code indexes the controllers and displays: 0 is the Sun's system, 3 Earth's
 * and 4 Mars's. Each test owns its rig and disposes it.
 */
using System.Numerics;
using Platform.Input;
using Platform.Rendering;
using Platform.Scenes;
using Platform.Threading;
using Platform.UI;
using Runtime.Core.Math;
using Runtime.InScene.Display;
using Runtime.InScene.SolarSystem;
using Runtime.InScene;

namespace Runtime.InScene.Tests.SolarSystem;

public class SolarMetaControllerTests
{
    /// <summary>A built system of Earth with its Moon and Mars with its two moons, all controllers started.</summary>
    private static SolarRig Built(Action<SolarRig>? beforeStart = null, params (int planet, int moons)[] planets)
    {
        var rig = new SolarRig(withCamera: true);
        // Planets are chosen by index, one less than the body code the keys use: index 2 is Earth
        // (F3, code 3) and index 3 is Mars (F4, code 4). The second number is how many moons to
        // build.
        rig.Planets(planets.Length > 0 ? planets : [(2, 1), (3, 2)]);
        rig.Load();
        rig.Builder.BodiesAddToScene();
        // A day of world time a second, in every system.
        foreach (ZelController? c in rig.Builder.solarMeta!.controllers)
        {
            // The table is indexed by body code, so codes without a system leave empty slots.
            if (c == null)
                continue;
            c.timeScale = ZelController.TimeScale.WORLD;
            // With frames of 1/60 s this gives 86400 / 60 = 1440 s of world time a frame.
            c.worldSecPerGameSec = 86400;
        }
        // Must come after BodiesAddToScene, which creates the displays and controllers the
        // callbacks look up, and before the first frame, so that the settings are in place when
        // the controllers start.
        beforeStart?.Invoke(rig);
        rig.FramesUntilBuilt();
        // The wait ends when no request is pending; these frames let the controllers start and the
        // first display be set up.
        rig.Frames(2);
        return rig;
    }

    /// <summary>
    /// Runs one frame with the key going down and leaves it held, so a test can look at the state
    /// right after the switch frame.
    /// </summary>
    private static void Press(SolarRig rig, Key key) => rig.Frames(1, (_, input) => input.PressKey(key));

    /// <summary>
    /// Runs no frame; the release is seen by the next one the test steps.
    /// </summary>
    private static void Release(SolarRig rig, Key key) => rig.Player.Input.ReleaseKey(key);

    /// <summary>
    /// Costs two frames, one with the key down and one after its release, which matters wherever
    /// elapsed time is compared.
    /// </summary>
    private static void Tap(SolarRig rig, Key key)
    {
        Press(rig, key);
        Release(rig, key);
        rig.Frames(1);
    }

    [Fact]
    public void FunctionKeysSwitchTheShownSystemAndItsClock()
    {
        using SolarRig rig = Built();
        SolarMetaController meta = rig.Builder.solarMeta!;
        ZelController sun = rig.Controller("SolarSystem");
        ZelController earth = rig.Controller("EarthSystem");
        ZelController mars = rig.Controller("MarsSystem");
        Assert.Equal(0, meta.primary);
        Assert.Equal((true, false, false), (meta.displays[0]!.active, meta.displays[3]!.active, meta.displays[4]!.active));
        // A controller that isn't shown points at the shown one, while the shown one itself has
        // none, as the checks after the switch confirm.
        Assert.Same(sun, earth.PrimaryController());

        Tap(rig, Key.F3);
        Assert.Equal(3, meta.primary);
        Assert.Equal((false, true, false), (meta.displays[0]!.active, meta.displays[3]!.active, meta.displays[4]!.active));
        Assert.Same(earth, sun.PrimaryController());
        Assert.Same(earth, mars.PrimaryController());
        Assert.Null(earth.PrimaryController());
        Assert.Equal((false, true, false), (sun.debugKeys, earth.debugKeys, mars.debugKeys));
        // The Sun's system updates first: it copies the time Earth's had at the end of the last frame.
        Assert.InRange(earth.elapsedWorldTime - sun.elapsedWorldTime, 0, earth.TimeFrameToWorld(SolarRig.Frame) * 1.000001);

        // Asking for the system already shown must do nothing, so the message logged on a switch
        // must not appear.
        using (LogCapture cap = Log.Capture())
        {
            Tap(rig, Key.F3);
            Assert.DoesNotContain(cap.Infos, l => l.StartsWith("Active Set", StringComparison.Ordinal));
        }

        Tap(rig, Key.F4);
        Assert.Equal(4, meta.primary);
        Tap(rig, Key.F10);
        Assert.Equal(0, meta.primary);
        Assert.Equal((true, false, false), (meta.displays[0]!.active, meta.displays[3]!.active, meta.displays[4]!.active));
        Assert.Same(sun, mars.PrimaryController());
    }

    [Fact]
    public void TheCameraFollowsTheShownSystemWithItsBoomAtOneAndAHalfSceneSizes()
    {
        using SolarRig rig = Built(r => r.Object("EarthSystemDisplay").Get<ZelDisplay>()!.maxSceneDimension = 300, (2, 1));
        SolarMetaController meta = rig.Builder.solarMeta!;
        SceneObject boom = rig.Object("Boom camera");
        Assert.Same(meta.displays[0], rig.Camera!.zelDisplay);
        // One and a half times the scene size: 15000 = 1.5 × 10000 for the Sun's display, and
        // after F3 450 = 1.5 × 300, the size set above for Earth's.
        Assert.Equal(new Vector3(0f, 15000f, 0f), boom.LocalPosition);
        Tap(rig, Key.F3);
        Assert.Same(meta.displays[3], rig.Camera.zelDisplay);
        Assert.Equal(new Vector3(0f, 450f, 0f), boom.LocalPosition);
    }

    /// <summary>
    /// Three ways to have no system: code 9 and code 6 belong to planets that were not chosen, and
    /// code 3 is Earth built without moons.
    /// </summary>
    [Theory]
    [InlineData(Key.F9, 9)]
    [InlineData(Key.F3, 3)]
    [InlineData(Key.F6, 6)]
    public void AKeyWithoutASystemWarnsAndChangesNothing(Key key, int code)
    {
        // Earth without moons: no system of its own.
        using SolarRig rig = Built(null, (2, 0), (3, 2));
        SolarMetaController meta = rig.Builder.solarMeta!;
        using LogCapture cap = Log.Capture();
        Tap(rig, key);
        Assert.Equal(["No controller for bodyCode " + code.ToString(CultureInfo.InvariantCulture)], cap.Warnings);
        Assert.Equal(0, meta.primary);
        Assert.True(meta.displays[0]!.active);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(10)]
    public void ACodeOutsideTheTableWarns(int code)
    {
        using SolarRig rig = Built();
        using LogCapture cap = Log.Capture();
        // Called directly because no key gives these codes. Both lie just outside the table's 0 to
        // 9 and must end in the warning, not in an index exception.
        rig.Builder.solarMeta!.SwitchPrimary(code);
        Assert.Equal(["No controller for bodyCode " + code.ToString(CultureInfo.InvariantCulture)], cap.Warnings);
    }

    /// <summary>The code the function keys pressed together give in one frame.</summary>
    private static int CodeOf(params Key[] keys)
    {
        var scene = new Scene("keys");
        // No key combination gives -2, so a probe that never ran can't pass for the -1 that means
        // no function key.
        int code = -2;
        scene.CreateObject("Probe").Attach(new Probe { update = p => code = SolarMetaController.FunctionKeyCode(p.Input) });
        using var player = new Player();
        player.LoadScene(scene);
        player.RunFrames(1, 1.0 / 60, (_, input) =>
        {
            foreach (Key k in keys)
                input.PressKey(k);
        });
        return code;
    }

    [Theory]
    [InlineData(Key.F1, 1)]
    [InlineData(Key.F8, 8)]
    [InlineData(Key.F9, 9)]
    [InlineData(Key.F10, 0)]
    [InlineData(Key.F11, -1)]
    [InlineData(Key.P, -1)]
    public void FunctionKeysGiveTheirCodes(Key key, int code) => Assert.Equal(code, CodeOf(key));

    /// <summary>
    /// F10 is pressed before F2 here, yet 2 is returned: the order in which the keys are checked
    /// decides, not the order of pressing.
    /// </summary>
    [Fact]
    public void TheFirstFunctionKeyDownWins() => Assert.Equal(2, CodeOf(Key.F10, Key.F2));

    [Fact]
    public void SpheresOfMovingBodiesAreEnlargedOnTheShownDisplay()
    {
        using SolarRig rig = Built(r =>
        {
            r.Object("SolarSystemDisplay").Get<ZelDisplay>()!.scale = 1e-6f;
            r.Object("EarthSystemDisplay").Get<ZelDisplay>()!.scale = 1e-3f;
        }, (2, 1));
        // The display object is read again after the switch for each body, as the sizes depend on
        // the scale of the display that shows it. Earth comes to 1000 × 6371.0084 × 2 × 1e-6 ≈
        // 12.74 here.
        SceneObject earthSphere = rig.Body("Earth").Owner.Get<ZelDisplayBody>()!.displayGO!;
        // On the Sun's system: 1000 × radius × 2 × scale.
        Assert.Equal(1000 * 6371.0084 * 2 * 1e-6f, earthSphere.LocalScale.X, 1e-4);
        Assert.Equal("EarthSphere", earthSphere.Name);

        Tap(rig, Key.F3);
        SceneObject moonSphere = rig.Body("Moon").Owner.Get<ZelDisplayBody>()!.displayGO!;
        // In a planet's system the enlargement is 5, not 1000: 5 × 1737.4 × 2 × 1e-3 ≈ 17.37.
        Assert.Equal(5 * 1737.4 * 2 * 1e-3f, moonSphere.LocalScale.X, 1e-4);
        Assert.Equal("MoonSphere", moonSphere.Name);
        // The fixed centre keeps the size its body display gave it.
        SceneObject centreSphere = rig.Body("EarthSystem").Owner.Get<ZelDisplayBody>()!.displayGO!;
        Assert.Equal(6371.0084 * 2 * 1e-3f, centreSphere.LocalScale.X, 1e-4);
    }

    [Fact]
    public void WithOnlyThePrimaryRunningASwitchHandsOverTheWorldTime()
    {
        using SolarRig rig = Built(r => r.Builder.solarMeta!.runAllControllers = false, (2, 1));
        ZelController sun = rig.Controller("SolarSystem");
        ZelController earth = rig.Controller("EarthSystem");
        Assert.True(earth.paused);
        rig.Frames(10);
        Assert.Equal(0, earth.elapsedWorldTime);

        // Press and not Tap, so that exactly one frame has run on Earth's clock when the times are
        // compared.
        Press(rig, Key.F3);
        Assert.True(sun.paused);
        Assert.False(earth.paused);
        Assert.Null(earth.PrimaryController());
        // Earth's system took the Sun's time and ran its own frame from there.
        double handedOver = sun.elapsedWorldTime;
        Assert.Equal(handedOver + earth.TimeFrameToWorld(SolarRig.Frame), earth.elapsedWorldTime, 1e-3);
        Release(rig, Key.F3);
        rig.Frames(5);
        Assert.Equal(handedOver, sun.elapsedWorldTime);
        // Six frames: the one that switched and the five after the release. The Sun's clock stays
        // at the time it handed over.
        Assert.Equal(handedOver + 6 * earth.TimeFrameToWorld(SolarRig.Frame), earth.elapsedWorldTime, 1e-2);
    }

    [Fact]
    public void WithOnlyThePrimaryRunningTheDebugKeysFollowTheShownSystem()
    {
        using SolarRig rig = Built(r => r.Builder.solarMeta!.runAllControllers = false, (2, 1));
        ZelController sun = rig.Controller("SolarSystem");
        ZelController earth = rig.Controller("EarthSystem");
        Tap(rig, Key.F3);
        Assert.Equal((false, true), (sun.debugKeys, earth.debugKeys));

        // P pauses the shown system; the hidden one stays paused.
        Tap(rig, Key.P);
        // Both are paused now, but only Earth's by the key; the Sun's system has been paused since
        // the switch.
        Assert.Equal((true, true), (sun.paused, earth.paused));
        double stopped = earth.elapsedWorldTime;
        rig.Frames(3);
        Assert.Equal(stopped, earth.elapsedWorldTime);
        Tap(rig, Key.P);
        Assert.Equal((true, false), (sun.paused, earth.paused));
        Assert.True(earth.elapsedWorldTime > stopped);

        // The zoom keys too.
        Tap(rig, Key.Digit3);
        // Only the controller with debug keys on reacts, so the hidden system keeps its zoom at 0.
        Assert.Equal((0, 2), (sun.timeZoom, earth.timeZoom));

        Tap(rig, Key.F10);
        Assert.Equal((true, false), (sun.debugKeys, earth.debugKeys));
        Assert.Equal((false, true), (sun.paused, earth.paused));
    }

    [Fact]
    public void ARefusedTimeHandOverIsReported()
    {
        // Under gravity the Earth's system cannot jump in time.
        using SolarRig rig = Built(r =>
        {
            r.Builder.solarMeta!.runAllControllers = false;
            r.Builder.propagator = SolarSystemBuilder.SolarPropagator.GRAVITY;
        }, (2, 1));
        // Lets the Sun's clock move on, so the time to hand over differs from the one Earth's
        // system stands at.
        rig.Frames(3);
        using LogCapture cap = Log.Capture();
        Tap(rig, Key.F3);
        Assert.Single(cap.Errors);
        Assert.StartsWith("SwitchPrimary: EarthSystemController refused the world time ", cap.Errors[0], StringComparison.Ordinal);
        // The refusal is logged once but does not undo the switch.
        Assert.Equal(3, rig.Builder.solarMeta!.primary);
    }

    [Fact]
    public void SetupPrimaryKeepsTheMetaControllersOwnDebugKeys()
    {
        using SolarRig rig = Built(r => r.Builder.solarMeta!.debugKeys = false, (2, 1));
        Assert.False(rig.Controller("SolarSystem").debugKeys);
        // With the meta controller's debug keys off, F3 is ignored and the Sun's system stays
        // primary.
        Tap(rig, Key.F3);
        Assert.Equal(0, rig.Builder.solarMeta!.primary);
    }

    [Fact]
    public void ALateSystemFollowsThePrimaryOfTheMomentAndCannotBeShownBeforeItStarts()
    {
        // Built can't be used, as Mars's controller has to be switched off between the end of the
        // build and the frames that start the others.
        using var rig = new SolarRig();
        rig.Planets((2, 1), (3, 2));
        rig.Load();
        rig.Builder.BodiesAddToScene();
        rig.FramesUntilBuilt();
        // Mars's system is held back past the others' start.
        SceneObject marsObject = rig.Object("MarsSystemController");
        marsObject.SetActive(false);
        rig.Frames(2);
        SolarMetaController meta = rig.Builder.solarMeta!;

        using (LogCapture cap = Log.Capture())
        {
            Tap(rig, Key.F4);
            // The controller exists, so this is a different warning from the one for a code
            // without a system.
            Assert.Equal(["No display set up for bodyCode 4 yet"], cap.Warnings);
            Assert.Equal(0, meta.primary);
        }
        Tap(rig, Key.F3);
        marsObject.SetActive(true);
        rig.Frames(2);
        ZelController mars = rig.Controller("MarsSystem");
        Assert.True(mars.IsSetup());
        Assert.Equal(3, meta.primary);
        // On its late start Mars must follow Earth, the primary by then, and leave its own display
        // hidden.
        Assert.Same(rig.Controller("EarthSystem"), mars.PrimaryController());
        Assert.Equal((false, true, false), (meta.displays[0]!.active, meta.displays[3]!.active, meta.displays[4]!.active));
    }

    [Fact]
    public void SetDateTimeDatesEveryControllerAndThoseThatComeLater()
    {
        var meta = new SolarMetaController();
        var first = new ZelController();
        // Only slot 0 is filled, so the date must pass over the empty ones. The meta controller
        // keeps the date itself too, as checked last.
        meta.controllers[0] = first;
        meta.SetDateTime(2024, 2, 29, 6);
        Assert.Equal((2024, 2, 29, 6.0), (first.year, first.month, first.day, first.utc));
        Assert.Equal((2024, 2, 29), (meta.year, meta.month, meta.day));
    }

    [Fact]
    public void TheDateTextShowsThePrimarysDateAndFramesAllocateNothing()
    {
        using SolarRig rig = Built(r => r.Scene.CreateObject("Date").Attach(new Label()), (2, 1));
        SolarMetaController meta = rig.Builder.solarMeta!;
        // The test never assigns the label; the controller has to find it in the scene.
        Assert.NotNull(meta.timeText);
        // Start-up work has to be over before the allocation count begins.
        rig.Frames(30);
        ZelController sun = rig.Controller("SolarSystem");
        Assert.Equal(TimeUtils.JDTimeFormattedYD(sun.JDTime()), meta.timeText!.Text);
        Assert.StartsWith("2024 days=", meta.timeText.Text, StringComparison.Ordinal);

        ThreadAllocation allocation = ThreadAllocation.Start();
        // 120 frames cover two days of world time, so the zero holds while the date moves on, not
        // just for a standing text.
        rig.Frames(120);
        Assert.Equal(0, allocation.Bytes);
    }
}
