using Platform.Scenes;

namespace Platform.Tests.Scenes;

public class LifecycleTests
{
    // A frame time that is exactly one fixed step of the default rate.
    private const double OneFixedStep = 0.02;

    private static (Player player, Scene scene, List<string> journal) LoadedScene(params string[] tags)
    {
        var journal = new List<string>();
        var scene = new Scene("test");
        SceneObject? parent = null;
        foreach (string tag in tags)
        {
            // Each object under the previous one, so the order cannot come from the hierarchy alone.
            SceneObject o = scene.CreateObject(tag, parent);
            o.Attach(new Recorder(tag, journal));
            parent = o;
        }
        var player = new Player();
        player.LoadScene(scene);
        return (player, scene, journal);
    }

    [Fact]
    public void LoadChecksSettingsThenWakesAllBeforeAnyStartAndTheFrameRunsFixedUpdateLate()
    {
        var (player, _, journal) = LoadedScene("A", "B", "C");
        Assert.Equal(["A.settings", "B.settings", "C.settings", "A.wake", "B.wake", "C.wake"], journal);

        journal.Clear();
        player.RunFrame(OneFixedStep);
        Assert.Equal(
        [
            "A.start", "B.start", "C.start",
            "A.fixed", "B.fixed", "C.fixed",
            "A.update", "B.update", "C.update",
            "A.late", "B.late", "C.late",
        ], journal);

        journal.Clear();
        player.RunFrame(OneFixedStep);
        Assert.DoesNotContain(journal, e => e.EndsWith(".start", StringComparison.Ordinal) || e.EndsWith(".settings", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(0.05, 1f, 2, 5)]   // 0.05 + 0.05: 2 then 3 steps of 0.02
    [InlineData(0.01, 1f, 4, 2)]   // one step every second frame
    [InlineData(0.01, 2f, 4, 4)]   // the time scale speeds fixed steps up too
    [InlineData(0.02, 0f, 5, 0)]   // stopped time runs none
    [InlineData(10.0, 1f, 1, FrameClockMaxSteps)] // a very long frame is capped
    public void FixedStepsRunAsOftenAsTheScaledTimeAsks(double frameTime, float timeScale, int frames, int expectedSteps)
    {
        var (player, _, journal) = LoadedScene("A");
        player.Clock.TimeScale = timeScale;
        player.RunFrames(frames, frameTime);
        Assert.Equal(expectedSteps, journal.Count(e => e == "A.fixed"));
        Assert.Equal(frames, journal.Count(e => e == "A.update"));
    }

    private const int FrameClockMaxSteps = Platform.Time.FrameClock.MaxFixedStepsPerFrame;

    [Fact]
    public void ComponentAddedAtRunTimeWakesAtOnceAndStartsBeforeItsNextUpdate()
    {
        var (player, scene, journal) = LoadedScene("A", "B");
        player.RunFrame(OneFixedStep);
        journal.Clear();
        Recorder a = scene.FindObject("A")!.Get<Recorder>()!;
        a.During = (phase, self) =>
        {
            if (phase == "update" && self.Clock.FrameCount == 2)
                scene.CreateObject("N").Attach(new Recorder("N", journal));
        };

        player.RunFrame(OneFixedStep);
        Assert.Equal(["A.fixed", "B.fixed", "A.update", "N.wake", "B.update", "A.late", "B.late"], journal);

        journal.Clear();
        player.RunFrame(OneFixedStep);
        Assert.Equal("N.start", journal[0]);
        Assert.Contains("N.update", journal);
    }

    [Fact]
    public void DestroyIsDeferredToTheEndOfTheFrameAndTheDestroyedTestAsGone()
    {
        var (player, scene, journal) = LoadedScene("A");
        SceneObject bObject = scene.CreateObject("B");
        Recorder b = bObject.Attach(new Recorder("B", journal));
        SceneObject bChild = scene.CreateObject("BChild", bObject);
        Recorder c = bChild.Attach(new Recorder("C", journal));
        player.RunFrame(OneFixedStep);

        Recorder a = scene.FindObject("A")!.Get<Recorder>()!;
        bool pendingSeenInLateUpdate = false;
        a.During = (phase, _) =>
        {
            if (phase == "update")
                bObject.Destroy();
            if (phase == "late")
                pendingSeenInLateUpdate = bObject.IsDestroyPending && !bObject.IsDestroyed && SceneObject.Exists(bObject);
        };
        journal.Clear();
        player.RunFrame(OneFixedStep);

        // B gets no update once its destruction is asked for, and both go at the end of the frame.
        Assert.Equal(["A.fixed", "B.fixed", "C.fixed", "A.update", "A.late", "B.destroy", "C.destroy"], journal);
        Assert.True(pendingSeenInLateUpdate);
        Assert.True(bObject.IsDestroyed);
        Assert.True(bChild.IsDestroyed);
        Assert.True(b.IsDestroyed);
        Assert.True(c.IsDestroyed);
        Assert.False(SceneObject.Exists(bObject));
        Assert.False(SceneComponent.Exists(b));
        Assert.DoesNotContain(bObject, scene.Roots);
        Assert.Null(scene.FindObject("B"));
        var found = new List<Recorder>();
        scene.FindAll(found, includeInactive: true);
        Assert.Equal(["A"], found.Select(r => r.Tag));

        journal.Clear();
        player.RunFrame(OneFixedStep);
        Assert.Equal(["A.fixed", "A.update", "A.late"], journal);
    }

    [Fact]
    public void DestroyingOneComponentLeavesItsObject()
    {
        var (player, scene, journal) = LoadedScene("A");
        SceneObject o = scene.FindObject("A")!;
        Recorder extra = o.Attach(new Recorder("X", journal));
        player.RunFrame(OneFixedStep);
        extra.Destroy();
        Assert.Contains(extra, o.Components);
        player.RunFrame(OneFixedStep);
        Assert.True(extra.IsDestroyed);
        Assert.False(o.IsDestroyed);
        Assert.Equal("A", o.Get<Recorder>()!.Tag);
        Assert.Single(o.Components);
    }

    [Fact]
    public void DestroyNowCallsDestroyAtOnceAndNeverWokenComponentsGetNoDestroy()
    {
        var (player, scene, journal) = LoadedScene("A");
        SceneObject sleeping = scene.CreateObject("S");
        sleeping.SetActive(false);
        sleeping.Attach(new Recorder("S", journal));
        SceneObject a = scene.FindObject("A")!;
        journal.Clear();

        a.DestroyNow();
        sleeping.DestroyNow();

        Assert.Equal(["A.destroy"], journal);
        Assert.True(a.IsDestroyed);
        Assert.Empty(scene.Roots);
        player.RunFrame(OneFixedStep);
        Assert.Equal(["A.destroy"], journal);
    }

    [Fact]
    public void DisabledComponentsAndInactiveObjectsGetNoUpdates()
    {
        var journal = new List<string>();
        var scene = new Scene("test");
        SceneObject on = scene.CreateObject("on");
        Recorder disabled = on.Attach(new Recorder("D", journal));
        disabled.Enabled = false;
        SceneObject off = scene.CreateObject("off");
        off.SetActive(false);
        SceneObject underOff = scene.CreateObject("underOff", off);
        underOff.Attach(new Recorder("U", journal));
        var player = new Player();
        player.LoadScene(scene);

        // A disabled component wakes but does not start; components under an inactive object wait.
        Assert.Equal(["D.settings", "U.settings", "D.wake"], journal);
        player.RunFrames(3, OneFixedStep);
        Assert.Equal(["D.settings", "U.settings", "D.wake"], journal);

        journal.Clear();
        disabled.Enabled = true;
        off.SetActive(true);
        Assert.Equal(["U.wake"], journal);
        journal.Clear();
        player.RunFrame(OneFixedStep);
        Assert.Equal(["D.start", "U.start", "D.fixed", "U.fixed", "D.update", "U.update", "D.late", "U.late"], journal);

        journal.Clear();
        off.SetActive(false);
        disabled.Enabled = false;
        player.RunFrame(OneFixedStep);
        Assert.Empty(journal);
        Assert.False(underOff.ActiveInHierarchy);
        Assert.True(underOff.ActiveSelf);
    }

    [Fact]
    public void SettingsCheckRunsOnceOnLoadAndNotForComponentsAddedLater()
    {
        var (player, scene, journal) = LoadedScene("A");
        scene.CreateObject("late").Attach(new Recorder("L", journal));
        player.RunFrames(2, OneFixedStep);
        Assert.Single(journal, e => e == "A.settings");
        Assert.DoesNotContain("L.settings", journal);
        Assert.Contains("L.wake", journal);
    }

    [Fact]
    public void FailingCallbackLogsItsExceptionAndTheFrameGoesOn()
    {
        var (player, scene, journal) = LoadedScene("A", "B");
        scene.FindObject("A")!.Get<Recorder>()!.During = (phase, _) =>
        {
            if (phase == "update")
                throw new InvalidOperationException("broken on purpose");
        };
        using var cap = Log.Capture();
        player.RunFrame(OneFixedStep);
        Assert.Contains("B.update", journal);
        Assert.Contains("B.late", journal);
        Assert.True(cap.Contains(LogLevel.Error, "Exception in Update of Recorder on A"));
        Assert.True(cap.Contains(LogLevel.Error, "broken on purpose"));
    }

    [Fact]
    public void ComponentDestroyedDuringWakeNeverStarts()
    {
        var journal = new List<string>();
        var scene = new Scene("test");
        var r = scene.CreateObject("A").Attach(new Recorder("A", journal));
        r.During = (phase, self) =>
        {
            if (phase == "wake")
                self.Owner.Destroy();
        };
        var player = new Player();
        player.LoadScene(scene);
        player.RunFrame(OneFixedStep);
        Assert.Equal(["A.settings", "A.wake", "A.destroy"], journal);
        Assert.Empty(scene.Roots);
    }
}
