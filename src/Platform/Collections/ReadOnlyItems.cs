using System.Collections;

namespace Platform.Collections;

/// <summary>
/// A read-only view of a list that a scene owns. <c>foreach</c> over it uses the list's struct
/// enumerator, so walking it every frame allocates nothing. The list must not change during a walk.
/// </summary>
public readonly struct ReadOnlyItems<T> : IReadOnlyList<T>
{
    private static readonly List<T> Empty = [];
    private readonly List<T>? items;

    public ReadOnlyItems(List<T> items)
    {
        this.items = items;
    }

    public int Count => items?.Count ?? 0;

    public T this[int index] => (items ?? Empty)[index];

    public List<T>.Enumerator GetEnumerator() => (items ?? Empty).GetEnumerator();

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
