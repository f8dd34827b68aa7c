using System.Numerics;
using Platform.Numerics;
using Platform.Rendering;
using Platform.Scenes;
using Runtime.Core.Units;
using Runtime.InScene.Display;
using Runtime.InScene.Utilities;
using Runtime.InScene;
using InitDataType = Runtime.Core.Bodies.BodyInitData.InitDataType;
using Propagator = Runtime.Core.Step.OrxPhysicsCore.Propagator;
using Scenes.Shared;

namespace Scenes.Satellites;

/// <summary>
/// A dozen real satellites about the Earth, each flown by the SGP4 model from its published two-line
/// set and drawn with its orbit: low orbits, a navigation satellite, geostationary ones and Molniya
/// orbits. The Earth, in kilometres, turns with Greenwich sidereal time from the scene's date (27 June
/// 2006, a day after the sets' epochs); ten minutes of world time pass each second. The camera turns
/// and zooms about the Earth.
/// </summary>
public static class SatellitesDemo
{
    public const string SceneName = "Satellites";

    /// <summary>The scene's element sets, shipped in this assembly.</summary>
    public const string SetsResource = "Scenes.Satellites.Satellites.tle";

    // One scene unit is 1000 km.
    private const float Scale = 0.001f;
    private const double WorldSecondsPerSecond = 600;
    private const float OrbitWidth = 0.22f;
    private const float SatelliteSize = 1.1f;
    private const float LabelSize = 2.2f;

    private static readonly Vector3 Boom = new(0f, 50f, -104f);
    // The zoom goes in to three Earth radii from the centre, and out to where the geostationary ring
    // (42 units across) is still well inside the far clip.
    private const float NearestBoomInRadii = 3f;
    private const float FarthestZoom = 6f;
    private const float FarClip = 1000f;

    public static Scene Build()
    {
        var scene = new Scene(SceneName)
        {
            SkyMaterial = new Material("Space") { Colour = new Colour(0.005f, 0.008f, 0.02f) },
        };
        SceneObject sun = scene.CreateObject("Sunlight");
        sun.Rotation = Rotations.LookAlong(new Vector3(-0.8f, -0.3f, 0.5f), Vector3.UnitY);
        sun.Attach(new Light { Kind = LightKind.Directional, Colour = new Colour(1f, 0.98f, 0.94f) });

        ZelDisplay display = SpaceSceneParts.EarthController(scene, "Satellites", WorldSecondsPerSecond, new DateTime(2006, 6, 27));
        display.scale = Scale;

        ZelBody earth = SpaceSceneParts.EarthLookBody(scene, display.Owner, "Earth", SpaceSceneParts.EarthBody(), earthOffset: true);
        string? text = TwoLineSets.ReadResource(SetsResource);
        if (text != null)
        {
            Mesh mesh = Mesh.Sphere(12, 8);
            List<SceneObject> hiddenBehind = [SpaceSceneParts.ModelOf(earth)];
            foreach (TwoLineSets.Entry set in TwoLineSets.Parse(text, "Satellites.tle"))
                AddSatellite(scene, earth, set, mesh, hiddenBehind);
        }
        OrxSphereCamera rig = SpaceSceneParts.CameraRig(scene, Vector3.Zero, Boom, display, 50f, FarClip);
        rig.nearestBoomLength = NearestBoomInRadii * (float)VyrUnits.earthRadiusKm * Scale;
        rig.maxZoomSize = FarthestZoom;
        StatusLines.TimeRate(scene, display.zelController!, "P");
        return scene;
    }

    private static void AddSatellite(Scene scene, ZelBody earth, TwoLineSets.Entry set, Mesh mesh, List<SceneObject> hiddenBehind)
    {
        SceneObject o = scene.CreateObject(set.Name, earth.Owner.Parent);
        ZelBody body = o.Attach(new ZelBody { propagator = Propagator.SGP4_RAILS, centerBody = earth });
        body.bodyInitData.units = VyrUnits.Units.SI_km;
        body.bodyInitData.initData = InitDataType.TWO_LINE_ELEMENT;
        body.bodyInitData.tleData = set.Text;

        Colour colour = ColourOf(set.Text);
        SceneObject model = scene.CreateObject(set.Name + " model", o);
        model.LocalScale = new Vector3(SatelliteSize);
        model.Attach(new MeshView { Mesh = mesh, Material = SpaceSceneParts.Glow(set.Name, colour) });
        o.Attach(new ZelDisplayBody { displayGO = model, scaleUsingBodyRadius = false });

        SpaceSceneParts.OrbitLine(scene, body, earth, colour with { a = 0.75f }, OrbitWidth);
        SpaceSceneParts.Label(scene, o, set.Name, new Vector3(0f, 1.8f, 0f), LabelSize, colour, hiddenBehind);
    }

    /// <summary>A colour by the kind of orbit, from the mean motion and eccentricity of line 2.</summary>
    private static Colour ColourOf(string set)
    {
        string line2 = set[(set.LastIndexOf('\n') + 1)..];
        double revsPerDay = double.Parse(line2.AsSpan(52, 11), NumberStyles.Float, CultureInfo.InvariantCulture);
        double e = double.Parse("0." + line2.Substring(26, 7), NumberStyles.Float, CultureInfo.InvariantCulture);
        if (revsPerDay > 11)
            return new Colour(0.45f, 1f, 0.55f);     // low orbit
        if (revsPerDay < 1.1)
            return new Colour(1f, 0.78f, 0.3f);      // geostationary
        return e > 0.4 ? new Colour(1f, 0.45f, 0.55f) : new Colour(0.45f, 0.75f, 1f);
    }
}
