using Raylib_cs;
using Colour = Platform.Rendering.Colour;

namespace Desktop.Drawing;

/// <summary>Colour conversions between the scene and the window.</summary>
internal static class Paint
{
    /// <summary>A scene colour as the window's bytes, channels clamped to 0 to 1.</summary>
    public static Color ToColor(Colour c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));

    public static Color ToColor(Colour c, float alphaFactor) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a * alphaFactor));

    private static byte ToByte(float v) => (byte)(Math.Clamp(float.IsNaN(v) ? 0f : v, 0f, 1f) * 255f + 0.5f);
}
