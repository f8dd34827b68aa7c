using System.Numerics;
using Platform.Scenes;

namespace Platform.UI;

/// <summary>
/// A screen-space control: a rectangle in pixels from the lower-left corner of the screen. Widgets
/// hold data and raise events; the player works them from the frame's input (<see cref="WidgetInput"/>)
/// and the window draws them. A widget on an inactive object is hidden; a disabled one is shown but
/// takes no input.
/// </summary>
public abstract class Widget : SceneComponent
{
    /// <summary>Lower-left corner in screen pixels.</summary>
    public Vector2 Position { get; set; }

    public Vector2 Size { get; set; } = new(160f, 30f);

    /// <summary>True when a user action on the widget counts: its object is active and it is enabled.</summary>
    public bool TakesInput => IsActiveAndEnabled;

    /// <summary>The rectangle on the screen (lower-left corner and size), grown or shrunk about its centre by its object's scale.</summary>
    public (Vector2 LowerLeft, Vector2 Size) ScreenRect()
    {
        Vector3 scale = Owner.WorldScale;
        var size = new Vector2(Size.X * scale.X, Size.Y * scale.Y);
        return (Position + 0.5f * (Size - size), size);
    }

    /// <summary>True when <paramref name="screenPoint"/> (pixels from the lower-left corner) lies on the widget.</summary>
    public virtual bool Contains(Vector2 screenPoint)
    {
        (Vector2 lowerLeft, Vector2 size) = ScreenRect();
        return RectContains(lowerLeft, size, screenPoint);
    }

    internal static bool RectContains(Vector2 lowerLeft, Vector2 size, Vector2 p) =>
        p.X >= lowerLeft.X && p.X < lowerLeft.X + size.X && p.Y >= lowerLeft.Y && p.Y < lowerLeft.Y + size.Y;

    internal override void Register(Scene scene) => scene.widgets.Add(this);

    internal override void Unregister(Scene scene) => scene.widgets.Remove(this);
}
