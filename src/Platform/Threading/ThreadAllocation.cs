namespace Platform.Threading;

/// <summary>
/// A count of the bytes the calling thread allocates from <see cref="Start"/> on: how frames and
/// steps are held to allocating nothing.
/// </summary>
/// <remarks>
/// The runtime's own count for a thread also rises, with nothing allocated, when a background
/// collection anywhere in the process ends its mark phase: it voids every thread's allocation area
/// and the unused rest of the area (up to one allocation quantum, about 8 kB) is counted as if
/// allocated. So a count starts by emptying the area with a young-generation collection; a thread
/// that then allocates nothing has no area for a later collection to void.
/// </remarks>
public readonly struct ThreadAllocation
{
    private readonly long start;

    private ThreadAllocation(long start) => this.start = start;

    /// <summary>Starts a count on the calling thread.</summary>
    public static ThreadAllocation Start()
    {
        GC.Collect(0, GCCollectionMode.Forced, blocking: true);
        return new ThreadAllocation(GC.GetAllocatedBytesForCurrentThread());
    }

    /// <summary>The bytes allocated since <see cref="Start"/>; read it on the thread that started the count.</summary>
    public long Bytes => GC.GetAllocatedBytesForCurrentThread() - start;
}
