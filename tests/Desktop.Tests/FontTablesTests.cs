using System.Buffers.Binary;
using Desktop.Drawing;
using Desktop.Tests.Support;
using static Desktop.Tests.Support.TestFonts;

namespace Desktop.Tests;

/// <summary>
/// A font's tables checked against the file before the native renderer reads them: each kind of
/// damage the renderer would follow out of the file, or round in circles, is refused with its
/// reason; sound fonts, the machine's own among them, pass.
/// </summary>
public class FontTablesTests
{
    /// <summary>A square: one contour of four points, the last flag repeated once.</summary>
    private static readonly byte[] Square =
    [
        .. S16(1), .. S16(0), .. S16(0), .. S16(500), .. S16(500),
        .. U16(3), .. U16(0),
        0x31, 0x21, 0x11, 0x21,
        .. S16(500), .. S16(-500),
        .. S16(500),
    ];

    /// <summary>The square twice: as it is, then moved by (100, 100) at half its size.</summary>
    private static readonly byte[] TwoSquares =
    [
        .. S16(-1), .. S16(0), .. S16(0), .. S16(750), .. S16(750),
        .. U16(0x0023), .. U16(1), .. S16(0), .. S16(0),
        .. U16(0x000A), .. U16(1), 100, 100, .. U16(0x2000),
    ];

    /// <summary>'A' is the square, 'B' the two squares.</summary>
    private static byte[] Outlined() => Build("Outlined", CharacterMap([('A', 'B')]), [[], Square, TwoSquares]);

    private static void Put16(byte[] font, int at, int value) => BinaryPrimitives.WriteUInt16BigEndian(font.AsSpan(at), (ushort)value);

    private static void Put32(byte[] font, int at, uint value) => BinaryPrimitives.WriteUInt32BigEndian(font.AsSpan(at), value);

    /// <summary>Where glyph <paramref name="g"/>'s data starts (the test fonts' locations are in half-words).</summary>
    private static int GlyphAt(byte[] font, int g) => TableAt(font, "glyf") + 2 * BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(TableAt(font, "loca") + 2 * g));

    private static void Damage(byte[] font, string damage)
    {
        int head = TableAt(font, "head"), hhea = TableAt(font, "hhea"), maxp = TableAt(font, "maxp"), cmap = TableAt(font, "cmap");
        int loca = TableAt(font, "loca"), square = GlyphAt(font, 1), twoSquares = GlyphAt(font, 2);
        switch (damage)
        {
            case "version tag": Put32(font, 0, 0x58585858); break;
            case "table past the end": Put32(font, RecordOf(font, "glyf") + 12, (uint)font.Length); break;
            case "head magic": Put32(font, head + 12, 0); break;
            case "em of zero": Put16(font, head + 18, 0); break;
            case "location format 2": Put16(font, head + 50, 2); break;
            case "no glyphs": Put16(font, maxp + 4, 0); break;
            case "line height zero": Put16(font, hhea + 4, 0); Put16(font, hhea + 6, 0); break;
            case "line height tiny": Put16(font, hhea + 4, 1); Put16(font, hhea + 6, 0); break;
            case "more metrics than glyphs": Put16(font, hhea + 34, 4); break;
            case "metrics cut short": Put32(font, RecordOf(font, "hmtx") + 12, 8); break;
            case "map subtable past its table": Put32(font, cmap + 8, 100_000); break;
            case "map to a missing glyph": Put16(font, maxp + 4, 2); Put16(font, hhea + 34, 2); break;
            case "locations past the glyphs": Put16(font, loca + 6, 30_000); break;
            case "locations out of order": Put16(font, loca + 2, BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(loca + 4)) + 1); break;
            case "contour count": Put16(font, square, 0xFFFE); break;
            case "end point past the data": Put16(font, square + 10, 1000); break;
            case "instructions past the data": Put16(font, square + 12, 5000); break;
            case "point outside its box": Put16(font, square + 18, 900); break;
            case "box outside the font's": Put16(font, square + 6, 900); break;
            case "part the font lacks": Put16(font, twoSquares + 12, 7); break;
            case "part that is itself": Put16(font, twoSquares + 12, 2); break;
            case "parts cut short": Put16(font, twoSquares + 18, 0x002A); break;
            case "no outlines": font[RecordOf(font, "loca") + 3] = (byte)'b'; break;
            default: throw new ArgumentException(damage);
        }
    }

    [Theory]
    [InlineData("version tag", "the font's version tag is damaged")]
    [InlineData("table past the end", "the font's table \"glyf\" lies outside the file")]
    [InlineData("head magic", "the font's head table is damaged")]
    [InlineData("em of zero", "the font's head table is damaged")]
    [InlineData("location format 2", "the font's head table is damaged")]
    [InlineData("no glyphs", "the font's glyph count is damaged")]
    [InlineData("line height zero", "the font's line height is not positive")]
    [InlineData("line height tiny", "the font's glyphs are far larger than its line height")]
    [InlineData("more metrics than glyphs", "the font's count of horizontal metrics is damaged")]
    [InlineData("metrics cut short", "the font's hmtx table is cut short")]
    [InlineData("map subtable past its table", "a character map subtable lies outside its table")]
    [InlineData("map to a missing glyph", "the character map points past the font's glyphs")]
    [InlineData("locations past the glyphs", "the font's glyph locations run outside its glyph table")]
    [InlineData("locations out of order", "the font's glyph locations run outside its glyph table")]
    [InlineData("contour count", "glyph 1 has a damaged contour count")]
    [InlineData("end point past the data", "glyph 1 is cut short")]
    [InlineData("instructions past the data", "glyph 1 is cut short")]
    [InlineData("point outside its box", "glyph 1 has points outside its box")]
    [InlineData("box outside the font's", "glyph 1 has a box outside the font's")]
    [InlineData("part the font lacks", "glyph 2 is made of a glyph the font does not have")]
    [InlineData("part that is itself", "glyph 2 is made of itself or nests more than 16 deep")]
    [InlineData("parts cut short", "glyph 2 is cut short")]
    [InlineData("no outlines", "the font has no outlines this program reads (glyf or CFF)")]
    public void EachKindOfDamageIsRefusedWithItsReason(string damage, string reason)
    {
        byte[] font = Outlined();
        Assert.Null(FontTables.Problem(font));
        Damage(font, damage);
        Assert.Equal(reason, FontTables.Problem(font));
        // As the window loads it: no face, and the reason.
        Assert.Null(FontFace.FromFile("damaged.ttf", font, FontFinder.PreferredFamily, out string problem));
        Assert.Equal(reason, problem);
    }

    private const int CffGlyphs = 3;

    // Where things are in the CFF table below.
    private const int NameIndexLastOffset = 8;
    private const int TopDictPrivateOperator = 31;
    private const int CharStringsAt = 36;
    private const int PrivateAt = CharStringsAt + 3 + (CffGlyphs + 1) + CffGlyphs;

    /// <summary>
    /// A CFF table: header; name, top DICT, string and global subroutine INDEXes; the top DICT names
    /// the charstrings (each glyph just "endchar") and the private DICT, which names its (empty) subroutines.
    /// </summary>
    private static byte[] Cff()
    {
        static byte[] Int(int v) => [29, .. U32((uint)v)];
        byte[] top = [.. Int(CharStringsAt), 17, .. Int(6), .. Int(PrivateAt), 18];
        return
        [
            1, 0, 4, 1,
            0, 1, 1, 1, 2, (byte)'T',
            0, 1, 1, 1, (byte)(1 + top.Length), .. top,
            0, 0,
            0, 0,
            0, CffGlyphs, 1, .. Enumerable.Range(1, CffGlyphs + 1).Select(k => (byte)k), .. Enumerable.Repeat((byte)14, CffGlyphs),
            .. Int(6), 19,
            0, 0,
        ];
    }

    private static byte[] CffOutlined() => BuildCff("Outlined", CharacterMap([('A', 'B')]), Cff(), CffGlyphs);

    [Theory]
    [InlineData("none", null)]
    [InlineData("an INDEX out of order", "an INDEX of the font's CFF table lies outside it")]
    [InlineData("a DICT without its last operator", "the font's CFF top DICT is damaged")]
    [InlineData("charstrings past the table", "the font's charstrings lie outside its CFF table")]
    [InlineData("fewer charstrings than glyphs", "the font's charstrings do not match its glyph count")]
    [InlineData("a private DICT past the table", "a CFF private DICT lies outside its table")]
    [InlineData("subroutines past the table", "a CFF private DICT's subroutines lie outside its table")]
    public void EachKindOfCffDamageIsRefusedWithItsReason(string damage, string? reason)
    {
        byte[] font = CffOutlined();
        int cff = TableAt(font, "CFF ");
        switch (damage)
        {
            case "an INDEX out of order": font[cff + NameIndexLastOffset] = 0; break;
            case "a DICT without its last operator": font[cff + TopDictPrivateOperator] = 139; break;
            case "charstrings past the table": font[cff + CharStringsAt + 2] = 4; break;
            case "fewer charstrings than glyphs": font[cff + CharStringsAt + 1] = CffGlyphs - 1; break;
            case "a private DICT past the table": Put32(font, cff + TopDictPrivateOperator - 4, 100_000); break;
            case "subroutines past the table": Put32(font, cff + PrivateAt + 1, 100_000); break;
        }
        Assert.Equal(reason, FontTables.Problem(font));
    }

    /// <summary>Composite glyphs nesting as deep as the limit pass; one level more is refused, as a part that is itself would be.</summary>
    [Theory]
    [InlineData(15, true)]
    [InlineData(16, false)]
    public void CompositesNestUpToTheLimit(int composites, bool passes)
    {
        // Glyph 1 the square; glyph k + 1 is made of glyph k.
        byte[][] glyphs = [[], Square, .. Enumerable.Range(1, composites).Select(k => (byte[])
            [.. S16(-1), .. S16(0), .. S16(0), .. S16(500), .. S16(500), .. U16(0x0002), .. U16((ushort)k), 0, 0])];
        byte[] font = Build("Nested", CharacterMap([('A', 'B')]), glyphs);
        string? problem = FontTables.Problem(font);
        if (passes)
            Assert.Null(problem);
        else
            Assert.Equal("glyph " + (composites + 1).ToString(CultureInfo.InvariantCulture) + " is made of itself or nests more than 16 deep", problem);
    }

    /// <summary>The fonts on this machine that the window may choose all pass: the check refuses damage, not fonts.</summary>
    [SkippableFact]
    public void TheMachinesFontsPass()
    {
        string[] installed = [.. FontFinder.ChinesePaths.Concat(FontFinder.LatinPaths).Where(File.Exists)];
        Skip.If(installed.Length == 0, "no font of the known places is installed (Debian: apt-get install fonts-dejavu-core fonts-noto-cjk)");
        foreach (string path in installed)
        {
            byte[] face = OpenTypeFaces.SingleFace(File.ReadAllBytes(path), FontFinder.PreferredFamily, out _)!;
            Assert.True(FontTables.Problem(face) == null, path + ": " + FontTables.Problem(face));
        }
    }

    /// <summary>
    /// The window's first font with 2,000 bytes flipped, as a damaged download or disk leaves it: the
    /// native renderer crashed on such files; now each is named once and passed over, and the next
    /// font serves.
    /// </summary>
    [SkippableTheory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void AFontWithFlippedBytesIsPassedOverWithOneLine(int seed)
    {
        string? original = FontFinder.LatinPaths.FirstOrDefault(File.Exists);
        Skip.If(original == null, "no Latin font of the known places is installed (Debian: apt-get install fonts-dejavu-core)");
        byte[] font = File.ReadAllBytes(original!);
        var random = new Random(seed);
        for (int k = 0; k < 2000; k++)
            font[random.Next(font.Length)] ^= (byte)(1 + random.Next(255));
        DirectoryInfo folder = Directory.CreateTempSubdirectory("gravitysim-font");
        try
        {
            string damaged = Path.Combine(folder.FullName, "damaged.ttf");
            File.WriteAllBytes(damaged, font);
            using LogCapture cap = Log.Capture();
            List<FontFace> faces = [.. FontFinder.CandidateFaces([damaged, original!])];

            Assert.Equal([original], faces.Select(f => f.Name));
            string line = Assert.Single(cap.Warnings);
            Assert.StartsWith("The font " + damaged + " cannot be read (", line, StringComparison.Ordinal);
            Assert.EndsWith("); it is passed over", line, StringComparison.Ordinal);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }
}
