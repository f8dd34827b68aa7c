/*
 * Exercises a pool that hands out slot indices of a NativeArray the caller owns. Alloc takes the
 * array by reference because it may replace it with a larger one, so a test must go on with the
 * variable it passed and dispose that one at the end. Free slots are served first in, first out,
 * and a refused Free returns false, logs an error and leaves the free slots as they were.
 */
using Runtime.Core.Tools;

namespace Runtime.Core.Tests;

public class StructPoolTests
{
    private static (StructPool<double> pool, NativeArray<double> array) NewPool(int slots = 32)
    {
        var array = new NativeArray<double>(slots);
        var pool = new StructPool<double>();
        pool.Init(array, 32);
        return (pool, array);
    }

    [Fact]
    public void HandsOutSlotsInOrderThenGrows()
    {
        (StructPool<double> pool, NativeArray<double> a) = NewPool();
        for (int i = 0; i < 32; i++)
        {
            Assert.Equal(i, pool.Alloc(ref a));
            a[i] = i + 0.5;
        }
        // Keeps a handle to the old array: the 33rd Alloc copies the values to a new array of 64
        // and disposes the old one, so this handle must turn invalid.
        NativeArray<double> before = a;
        Assert.Equal(32, pool.Alloc(ref a));
        Assert.Equal(64, a.Length);
        Assert.False(before.IsCreated);
        for (int i = 0; i < 32; i++)
            Assert.Equal(i + 0.5, a[i]);
        for (int i = 32; i < 64; i++)
            Assert.Equal(0.0, a[i]);
        a.Dispose();
    }

    [Fact]
    public void FreedSlotComesBackOnlyAfterEveryEarlierFreeSlot()
    {
        (StructPool<double> pool, NativeArray<double> a) = NewPool();
        for (int i = 0; i < 5; i++)
            pool.Alloc(ref a);
        Assert.True(pool.Free(2));
        // Slot 2 queues behind 5 to 31, which have been free since the start, so it returns only
        // after them and before the pool has to grow.
        Assert.Equal(5, pool.Alloc(ref a));
        for (int expected = 6; expected < 32; expected++)
            Assert.Equal(expected, pool.Alloc(ref a));
        Assert.Equal(2, pool.Alloc(ref a));
        a.Dispose();
    }

    [Theory]
    [InlineData(true)]  // freed twice
    [InlineData(false)] // never handed out
    public void FreeOfSlotNotInUseIsRefused(bool takeFirst)
    {
        (StructPool<double> pool, NativeArray<double> a) = NewPool(4);
        using LogCapture log = Log.Capture();
        // Of the four slots none is handed out yet, so 3 lies inside the array but is already
        // free.
        int slot = 3;
        if (takeFirst)
        {
            slot = pool.Alloc(ref a);
            Assert.True(pool.Free(slot));
        }
        int freeBefore = pool.FreeCount;
        Assert.False(pool.Free(slot));
        Assert.Equal(freeBefore, pool.FreeCount);
        Assert.Contains(log.Errors, e => e.Contains("not in use", StringComparison.Ordinal));
        // The slot never gets two owners: the pool hands out each free slot once.
        var taken = new HashSet<int>();
        // Four calls for four slots: had the refused Free queued its slot again, one index would
        // come up twice and Add would return false.
        for (int i = 0; i < 4; i++)
            Assert.True(taken.Add(pool.Alloc(ref a)));
        a.Dispose();
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(99)]
    public void FreeOutsideTheArrayIsRefused(int index)
    {
        (StructPool<double> pool, NativeArray<double> a) = NewPool(4);
        using LogCapture log = Log.Capture();
        Assert.False(pool.Free(index));
        Assert.Single(log.Errors);
        a.Dispose();
    }
}
