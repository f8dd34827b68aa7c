using System.Runtime.InteropServices;
using Runtime.Core.Tools;

namespace Runtime.Core.Facade;

/// <summary>
/// Records a core attaches to bodies (its external forces, its colliders): the slots in use, in the
/// order they were added, over a pool of the step's records of that kind, and the step's index
/// array kept equal to them. The core decides whether a change is allowed; this keeps the storage
/// consistent. Each method takes the step's arrays, which the step record owns.
/// </summary>
internal sealed class SlotRegistry<T> where T : struct
{
    private readonly Func<T, int> bodyOf;
    private List<int> slots = [];
    private StructPool<T> pool = new();

    /// <param name="bodyOf">The body a record is attached to.</param>
    public SlotRegistry(Func<T, int> bodyOf) => this.bodyOf = bodyOf;

    public void Init(NativeArray<T> records, int growBy) => pool.Init(records, growBy);

    /// <summary>The same slots over a look-ahead copy's own record array.</summary>
    public SlotRegistry<T> CopyFor(NativeArray<T> copy) => new(bodyOf) { slots = [.. slots], pool = pool.CopyFor(copy) };

    public bool Contains(int slot) => slots.Contains(slot);

    public List<int>.Enumerator GetEnumerator() => slots.GetEnumerator();

    /// <summary>Stores <paramref name="record"/> in a free slot and lists it last; returns the slot.</summary>
    public int Add(ref NativeArray<T> records, ref NativeArray<int> indices, in T record)
    {
        int slot = pool.Alloc(ref records);
        records[slot] = record;
        slots.Add(slot);
        IndicesUpdate(ref indices);
        return slot;
    }

    /// <summary>Frees one slot; false when it is not in use.</summary>
    public bool Remove(ref NativeArray<int> indices, int slot)
    {
        if (!slots.Remove(slot))
            return false;
        pool.Free(slot);
        IndicesUpdate(ref indices);
        return true;
    }

    /// <summary>Frees every slot of body <paramref name="bodyId"/>, whose id is about to be reused.</summary>
    public void RemoveOf(NativeArray<T> records, ref NativeArray<int> indices, int bodyId)
    {
        bool changed = false;
        for (int i = slots.Count - 1; i >= 0; i--)
        {
            int s = slots[i];
            if (bodyOf(records[s]) != bodyId)
                continue;
            slots.RemoveAt(i);
            pool.Free(s);
            changed = true;
        }
        if (changed)
            IndicesUpdate(ref indices);
    }

    private void IndicesUpdate(ref NativeArray<int> indices)
    {
        indices.Dispose();
        indices = new NativeArray<int>(CollectionsMarshal.AsSpan(slots));
    }
}
