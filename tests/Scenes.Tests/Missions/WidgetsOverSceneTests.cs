using System.Numerics;
using Platform.Scenes;
using Platform.UI;
using Platform.Numerics;
using Samples.Missions;
using Scenes.Missions;
using Scenes.Tests.Support;

namespace Scenes.Tests.Missions;

/// <summary>Widgets over a scene that takes clicks of its own: a click on a widget is the widget's alone.</summary>
public class WidgetsOverSceneTests
{
    public static TheoryData<string> Kinds => [nameof(Button), nameof(DropDown), "DropDown option", nameof(Slider), nameof(TextField)];

    /// <summary>In <c>Missions</c> a click anywhere sends the courier to that point of the plane; never a click on a widget.</summary>
    [Theory]
    [MemberData(nameof(Kinds))]
    public void AClickOnAWidgetSendsTheMissionsCourierNowhere(string kind)
    {
        using var cap = Log.Capture();
        using var player = new Player();
        Scene scene = MissionsDemo.Build();
        Vector2 over = MissionsDemo.ScreenPointOf(-30f, 30f);
        var size = new Vector2(160f, 30f);
        DropDown? drop = null;
        Vector2 at = over;
        switch (kind)
        {
            case nameof(Button): OnScreen.CentreOn(scene.CreateObject("Button").Attach(new Button { Size = size }), over); break;
            case nameof(TextField): OnScreen.CentreOn(scene.CreateObject("Field").Attach(new TextField { Size = size }), over); break;
            // The scene's own time slider, which lies over the scene too.
            case nameof(Slider): at = MissionsDemo.SliderAt + 0.5f * MissionsDemo.SliderSize; break;
            default:
                drop = scene.CreateObject("Choice").Attach(new DropDown { Size = size });
                drop.AddOptions(["one", "two"]);
                OnScreen.CentreOn(drop, kind == nameof(DropDown) ? over : over + new Vector2(0f, size.Y));
                break;
        }
        player.LoadScene(scene);
        player.RunFrames(2, OnScreen.Frame);
        ShipToPointController courier = scene.FindFirst<ShipToPointController>()!;
        Vector3 marker = courier.pointMarker!.Position;
        if (kind == "DropDown option")
        {
            OnScreen.Click(player, over + new Vector2(0f, size.Y));
            Assert.True(drop!.IsExpanded);
        }

        OnScreen.Click(player, at);

        Assert.Equal(default(Vector3d), courier.targetPoint);
        Assert.Equal(marker, courier.pointMarker.Position);
        Assert.Equal(kind == nameof(DropDown), drop?.IsExpanded ?? false);
        if (kind == "DropDown option")
            Assert.Equal(0, drop!.Value);

        // Beside the widgets the same click is the courier's.
        OnScreen.Click(player, over + new Vector2(0f, 150f));
        Assert.NotEqual(default(Vector3d), courier.targetPoint);
        Assert.Empty(cap.Errors);
    }
}
