using System.Numerics;
using Platform.Input;
using Platform.Scenes;

namespace Platform.Tests.Scenes;

public class PlayerTests
{
    private sealed class Receiver : SceneComponent
    {
        public List<string> received = [];

        public void ExecuteMessage(object param) => received.Add("exec:" + param);

        public void GetDataRN(string param) => received.Add("data:" + param);

        public void Fails(string param) => throw new InvalidOperationException("no " + param);
    }

    private sealed class KeyCounter : SceneComponent
    {
        public int downs;
        public int heldFrames;
        public List<float> mouseX = [];

        protected override void OnUpdate()
        {
            if (Input.IsKeyDown(Key.Space))
                downs++;
            if (Input.IsKeyHeld(Key.Space))
                heldFrames++;
            mouseX.Add(Input.Axis(InputState.MouseXAxis));
        }
    }

    private sealed class StartProbe(List<bool> seen) : SceneComponent
    {
        protected override void OnStart() => seen.Add(Player.SceneStarted);
    }

    /// <summary>The scene has started once a frame has run its components' starts: not during them, and not again until the next scene's first frame.</summary>
    [Fact]
    public void TheSceneHasStartedOnceAFrameHasRunItsStarts()
    {
        var seen = new List<bool>();
        using var player = new Player();
        var scene = new Scene("s");
        scene.CreateObject("probe").Attach(new StartProbe(seen));
        player.LoadScene(scene);
        Assert.False(player.SceneStarted);
        player.RunFrame(0.1);
        Assert.Equal([false], seen);
        Assert.True(player.SceneStarted);

        player.LoadScene(new Scene("next"));
        Assert.False(player.SceneStarted);
        player.Pause();
        player.RunFrame(0.1);
        Assert.False(player.SceneStarted);
        player.Resume();
        player.RunFrame(0.1);
        Assert.True(player.SceneStarted);
    }

    [Fact]
    public void SendMessageReachesTheNamedMethodOfTheNamedObject()
    {
        var scene = new Scene("s");
        var receiver = scene.CreateObject("Kavrin").Attach<Receiver>();
        using var player = new Player();
        player.LoadScene(scene);

        Assert.True(player.SendMessage("Kavrin", "ExecuteMessage", "{\"handle\":7}"));
        Assert.True(player.SendMessage("Kavrin", "GetDataRN", "x"));
        Assert.Equal(["exec:{\"handle\":7}", "data:x"], receiver.received);

        using var cap = Log.Capture();
        Assert.False(player.SendMessage("Nobody", "ExecuteMessage", "x"));
        Assert.True(cap.Contains(LogLevel.Error, "no active scene object named \"Nobody\""));
        Assert.False(player.SendMessage("Kavrin", "Missing", "x"));
        Assert.True(cap.Contains(LogLevel.Error, "has a method Missing(string)"));
        Assert.True(player.SendMessage("Kavrin", "Fails", "x"));
        Assert.True(cap.Contains(LogLevel.Error, "no x"));
    }

    [Fact]
    public void ObjectsKeptAcrossLoadsSurviveTheNextSceneAndTheRestIsDestroyed()
    {
        var journal = new List<string>();
        var first = new Scene("first");
        SceneObject kept = first.CreateObject("kept");
        kept.Attach(new Recorder("K", journal));
        SceneObject keptChild = first.CreateObject("keptChild", kept);
        first.CreateObject("gone").Attach(new Recorder("G", journal));
        using var player = new Player();
        player.LoadScene(first);
        keptChild.KeepAcrossSceneLoads();
        SceneObject keptLater = first.CreateObject("keptLater");
        keptLater.Attach(new Recorder("R", journal));
        keptLater.KeepAcrossSceneLoads();
        player.RunFrames(5, 0.25);
        Assert.Equal(1.25, player.Clock.SinceSceneLoad, 12);

        journal.Clear();
        var second = new Scene("second");
        second.CreateObject("new").Attach(new Recorder("N", journal));
        player.LoadScene(second);

        // Kept components neither check their settings nor wake again.
        Assert.Equal(["G.destroy", "N.settings", "N.wake"], journal);
        Assert.False(first.IsLoaded);
        Assert.Same(second, player.Scene);
        Assert.Same(second, kept.Scene);
        Assert.Same(second, keptChild.Scene);
        Assert.Same(kept, second.FindObject("kept"));
        Assert.Equal(0, player.Clock.SinceSceneLoad);
        player.RunFrame(0.02);
        Assert.Contains("K.update", journal);
        Assert.Contains("N.update", journal);

        journal.Clear();
        player.UnloadScene();
        Assert.Equal(["N.destroy"], journal);
        Assert.Same(kept, player.Scene.FindObject("kept"));

        journal.Clear();
        player.Dispose();
        Assert.Equal(["K.destroy", "R.destroy"], journal);
    }

    [Fact]
    public void SceneLoadAskedForDuringAFrameHappensAtItsEnd()
    {
        var journal = new List<string>();
        var first = new Scene("first");
        var second = new Scene("second");
        second.CreateObject("b").Attach(new Recorder("B", journal));
        var a = first.CreateObject("a").Attach(new Recorder("A", journal));
        using var player = new Player();
        player.LoadScene(first);
        a.During = (phase, self) =>
        {
            if (phase == "update")
                self.Player.LoadScene(second);
        };
        journal.Clear();
        player.RunFrame(0.02);
        Assert.Equal(["A.start", "A.fixed", "A.update", "A.late", "A.destroy", "B.settings", "B.wake"], journal);
        Assert.Same(second, player.Scene);
        Assert.Throws<InvalidOperationException>(() => player.LoadScene(second));
    }

    [Fact]
    public void PauseStopsFramesUntilResumed()
    {
        var journal = new List<string>();
        var scene = new Scene("s");
        scene.CreateObject("a").Attach(new Recorder("A", journal));
        using var player = new Player();
        player.LoadScene(scene);
        player.RunFrame(0.5);
        player.Pause();
        journal.Clear();

        Assert.False(player.RunFrame(0.5));
        Assert.Equal(0, player.RunFrames(3, 0.5));
        Assert.Empty(journal);
        Assert.Equal(1, player.Clock.FrameCount);
        Assert.Equal(0.5, player.Clock.Elapsed);

        player.Resume();
        Assert.True(player.RunFrame(0.5));
        Assert.Equal(2, player.Clock.FrameCount);
        Assert.Contains("A.update", journal);
    }

    /// <summary>
    /// What a scene leaves of the player's time (a pause, a time scale, one set as it is destroyed)
    /// is not the next scene's: that one starts unpaused at time scale 1, and what it sets itself
    /// on waking holds.
    /// </summary>
    [Theory]
    [InlineData(true, 1f, null, null)]
    [InlineData(false, 0f, null, null)]
    [InlineData(false, 100f, null, null)]
    [InlineData(true, 0f, 10f, null)]
    [InlineData(false, 1f, 0f, null)]
    [InlineData(false, 0f, null, 3f)]
    public void TheNextSceneStartsUnpausedAtTimeScaleOneWhateverTheLastOneLeft(bool pause, float timeScale, float? onDestroy, float? nextOnWake)
    {
        var journal = new List<string>();
        var first = new Scene("first");
        first.CreateObject("a").Attach(new Recorder("A", journal)).During = (phase, self) =>
        {
            if (phase == "update")
            {
                self.Clock.TimeScale = timeScale;
                if (pause)
                    self.Player.Pause();
            }
            else if (phase == "destroy" && onDestroy is float last)
            {
                self.Clock.TimeScale = last;
            }
        };
        using var player = new Player();
        player.LoadScene(first);
        Assert.True(player.RunFrame(0.1));
        Assert.Equal(pause, player.IsPaused);
        Assert.Equal(!pause, player.RunFrame(0.1));

        var second = new Scene("second");
        second.CreateObject("b").Attach(new Recorder("B", journal)).During = (phase, self) =>
        {
            if (phase == "wake" && nextOnWake is float own)
                self.Clock.TimeScale = own;
        };
        player.LoadScene(second);
        journal.Clear();

        Assert.False(player.IsPaused);
        Assert.True(player.RunFrame(0.1));
        Assert.Contains("B.update", journal);
        float expected = nextOnWake ?? 1f;
        Assert.Equal(expected, player.Clock.TimeScale);
        Assert.Equal(0.1f * expected, player.Clock.FrameTime, 1e-6f);
    }

    [Fact]
    public void TheDeviceClockCanBeReplaced()
    {
        using var player = new Player();
        Assert.Same(TimeProvider.System, player.DeviceClock);
        var fixedClock = new FixedClock(new DateTimeOffset(2024, 2, 29, 20, 0, 0, TimeSpan.Zero));
        player.DeviceClock = fixedClock;
        Assert.Equal(new DateTimeOffset(2024, 2, 29, 20, 0, 0, TimeSpan.Zero), player.DeviceClock.GetUtcNow());
        Assert.Throws<ArgumentNullException>(() => player.DeviceClock = null!);
    }

    private sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }

    [Fact]
    public void HeadlessRunInjectsInputBeforeEachFrame()
    {
        var scene = new Scene("s");
        var counter = scene.CreateObject("c").Attach<KeyCounter>();
        using var player = new Player();
        player.LoadScene(scene);

        player.RunFrames(6, 1.0 / 60, (frame, input) =>
        {
            if (frame == 1)
                input.PressKey(Key.Space);
            if (frame == 3)
                input.ReleaseKey(Key.Space);
            input.MoveMouse(new Vector2(10f * frame, 0f));
        });

        Assert.Equal(1, counter.downs);
        Assert.Equal(2, counter.heldFrames);
        Assert.Equal([0f, 1f, 1f, 1f, 1f, 1f], counter.mouseX);
        Assert.Equal(6, player.Clock.FrameCount);
    }

    [Fact]
    public void BadFrameTimesAreRefused()
    {
        using var player = new Player();
        Assert.Throws<ArgumentOutOfRangeException>(() => player.RunFrame(-0.1));
        Assert.Throws<ArgumentOutOfRangeException>(() => player.RunFrame(double.NaN));
        Assert.Throws<ArgumentOutOfRangeException>(() => player.ScreenWidth = 0);
        Assert.Throws<ArgumentException>(() => player.PersistentDataFolder = "");
        Assert.Throws<ArgumentException>(() => player.PersistentDataFolder = "data");
        player.PersistentDataFolder = "/tmp/data";
        Assert.Equal("/tmp/data", player.PersistentDataFolder);
    }
}
