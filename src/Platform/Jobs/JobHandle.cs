namespace Platform.Jobs;

/// <summary>
/// Names one scheduled run of a <see cref="JobRunner{TJob}"/>. The default handle names no job and
/// counts as completed.
/// </summary>
public readonly struct JobHandle
{
    private readonly IJobCompletion? runner;
    private readonly int run;

    internal JobHandle(IJobCompletion runner, int run)
    {
        this.runner = runner;
        this.run = run;
    }

    /// <summary>True once the job has finished (or when the handle names no job).</summary>
    public bool IsCompleted => runner == null || runner.IsCompleted(run);

    /// <summary>Waits for the job and rethrows any exception it raised.</summary>
    public void Complete() => runner?.Complete(run);
}

internal interface IJobCompletion
{
    bool IsCompleted(int run);

    void Complete(int run);
}
