using System.Numerics;
using Platform.Numerics;
using Platform.Rendering;
using Platform.Scenes;
using Platform.UI;

namespace Scenes.DevTools;

/// <summary>
/// The development scene with all five tools: a satellite exported as a glTF file at start, the
/// yes/no pop-up with its test button, a fading picture, a line whose points can be clicked, and a
/// button that cross-fades the sky from day to dusk.
/// </summary>
public static class DevToolsDemo
{
    public const string SceneName = "DevTools";

    /// <summary>How far from the mouse ray a line point may be and still be picked; the camera is about twelve units away.</summary>
    public const float PickThreshold = 0.3f;

    private const int PictureSize = 128;

    private static readonly Vector3 CameraPosition = new(0f, 1.6f, -12f);

    private static readonly Vector3[] LinePoints =
    [
        new(-4.5f, 0.2f, 0f), new(-3.2f, 1.6f, 0f), new(-1.9f, 0.4f, 0f), new(-0.6f, 2f, 0f),
        new(0.7f, 0.6f, 0f), new(2f, 1.8f, 0f), new(3.3f, 0.3f, 0f), new(4.6f, 1.4f, 0f),
    ];

    public static Scene Build()
    {
        Material day = SkyGradient.Create("Day", new Colour(0.12f, 0.3f, 0.62f), new Colour(0.72f, 0.82f, 0.92f),
            new Colour(0.16f, 0.2f, 0.16f), exponent: 0.7f);
        Material dusk = SkyGradient.Create("Dusk", new Colour(0.08f, 0.05f, 0.22f), new Colour(0.95f, 0.5f, 0.25f),
            new Colour(0.1f, 0.07f, 0.1f), exponent: 0.5f, exposure: 0.9f);
        var scene = new Scene(SceneName) { SkyMaterial = day };

        SceneObject cameraObject = scene.CreateObject("Main Camera");
        cameraObject.Position = CameraPosition;
        cameraObject.Rotation = Rotations.LookAlong(new Vector3(0f, 1.1f, 0f) - CameraPosition, Vector3.UnitY);
        cameraObject.Attach(new Camera { FieldOfView = 50f, FarClip = 200f });
        SceneObject sun = scene.CreateObject("Sunlight");
        sun.Rotation = Rotations.LookAlong(new Vector3(0.5f, -0.8f, 0.6f), Vector3.UnitY);
        sun.Attach(new Light { Kind = LightKind.Directional, Colour = new Colour(1f, 0.96f, 0.9f), Intensity = 0.9f });

        SceneObject satellite = AddSatellite(scene);
        scene.CreateObject("glTF export").Attach(new GltfExportTest { target = satellite });
        AddLine(scene);
        SkyboxTransition sky = scene.CreateObject("Sky").Attach(new SkyboxTransition { skybox1 = day, skybox2 = dusk });

        AddLabel(scene, "Development scenes", new Vector2(40f, 655f), 26f);
        AddLabel(scene, "The satellite is written to test111.glb at start; the log says where", new Vector2(430f, 655f), 17f);
        AddPopUp(scene);
        Button crossFade = AddButton(scene, "Sky cross-fade", new Vector2(210f, 405f), 160f);
        crossFade.Clicked.AddListener(sky.StartTransition);
        AddPicture(scene);
        AddLabel(scene, "Click a point of the line: its index and position go to the log", new Vector2(380f, 240f), 17f);
        return scene;
    }

    private static SceneObject AddSatellite(Scene scene)
    {
        SceneObject satellite = scene.CreateObject("Satellite");
        satellite.Position = new Vector3(0f, 4.1f, 0f);
        satellite.Rotation = Rotations.Euler(15f, 30f, 0f);
        var gold = new Material("Foil") { Colour = new Colour(0.85f, 0.68f, 0.25f) };
        var cells = new Material("Solar cells") { Colour = new Colour(0.15f, 0.25f, 0.6f) };
        Part(scene, satellite, "Body", Mesh.Cube(), gold, Vector3.Zero, new Vector3(0.9f, 0.9f, 1.1f));
        Part(scene, satellite, "Left panel", Mesh.Cube(), cells, new Vector3(-1.6f, 0f, 0f), new Vector3(2f, 0.05f, 0.8f));
        Part(scene, satellite, "Right panel", Mesh.Cube(), cells, new Vector3(1.6f, 0f, 0f), new Vector3(2f, 0.05f, 0.8f));
        SceneObject mast = Part(scene, satellite, "Mast", Mesh.Cube(), gold, new Vector3(0f, 0.7f, 0f), new Vector3(0.06f, 0.5f, 0.06f));
        Part(scene, mast, "Dish", Mesh.Sphere(), new Material("Dish") { Colour = new Colour(0.9f, 0.9f, 0.92f) },
            new Vector3(0f, 0.6f, 0f), new Vector3(5f, 0.6f, 5f));
        return satellite;
    }

    private static SceneObject Part(Scene scene, SceneObject parent, string name, Mesh mesh, Material material, Vector3 position, Vector3 scale)
    {
        SceneObject part = scene.CreateObject(name, parent);
        part.LocalPosition = position;
        part.LocalScale = scale;
        part.Attach(new MeshView { Mesh = mesh, Material = material });
        return part;
    }

    /// <summary>The zig-zag line to click on, with a small ball on each of its points.</summary>
    private static void AddLine(Scene scene)
    {
        SceneObject lineObject = scene.CreateObject("Line");
        var line = lineObject.Attach(new Polyline { Colour = new Colour(1f, 0.85f, 0.2f), WidthMultiplier = 0.07f });
        line.PositionCount = LinePoints.Length;
        line.SetPositions(LinePoints);
        lineObject.Attach(new SelectLineRenderPoint { lineRenderer = line, clickThreshold = PickThreshold });
        var ball = new Material("Line point") { Colour = new Colour(1f, 0.45f, 0.15f) };
        Mesh sphere = Mesh.Sphere();
        for (int i = 0; i < LinePoints.Length; i++)
        {
            SceneObject point = scene.CreateObject("Point " + i.ToString(CultureInfo.InvariantCulture), lineObject);
            point.Position = LinePoints[i];
            point.LocalScale = new Vector3(0.28f);
            point.Attach(new MeshView { Mesh = sphere, Material = ball });
        }
    }

    private static void AddPopUp(Scene scene)
    {
        SceneObject popUp = scene.CreateObject("Pop-up");
        popUp.Attach(new Image { Colour = new Colour(0.08f, 0.1f, 0.16f, 0.85f), Position = new Vector2(40f, 470f), Size = new Vector2(330f, 150f) });
        AddLabel(scene, "Pop-up: are you sure?", new Vector2(60f, 570f), 20f, popUp);
        popUp.Attach(new TaskPopTest
        {
            sure = AddButton(scene, "Sure", new Vector2(60f, 490f), 130f, popUp),
            cancle = AddButton(scene, "Cancel", new Vector2(220f, 490f), 130f, popUp),
            test = AddButton(scene, "Test", new Vector2(40f, 405f), 150f),
        });
    }

    private static void AddPicture(Scene scene)
    {
        SceneObject picture = scene.CreateObject("Fading picture");
        var image = picture.Attach(new Image { Texture = RingedPlanet(), Position = new Vector2(1030f, 430f), Size = new Vector2(210f, 210f) });
        picture.Attach(new FadeLoopTest { test1 = image });
        AddLabel(scene, "Fade loop", new Vector2(1095f, 395f), 18f);
    }

    private static Label AddLabel(Scene scene, string text, Vector2 at, float size, SceneObject? parent = null) =>
        scene.CreateObject(text, parent).Attach(new Label { Text = text, FontSize = size, Position = at, Size = new Vector2(text.Length * size * 0.6f, size + 10f) });

    private static Button AddButton(Scene scene, string text, Vector2 at, float width, SceneObject? parent = null) =>
        scene.CreateObject(text + " button", parent).Attach(new Button { Text = text, Position = at, Size = new Vector2(width, 40f) });

    /// <summary>A lit planet with a tilted ring, on a clear background.</summary>
    private static Texture RingedPlanet()
    {
        var texture = new Texture("Ringed planet", PictureSize, PictureSize);
        var light = Vector3.Normalize(new Vector3(-0.6f, 0.5f, 0.65f));
        for (int y = 0; y < PictureSize; y++)
        {
            for (int x = 0; x < PictureSize; x++)
            {
                float u = 2f * (x + 0.5f) / PictureSize - 1f;
                float v = 2f * (y + 0.5f) / PictureSize - 1f;
                // The ring, an ellipse band turned a little; its lower half passes in front of the planet.
                float ru = 0.94f * u + 0.34f * v;
                float rv = -0.34f * u + 0.94f * v;
                float ring = MathF.Sqrt(ru * ru / 0.9f + rv * rv / 0.06f);
                bool onRing = ring is > 0.72f and < 0.98f;
                float planet = u * u + v * v;
                Colour c = Colour.Clear;
                if (planet < 0.36f && !(onRing && rv < 0f))
                {
                    var normal = new Vector3(u, v, MathF.Sqrt(0.36f - planet)) / 0.6f;
                    float lit = 0.25f + 0.75f * MathF.Max(Vector3.Dot(normal, light), 0f);
                    float band = 0.5f + 0.5f * MathF.Sin(v * 18f);
                    c = new Colour((0.85f + 0.1f * band) * lit, (0.55f + 0.15f * band) * lit, 0.3f * lit);
                }
                else if (onRing)
                {
                    c = new Colour(0.9f, 0.85f, 0.75f, 0.85f);
                }
                texture.SetPixel(x, y, c);
            }
        }
        return texture;
    }
}
