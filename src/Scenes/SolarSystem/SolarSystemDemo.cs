using System.Numerics;
using Platform.Numerics;
using Platform.Rendering;
using Platform.Scenes;
using Scenes.Shared;

namespace Scenes.SolarSystem;

/// <summary>
/// The solar-system scene: the Sun and the eight planets on their ellipses with orbit lines and
/// name tags, spinning on their tilted axes, seen from above at an angle.
/// </summary>
public static class SolarSystemDemo
{
    public const string SceneName = "SolarSystem";

    /// <summary>An orbit of about twelve seconds for the Earth and a day per second of spin.</summary>
    public const OrbitMotion.SpeedOptions OrbitSpeed = OrbitMotion.SpeedOptions.MonthPerSecond;
    public const OrbitMotion.SpeedOptions SpinSpeed = OrbitMotion.SpeedOptions.DayPerSecond;

    private const float OrbitLineWidth = 0.18f;
    private const float LabelSize = 2.6f;
    private const float LabelGap = 1.6f;

    private static readonly Vector3 CameraPosition = new(0f, 100f, -52f);

    /// <summary>Planet diameters in scene units: not to scale, sized to be seen beside their orbits.</summary>
    private static readonly (Constants.Objects Type, float Diameter, float StartProgress)[] Bodies =
    [
        (Constants.Objects.Sun, 7f, 0f),
        (Constants.Objects.Mercury, 1.2f, 0.05f),
        (Constants.Objects.Venus, 1.8f, 0.62f),
        (Constants.Objects.Earth, 2f, 0.3f),
        (Constants.Objects.Mars, 1.5f, 0.85f),
        (Constants.Objects.Jupiter, 4.4f, 0.15f),
        (Constants.Objects.Saturn, 3.8f, 0.45f),
        (Constants.Objects.Uranus, 2.8f, 0.72f),
        (Constants.Objects.Neptune, 2.7f, 0.95f),
    ];

    public static Scene Build()
    {
        var scene = new Scene(SceneName)
        {
            SkyMaterial = new Material("Space") { Colour = new Colour(0.01f, 0.012f, 0.03f) },
        };

        SceneObject cameraObject = scene.CreateObject("Main Camera");
        cameraObject.Position = CameraPosition;
        cameraObject.Rotation = Rotations.LookAlong(-CameraPosition, Vector3.UnitY);
        cameraObject.Attach(new Camera { FieldOfView = 55f, FarClip = 500f });

        // The Sun's light, from the origin in every direction.
        scene.CreateObject("Sunlight").Attach(new Light { Kind = LightKind.Point, Colour = new Colour(1f, 0.97f, 0.9f) });

        foreach ((Constants.Objects type, float diameter, float startProgress) in Bodies)
            AddBody(scene, type, diameter, startProgress);
        return scene;
    }

    private static void AddBody(Scene scene, Constants.Objects type, float diameter, float startProgress)
    {
        bool isSun = type == Constants.Objects.Sun;
        SceneObject body = scene.CreateObject(type.ToString());
        body.LocalScale = new Vector3(diameter);
        var surface = new Material(type + " material") { Texture = PlanetLooks.Paint(type) };
        if (isSun)
            surface.SetFloat(Material.EmissionProperty, 1f);
        body.Attach(new MeshView { Mesh = Mesh.Sphere(), Material = surface });

        if (!isSun)
        {
            Colour tint = PlanetLooks.Tint(type);
            body.Attach(new Polyline
            {
                Colour = new Colour(0.25f + 0.35f * tint.r, 0.25f + 0.35f * tint.g, 0.25f + 0.35f * tint.b, 0.8f),
                StartWidth = OrbitLineWidth,
                EndWidth = OrbitLineWidth,
            });
        }
        body.Attach(new OrbitMotion
        {
            solarObject = new SolarObject { type = type, realWorldSimulation = true, drawOrbit = !isSun },
            orbitProgress = startProgress,
            movementSpeed = OrbitSpeed,
            rotationSpeed = SpinSpeed,
        });
        if (type == Constants.Objects.Saturn)
            AddRings(scene, body);
        AddLabel(scene, body, type, diameter);
    }

    private static void AddRings(Scene scene, SceneObject saturn)
    {
        SceneObject rings = scene.CreateObject("Saturn rings", saturn);
        var material = new Material("Saturn rings material") { Colour = new Colour(0.85f, 0.78f, 0.6f, 0.85f) };
        rings.Attach(new MeshView { Mesh = Mesh.Ring("Ring", 0.7f, 1.15f), Material = material });
    }

    private static void AddLabel(Scene scene, SceneObject body, Constants.Objects type, float diameter)
    {
        SceneObject label = scene.CreateObject(type + " label");
        label.Attach(new WorldText { Text = type.ToString(), FontSize = LabelSize, Colour = PlanetLooks.Tint(type) });
        // Towards the camera, which sits on the -Z side: below the planet on the screen.
        label.Attach(new NameTag { target = body, offset = new Vector3(0f, 0f, -(0.5f * diameter + LabelGap)) });
    }
}
