using Platform.Threading;

namespace Platform.Tests.Threading;

public class ThreadAllocationTests
{
    [Fact]
    public void AnArrayCountsItsSizeOnTheThreadThatMadeIt()
    {
        ThreadAllocation allocation = ThreadAllocation.Start();
        byte[] made = new byte[1000];
        long counted = allocation.Bytes;

        // A 64-bit array: 8 bytes of header, 8 of type, 8 of length, then the data rounded up to 8.
        Assert.Equal(1024, counted);
        GC.KeepAlive(made);
    }

    /// <summary>
    /// Other threads (other tests, other scenes) make the process run background collections at any
    /// time. One that ends its mark while this thread holds a partly used allocation area, taken
    /// during the mark, voids the area, and the runtime's own per-thread count shows the rest of it
    /// as allocated: 10 rounds of 10 showed 72 to 8112 bytes with nothing allocated.
    /// </summary>
    [Fact]
    public void ABackgroundCollectionElsewhereCountsNothingForAThreadThatAllocatesNothing()
    {
        // A gen2 heap large enough for a background collection rather than a blocking one.
        var old = new object[1_000_000];
        for (int i = 0; i < old.Length; i++)
            old[i] = new byte[32];
        long backgroundBefore = GC.GetGCMemoryInfo(GCKind.Background).Index;
        long blockingBefore = GC.GetGCMemoryInfo(GCKind.FullBlocking).Index;
        using var started = new ManualResetEventSlim();
        var collector = new Thread(() =>
        {
            GC.Collect(2, GCCollectionMode.Forced, blocking: false);
            started.Set();
            while (GC.GetGCMemoryInfo(GCKind.Background).Index == backgroundBefore
                && GC.GetGCMemoryInfo(GCKind.FullBlocking).Index == blockingBefore)
                Thread.Sleep(1);
        });
        collector.Start();
        started.Wait();
        // Taken while the collection marks.
        _ = new byte[64];

        ThreadAllocation allocation = ThreadAllocation.Start();
        collector.Join();
        long counted = allocation.Bytes;

        Assert.True(counted == 0, $"{counted} bytes counted over a collection");
        GC.KeepAlive(old);
    }
}
