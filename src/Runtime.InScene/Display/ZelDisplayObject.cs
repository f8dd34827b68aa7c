using Platform.Scenes;

namespace Runtime.InScene.Display;

/// <summary>
/// The base of everything a display shows. An object registers with a display (its controller's
/// start-up does it for the objects it finds, <see cref="ZelDisplay.DisplayObjectAdd"/> at any time
/// after) and leaves the display's table when destroyed.
/// </summary>
public abstract class ZelDisplayObject : SceneComponent
{
    /// <summary>The display's id of the object, -1 until registered.</summary>
    public long displayId = -1;
    /// <summary>The display the object registered with.</summary>
    public ZelDisplay? zelDisplay;
    /// <summary>A disabled object is neither moved nor hooked.</summary>
    public bool displayEnabled = true;

    /// <summary>Registers with <paramref name="display"/>.</summary>
    public abstract void AddToSceneDisplay(ZelDisplay display);

    public virtual void DisplayEnabledSet(bool value) => displayEnabled = value;

    public bool DisplayEnabled() => displayEnabled;

    /// <summary>Whether the object also draws about body <paramref name="bodyId"/> (an orbit about its centre), besides the body it registered with.</summary>
    protected internal virtual bool DrawsAbout(int bodyId) => false;

    /// <summary>
    /// The body it shows, or one it draws about, has left the simulation, and its id goes to the next
    /// body added: the object hides; its display no longer updates it.
    /// </summary>
    protected internal virtual void BodyGone() => DisplayEnabledSet(false);

    public long DisplayId() => displayId;

    /// <summary>Leaves the display's table; an override calls this.</summary>
    protected override void OnDestroy()
    {
        if (displayId >= 0)
            zelDisplay?.DisplayObjectRemove(this);
    }

    /// <summary>A copy registers afresh.</summary>
    protected override void OnCloned(CloneMap map)
    {
        displayId = -1;
    }
}
