using Platform.Scenes;
using Platform.Threading;

namespace Platform.Tests.Threading;

public class MainThreadContextTests
{
    /// <summary>Awaits what it is given on start and notes where it came back.</summary>
    private sealed class Awaiter : SceneComponent
    {
        public Func<Task> wait = () => Task.CompletedTask;
        public SynchronizationContext? contextOnStart;
        public readonly List<(long Frame, int Thread)> resumed = [];

        protected override void OnStart()
        {
            contextOnStart = SynchronizationContext.Current;
            Run();
        }

        private async void Run()
        {
            await wait();
            resumed.Add((Clock.FrameCount, Environment.CurrentManagedThreadId));
        }
    }

    private static (Player Player, T Component) Load<T>(T component) where T : SceneComponent
    {
        var scene = new Scene("s");
        scene.CreateObject("o").Attach(component);
        var player = new Player();
        player.LoadScene(scene);
        return (player, component);
    }

    // Only a hang reaches it: the waits below are for threads of the test's own, never the shared pool,
    // which a loaded machine can keep from starting work for many seconds.
    private static readonly TimeSpan HangGuard = TimeSpan.FromMinutes(2);

    /// <summary>Runs <paramref name="work"/> on a thread of its own and waits for it.</summary>
    private static void OnWorker(Action work)
    {
        var worker = new Thread(() => work());
        worker.Start();
        Assert.True(worker.Join(HangGuard));
    }

    /// <summary>Waits until a thread of the test's has posted work for the next frame.</summary>
    private static void UntilPosted(Player player, int count = 1)
    {
        var deadline = DateTime.UtcNow + HangGuard;
        while (player.MainThread.PendingCount < count)
        {
            Assert.True(DateTime.UtcNow < deadline, "nothing was posted to the frame thread");
            Thread.Sleep(1);
        }
    }

    public static TheoryData<string> Waits => ["yield", "worker task", "completed by a worker"];

    [Theory]
    [MemberData(nameof(Waits))]
    public void AnAwaitInAComponentResumesInTheNextFrameOnTheFrameThread(string kind)
    {
        var release = new TaskCompletionSource();
        // The worker task waits for the first frame to end, so it cannot finish before it is awaited.
        using var firstFrameDone = new ManualResetEventSlim();
        var awaiter = new Awaiter
        {
            wait = kind switch
            {
                "yield" => async () => await Task.Yield(),
                "worker task" => () => Task.Factory.StartNew(firstFrameDone.Wait, CancellationToken.None,
                    TaskCreationOptions.LongRunning, TaskScheduler.Default),
                _ => () => release.Task,
            },
        };
        SynchronizationContext? outside = SynchronizationContext.Current;
        var (player, _) = Load(awaiter);
        int frameThread = Environment.CurrentManagedThreadId;

        player.RunFrame(0.1);
        Assert.Same(player.MainThread, awaiter.contextOnStart);
        Assert.Same(outside, SynchronizationContext.Current);
        firstFrameDone.Set();
        if (kind == "completed by a worker")
            OnWorker(release.SetResult);
        UntilPosted(player);
        Assert.Empty(awaiter.resumed);

        player.RunFrame(0.1);
        Assert.Equal([(2L, frameThread)], awaiter.resumed);
        player.Dispose();
    }

    private sealed class Looper : SceneComponent
    {
        public int passes;

        protected override async void OnStart()
        {
            while (true)
            {
                passes++;
                await Task.Yield();
            }
        }
    }

    [Fact]
    public void WorkPostedWhileTheQueueRunsWaitsForTheNextFrame()
    {
        var (player, looper) = Load(new Looper());
        player.RunFrames(5, 0.1);
        Assert.Equal(5, looper.passes);
        player.Dispose();
    }

    private sealed class Failer : SceneComponent
    {
        public int updates;

        protected override async void OnStart()
        {
            await Task.Yield();
            throw new InvalidDataException("bad reply");
        }

        protected override void OnUpdate() => updates++;
    }

    [Fact]
    public void AFailureAfterAnAwaitIsLoggedAndTheFramesGoOn()
    {
        var (player, failer) = Load(new Failer());
        using var cap = Log.Capture();
        player.RunFrames(3, 0.1);
        Assert.Single(cap.Errors);
        Assert.Contains("Exception in work resumed on the frame thread", cap.Errors[0], StringComparison.Ordinal);
        Assert.Contains("bad reply", cap.Errors[0], StringComparison.Ordinal);
        Assert.Equal(3, failer.updates);
        player.Dispose();
    }

    [Fact]
    public void SendRunsAtOnceOnTheFrameThreadAndWaitsForTheNextFrameFromAnother()
    {
        using var player = new Player();
        int frameThread = Environment.CurrentManagedThreadId;
        player.RunFrame(0.1);
        int ranOn = 0;
        player.MainThread.Send(_ => ranOn = Environment.CurrentManagedThreadId, null);
        Assert.Equal(frameThread, ranOn);

        ranOn = 0;
        Exception? failure = null;
        var sender = new Thread(() => player.MainThread.Send(_ => ranOn = Environment.CurrentManagedThreadId, null));
        sender.Start();
        UntilPosted(player);
        Assert.True(sender.IsAlive);
        player.RunFrame(0.1);
        Assert.True(sender.Join(HangGuard));
        Assert.Equal(frameThread, ranOn);

        var failing = new Thread(() =>
        {
            try
            {
                player.MainThread.Send(_ => throw new InvalidOperationException("refused"), null);
            }
            catch (InvalidOperationException ex)
            {
                failure = ex;
            }
        });
        failing.Start();
        UntilPosted(player);
        player.RunFrame(0.1);
        Assert.True(failing.Join(HangGuard));
        Assert.Equal("refused", failure?.Message);
    }
}
