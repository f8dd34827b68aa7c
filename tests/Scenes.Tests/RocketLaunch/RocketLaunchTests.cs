using Platform.Input;
using Platform.Numerics;
using Platform.Rendering;
using Platform.Scenes;
using Platform.UI;

namespace Scenes.Tests.RocketLaunch;

// Inside the namespace, so that the scene's component of the same name is found before the
// namespace of these tests.
using Scenes.RocketLaunch;

public class RocketLaunchTests
{
    // A quarter second is exact in binary, so the timers land on whole frames.
    private const double Frame = 0.25;

    // Along the rocket from its root: the tip of its nose, and of its jet's flame.
    private const float RocketNose = 12.6f;
    private const float JetTip = -6f;

    private sealed record Stage(Player Player, RocketLaunch Launch, ClipPlayer Clip) : IDisposable
    {
        public bool Ignited => Launch.flamesLight!.ActiveSelf && Launch.flames_A_Particles!.IsPlaying;

        public void Dispose() => Player.Dispose();
    }

    private static Stage LoadDemo()
    {
        Scene scene = RocketLaunchDemo.Build();
        var player = new Player();
        player.LoadScene(scene);
        var launch = scene.FindFirst<RocketLaunch>()!;
        return new Stage(player, launch, launch.rocketLaunchAnim!.Get<ClipPlayer>()!);
    }

    private static void Press(int frame, InputState input, params int[] pressFrames)
    {
        if (pressFrames.Contains(frame))
            input.PressButton(MouseButton.Left);
        else
            input.ReleaseButton(MouseButton.Left);
    }

    [Fact]
    public void OnStartTheLightAndTheJetAreOffAndNothingBurns()
    {
        using Stage s = LoadDemo();
        s.Player.RunFrames(8, Frame);
        Assert.False(s.Launch.flamesLight!.ActiveSelf);
        Assert.False(s.Launch.jetEngineVFX!.ActiveSelf);
        Assert.False(s.Launch.sparks_Particles!.IsPlaying);
        Assert.False(s.Clip.IsPlaying);
    }

    [Fact]
    public void WithTheDefaultsItIgnitesAtOneLiftsOffAtSevenAndShutsDownAtFifteenSeconds()
    {
        using Stage s = LoadDemo();
        var seen = new List<(double Time, bool Ignited, bool TakeOffSmoke, bool Flying, bool Jet)>();
        // The press is seen in the first frame, which ends at 0.25 s.
        s.Player.RunFrames(70, Frame, (frame, input) =>
        {
            if (frame > 0)
                seen.Add((s.Player.Clock.Elapsed - Frame, s.Ignited, s.Launch.takeOff_Smoke_Particles!.IsPlaying,
                    s.Clip.IsPlaying, s.Launch.jetEngineVFX!.ActiveSelf));
            Press(frame, input, 0);
        });

        (bool, bool, bool, bool) At(double secondsAfterPress)
        {
            var row = seen.Single(r => Math.Abs(r.Time - secondsAfterPress) < 1e-9);
            return (row.Ignited, row.TakeOffSmoke, row.Flying, row.Jet);
        }

        Assert.Equal((false, false, false, false), At(0.75));
        Assert.Equal((true, false, false, false), At(1.0));
        Assert.Equal((true, false, false, false), At(6.75));
        Assert.Equal((true, true, true, true), At(7.0));
        Assert.Equal((true, true, true, true), At(14.75));
        // Shutdown: light, fire and the jet stop; the take-off smoke goes on, and the rocket coasts.
        Assert.Equal((false, true, true, false), At(15.0));
    }

    /// <summary>
    /// A press at 3 s, while the launch runs, is refused and said so on the message line for its time
    /// and fade (six seconds in all), the status line going on as it was: the rocket flies on from its
    /// one lift-off at 7 s and shuts down at 15 s.
    /// </summary>
    [Fact]
    public void APressDuringTheLaunchIsRefusedOnTheScreen()
    {
        using Stage s = LoadDemo();
        MessageLine messages = s.Player.Scene.FindFirst<MessageLine>()!;
        Label status = s.Player.Scene.FindFirst<LaunchStatus>()!.label!;
        var refusalShown = new List<double>();
        float clipTimeAfterTenAndAQuarter = -1f;
        s.Player.RunFrames(70, Frame, (frame, input) =>
        {
            double t = s.Player.Clock.Elapsed - Frame;
            if (messages.Text.SequenceEqual(RocketLaunch.RefusedText) && messages.IsRefusal)
                refusalShown.Add(t);
            Assert.DoesNotContain("\n", status.Text);
            if (frame == 41)
                clipTimeAfterTenAndAQuarter = s.Clip.ClipTime;
            Press(frame, input, 0, 12);
        });
        Assert.Equal(3.0, refusalShown.Min(), 9);
        // The frame of the press counts toward the line's six seconds; the frame that ends them shows nothing.
        Assert.Equal(3.0 + MessageLine.HoldSeconds + MessageLine.FadeSeconds - 2 * Frame, refusalShown.Max(), 9);
        // Every frame between.
        Assert.Equal((MessageLine.HoldSeconds + MessageLine.FadeSeconds) / Frame - 1, refusalShown.Count, 9);
        Assert.Equal(3.25f, clipTimeAfterTenAndAQuarter, 5);
        Assert.Equal(LaunchPhase.ShutDown, s.Launch.Phase);
        Assert.False(s.Launch.jetEngineVFX!.ActiveSelf);
    }

    /// <summary>A press after engine shutdown puts the rocket back on the pad at once and launches it again: ignition a second later, lift-off seven.</summary>
    [Fact]
    public void APressAfterShutdownLaunchesAgainFromThePad()
    {
        using Stage s = LoadDemo();
        SceneObject rocket = s.Launch.rocketLaunchAnim!;
        System.Numerics.Vector3 onPad = rocket.Position;
        // Presses at 0 and 20 s.
        s.Player.RunFrames(81, Frame, (frame, input) => Press(frame, input, 0, 80));
        // Neither was refused.
        Assert.False(s.Player.Scene.FindFirst<MessageLine>()!.IsShowing);
        Assert.Equal(onPad, rocket.Position);
        Assert.False(s.Clip.IsPlaying);
        Assert.Equal(LaunchPhase.Countdown, s.Launch.Phase);
        Assert.False(s.Launch.jetEngineVFX!.ActiveSelf);
        Assert.False(s.Launch.takeOff_Smoke_Particles!.IsPlaying);

        s.Player.RunFrames(4, Frame);
        Assert.True(s.Ignited);
        s.Player.RunFrames(24, Frame);
        Assert.True(s.Clip.IsPlaying);
        Assert.True(rocket.Position.Y > onPad.Y);
    }

    /// <summary>From the press to lift-off the screen counts down to the next step; after shutdown it says the rocket coasts, then that it is at the top.</summary>
    [Fact]
    public void TheStatusLineSaysWhatComesNextAndWhen()
    {
        using Stage s = LoadDemo();
        Label status = s.Player.Scene.FindFirst<LaunchStatus>()!.label!;
        var seen = new Dictionary<double, string>();
        s.Player.RunFrames(100, Frame, (frame, input) =>
        {
            seen[s.Player.Clock.Elapsed] = status.Text;
            Press(frame, input, 1);
        });
        // The press is seen in the second frame, which ends at 0.5 s.
        Assert.Equal(LaunchStatus.ReadyText, seen[0.25]);
        Assert.Equal(LaunchStatus.CountdownText + "1 s", seen[0.5]);
        Assert.Equal(LaunchStatus.WarmUpText + "6 s", seen[1.5]);
        Assert.Equal(LaunchStatus.WarmUpText + "1 s", seen[7.25]);
        Assert.Equal(LaunchStatus.PoweredText + "8 s", seen[7.5]);
        Assert.Equal(LaunchStatus.PoweredText + "1 s", seen[15.25]);
        Assert.Equal(LaunchStatus.CoastingText, seen[15.5]);
        Assert.Equal(LaunchStatus.OverText, status.Text);
    }

    public static TheoryData<double> FrameTimes => new(1.0 / 240, 1.0 / 60, 0.1, 0.25);

    /// <summary>
    /// Through the whole flight, at any frame time, the camera keeps the rocket in the frame, nose to
    /// tail, with the tip of its jet while it burns (so the shutdown is seen), and the rocket never
    /// shrinks to a speck.
    /// </summary>
    [Theory]
    [MemberData(nameof(FrameTimes))]
    public void TheCameraKeepsTheRocketInTheFrameThroughItsFlight(double frameTime)
    {
        Scene scene = RocketLaunchDemo.Build();
        using var player = new Player { ScreenWidth = 1280, ScreenHeight = 720 };
        player.LoadScene(scene);
        RocketLaunch launch = scene.FindFirst<RocketLaunch>()!;
        SceneObject rocket = launch.rocketLaunchAnim!;
        Camera camera = scene.MainCamera!;
        const float Margin = 20f;
        bool InFrame(float alongRocket, out System.Numerics.Vector3 seen)
        {
            seen = camera.WorldToScreenPoint(rocket.Position + Rotations.Rotate(rocket.Rotation, new System.Numerics.Vector3(0f, alongRocket, 0f)));
            return seen.Z > camera.NearClip && seen.X > Margin && seen.X < 1280f - Margin && seen.Y > Margin && seen.Y < 720f - Margin;
        }
        bool sawShutdown = false;
        player.RunFrames((int)System.Math.Round(30 / frameTime), frameTime, (frame, input) =>
        {
            if (frame == 1)
                input.PressButton(MouseButton.Left);
            else
                input.ReleaseButton(MouseButton.Left);
            string when = $"at {player.Clock.Elapsed:0.###} s";
            Assert.True(InFrame(RocketNose, out var nose), $"{when} the nose shows at {nose}");
            Assert.True(InFrame(0f, out var tail), $"{when} the tail shows at {tail}");
            Assert.True(nose.Y - tail.Y > 60f, $"{when} the rocket is {nose.Y - tail.Y} pixels tall");
            if (launch.jetEngineVFX!.ActiveSelf)
                Assert.True(InFrame(JetTip, out var jet), $"{when} the jet's tip shows at {jet}");
            sawShutdown |= launch.Phase == LaunchPhase.ShutDown;
        });
        Assert.True(sawShutdown);
        Assert.False(scene.FindFirst<ClipPlayer>()!.IsPlaying);
    }

    [Fact]
    public void AFollowCameraWithoutItsRocketSaysSoAndStaysPut()
    {
        var scene = new Scene("bare");
        SceneObject o = scene.CreateObject("camera");
        o.Position = new System.Numerics.Vector3(1f, 2f, 3f);
        o.Attach(new Camera());
        o.Attach(new RocketFollowCamera { pad = o });
        using var cap = Log.Capture();
        using var player = new Player();
        player.LoadScene(scene);
        player.RunFrames(3, Frame);
        Assert.Equal(["RocketFollowCamera on camera: needs its rocket and its pad; the camera stays where it is"], cap.Errors);
        Assert.Equal(new System.Numerics.Vector3(1f, 2f, 3f), o.Position);
    }

    [Fact]
    public void MissingReferencesAreReportedAndTheRestStillRuns()
    {
        var scene = new Scene("bare");
        SceneObject light = scene.CreateObject("light");
        var launch = scene.CreateObject("control").Attach(new RocketLaunch { flamesLight = light });
        using var cap = Log.Capture();
        using var player = new Player();
        player.LoadScene(scene);
        player.RunFrames(6, Frame, (frame, input) => Press(frame, input, 0));
        Assert.True(cap.Contains(LogLevel.Error, "jetEngineVFX is not set"));
        Assert.True(light.ActiveSelf);
        Assert.DoesNotContain(cap.Errors, e => e.Contains("Exception", StringComparison.Ordinal));
    }
}

public class FlickeringLightTests
{
    // The component sums 61 singles; their rounding stays within this part of the total.
    private const double SumTolerance = 1e-6;

    [Fact]
    public void IntensityIsTheScaledSumOfTheLastSixtyOneRandomValues()
    {
        var scene = new Scene("fire");
        SceneObject o = scene.CreateObject("fire");
        var light = o.Attach(new Light { Kind = LightKind.Point });
        o.Attach<FlickeringLight>();
        using var player = new Player();
        player.LoadScene(scene);
        // Nothing else draws from the player's numbers, so a twin source replays them.
        var twin = new Platform.Numerics.RandomSource(Player.DefaultRandomSeed);
        var drawn = new List<double>();

        for (int frame = 1; frame <= 100; frame++)
        {
            player.RunFrame(1.0 / 60);
            drawn.Add(twin.Value());
            double expected = drawn.TakeLast(61).Sum() * 150.0 / 80.0;
            Assert.True(Math.Abs(expected - light.Intensity) <= SumTolerance * Math.Max(expected, 1.0),
                $"frame {frame}: expected {expected}, got {light.Intensity}");
        }
        Assert.InRange(light.Intensity, 0f, 61f * 150f / 80f);
    }

    [Fact]
    public void WithoutALightItIsReported()
    {
        var scene = new Scene("fire");
        scene.CreateObject("fire").Attach<FlickeringLight>();
        using var cap = Log.Capture();
        using var player = new Player();
        player.LoadScene(scene);
        player.RunFrames(3, 1.0 / 60);
        Assert.True(cap.Contains(LogLevel.Error, "no light on the object to flicker"));
        Assert.DoesNotContain(cap.Errors, e => e.Contains("Exception", StringComparison.Ordinal));
    }
}
