using System.Numerics;
using Platform.Input;
using Platform.Numerics;
using Platform.Physics;
using Platform.Rendering;
using Platform.Scenes;
using Platform.UI;
using Scenes.EarthMap.Loading;
using Scenes.EarthMap.Rasters;
using Scenes.EarthMap.Shapes;
using Scenes.Shared;

namespace Scenes.EarthMap;

/// <summary>
/// The Earth map: a globe of the world's countries from the packaged map data, with its seven views
/// (F1 to F7 or the drop-down), the information panel of the country under the mouse, selection by
/// click, the space camera (right drag, wheel, fly-to), the speed buttons and the calendar.
/// </summary>
public static class EarthMapDemo
{
    public const string SceneName = "EarthMap";

    public const float GlobeRadius = 1f;

    /// <summary>Countries lie this far above the globe: well clear of both the globe's and their own chords.</summary>
    public const float CountryRadius = 1.003f;

    public const float CloudRadius = 1.012f;
    public const float GlowRadius = 1.06f;

    /// <summary>The Earth's axial tilt, towards the camera, so the northern lands show well.</summary>
    public const float Tilt = 23.44f;

    /// <summary>How far the Earth starts turned: Europe and Africa face the camera.</summary>
    public const float StartSpin = 75f;

    public const ulong ColourSeed = 20240625;

    public static readonly Vector3 CameraStart = new(0f, 0f, -3.4f);

    private static readonly string[] ViewNames =
        ["F1 · Earth", "F2 · Political", "F3 · Population", "F4 · Science", "F5 · Transport", "F6 · Disaster", "F7 · Climate"];

    private static readonly string[] Captions = ["Country", "Population", "Wealth", "Science", "Transport", "Disaster", "Climate zone"];

    private static readonly string[] SpeedNames = ["Pause", "Play", "Fast ×10", "Ultra ×100"];

    /// <summary>The keys of the help line.</summary>
    public const string Keys = "F1–F7: views · Right drag: turn · Wheel: zoom · Click: select · F: fly to · Space, 1–3: speed";

    public static Scene Build()
    {
        EarthMapData data = EarthMapData.Shared ?? throw new InvalidOperationException("The Earth map's data could not be read.");
        var scene = new Scene(SceneName)
        {
            SkyMaterial = new Material("Space") { Colour = new Colour(0.008f, 0.01f, 0.025f) },
        };

        SceneObject cameraObject = scene.CreateObject("Main Camera");
        cameraObject.Position = CameraStart;
        cameraObject.Attach(new Camera { FieldOfView = 45f, NearClip = 0.05f, FarClip = 100f });
        // The light comes from the camera, so the side in view is the lit one.
        cameraObject.Attach(new Light { Kind = LightKind.Directional, Intensity = 0.85f });
        cameraObject.Attach(new CameraControllerInSpace());

        WorldMapManager map = scene.CreateObject("World Map").Attach(new WorldMapManager());
        SceneObject earth = scene.CreateObject("Earth");
        // The Earth object's +Z is the pole; its own turning about its back axis is the Earth's spin.
        earth.LocalRotation = Rotations.AngleAxis(-(90f + Tilt), Vector3.UnitX) * Rotations.AngleAxis(StartSpin, new Vector3(0f, 0f, -1f));
        earth.Attach(new UnitEarth());
        SceneObject globe = scene.CreateObject("Globe", earth);
        globe.LocalRotation = Rotations.AngleAxis(90f, Vector3.UnitX);

        Country[] countries = AddCountries(scene, globe, data);
        FillMap(map, data, globe, countries);
        AddUnitPoint(scene, map);
        AddPanel(scene);
        AddViewChoice(scene);
        AddSpeedAndCalendar(scene);
        return scene;
    }

    /// <summary>
    /// The user of a batch run (a window run for a screenshot): the political view, a click that
    /// selects a country in Africa, and the mouse resting on one in Europe.
    /// </summary>
    public static void PlayForBatchRun(int frame, InputState input)
    {
        // The window feeds its own pointer every frame: the script's position is given every frame too.
        input.MoveMouse(frame < 30 ? SelectAt : HoverAt);
        if (frame == 5)
            input.PressKey(BatchView);
        else if (frame == 6)
            input.ReleaseKey(BatchView);
        if (frame == 20)
            input.PressButton(MouseButton.Left);
        else if (frame == 22)
            input.ReleaseButton(MouseButton.Left);
    }

    private const Key BatchView = Key.F2;
    private static readonly Vector2 SelectAt = new(650f, 300f);
    private static readonly Vector2 HoverAt = new(700f, 400f);

    private static Country[] AddCountries(Scene scene, SceneObject globe, EarthMapData data)
    {
        var highlight = new Material("Hovered country") { Colour = new Colour(1f, 1f, 1f, 0.45f) };
        highlight.SetFloat(Material.EmissionProperty, 0.5f);
        int mapLayer = Layers.Named(WorldMapManager.MapLayerName);
        var countries = new Country[data.Areas.Count];
        for (int i = 0; i < countries.Length; i++)
        {
            Mesh mesh = data.Triangles[i].ToMesh(data.Areas[i].Name, CountryRadius);
            SceneObject o = scene.CreateObject(data.Codes[i], globe);
            o.Layer = mapLayer;
            o.Attach(new MeshView { Mesh = mesh });
            o.Attach(new MeshCollider { Mesh = mesh });
            SceneObject hover = scene.CreateObject(data.Codes[i] + " hovered", o);
            // The same triangles with white vertex colours of their own: the veil does not take the country's colour.
            var veil = new Mesh(mesh.Name + " hovered", mesh.Vertices, mesh.Normals, mesh.Uvs, mesh.Triangles);
            hover.Attach(new MeshView { Mesh = veil, Material = highlight });
            hover.SetActive(false);
            countries[i] = o.Attach(new Country { HoverHighlight = hover });
        }
        return countries;
    }

    /// <summary>The map's settings, then its import commands, as the editor would have run them before saving the scene.</summary>
    private static void FillMap(WorldMapManager map, EarthMapData data, SceneObject globe, Country[] countries)
    {
        map.CountryNamesJSONFile = data.NamesJson;
        map.CountryPopulationJSonFile = data.PopulationTable;
        map.SelectAllCountryes();
        map.SetRandomColors(new RandomSource(ColourSeed));
        map.SetNames();
        map.SetPopulation();

        // Population density from the imported table and each country's area.
        var density = new double[countries.Length];
        for (int i = 0; i < countries.Length; i++)
            density[i] = countries[i].Population * 1000.0 / data.AreaKm2[i];
        Texture earthLook = data.EarthLook;
        Texture population = MapTextures.Population(data.Raster, density);
        map.Earth = new Material("Earth") { Texture = earthLook };
        map.Population = new Material("Population") { Texture = population };
        // Views without data here: a flat colour.
        var noData = new Colour(0.3f, 0.33f, 0.4f);
        map.Science = new Material("Science") { Colour = noData };
        map.Transport = new Material("Transport") { Colour = noData };
        map.Disaster = new Material("Disaster") { Colour = noData };
        map.Climat = new Material("Climate") { Texture = MapTextures.Climate(data.Raster, data.Zones, landOnly: true) };
        map.WorldLayersTextures = [earthLook, earthLook, population, null, null, null, MapTextures.Climate(data.Raster, data.Zones, landOnly: false)];
        map.ClimatZonesColors = [.. ClimateZones.Colours];
        map.ClimatZonesNames = [.. ClimateZones.Names];

        var hidden = new Material("Countries hidden") { Colour = Colour.Clear };
        var political = new Material("Countries") { Colour = Colour.White };
        var veil = new Material("Countries over data") { Colour = new Colour(1f, 1f, 1f, 0.08f) };
        map.EarthMaterialsByTypeOnCountries = [hidden, political, veil, veil, veil, veil, veil];
        foreach (Country c in countries)
            c.meshRenderer!.Material = hidden;

        Mesh globeMesh = GlobeMapping.Globe("Globe", GlobeRadius, 128, 64);
        map.EarthRenderer = globe.Attach(new MeshView { Mesh = globeMesh, Material = map.Earth });
        globe.Attach(new SphereCollider { Radius = GlobeRadius });

        SceneObject clouds = globe.Scene.CreateObject("Clouds", globe);
        var cloudCover = new Material("Clouds") { Colour = new Colour(1f, 1f, 1f, 0.95f), Texture = MapTextures.Clouds(data.Precipitation, 512, 256) };
        clouds.Attach(new MeshView { Mesh = GlobeMapping.Globe("Clouds", CloudRadius, 96, 48), Material = cloudCover });
        map.Clouds = clouds;

        SceneObject glow = globe.Scene.CreateObject("Glow", globe);
        var air = new Material("Glow") { Colour = new Colour(0.45f, 0.7f, 1f, 0.14f) };
        air.SetFloat(Material.EmissionProperty, 1f);
        glow.Attach(new MeshView { Mesh = GlobeMapping.Globe("Glow", GlowRadius, 64, 32), Material = air });
        map.Glow = glow;
    }

    private static void AddUnitPoint(Scene scene, WorldMapManager map)
    {
        // Inside the globe, out of sight, until the first click drops it.
        SceneObject point = scene.CreateObject("Unit Point");
        point.LocalScale = new Vector3(0.035f);
        var marker = new Material("Unit point") { Colour = new Colour(1f, 0.2f, 0.15f) };
        marker.SetFloat(Material.EmissionProperty, 0.8f);
        point.Attach(new MeshView { Mesh = Mesh.Sphere(), Material = marker });
        map.UnitPoint = point;
    }

    private static void AddPanel(Scene scene)
    {
        const float Left = 940f, ValueLeft = 1065f, Top = 676f, Row = 27f;
        SceneObject panel = scene.CreateObject("Information Panel");
        var info = panel.Attach(new WindowLayerInfo());
        for (int i = 0; i < Captions.Length; i++)
        {
            float y = Top - i * Row - (i > 0 ? 8f : 0f);
            float size = i == 0 ? 20f : 16f;
            SceneObject row = scene.CreateObject(Captions[i], panel);
            row.Attach(new Label { Text = Captions[i], FontSize = size, Colour = new Colour(0.62f, 0.68f, 0.78f), Position = new Vector2(Left, y), Size = new Vector2(120f, Row) });
            info.layersText.Add(row.Attach(new Label { FontSize = size, Position = new Vector2(ValueLeft, y), Size = new Vector2(200f, Row) }));
        }
        SceneObject fly = scene.CreateObject("Fly To", panel);
        var button = fly.Attach(new Button { Text = "Fly to selection (F)", Position = new Vector2(Left, Top - Captions.Length * Row - 30f), Size = new Vector2(200f, 30f) });
        // Above the speed buttons and the calendar, which hold the bottom left.
        panel.Attach(new FlyToSelection { button = button, messageLine = StatusLines.Messages(scene, 136f) });

        SceneObject credits = scene.CreateObject("Credits", panel);
        credits.Attach(new Label
        {
            Text = "Borders: Natural Earth · Population, wealth: Gapminder (CC BY 4.0) · Rain: NOAA CFSv2 2016",
            FontSize = 14f,
            Colour = new Colour(0.5f, 0.55f, 0.62f),
            Position = new Vector2(690f, 38f),
            Size = new Vector2(580f, 20f),
        });
    }

    private static void AddViewChoice(Scene scene)
    {
        SceneObject o = scene.CreateObject("Views");
        var drop = o.Attach(new DropDown { Position = new Vector2(20f, 668f), Size = new Vector2(220f, 32f) });
        drop.AddOptions(ViewNames);
        o.Attach(new LayersController { drop = drop });
    }

    private static void AddSpeedAndCalendar(Scene scene)
    {
        SceneObject speeds = scene.CreateObject("Speed");
        var manager = new SpeedManager();
        for (int i = 0; i < SpeedNames.Length; i++)
        {
            SceneObject child = scene.CreateObject(SpeedNames[i], speeds);
            manager.Buttons[i] = child.Attach(new Button { Text = SpeedNames[i], Position = new Vector2(20f + i * 100f, 44f), Size = new Vector2(92f, 34f) });
        }
        speeds.Attach(manager);

        SceneObject calendar = scene.CreateObject("Calendar");
        calendar.Attach(new TimeManager());
        var label = calendar.Attach(new Label { FontSize = 18f, Position = new Vector2(24f, 88f), Size = new Vector2(420f, 26f) });
        calendar.Attach(new CalendarLabel { label = label });
    }
}
