using System.Diagnostics.CodeAnalysis;

namespace Platform.Scenes;

/// <summary>
/// A node of a scene: a name, an active flag, a layer, a pose relative to its parent, ordered
/// children and attached components. Objects are made by their scene (<see cref="Scene.CreateObject"/>,
/// <see cref="Scene.Clone"/>) and live until destroyed.
/// </summary>
public sealed partial class SceneObject
{
    private bool active = true;
    private bool keepAcrossLoads;
    private int layer;
    internal bool destroyPending;
    internal bool destroyed;

    internal SceneObject(Scene scene, string name)
    {
        Scene = scene;
        Name = name;
    }

    public string Name { get; set; }

    public Scene Scene { get; internal set; }

    /// <summary>The object's layer, 0 to 31; cameras draw the layers of their culling mask.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            if ((uint)value >= Layers.Count)
                throw new ArgumentOutOfRangeException(nameof(value), value, "A layer is 0 to 31.");
            layer = value;
        }
    }

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => active;

    /// <summary>Active itself and every parent active: only then do its components run.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (SceneObject? o = this; o != null; o = o.parent)
            {
                if (!o.active)
                    return false;
            }
            return true;
        }
    }

    /// <summary>Kept, with its whole hierarchy, when the player loads another scene.</summary>
    public bool SurvivesSceneLoads => Root.keepAcrossLoads;

    public bool IsDestroyed => destroyed;

    public bool IsDestroyPending => destroyPending && !destroyed;

    /// <summary>True for an object that is present and not destroyed.</summary>
    public static bool Exists([NotNullWhen(true)] SceneObject? o) => o is { destroyed: false };

    public void SetActive(bool value)
    {
        if (active == value)
            return;
        active = value;
        if (value)
            Scene.WakeActivated(this);
    }

    /// <summary>Keeps the object's whole hierarchy (from its root) across scene loads.</summary>
    public void KeepAcrossSceneLoads() => Root.keepAcrossLoads = true;

    /// <summary>Destroys the object, its children and their components at the end of the frame.</summary>
    public void Destroy() => Scene.DestroyLater(this);

    /// <summary>Destroys the object, its children and their components now.</summary>
    public void DestroyNow() => Scene.DestroyNow(this);

    public override string ToString() => Name;
}
