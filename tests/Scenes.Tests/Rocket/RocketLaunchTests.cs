using Platform.Input;
using Platform.Rendering;
using Platform.Scenes;
using Scenes.Demos;
using Scenes.Rocket;

namespace Scenes.Tests.Rocket;

public class RocketLaunchTests
{
    // A quarter second is exact in binary, so the timers land on whole frames.
    private const double Frame = 0.25;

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
        // Shutdown: light and fire stop; the take-off smoke and the jet go on.
        Assert.Equal((false, true, true, true), At(15.0));
    }

    [Fact]
    public void EveryPressStartsASequenceOfItsOwn()
    {
        using Stage s = LoadDemo();
        float clipTimeAtSecondLiftOff = -1f;
        // Presses at 0 and 3 s: lift-offs at 7 and 10 s, each starting the clip again.
        s.Player.RunFrames(42, Frame, (frame, input) =>
        {
            if (frame == 41)
                clipTimeAtSecondLiftOff = s.Clip.ClipTime;
            Press(frame, input, 0, 12);
        });
        Assert.True(s.Clip.IsPlaying);
        Assert.Equal(0.25f, clipTimeAtSecondLiftOff, 5);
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
