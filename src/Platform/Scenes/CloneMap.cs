namespace Platform.Scenes;

/// <summary>Pairs every object and component of a cloned tree with its copy.</summary>
public sealed class CloneMap
{
    private readonly Dictionary<object, object> copies = new(ReferenceEqualityComparer.Instance);

    /// <summary>The copy of <paramref name="original"/> when it belongs to the cloned tree; otherwise the original itself.</summary>
    public T? CopyOf<T>(T? original) where T : class
    {
        if (original != null && copies.TryGetValue(original, out object? copy))
            return (T)copy;
        return original;
    }

    public bool Contains(object original) => copies.ContainsKey(original);

    internal void Add(object original, object copy) => copies.Add(original, copy);

    internal bool TryGet(object original, out object? copy) => copies.TryGetValue(original, out copy);
}
