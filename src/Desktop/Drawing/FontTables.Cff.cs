namespace Desktop.Drawing;

internal static partial class FontTables
{
    // Top DICT and Private DICT operators the renderer follows (two-byte ones are 1200 + the second byte).
    private const int CharStringsOperator = 17;
    private const int PrivateOperator = 18;
    private const int SubrsOperator = 19;
    private const int CharstringTypeOperator = 1206;
    private const int FdArrayOperator = 1236;
    private const int FdSelectOperator = 1237;

    /// <summary>A DICT holds at most this many operands before its operator (the CFF limit).</summary>
    private const int MostOperands = 48;

    /// <summary>An INDEX of the CFF table: where its objects start and end, and how many there are.</summary>
    private readonly record struct CffIndex(int Count, int OffsetsAt, int OffSize, int DataBase, int End)
    {
        public (int Start, int End) Object(ReadOnlySpan<byte> cff, int i) =>
            (DataBase + (int)Offset(cff, OffsetsAt + OffSize * i, OffSize), DataBase + (int)Offset(cff, OffsetsAt + OffSize * (i + 1), OffSize));
    }

    /// <summary>
    /// The CFF table's header and INDEXes; the top DICT's charstrings (one per glyph), private DICT
    /// and its subroutines; for a CID-keyed font its font DICTs, their private DICTs and subroutines,
    /// and the map from glyph to font DICT. The charstrings themselves the renderer runs with limits of its own.
    /// </summary>
    private static string? CffProblem(ReadOnlySpan<byte> cff, int glyphs)
    {
        if (cff.Length < 4 || cff[2] < 4 || cff[2] > cff.Length)
            return "the font's CFF header is damaged";
        int at = cff[2];
        if (!TryIndex(cff, ref at, out _) || !TryIndex(cff, ref at, out CffIndex top) || top.Count == 0
            || !TryIndex(cff, ref at, out _) || !TryIndex(cff, ref at, out _))
            return "an INDEX of the font's CFF table lies outside it";
        (int topStart, int topEnd) = top.Object(cff, 0);
        var operators = new Dictionary<int, double[]>();
        if (!TryDict(cff[topStart..topEnd], operators))
            return "the font's CFF top DICT is damaged";
        if (operators.TryGetValue(CharstringTypeOperator, out double[]? type) && (type.Length != 1 || type[0] != 2))
            return "the font's charstrings are of a type this program does not read";
        if (!TryOffset(operators, CharStringsOperator, cff.Length, out int charStringsAt))
            return "the font's CFF table has no charstrings";
        if (!TryIndex(cff, ref charStringsAt, out CffIndex charStrings))
            return "the font's charstrings lie outside its CFF table";
        if (charStrings.Count != glyphs)
            return "the font's charstrings do not match its glyph count";
        if (operators.ContainsKey(PrivateOperator) && PrivateProblem(cff, operators) is string badPrivate)
            return badPrivate;
        if (!operators.ContainsKey(FdArrayOperator))
            return null;
        if (!TryOffset(operators, FdArrayOperator, cff.Length, out int fdArrayAt) || !TryIndex(cff, ref fdArrayAt, out CffIndex fonts) || fonts.Count == 0)
            return "the font's CFF font DICTs lie outside its table";
        for (int f = 0; f < fonts.Count; f++)
        {
            (int start, int end) = fonts.Object(cff, f);
            var font = new Dictionary<int, double[]>();
            if (!TryDict(cff[start..end], font))
                return "a CFF font DICT is damaged";
            if (PrivateProblem(cff, font) is string bad)
                return bad;
        }
        if (!TryOffset(operators, FdSelectOperator, cff.Length, out int fdSelectAt))
            return "the font's CFF table has font DICTs but no map to them";
        return FdSelectProblem(cff[fdSelectAt..], glyphs, fonts.Count);
    }

    /// <summary>The private DICT a top or font DICT names lies in the table, and so do the subroutines it names.</summary>
    private static string? PrivateProblem(ReadOnlySpan<byte> cff, Dictionary<int, double[]> dict)
    {
        if (!dict.TryGetValue(PrivateOperator, out double[]? sizeAndOffset) || sizeAndOffset.Length != 2
            || !IsOffset(sizeAndOffset[0], cff.Length) || !IsOffset(sizeAndOffset[1], cff.Length) || sizeAndOffset[0] + sizeAndOffset[1] > cff.Length)
            return "a CFF private DICT lies outside its table";
        int start = (int)sizeAndOffset[1];
        var privateDict = new Dictionary<int, double[]>();
        if (!TryDict(cff.Slice(start, (int)sizeAndOffset[0]), privateDict))
            return "a CFF private DICT is damaged";
        if (!privateDict.TryGetValue(SubrsOperator, out double[]? subrs))
            return null;
        if (subrs.Length != 1 || !IsOffset(start + subrs[0], cff.Length))
            return "a CFF private DICT's subroutines lie outside its table";
        int at = start + (int)subrs[0];
        return TryIndex(cff, ref at, out _) ? null : "a CFF private DICT's subroutines lie outside its table";
    }

    /// <summary>The map from glyph to font DICT (formats 0 and 3) covers every glyph with a font DICT there is.</summary>
    private static string? FdSelectProblem(ReadOnlySpan<byte> select, int glyphs, int fonts)
    {
        const string Damaged = "the font's map from glyphs to CFF font DICTs is damaged";
        if (select.Length < 1)
            return Damaged;
        if (select[0] == 0)
        {
            if (1L + glyphs > select.Length)
                return Damaged;
            foreach (byte font in select.Slice(1, glyphs))
            {
                if (font >= fonts)
                    return Damaged;
            }
            return null;
        }
        if (select[0] != 3 || select.Length < 3)
            return Damaged;
        int ranges = U16(select, 1);
        if (ranges == 0 || 3 + 3L * ranges + 2 > select.Length || U16(select, 3) != 0)
            return Damaged;
        int previous = -1;
        for (int r = 0; r < ranges; r++)
        {
            int first = U16(select, 3 + 3 * r);
            if (first <= previous || select[3 + 3 * r + 2] >= fonts)
                return Damaged;
            previous = first;
        }
        int sentinel = U16(select, 3 + 3 * ranges);
        return sentinel == glyphs && sentinel > previous ? null : Damaged;
    }

    /// <summary>Reads the INDEX at <paramref name="at"/> and moves past it; false when it does not lie whole in the table.</summary>
    private static bool TryIndex(ReadOnlySpan<byte> cff, ref int at, out CffIndex index)
    {
        index = default;
        if (at < 0 || at > cff.Length - 2)
            return false;
        int count = U16(cff, at);
        if (count == 0)
        {
            index = new CffIndex(0, at + 2, 1, at + 2, at + 2);
            at += 2;
            return true;
        }
        if (at + 3 > cff.Length)
            return false;
        int offSize = cff[at + 2];
        int offsetsAt = at + 3;
        if (offSize is < 1 or > 4 || offsetsAt + (count + 1L) * offSize > cff.Length)
            return false;
        // Offsets count from the byte before the objects, the first one being 1.
        int dataBase = offsetsAt + (count + 1) * offSize - 1;
        long previous = Offset(cff, offsetsAt, offSize);
        if (previous != 1)
            return false;
        for (int i = 1; i <= count; i++)
        {
            long offset = Offset(cff, offsetsAt + offSize * i, offSize);
            if (offset < previous || dataBase + offset > cff.Length)
                return false;
            previous = offset;
        }
        index = new CffIndex(count, offsetsAt, offSize, dataBase, (int)(dataBase + previous));
        at = index.End;
        return true;
    }

    private static long Offset(ReadOnlySpan<byte> cff, int at, int size)
    {
        long value = 0;
        for (int i = 0; i < size; i++)
            value = (value << 8) | cff[at + i];
        return value;
    }

    /// <summary>Reads a DICT's operators and their operands; false for a DICT that is not one (an operand cut off, too many operands, a reserved byte).</summary>
    private static bool TryDict(ReadOnlySpan<byte> dict, Dictionary<int, double[]> operators)
    {
        var operands = new List<double>();
        int at = 0;
        while (at < dict.Length)
        {
            int b0 = dict[at++];
            if (b0 <= 21)
            {
                int op = b0;
                if (b0 == 12)
                {
                    if (at >= dict.Length)
                        return false;
                    op = 1200 + dict[at++];
                }
                operators.TryAdd(op, [.. operands]);
                operands.Clear();
                continue;
            }
            if (operands.Count == MostOperands || !TryOperand(dict, b0, ref at, out double value))
                return false;
            operands.Add(value);
        }
        // Operands must end with their operator.
        return operands.Count == 0;
    }

    private static bool TryOperand(ReadOnlySpan<byte> dict, int b0, ref int at, out double value)
    {
        value = 0;
        switch (b0)
        {
            case >= 32 and <= 246:
                value = b0 - 139;
                return true;
            case >= 247 and <= 254:
                if (at >= dict.Length)
                    return false;
                value = b0 <= 250 ? (b0 - 247) * 256 + dict[at] + 108 : -(b0 - 251) * 256 - dict[at] - 108;
                at++;
                return true;
            case 28:
                if (at + 2 > dict.Length)
                    return false;
                value = S16(dict, at);
                at += 2;
                return true;
            case 29:
                if (at + 4 > dict.Length)
                    return false;
                value = (int)U32(dict, at);
                at += 4;
                return true;
            case 30:
                // A real number in nibbles, ended by the nibble 0xF; its value is not needed.
                while (at < dict.Length)
                {
                    byte pair = dict[at++];
                    if ((pair & 0x0F) == 0x0F || (pair & 0xF0) == 0xF0)
                        return true;
                }
                return false;
            default:
                return false;
        }
    }

    private static bool TryOffset(Dictionary<int, double[]> dict, int op, int tableLength, out int offset)
    {
        offset = 0;
        if (!dict.TryGetValue(op, out double[]? operands) || operands.Length != 1 || !IsOffset(operands[0], tableLength))
            return false;
        offset = (int)operands[0];
        return true;
    }

    private static bool IsOffset(double value, int tableLength) => value >= 0 && value <= tableLength && value == Math.Floor(value);
}
