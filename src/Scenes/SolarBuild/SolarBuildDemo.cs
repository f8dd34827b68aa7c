using System.Numerics;
using Platform.Numerics;
using Platform.Physics;
using Platform.Rendering;
using Platform.Resources;
using Platform.Scenes;
using Platform.UI;
using Runtime.InScene;
using Runtime.InScene.Display;
using Runtime.InScene.SolarSystem;
using Runtime.InScene.Utilities;
using Scenes.Shared;

namespace Scenes.SolarBuild;

/// <summary>
/// The solar system as the builder makes it from ephemeris replies of 2024-01-01 (the replies shipped
/// with the program, or a live service with --ephemeris): the eight planets where they were that day,
/// Earth's Moon, Mars' two moons, Jupiter's four large ones and two small bodies, all on Kepler rails.
/// F1 to F8 show a planet's system (those built with moons), F10 the Sun's; the camera follows.
/// </summary>
public static class SolarBuildDemo
{
    public const string SceneName = "SolarBuild";

    /// <summary>Moons built per planet: Earth's Moon, Phobos and Deimos, Io to Callisto.</summary>
    public static readonly int[] Moons = [0, 0, 1, 2, 4, 0, 0, 0];

    /// <summary>Halley's comet and Ceres.</summary>
    public static readonly string[] SmallBodies = ["1P", "2000001"];

    private const float LabelSize = 100f;
    private const float LabelGap = 60f;
    private const float SunModelDiameter = 150f;
    private const float LineWidth = 8f;

    // The rig looks down on the ecliptic from 55° above it.
    private const float CameraElevation = 55f;

    public static Scene Build()
    {
        var scene = new Scene(SceneName)
        {
            SkyMaterial = new Material("Space") { Colour = new Colour(0.008f, 0.01f, 0.025f) },
        };
        Label date = DateLabel(scene);
        SolarSystemLight light = Lights(scene);
        RegisterMaterials();

        SceneObject templates = scene.CreateObject("Templates");
        templates.SetActive(false);
        var builder = scene.CreateObject("SolarSystemBuilder").Attach(new SolarSystemBuilder
        {
            sunTemplate = SunTemplate(scene, templates),
            planetTemplate = BodyTemplate(scene, templates, "Planet", new Colour(0.75f, 0.8f, 0.95f), 0.55f),
            satelliteTemplate = BodyTemplate(scene, templates, "Moon", new Colour(0.7f, 0.72f, 0.75f), 0.45f),
            smallBodyTemplate = BodyTemplate(scene, templates, "Small body", new Colour(0.6f, 0.95f, 0.75f), 0.4f),
            propagator = SolarSystemBuilder.SolarPropagator.KEPLER,
            year = 2024,
            month = 1,
            day = 1,
            planets = [true, true, true, true, true, true, true, true],
            satellites = [.. Moons],
            smallBodies = [.. SmallBodies],
        });
        builder.Owner.Attach(new SolarBuildStart
        {
            builder = builder,
            dateText = date,
            light = light,
            timeRate = StatusLines.TimeRate(scene, null, "P"),
            messageLine = StatusLines.Messages(scene),
        });
        // Made after the builder, so that its line scaler, starting after the build has begun, finds the orbit lines.
        CameraRig(scene);
        return scene;
    }

    private static Label DateLabel(Scene scene)
    {
        SceneObject o = scene.CreateObject("Date");
        return o.Attach(new Label
        {
            Text = "Building the solar system…",
            FontSize = 20f,
            Colour = new Colour(0.85f, 0.88f, 0.95f),
            Position = new Vector2(20f, 672f),
            Size = new Vector2(360f, 28f),
        });
    }

    /// <summary>The Sun's light from the origin on its own system; on a planet's, light from the Sun's direction.</summary>
    private static SolarSystemLight Lights(Scene scene)
    {
        Light sun = scene.CreateObject("Sunlight").Attach(new Light { Kind = LightKind.Point, Colour = new Colour(1f, 0.97f, 0.9f) });
        Light far = scene.CreateObject("Far sunlight").Attach(new Light { Kind = LightKind.Directional, Colour = new Colour(1f, 0.97f, 0.9f) });
        return scene.CreateObject("System light").Attach(new SolarSystemLight { sunLight = sun, farLight = far });
    }

    /// <summary>The sphere camera: a pivot at the origin, tilted, with the camera on its boom looking down at it; lines keep their width on screen as it zooms.</summary>
    private static void CameraRig(Scene scene)
    {
        SceneObject rig = scene.CreateObject("Camera rig");
        rig.Rotation = Rotations.AngleAxis(-(90f - CameraElevation), Vector3.UnitX);
        SceneObject camera = scene.CreateObject("Boom camera", rig);
        camera.LocalPosition = new Vector3(0f, 1.5f * SolarBuildStart.SceneSize, 0f);
        camera.LocalRotation = Rotations.LookAlong(-Vector3.UnitY, Vector3.UnitZ);
        camera.Attach(new Camera { FieldOfView = 50f, NearClip = 1f, FarClip = 1e6f });
        rig.Attach(new LineScaler { zoomSlope = 1f });
        rig.Attach(new OrxSphereCamera());
    }

    /// <summary>The bodies' surfaces, in the store the builder loads them from ("Materials/EarthMat").</summary>
    private static void RegisterMaterials()
    {
        foreach (Constants.Objects type in Enum.GetValues<Constants.Objects>())
        {
            if (type == Constants.Objects.Sun)
                continue;
            MaterialResources.Current.Add("Materials/" + type + "Mat", new Material(type + "Mat") { Texture = PlanetLooks.Paint(type) });
        }
        (string name, Colour tint)[] rocky =
        [
            ("Moon", new Colour(0.75f, 0.74f, 0.72f)), ("Phobos", new Colour(0.55f, 0.48f, 0.42f)),
            ("Deimos", new Colour(0.62f, 0.55f, 0.48f)), ("Io", new Colour(0.95f, 0.85f, 0.4f)),
            ("Europa", new Colour(0.9f, 0.85f, 0.78f)), ("Ganymede", new Colour(0.65f, 0.6f, 0.55f)),
            ("Callisto", new Colour(0.45f, 0.42f, 0.4f)),
        ];
        foreach ((string name, Colour tint) in rocky)
        {
            MaterialResources.Current.Add("Materials/" + name + "Mat",
                new Material(name + "Mat") { Texture = PlanetTexture.Paint(name + " surface", PlanetTexture.Surface.Rocky, tint) });
        }
    }

    /// <summary>The Sun: a glowing sphere of its own size (at the system's scale it would be a speck).</summary>
    private static SceneObject SunTemplate(Scene scene, SceneObject templates)
    {
        SceneObject sun = scene.CreateObject("Sun template", templates);
        ZelBody body = sun.Attach(new ZelBody());
        SceneObject model = scene.CreateObject("Sun model", sun);
        model.LocalScale = new Vector3(SunModelDiameter);
        var surface = new Material("Sun") { Texture = PlanetLooks.Paint(Constants.Objects.Sun) };
        surface.SetFloat(Material.EmissionProperty, 1f);
        model.Attach(new MeshView { Mesh = Mesh.Sphere(), Material = surface });
        sun.Attach(new ZelDisplayBody { zelBody = body, displayGO = model, scaleUsingBodyRadius = false });
        Label(scene, sun, "Sun", PlanetLooks.Tint(Constants.Objects.Sun), model);
        return sun;
    }

    /// <summary>A body with a spinning sphere (the builder names it and gives it its material) and a name label.</summary>
    private static SceneObject BodyTemplate(Scene scene, SceneObject templates, string kind, Colour tint, float labelAlpha)
    {
        SceneObject o = scene.CreateObject(kind + " template", templates);
        ZelBody body = o.Attach(new ZelBody());
        SceneObject model = scene.CreateObject(kind + " model", o);
        model.Attach(new MeshView { Mesh = Mesh.Sphere(), Material = new Material(kind) { Colour = tint } });
        model.Attach(new SphereCollider());
        o.Attach(new ZelDisplayBody { zelBody = body, displayGO = model, rotateDisplayGO = true });
        // The orbit about the centre the builder gives it (the centre of a planet's own system draws none).
        Polyline line = o.Attach(new Polyline
        {
            Colour = new Colour(0.35f + 0.4f * tint.r, 0.35f + 0.4f * tint.g, 0.35f + 0.4f * tint.b, 0.7f),
            StartWidth = LineWidth,
            EndWidth = LineWidth,
        });
        o.Attach(new ZelDisplayOrbit { lineR = line });
        Label(scene, o, kind, new Colour(tint.r, tint.g, tint.b, labelAlpha + 0.4f), model);
        return o;
    }

    private static void Label(Scene scene, SceneObject body, string text, Colour colour, SceneObject model)
    {
        SceneObject label = scene.CreateObject(text + " label", body);
        label.Attach(new WorldText { Text = text, FontSize = LabelSize, Colour = colour });
        // Below the sphere on the screen, whatever size the sphere is given.
        label.Attach(new NameTag { target = body, offset = new Vector3(0f, 0f, -LabelGap), clearOf = model });
    }
}
