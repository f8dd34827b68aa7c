namespace Desktop.Drawing;

/// <summary>One face of a font file, ready for the native text renderer, with the characters it covers.</summary>
internal sealed class FontFace
{
    private FontFace(string name, byte[] data, FontCoverage coverage)
    {
        Name = name;
        Data = data;
        Coverage = coverage;
    }

    /// <summary>Where the face came from (a file path), for messages.</summary>
    public string Name { get; }

    /// <summary>The face as a font file of its own.</summary>
    public byte[] Data { get; }

    public FontCoverage Coverage { get; }

    /// <summary>
    /// The face of <paramref name="file"/> (of a collection, the first whose family name contains
    /// <paramref name="preferredFamily"/>); null, with the reason, for a file that cannot be read.
    /// </summary>
    public static FontFace? FromFile(string name, byte[] file, string preferredFamily, out string problem)
    {
        byte[]? face = OpenTypeFaces.SingleFace(file, preferredFamily, out problem);
        if (face == null)
            return null;
        // The native renderer trusts the tables it reads: a damaged one would crash it.
        if (FontTables.Problem(face) is string damaged)
        {
            problem = damaged;
            return null;
        }
        FontCoverage? coverage = FontCoverage.Read(face, out problem);
        return coverage == null ? null : new FontFace(name, face, coverage);
    }

    /// <summary>The face at <paramref name="path"/>; null, with the reason, when it cannot be read.</summary>
    public static FontFace? Load(string path, string preferredFamily, out string problem)
    {
        try
        {
            return FromFile(path, File.ReadAllBytes(path), preferredFamily, out problem);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return null;
        }
    }

    public override string ToString() => Name;
}
