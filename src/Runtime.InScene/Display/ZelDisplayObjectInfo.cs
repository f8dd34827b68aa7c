using Platform.Rendering;
using Platform.Scenes;

namespace Runtime.InScene.Display;

/// <summary>One entry of a display's table: an object it shows, the body behind it, and what to do each frame.</summary>
public struct ZelDisplayObjectInfo
{
    public ZelDisplayObject gdo;
    /// <summary>The body shown, -1 for an object without a body of its own.</summary>
    public int bodyId;
    public int displayId;
    /// <summary>The scene object moved to the body's position, or none.</summary>
    public SceneObject? transform;
    /// <summary>The per-frame hook, or none.</summary>
    public ZelDisplay.DisplayInScene? displayInScene;
    /// <summary>Draw a predicted trajectory of <see cref="bodyId"/> into <see cref="trajLine"/>.</summary>
    public bool trajectory;
    public Polyline? trajLine;
    // Taken out during the display update; the table closes up after it.
    internal bool removed;
    // Its body left the simulation: kept in the table, hidden, no longer moved or hooked.
    internal bool bodyGone;
}
