using System.Numerics;
using Desktop.Drawing;

namespace Desktop.Tests;

/// <summary>Fitting and wrapping text into its room, on a font where every character is half its size wide.</summary>
public class TextLayoutTests
{
    private sealed class HalfWide : ITextWidths
    {
        public float Width(ReadOnlySpan<char> text, float size) => 0.5f * size * text.Length;
    }

    private static readonly HalfWide Widths = new();

    private static string[] Lines(string text, FittedText fit, Span<TextLine> lines)
    {
        var shown = new string[fit.LineCount];
        for (int i = 0; i < fit.LineCount; i++)
            shown[i] = text.Substring(lines[i].Start, lines[i].Length) + (lines[i].Ellipsis ? TextLayout.Ellipsis : "");
        return shown;
    }

    /// <summary>
    /// "aaaa bbbb cccc" is 14 characters, 7 pixels each at size 14, 9 at size 18: at 18 in 126 pixels
    /// it fits whole; in 100 it shrinks to the legible 14 and is cut after a word; on two lines it
    /// breaks at a space instead of shrinking.
    /// </summary>
    [Theory]
    [InlineData(18f, 126f, 1, 18f, new[] { "aaaa bbbb cccc" })]
    [InlineData(18f, 112f, 1, 16f, new[] { "aaaa bbbb cccc" })]
    [InlineData(18f, 70f, 1, 14f, new[] { "aaaa bbbb…" })]
    [InlineData(18f, 90f, 2, 18f, new[] { "aaaa bbbb", "cccc" })]
    [InlineData(18f, 40f, 2, 14f, new[] { "aaaa", "bbbb…" })]
    [InlineData(12f, 60f, 1, 12f, new[] { "aaaa bbbb…" })]
    public void TextShrinksToTheLegibleSizeThenBreaksOrIsCutAfterAWord(float size, float width, int maxLines, float drawnAt, string[] expected)
    {
        const string text = "aaaa bbbb cccc";
        Span<TextLine> lines = stackalloc TextLine[maxLines];
        FittedText fit = TextLayout.Fit(Widths, text, size, width, lines);
        Assert.Equal(drawnAt, fit.Size, 3);
        Assert.Equal(expected, Lines(text, fit, lines));
        Assert.Equal(expected[^1].EndsWith(TextLayout.Ellipsis, StringComparison.Ordinal), fit.Cut);
        for (int i = 0; i < fit.LineCount; i++)
            Assert.True(Widths.Width(Lines(text, fit, lines)[i], fit.Size) <= width + 0.5f);
    }

    /// <summary>A word wider than its line is broken where it overflows; runs of spaces neither start nor end a line.</summary>
    [Fact]
    public void AWordWiderThanTheLineBreaksAtACharacter()
    {
        const string text = "  abcdefghij   kl ";
        Span<TextLine> lines = stackalloc TextLine[3];
        FittedText fit = TextLayout.Fit(Widths, text, 14f, 35f, lines);
        Assert.Equal(["abcde", "fghij", "kl"], Lines(text, fit, lines));
        Assert.False(fit.Cut);
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    public void AnEmptyTextTakesOneEmptyLine(string text)
    {
        Span<TextLine> lines = stackalloc TextLine[2];
        FittedText fit = TextLayout.Fit(Widths, text, 16f, 100f, lines);
        Assert.Equal((16f, 1, false), (fit.Size, fit.LineCount, fit.Cut));
        Assert.Equal(0, lines[0].Length);
    }

    /// <summary>
    /// A label sits centred on its point; one that would reach into the 30 pixels kept at the bottom
    /// of a 720-pixel window sits on the band's top edge; one whose point is in the band is not drawn.
    /// </summary>
    [Theory]
    [InlineData(300f, 300f, 260f, 290f, true)]
    [InlineData(300f, 680f, 260f, 670f, true)]
    [InlineData(300f, 689f, 260f, 670f, true)]
    [InlineData(300f, 690f, 0f, 0f, false)]
    [InlineData(300f, 800f, 0f, 0f, false)]
    public void LabelsKeepOffTheHelpLine(float x, float y, float left, float top, bool shown)
    {
        var extent = new Vector2(80f, 20f);
        Assert.Equal(shown, LabelPlacement.TopLeft(new Vector2(x, y), extent, 720f, 30f, out Vector2 topLeft));
        if (!shown)
            return;
        Assert.Equal(new Vector2(left, top), topLeft);
        Assert.True(topLeft.Y + extent.Y <= 690f);
    }
}
