using System.Runtime.ExceptionServices;

namespace Platform.Jobs;

/// <summary>
/// Runs one job over an index range in batches on the worker threads, the calling thread taking
/// batches too, and returns when every batch is done. A runner is made once by its owner and reused
/// for every run, so a run allocates nothing.
/// </summary>
/// <remarks>
/// Batches are claimed through one word holding the run number, the batch count and the next
/// batch: a worker that comes late from an earlier run fails its claim instead of taking a batch
/// of the next run twice. The caller spins while the last batches finish: they take microseconds,
/// and a blocking wait would make its kernel event on the first wait that has to sleep.
/// </remarks>
public sealed class ParallelJobRunner<TJob> where TJob : struct, IParallelWorkerJob
{
    private const int CountBits = 20;
    private const long CountMask = (1L << CountBits) - 1;

    /// <summary>The most batches one run can be split into.</summary>
    public const int MaxBatches = (int)CountMask;

    private readonly Worker worker;
    private readonly int workers;
    private TJob job;
    private int length;
    private int batchSize;
    private int run;
    private long claim;
    private int completed;
    private Exception? failure;
    private bool running;
    // Helpers queued that have not started yet: busy workers are not flooded with more each run.
    private int pending;

    /// <param name="workers">Worker threads asked to help each run; by default one fewer than the processors.</param>
    public ParallelJobRunner(int workers = -1)
    {
        this.workers = workers >= 0 ? workers : WorkerThreads.Count;
        worker = new Worker(this);
    }

    /// <summary>
    /// Runs <paramref name="jobRecord"/> over the indices 0 to <paramref name="count"/> − 1 in batches of
    /// <paramref name="batch"/> and returns when all are done, rethrowing the first exception a batch
    /// raised. Inside <see cref="JobScheduler.Inline"/> every batch runs on the calling thread.
    /// </summary>
    public void Run(in TJob jobRecord, int count, int batch)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        ArgumentOutOfRangeException.ThrowIfLessThan(batch, 1);
        if (count == 0)
            return;
        if (running)
            throw new InvalidOperationException("A parallel job is run again before its previous run has finished.");
        int batches = (int)(((long)count + batch - 1) / batch);
        if (batches > MaxBatches)
        {
            batch = (int)(((long)count + MaxBatches - 1) / MaxBatches);
            batches = (count + batch - 1) / batch;
        }
        running = true;
        job = jobRecord;
        length = count;
        batchSize = batch;
        failure = null;
        Volatile.Write(ref completed, 0);
        run = (run + 1) & 0xFFFFFF;
        // Publishing the claim word releases the fields above to the workers.
        Volatile.Write(ref claim, ((long)run << (2 * CountBits)) | ((long)batches << CountBits));
        try
        {
            if (!JobScheduler.IsInline)
            {
                int helpers = Math.Min(workers - Volatile.Read(ref pending), batches - 1);
                if (helpers > 0)
                {
                    Interlocked.Add(ref pending, helpers);
                    WorkerThreads.Queue(worker, helpers);
                }
            }
            TakeBatches();
            // Yielding, never sleeping: a sleep of a millisecond would outlast most runs.
            var spin = new SpinWait();
            while (Volatile.Read(ref completed) < batches)
                spin.SpinOnce(sleep1Threshold: -1);
        }
        finally
        {
            job = default;
            running = false;
        }
        Exception? error = failure;
        failure = null;
        if (error != null)
            ExceptionDispatchInfo.Capture(error).Throw();
    }

    /// <summary>Claims and runs batches of the current run until none is left.</summary>
    private void TakeBatches()
    {
        while (true)
        {
            long word = Volatile.Read(ref claim);
            int next = (int)(word & CountMask);
            int batches = (int)((word >> CountBits) & CountMask);
            if (next >= batches)
                return;
            if (Interlocked.CompareExchange(ref claim, word + 1, word) != word)
                continue;
            // The run cannot end before this batch is counted, so the fields are still this run's.
            int start = next * batchSize;
            int end = (int)Math.Min((long)start + batchSize, length);
            try
            {
                job.Execute(start, end);
            }
            catch (Exception e)
            {
                Interlocked.CompareExchange(ref failure, e, null);
            }
            Interlocked.Increment(ref completed);
        }
    }

    private sealed class Worker(ParallelJobRunner<TJob> owner) : WorkItem
    {
        public override void Execute()
        {
            Interlocked.Decrement(ref owner.pending);
            owner.TakeBatches();
        }
    }
}
