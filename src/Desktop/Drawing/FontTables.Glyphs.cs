namespace Desktop.Drawing;

internal static partial class FontTables
{
    /// <summary>
    /// How deep composite glyphs may nest. The renderer builds a composite's parts by calling itself,
    /// so a glyph made of itself never ends; real fonts nest two or three deep.
    /// </summary>
    private const int MostNesting = 16;

    private const int GlyphHeaderSize = 10;

    // Simple glyph flags.
    private const int XShort = 0x02;
    private const int YShort = 0x04;
    private const int Repeat = 0x08;
    private const int XSameOrPositive = 0x10;
    private const int YSameOrPositive = 0x20;

    // Composite glyph flags.
    private const int ArgumentsAreWords = 0x0001;
    private const int HasScale = 0x0008;
    private const int MoreComponents = 0x0020;
    private const int HasXAndYScale = 0x0040;
    private const int HasTwoByTwo = 0x0080;
    private const int HasInstructions = 0x0100;

    /// <summary>
    /// Every glyph's place lies in the glyph table; every simple glyph's contours, instructions,
    /// flags and points fit in its place and its points in its box, and its box in the font's; every
    /// composite's parts exist, and no composite is made of itself or nests too deep.
    /// </summary>
    private static string? GlyphsProblem(ReadOnlySpan<byte> loca, ReadOnlySpan<byte> glyf, Metrics metrics)
    {
        int glyphs = metrics.Glyphs;
        if ((glyphs + 1L) * (metrics.LongOffsets ? 4 : 2) > loca.Length)
            return "the font's glyph locations are cut short";
        var parts = new List<int>[glyphs];
        long start = GlyphOffset(loca, 0, metrics.LongOffsets);
        for (int g = 0; g < glyphs; g++)
        {
            long end = GlyphOffset(loca, g + 1, metrics.LongOffsets);
            if (start > end || end > glyf.Length)
                return "the font's glyph locations run outside its glyph table";
            if (end > start)
            {
                ReadOnlySpan<byte> glyph = glyf[(int)start..(int)end];
                string? problem = glyph.Length < GlyphHeaderSize ? "is cut short" : GlyphProblem(glyph, metrics, out parts[g]!);
                if (problem != null)
                    return "glyph " + g.ToString(CultureInfo.InvariantCulture) + " " + problem;
            }
            start = end;
        }
        return NestingProblem(parts);
    }

    private static long GlyphOffset(ReadOnlySpan<byte> loca, int glyph, bool longOffsets) =>
        longOffsets ? U32(loca, 4 * glyph) : 2L * U16(loca, 2 * glyph);

    private static string? GlyphProblem(ReadOnlySpan<byte> glyph, Metrics metrics, out List<int>? parts)
    {
        parts = null;
        int contours = S16(glyph, 0);
        short xMin = S16(glyph, 2), yMin = S16(glyph, 4), xMax = S16(glyph, 6), yMax = S16(glyph, 8);
        if (xMin > xMax || yMin > yMax || xMin < metrics.XMin || yMin < metrics.YMin || xMax > metrics.XMax || yMax > metrics.YMax)
            return "has a box outside the font's";
        if (contours >= 0)
            return SimpleGlyphProblem(glyph, contours, xMin, yMin, xMax, yMax);
        if (contours != -1)
            return "has a damaged contour count";
        parts = [];
        return CompositeProblem(glyph, metrics.Glyphs, parts);
    }

    private static string? SimpleGlyphProblem(ReadOnlySpan<byte> glyph, int contours, short xMin, short yMin, short xMax, short yMax)
    {
        int at = GlyphHeaderSize;
        if (at + 2L * contours + 2 > glyph.Length)
            return "is cut short";
        int points = 0;
        for (int c = 0; c < contours; c++)
        {
            int last = U16(glyph, at + 2 * c);
            if (last + 1 <= points)
                return "has contours out of order";
            points = last + 1;
        }
        at += 2 * contours;
        at += 2 + U16(glyph, at);
        // The flags, with their repeats, then how many bytes the coordinates take.
        int flagsAt = at;
        long xBytes = 0, yBytes = 0;
        for (int p = 0; p < points;)
        {
            if (at >= glyph.Length)
                return "is cut short";
            int flag = glyph[at++];
            int times = 1;
            if ((flag & Repeat) != 0)
            {
                if (at >= glyph.Length)
                    return "is cut short";
                times += glyph[at++];
            }
            times = Math.Min(times, points - p);
            xBytes += times * ((flag & XShort) != 0 ? 1 : (flag & XSameOrPositive) != 0 ? 0 : 2);
            yBytes += times * ((flag & YShort) != 0 ? 1 : (flag & YSameOrPositive) != 0 ? 0 : 2);
            p += times;
        }
        if (at + xBytes + yBytes > glyph.Length)
            return "is cut short";
        return PointsInBox(glyph, flagsAt, points, at, at + (int)xBytes, xMin, xMax, yMin, yMax) ? null : "has points outside its box";
    }

    /// <summary>True when every point, added up from its deltas, lies in the glyph's box.</summary>
    private static bool PointsInBox(ReadOnlySpan<byte> glyph, int flagsAt, int points, int xAt, int yAt, short xMin, short xMax, short yMin, short yMax)
    {
        int x = 0, y = 0;
        int at = flagsAt;
        for (int p = 0; p < points;)
        {
            int flag = glyph[at++];
            int times = (flag & Repeat) != 0 ? 1 + glyph[at++] : 1;
            for (int k = 0; k < times && p < points; k++, p++)
            {
                x += Delta(glyph, ref xAt, flag, XShort, XSameOrPositive);
                y += Delta(glyph, ref yAt, flag, YShort, YSameOrPositive);
                if (x < xMin || x > xMax || y < yMin || y > yMax)
                    return false;
            }
        }
        return true;
    }

    private static int Delta(ReadOnlySpan<byte> glyph, ref int at, int flag, int isShort, int sameOrPositive)
    {
        if ((flag & isShort) != 0)
        {
            int value = glyph[at++];
            return (flag & sameOrPositive) != 0 ? value : -value;
        }
        if ((flag & sameOrPositive) != 0)
            return 0;
        int word = S16(glyph, at);
        at += 2;
        return word;
    }

    private static string? CompositeProblem(ReadOnlySpan<byte> glyph, int glyphs, List<int> parts)
    {
        int at = GlyphHeaderSize;
        bool instructions = false;
        int flags;
        do
        {
            if (at + 4 > glyph.Length)
                return "is cut short";
            flags = U16(glyph, at);
            int part = U16(glyph, at + 2);
            if (part >= glyphs)
                return "is made of a glyph the font does not have";
            parts.Add(part);
            at += 4 + ((flags & ArgumentsAreWords) != 0 ? 4 : 2);
            at += (flags & HasTwoByTwo) != 0 ? 8 : (flags & HasXAndYScale) != 0 ? 4 : (flags & HasScale) != 0 ? 2 : 0;
            instructions |= (flags & HasInstructions) != 0;
        }
        while ((flags & MoreComponents) != 0);
        if (instructions)
            at += at + 2 <= glyph.Length ? 2 + U16(glyph, at) : 2;
        return at > glyph.Length ? "is cut short" : null;
    }

    /// <summary>No composite glyph is made of itself, however indirectly, or nests deeper than <see cref="MostNesting"/>.</summary>
    private static string? NestingProblem(List<int>[] parts)
    {
        // 0: not looked at; -1: being looked at; otherwise 1 + how deep its parts nest.
        var depth = new int[parts.Length];
        for (int g = 0; g < parts.Length; g++)
        {
            if (parts[g] != null && Depth(g, parts, depth, 0) < 0)
                return "glyph " + g.ToString(CultureInfo.InvariantCulture) + " is made of itself or nests more than "
                    + MostNesting.ToString(CultureInfo.InvariantCulture) + " deep";
        }
        return null;
    }

    /// <summary>How deep glyph <paramref name="g"/> nests (1 for a simple glyph); -1 for a cycle or too deep.</summary>
    private static int Depth(int g, List<int>[] parts, int[] depth, int level)
    {
        if (depth[g] != 0)
            return depth[g];
        if (parts[g] == null)
            return depth[g] = 1;
        if (level >= MostNesting)
            return -1;
        depth[g] = -1;
        int deepest = 0;
        foreach (int part in parts[g])
        {
            int below = Depth(part, parts, depth, level + 1);
            if (below < 0)
                return -1;
            deepest = Math.Max(deepest, below);
        }
        // Parts looked at before, from another glyph, count with their whole depth.
        return deepest + 1 > MostNesting ? -1 : (depth[g] = deepest + 1);
    }
}
