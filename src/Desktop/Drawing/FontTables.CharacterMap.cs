namespace Desktop.Drawing;

internal static partial class FontTables
{
    private const int LastCodepoint = 0x10FFFF;
    private const string RunsPast = "a character map subtable runs past its table";
    private const string PastTheGlyphs = "the character map points past the font's glyphs";

    /// <summary>
    /// Every subtable lies inside the character map; the Unicode ones, which the renderer reads,
    /// are read through, and every glyph they map to must exist (the renderer looks up its metrics
    /// without checking).
    /// </summary>
    private static string? CharacterMapProblem(ReadOnlySpan<byte> cmap, int glyphs)
    {
        if (cmap.Length < 4)
            return "the font's character map is cut short";
        int count = U16(cmap, 2);
        if (4 + 8L * count > cmap.Length)
            return "the font's character map directory lies outside its table";
        for (int n = 0; n < count; n++)
        {
            int record = 4 + 8 * n;
            int platform = U16(cmap, record);
            int encoding = U16(cmap, record + 2);
            uint offset = U32(cmap, record + 4);
            if (offset > cmap.Length - 4)
                return "a character map subtable lies outside its table";
            bool unicode = platform == 0 || (platform == 3 && encoding is 1 or 10);
            ReadOnlySpan<byte> rest = cmap[(int)offset..];
            string? problem = U16(rest, 0) switch
            {
                0 => Format0(rest, unicode, glyphs),
                4 => Format4(rest, unicode, glyphs),
                6 => Format6(rest, unicode, glyphs),
                12 or 13 => Format12(rest, unicode, glyphs, U16(rest, 0) == 13),
                // Formats the renderer does not read: only their length is checked.
                2 => rest.Length < 4 || U16(rest, 2) > rest.Length ? RunsPast : null,
                8 or 10 => rest.Length < 8 || U32(rest, 4) > rest.Length ? RunsPast : null,
                14 => rest.Length < 6 || U32(rest, 2) > rest.Length ? RunsPast : null,
                _ => unicode ? "a Unicode character map subtable is of no known format" : null,
            };
            if (problem != null)
                return problem;
        }
        return null;
    }

    private static string? Format0(ReadOnlySpan<byte> table, bool unicode, int glyphs)
    {
        if (table.Length < 6 + 256)
            return RunsPast;
        if (unicode && glyphs < 256)
        {
            foreach (byte glyph in table.Slice(6, 256))
            {
                if (glyph >= glyphs)
                    return PastTheGlyphs;
            }
        }
        return null;
    }

    private static string? Format4(ReadOnlySpan<byte> table, bool unicode, int glyphs)
    {
        if (table.Length < 16)
            return RunsPast;
        int segmentsX2 = U16(table, 6);
        // The length field is 16 bits, which large tables overflow; the arrays themselves are what must fit.
        if (segmentsX2 == 0 || segmentsX2 % 2 != 0 || 16 + 4L * segmentsX2 > table.Length)
            return RunsPast;
        int segments = segmentsX2 / 2;
        int ends = 14, starts = 16 + segmentsX2, deltas = starts + segmentsX2, rangeOffsets = deltas + segmentsX2;
        for (int s = 0; s < segments; s++)
        {
            int end = U16(table, ends + 2 * s);
            int start = U16(table, starts + 2 * s);
            int delta = U16(table, deltas + 2 * s);
            int rangeOffset = U16(table, rangeOffsets + 2 * s);
            if (start > end)
                continue;
            int at = rangeOffsets + 2 * s;
            if (rangeOffset != 0 && (long)at + rangeOffset + 2L * (end - start) + 2 > table.Length)
                return "a character map segment points outside its table";
            if (!unicode)
                continue;
            for (int c = start; c <= end && c < 0xFFFF; c++)
            {
                int glyph = rangeOffset == 0 ? (c + delta) & 0xFFFF : U16(table, at + rangeOffset + 2 * (c - start));
                if (rangeOffset != 0 && glyph != 0)
                    glyph = (glyph + delta) & 0xFFFF;
                if (glyph >= glyphs)
                    return PastTheGlyphs;
            }
        }
        return null;
    }

    private static string? Format6(ReadOnlySpan<byte> table, bool unicode, int glyphs)
    {
        if (table.Length < 10)
            return RunsPast;
        int entries = U16(table, 8);
        if (10 + 2L * entries > table.Length)
            return RunsPast;
        for (int e = 0; unicode && e < entries; e++)
        {
            if (U16(table, 10 + 2 * e) >= glyphs)
                return PastTheGlyphs;
        }
        return null;
    }

    /// <summary>Format 12 maps each range to consecutive glyphs, format 13 to one glyph.</summary>
    private static string? Format12(ReadOnlySpan<byte> table, bool unicode, int glyphs, bool oneGlyph)
    {
        if (table.Length < 16)
            return RunsPast;
        uint length = U32(table, 4);
        uint groups = U32(table, 12);
        if (length > table.Length || 16 + 12L * groups > length)
            return RunsPast;
        for (int g = 0; g < groups; g++)
        {
            int at = 16 + 12 * g;
            uint start = U32(table, at);
            uint end = U32(table, at + 4);
            uint glyph = U32(table, at + 8);
            if (start > end || end > LastCodepoint)
                return "a character map range is damaged";
            long last = oneGlyph ? glyph : glyph + (long)(end - start);
            if (unicode && last >= glyphs)
                return PastTheGlyphs;
        }
        return null;
    }
}
