using System.Buffers.Binary;

namespace Desktop.Drawing;

/// <summary>
/// Checks a font face's tables against the file's bounds before the native text renderer sees it.
/// That renderer follows the offsets and counts it finds without checking them, so a damaged font
/// crashed the program inside it. Checked: the table directory; the metrics tables it reads (head,
/// hhea, hmtx, maxp); every Unicode character map, down to the glyph each character maps to; and
/// the outlines: every TrueType glyph, its points and the parts and nesting of composite glyphs,
/// or every INDEX and DICT of CFF outlines. A face that fails is passed over with the reason.
/// </summary>
internal static partial class FontTables
{
    private const uint TrueTypeVersion = 0x00010000;
    private const uint AppleTrueTypeVersion = 0x74727565; // "true"
    private const uint CffVersion = 0x4F54544F; // "OTTO"
    private const uint HeadMagic = 0x5F0F3CF5;
    private const int HeaderSize = 12;
    private const int RecordSize = 16;

    // The em square of real fonts runs from 16 to 16384 units (the OpenType range).
    private const int SmallestEm = 16;
    private const int LargestEm = 16384;

    /// <summary>
    /// How many line heights a glyph may span. The renderer scales the line height to the atlas's
    /// pixel size, so a tiny line height with glyphs of normal size asks for bitmaps of gigabytes;
    /// real fonts span a few line heights at most, a math font's large operators included.
    /// </summary>
    private const int MostLineHeights = 64;

    /// <summary>A table's place in the face.</summary>
    private readonly record struct Table(int Offset, int Length)
    {
        public bool Found => Length > 0 || Offset > 0;

        public ReadOnlySpan<byte> Of(ReadOnlySpan<byte> face) => face.Slice(Offset, Length);
    }

    /// <summary>What the outline checks need of the metrics tables.</summary>
    private readonly record struct Metrics(int Glyphs, bool LongOffsets, short XMin, short YMin, short XMax, short YMax);

    /// <summary>Null when the native renderer can load <paramref name="face"/> (a single face, not a collection), else why not.</summary>
    public static string? Problem(ReadOnlySpan<byte> face)
    {
        try
        {
            return Check(face);
        }
        catch (ArgumentOutOfRangeException)
        {
            // Every read is checked against its table first; one that was not is still a damaged font, not a crash.
            return "the font is damaged";
        }
    }

    private static string? Check(ReadOnlySpan<byte> face)
    {
        if (face.Length < HeaderSize)
            return "the font is shorter than its header";
        uint version = BinaryPrimitives.ReadUInt32BigEndian(face);
        if (version is not (TrueTypeVersion or AppleTrueTypeVersion or CffVersion))
            return "the font's version tag is damaged";
        int count = U16(face, 4);
        if (count == 0 || HeaderSize + (long)RecordSize * count > face.Length)
            return "the font's table directory lies outside the file";
        Table head = default, hhea = default, hmtx = default, maxp = default, cmap = default, loca = default, glyf = default, cff = default;
        for (int t = 0; t < count; t++)
        {
            ReadOnlySpan<byte> record = face.Slice(HeaderSize + RecordSize * t, RecordSize);
            uint offset = BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            uint length = BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            if ((long)offset + length > face.Length)
                return "the font's table " + Tag(record) + " lies outside the file";
            var table = new Table((int)offset, (int)length);
            // The first of a repeated tag is the one a reader finds.
            switch (BinaryPrimitives.ReadUInt32BigEndian(record))
            {
                case 0x68656164 when !head.Found: head = table; break; // head
                case 0x68686561 when !hhea.Found: hhea = table; break; // hhea
                case 0x686D7478 when !hmtx.Found: hmtx = table; break; // hmtx
                case 0x6D617870 when !maxp.Found: maxp = table; break; // maxp
                case 0x636D6170 when !cmap.Found: cmap = table; break; // cmap
                case 0x6C6F6361 when !loca.Found: loca = table; break; // loca
                case 0x676C7966 when !glyf.Found: glyf = table; break; // glyf
                case 0x43464620 when !cff.Found: cff = table; break; // "CFF "
            }
        }
        if (!head.Found || !hhea.Found || !hmtx.Found || !maxp.Found || !cmap.Found)
            return "the font lacks one of the tables head, hhea, hmtx, maxp and cmap";
        if (MetricsProblem(face, head, hhea, hmtx, maxp, out Metrics metrics) is string badMetrics)
            return badMetrics;
        if (CharacterMapProblem(cmap.Of(face), metrics.Glyphs) is string badMap)
            return badMap;
        if (loca.Found && glyf.Found)
            return GlyphsProblem(loca.Of(face), glyf.Of(face), metrics);
        if (cff.Found)
            return CffProblem(cff.Of(face), metrics.Glyphs);
        return "the font has no outlines this program reads (glyf or CFF)";
    }

    private static string? MetricsProblem(ReadOnlySpan<byte> face, Table head, Table hhea, Table hmtx, Table maxp, out Metrics metrics)
    {
        metrics = default;
        ReadOnlySpan<byte> h = head.Of(face);
        if (h.Length < 54 || BinaryPrimitives.ReadUInt32BigEndian(h[12..]) != HeadMagic)
            return "the font's head table is damaged";
        int em = U16(h, 18);
        short xMin = S16(h, 36), yMin = S16(h, 38), xMax = S16(h, 40), yMax = S16(h, 42);
        short locFormat = S16(h, 50);
        if (em is < SmallestEm or > LargestEm || xMin > xMax || yMin > yMax || locFormat is not (0 or 1))
            return "the font's head table is damaged";
        ReadOnlySpan<byte> m = maxp.Of(face);
        int glyphs = m.Length < 6 ? 0 : U16(m, 4);
        if (glyphs == 0)
            return "the font's glyph count is damaged";
        ReadOnlySpan<byte> v = hhea.Of(face);
        if (v.Length < 36)
            return "the font's hhea table is cut short";
        int lineHeight = S16(v, 4) - S16(v, 6);
        if (lineHeight <= 0)
            return "the font's line height is not positive";
        if (xMax - xMin > (long)MostLineHeights * lineHeight || yMax - yMin > (long)MostLineHeights * lineHeight)
            return "the font's glyphs are far larger than its line height";
        int longMetrics = U16(v, 34);
        if (longMetrics == 0 || longMetrics > glyphs)
            return "the font's count of horizontal metrics is damaged";
        if (4L * longMetrics + 2L * (glyphs - longMetrics) > hmtx.Length)
            return "the font's hmtx table is cut short";
        metrics = new Metrics(glyphs, locFormat == 1, xMin, yMin, xMax, yMax);
        return null;
    }

    private static string Tag(ReadOnlySpan<byte> record)
    {
        Span<char> tag = stackalloc char[4];
        for (int i = 0; i < 4; i++)
            tag[i] = record[i] is >= 0x20 and < 0x7F ? (char)record[i] : '?';
        return "\"" + new string(tag) + "\"";
    }

    private static int U16(ReadOnlySpan<byte> data, int at) => BinaryPrimitives.ReadUInt16BigEndian(data[at..]);

    private static short S16(ReadOnlySpan<byte> data, int at) => BinaryPrimitives.ReadInt16BigEndian(data[at..]);

    private static uint U32(ReadOnlySpan<byte> data, int at) => BinaryPrimitives.ReadUInt32BigEndian(data[at..]);
}
