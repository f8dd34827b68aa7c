using System.Runtime.ExceptionServices;

namespace Platform.Jobs;

/// <summary>
/// Runs copies of one job record on the job system's worker threads, one run at a time. A runner is made once by
/// its owner and reused for every run, so scheduling allocates nothing.
/// </summary>
public sealed class JobRunner<TJob> : WorkItem, IJobCompletion where TJob : struct, IWorkerJob
{
    private static readonly ContextCallback RunInContext = state => ((JobRunner<TJob>)state!).RunJob();

    // A gate of our own rather than an event that makes its lock on the first wait that blocks: that
    // first block comes at a random frame under load, and steady frames must not allocate.
    private readonly object gate = new();
    private volatile bool done = true;
    private TJob job;
    private ExecutionContext? context;
    private Exception? failure;
    private int run;
    private volatile bool scheduled;

    /// <summary>True from <see cref="Schedule"/> until the run is completed through its handle.</summary>
    public bool IsScheduled => scheduled;

    /// <summary>
    /// Starts a run on a copy of <paramref name="jobRecord"/>. Inside <see cref="JobScheduler.Inline"/> the run
    /// happens at once on the calling thread. The previous run must have been completed.
    /// </summary>
    public JobHandle Schedule(in TJob jobRecord)
    {
        if (scheduled)
            throw new InvalidOperationException("A job is scheduled again before its previous run was completed.");
        scheduled = true;
        run++;
        job = jobRecord;
        failure = null;
        done = false;
        if (JobScheduler.IsInline)
        {
            RunJob();
        }
        else
        {
            // The log captures of the scheduling code follow the job onto the worker.
            context = ExecutionContext.Capture();
            WorkerThreads.Queue(this);
        }
        return new JobHandle(this, run);
    }

    public override void Execute()
    {
        ExecutionContext? ctx = context;
        context = null;
        if (ctx != null)
            ExecutionContext.Run(ctx, RunInContext, this);
        else
            RunJob();
    }

    bool IJobCompletion.IsCompleted(int handleRun) => handleRun != run || done;

    void IJobCompletion.Complete(int handleRun)
    {
        if (handleRun != run)
            return;
        Wait();
        if (!scheduled)
            return;
        scheduled = false;
        Exception? error = failure;
        failure = null;
        job = default;
        if (error != null)
            ExceptionDispatchInfo.Capture(error).Throw();
    }

    private void Wait()
    {
        var spinner = new SpinWait();
        while (!done && !spinner.NextSpinWillYield)
            spinner.SpinOnce();
        if (done)
            return;
        lock (gate)
        {
            while (!done)
                Monitor.Wait(gate);
        }
    }

    private void RunJob()
    {
        try
        {
            job.Execute();
        }
        catch (Exception e)
        {
            failure = e;
        }
        finally
        {
            lock (gate)
            {
                done = true;
                Monitor.PulseAll(gate);
            }
        }
    }
}
