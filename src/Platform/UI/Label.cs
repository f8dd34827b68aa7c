using Platform.Rendering;

namespace Platform.UI;

/// <summary>Text on the screen.</summary>
public sealed class Label : Widget
{
    public string Text { get; set; } = "";

    /// <summary>Text height in pixels.</summary>
    public float FontSize { get; set; } = 14f;

    public Colour Colour { get; set; } = Colour.White;
}
