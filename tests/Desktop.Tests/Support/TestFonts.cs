using System.Buffers.Binary;
using System.Text;

namespace Desktop.Tests.Support;

/// <summary>
/// Font files made by the tests: the tables a renderer needs (a character map, a name table, the
/// metrics tables and TrueType outlines), with empty glyphs unless the test gives some. Enough for
/// what reads a font's families and coverage and checks its tables.
/// </summary>
internal static class TestFonts
{
    public const uint TrueTypeVersion = 0x00010000;

    /// <summary>The em square of the test fonts, and its box: glyphs must lie in it.</summary>
    public const short Em = 1000, BoxMin = -200, BoxMax = 800;

    /// <summary>
    /// A font named <paramref name="family"/> whose character map covers <paramref name="ranges"/>: a
    /// format 4 table of the ranges in the Basic Multilingual Plane, and a format 12 table of all of
    /// them when <paramref name="format12"/>. With <paramref name="holes"/>, the format 4 table maps
    /// through its glyph array, and the holes map to no glyph.
    /// </summary>
    public static byte[] Font(string family, (int Start, int End)[] ranges, bool format12 = false, int[]? holes = null)
    {
        int glyphs = 1 + ranges.Sum(r => r.End - r.Start + 1);
        return Build(family, CharacterMap(ranges, format12, holes), Enumerable.Repeat(Array.Empty<byte>(), glyphs).ToArray());
    }

    /// <summary>
    /// A font of the tables cmap, glyf, head, hhea, hmtx, loca, maxp and name, in tag order, with
    /// <paramref name="glyphs"/> as its outlines (each a glyph's data, empty for none).
    /// </summary>
    public static byte[] Build(string family, byte[] cmap, byte[][] glyphs)
    {
        (byte[] head, byte[] hhea, byte[] hmtx, byte[] maxp) = MetricsTables(glyphs.Length, 0x00010000);
        var glyf = new List<byte>();
        var loca = new List<byte>();
        foreach (byte[] glyph in glyphs)
        {
            loca.AddRange(U16((ushort)(glyf.Count / 2)));
            glyf.AddRange(glyph);
            if (glyf.Count % 2 != 0)
                glyf.Add(0);
        }
        loca.AddRange(U16((ushort)(glyf.Count / 2)));
        return Tables(TrueTypeVersion, ("cmap", cmap), ("glyf", [.. glyf]), ("head", head), ("hhea", hhea), ("hmtx", hmtx), ("loca", [.. loca]),
            ("maxp", maxp), ("name", NameTable(family)));
    }

    /// <summary>A font with CFF outlines, <paramref name="cff"/>, of <paramref name="glyphs"/> glyphs.</summary>
    public static byte[] BuildCff(string family, byte[] cmap, byte[] cff, int glyphs)
    {
        (byte[] head, byte[] hhea, byte[] hmtx, byte[] maxp) = MetricsTables(glyphs, 0x00005000);
        return Tables(0x4F54544F, ("CFF ", cff), ("cmap", cmap), ("head", head), ("hhea", hhea), ("hmtx", hmtx), ("maxp", maxp[..6]), ("name", NameTable(family)));
    }

    private static (byte[] Head, byte[] Hhea, byte[] Hmtx, byte[] Maxp) MetricsTables(int glyphs, uint maxpVersion)
    {
        var n = (ushort)glyphs;
        byte[] head = [.. U32(TrueTypeVersion), .. U32(0x00010000), .. U32(0), .. U32(0x5F0F3CF5), .. U16(0), .. U16((ushort)Em),
            .. new byte[16], .. S16(BoxMin), .. S16(BoxMin), .. S16(BoxMax), .. S16(BoxMax), .. U16(0), .. U16(8), .. S16(2), .. S16(0), .. S16(0)];
        byte[] hhea = [.. U32(0x00010000), .. S16(BoxMax), .. S16(BoxMin), .. S16(0), .. U16((ushort)Em), .. new byte[22], .. U16(n)];
        byte[] hmtx = [.. Enumerable.Range(0, n).SelectMany(_ => U16(600).Concat(S16(0)))];
        byte[] maxp = [.. U32(maxpVersion), .. U16(n), .. new byte[26]];
        return (head, hhea, hmtx, maxp);
    }

    /// <summary>A font file of <paramref name="tables"/>, given in tag order, each on a four-byte boundary.</summary>
    public static byte[] Tables(uint version, params (string Tag, byte[] Data)[] tables)
    {
        int offset = 12 + 16 * tables.Length;
        var file = new List<byte>();
        file.AddRange(U32(version));
        file.AddRange(U16((ushort)tables.Length));
        file.AddRange([.. U16(32), .. U16(1), .. U16(0)]);
        foreach ((string tag, byte[] data) in tables)
        {
            file.AddRange(Record(tag, offset, data.Length));
            offset += Pad(data.Length);
        }
        foreach ((_, byte[] data) in tables)
        {
            file.AddRange(data);
            file.AddRange(new byte[Pad(data.Length) - data.Length]);
        }
        return [.. file];
    }

    /// <summary>Where the table <paramref name="tag"/> of <paramref name="font"/> starts.</summary>
    public static int TableAt(byte[] font, string tag) => (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(RecordOf(font, tag) + 8));

    /// <summary>Where the directory's record of the table <paramref name="tag"/> is.</summary>
    public static int RecordOf(byte[] font, string tag)
    {
        int count = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        for (int t = 0; t < count; t++)
        {
            if (Encoding.ASCII.GetString(font, 12 + 16 * t, 4) == tag)
                return 12 + 16 * t;
        }
        throw new ArgumentException("the font has no table " + tag);
    }

    /// <summary>The character map of <see cref="Font"/>.</summary>
    public static byte[] CharacterMap((int Start, int End)[] ranges, bool format12 = false, int[]? holes = null)
    {
        byte[] four = Format4(ranges.Where(r => r.Start <= 0xFFFE).Select(r => (r.Start, Math.Min(r.End, 0xFFFE))).ToArray(), holes ?? []);
        byte[]? twelve = format12 ? Format12(ranges) : null;
        int count = twelve == null ? 1 : 2;
        int first = 4 + 8 * count;
        var map = new List<byte>();
        map.AddRange([.. U16(0), .. U16((ushort)count)]);
        map.AddRange([.. U16(3), .. U16(1), .. U32((uint)first)]);
        if (twelve != null)
            map.AddRange([.. U16(3), .. U16(10), .. U32((uint)(first + four.Length))]);
        map.AddRange(four);
        if (twelve != null)
            map.AddRange(twelve);
        return [.. map];
    }

    private static byte[] Format4((int Start, int End)[] ranges, int[] holes)
    {
        var segments = ranges.OrderBy(r => r.Start).Append((0xFFFF, 0xFFFF)).ToArray();
        int n = segments.Length;
        var ends = new List<byte>();
        var starts = new List<byte>();
        var deltas = new List<byte>();
        var offsets = new List<byte>();
        var glyphArray = new List<byte>();
        int glyph = 1;
        for (int s = 0; s < n; s++)
        {
            (int start, int end) = segments[s];
            ends.AddRange(U16((ushort)end));
            starts.AddRange(U16((ushort)start));
            bool closing = s == n - 1;
            if (holes.Length == 0 || closing)
            {
                // Glyph = code + delta, consecutive from the next free glyph.
                deltas.AddRange(U16((ushort)((closing ? 1 : glyph - start) & 0xFFFF)));
                offsets.AddRange(U16(0));
                glyph += closing ? 0 : end - start + 1;
                continue;
            }
            deltas.AddRange(U16(0));
            // From this segment's offset word to its first entry of the glyph array.
            offsets.AddRange(U16((ushort)(2 * (n - s) + glyphArray.Count)));
            for (int c = start; c <= end; c++)
                glyphArray.AddRange(U16((ushort)(holes.Contains(c) ? 0 : glyph++)));
        }
        var table = new List<byte>();
        int length = 14 + 8 * n + 2 + glyphArray.Count;
        table.AddRange([.. U16(4), .. U16((ushort)length), .. U16(0), .. U16((ushort)(2 * n)), .. U16(0), .. U16(0), .. U16(0)]);
        table.AddRange(ends);
        table.AddRange(U16(0));
        table.AddRange(starts);
        table.AddRange(deltas);
        table.AddRange(offsets);
        table.AddRange(glyphArray);
        return [.. table];
    }

    private static byte[] Format12((int Start, int End)[] ranges)
    {
        var table = new List<byte>();
        table.AddRange([.. U16(12), .. U16(0), .. U32((uint)(16 + 12 * ranges.Length)), .. U32(0), .. U32((uint)ranges.Length)]);
        uint glyph = 1;
        foreach ((int start, int end) in ranges.OrderBy(r => r.Start))
        {
            table.AddRange([.. U32((uint)start), .. U32((uint)end), .. U32(glyph)]);
            glyph += (uint)(end - start + 1);
        }
        return [.. table];
    }

    /// <summary>A name table with the family name twice: a Macintosh record first, which readers must pass over, then the Windows one.</summary>
    public static byte[] NameTable(string family)
    {
        byte[] text = Encoding.BigEndianUnicode.GetBytes(family);
        var table = new List<byte>();
        table.AddRange(U16(0));
        table.AddRange(U16(2));
        table.AddRange(U16(6 + 2 * 12));
        table.AddRange([.. U16(1), .. U16(0), .. U16(0), .. U16(1), .. U16((ushort)text.Length), .. U16(0)]);
        table.AddRange([.. U16(3), .. U16(1), .. U16(0x409), .. U16(1), .. U16((ushort)text.Length), .. U16(0)]);
        table.AddRange(text);
        return [.. table];
    }

    public static byte[] Record(string tag, int offset, int length) =>
        [.. Encoding.ASCII.GetBytes(tag), .. U32(0), .. U32((uint)offset), .. U32((uint)length)];

    public static int Pad(int n) => (n + 3) & ~3;

    public static byte[] U32(uint v)
    {
        var b = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(b, v);
        return b;
    }

    public static byte[] S16(short v) => U16((ushort)v);

    public static byte[] U16(ushort v)
    {
        var b = new byte[2];
        BinaryPrimitives.WriteUInt16BigEndian(b, v);
        return b;
    }
}
