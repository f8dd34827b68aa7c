using System.Numerics;
using Platform.Input;
using Platform.Rendering;
using Platform.Scenes;
using Platform.Threading;
using Platform.UI;
using Runtime.Core.Bodies;
using Runtime.Core.Facade;
using Runtime.InScene;
using Samples.MultiStageRocket;
using Scenes.Launch;

namespace Scenes.Tests.Launch;

public class LaunchSceneTests
{
    private const double Frame = 1.0 / 60;

    // The flights at other frame times and zooms differ from the reference only by the rounding of their clocks.
    private const double OrbitTolerance = 0.1;

    // The batch run's flight, at 1/60 s and zoom 1: what every other flight is held to.
    private static readonly Lazy<(double periapsis, double apoapsis)> Reference = new(() => Fly(Frame, null));

    /// <summary>
    /// The scene flown as a player does: Space (and the zoom key <paramref name="zoomKey"/>, when
    /// given) pressed for the frame at which the batch run presses Space, every frame
    /// <paramref name="frameTime"/> long, until everything has separated in orbit. Returns the
    /// periapsis and apoapsis altitudes, km.
    /// </summary>
    private static (double periapsis, double apoapsis) Fly(double frameTime, Key? zoomKey)
    {
        using var launch = new LaunchScene();
        (Scene scene, Player player, AscentRocketMultiStage v) = (launch.Scene, launch.Player, launch.Vehicle);
        for (int frame = 0; frame < 200_000 && !v.IsAllSeparated; frame++)
        {
            LaunchDemo.PlayForBatchRun(frame, player.Input);
            if (zoomKey is Key k && frame == LaunchDemo.LaunchFrame)
                player.Input.PressKey(k);
            else if (zoomKey is Key released && frame == LaunchDemo.LaunchFrame + 1)
                player.Input.ReleaseKey(released);
            player.RunFrame(frameTime);
        }
        Assert.True(v.IsAllSeparated, "not in orbit");
        return (v.periapsis - AscentRocketMultiStage.EarthRadiusKm, v.apoapsis - AscentRocketMultiStage.EarthRadiusKm);
    }

    public static TheoryData<double, int> FrameTimesAndZooms()
    {
        var data = new TheoryData<double, int>();
        foreach (double frame in new[] { 1.0 / 240, 1.0 / 60, 1.0 / 30, 0.1, 0.25 })
        {
            for (int zoom = 0; zoom < ZelController.DefaultTimeZoomFactors.Length; zoom++)
                data.Add(frame, zoom);
        }
        return data;
    }

    /// <summary>
    /// Frame time and time zoom change the pace of the flight, never its orbit: at every frame time
    /// from 1/240 to 0.25 s and every zoom the digit keys offer, the orbit is the one of the batch
    /// run at 1/60 s, the guidance deciding on world time and the zoom held at ×10 while it flies.
    /// </summary>
    [Theory]
    [MemberData(nameof(FrameTimesAndZooms))]
    public void TheOrbitDoesNotDependOnTheFrameTimeOrTheZoom(double frameTime, int zoom)
    {
        (double periapsis, double apoapsis) reference = Reference.Value;
        (double periapsis, double apoapsis) flown = Fly(frameTime, zoom < 9 ? Key.Digit1 + zoom : Key.Colon);
        Assert.Equal(reference.periapsis, flown.periapsis, OrbitTolerance);
        Assert.Equal(reference.apoapsis, flown.apoapsis, OrbitTolerance);
        // A closed orbit above the air, from the injection test's figures.
        Assert.InRange(reference.periapsis, 160 * LaunchDemo.K3, reference.apoapsis);
    }

    /// <summary>
    /// A pilot flies the rocket to orbit by hand with the keys the help line offers: W above 70 km
    /// takes over, then S lowers the nose a degree at a press, along a pitch that falls a degree every
    /// three world seconds, until the apoapsis nears 175 km; from then on S and W keep the apoapsis
    /// between 165 and 180 km while the engine burns on. The MANUAL strategy's injection (semi-major
    /// axis and periapsis at 160 km or more) cuts the engine and drops what is left.
    /// </summary>
    [Fact]
    public void APilotFliesTheRocketToOrbitByHand()
    {
        using var launch = new LaunchScene();
        (Scene scene, Player player, AscentRocketMultiStage v) = (launch.Scene, launch.Player, launch.Vehicle);
        var answers = new List<bool>();
        v.changeModeToManual.AddListener(answers.Add);
        using var cap = Log.Capture();
        bool tookOver = false;
        double fromTime = 0, fromPitch = 0;
        Key? down = null;
        for (int frame = 0; frame < 20_000 && !v.IsAllSeparated && !v.IsDown; frame++)
        {
            // A press is one frame with the key down; the key comes up in the next.
            if (down is Key up)
            {
                player.Input.ReleaseKey(up);
                down = null;
            }
            else if (Pilot(frame, v, ref tookOver, ref fromTime, ref fromPitch) is Key press)
            {
                player.Input.PressKey(press);
                down = press;
            }
            player.RunFrame(Frame);
        }
        Assert.Equal([true], answers);
        Assert.Equal(AscentRocketMultiStage.CtrollerMode.MANUAL, v.mode);
        Assert.True(v.IsAllSeparated, "not in orbit: periapsis " + (v.periapsis - 6371));
        Assert.True(v.periapsis >= 160 + 6371 && v.coe.a >= 160 + 6371, "periapsis " + v.periapsis + ", a " + v.coe.a);
        Assert.Empty(cap.Errors);
    }

    /// <summary>The pilot's key this frame, from what the screen shows: altitude, pitch, apoapsis.</summary>
    private static Key? Pilot(int frame, AscentRocketMultiStage v, ref bool tookOver, ref double fromTime, ref double fromPitch)
    {
        if (frame == LaunchDemo.LaunchFrame)
            return Key.Space;
        double altitude = v.rv.r.Length() - 6371, apoapsis = v.apoapsis - 6371;
        if (!v.IsLaunched || altitude < 70.5)
            return null;
        if (!tookOver)
        {
            tookOver = true;
            (fromTime, fromPitch) = (v.timeWorld, v.pitchDeg);
            return Key.W;
        }
        if (apoapsis < 165)
            return v.pitchDeg > double.Max(0, fromPitch - (v.timeWorld - fromTime) / 3) + 0.5 ? Key.S : null;
        if (apoapsis > 180)
            return v.pitchDeg > 0.5 ? Key.S : null;
        return apoapsis < 170 && v.pitchDeg < 40 ? Key.W : null;
    }

    public static TheoryData<string, double, int> Failures()
    {
        var data = new TheoryData<string, double, int>();
        foreach (double frame in new[] { 1.0 / 240, Frame, 0.1, 0.25 })
        {
            // ×1, ×5, and ×1000 (held at ×10 while the guidance flies). At ×10 a frame of 0.25 s is
            // 75 world seconds: the first frame past 15 km ends 62 km up, where the AUTO strategy
            // lights the engine again and flies on to orbit, so L there fails nothing.
            foreach (int zoom in new[] { 0, 4, 9 })
            {
                data.Add("Space four times after lift-off", frame, zoom);
                if (zoom < 9)
                    data.Add("L at 15 km", frame, zoom);
            }
        }
        return data;
    }

    /// <summary>
    /// A failed launch, at every frame time and zoom (the zoom key pressed with the launch): everything
    /// dropped just after lift-off, or the engine cut at 15 km. The rocket comes down and stands on
    /// the ground, fixed at the Earth's surface, as does every part; none of them is ever below it.
    /// It comes down at the speed its coast gives by energy, from the last frames before the
    /// touchdown (the step that finds the contact ends at most one step, of gravity g0, later). The
    /// flight's figures and the message line say the launch failed and how fast the rocket came down,
    /// and the line keeps saying it while the rocket stands there.
    /// </summary>
    [Theory]
    [MemberData(nameof(Failures))]
    public void AFailedLaunchStopsOnTheGroundAndSaysSo(string how, double frameTime, int zoom)
    {
        Key zoomKey = zoom < 9 ? Key.Digit1 + zoom : Key.Colon;
        using var launch = new LaunchScene();
        (Scene scene, Player player, AscentRocketMultiStage v) = (launch.Scene, launch.Player, launch.Vehicle);
        ZelController controller = launch.Controller;
        Label figures = launch.Label("Flight figures");
        MessageLine messages = scene.FindFirst<MessageLine>()!;
        using var cap = Log.Capture();
        int presses = 0;
        double lowest = double.PositiveInfinity;
        // The rocket's state relative to the Earth at the end of the last two frames.
        OrxBodyState last = default, beforeLast = default;
        for (int frame = 0; frame < 4000 && !v.IsDown; frame++)
        {
            player.Input.ReleaseKey(Key.Space);
            player.Input.ReleaseKey(Key.L);
            player.Input.ReleaseKey(zoomKey);
            if (frame == LaunchDemo.LaunchFrame)
            {
                player.Input.PressKey(Key.Space);
                player.Input.PressKey(zoomKey);
            }
            else if (how.StartsWith('S') && v.IsLaunched && presses < 4 && frame % 2 == 0)
            {
                player.Input.PressKey(Key.Space);
                presses++;
            }
            else if (how.StartsWith('L') && presses == 0 && v.rv.r.Length() - 6371 >= 15)
            {
                player.Input.PressKey(Key.L);
                presses++;
            }
            (beforeLast, last) = (last, v.rv);
            player.RunFrame(frameTime);
            foreach (SceneObject o in v.GameObjects)
            {
                var s = new OrxBodyState();
                Assert.True(controller.OrxCore()!.StateById(o.Get<ZelBody>()!.Id(), ref s, false));
                lowest = double.Min(lowest, s.r.Length());
            }
        }
        Assert.True(v.IsDown, "the rocket did not come down");
        OrxCore core = controller.OrxCore()!;
        double mu = core.MuWorld(launch.Scene.FindObject("Earth")!.Get<ZelBody>()!.Id());
        double Energy(OrxBodyState s) => 0.5 * s.v.LengthSquared() - mu / s.r.Length();
        // Coasting: the energy of the last two frames is one.
        Assert.Equal(Energy(beforeLast), Energy(last), 1e-7);
        double fall = double.Sqrt(2 * (Energy(last) + mu / 6371));
        double stepOfGravity = mu / (6371.0 * 6371.0) * core.OrxScaler().ScaleTimeOrxToWorld(core.Dt());
        Assert.InRange(v.ImpactSpeed, fall - 1e-6, fall + stepOfGravity);

        player.RunFrames(120, frameTime);
        Assert.Equal(OrxCore.BodyType.FIXED, core.BodiesGetAll().bodyType[v.RocketId]);
        foreach (SceneObject o in v.GameObjects)
            Assert.Equal(6371, core.RWorldById(o.Get<ZelBody>()!.Id()).Length(), 1e-6);
        Assert.Equal(6371, v.rv.r.Length(), 1e-6);
        Assert.InRange(lowest, 6371 - 1e-6, double.PositiveInfinity);
        string said = "Launch failed: the rocket came down at " + v.ImpactSpeed.ToString("F3", CultureInfo.InvariantCulture) + " km/s";
        Assert.StartsWith(said, figures.Text);
        Assert.Equal(said, messages.Text.ToString());
        Assert.True(messages.IsRefusal);
        Assert.Empty(cap.Errors);
    }

    /// <summary>
    /// As stages go, the stack closes up onto the rocket's root, which the display puts at its body:
    /// what flies on is drawn at the rocket's place, on its orbit line, not the spent stages' height
    /// (12 km and more at the scene's scale) above it. At frame 700 of the batch run the second stage
    /// coasts with the third on top; in orbit the payload flies alone.
    /// </summary>
    [Fact]
    public void WhatFliesOnIsDrawnAtTheRocketsPlace()
    {
        using var launch = new LaunchScene();
        (Scene scene, Player player, AscentRocketMultiStage v) = (launch.Scene, launch.Player, launch.Vehicle);
        SceneObject root = v.parent!.Owner;
        var codes = new List<int>();
        v.separateEvent.AddListener(codes.Add);
        player.RunFrames(700, Frame, LaunchDemo.PlayForBatchRun);
        Assert.Equal([4, 0, 1, 5], codes);
        SceneObject second = v.bodies[1]!;
        Assert.Same(root, second.Parent);
        AtTheRoot(second, root);
        OrxCore core = scene.FindFirst<ZelController>()!.OrxCore()!;
        Vector3 body = v.sceneDisplay!.MapToScene(BoosterExtensions.ToVector3(core.RWorldById(v.RocketId)), -1);
        // The display draws the rocket at the frame's time, the core stands up to a step (0.5 km) ahead.
        Assert.True(Vector3.Distance(root.Position, body) < 1f * LaunchDemo.Scale, "the rocket is drawn " + Vector3.Distance(root.Position, body) / LaunchDemo.Scale + " km off its body");

        for (int i = 0; i < 2000 && !v.IsAllSeparated; i++)
            player.RunFrame(Frame);
        AtTheRoot(scene.FindObject("Payload")!, root);
    }

    private static void AtTheRoot(SceneObject part, SceneObject root) =>
        Assert.True(Vector3.Distance(part.Position, root.Position) < 1e-5f, part.Name + " is drawn " + Vector3.Distance(part.Position, root.Position) / LaunchDemo.Scale + " km from the rocket's place");

    /// <summary>
    /// A zoom past what the guidance follows is held at ×10 while it flies, and the time-rate line
    /// says so; once everything has separated in orbit the zoom asked for runs, and the line says only that.
    /// </summary>
    [Fact]
    public void AZoomPastTheGuidanceIsHeldWithALineUntilOrbit()
    {
        using var launch = new LaunchScene();
        (Scene scene, Player player, AscentRocketMultiStage v) = (launch.Scene, launch.Player, launch.Vehicle);
        ZelController controller = launch.Controller;
        Label note = launch.Label("Time rate");
        player.RunFrames(LaunchDemo.LaunchFrame + 2, Frame, LaunchDemo.PlayForBatchRun);
        Assert.True(v.IsLaunched);
        player.Input.PressKey(Key.Colon);
        player.RunFrame(Frame);
        player.Input.ReleaseKey(Key.Colon);
        Assert.Equal((9, AscentRocketMultiStage.GuidedZoomLimit), controller.TimeZoomAndFactor());
        Assert.Equal("Time ×1000 asked, ×10 reached while the guidance flies", note.Text);
        for (int i = 0; i < 2000 && !v.IsAllSeparated; i++)
            player.RunFrame(Frame);
        Assert.True(v.IsAllSeparated);
        player.RunFrame(Frame);
        Assert.Equal((9, 1000f), controller.TimeZoomAndFactor());
        Assert.Equal("Time ×1000", note.Text);
    }

    /// <summary>
    /// The catalogue's batch run of the scene, at 60 frames a second: Space lifts the rocket off, it
    /// is in orbit (periapsis above 6451 km) and every part has gone and landed on the surface before
    /// the run counts as steady, and the steady frames allocate nothing.
    /// </summary>
    [Fact]
    public void TheBatchRunReachesOrbitBeforeItsSteadyFrames()
    {
        Scene scene = LaunchDemo.Build();
        using var cap = Log.Capture();
        using var player = new Player();
        player.LoadScene(scene);
        AscentRocketMultiStage vehicle = scene.FindFirst<AscentRocketMultiStage>()!;
        var codes = new List<int>();
        int injections = 0;
        vehicle.separateEvent.AddListener(codes.Add);
        vehicle.orbitInjectionEvent.AddListener(() => injections++);

        player.RunFrames(LaunchDemo.SteadyFrom, Frame, LaunchDemo.PlayForBatchRun);
        Assert.True(vehicle.IsAllSeparated);
        Assert.Equal(1, injections);
        Assert.Equal([4, 0, 1, 5, 2, 3], codes);
        OrxCore core = scene.FindFirst<ZelController>()!.OrxCore()!;
        // Each of the five parts that went stands on the ground, at the surface.
        Assert.Equal(6, vehicle.GameObjects.Count);
        foreach (SceneObject part in vehicle.GameObjects.Skip(1))
        {
            Assert.Equal(OrxCore.BodyType.FIXED, core.BodiesGetAll().bodyType[part.Get<ZelBody>()!.Id()]);
            Assert.Equal(6371, core.RWorldById(part.Get<ZelBody>()!.Id()).Length(), 1e-6);
        }

        Action<int, Platform.Input.InputState> play = (i, input) => LaunchDemo.PlayForBatchRun(i + LaunchDemo.SteadyFrom, input);
        player.RunFrames(1, Frame, play);
        ThreadAllocation allocation = ThreadAllocation.Start();
        player.RunFrames(LaunchDemo.BatchFrames - LaunchDemo.SteadyFrom - 1, Frame, play);
        Assert.Equal(0, allocation.Bytes);
        Assert.True(vehicle.periapsis > 6451, "periapsis " + vehicle.periapsis);
        Assert.Empty(cap.Errors);
        // The orbit's predicted tracks on the map and the plot, and its line in the view.
        Assert.All(new[] { "Map orbit", "Plot orbit", "Rocket orbit" }, name => Assert.True(scene.FindObject(name)!.Get<Polyline>()!.PositionCount > 100, name));
    }
}
