namespace Platform.Scenes;

/// <summary>
/// Scene-wide look-ups, for set-up code (callers cache what they use every frame). Components come
/// in attach order; inactive objects are skipped unless asked for.
/// </summary>
public sealed partial class Scene
{
    /// <summary>The first object named <paramref name="name"/>, in hierarchy order.</summary>
    public SceneObject? FindObject(string name, bool includeInactive = false)
    {
        for (int i = 0; i < roots.Count; i++)
        {
            SceneObject? found = FindObjectBelow(roots[i], name, includeInactive);
            if (found != null)
                return found;
        }
        return null;
    }

    /// <summary>The first component of type <typeparamref name="T"/> (a class or an interface) in the scene.</summary>
    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        for (int i = 0; i < components.Count; i++)
        {
            SceneComponent c = components[i];
            if (c is T t && Listed(c, includeInactive))
                return t;
        }
        return null;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with every component of type <typeparamref name="T"/> in the scene.</summary>
    public void FindAll<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        for (int i = 0; i < components.Count; i++)
        {
            SceneComponent c = components[i];
            if (c is T t && Listed(c, includeInactive))
                results.Add(t);
        }
    }

    private static bool Listed(SceneComponent c, bool includeInactive) =>
        !c.destroyed && (includeInactive || c.Owner.ActiveInHierarchy);

    private static SceneObject? FindObjectBelow(SceneObject o, string name, bool includeInactive)
    {
        if (o.destroyed || (!includeInactive && !o.ActiveSelf))
            return null;
        if (string.Equals(o.Name, name, StringComparison.Ordinal))
            return o;
        List<SceneObject> children = o.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            SceneObject? found = FindObjectBelow(children[i], name, includeInactive);
            if (found != null)
                return found;
        }
        return null;
    }
}
