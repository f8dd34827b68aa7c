using System.Numerics;
using Platform.Scenes;

namespace Platform.UI;

/// <summary>
/// A screen-space control: a rectangle in pixels from the lower-left corner of the screen. Widgets
/// hold data and raise events; the window draws them and turns clicks and typing into calls of their
/// operations. A widget on an inactive object is hidden; a disabled one is shown but takes no input.
/// </summary>
public abstract class Widget : SceneComponent
{
    /// <summary>Lower-left corner in screen pixels.</summary>
    public Vector2 Position { get; set; }

    public Vector2 Size { get; set; } = new(160f, 30f);

    /// <summary>True when a user action on the widget counts: its object is active and it is enabled.</summary>
    public bool TakesInput => IsActiveAndEnabled;

    internal override void Register(Scene scene) => scene.widgets.Add(this);

    internal override void Unregister(Scene scene) => scene.widgets.Remove(this);
}
