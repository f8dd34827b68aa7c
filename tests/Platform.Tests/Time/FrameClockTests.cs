using Platform.Scenes;

namespace Platform.Tests.Time;

public class FrameClockTests
{
    private sealed class TimeReader : SceneComponent
    {
        public float frameTime;
        public float unscaled;

        protected override void OnUpdate()
        {
            frameTime = Clock.FrameTime;
            unscaled = Clock.UnscaledFrameTime;
        }
    }

    [Theory]
    [InlineData(1f, 0.25f)]
    [InlineData(0f, 0f)]
    [InlineData(10f, 2.5f)]
    [InlineData(100f, 25f)]
    public void TimeScaleScalesFrameTimeButNotUnscaledTime(float scale, float expected)
    {
        var scene = new Scene("s");
        var reader = scene.CreateObject("r").Attach<TimeReader>();
        using var player = new Player();
        player.LoadScene(scene);
        player.Clock.TimeScale = scale;
        player.RunFrames(4, 0.25);

        Assert.Equal(expected, reader.frameTime);
        Assert.Equal(0.25f, reader.unscaled);
        Assert.Equal(4 * expected, player.Clock.Elapsed, 12);
        Assert.Equal(4 * expected, player.Clock.SinceSceneLoad, 12);
        Assert.Equal(1.0, player.Clock.UnscaledElapsed, 12);
        Assert.Equal(4, player.Clock.FrameCount);
    }

    [Fact]
    public void TimeScaleChangedDuringAFrameCountsFromTheNext()
    {
        var scene = new Scene("s");
        var reader = scene.CreateObject("r").Attach<TimeReader>();
        using var player = new Player();
        player.LoadScene(scene);
        player.RunFrame(0.5);
        player.Clock.TimeScale = 2f;
        Assert.Equal(0.5f, player.Clock.FrameTime);
        player.RunFrame(0.5);
        Assert.Equal(1f, reader.frameTime);
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void BadTimeScaleIsRefusedWithAnError(float scale)
    {
        using var player = new Player();
        player.Clock.TimeScale = 3f;
        using var cap = Log.Capture();
        player.Clock.TimeScale = scale;
        Assert.Equal(3f, player.Clock.TimeScale);
        Assert.True(cap.Contains(LogLevel.Error, "Time scale must be zero or positive"));
    }

    [Fact]
    public void BadFixedStepIsRefusedWithAnError()
    {
        using var player = new Player();
        using var cap = Log.Capture();
        player.Clock.FixedStep = 0f;
        Assert.Equal(Platform.Time.FrameClock.DefaultFixedStep, player.Clock.FixedStep);
        Assert.True(cap.Contains(LogLevel.Error, "Fixed step must be positive"));
    }
}
