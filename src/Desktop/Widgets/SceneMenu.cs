using System.Numerics;
using Desktop.Drawing;
using Raylib_cs;

namespace Desktop.Widgets;

/// <summary>
/// The scene menu over the window: every catalogue entry with its description, laid out to the
/// window's size. A click or Enter opens the chosen scene; the arrow keys and the mouse wheel move
/// the choice.
/// </summary>
internal sealed class SceneMenu
{
    public const string Title = "Scenes";
    public const string HintWithScene = "↑ ↓ choose  ·  Enter or click: open  ·  Esc: back to the scene";
    public const string HintWithoutScene = "↑ ↓ choose  ·  Enter or click: open  ·  Esc: quit";

    /// <summary>The arrows of the hints, which a font without them would draw as "?".</summary>
    public const string Arrows = "↑↓";

    private static readonly string WordsWithScene = HintWithScene.Replace("↑ ↓ choose", "Up, Down: choose", StringComparison.Ordinal);
    private static readonly string WordsWithoutScene = HintWithoutScene.Replace("↑ ↓ choose", "Up, Down: choose", StringComparison.Ordinal);

    private static readonly Color Shade = new(4, 6, 12, 200);
    private static readonly Color Row = new(30, 36, 52, 235);
    private static readonly Color RowChosen = new(48, 70, 112, 245);
    private static readonly Color Edge = new(110, 140, 200, 255);
    private static readonly Color Ink = new(235, 238, 245, 255);
    private static readonly Color Faint = new(190, 198, 214, 255);

    private readonly IReadOnlyList<SceneEntry> entries;
    private readonly TextPainter text;
    private int chosen;
    private int firstRow;

    // The descriptions laid out for the row width and text size they were last drawn at: laying
    // out measures word by word, so it is done again only when the window's size changes.
    private readonly TextLine[] descriptionLines;
    private readonly FittedText[] descriptionFits;
    private float laidOutWidth = -1f;
    private float laidOutSize = -1f;

    public SceneMenu(IReadOnlyList<SceneEntry> entries, TextPainter text)
    {
        this.entries = entries;
        this.text = text;
        descriptionLines = new TextLine[entries.Count * MenuLayout.DescriptionLines];
        descriptionFits = new FittedText[entries.Count];
    }

    public bool IsOpen { get; set; }

    /// <summary>The hint line: with the arrows when the font has them, else in words.</summary>
    public static string Hint(bool sceneOpen, bool arrowsDrawn)
    {
        if (arrowsDrawn)
            return sceneOpen ? HintWithScene : HintWithoutScene;
        return sceneOpen ? WordsWithScene : WordsWithoutScene;
    }

    /// <summary>The entry picked this frame (a click on it, or Enter), else null.</summary>
    public SceneEntry? Update(int screenWidth, int screenHeight)
    {
        float wheel = Raylib.GetMouseWheelMove();
        if (Raylib.IsKeyPressed(KeyboardKey.Down) || wheel < 0f)
            chosen = (chosen + 1) % entries.Count;
        if (Raylib.IsKeyPressed(KeyboardKey.Up) || wheel > 0f)
            chosen = (chosen + entries.Count - 1) % entries.Count;
        if (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter))
            return entries[chosen];
        MenuLayout layout = Layout(screenWidth, screenHeight);
        Vector2 mouse = Raylib.GetMousePosition();
        for (int i = layout.FirstRow; i < layout.FirstRow + layout.RowsShown; i++)
        {
            if (!Raylib.CheckCollisionPointRec(mouse, layout.Row(i)))
                continue;
            if (Raylib.GetMouseDelta() != Vector2.Zero)
                chosen = i;
            if (Raylib.IsMouseButtonPressed(Raylib_cs.MouseButton.Left))
                return entries[i];
        }
        return null;
    }

    /// <summary>Marks <paramref name="entry"/> as the choice (the scene that is open).</summary>
    public void Choose(SceneEntry entry)
    {
        for (int i = 0; i < entries.Count; i++)
        {
            if (entries[i] == entry)
                chosen = i;
        }
    }

    public void Draw(int screenWidth, int screenHeight, bool sceneOpen)
    {
        Raylib.DrawRectangle(0, 0, screenWidth, screenHeight, Shade);
        MenuLayout layout = Layout(screenWidth, screenHeight);
        DescriptionsLayOut(layout);
        text.DrawFitted(Title, new Vector2(layout.Left, layout.TitleTop), layout.TitleSize, layout.Width, Ink);
        for (int i = layout.FirstRow; i < layout.FirstRow + layout.RowsShown; i++)
        {
            Rectangle r = layout.Row(i);
            Raylib.DrawRectangleRec(r, i == chosen ? RowChosen : Row);
            if (i == chosen)
                Raylib.DrawRectangleLinesEx(r, 2f, Edge);
            FittedText fit = descriptionFits[i];
            // Name and description as one block in the middle of the row.
            float block = layout.NameSize + layout.NameGap + fit.Size * (1f + (fit.LineCount - 1) * TextPainter.LineSpacing);
            float nameTop = r.Y + 0.5f * (r.Height - block);
            text.DrawFitted(entries[i].Name, new Vector2(r.X + layout.TextInset, nameTop), layout.NameSize, layout.TextWidth, Ink);
            ReadOnlySpan<TextLine> lines = descriptionLines.AsSpan(i * MenuLayout.DescriptionLines, fit.LineCount);
            text.DrawLines(entries[i].Description, lines, fit.Size, new Vector2(r.X + layout.TextInset, nameTop + layout.NameSize + layout.NameGap), Faint);
        }
        DrawScrollMarks(layout);
        text.DrawFitted(Hint(sceneOpen, text.Covers(Arrows)), new Vector2(layout.Left, layout.HintTop), layout.HintSize, layout.Width, Faint);
    }

    /// <summary>Lays the description of <paramref name="entry"/> out in its row: up to two lines, shrunk to fit but kept legible.</summary>
    internal static FittedText DescriptionLayout(TextPainter text, SceneEntry entry, MenuLayout layout, Span<TextLine> lines) =>
        text.Layout(entry.Description, layout.DescriptionSize, layout.TextWidth, lines[..MenuLayout.DescriptionLines]);

    private void DescriptionsLayOut(MenuLayout layout)
    {
        if (layout.TextWidth == laidOutWidth && layout.DescriptionSize == laidOutSize)
            return;
        laidOutWidth = layout.TextWidth;
        laidOutSize = layout.DescriptionSize;
        for (int i = 0; i < entries.Count; i++)
            descriptionFits[i] = DescriptionLayout(text, entries[i], layout, descriptionLines.AsSpan(i * MenuLayout.DescriptionLines));
    }

    private MenuLayout Layout(int screenWidth, int screenHeight)
    {
        MenuLayout layout = MenuLayout.For(screenWidth, screenHeight, entries.Count, chosen, firstRow);
        firstRow = layout.FirstRow;
        return layout;
    }

    /// <summary>Small marks beside the first and last row shown when more rows lie above or below.</summary>
    private void DrawScrollMarks(MenuLayout layout)
    {
        float x = layout.Left + layout.Width - 14f;
        if (layout.FirstRow > 0)
        {
            float y = layout.Row(layout.FirstRow).Y - 6f;
            Raylib.DrawTriangle(new Vector2(x, y - 5f), new Vector2(x - 6f, y + 2f), new Vector2(x + 6f, y + 2f), Faint);
        }
        int last = layout.FirstRow + layout.RowsShown - 1;
        if (last < entries.Count - 1)
        {
            Rectangle r = layout.Row(last);
            float y = r.Y + r.Height + 6f;
            Raylib.DrawTriangle(new Vector2(x - 6f, y - 2f), new Vector2(x, y + 5f), new Vector2(x + 6f, y - 2f), Faint);
        }
    }
}
