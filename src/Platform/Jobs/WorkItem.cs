namespace Platform.Jobs;

/// <summary>
/// Work for the job system's worker threads. An item carries its own place in the queue and the
/// count of its copies still to run, so queuing it never allocates, however much work is waiting.
/// </summary>
public abstract class WorkItem
{
    // Both guarded by the worker threads' queue lock.
    internal WorkItem? next;
    internal int copiesWaiting;

    /// <summary>Runs one copy of the work on a worker thread.</summary>
    public abstract void Execute();
}
