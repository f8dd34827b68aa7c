using Platform.Rendering;

namespace Platform.UI;

/// <summary>
/// Text on the screen. Text that changes every frame goes in with <see cref="SetText"/>, which copies
/// it into a buffer the label keeps, so formatting into a reused span allocates nothing.
/// </summary>
public sealed class Label : Widget
{
    // Room for most panel texts from the start, so the first texts do not grow it.
    private const int StartCapacity = 64;

    private string? text = "";
    private char[] buffer = new char[StartCapacity];
    private int length;

    public string Text
    {
        get => text ??= new string(buffer, 0, length);
        set => text = value ?? "";
    }

    /// <summary>The text as the window draws it.</summary>
    public ReadOnlySpan<char> Chars => text != null ? text.AsSpan() : buffer.AsSpan(0, length);

    /// <summary>Text height in pixels.</summary>
    public float FontSize { get; set; } = 14f;

    public Colour Colour { get; set; } = Colour.White;

    /// <summary>Where the text sits across the label's rectangle: at its left edge, its middle or its right edge.</summary>
    public TextAlign Align { get; set; } = TextAlign.Left;

    /// <summary>A panel of this colour drawn just behind the text (not the whole rectangle), so it reads over a bright scene; none when unset.</summary>
    public Colour? Backdrop { get; set; }

    /// <summary>Copies <paramref name="chars"/> in as the text; the buffer only grows, so a steady text costs nothing.</summary>
    public void SetText(ReadOnlySpan<char> chars)
    {
        if (text != null && chars.SequenceEqual(text))
            return;
        if (buffer.Length < chars.Length)
            buffer = new char[Math.Max(chars.Length, 2 * buffer.Length)];
        chars.CopyTo(buffer);
        length = chars.Length;
        text = null;
    }
}
