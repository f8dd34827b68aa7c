using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;

namespace Platform.Collections;

/// <summary>
/// A fixed-length buffer that lives until it is disposed, the stand-in for the engine's persistent
/// native arrays. It is a reference type: copies of a record that holds it share its contents, which
/// is how a step record copied into a worker job hands its results back. Elements start cleared;
/// any use after <see cref="Dispose"/> throws.
/// </summary>
public sealed class NativeArray<T> : IDisposable where T : struct
{
    private T[]? items;

    public NativeArray(int length)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        items = length == 0 ? [] : new T[length];
    }

    public NativeArray(ReadOnlySpan<T> source)
    {
        items = source.ToArray();
    }

    /// <summary>A new array with the length and contents of <paramref name="source"/>.</summary>
    public static NativeArray<T> CopyOf(NativeArray<T> source) => new(source.AsReadOnlySpan());

    public bool IsCreated => items != null;

    public int Length => Items.Length;

    public ref T this[int index]
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => ref Items[index];
    }

    public Span<T> AsSpan() => Items;

    public ReadOnlySpan<T> AsReadOnlySpan() => Items;

    public T[] ToArray() => (T[])Items.Clone();

    public void CopyFrom(ReadOnlySpan<T> source)
    {
        if (source.Length != Length)
            throw new ArgumentException("Source length " + source.Length.ToString(CultureInfo.InvariantCulture)
                + " differs from the array's " + Length.ToString(CultureInfo.InvariantCulture) + ".", nameof(source));
        source.CopyTo(Items);
    }

    /// <summary>
    /// Replaces <paramref name="array"/> by a new array of <paramref name="newLength"/> elements that
    /// starts with the old contents (new elements cleared) and disposes the old one. Holders of the old
    /// reference must take the new one.
    /// </summary>
    public static void Resize(ref NativeArray<T> array, int newLength)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(newLength);
        var grown = new NativeArray<T>(newLength);
        ReadOnlySpan<T> old = array.AsReadOnlySpan();
        old[..Math.Min(old.Length, newLength)].CopyTo(grown.Items);
        array.Dispose();
        array = grown;
    }

    /// <summary>Disposes <paramref name="array"/> when it exists and is still alive.</summary>
    public static void DisposeIfCreated(NativeArray<T>? array)
    {
        if (array is { IsCreated: true })
            array.Dispose();
    }

    public void Dispose()
    {
        if (items == null)
            throw new ObjectDisposedException(nameof(NativeArray<T>), "The native array was already disposed.");
        items = null;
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
        throw new ObjectDisposedException(nameof(NativeArray<T>), "The native array is used after it was disposed.");
}
