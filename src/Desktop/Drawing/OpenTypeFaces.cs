using System.Buffers.Binary;
using System.Text;

namespace Desktop.Drawing;

/// <summary>
/// Font files for the native text renderer, which reads only the first face of a file: a font
/// collection (a .ttc, as Debian's CJK fonts come) is cut down to one face, rebuilt as a file of its own.
/// </summary>
internal static class OpenTypeFaces
{
    private const uint CollectionTag = 0x74746366; // "ttcf"
    private const uint NameTag = 0x6E616D65; // "name"
    private const int FontHeaderSize = 12;
    private const int TableRecordSize = 16;
    private const ushort FamilyNameId = 1;
    private const ushort WindowsPlatform = 3;

    public static bool IsCollection(ReadOnlySpan<byte> data) => data.Length >= 4 && BinaryPrimitives.ReadUInt32BigEndian(data) == CollectionTag;

    /// <summary>
    /// The font to load from <paramref name="data"/>: the file itself when it holds one face, else the
    /// first face whose family name contains <paramref name="preferredFamily"/> (the first face when
    /// none does). Null, with the reason in <paramref name="problem"/>, for a damaged file.
    /// </summary>
    public static byte[]? SingleFace(byte[] data, string preferredFamily, out string problem)
    {
        problem = "";
        if (!IsCollection(data))
            return data;
        if (!TryRead32(data, 8, out uint count) || count == 0 || count > 1024)
        {
            problem = "the font collection's face count is damaged";
            return null;
        }
        uint chosen = 0;
        bool found = false;
        for (uint face = 0; face < count && !found; face++)
        {
            if (!TryRead32(data, 12 + (int)(4 * face), out uint offset))
            {
                problem = "the font collection's face table is cut short";
                return null;
            }
            if (face == 0)
                chosen = offset;
            string? family = FamilyName(data, offset);
            if (family != null && family.Contains(preferredFamily, StringComparison.Ordinal))
            {
                chosen = offset;
                found = true;
            }
        }
        return Extract(data, chosen, out problem);
    }

    /// <summary>The family names of the faces of a collection (one name for a single font), for diagnostics and tests.</summary>
    public static IReadOnlyList<string> FamilyNames(byte[] data)
    {
        var names = new List<string>();
        if (!IsCollection(data))
        {
            names.Add(FamilyName(data, 0) ?? "");
            return names;
        }
        if (!TryRead32(data, 8, out uint count) || count > 1024)
            return names;
        for (uint face = 0; face < count; face++)
        {
            if (TryRead32(data, 12 + (int)(4 * face), out uint offset))
                names.Add(FamilyName(data, offset) ?? "");
        }
        return names;
    }

    /// <summary>The face at <paramref name="faceOffset"/> as a file of its own: its table directory and tables, offsets renumbered.</summary>
    private static byte[]? Extract(byte[] data, uint faceOffset, out string problem)
    {
        problem = "";
        if (!TryRead16(data, (int)faceOffset + 4, out ushort tableCount))
        {
            problem = "a face's table directory lies outside the file";
            return null;
        }
        int directorySize = FontHeaderSize + TableRecordSize * tableCount;
        if ((long)faceOffset + directorySize > data.Length)
        {
            problem = "a face's table directory lies outside the file";
            return null;
        }
        long total = directorySize;
        for (int t = 0; t < tableCount; t++)
        {
            int record = (int)faceOffset + FontHeaderSize + TableRecordSize * t;
            if (!TryRead32(data, record + 8, out uint offset) || !TryRead32(data, record + 12, out uint length)
                || (long)offset + length > data.Length)
            {
                problem = "a face's table lies outside the file";
                return null;
            }
            total += (length + 3) & ~3L;
        }
        var file = new byte[total];
        data.AsSpan((int)faceOffset, FontHeaderSize).CopyTo(file);
        int next = directorySize;
        for (int t = 0; t < tableCount; t++)
        {
            int record = (int)faceOffset + FontHeaderSize + TableRecordSize * t;
            int outRecord = FontHeaderSize + TableRecordSize * t;
            data.AsSpan(record, TableRecordSize).CopyTo(file.AsSpan(outRecord));
            uint offset = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(record + 8));
            int length = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(record + 12));
            data.AsSpan((int)offset, length).CopyTo(file.AsSpan(next));
            BinaryPrimitives.WriteUInt32BigEndian(file.AsSpan(outRecord + 8), (uint)next);
            // Tables start on four-byte boundaries.
            next += (length + 3) & ~3;
        }
        return file;
    }

    /// <summary>The face's family name from its name table (the Windows Unicode record), or null.</summary>
    private static string? FamilyName(byte[] data, uint faceOffset)
    {
        if (!TryRead16(data, (int)faceOffset + 4, out ushort tableCount))
            return null;
        for (int t = 0; t < tableCount; t++)
        {
            int record = (int)faceOffset + FontHeaderSize + TableRecordSize * t;
            if (!TryRead32(data, record, out uint tag) || tag != NameTag)
                continue;
            if (!TryRead32(data, record + 8, out uint tableOffset))
                return null;
            int table = (int)tableOffset;
            if (!TryRead16(data, table + 2, out ushort count) || !TryRead16(data, table + 4, out ushort stringsOffset))
                return null;
            for (int n = 0; n < count; n++)
            {
                int name = table + 6 + 12 * n;
                if (!TryRead16(data, name, out ushort platform) || !TryRead16(data, name + 6, out ushort nameId)
                    || !TryRead16(data, name + 8, out ushort length) || !TryRead16(data, name + 10, out ushort offset))
                    return null;
                if (platform != WindowsPlatform || nameId != FamilyNameId)
                    continue;
                int start = table + stringsOffset + offset;
                if (start < 0 || (long)start + length > data.Length)
                    return null;
                return Encoding.BigEndianUnicode.GetString(data, start, length);
            }
            return null;
        }
        return null;
    }

    private static bool TryRead16(byte[] data, int at, out ushort value)
    {
        value = 0;
        if (at < 0 || at > data.Length - 2)
            return false;
        value = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(at));
        return true;
    }

    private static bool TryRead32(byte[] data, int at, out uint value)
    {
        value = 0;
        if (at < 0 || at > data.Length - 4)
            return false;
        value = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(at));
        return true;
    }
}
