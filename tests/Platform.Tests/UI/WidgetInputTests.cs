using System.Numerics;
using Platform.Input;
using Platform.Scenes;
using Platform.UI;

namespace Platform.Tests.UI;

/// <summary>Widgets worked through the player's input, as the window and batch scripts drive them.</summary>
public class WidgetInputTests : IDisposable
{
    /// <summary>What the scene saw of the left button and the S key, frame by frame.</summary>
    private sealed class Probe : SceneComponent
    {
        public int leftDowns;
        public int leftHelds;
        public int sDowns;

        protected override void OnUpdate()
        {
            if (Input.IsButtonDown(MouseButton.Left))
                leftDowns++;
            if (Input.IsButtonHeld(MouseButton.Left) || Input.IsNamedButtonHeld(InputState.Fire1Button))
                leftHelds++;
            if (Input.IsKeyDown(Key.S))
                sDowns++;
        }
    }

    private readonly Scene scene = new("panel");
    private readonly Player player = new();
    private readonly Probe probe;

    public WidgetInputTests()
    {
        probe = scene.CreateObject("probe").Attach<Probe>();
    }

    public void Dispose() => player.Dispose();

    private T Widget<T>(Vector2 position, Vector2 size) where T : Widget, new()
    {
        var w = scene.CreateObject(typeof(T).Name).Attach(new T());
        w.Position = position;
        w.Size = size;
        return w;
    }

    private void Click(Vector2 at, Vector2? releaseAt = null)
    {
        player.Input.MoveMouse(at);
        player.Input.PressButton(MouseButton.Left);
        player.RunFrame(0.02);
        player.Input.MoveMouse(releaseAt ?? at);
        player.Input.ReleaseButton(MouseButton.Left);
        player.RunFrame(0.02);
    }

    [Fact]
    public void ButtonClicksOnPressAndReleaseOnItAndTheSceneDoesNotSeeThePress()
    {
        var button = Widget<Button>(new Vector2(10, 10), new Vector2(100, 30));
        int clicks = 0;
        button.Clicked.AddListener(() => clicks++);
        player.LoadScene(scene);

        Click(new Vector2(50, 20));
        Assert.Equal(1, clicks);
        Assert.Equal(0, probe.leftDowns);

        // Released off the button: no click, and the press still was the button's.
        Click(new Vector2(50, 20), releaseAt: new Vector2(400, 400));
        Assert.Equal(1, clicks);
        Assert.Equal(0, probe.leftDowns);
        Assert.Equal(0, probe.leftHelds);

        // Beside the button the press goes to the scene.
        Click(new Vector2(200, 20));
        Assert.Equal(1, clicks);
        Assert.Equal(1, probe.leftDowns);

        // A hidden button takes nothing.
        button.Owner.SetActive(false);
        Click(new Vector2(50, 20));
        Assert.Equal(1, clicks);
        Assert.Equal(2, probe.leftDowns);
    }

    /// <summary>
    /// A press that a widget takes is the widget's until it is released: the scene sees it neither go
    /// down nor held, even when it lasts and the mouse leaves the widget. The next press beside the
    /// widget is the scene's again.
    /// </summary>
    [Theory]
    [InlineData(nameof(Button))]
    [InlineData(nameof(DropDown))]
    [InlineData("DropDown option")]
    [InlineData(nameof(Slider))]
    [InlineData(nameof(TextField))]
    public void APressAWidgetTakesIsNeitherDownNorHeldForTheScene(string kind)
    {
        var at = new Vector2(100, 300);
        var size = new Vector2(120, 30);
        Vector2 centre = at + 0.5f * size;
        DropDown? drop = null;
        switch (kind)
        {
            case nameof(Button): Widget<Button>(at, size); break;
            case nameof(Slider): Widget<Slider>(at, size); break;
            case nameof(TextField): Widget<TextField>(at, size); break;
            default:
                // The option's row lies where the other kinds lie; the box just above it.
                drop = Widget<DropDown>(at + new Vector2(0, size.Y), size);
                drop.AddOptions(["a", "b"]);
                break;
        }
        player.LoadScene(scene);
        void OpenTheList()
        {
            if (drop == null)
                return;
            Click(centre + new Vector2(0, size.Y));
            Assert.True(drop.IsExpanded);
        }

        OpenTheList();
        player.Input.MoveMouse(centre);
        player.Input.PressButton(MouseButton.Left);
        player.RunFrame(0.02);
        // Held on, and dragged off the widget.
        player.Input.MoveMouse(centre + new Vector2(400, 200));
        player.RunFrames(3, 0.02);
        player.Input.ReleaseButton(MouseButton.Left);
        player.RunFrame(0.02);
        Assert.Equal((0, 0), (probe.leftDowns, probe.leftHelds));

        // Pressed and released between two frames: still the widget's.
        OpenTheList();
        player.Input.MoveMouse(centre);
        player.Input.PressButton(MouseButton.Left);
        player.Input.ReleaseButton(MouseButton.Left);
        player.RunFrames(2, 0.02);
        Assert.Equal((0, 0), (probe.leftDowns, probe.leftHelds));

        player.Input.MoveMouse(centre + new Vector2(400, 200));
        player.Input.PressButton(MouseButton.Left);
        player.RunFrames(2, 0.02);
        player.Input.ReleaseButton(MouseButton.Left);
        player.RunFrame(0.02);
        Assert.Equal((1, 2), (probe.leftDowns, probe.leftHelds));
    }

    [Fact]
    public void SliderFollowsTheMouseWhileDraggedAndStopsOnRelease()
    {
        var slider = Widget<Slider>(new Vector2(100, 100), new Vector2(200, 20));
        slider.MinValue = -100;
        slider.MaxValue = 100;
        var heard = new List<float>();
        slider.ValueChanged.AddListener(heard.Add);
        player.LoadScene(scene);

        player.Input.MoveMouse(new Vector2(150, 110));
        player.Input.PressButton(MouseButton.Left);
        player.RunFrame(0.02);
        player.Input.MoveMouse(new Vector2(250, 130));
        player.RunFrame(0.02);
        player.Input.MoveMouse(new Vector2(900, 130));
        player.RunFrame(0.02);
        player.Input.ReleaseButton(MouseButton.Left);
        player.RunFrame(0.02);
        player.Input.MoveMouse(new Vector2(100, 110));
        player.RunFrame(0.02);

        Assert.Equal([-50f, 50f, 100f], heard);
        Assert.Equal(100f, slider.Value);
    }

    [Theory]
    // Room below the box: the rows open downwards.
    [InlineData(300f, 1, 255f)]
    // Too near the bottom: they open above, the last option next to the box.
    [InlineData(40f, 1, 115f)]
    [InlineData(40f, 2, 85f)]
    public void DropDownOpensOnAClickAndTakesTheOptionClicked(float boxY, int option, float optionY)
    {
        var drop = Widget<DropDown>(new Vector2(20, boxY), new Vector2(120, 30));
        drop.AddOptions(["Period %", "Apoapsis", "Periapsis"]);
        var heard = new List<int>();
        drop.ValueChanged.AddListener(heard.Add);
        player.LoadScene(scene);

        Click(new Vector2(60, boxY + 15));
        Assert.True(drop.IsExpanded);
        Click(new Vector2(60, optionY));
        Assert.False(drop.IsExpanded);
        Assert.Equal([option], heard);
        Assert.Equal(0, probe.leftDowns);
    }

    [Fact]
    public void TextFieldTakesTypingAndTheKeysUntilEnter()
    {
        var field = Widget<TextField>(new Vector2(10, 200), new Vector2(120, 30));
        var heard = new List<string>();
        field.TextChanged.AddListener(heard.Add);
        player.LoadScene(scene);

        // Typing before the field has focus goes nowhere.
        player.Input.Type("9");
        player.RunFrame(0.02);
        Click(new Vector2(20, 210));

        player.Input.Type("12.5s");
        player.Input.PressKey(Key.S);
        player.RunFrame(0.02);
        player.Input.ReleaseKey(Key.S);
        player.Input.Type(InputState.BackspaceChar);
        player.Input.Type(InputState.BackspaceChar);
        player.RunFrame(0.02);
        Assert.Equal("12.", field.Text);
        Assert.Equal(0, probe.sDowns);

        player.Input.PressKey(Key.Enter);
        player.RunFrame(0.02);
        player.Input.ReleaseKey(Key.Enter);
        player.Input.Type("7");
        player.Input.PressKey(Key.S);
        player.RunFrame(0.02);

        Assert.Equal(["12.5s", "12."], heard);
        Assert.Null(player.Widgets.Focused);
        Assert.Equal(1, probe.sDowns);
    }

    [Fact]
    public void AClickElsewhereEndsTheTypingAndClosesAnOpenList()
    {
        var field = Widget<TextField>(new Vector2(10, 200), new Vector2(120, 30));
        var drop = Widget<DropDown>(new Vector2(300, 300), new Vector2(120, 30));
        drop.AddOptions(["a", "b"]);
        player.LoadScene(scene);

        Click(new Vector2(20, 210));
        Assert.Same(field, player.Widgets.Focused);
        Click(new Vector2(310, 310));
        Assert.Null(player.Widgets.Focused);
        Assert.True(drop.IsExpanded);
        Click(new Vector2(700, 600));
        Assert.False(drop.IsExpanded);
        Assert.Equal(1, probe.leftDowns);
    }
}
