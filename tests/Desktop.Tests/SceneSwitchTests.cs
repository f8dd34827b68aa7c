using System.Numerics;
using Desktop.Input;
using Desktop.Tests.Support;
using Platform.Input;
using Platform.Scenes;
using Scenes.EarthMap;

namespace Desktop.Tests;

/// <summary>Scenes opened one after another from the menu, as the window opens them.</summary>
[Collection(CatalogueScenes.Name)]
public class SceneSwitchTests
{
    private const double Frame = HeadlessRun.FrameTime;

    /// <summary>The window without its drawing: the player, the input feed with the device's keys and buttons, and the switch.</summary>
    private sealed class Window : IDisposable
    {
        public readonly Player Player = new();
        public readonly bool[] Keys = new bool[InputFeed.KeyCount];
        public readonly bool[] Buttons = new bool[InputFeed.ButtonCount];
        public readonly SceneSwitch Scenes;
        private readonly InputFeed feed = new();

        public Window() => Scenes = new SceneSwitch(Player, feed);

        public void Run(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                feed.Pass(Player.Input, Keys, Buttons);
                Player.RunFrame(Frame);
            }
        }

        /// <summary>Opens the menu and picks the scene by a click or by Enter, held a few frames into the scene.</summary>
        public void Pick(string name, bool byClick)
        {
            Scenes.MenuOpened();
            ref bool held = ref byClick ? ref Buttons[(int)MouseButton.Left] : ref Keys[(int)Key.Enter];
            held = true;
            Assert.True(Scenes.Open(SceneCatalogue.Find(name)!));
            Run(4);
            held = false;
            Run(1);
        }

        public void Press(Key key)
        {
            Keys[(int)key] = true;
            Run(1);
            Keys[(int)key] = false;
            Run(1);
        }

        public void Dispose() => Player.Dispose();
    }

    /// <summary>Space stops the Earth map; the solar system opened next moves all the same.</summary>
    [Fact]
    public void TheEarthMapsStopDoesNotCarryIntoTheSolarSystem()
    {
        using var cap = Log.Capture();
        using var window = new Window();
        // The click that picks the map lands where the globe shows Chad: it selects nothing.
        window.Player.Input.MoveMouse(new Vector2(650f, 300f));
        window.Pick("EarthMap", byClick: true);
        Assert.NotNull(WorldMapManager.instance!.CurrentHoveredCountry);
        Assert.Null(WorldMapManager.instance.CurrentSelectedCountry);
        window.Press(Key.Space);
        Assert.Equal(0f, window.Player.Clock.TimeScale);

        window.Pick("SolarSystem", byClick: false);
        SceneObject earth = window.Player.Scene.FindObject("Earth")!;
        Vector3 before = earth.Position;
        window.Run(30);
        Assert.Equal(1f, window.Player.Clock.TimeScale);
        Assert.NotEqual(before, earth.Position);
        Assert.Empty(cap.Errors);
    }

    /// <summary>Each catalogue scene in menu order, opened after the one before was left paused and stopped.</summary>
    [Fact]
    public void EverySceneOpenedAfterAStoppedOneStartsUnpausedAtTimeScaleOne()
    {
        using var cap = Log.Capture();
        using var window = new Window();
        bool byClick = true;
        foreach (SceneEntry entry in SceneCatalogue.Entries)
        {
            window.Pick(entry.Name, byClick);
            byClick = !byClick;
            window.Run(25);
            Assert.False(window.Player.IsPaused, entry.Name);
            Assert.Equal(1f, window.Player.Clock.TimeScale);
            // Thirty frames of a sixtieth of a second, at time scale 1.
            Assert.True(Math.Abs(window.Player.Clock.SinceSceneLoad - 0.5) < 1e-6, entry.Name + " ran " + window.Player.Clock.SinceSceneLoad + " s");
            window.Player.Clock.TimeScale = 0f;
            window.Player.Pause();
        }
        Assert.Empty(cap.Errors);
    }
}
