using Platform.Collections;

namespace Platform.Scenes;

/// <summary>
/// Components and their look-ups. Look-ups take a class or an interface; those that walk children
/// go in hierarchy order (an object's components in attach order, then its children in order, each
/// with its own children first) and skip inactive objects unless asked not to.
/// </summary>
public sealed partial class SceneObject
{
    private readonly List<SceneComponent> components = [];

    public ReadOnlyItems<SceneComponent> Components => new(components);

    /// <summary>Creates a component of type <typeparamref name="T"/> and attaches it.</summary>
    public T Attach<T>() where T : SceneComponent, new() => Attach(new T());

    /// <summary>
    /// Attaches <paramref name="component"/>. In a loaded scene, on an active object, it wakes before
    /// this returns.
    /// </summary>
    public T Attach<T>(T component) where T : SceneComponent
    {
        ArgumentNullException.ThrowIfNull(component);
        if (destroyed)
            throw new InvalidOperationException("Cannot attach to the destroyed object " + Name + ".");
        component.AttachTo(this);
        components.Add(component);
        Scene.Adopt(component, wake: true);
        return component;
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this object, or null.</summary>
    public T? Get<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is T t && !components[i].destroyed)
                return t;
        }
        return null;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with this object's components of type <typeparamref name="T"/>.</summary>
    public void GetAll<T>(List<T> results) where T : class
    {
        results.Clear();
        CollectOwn(results);
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this object or the nearest parent holding one.</summary>
    public T? GetInParents<T>() where T : class
    {
        for (SceneObject? o = this; o != null; o = o.parent)
        {
            T? found = o.Get<T>();
            if (found != null)
                return found;
        }
        return null;
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this object or below it, in hierarchy order.</summary>
    public T? GetInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
            return null;
        return FirstBelow<T>(this, includeInactive);
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with the components of type <typeparamref name="T"/> on this object and below it, in hierarchy order.</summary>
    public void GetAllInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        if (!includeInactive && !ActiveInHierarchy)
            return;
        CollectBelow(this, results, includeInactive);
    }

    internal List<SceneComponent> ComponentList => components;

    private void CollectOwn<T>(List<T> results) where T : class
    {
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is T t && !components[i].destroyed)
                results.Add(t);
        }
    }

    private static T? FirstBelow<T>(SceneObject o, bool includeInactive) where T : class
    {
        T? found = o.Get<T>();
        if (found != null)
            return found;
        for (int i = 0; i < o.children.Count; i++)
        {
            SceneObject child = o.children[i];
            if (!includeInactive && !child.active)
                continue;
            found = FirstBelow<T>(child, includeInactive);
            if (found != null)
                return found;
        }
        return null;
    }

    internal static void CollectBelow<T>(SceneObject o, List<T> results, bool includeInactive) where T : class
    {
        o.CollectOwn(results);
        for (int i = 0; i < o.children.Count; i++)
        {
            SceneObject child = o.children[i];
            if (includeInactive || child.active)
                CollectBelow(child, results, includeInactive);
        }
    }
}
