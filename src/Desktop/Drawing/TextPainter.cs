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
/// allocates nothing once every character has been seen.
/// </summary>
internal sealed unsafe class TextPainter : IDisposable
{
    /// <summary>Pixel height of the atlas glyphs; smaller and larger text is scaled from it.</summary>
    public const int AtlasSize = 32;

    /// <summary>Text shrunk to fit its room stops at this size and is cut at the room's edge instead.</summary>
    public const float SmallestFittedSize = 10f;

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
    private byte[] utf8 = new byte[256];
    private Font font;
    private bool ownsFont;
    private bool atlasStale;
    private bool toldMissing;

    private TextPainter(FontChoice? fonts)
    {
        this.fonts = fonts is { Latin: not null } ? fonts : null;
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
    /// Draws <paramref name="text"/> no wider than <paramref name="maxWidth"/>: shrunk to fit, and
    /// below <see cref="SmallestFittedSize"/> cut at the edge, so it never runs past its room.
    /// </summary>
    public void DrawFitted(string text, Vector2 topLeft, float size, float maxWidth, Color colour)
    {
        // Measuring walks the atlas for every character: a text that fits (the usual case) is measured once.
        float width = Measure(text, size).X;
        if (width <= maxWidth)
        {
            Draw(text, topLeft, size, colour);
            return;
        }
        float fitted = FitSize(width, size, maxWidth);
        if (Measure(text, fitted).X <= maxWidth + 0.5f)
        {
            Draw(text, topLeft, fitted, colour);
            return;
        }
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginScissorMode((int)topLeft.X, (int)(topLeft.Y - SmallestFittedSize), (int)Math.Max(maxWidth, 0f), (int)(3f * SmallestFittedSize));
        Draw(text, topLeft, SmallestFittedSize, colour);
        Raylib.EndScissorMode();
    }

    /// <summary>
    /// The size, below <paramref name="size"/> and at least <see cref="SmallestFittedSize"/>, at which a text
    /// <paramref name="width"/> wide at <paramref name="size"/> is no wider than <paramref name="maxWidth"/>.
    /// </summary>
    private static float FitSize(float width, float size, float maxWidth)
    {
        // Widths grow with the size, spacing included.
        float fitted = maxWidth > 0f ? size * maxWidth / width : 0f;
        return Math.Max(fitted, Math.Min(size, SmallestFittedSize));
    }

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
        if (ownsFont)
            Raylib.UnloadFont(font);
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
        Font rebuilt = BuildAtlas(fonts);
        if (rebuilt.GlyphCount == 0 || rebuilt.Texture.Id == 0)
        {
            Log.Warning("The fonts gave no glyphs; text uses the built-in font");
            if (ownsFont)
                Raylib.UnloadFont(font);
            ownsFont = false;
            font = Raylib.GetFontDefault();
            codepoints.Clear();
            return;
        }
        if (ownsFont)
            Raylib.UnloadFont(font);
        font = rebuilt;
        ownsFont = true;
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
    }

    /// <summary>One atlas of every character seen so far, each rendered from the first font that has it.</summary>
    private Font BuildAtlas(FontChoice choice)
    {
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
        Rectangle* recs;
        Image atlas = Raylib.GenImageFontAtlas(merged, &recs, total, AtlasSize, GlyphPadding, 0);
        Texture2D texture = Raylib.LoadTextureFromImage(atlas);
        Raylib.UnloadImage(atlas);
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
