using System.Numerics;
using System.Text;
using Platform.Logging;
using Raylib_cs;

namespace Desktop.Drawing;

/// <summary>
/// Draws text in the window with the fonts <see cref="FontChoice"/> picked by the characters they
/// cover: each character comes from the first font that has it. A Chinese font holds tens of
/// thousands of glyphs, too many for one atlas, so the atlas holds the characters seen so far,
/// each drawn from its own font: a text with new ones marks them, and the atlas is rebuilt before
/// the next frame. Texts go to the native side through one reused UTF-8 buffer, so drawing
/// allocates nothing once every character has been seen. A space is never narrower than
/// <see cref="WordGapShare"/> of the text's size, whatever the font gives it, so that words stay
/// apart at small sizes; text fitted to its room shrinks no further than <see cref="TextLayout.LegibleSize"/>.
/// </summary>
internal sealed unsafe class TextPainter : IDisposable, ITextWidths
{
    /// <summary>Pixel height of the atlas glyphs; smaller and larger text is scaled from it.</summary>
    public const int AtlasSize = 32;

    /// <summary>
    /// The narrowest space, as a part of the text's size. Fonts with tall lines (the CJK families)
    /// give theirs an eighth of the size, which at 14 px is under two pixels and vanishes between
    /// the letters' own margins; a quarter is what the Latin sans fonts give theirs.
    /// </summary>
    public const float WordGapShare = 0.25f;

    /// <summary>Lines of wrapped text are this many times their size apart.</summary>
    public const float LineSpacing = 1.15f;

    // The default font's glyphs touch; the font files' carry their own side bearings.
    private const float DefaultFontSpacing = 0.1f;

    // Room around each atlas glyph, so that scaled glyphs do not pick up their neighbours.
    private const int GlyphPadding = 4;

    // The built-in font has the first 224 characters from the space on (Latin-1).
    private const int BuiltInLast = 32 + 224 - 1;

    /// <summary>Printable ASCII and the punctuation of the program's own texts, loaded up front.</summary>
    private const string StartCharacters = "·—–…×←→↑↓▲▼°";

    private readonly FontChoice? fonts;
    private readonly HashSet<int> known = [];
    private readonly List<int> codepoints = [];
    // Only measures, for layouts checked without a window: the atlas has no texture.
    private readonly bool measuresOnly;
    private byte[] utf8 = new byte[256];
    private Font font;
    private Image atlasImage;
    private bool ownsFont;
    private bool atlasStale;
    private bool toldMissing;
    private TextLine[] lineBuffer = new TextLine[4];

    private TextPainter(FontChoice? fonts, bool measuresOnly = false)
    {
        this.fonts = fonts is { Latin: not null } ? fonts : null;
        this.measuresOnly = measuresOnly;
        for (int c = 32; c < 127; c++)
            Note(c);
        Note(StartCharacters);
    }

    /// <summary>Loads the fonts that cover the program's texts, saying once which serves what when a kind of text has none.</summary>
    public static TextPainter Create(IEnumerable<string> preloadTexts) => Create(FontChoice.Choose(FontFinder.CandidateFaces()), preloadTexts);

    /// <summary>A painter with the fonts of <paramref name="choice"/>; needs the window's graphics context.</summary>
    internal static TextPainter Create(FontChoice choice, IEnumerable<string> preloadTexts)
    {
        if (choice.Message != null)
            Log.Warning(choice.Message);
        TextPainter painter = new(choice);
        foreach (string text in preloadTexts)
            painter.Note(text);
        painter.RebuildAtlas();
        return painter;
    }

    /// <summary>
    /// A painter that measures as the window's does but draws nothing, for laying texts out without
    /// a window; null when <paramref name="choice"/> has no font for Latin text (the built-in font
    /// needs the window).
    /// </summary>
    internal static TextPainter? ForLayout(FontChoice choice, IEnumerable<string> texts)
    {
        if (choice.Latin == null)
            return null;
        TextPainter painter = new(choice, measuresOnly: true);
        foreach (string text in texts)
            painter.Note(text);
        painter.RebuildAtlas();
        return painter.ownsFont ? painter : null;
    }

    /// <summary>Rebuilds the atlas when texts brought characters it lacks; call between frames.</summary>
    public void Refresh()
    {
        if (atlasStale)
            RebuildAtlas();
    }

    /// <summary>True when every character of <paramref name="text"/> has a glyph in some font (else it draws as "?").</summary>
    public bool Covers(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            int c = Codepoints.At(text, ref i);
            if (c >= 32 && !HasGlyph(c))
                return false;
        }
        return true;
    }

    /// <summary>Draws <paramref name="text"/> with its top-left corner at <paramref name="topLeft"/> (window pixels).</summary>
    public void Draw(string text, Vector2 topLeft, float size, Color colour) => Draw(text.AsSpan(), topLeft, size, colour);

    /// <summary>Draws the characters of <paramref name="text"/>, as <see cref="Draw(string, Vector2, float, Color)"/>.</summary>
    public void Draw(ReadOnlySpan<char> text, Vector2 topLeft, float size, Color colour)
    {
        if (text.IsEmpty)
            return;
        Note(text);
        fixed (byte* p = Encode(text))
            Raylib.DrawTextEx(font, (sbyte*)p, topLeft, size, SpacingAt(size), colour);
    }

    /// <summary>
    /// Draws <paramref name="text"/> on one line no wider than <paramref name="maxWidth"/>: shrunk to
    /// fit, but not below <see cref="TextLayout.LegibleSize"/>; what still does not fit is cut after a
    /// word, with an ellipsis. Returns the size drawn at.
    /// </summary>
    public float DrawFitted(string text, Vector2 topLeft, float size, float maxWidth, Color colour) =>
        DrawWrapped(text, topLeft, size, maxWidth, 1, colour).Size;

    /// <summary>Draws <paramref name="text"/> in at most <paramref name="maxLines"/> lines no wider than <paramref name="maxWidth"/>, as <see cref="Layout"/> lays it out.</summary>
    public FittedText DrawWrapped(string text, Vector2 topLeft, float size, float maxWidth, int maxLines, Color colour)
    {
        if (lineBuffer.Length < maxLines)
            lineBuffer = new TextLine[maxLines];
        Span<TextLine> lines = lineBuffer.AsSpan(0, Math.Max(maxLines, 1));
        FittedText fitted = Layout(text, size, maxWidth, lines);
        DrawLines(text, lines[..fitted.LineCount], fitted.Size, topLeft, colour);
        return fitted;
    }

    /// <summary>Lays <paramref name="text"/> out into <paramref name="lines"/> (<see cref="TextLayout.Fit"/>) with this painter's widths.</summary>
    public FittedText Layout(ReadOnlySpan<char> text, float size, float maxWidth, Span<TextLine> lines)
    {
        Note(text);
        return TextLayout.Fit(this, text, size, maxWidth, lines);
    }

    /// <summary>Draws laid-out lines of <paramref name="text"/>, <see cref="LineSpacing"/> times the size apart, each with its ellipsis.</summary>
    public void DrawLines(ReadOnlySpan<char> text, ReadOnlySpan<TextLine> lines, float size, Vector2 topLeft, Color colour)
    {
        for (int i = 0; i < lines.Length; i++)
        {
            TextLine line = lines[i];
            var at = topLeft + new Vector2(0f, i * LineSpacing * size);
            ReadOnlySpan<char> part = text.Slice(line.Start, line.Length);
            Draw(part, at, size, colour);
            if (line.Ellipsis)
                Draw(TextLayout.Ellipsis, at + new Vector2(Width(part, size), 0f), size, colour);
        }
    }

    /// <summary>The gap a space puts between two words at <paramref name="size"/>, in pixels.</summary>
    public float WordGap(float size) => Measure("a b", size).X - Measure("ab", size).X;

    /// <inheritdoc/>
    public float Width(ReadOnlySpan<char> text, float size) => Measure(text, size).X;

    /// <summary>Draws <paramref name="text"/> centred on <paramref name="centre"/>.</summary>
    public void DrawCentred(string text, Vector2 centre, float size, Color colour)
    {
        Vector2 extent = Measure(text, size);
        Draw(text, centre - extent * 0.5f, size, colour);
    }

    /// <summary>Width and height in pixels of <paramref name="text"/> at <paramref name="size"/>.</summary>
    public Vector2 Measure(string text, float size) => Measure(text.AsSpan(), size);

    /// <summary>Width and height in pixels of the characters of <paramref name="text"/> at <paramref name="size"/>.</summary>
    public Vector2 Measure(ReadOnlySpan<char> text, float size)
    {
        if (text.IsEmpty)
            return new Vector2(0f, size);
        fixed (byte* p = Encode(text))
            return Raylib.MeasureTextEx(font, (sbyte*)p, size, SpacingAt(size));
    }

    public void Dispose()
    {
        FontRelease();
    }

    private void FontRelease()
    {
        if (!ownsFont)
            return;
        if (measuresOnly)
        {
            // No texture to free: the glyphs, their images and the atlas image are the font's own.
            Raylib.UnloadFontData(font.Glyphs, font.GlyphCount);
            Raylib.MemFree(font.Recs);
            Raylib.UnloadImage(atlasImage);
        }
        else
        {
            Raylib.UnloadFont(font);
        }
        ownsFont = false;
    }

    private bool HasGlyph(int codepoint) => fonts == null ? codepoint <= BuiltInLast : fonts.FaceFor(codepoint) >= 0;

    private float SpacingAt(float size) => ownsFont ? 0f : DefaultFontSpacing * size;

    private void RebuildAtlas()
    {
        atlasStale = false;
        if (fonts == null)
        {
            font = Raylib.GetFontDefault();
            return;
        }
        Font rebuilt = BuildAtlas(fonts, out Image image);
        if (rebuilt.GlyphCount == 0 || (rebuilt.Texture.Id == 0 && !measuresOnly))
        {
            Log.Warning("The fonts gave no glyphs; text uses the built-in font");
            FontRelease();
            font = measuresOnly ? default : Raylib.GetFontDefault();
            codepoints.Clear();
            return;
        }
        FontRelease();
        font = rebuilt;
        atlasImage = image;
        ownsFont = true;
        if (!measuresOnly)
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
    }

    /// <summary>Widens the space of <paramref name="glyphs"/> (if it has one) to <see cref="WordGapShare"/> of the atlas size at least.</summary>
    private static void WordGapKeep(GlyphInfo* glyphs, int count)
    {
        int narrowest = (int)MathF.Ceiling(WordGapShare * AtlasSize);
        for (int i = 0; i < count; i++)
        {
            if (glyphs[i].Value == ' ' && glyphs[i].AdvanceX < narrowest)
                glyphs[i].AdvanceX = narrowest;
        }
    }

    /// <summary>One atlas of every character seen so far, each rendered from the first font that has it; for a painter that only measures, the atlas image instead of a texture.</summary>
    private Font BuildAtlas(FontChoice choice, out Image image)
    {
        image = default;
        var groups = new List<int>[choice.Faces.Count];
        for (int f = 0; f < groups.Length; f++)
            groups[f] = [];
        int missing = -1;
        foreach (int c in codepoints)
        {
            int f = choice.FaceFor(c);
            if (f >= 0)
                groups[f].Add(c);
            else
                missing = missing < 0 ? c : missing;
        }
        if (missing >= 0 && !toldMissing)
        {
            toldMissing = true;
            Log.Warning("Fonts: no font here has a glyph for U+" + missing.ToString("X4", System.Globalization.CultureInfo.InvariantCulture)
                + "; such characters draw as \"?\"");
        }

        var parts = new List<(nint Glyphs, int Count)>();
        int total = 0;
        for (int f = 0; f < groups.Length; f++)
        {
            if (groups[f].Count == 0)
                continue;
            byte[] data = choice.Faces[f].Data;
            int[] wanted = [.. groups[f]];
            GlyphInfo* glyphs;
            fixed (byte* d = data)
            fixed (int* w = wanted)
                glyphs = Raylib.LoadFontData(d, data.Length, AtlasSize, w, wanted.Length, FontType.Default);
            if (glyphs == null)
            {
                Log.Warning("The font " + choice.Faces[f].Name + " gave no glyphs; its characters draw as \"?\"");
                continue;
            }
            parts.Add(((nint)glyphs, wanted.Length));
            total += wanted.Length;
        }
        if (total == 0)
            return default;
        // One glyph array for the whole atlas, in the native allocator's memory, so that unloading the font frees it.
        var merged = (GlyphInfo*)Raylib.MemAlloc((uint)(total * sizeof(GlyphInfo)));
        int at = 0;
        foreach ((nint glyphs, int count) in parts)
        {
            Buffer.MemoryCopy((void*)glyphs, merged + at, (long)(total - at) * sizeof(GlyphInfo), (long)count * sizeof(GlyphInfo));
            // The glyph images now belong to the merged array.
            Raylib.MemFree((void*)glyphs);
            at += count;
        }
        WordGapKeep(merged, total);
        Rectangle* recs;
        Image atlas = Raylib.GenImageFontAtlas(merged, &recs, total, AtlasSize, GlyphPadding, 0);
        Texture2D texture = default;
        if (measuresOnly)
        {
            image = atlas;
        }
        else
        {
            texture = Raylib.LoadTextureFromImage(atlas);
            Raylib.UnloadImage(atlas);
        }
        return new Font
        {
            BaseSize = AtlasSize,
            GlyphCount = total,
            GlyphPadding = GlyphPadding,
            Texture = texture,
            Recs = recs,
            Glyphs = merged,
        };
    }

    private void Note(ReadOnlySpan<char> text)
    {
        for (int i = 0; i < text.Length; i++)
            Note(Codepoints.At(text, ref i));
    }

    private void Note(int codepoint)
    {
        if (codepoint < 32 || !known.Add(codepoint))
            return;
        codepoints.Add(codepoint);
        // The built-in font has only its own glyphs: nothing to rebuild.
        atlasStale = fonts != null;
    }

    /// <summary>The text as UTF-8 with a closing zero, in the reused buffer.</summary>
    private byte[] Encode(ReadOnlySpan<char> text)
    {
        int most = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (utf8.Length < most)
            utf8 = new byte[Math.Max(most, utf8.Length * 2)];
        int n = Encoding.UTF8.GetBytes(text, utf8.AsSpan());
        utf8[n] = 0;
        return utf8;
    }
}
