using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;

namespace Platform.Collections;

/// <summary>
/// A growable list with explicit disposal, the stand-in for the engine's persistent native lists.
/// Like <see cref="NativeArray{T}"/> it is shared by every copy of the record that holds it, count
/// included. It grows (doubling) only when an addition exceeds its capacity.
/// </summary>
public sealed class NativeList<T> : IDisposable where T : struct
{
    private T[]? items;
    private int length;

    public NativeList(int capacity)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(capacity);
        items = capacity == 0 ? [] : new T[capacity];
    }

    /// <summary>A new list with the contents of <paramref name="source"/> and at least its capacity.</summary>
    public static NativeList<T> CopyOf(NativeList<T> source)
    {
        var copy = new NativeList<T>(source.Capacity);
        source.AsReadOnlySpan().CopyTo(copy.Items);
        copy.length = source.Length;
        return copy;
    }

    public bool IsCreated => items != null;

    public int Length
    {
        get
        {
            _ = Items;
            return length;
        }
    }

    public int Capacity => Items.Length;

    public bool IsEmpty => Length == 0;

    public ref T this[int index]
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get
        {
            T[] a = Items;
            if ((uint)index >= (uint)length)
                ThrowIndex(index);
            return ref a[index];
        }
    }

    public Span<T> AsSpan() => Items.AsSpan(0, length);

    public ReadOnlySpan<T> AsReadOnlySpan() => Items.AsSpan(0, length);

    public T[] ToArray() => AsReadOnlySpan().ToArray();

    public void Add(in T item)
    {
        T[] a = Items;
        if (length == a.Length)
            a = Grow(length + 1);
        a[length++] = item;
    }

    public void Insert(int index, in T item)
    {
        if ((uint)index > (uint)Length)
            ThrowIndex(index);
        T[] a = Items;
        if (length == a.Length)
            a = Grow(length + 1);
        Array.Copy(a, index, a, index + 1, length - index);
        a[index] = item;
        length++;
    }

    public void RemoveAt(int index)
    {
        T[] a = Items;
        if ((uint)index >= (uint)length)
            ThrowIndex(index);
        Array.Copy(a, index + 1, a, index, length - index - 1);
        length--;
        a[length] = default;
    }

    /// <summary>Removes <paramref name="count"/> elements from <paramref name="index"/> on.</summary>
    public void RemoveRange(int index, int count)
    {
        T[] a = Items;
        if (index < 0 || count < 0 || index + count > length)
            throw new ArgumentOutOfRangeException(nameof(count), "Range outside the list.");
        Array.Copy(a, index + count, a, index, length - index - count);
        Array.Clear(a, length - count, count);
        length -= count;
    }

    public void Clear()
    {
        Array.Clear(Items, 0, length);
        length = 0;
    }

    public void Dispose()
    {
        if (items == null)
            throw new ObjectDisposedException(nameof(NativeList<T>), "The native list was already disposed.");
        items = null;
        length = 0;
    }

    public static void DisposeIfCreated(NativeList<T>? list)
    {
        if (list is { IsCreated: true })
            list.Dispose();
    }

    private T[] Grow(int needed)
    {
        var grown = new T[Math.Max(needed, Math.Max(4, Items.Length * 2))];
        Array.Copy(Items, grown, length);
        items = grown;
        return grown;
    }

    private T[] Items
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get
        {
            T[]? a = items;
            if (a == null)
                ThrowDisposed();
            return a;
        }
    }

    [DoesNotReturn]
    private static void ThrowDisposed() =>
        throw new ObjectDisposedException(nameof(NativeList<T>), "The native list is used after it was disposed.");

    [DoesNotReturn]
    private void ThrowIndex(int index) =>
        throw new ArgumentOutOfRangeException(nameof(index), index,
            "Index outside the list of " + length.ToString(CultureInfo.InvariantCulture) + " elements.");
}
