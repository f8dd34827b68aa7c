namespace Platform.Jobs;

/// <summary>
/// A unit of work for a worker thread. Jobs are structs: scheduling copies the record, so the job
/// sees its own copy of every plain field and shares only the native arrays it holds.
/// </summary>
public interface IWorkerJob
{
    void Execute();
}
