namespace Desktop.Tests.Support;

/// <summary>
/// Whether a screenshot shows a drawn scene: more than one colour, and enough pixels that differ
/// from the background (the commonest colour) above the help line at the bottom.
/// </summary>
internal static class ScreenshotCheck
{
    /// <summary>The help band, which is drawn even when the scene is not.</summary>
    public const int HelpBandRows = 40;

    /// <summary>Part of the picture above the help band that must differ from the background.</summary>
    public const double LeastDrawnFraction = 0.002;

    public static (int Colours, double DrawnFraction) Measure(Png.Image image)
    {
        var counts = new Dictionary<uint, int>();
        for (int y = 0; y < image.Height; y++)
        {
            for (int x = 0; x < image.Width; x++)
            {
                uint p = image.Pixel(x, y);
                counts[p] = counts.GetValueOrDefault(p) + 1;
            }
        }
        uint background = counts.MaxBy(kv => kv.Value).Key;
        int rows = Math.Max(image.Height - HelpBandRows, 1);
        int drawn = 0;
        for (int y = 0; y < Math.Min(rows, image.Height); y++)
        {
            for (int x = 0; x < image.Width; x++)
            {
                if (image.Pixel(x, y) != background)
                    drawn++;
            }
        }
        return (counts.Count, (double)drawn / (rows * (double)image.Width));
    }

    public static bool ShowsAScene(Png.Image image)
    {
        (int colours, double drawn) = Measure(image);
        return colours > 1 && drawn >= LeastDrawnFraction;
    }
}
