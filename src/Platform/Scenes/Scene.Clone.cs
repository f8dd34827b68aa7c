namespace Platform.Scenes;

public sealed partial class Scene
{
    /// <summary>
    /// A copy of <paramref name="template"/> (from this or any other scene, loaded or not) with its
    /// children and components, placed under <paramref name="parent"/> with the template's local pose,
    /// name, layer and active flags. References inside the copied tree point at the copies. The whole
    /// copy is built before any of its components wakes; in a loaded scene they wake before this returns
    /// and start before their next update.
    /// </summary>
    public SceneObject Clone(SceneObject template, SceneObject? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (template.destroyed)
            throw new ArgumentException("Cannot clone the destroyed object " + template.Name + ".", nameof(template));
        if (parent != null && parent.Scene != this)
            throw new ArgumentException("The parent " + parent.Name + " lies in another scene.", nameof(parent));

        var map = new CloneMap();
        var copiedComponents = new List<SceneComponent>();
        SceneObject copy = CopyTree(template, parent, map, copiedComponents);

        foreach (SceneComponent c in copiedComponents)
            ComponentCopier.FixCopy(c, map);
        foreach (SceneComponent c in copiedComponents)
            c.InvokeOnCloned(map);
        foreach (SceneComponent c in copiedComponents)
            Adopt(c, wake: false);
        if (loadedOnce)
            WakeActivated(copy);
        return copy;
    }

    private SceneObject CopyTree(SceneObject source, SceneObject? parent, CloneMap map, List<SceneComponent> copiedComponents)
    {
        SceneObject o = CreateObject(source.Name, parent);
        map.Add(source, o);
        o.CopyLocalPose(source);
        o.Layer = source.Layer;
        // The flag is set before components exist, so nothing wakes early.
        if (!source.ActiveSelf)
            o.SetActive(false);
        foreach (SceneComponent c in source.ComponentList)
        {
            if (c.destroyed)
                continue;
            SceneComponent cc = c.CopyUnattached();
            cc.AttachTo(o);
            o.ComponentList.Add(cc);
            map.Add(c, cc);
            copiedComponents.Add(cc);
        }
        foreach (SceneObject child in source.ChildList)
        {
            if (!child.destroyed)
                CopyTree(child, o, map, copiedComponents);
        }
        return o;
    }
}
