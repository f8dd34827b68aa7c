namespace Platform.Rendering;

/// <summary>An image: a name (what the window loads when there are no pixels) and optional pixel data.</summary>
public sealed class Texture
{
    private readonly Colour[] pixels;

    /// <summary>A texture of <paramref name="width"/> × <paramref name="height"/> pixels, all clear.</summary>
    public Texture(string name, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentOutOfRangeException.ThrowIfNegative(width);
        ArgumentOutOfRangeException.ThrowIfNegative(height);
        Name = name;
        Width = width;
        Height = height;
        pixels = new Colour[width * height];
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Row by row from the bottom row up, left to right.</summary>
    public Span<Colour> Pixels => pixels;

    /// <summary>The pixel at (x, y) from the lower-left corner; coordinates outside the image take the nearest edge pixel.</summary>
    public Colour GetPixel(int x, int y)
    {
        if (pixels.Length == 0)
            return Colour.Clear;
        x = Math.Clamp(x, 0, Width - 1);
        y = Math.Clamp(y, 0, Height - 1);
        return pixels[y * Width + x];
    }

    public void SetPixel(int x, int y, Colour colour)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            throw new ArgumentOutOfRangeException(nameof(x), "The pixel lies outside the texture.");
        pixels[y * Width + x] = colour;
    }
}
