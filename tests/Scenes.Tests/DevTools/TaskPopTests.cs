using Platform.Scenes;
using Platform.UI;
using Scenes.DevTools;

namespace Scenes.Tests.DevTools;

public class TaskPopTests
{
    private static (Player Player, TaskPopTest Pop) Load(bool withButtons = true)
    {
        var scene = new Scene("s");
        SceneObject o = scene.CreateObject("Pop-up");
        var pop = new TaskPopTest();
        if (withButtons)
        {
            pop.sure = scene.CreateObject("sure", o).Attach<Button>();
            pop.cancle = scene.CreateObject("cancle", o).Attach<Button>();
            pop.test = scene.CreateObject("test", o).Attach<Button>();
        }
        o.Attach(pop);
        var player = new Player();
        player.LoadScene(scene);
        player.RunFrame(0.1);
        return (player, pop);
    }

    [Theory]
    [InlineData("sure", "cancle", "pop sure")]
    [InlineData("cancle", "sure", "pop cancle")]
    public void TheFirstAnswerIsLoggedOnceInTheNextFrameAndLaterClicksChangeNothing(string first, string later, string logged)
    {
        // The answer is logged in the log context of the start, where the wait began.
        using var cap = Log.Capture();
        var (player, pop) = Load();
        Button Named(string name) => name == "sure" ? pop.sure! : pop.cancle!;

        Named(first).Click();
        Assert.Empty(cap.Infos);
        player.RunFrame(0.1);
        Assert.Equal([logged], cap.Infos);

        Named(later).Click();
        Named(first).Click();
        player.RunFrames(3, 0.1);
        Assert.Equal([logged], cap.Infos);
        Assert.Equal(2, pop.sure!.Clicked.ListenerCount + pop.cancle!.Clicked.ListenerCount);
        player.Dispose();
    }

    [Fact]
    public void TheTestButtonLogsEachClickBeforeAndAfterTheAnswer()
    {
        using var cap = Log.Capture();
        var (player, pop) = Load();
        pop.test!.Click();
        pop.sure!.Click();
        player.RunFrame(0.1);
        pop.test.Click();
        Assert.Equal(["test", "pop sure", "test"], cap.Infos);
        player.Dispose();
    }

    [Fact]
    public void AnAnswerFromAnotherThreadIsTakenUpOnTheFrameThread()
    {
        var (player, pop) = Load();
        int frameThread = Environment.CurrentManagedThreadId;
        int loggedOn = 0;
        // The sink sees lines on the thread that writes them; these tests do not run in parallel with each other.
        Action<LogLine> sink = line =>
        {
            if (line.Text == "pop sure")
                loggedOn = Environment.CurrentManagedThreadId;
        };
        Log.AddSink(sink);
        try
        {
            var worker = new Thread(() => pop.sure!.Click());
            worker.Start();
            // Only a hang reaches the guard.
            Assert.True(worker.Join(TimeSpan.FromMinutes(2)));
            Assert.Equal(0, loggedOn);
            Assert.Equal(1, player.MainThread.PendingCount);
            player.RunFrame(0.1);
            Assert.Equal(frameThread, loggedOn);
        }
        finally
        {
            Log.RemoveSink(sink);
        }
        player.Dispose();
    }

    [Fact]
    public void MissingButtonsAreAnErrorLine()
    {
        using var cap = Log.Capture();
        var (player, _) = Load(withButtons: false);
        player.RunFrames(2, 0.1);
        Assert.Equal(["TaskPopTest on Pop-up needs its cancle, sure and test buttons"], cap.Errors);
        player.Dispose();
    }
}
