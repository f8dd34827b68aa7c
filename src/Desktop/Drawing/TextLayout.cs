namespace Desktop.Drawing;

/// <summary>Widths of texts as the window draws them.</summary>
internal interface ITextWidths
{
    /// <summary>Width in pixels of <paramref name="text"/> (one line) at <paramref name="size"/>.</summary>
    float Width(ReadOnlySpan<char> text, float size);
}

/// <summary>One line of a laid-out text: a part of the text, and whether an ellipsis follows it because the rest did not fit.</summary>
internal readonly record struct TextLine(int Start, int Length, bool Ellipsis);

/// <summary>A text laid out in a box: the size it is drawn at and how many lines it takes.</summary>
internal readonly record struct FittedText(float Size, int LineCount)
{
    /// <summary>True when a line ends in an ellipsis: the text did not fit whole, even at the legible size.</summary>
    public bool Cut { get; init; }
}

/// <summary>
/// Lays a text out in a box of a given width and a given number of lines: at its own size when it
/// fits, else shrunk, but never below <see cref="LegibleSize"/>; broken into lines at spaces (a word
/// wider than the box at a character); and when even the legible size is not enough, the last line
/// cut after a word, with an ellipsis. A text asked for below the legible size keeps its size.
/// </summary>
internal static class TextLayout
{
    /// <summary>Text is fitted down to this size and no further: below it, it is cut instead.</summary>
    public const float LegibleSize = 14f;

    /// <summary>Drawn after a line whose text goes on but does not fit.</summary>
    public const string Ellipsis = "…";

    // Each try at a smaller size takes this part off the last.
    private const float ShrinkStep = 0.95f;

    // Width a measured line may exceed its box by, for rounding in the native measure.
    private const float WidthSlack = 0.5f;

    /// <summary>Lays <paramref name="text"/> out into <paramref name="lines"/>, which sets how many lines it may take.</summary>
    public static FittedText Fit(ITextWidths widths, ReadOnlySpan<char> text, float size, float maxWidth, Span<TextLine> lines)
    {
        if (lines.IsEmpty)
            return new FittedText(size, 0);
        float floor = MathF.Min(size, LegibleSize);
        float tried = size;
        if (lines.Length == 1)
        {
            // Widths grow with the size, so one line fits at the size of the ratio.
            float width = widths.Width(text, size);
            if (width > maxWidth + WidthSlack && width > 0f)
                tried = MathF.Max(floor, size * maxWidth / width);
        }
        while (true)
        {
            int count = Wrap(widths, text, tried, maxWidth, lines);
            if (count >= 0)
                return new FittedText(tried, count);
            if (tried <= floor)
                break;
            tried = MathF.Max(floor, tried * ShrinkStep);
        }
        CutLast(widths, text, floor, maxWidth, lines);
        return new FittedText(floor, lines.Length) { Cut = true };
    }

    /// <summary>
    /// Breaks <paramref name="text"/> into lines no wider than <paramref name="maxWidth"/> at
    /// <paramref name="size"/>; the number of lines, or -1 when it takes more than <paramref name="lines"/> holds.
    /// </summary>
    public static int Wrap(ITextWidths widths, ReadOnlySpan<char> text, float size, float maxWidth, Span<TextLine> lines)
    {
        int count = 0;
        int start = SkipSpaces(text, 0);
        if (start == text.Length)
        {
            lines[0] = new TextLine(0, 0, false);
            return 1;
        }
        while (start < text.Length)
        {
            if (count == lines.Length)
                return -1;
            int end = LineEnd(widths, text, start, size, maxWidth);
            lines[count++] = new TextLine(start, TrimEnd(text, start, end) - start, false);
            start = SkipSpaces(text, end);
        }
        return count;
    }

    /// <summary>The end of the longest line from <paramref name="start"/> that fits: after a whole word when one fits, else the characters that fit (at least one).</summary>
    private static int LineEnd(ITextWidths widths, ReadOnlySpan<char> text, int start, float size, float maxWidth)
    {
        // Most texts fit their room whole: one measure says so.
        if (widths.Width(text[start..], size) <= maxWidth + WidthSlack)
            return text.Length;
        int fitted = -1;
        int at = start;
        while (at < text.Length)
        {
            int wordEnd = text[at..].IndexOf(' ');
            wordEnd = wordEnd < 0 ? text.Length : at + wordEnd;
            if (widths.Width(text[start..wordEnd], size) > maxWidth + WidthSlack)
                break;
            fitted = wordEnd;
            at = SkipSpaces(text, wordEnd);
        }
        if (fitted >= 0)
            return fitted;
        // A word wider than the line: as many of its characters as fit.
        int end = start + 1;
        while (end < text.Length && text[end] != ' ' && widths.Width(text[start..(end + 1)], size) <= maxWidth + WidthSlack)
            end++;
        return end;
    }

    /// <summary>The lines wrapped at <paramref name="size"/> as far as they go, the last shortened to the words that fit before an ellipsis.</summary>
    private static void CutLast(ITextWidths widths, ReadOnlySpan<char> text, float size, float maxWidth, Span<TextLine> lines)
    {
        int start = SkipSpaces(text, 0);
        for (int i = 0; i < lines.Length - 1; i++)
        {
            int end = LineEnd(widths, text, start, size, maxWidth);
            lines[i] = new TextLine(start, TrimEnd(text, start, end) - start, false);
            start = SkipSpaces(text, end);
        }
        float room = maxWidth - widths.Width(Ellipsis, size);
        int last = LineEnd(widths, text, start, size, room);
        lines[^1] = new TextLine(start, TrimEnd(text, start, last) - start, true);
    }

    private static int SkipSpaces(ReadOnlySpan<char> text, int at)
    {
        while (at < text.Length && text[at] == ' ')
            at++;
        return at;
    }

    private static int TrimEnd(ReadOnlySpan<char> text, int start, int end)
    {
        while (end > start && text[end - 1] == ' ')
            end--;
        return end;
    }
}
