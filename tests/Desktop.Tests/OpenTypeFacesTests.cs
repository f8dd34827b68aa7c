using System.Buffers.Binary;
using System.Text;
using Desktop.Drawing;

namespace Desktop.Tests;

public class OpenTypeFacesTests
{
    private const uint TrueTypeVersion = 0x00010000;

    /// <summary>A collection of faces named <paramref name="families"/>, each with a name table and a shared outline table.</summary>
    private static byte[] Collection(params string[] families)
    {
        byte[] shared = Encoding.ASCII.GetBytes("outlines shared by every face");
        var file = new List<byte>();
        int headerSize = 12 + 4 * families.Length;
        int faceSize = 12 + 2 * 16;
        // Layout: collection header, the faces' directories, the shared table, then each name table.
        int sharedAt = headerSize + faceSize * families.Length;
        int namesAt = sharedAt + Pad(shared.Length);
        var names = families.Select(NameTable).ToArray();
        file.AddRange(U32(0x74746366));
        file.AddRange(U32(0x00020000));
        file.AddRange(U32((uint)families.Length));
        for (int f = 0; f < families.Length; f++)
            file.AddRange(U32((uint)(headerSize + faceSize * f)));
        int nameOffset = namesAt;
        for (int f = 0; f < families.Length; f++)
        {
            file.AddRange(U32(TrueTypeVersion));
            file.AddRange(U16(2));
            file.AddRange(U16(32));
            file.AddRange(U16(1));
            file.AddRange(U16(0));
            file.AddRange(Record("glyf", sharedAt, shared.Length));
            file.AddRange(Record("name", nameOffset, names[f].Length));
            nameOffset += Pad(names[f].Length);
        }
        file.AddRange(shared);
        file.AddRange(new byte[Pad(shared.Length) - shared.Length]);
        foreach (byte[] name in names)
        {
            file.AddRange(name);
            file.AddRange(new byte[Pad(name.Length) - name.Length]);
        }
        return [.. file];
    }

    private static byte[] NameTable(string family)
    {
        byte[] text = Encoding.BigEndianUnicode.GetBytes(family);
        var table = new List<byte>();
        table.AddRange(U16(0));
        table.AddRange(U16(2));
        table.AddRange(U16(6 + 2 * 12));
        // A Macintosh record first, which the reader must pass over, then the Windows one.
        table.AddRange([.. U16(1), .. U16(0), .. U16(0), .. U16(1), .. U16((ushort)text.Length), .. U16(0)]);
        table.AddRange([.. U16(3), .. U16(1), .. U16(0x409), .. U16(1), .. U16((ushort)text.Length), .. U16(0)]);
        table.AddRange(text);
        return [.. table];
    }

    private static byte[] Record(string tag, int offset, int length) =>
        [.. Encoding.ASCII.GetBytes(tag), .. U32(0), .. U32((uint)offset), .. U32((uint)length)];

    private static int Pad(int n) => (n + 3) & ~3;

    private static byte[] U32(uint v)
    {
        var b = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(b, v);
        return b;
    }

    private static byte[] U16(ushort v)
    {
        var b = new byte[2];
        BinaryPrimitives.WriteUInt16BigEndian(b, v);
        return b;
    }

    [Fact]
    public void ThePreferredFaceBecomesAFileOfItsOwn()
    {
        byte[] ttc = Collection("Test Sans CJK JP", "Test Sans CJK KR", "Test Sans CJK SC");
        Assert.Equal(["Test Sans CJK JP", "Test Sans CJK KR", "Test Sans CJK SC"], OpenTypeFaces.FamilyNames(ttc));

        byte[] face = OpenTypeFaces.SingleFace(ttc, "CJK SC", out string problem)!;

        Assert.Equal("", problem);
        Assert.False(OpenTypeFaces.IsCollection(face));
        Assert.Equal(TrueTypeVersion, BinaryPrimitives.ReadUInt32BigEndian(face));
        Assert.Equal(["Test Sans CJK SC"], OpenTypeFaces.FamilyNames(face));
        int tables = BinaryPrimitives.ReadUInt16BigEndian(face.AsSpan(4));
        Assert.Equal(2, tables);
        for (int t = 0; t < tables; t++)
        {
            uint offset = BinaryPrimitives.ReadUInt32BigEndian(face.AsSpan(12 + 16 * t + 8));
            uint length = BinaryPrimitives.ReadUInt32BigEndian(face.AsSpan(12 + 16 * t + 12));
            Assert.Equal(0u, offset % 4);
            Assert.True(offset + length <= face.Length);
        }
        string glyf = Encoding.ASCII.GetString(face, (int)BinaryPrimitives.ReadUInt32BigEndian(face.AsSpan(12 + 8)), 29);
        Assert.Equal("outlines shared by every face", glyf);
    }

    [Fact]
    public void WithoutThePreferredFamilyTheFirstFaceIsTaken()
    {
        byte[] face = OpenTypeFaces.SingleFace(Collection("Other A", "Other B"), "CJK SC", out _)!;
        Assert.Equal(["Other A"], OpenTypeFaces.FamilyNames(face));
    }

    [Fact]
    public void ASingleFontIsUsedAsItIs()
    {
        byte[] face = OpenTypeFaces.SingleFace(Collection("Only"), "x", out _)!;
        Assert.Same(face, OpenTypeFaces.SingleFace(face, "x", out _));
    }

    [Theory]
    [InlineData(10)]
    [InlineData(16)]
    [InlineData(40)]
    [InlineData(100)]
    public void ACutShortCollectionIsRefusedWithAReason(int keep)
    {
        byte[] ttc = Collection("Test Sans CJK JP", "Test Sans CJK SC");
        byte[]? face = OpenTypeFaces.SingleFace(ttc[..keep], "CJK SC", out string problem);
        Assert.Null(face);
        Assert.NotEqual("", problem);
    }

    [SkippableFact]
    public void TheMachinesCjkFontGivesAFaceWithChineseNames()
    {
        string? path = FontFinder.Find();
        Skip.If(path == null || !path.EndsWith(".ttc", StringComparison.OrdinalIgnoreCase), "no CJK font collection on this machine");
        byte[] face = OpenTypeFaces.SingleFace(File.ReadAllBytes(path!), "CJK SC", out string problem)!;
        Assert.Equal("", problem);
        Assert.Contains("CJK SC", OpenTypeFaces.FamilyNames(face)[0], StringComparison.Ordinal);
    }
}
