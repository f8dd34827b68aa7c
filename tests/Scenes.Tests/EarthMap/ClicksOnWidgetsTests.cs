/*
 * Builds the Earth map scene, selects Chad with a simulated click, moves one widget over Libya's
 * place on the screen and clicks there. The kind string steers two switches: the first places the
 * widget, the second checks that it reacted in its own way, such as a focused field or a started
 * fly-to. Between them stand the shared checks that Chad and its marker are unchanged. A click
 * that reached nothing at all would therefore fail too.
 */
using System.Numerics;
using Platform.Input;
using Platform.Scenes;
using Platform.UI;
using Scenes.EarthMap;
using Scenes.Tests.Support;
using State = Scenes.EarthMap.WorldMapManager.State;

namespace Scenes.Tests.EarthMap;

/// <summary>Clicks on the Earth map's widgets with a country behind them: the widget takes the click, the country does not.</summary>
[Collection(EarthMapStatics.Name)]
public class ClicksOnWidgetsTests
{
    // Chad is selected first; each widget then lies over Libya, north of it.
    private const double ChadLon = 18.5, ChadLat = 14.0;
    private const double LibyaLon = 17.0, LibyaLat = 27.0;

    /// <summary>
    /// "Views option" has no case in either switch and runs through the default branch, so a kind
    /// added here without cases of its own would be tested as a list option.
    /// </summary>
    public static TheoryData<string> Kinds => ["Fly to", "Speed", "Views", "Views option", "Slider", "Text field"];

    [Theory]
    [MemberData(nameof(Kinds))]
    public void AClickOnAWidgetOverACountrySelectsNothingBehindIt(string kind)
    {
        using var cap = Log.Capture();
        using var player = new Player();
        Scene scene = EarthMapDemo.Build();
        // The scene has no slider and no text field of its own.
        var slider = scene.CreateObject("Slider").Attach(new Slider { Size = new Vector2(200f, 26f), Position = new Vector2(-500f, 0f) });
        var field = scene.CreateObject("Field").Attach(new TextField { Size = new Vector2(160f, 30f), Position = new Vector2(-500f, 0f) });
        player.LoadScene(scene);
        player.RunFrame(OnScreen.Frame);
        // The globe stands still, and a click selects Chad.
        OnScreen.Press(player, Key.Space);
        OnScreen.Click(player, ScreenPoints.OnGlobe(scene, ChadLon, ChadLat));
        WorldMapManager map = WorldMapManager.instance!;
        Assert.Equal("Chad", map.CurrentSelectedCountry?.Name);
        // Kept to show afterwards that the marker, not just the selected name, stayed where the
        // Chad click left it.
        Vector3 unitPoint = map.UnitPoint!.LocalPosition;

        Vector2 over = ScreenPoints.OnGlobe(scene, LibyaLon, LibyaLat);
        Button fly = scene.FindObject("Fly To")!.Get<Button>()!;
        Button fast = SpeedManager.instance!.Buttons[(int)SpeedManager.Speed.Fast]!;
        DropDown views = scene.FindFirst<LayersController>()!.drop!;
        switch (kind)
        {
            case "Fly to": OnScreen.CentreOn(fly, over); break;
            case "Speed": OnScreen.CentreOn(fast, over); break;
            case "Views": OnScreen.CentreOn(views, over); break;
            case "Slider": OnScreen.CentreOn(slider, over); break;
            case "Text field": OnScreen.CentreOn(field, over); break;
            default:
                // The list opens below the box: its second row, the political view, over Libya.
                OnScreen.CentreOn(views, over + new Vector2(0f, 2f * views.Size.Y));
                OnScreen.Click(player, over + new Vector2(0f, 2f * views.Size.Y));
                Assert.True(views.IsExpanded);
                // Options count from 0, so option 1 is the second row: two heights up to the box,
                // two rows down, back at the point. Checking this first keeps the click from
                // picking another row unnoticed.
                Assert.True(views.OptionRect(1).LowerLeft.Y < over.Y && over.Y < views.OptionRect(1).LowerLeft.Y + views.Size.Y);
                break;
        }
        player.RunFrames(1, OnScreen.Frame, (_, i) => i.MoveMouse(over));
        // The hover still finds the country under the widget, which proves that Libya lies behind
        // the click; over open sea the test would pass for nothing.
        Assert.Equal("Libya", map.CurrentHoveredCountry?.Name);

        OnScreen.Click(player, over);

        Assert.Equal("Chad", map.CurrentSelectedCountry?.Name);
        Assert.Equal(unitPoint, map.UnitPoint.LocalPosition);
        switch (kind)
        {
            case "Fly to": Assert.Same(map.UnitPoint, CameraControllerInSpace.instance!.FlyToUnit); break;
            case "Speed": Assert.Equal(SpeedManager.Speed.Fast, SpeedManager.instance.CurrenSpeed); break;
            case "Views": Assert.True(views.IsExpanded); break;
            // The slider is centred on the point, so the click lands in the middle of it.
            case "Slider": Assert.Equal(0.5f, slider.Value, 0.01f); break;
            case "Text field": Assert.Same(field, player.Widgets.Focused); break;
            default: Assert.Equal(State.Politic, map.CurrentState); break;
        }
        Assert.Empty(cap.Errors);
    }
}
