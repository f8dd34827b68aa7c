using System.Collections;
using Platform.Routines;
using Platform.Scenes;

namespace Platform.Tests.Routines;

public class RoutineTests
{
    private sealed class Sequencer : SceneComponent
    {
        public readonly List<string> log = [];
        public Func<Sequencer, IEnumerator>? routine;
        public Routine? handle;

        protected override void OnStart()
        {
            if (routine != null)
                handle = StartRoutine(routine(this));
        }

        protected override void OnUpdate() => log.Add("update");

        protected override void OnLateUpdate() => log.Add("late");

        public void Note(string what) => log.Add(what + "@" + Clock.FrameCount.ToString(CultureInfo.InvariantCulture));
    }

    private static (Player, Sequencer) Run(Func<Sequencer, IEnumerator> routine)
    {
        var scene = new Scene("s");
        var seq = scene.CreateObject("seq").Attach(new Sequencer { routine = routine });
        var player = new Player();
        player.LoadScene(scene);
        return (player, seq);
    }

    private static IEnumerator LaunchSequence(Sequencer s)
    {
        s.Note("pressed");
        yield return new WaitSeconds(1f);
        s.Note("ignite");
        yield return new WaitSeconds(6f);
        s.Note("liftoff");
        yield return new WaitSeconds(8f);
        s.Note("shutdown");
    }

    [Theory]
    [InlineData(1f, 0.25, 5, 29, 61)]
    [InlineData(2f, 0.25, 3, 15, 31)]  // scaled seconds: twice the time scale, half the frames
    [InlineData(1f, 0.1, 11, 71, 151)] // rounding of summed frame times costs no frame
    public void WaitsCountScaledSeconds(float timeScale, double frameTime, int ignite, int liftoff, int shutdown)
    {
        var (player, seq) = Run(LaunchSequence);
        player.Clock.TimeScale = timeScale;
        player.RunFrames(200, frameTime);
        string[] notes = [.. seq.log.Where(l => l.Contains('@', StringComparison.Ordinal))];
        Assert.Equal(["pressed@1", "ignite@" + ignite, "liftoff@" + liftoff, "shutdown@" + shutdown], notes);
        player.Dispose();
    }

    [Fact]
    public void StoppedTimeHoldsAWaitingRoutine()
    {
        var (player, seq) = Run(LaunchSequence);
        player.Clock.TimeScale = 0f;
        player.RunFrames(100, 0.25);
        Assert.Single(seq.log, l => l.Contains('@', StringComparison.Ordinal));
        player.Dispose();
    }

    private static IEnumerator EveryFrame(Sequencer s)
    {
        while (true)
        {
            s.log.Add("step");
            yield return null;
        }
    }

    [Fact]
    public void RoutineRunsAtOnceThenEachFrameBetweenUpdateAndLateUpdate()
    {
        var (player, seq) = Run(EveryFrame);
        player.RunFrames(3, 0.1);
        Assert.Equal(["step", "update", "late", "update", "step", "late", "update", "step", "late"], seq.log);
        player.Dispose();
    }

    [Fact]
    public void RoutineIsHeldWhileItsObjectIsInactiveAndEndsWithItsComponent()
    {
        var (player, seq) = Run(EveryFrame);
        player.RunFrame(0.1);
        seq.Owner.SetActive(false);
        seq.log.Clear();
        player.RunFrames(2, 0.1);
        Assert.Empty(seq.log);
        seq.Owner.SetActive(true);
        player.RunFrame(0.1);
        Assert.Contains("step", seq.log);

        seq.Destroy();
        player.RunFrame(0.1);
        seq.log.Clear();
        player.RunFrames(2, 0.1);
        Assert.Empty(seq.log);
        Assert.False(seq.handle!.IsRunning);
        player.Dispose();
    }

    private static IEnumerator UntilFlag(Sequencer s)
    {
        yield return new WaitUntil(() => s.log.Count >= 4);
        s.log.Add("flag");
        yield return 42;
        s.log.Add("after odd yield");
    }

    [Fact]
    public void WaitUntilTestsOncePerFrameAndAnOddYieldWaitsAFrameWithAnError()
    {
        using var cap = Log.Capture();
        var (player, seq) = Run(UntilFlag);
        player.RunFrames(5, 0.1);
        Assert.Equal(["update", "late", "update", "late", "update", "flag", "late", "update", "after odd yield", "late", "update", "late"], seq.log);
        Assert.True(cap.Contains(LogLevel.Error, "yielded Int32"));
        player.Dispose();
    }

    [Fact]
    public void StopEndsARoutine()
    {
        var (player, seq) = Run(EveryFrame);
        player.RunFrame(0.1);
        seq.handle!.Stop();
        seq.log.Clear();
        player.RunFrame(0.1);
        Assert.DoesNotContain("step", seq.log);
        player.Dispose();
    }
}
