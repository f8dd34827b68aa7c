using System.Numerics;
using Platform.Input;
using Platform.Rendering;
using Platform.Scenes;
using Scenes.EarthMap;
using Scenes.EarthMap.Rasters;
using Scenes.Tests.Support;
using Speed = Scenes.EarthMap.SpeedManager.Speed;
using State = Scenes.EarthMap.WorldMapManager.State;
using Platform.Threading;

namespace Scenes.Tests.EarthMap;

/// <summary>The catalogue's Earth map scene on the packaged data.</summary>
[Collection(EarthMapStatics.Name)]
public class EarthMapSceneTests
{
    private const double Frame = 1.0 / 60.0;

    [Fact]
    public void TheBatchRunEndsInThePoliticalViewWithAHoveredAndASelectedCountry()
    {
        using var cap = Log.Capture();
        using var player = new Player();
        Scene scene = EarthMapDemo.Build();
        player.LoadScene(scene);
        player.RunFrames(180, Frame, EarthMapDemo.PlayForBatchRun);

        Assert.Empty(cap.Errors);
        WorldMapManager map = WorldMapManager.instance!;
        Assert.Equal(State.Politic, map.CurrentState);
        Assert.Equal(177, map.countries.Count);
        Assert.Equal("Libya", map.CurrentHoveredCountry?.Name);
        Assert.Equal("Chad", map.CurrentSelectedCountry?.Name);
        Assert.Equal(1f, map.CurrentSelectedCountry!.meshRenderer!.Material!.GetFloat(Material.StripesProperty));
        Assert.Same(scene.FindObject("Earth"), map.UnitPoint!.Parent);
        Assert.True(scene.MainCamera!.Draws(Layers.Water));
        Assert.Equal("Libya", WindowLayerInfo.instance!.layersText[WindowLayerInfo.NameText].Text);
        Assert.Equal(1, scene.FindFirst<LayersController>()!.drop!.Value);
    }

    /// <summary>The panel's climate zone at the hovered point, through the climate map.</summary>
    [Theory]
    [InlineData(12.5, 42.5, "Italy", "Temperate")]
    [InlineData(17.0, 27.0, "Libya", "Arid")]
    [InlineData(22.0, -2.0, "Dem. Rep. Congo", "Tropical")]
    public void HoveringACountryFillsThePanelFromItsDataAndTheClimateMap(double lon, double lat, string name, string zone)
    {
        using var player = new Player();
        Scene scene = EarthMapDemo.Build();
        player.LoadScene(scene);
        player.RunFrames(2, Frame, (_, i) => i.MoveMouse(ScreenPoints.OnGlobe(scene, lon, lat)));

        string[] texts = [.. WindowLayerInfo.instance!.layersText.Select(l => l.Text)];
        Assert.Equal(name, texts[WindowLayerInfo.NameText]);
        Assert.EndsWith("K", texts[WindowLayerInfo.PopulationText]);
        Assert.EndsWith("$", texts[WindowLayerInfo.WealthText]);
        Assert.Equal(["N/A", "N/A", "N/A"], texts[3..6]);
        Assert.Equal(zone, texts[WindowLayerInfo.ZoneText]);
    }

    [Fact]
    public void AnAreaWithoutPopulationDataSaysSoAndShowsTheNoDataColour()
    {
        using var player = new Player();
        Scene scene = EarthMapDemo.Build();
        player.LoadScene(scene);
        player.RunFrames(2, Frame, (_, i) => i.MoveMouse(ScreenPoints.OnGlobe(scene, -12.0, 24.0)));
        WorldMapManager map = WorldMapManager.instance!;

        Assert.Equal("W. Sahara", map.CurrentHoveredCountry!.Name);
        Assert.Equal(["N/A", "N/A"], WindowLayerInfo.instance!.layersText.Skip(1).Take(2).Select(l => l.Text));
        Texture population = map.WorldLayersTextures[(int)State.Population]!;
        Assert.Equal(MapTextures.NoData, population.GetPixel((int)((180 - 12.0) / 360 * 1024), (int)((90 + 24.0) / 180 * 512)));
    }

    public static TheoryData<double, Speed> FrameTimesAndSpeeds()
    {
        var data = new TheoryData<double, Speed>();
        foreach (double frame in (double[])[1.0 / 240.0, 1.0 / 60.0, 0.25])
        {
            foreach (Speed speed in Enum.GetValues<Speed>())
                data.Add(frame, speed);
        }
        return data;
    }

    /// <summary>
    /// The camera's nearest is that of the wheel from where it starts: 0.45 × 3.4 from the centre,
    /// 0.53 above the globe. Select France, fly there with F, fly again, and turn the wheel 30
    /// notches in: at no frame is the camera nearer the surface, and it ends there, at every frame
    /// time and speed.
    /// </summary>
    [Theory]
    [MemberData(nameof(FrameTimesAndSpeeds))]
    public void AfterFlyingToACountryTheWheelStopsTheCameraAtItsSetHeightAboveTheSurface(double frame, Speed speed)
    {
        using var cap = Log.Capture();
        using var player = new Player();
        Scene scene = EarthMapDemo.Build();
        player.LoadScene(scene);
        player.RunFrame(Frame);
        OnScreen.Click(player, ScreenPoints.OnGlobe(scene, 2.5, 46.5));
        Assert.Equal("France", WorldMapManager.instance!.CurrentSelectedCountry?.Name);
        SpeedManager.instance!.CurrenSpeed = speed;

        float nearest = CameraControllerInSpace.MinPivotScale * EarthMapDemo.CameraStart.Length() - EarthMapDemo.GlobeRadius;
        SceneObject camera = scene.MainCamera!.Owner;
        SceneObject globe = scene.FindObject("Globe")!;
        float Height() => Vector3.Distance(camera.Position, globe.Position) - EarthMapDemo.GlobeRadius;
        float lowest = float.MaxValue;
        void Run(double seconds, Action<InputState>? input = null)
        {
            for (int n = (int)Math.Ceiling(seconds / frame); n > 0; n--)
            {
                input?.Invoke(player.Input);
                player.RunFrame(frame);
                lowest = Math.Min(lowest, Height());
            }
        }
        void Fly()
        {
            Run(frame, i => i.PressKey(Key.F));
            Run(frame, i => i.ReleaseKey(Key.F));
            Run(2.5);
        }

        Fly();
        Fly();
        int notches = 30;
        Run(notches * frame, i => i.Scroll(1f));
        Run(1);

        Assert.Equal(nearest, Height(), 1e-4f);
        Assert.True(lowest >= nearest - 1e-4f, "the camera came down to " + lowest.ToString(CultureInfo.InvariantCulture) + " above the surface");
        Assert.Empty(cap.Errors);
    }

    [Fact]
    public void SteadyFramesAllocateNothingWhileTheMouseHoversTurnsAndZooms()
    {
        using var player = new Player();
        Scene scene = EarthMapDemo.Build();
        player.LoadScene(scene);
        Action<int, InputState> use = (frame, input) =>
        {
            // Across Africa and back, turning the globe and zooming now and then.
            input.MoveMouse(new Vector2(560f + frame % 240, 300f + frame % 120));
            if (frame % 100 == 0)
                input.PressButton(MouseButton.Right);
            else if (frame % 100 == 50)
                input.ReleaseButton(MouseButton.Right);
            if (frame % 37 == 0)
                input.Scroll(frame % 74 == 0 ? 1f : -1f);
            if (frame == 3)
                input.PressKey(Key.F2);
        };
        // Long enough for every country the mouse crosses to have been hovered once.
        player.RunFrames(1200, Frame, use);

        Action<int, InputState> useOn = (frame, input) => use(frame + 1200, input);
        ThreadAllocation allocation = ThreadAllocation.Start();
        player.RunFrames(600, Frame, useOn);
        Assert.Equal(0, allocation.Bytes);
    }
}
