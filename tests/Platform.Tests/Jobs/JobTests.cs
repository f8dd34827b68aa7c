using Platform.Jobs;
using Platform.Threading;

namespace Platform.Tests.Jobs;

[Collection(nameof(QuietPoolCollection))]
public class JobTests
{
    private struct SumJob : IWorkerJob
    {
        public NativeArray<int> input;
        public NativeArray<int> output;
        public int plain;

        public void Execute()
        {
            int sum = 0;
            foreach (int v in input.AsReadOnlySpan())
                sum += v;
            output[0] = sum;
            output[1] = Environment.CurrentManagedThreadId;
            plain = 99;
        }
    }

    private struct FailingJob : IWorkerJob
    {
        public readonly void Execute() => throw new InvalidOperationException("job failed");
    }

    private struct NamingJob : IWorkerJob
    {
        public NativeArray<int> named;
        public ManualResetEventSlim gate;

        public readonly void Execute()
        {
            gate.Wait();
            if (Thread.CurrentThread.Name?.StartsWith("Job worker ", StringComparison.Ordinal) == true)
                Interlocked.Increment(ref named.AsSpan()[0]);
        }
    }

    private struct WaitingJob : IWorkerJob
    {
        public ManualResetEventSlim gate;

        public readonly void Execute() => gate.Wait();
    }

    private struct SlowJob : IWorkerJob
    {
        public readonly void Execute() => Thread.Sleep(30);
    }

    /// <summary>
    /// Completing a job that is still running blocks the caller; that must allocate nothing, also the
    /// first time a runner blocks (a frame's late update waits like this for the physics step).
    /// </summary>
    [Fact]
    public void WaitingForARunningJobAllocatesNothing()
    {
        new JobRunner<SlowJob>().Schedule(new SlowJob()).Complete();
        var runner = new JobRunner<SlowJob>();
        for (int i = 0; i < 3; i++)
        {
            JobHandle h = runner.Schedule(new SlowJob());
            Assert.False(h.IsCompleted);
            ThreadAllocation allocation = ThreadAllocation.Start();
            h.Complete();
            Assert.Equal(0, allocation.Bytes);
            Assert.True(h.IsCompleted);
        }
    }

    [Fact]
    public void RunsOnAWorkerAndReturnsResultsThroughSharedArrays()
    {
        var job = new SumJob { input = new NativeArray<int>([1, 2, 3, 4]), output = new NativeArray<int>(2) };
        var runner = new JobRunner<SumJob>();
        JobHandle h = runner.Schedule(job);
        h.Complete();
        Assert.Equal(10, job.output[0]);
        Assert.NotEqual(Environment.CurrentManagedThreadId, job.output[1]);
        Assert.Equal(0, job.plain);
        // The runner is reused for the next run.
        job.input[0] = 11;
        runner.Schedule(job).Complete();
        Assert.Equal(20, job.output[0]);
        job.input.Dispose();
        job.output.Dispose();
    }

    [Fact]
    public void InlineModeRunsOnTheCallingThread()
    {
        var job = new SumJob { input = new NativeArray<int>([5]), output = new NativeArray<int>(2) };
        using (JobScheduler.Inline())
        {
            JobHandle h = new JobRunner<SumJob>().Schedule(job);
            Assert.True(h.IsCompleted);
            Assert.Equal(5, job.output[0]);
            Assert.Equal(Environment.CurrentManagedThreadId, job.output[1]);
            h.Complete();
        }
        Assert.False(JobScheduler.IsInline);
        job.input.Dispose();
        job.output.Dispose();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void CompleteRethrowsTheJobsException(bool inline)
    {
        var runner = new JobRunner<FailingJob>();
        using (inline ? JobScheduler.Inline() : null)
        {
            JobHandle h = runner.Schedule(new FailingJob());
            var e = Assert.Throws<InvalidOperationException>(() => h.Complete());
            Assert.Equal("job failed", e.Message);
        }
        // After the failure the runner is usable again.
        Assert.False(runner.IsScheduled);
    }

    [Fact]
    public void IsCompletedPollsAndSchedulingTwiceIsRefused()
    {
        using var gate = new ManualResetEventSlim(false);
        var runner = new JobRunner<WaitingJob>();
        JobHandle h = runner.Schedule(new WaitingJob { gate = gate });
        Assert.False(h.IsCompleted);
        Assert.Throws<InvalidOperationException>(() => runner.Schedule(new WaitingJob { gate = gate }));
        gate.Set();
        h.Complete();
        Assert.True(h.IsCompleted);
        Assert.True(default(JobHandle).IsCompleted);
        default(JobHandle).Complete();
    }

    /// <summary>
    /// More jobs than workers, queued at once: they run on the job system's own threads, and queuing
    /// them allocates nothing (the shared pool would make threads on the caller while it grows).
    /// </summary>
    [Fact]
    public void JobsQueuedBeyondTheWorkersRunOnTheJobThreadsWithoutAllocating()
    {
        using var gate = new ManualResetEventSlim(false);
        var named = new NativeArray<int>(1);
        int jobs = 2 * WorkerThreads.Count + 3;
        var runners = new JobRunner<NamingJob>[jobs];
        var handles = new JobHandle[jobs];
        for (int i = 0; i < jobs; i++)
            runners[i] = new JobRunner<NamingJob>();
        gate.Set();
        runners[0].Schedule(new NamingJob { named = named, gate = gate }).Complete();
        gate.Reset();
        named[0] = 0;
        ThreadAllocation allocation = ThreadAllocation.Start();
        for (int i = 0; i < jobs; i++)
            handles[i] = runners[i].Schedule(new NamingJob { named = named, gate = gate });
        gate.Set();
        for (int i = 0; i < jobs; i++)
            handles[i].Complete();
        Assert.Equal(0, allocation.Bytes);
        Assert.Equal(jobs, named[0]);
    }

    private sealed class CountingItem(int expected) : WorkItem
    {
        public int runs;
        public readonly CountdownEvent done = new(expected);

        public override void Execute()
        {
            Interlocked.Increment(ref runs);
            done.Signal();
        }
    }

    [Fact]
    public void AnItemQueuedInCopiesRunsOncePerCopyEvenPastTheWorkers()
    {
        int copies = 3 * WorkerThreads.Count + 70;
        var item = new CountingItem(copies);
        WorkerThreads.Queue(item, copies);
        Assert.True(item.done.Wait(TimeSpan.FromSeconds(30)), $"{item.runs} of {copies} copies ran");
        Assert.Equal(copies, Volatile.Read(ref item.runs));
        // No copy more: once every worker has come to a barrier queued after the copies, none is
        // still running one, so a copy too many would have counted by now.
        var barrier = new Barrier(WorkerThreads.Count + 1);
        WorkerThreads.Queue(new BarrierItem(barrier), WorkerThreads.Count);
        Assert.True(barrier.SignalAndWait(TimeSpan.FromSeconds(30)), "the workers never all came to the barrier");
        Assert.Equal(copies, Volatile.Read(ref item.runs));
        Assert.Throws<ArgumentOutOfRangeException>(() => WorkerThreads.Queue(item, -1));
    }

    /// <summary>
    /// More work waiting at once than ever before, from many runners (many cores' runs under load):
    /// queuing it allocates nothing, and every item runs once.
    /// </summary>
    [Fact]
    public void QueuingMoreWorkThanEverWaitedAllocatesNothing()
    {
        using var release = new ManualResetEventSlim(false);
        var holding = new CountdownEvent(WorkerThreads.Count);
        WorkerThreads.Queue(new HoldingItem(holding, release), WorkerThreads.Count);
        Assert.True(holding.Wait(TimeSpan.FromSeconds(30)), "the workers never all took the holding item");
        var items = new CountingItem[1000];
        for (int i = 0; i < items.Length; i++)
            items[i] = new CountingItem(1);

        ThreadAllocation allocation = ThreadAllocation.Start();
        foreach (CountingItem item in items)
            WorkerThreads.Queue(item);
        long counted = allocation.Bytes;
        release.Set();

        Assert.Equal(0, counted);
        Assert.All(items, item => Assert.True(item.done.Wait(TimeSpan.FromSeconds(30))));
        Assert.All(items, item => Assert.Equal(1, Volatile.Read(ref item.runs)));
    }

    private sealed class HoldingItem(CountdownEvent holding, ManualResetEventSlim release) : WorkItem
    {
        public override void Execute()
        {
            holding.Signal();
            release.Wait();
        }
    }

    private sealed class BarrierItem(Barrier barrier) : WorkItem
    {
        public override void Execute() => barrier.SignalAndWait(TimeSpan.FromSeconds(30));
    }
}
