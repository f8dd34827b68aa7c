namespace Platform.Jobs;

/// <summary>Scheduling helpers and the synchronous mode used by tests and headless runs.</summary>
public static class JobScheduler
{
    private static readonly AsyncLocal<int> InlineDepth = new();

    /// <summary>True when jobs scheduled from this context run at once on the scheduling thread.</summary>
    public static bool IsInline => InlineDepth.Value > 0;

    /// <summary>Until disposed, jobs scheduled from this context run synchronously.</summary>
    public static IDisposable Inline()
    {
        InlineDepth.Value++;
        return new InlineScope();
    }

    /// <summary>
    /// Runs one job on a worker thread with a runner of its own. For occasional jobs; code that
    /// schedules every frame keeps a <see cref="JobRunner{TJob}"/>.
    /// </summary>
    public static JobHandle Schedule<TJob>(in TJob job) where TJob : struct, IWorkerJob =>
        new JobRunner<TJob>().Schedule(job);

    private sealed class InlineScope : IDisposable
    {
        private bool disposed;

        public void Dispose()
        {
            if (disposed)
                return;
            disposed = true;
            InlineDepth.Value--;
        }
    }
}
