using Platform.Jobs;
using Platform.Threading;

namespace Platform.Tests.Jobs;

// Alone: a test here holds every job worker at a barrier, which other tests' jobs would keep waiting.
[CollectionDefinition(nameof(QuietPoolCollection), DisableParallelization = true)]
public sealed class QuietPoolCollection;

[Collection(nameof(QuietPoolCollection))]
public class ParallelJobTests
{
    /// <summary>Counts the visits of every index and writes down the thread of each.</summary>
    private struct CountingJob : IParallelWorkerJob
    {
        public NativeArray<int> visits;
        public NativeArray<int> threads;

        public readonly void Execute(int start, int end)
        {
            for (int i = start; i < end; i++)
            {
                Interlocked.Increment(ref visits[i]);
                threads[i] = Environment.CurrentManagedThreadId;
            }
        }
    }

    private struct FailingJob : IParallelWorkerJob
    {
        public readonly void Execute(int start, int end)
        {
            if (start == 0)
                throw new InvalidOperationException("batch failed");
        }
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(1000, 7)]
    [InlineData(10_000, 256)]
    [InlineData(255, 256)]
    public void EveryIndexRunsOnceInEveryRun(int count, int batch)
    {
        var job = new CountingJob { visits = new NativeArray<int>(count), threads = new NativeArray<int>(count) };
        var runner = new ParallelJobRunner<CountingJob>();
        // Many runs back to back: a worker late from one run must not take a batch of the next.
        const int Runs = 200;
        for (int r = 0; r < Runs; r++)
            runner.Run(job, count, batch);
        Assert.All(job.visits.ToArray(), v => Assert.Equal(Runs, v));
        job.visits.Dispose();
        job.threads.Dispose();
    }

    [Fact]
    public void WorkersShareTheRunAndInlineModeKeepsItOnTheCallingThread()
    {
        const int Count = 1 << 16;
        var job = new CountingJob { visits = new NativeArray<int>(Count), threads = new NativeArray<int>(Count) };
        var runner = new ParallelJobRunner<CountingJob>(workers: 3);
        int me = Environment.CurrentManagedThreadId;
        using (JobScheduler.Inline())
            runner.Run(job, Count, 64);
        Assert.All(job.threads.ToArray(), t => Assert.Equal(me, t));

        // A worker may come late to any one run; over many runs some batch runs elsewhere.
        bool helped = false;
        for (int r = 0; r < 200 && !helped; r++)
        {
            runner.Run(job, Count, 64);
            helped = job.threads.AsReadOnlySpan().ContainsAnyExcept(me);
        }
        Assert.True(helped);
        job.visits.Dispose();
        job.threads.Dispose();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ABatchsExceptionIsRethrownAndTheRunnerGoesOn(bool inline)
    {
        var runner = new ParallelJobRunner<FailingJob>();
        using (inline ? JobScheduler.Inline() : null)
        {
            var e = Assert.Throws<InvalidOperationException>(() => runner.Run(new FailingJob(), 100, 10));
            Assert.Equal("batch failed", e.Message);
            Assert.Throws<InvalidOperationException>(() => runner.Run(new FailingJob(), 100, 10));
        }
    }

    [Fact]
    public void RefusesANegativeCountOrBatchAndRunsNothingForAnEmptyRange()
    {
        var job = new CountingJob { visits = new NativeArray<int>(1), threads = new NativeArray<int>(1) };
        var runner = new ParallelJobRunner<CountingJob>();
        Assert.Throws<ArgumentOutOfRangeException>(() => runner.Run(job, -1, 10));
        Assert.Throws<ArgumentOutOfRangeException>(() => runner.Run(job, 10, 0));
        runner.Run(job, 0, 10);
        Assert.Equal(0, job.visits[0]);
    }

    [Fact]
    public void SteadyRunsAllocateNothingOnTheCallingThread()
    {
        const int Count = 4096;
        var job = new CountingJob { visits = new NativeArray<int>(Count), threads = new NativeArray<int>(Count) };
        var runner = new ParallelJobRunner<CountingJob>();
        for (int r = 0; r < 50; r++)
            runner.Run(job, Count, 128);
        // While the thread pool still adds workers, a request for one makes its thread on the
        // caller: a window of runs in which that happens is not steady, and the next one is.
        var allocated = new List<long>();
        for (int window = 0; window < 5 && (allocated.Count == 0 || allocated[^1] != 0); window++)
        {
            ThreadAllocation allocation = ThreadAllocation.Start();
            for (int r = 0; r < 100; r++)
                runner.Run(job, Count, 128);
            allocated.Add(allocation.Bytes);
        }
        Assert.True(allocated[^1] == 0, "bytes allocated in windows of 100 runs: " + string.Join(", ", allocated));
    }
}
