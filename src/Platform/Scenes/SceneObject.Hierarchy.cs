using System.Numerics;
using Platform.Collections;

namespace Platform.Scenes;

public sealed partial class SceneObject
{
    private SceneObject? parent;
    private readonly List<SceneObject> children = [];

    public SceneObject? Parent => parent;

    public ReadOnlyItems<SceneObject> Children => new(children);

    public int ChildCount => children.Count;

    public SceneObject Root
    {
        get
        {
            SceneObject o = this;
            while (o.parent != null)
                o = o.parent;
            return o;
        }
    }

    /// <summary>True when <paramref name="ancestor"/> is this object or one of its parents.</summary>
    public bool IsUnder(SceneObject ancestor)
    {
        for (SceneObject? o = this; o != null; o = o.parent)
        {
            if (o == ancestor)
                return true;
        }
        return false;
    }

    /// <summary>
    /// Moves the object under <paramref name="newParent"/> (last child), or to the scene's roots for
    /// null. With <paramref name="keepWorldPose"/> it stays where it is in the scene; otherwise its
    /// local pose is kept and it moves with its new parent.
    /// </summary>
    public void SetParent(SceneObject? newParent, bool keepWorldPose = true)
    {
        if (newParent == parent)
            return;
        if (newParent != null)
        {
            if (newParent.Scene != Scene)
                throw new ArgumentException("The new parent " + newParent.Name + " lies in another scene.", nameof(newParent));
            if (newParent.IsUnder(this))
                throw new ArgumentException("An object cannot go under itself or its own children.", nameof(newParent));
        }
        bool wasActive = ActiveInHierarchy;
        Vector3 position = Position;
        Quaternion rotation = Rotation;
        Vector3 scale = WorldScale;

        Detach();
        parent = newParent;
        if (newParent != null)
            newParent.children.Add(this);
        else
            Scene.AddRoot(this);

        if (keepWorldPose)
            SetWorldPose(position, rotation, scale);
        if (!wasActive && ActiveInHierarchy)
            Scene.WakeActivated(this);
    }

    /// <summary>Takes the object out of its parent's children (or the scene's roots).</summary>
    internal void Detach()
    {
        if (parent != null)
            parent.children.Remove(this);
        else
            Scene.RemoveRoot(this);
        parent = null;
    }

    internal void AttachUnder(SceneObject? newParent)
    {
        parent = newParent;
        if (newParent != null)
            newParent.children.Add(this);
        else
            Scene.AddRoot(this);
    }

    internal List<SceneObject> ChildList => children;
}
