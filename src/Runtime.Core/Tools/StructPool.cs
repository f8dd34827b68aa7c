namespace Runtime.Core.Tools;

/// <summary>
/// Hands out slots of a growable record array by index. Free slots are queued first in, first out;
/// when none is left the array grows by <c>growBy</c> cleared slots. The pool does not hold the
/// array: its owner passes it in and keeps it, since growth replaces it.
/// </summary>
public sealed class StructPool<T> where T : struct
{
    private Queue<int> freeList = new();
    private int growBy;
    // Which slots are handed out, so a slot freed twice (or never taken) cannot get two owners.
    private bool[] inUse = [];

    public void Init(NativeArray<T> a, int growBy)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(growBy);
        this.growBy = growBy;
        freeList = new Queue<int>(a.Length);
        inUse = new bool[a.Length];
        for (int i = 0; i < a.Length; i++)
            freeList.Enqueue(i);
    }

    /// <summary>A free slot of <paramref name="a"/>, growing the array first when no slot is free.</summary>
    public int Alloc(ref NativeArray<T> a)
    {
        if (freeList.Count == 0)
        {
            int oldLength = a.Length;
            NativeArray<T>.Resize(ref a, oldLength + growBy);
            Array.Resize(ref inUse, a.Length);
            for (int i = oldLength; i < a.Length; i++)
                freeList.Enqueue(i);
        }
        int slot = freeList.Dequeue();
        inUse[slot] = true;
        return slot;
    }

    /// <summary>
    /// Returns <paramref name="index"/> to the back of the queue. A slot that is not in use (freed
    /// twice, or never handed out) is refused with an error line and false.
    /// </summary>
    public bool Free(int index)
    {
        if ((uint)index >= (uint)inUse.Length || !inUse[index])
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture,
                "StructPool<{0}>: Free({1}) refused: the slot is not in use", typeof(T).Name, index));
            return false;
        }
        inUse[index] = false;
        freeList.Enqueue(index);
        return true;
    }

    /// <summary>
    /// A pool with the same free slots, in the same order, over <paramref name="copy"/>: a copy of
    /// the array this pool manages (the look-ahead copy's records).
    /// </summary>
    public StructPool<T> CopyFor(NativeArray<T> copy)
    {
        if (copy.Length != inUse.Length)
            throw new ArgumentException("The copy must have the pooled array's length.", nameof(copy));
        return new StructPool<T> { growBy = growBy, freeList = new Queue<int>(freeList), inUse = (bool[])inUse.Clone() };
    }

    public bool IsInUse(int index) => (uint)index < (uint)inUse.Length && inUse[index];

    public int FreeCount => freeList.Count;
}
