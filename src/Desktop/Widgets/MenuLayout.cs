using Desktop.Drawing;
using Raylib_cs;

namespace Desktop.Widgets;

/// <summary>
/// Where the scene menu's parts go in a window of a given size: the panel as wide as the window
/// allows up to its full width, rows and text shrunk together to fit the height down to the
/// scale at which the smallest text is still legible, and below that a scrolled window of rows that
/// keeps the chosen one in view. A row has room for its name and two lines of description.
/// </summary>
internal readonly record struct MenuLayout
{
    public const float Margin = 16f;
    public const float FullPanelWidth = 760f;

    /// <summary>Lines a description may take in its row.</summary>
    public const int DescriptionLines = 2;

    private const float FullRowHeight = 84f;
    private const float FullRowGap = 10f;
    private const float FullTitleSize = 34f;
    private const float FullTitleGap = 18f;
    private const float FullNameSize = 24f;
    private const float FullDescriptionSize = 18f;
    private const float FullHintSize = 17f;
    private const float FullHintGap = 8f;
    private const float FullTextInset = 18f;

    /// <summary>The smallest scale: the hint, the smallest text, at the legible size.</summary>
    public const float MinScale = TextLayout.LegibleSize / FullHintSize;

    /// <summary>Between a row's name and its description.</summary>
    public const float FullNameGap = 4f;

    public float Left { get; init; }

    public float Width { get; init; }

    /// <summary>Size of every part against its full size, from <see cref="MinScale"/> to 1.</summary>
    public float Scale { get; init; }

    public float TitleTop { get; init; }

    public float RowsTop { get; init; }

    /// <summary>The first entry shown; entries before it and after the last shown are scrolled out.</summary>
    public int FirstRow { get; init; }

    public int RowsShown { get; init; }

    public float HintTop { get; init; }

    public float TitleSize => FullTitleSize * Scale;

    public float NameSize => FullNameSize * Scale;

    public float DescriptionSize => FullDescriptionSize * Scale;

    public float HintSize => FullHintSize * Scale;

    public float TextInset => FullTextInset * Scale;

    /// <summary>The width a row's name and description have, inside its insets.</summary>
    public float TextWidth => Width - 2f * TextInset;

    public float NameGap => FullNameGap * Scale;

    public float RowHeight => FullRowHeight * Scale;

    /// <summary>The bottom of the hint line, the lowest part of the menu.</summary>
    public float Bottom => HintTop + HintSize;

    /// <summary>The rectangle of entry <paramref name="entry"/>, which must be shown.</summary>
    public Rectangle Row(int entry) =>
        new(Left, RowsTop + (entry - FirstRow) * (FullRowHeight + FullRowGap) * Scale, Width, RowHeight);

    public bool Shows(int entry) => entry >= FirstRow && entry < FirstRow + RowsShown;

    /// <summary>
    /// The layout of <paramref name="entries"/> rows in a window of <paramref name="screenWidth"/> ×
    /// <paramref name="screenHeight"/> pixels, scrolled as little as possible from
    /// <paramref name="firstRow"/> to show entry <paramref name="chosen"/>.
    /// </summary>
    public static MenuLayout For(int screenWidth, int screenHeight, int entries, int chosen, int firstRow)
    {
        float width = Math.Max(0f, Math.Min(FullPanelWidth, screenWidth - 2f * Margin));
        float room = Math.Max(0f, screenHeight - 2f * Margin);
        float fixedPart = FullTitleSize + FullTitleGap + FullHintGap + FullHintSize;
        float perRow = FullRowHeight + FullRowGap;
        int count = Math.Max(entries, 1);
        float scale = Math.Clamp(room / (fixedPart + count * perRow - FullRowGap), MinScale, 1f);
        int shown = Math.Clamp((int)((room / scale - fixedPart + FullRowGap) / perRow), 1, count);
        shown = Math.Min(shown, entries);
        // The chosen row in view, then no row past the end.
        int first = Math.Max(Math.Min(firstRow, chosen), chosen - shown + 1);
        first = Math.Max(0, Math.Min(first, entries - shown));
        float block = scale * (fixedPart + shown * perRow - FullRowGap);
        float top = Margin + Math.Max(0f, 0.5f * (room - block));
        float rowsTop = top + scale * (FullTitleSize + FullTitleGap);
        return new MenuLayout
        {
            Left = 0.5f * (screenWidth - width),
            Width = width,
            Scale = scale,
            TitleTop = top,
            RowsTop = rowsTop,
            FirstRow = first,
            RowsShown = shown,
            HintTop = rowsTop + scale * (shown * perRow - FullRowGap + FullHintGap),
        };
    }
}
