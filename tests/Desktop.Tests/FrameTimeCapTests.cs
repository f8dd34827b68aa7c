namespace Desktop.Tests;

public class FrameTimeCapTests
{
    /// <summary>
    /// A stalled frame becomes at most a quarter second of scene time, the longest frame the flights
    /// are held to; ordinary frames pass unchanged, and a reading that is no time runs none.
    /// </summary>
    [Theory]
    [InlineData(1f / 240, 1f / 240)]
    [InlineData(1f / 60, 1f / 60)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(0.3f, 0.25f)]
    [InlineData(2f, 0.25f)]
    [InlineData(float.PositiveInfinity, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(-0.01f, 0f)]
    public void AFrameRunsAtMostTheLongestFrame(float measured, float run)
    {
        Assert.Equal(run, GameWindow.SceneFrameTime(measured));
    }
}
