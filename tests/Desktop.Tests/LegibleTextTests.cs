using Desktop.Drawing;
using Desktop.Tests.Support;
using Desktop.Widgets;
using Platform.Scenes;
using Platform.UI;

namespace Desktop.Tests;

/// <summary>
/// Text the window draws is legible at 1280×720: nothing below 14 pixels, in the menu, the help line
/// or a scene's own texts, and words apart at every size. The sizes and line breaks are the layout's,
/// measured with the fonts the window would pick on this machine.
/// </summary>
[Collection(CatalogueScenes.Name)]
public sealed class LegibleTextTests : IDisposable
{
    private const float Legible = 14f;

    private readonly TextPainter? painter;

    public LegibleTextTests()
    {
        IEnumerable<string> texts = SceneCatalogue.Entries.SelectMany(e => new[] { e.Name, e.Description, e.Keys })
            .Append(SceneMenu.HintWithScene).Append(SceneMenu.HintWithoutScene);
        painter = TextPainter.ForLayout(FontChoice.Choose(FontFinder.CandidateFaces()), texts);
    }

    public void Dispose() => painter?.Dispose();

    private TextPainter Painter()
    {
        Skip.If(painter == null, "no font file with Latin letters on this machine: the window would use its built-in font");
        return painter!;
    }

    public static TheoryData<int, int> WindowSizes => new() { { 1280, 720 }, { 1920, 1080 }, { 1024, 768 } };

    /// <summary>At these sizes every part of the menu is legible, every description shows whole in its two lines, and so does the hint.</summary>
    [SkippableTheory]
    [MemberData(nameof(WindowSizes))]
    public void TheMenuIsLegibleAndShowsEveryDescriptionWhole(int width, int height)
    {
        TextPainter text = Painter();
        int count = SceneCatalogue.Entries.Count;
        MenuLayout layout = MenuLayout.For(width, height, count, 0, 0);
        Assert.All(new[] { layout.TitleSize, layout.NameSize, layout.DescriptionSize, layout.HintSize }, size => Assert.True(size >= Legible, $"{size} px"));

        Span<TextLine> lines = stackalloc TextLine[MenuLayout.DescriptionLines];
        foreach (SceneEntry entry in SceneCatalogue.Entries)
        {
            FittedText fit = SceneMenu.DescriptionLayout(text, entry, layout, lines);
            Assert.False(fit.Cut, entry.Name + "'s description is cut");
            Assert.True(fit.Size >= Legible, $"{entry.Name}: {fit.Size} px");
            Assert.Equal(entry.Description.Split(' ', StringSplitOptions.RemoveEmptyEntries),
                Words(entry.Description, lines[..fit.LineCount]));
            for (int i = 0; i < fit.LineCount; i++)
                Assert.True(text.Width(entry.Description.AsSpan(lines[i].Start, lines[i].Length), fit.Size) <= layout.TextWidth + 0.5f);
            Assert.True(text.Width(entry.Name, layout.NameSize) <= layout.TextWidth, entry.Name);
        }
        foreach (string hint in new[] { SceneMenu.HintWithScene, SceneMenu.HintWithoutScene })
        {
            FittedText fit = text.Layout(hint, layout.HintSize, layout.Width, lines[..1]);
            Assert.Equal((layout.HintSize, false), (fit.Size, fit.Cut));
        }
    }

    /// <summary>
    /// A scene's help line fits whole at 1280 pixels on one line at its full size; in the narrowest
    /// window, 640 pixels, it may take two lines, but stays legible and whole.
    /// </summary>
    [SkippableTheory]
    [InlineData(1280, 1)]
    [InlineData(640, 2)]
    public void EveryHelpLineShowsWholeAndLegible(int width, int mostLines)
    {
        TextPainter text = Painter();
        Span<TextLine> lines = stackalloc TextLine[2];
        foreach (SceneEntry entry in SceneCatalogue.Entries)
        {
            string help = entry.Keys + "  ·  " + GameWindow.MenuKeyHelp;
            FittedText fit = GameWindow.HelpLayout(text, help, width, lines);
            Assert.False(fit.Cut, entry.Name + "'s help line is cut");
            Assert.True(fit.Size >= Legible && fit.LineCount <= mostLines, $"{entry.Name}: {fit.LineCount} lines at {fit.Size} px");
        }
    }

    /// <summary>A space keeps words at least a fifth of the text's size apart, at every size, whatever the font gives it.</summary>
    [SkippableTheory]
    [InlineData(8f)]
    [InlineData(10.2f)]
    [InlineData(14f)]
    [InlineData(17f)]
    [InlineData(34f)]
    public void WordsStayApartAtEverySize(float size)
    {
        TextPainter text = Painter();
        Assert.True(text.WordGap(size) >= 0.2f * size, $"a space is {text.WordGap(size)} px at {size} px");
    }

    /// <summary>
    /// In every scene, after two seconds of its batch run, every text of its widgets is drawn at 14
    /// pixels or more: labels and fields at their size, buttons and lists at the size their box gives.
    /// </summary>
    [Theory]
    [MemberData(nameof(SceneCatalogueTests.Names), MemberType = typeof(SceneCatalogueTests))]
    public void EverySceneTextIsLegible(string name)
    {
        SceneEntry entry = SceneCatalogue.Find(name)!;
        string data = Path.Combine(Path.GetTempPath(), "gravitysim-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var player = new Player { PersistentDataFolder = data, ScreenWidth = 1280, ScreenHeight = 720 };
            player.LoadScene(entry.Build());
            player.RunFrames(120, HeadlessRun.FrameTime, entry.BatchInput);
            foreach (Widget widget in player.Scene.Widgets)
            {
                if (!widget.Owner.ActiveInHierarchy)
                    continue;
                (System.Numerics.Vector2 _, System.Numerics.Vector2 box) = widget.ScreenRect();
                float size = widget switch
                {
                    Label label => label.Chars.IsWhiteSpace() ? float.PositiveInfinity : label.FontSize,
                    TextField field => field.FontSize,
                    Button or DropDown => WidgetPainter.ControlText(new Raylib_cs.Rectangle(0f, 0f, box.X, box.Y)),
                    _ => float.PositiveInfinity,
                };
                Assert.True(size >= Legible, $"{widget.Owner.Name}: {size} px");
            }
        }
        finally
        {
            if (Directory.Exists(data))
                Directory.Delete(data, recursive: true);
        }
    }

    private static List<string> Words(string text, ReadOnlySpan<TextLine> lines)
    {
        var words = new List<string>();
        foreach (TextLine line in lines)
            words.AddRange(text.Substring(line.Start, line.Length).Split(' ', StringSplitOptions.RemoveEmptyEntries));
        return words;
    }
}
