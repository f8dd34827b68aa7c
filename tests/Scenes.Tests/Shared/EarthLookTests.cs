using System.Numerics;
using Platform.Numerics;
using Platform.Rendering;
using Platform.Scenes;
using Runtime.Core.Bodies;
using Runtime.Core.Facade;
using Runtime.Core.Orbits;
using Runtime.InScene.Display;
using Runtime.InScene;
using Samples.MultiStageRocket;
using Scenes.EarthMap;
using Scenes.EarthMap.Loading;
using Scenes.EarthMap.Rasters;
using Scenes.Launch;
using Scenes.ManeuverPlanner;
using Scenes.Orbits;
using Scenes.Satellites;
using Scenes.Shared;
using Scenes.SolarBuild;
using Scenes.SolarSystem;
using Scenes.Tests.Support;

namespace Scenes.Tests.Shared;

/// <summary>
/// Every Earth of the game wears the one texture made from the Earth map's borders, and its
/// longitudes are where the simulation has them: checked at places whose land or sea everyone knows,
/// against Greenwich sidereal time on the turning Earths, and along the launch's ground track.
/// </summary>
public class EarthLookTests
{
    private const double Frame = 1.0 / 60;
    private const double Deg = System.Math.PI / 180;

    private static Texture Look => PlanetLooks.Earth;

    /// <summary>The texture's pixel at a longitude and latitude (degrees): column 0 at 180° W, row 0 the southernmost.</summary>
    private static Colour PixelAt(double lon, double lat) =>
        Look.GetPixel((int)System.Math.Floor((lon + 180) / 360 * Look.Width), (int)System.Math.Floor((lat + 90) / 180 * Look.Height));

    private static bool IsLand(double lon, double lat) => PixelAt(lon, lat) != MapTextures.Ocean;

    [Theory]
    [InlineData("Orlando", -81.38, 28.54, true)]
    [InlineData("the Atlantic off Cape Canaveral", -79.0, 28.5, false)]
    [InlineData("the Gulf of Mexico", -90.0, 25.0, false)]
    [InlineData("Paris", 2.35, 48.86, true)]
    [InlineData("the Sahara", 10.0, 23.0, true)]
    [InlineData("the Mediterranean", 18.0, 35.0, false)]
    [InlineData("the Pacific on the equator", -150.0, 0.0, false)]
    [InlineData("the Amazon", -60.0, -3.0, true)]
    [InlineData("Madagascar", 46.8, -19.0, true)]
    [InlineData("the Indian Ocean", 75.0, -20.0, false)]
    [InlineData("central Australia", 134.0, -25.0, true)]
    [InlineData("Beijing", 116.4, 39.9, true)]
    [InlineData("Hudson Bay", -85.0, 60.0, false)]
    [InlineData("Greenland", -42.0, 72.0, true)]
    [InlineData("the South Pole", 0.0, -89.9, true)]
    public void PlacesAreLandOrSeaAsOnTheEarth(string place, double lon, double lat, bool land) =>
        Assert.True(IsLand(lon, lat) == land, place + (land ? " is sea" : " is land"));

    [Fact]
    public void TheLookIsTheEarthMapsOwnAndFinerThanItsAreaRaster()
    {
        Assert.Same(EarthMapData.Shared!.EarthLook, Look);
        Assert.Equal((2048, 1024, TextureFormat.RGBA32), (Look.Width, Look.Height, Look.Format));
    }

    public static TheoryData<string, string> EarthModels => new()
    {
        { OrbitsDemo.SceneName, "Earth model" },
        { SatellitesDemo.SceneName, "Earth model" },
        { ManeuverPlannerDemo.SceneName, "Planet model" },
        { LaunchDemo.SceneName, "Earth model" },
        { LaunchDemo.SceneName, "Map surface" },
        { SolarSystemDemo.SceneName, "Earth" },
        { EarthMapDemo.SceneName, "Globe" },
    };

    /// <summary>Each Earth's model draws the one texture, made while the scene is built, before its first frame.</summary>
    [Theory]
    [MemberData(nameof(EarthModels))]
    public void EveryEarthWearsTheOneTexture(string scene, string model) =>
        Assert.Same(Look, SceneBuilders.Build(scene).FindObject(model)!.Get<MeshView>()!.Material!.Texture);

    /// <summary>The Earth the solar-system builder makes from its replies wears it too.</summary>
    [Fact]
    public void TheBuiltSolarSystemsEarthWearsTheOneTexture()
    {
        Scene scene = SolarBuildDemo.Build();
        using var player = new Player();
        player.LoadScene(scene);
        var views = new List<MeshView>();
        for (int i = 0; i < 600 && views.Count == 0; i++)
        {
            player.RunFrame(Frame);
            scene.FindObject("Earth")?.GetAllInChildren(views);
        }
        Assert.Contains(views, v => ReferenceEquals(v.Material?.Texture, Look));
    }

    /// <summary>The scene direction of a place on a sphere model: the texture's (u, v) of it on the unit sphere's mesh, turned with the model.</summary>
    private static Vector3 OnModel(SceneObject model, double lon, double lat)
    {
        double u = (lon + 180) / 360, v = (lat + 90) / 180;
        // The sphere mesh's layout: u along the azimuth from +X towards +Z, v from the south pole (−Y) up.
        double polar = System.Math.PI * (1 - v), azimuth = 2 * System.Math.PI * u;
        var local = new Vector3((float)(System.Math.Sin(polar) * System.Math.Cos(azimuth)), (float)System.Math.Cos(polar),
            (float)(System.Math.Sin(polar) * System.Math.Sin(azimuth)));
        return Vector3.Normalize(Rotations.Rotate(model.Rotation, local));
    }

    /// <summary>A place's direction from the Earth's centre in the scene, turned by the angle <paramref name="turn"/> (radians) from its Earth-fixed place: physics (x, y, z) is scene (x, z, y).</summary>
    private static Vector3 InScene(double lon, double lat, double turn)
    {
        double a = lon * Deg + turn, phi = lat * Deg;
        return new Vector3((float)(System.Math.Cos(phi) * System.Math.Cos(a)), (float)System.Math.Sin(phi), (float)(System.Math.Cos(phi) * System.Math.Sin(a)));
    }

    private static double AngleDeg(Vector3 a, Vector3 b) => System.Math.Acos(double.Clamp(Vector3.Dot(a, b), -1, 1)) / Deg;

    /// <summary>
    /// On the Earths that turn with sidereal time, a city's pixel faces where the simulation has the
    /// city: its longitude plus Greenwich sidereal time at the simulation's date, frame after frame.
    /// </summary>
    [Theory]
    [InlineData(OrbitsDemo.SceneName, "EarthController")]
    [InlineData(SatellitesDemo.SceneName, "SatellitesController")]
    public void ATurningEarthShowsEachPlaceAtItsSiderealLongitude(string sceneName, string controllerName)
    {
        Scene scene = SceneBuilders.Build(sceneName);
        using var player = new Player();
        player.LoadScene(scene);
        ZelController controller = scene.FindObject(controllerName)!.Get<ZelController>()!;
        SceneObject model = scene.FindObject("Earth model")!;
        (double lon, double lat)[] places = [(-0.13, 51.51), (-80.6, 28.6), (151.2, -33.9), (139.7, 35.7)];
        for (int i = 0; i < 4; i++)
        {
            player.RunFrames(40, Frame);
            double t = controller.OrxCore()!.TimeWorld();
            double gst = Orbital.GreenwichSiderealTime(controller.startTimeJD + t / 86400);
            foreach ((double lon, double lat) in places)
                Assert.True(AngleDeg(InScene(lon, lat, gst), OnModel(model, lon, lat)) < 0.1, "at t = " + t.ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>The Launch globe, which does not turn: the pad stands on its own pixel of Florida's coast.</summary>
    [Fact]
    public void TheLaunchPadStandsOnItsPlaceOfTheGlobe()
    {
        Scene scene = LaunchDemo.Build();
        Vector3 pad = Vector3.Normalize(scene.FindObject("Pad")!.Position);
        Assert.True(AngleDeg(pad, OnModel(scene.FindObject("Earth model")!, LaunchDemo.PadLongitude, LaunchDemo.PadLatitude)) < 0.01);
        Assert.True(AngleDeg(pad, InScene(LaunchDemo.PadLongitude, LaunchDemo.PadLatitude, 0)) < 0.01);
        Assert.True(IsLand(LaunchDemo.PadLongitude, LaunchDemo.PadLatitude));
    }

    /// <summary>
    /// The ground track of the launch, read on the map where its marker is drawn: it starts on land at
    /// the pad, leaves Florida over the Atlantic within one pixel (0.18°, some 17 km) of the shore
    /// east of the pad (28.61° N, 80.60° W), and stays over the sea for the next 400 km.
    /// The marker is where the rocket's latitude and longitude on the turning Earth are.
    /// </summary>
    [Fact]
    public void TheLaunchsGroundTrackCrossesFloridasCoastWhereItReallyDoes()
    {
        const double ShoreLon = -80.60, ShoreLat = 28.61;
        double pixel = 360.0 / Look.Width;
        Scene scene = LaunchDemo.Build();
        using var player = new Player();
        player.LoadScene(scene);
        ZelMapDisplay map = scene.FindObject("Ground track map")!.Get<ZelMapDisplay>()!;
        SceneObject marker = scene.FindObject("Rocket on the map")!;
        AscentRocketMultiStage vehicle = scene.FindFirst<AscentRocketMultiStage>()!;
        ZelController controller = scene.FindObject("LaunchController")!.Get<ZelController>()!;
        player.RunFrames(LaunchDemo.LaunchFrame + 2, Frame, LaunchDemo.PlayForBatchRun);

        var track = new List<(double lon, double lat)>();
        var state = new OrxBodyState();
        for (int i = 0; i < 900; i++)
        {
            player.RunFrame(Frame);
            Vector3 onMap = marker.Position - map.origin;
            double lon = Vector3.Dot(onMap, map.widthAxis) / map.width * 360 - 180;
            double lat = Vector3.Dot(onMap, map.heightAxis) / map.height * 180;
            track.Add((lon, lat));

            OrxCore core = controller.OrxCore()!;
            Assert.True(core.StateById(vehicle.parent!.zelBody!.Id(), ref state, false));
            double trueLon = System.Math.Atan2(state.r.y, state.r.x) / Deg - core.TimeWorld() * map.omega / Deg;
            double trueLat = System.Math.Asin(state.r.z / state.r.Length()) / Deg;
            Assert.Equal(0, System.Math.IEEERemainder(lon - trueLon, 360), 0.05);
            Assert.Equal(trueLat, lat, 0.05);
        }

        Assert.True(IsLand(track[0].lon, track[0].lat), "the track starts at sea");
        int sea = track.FindIndex(p => !IsLand(p.lon, p.lat));
        Assert.True(sea > 0, "the track never leaves the land");
        double crossingLon = (track[sea - 1].lon + track[sea].lon) / 2, crossingLat = (track[sea - 1].lat + track[sea].lat) / 2;
        Assert.InRange(crossingLon, ShoreLon - pixel, ShoreLon + pixel);
        Assert.InRange(crossingLat, ShoreLat - pixel, ShoreLat + pixel);
        int far = track.FindIndex(p => p.lon > ShoreLon + 4);
        Assert.True(far > sea, "the track does not go 4° east: " + track[^1] + " after " + track[sea]);
        Assert.All(track.Skip(sea).Take(far - sea), p => Assert.False(IsLand(p.lon, p.lat), "land again at " + p));
    }
}
