using Desktop.Widgets;

namespace Desktop.Tests;

public class MenuLayoutTests
{
    [Theory]
    [InlineData(640, 360, 3, 0)]
    [InlineData(640, 360, 3, 2)]
    [InlineData(1280, 720, 3, 1)]
    [InlineData(640, 360, 12, 0)]
    [InlineData(640, 360, 12, 11)]
    [InlineData(1920, 1080, 12, 7)]
    [InlineData(700, 2000, 40, 39)]
    public void EverythingLiesInsideTheWindowAndTheChoiceIsShown(int width, int height, int entries, int chosen)
    {
        MenuLayout layout = MenuLayout.For(width, height, entries, chosen, firstRow: 0);
        Assert.True(layout.Left >= MenuLayout.Margin - 0.01f && layout.Left + layout.Width <= width - MenuLayout.Margin + 0.01f);
        Assert.True(layout.TitleTop >= MenuLayout.Margin - 0.01f);
        Assert.True(layout.Bottom <= height - MenuLayout.Margin + 0.01f, $"the hint ends at {layout.Bottom} of {height}");
        Assert.True(layout.Shows(chosen));
        for (int i = layout.FirstRow; i < layout.FirstRow + layout.RowsShown; i++)
        {
            Raylib_cs.Rectangle r = layout.Row(i);
            Assert.True(r.Y >= layout.TitleTop + layout.TitleSize && r.Y + r.Height <= layout.HintTop, "row " + i + " overlaps the title or the hint");
        }
        Assert.InRange(layout.Scale, MenuLayout.MinScale, 1f);
    }

    [Fact]
    public void ARoomyWindowShowsTheFullMenu()
    {
        MenuLayout layout = MenuLayout.For(1280, 720, 3, 0, 0);
        Assert.Equal((1f, MenuLayout.FullPanelWidth, 0, 3), (layout.Scale, layout.Width, layout.FirstRow, layout.RowsShown));
        Assert.Equal(0.5f * (1280 - MenuLayout.FullPanelWidth), layout.Left);
    }

    /// <summary>
    /// The list scrolls only as far as needed to show the choice, so that rows stay put under the
    /// mouse. The smallest window shows three rows of twelve at the legible scale.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(0, 2, 0)]
    [InlineData(0, 4, 4 - 3 + 1)]
    [InlineData(3, 4, 3)]
    [InlineData(3, 11, 11 - 3 + 1)]
    [InlineData(9, 2, 2)]
    [InlineData(20, 11, 12 - 3)]
    public void TheListScrollsAsLittleAsItCan(int firstRow, int chosen, int expectedFirst)
    {
        MenuLayout layout = MenuLayout.For(640, 360, 12, chosen, firstRow);
        Assert.Equal(3, layout.RowsShown);
        Assert.Equal(expectedFirst, layout.FirstRow);
    }

    [Fact]
    public void WithoutArrowsInTheFontTheHintSaysItInWords()
    {
        Assert.Equal(SceneMenu.HintWithoutScene, SceneMenu.Hint(sceneOpen: false, arrowsDrawn: true));
        Assert.Equal("Up, Down: choose  ·  Enter or click: open  ·  Esc: quit", SceneMenu.Hint(sceneOpen: false, arrowsDrawn: false));
        Assert.StartsWith("Up, Down: choose", SceneMenu.Hint(sceneOpen: true, arrowsDrawn: false), StringComparison.Ordinal);
    }
}
