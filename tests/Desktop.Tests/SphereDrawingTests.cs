using System.Globalization;
using System.Numerics;
using Desktop.Drawing;
using Desktop.Tests.Support;
using Platform.Numerics;
using Scenes.LunarAscent;
using PlatformMesh = Platform.Rendering.Mesh;

namespace Desktop.Tests;

/// <summary>Spheres drawn as the spheres their meshes stand for: the faces that pick their pixels, the eye's view, and a moon's rim in the window.</summary>
[Collection(CatalogueScenes.Name)]
public class SphereDrawingTests
{
    public static TheoryData<int, int> SphereMeshes() => new() { { 32, 16 }, { 8, 4 }, { 3, 2 }, { 64, 32 } };

    /// <summary>
    /// Pushed out by the proxy scale, every face of a sphere mesh lies outside the sphere (no pixel
    /// of its rim left out), and the nearest face only just: checked in double, face by face.
    /// </summary>
    [Theory]
    [MemberData(nameof(SphereMeshes))]
    public void TheProxyFacesEncloseTheSphereAndNoMoreThanNeeded(int slices, int stacks)
    {
        PlatformMesh mesh = PlatformMesh.Sphere(slices, stacks);
        float scale = SphereImpostor.ProxyScaleOf(mesh.Vertices, mesh.Triangles);
        double nearest = double.PositiveInfinity;
        int[] t = mesh.Triangles;
        for (int k = 0; k < t.Length; k += 3)
        {
            Vector3d a = Of(mesh.Vertices[t[k]]) * scale, b = Of(mesh.Vertices[t[k + 1]]) * scale, c = Of(mesh.Vertices[t[k + 2]]) * scale;
            Vector3d normal = Vector3d.Cross(b - a, c - a);
            if (normal.Length() < 1e-12)
                continue;
            nearest = double.Min(nearest, double.Abs(Vector3d.Dot(normal.Normalized(), a)));
        }
        Assert.InRange(nearest, SphereImpostor.ModelRadius, SphereImpostor.ModelRadius * 1.002);
    }

    /// <summary>
    /// The Moon (3471 km across) seen from half a kilometre over its surface, turned and off the
    /// origin: the eye in the model's frame is where the scene has it, and |eye|² − r² is
    /// h (2R + h) over the scale squared, 1735.75 km² / 3471² here, to a part in ten thousand.
    /// </summary>
    [Fact]
    public void TheEyesLiftOverAMoonIsItsHeightTimesTheDiameterAndTheHeight()
    {
        const double diameter = 3471;
        var position = new Vector3(100f, -20f, 40f);
        Quaternion rotation = Rotations.AngleAxis(35f, new Vector3(1f, 2f, -0.5f));
        Vector3 direction = Vector3.Normalize(new Vector3(0.3f, 0.8f, -0.52f));
        Vector3 eye = position + direction * (float)(0.5 * diameter + 0.5);
        SphereImpostor view = SphereImpostor.Of(1.01f, position, rotation, new Vector3((float)diameter), eye);
        // The height of the eye as the floats put it, some tenths of a metre from half a kilometre.
        double distance = (Of(eye) - Of(position)).Length();
        double height = distance - 0.5 * diameter;
        Vector3 expected = Rotations.Rotate(Quaternion.Inverse(rotation), eye - position) / (float)diameter;
        Assert.True(Vector3.Distance(expected, view.EyeModel) < 1e-7f, "the eye at " + view.EyeModel);
        double lift = height * (diameter + height) / (diameter * diameter);
        Assert.Equal(1, view.EyeLift / lift, 6);
        Assert.Equal(1.01f, view.ProxyScale);
    }

    /// <summary>
    /// In the batch run the camera backs off from the one-stage module in orbit until the Moon's rim
    /// runs across the window. Column by column, the rim's topmost pixel in the window's picture is
    /// where the true sphere's is: the first pixel whose ray through the scene's camera (the batch run
    /// played again here, frame for frame) meets the Moon, to within a pixel. Drawn as its 32-sided
    /// mesh, the rim was a polygon up to ten pixels inside it.
    /// </summary>
    [SkippableFact]
    public async Task TheMoonsRimInTheWindowIsTheTrueSpheres()
    {
        const int mostOff = 1;
        using VirtualDisplay display = await VirtualDisplay.StartForWholeWindow();
        string shot = Path.Combine(Path.GetTempPath(), "moon-rim-" + Guid.NewGuid().ToString("N") + ".png");
        try
        {
            int frames = LunarAscentDemo.BatchZoomedOutFrame;
            (int code, _, string errors) = await ProgramProcess.Run(ProgramProcess.Path,
                ["--scene", LunarAscentDemo.SceneName, "--frames", frames.ToString(CultureInfo.InvariantCulture), "--screenshot", shot],
                adjust: display.Use);
            Assert.True(code == Program.ExitOk, errors);
            Png.Image image = Png.Read(shot);
            int[] expected = TrueRim(frames, image.Width, image.Height);
            int compared = 0;
            for (int x = 0; x < image.Width; x++)
            {
                int found = DrawnRim(image, x);
                if (expected[x] < 0 || found < 0)
                    continue;
                compared++;
                Assert.True(Math.Abs(found - expected[x]) <= mostOff, $"column {x}: the rim is drawn at row {found}, the sphere's is at {expected[x]}");
            }
            Assert.True(compared > 0.9 * image.Width, "the rim was compared in " + compared + " columns of " + image.Width);
        }
        finally
        {
            File.Delete(shot);
        }
    }

    // Between the status texts at the top and the help line.
    private static int FirstRow(int height) => (int)(0.3 * height);

    private static int LastRow(int height) => height - ScreenshotCheck.HelpBandRows;

    /// <summary>
    /// The topmost pixel of the Moon in a column of the picture, from the top: a grey one (the Moon's
    /// colours are greys, the sky is near black, the lines and the module are coloured); -1 for none.
    /// </summary>
    private static int DrawnRim(Png.Image image, int x)
    {
        for (int y = FirstRow(image.Height); y < LastRow(image.Height); y++)
        {
            uint p = image.Pixel(x, y);
            int r = (int)(p >> 24), g = (int)(p >> 16) & 0xFF, b = (int)(p >> 8) & 0xFF;
            int most = int.Max(r, int.Max(g, b)), least = int.Min(r, int.Min(g, b));
            if (most >= 30 && most - least <= 30)
                return y;
        }
        return -1;
    }

    /// <summary>
    /// The batch run's first <paramref name="frames"/> frames played headless, and for each column the
    /// first row from the top whose pixel centre's ray meets the Moon's sphere; -1 for none.
    /// </summary>
    private static int[] TrueRim(int frames, int width, int height)
    {
        using var player = new Platform.Scenes.Player { ScreenWidth = width, ScreenHeight = height };
        Platform.Scenes.Scene scene = LunarAscentDemo.Build();
        player.LoadScene(scene);
        player.RunFrames(frames, HeadlessRun.FrameTime, LunarAscentDemo.PlayForBatchRun);
        Platform.Rendering.Camera camera = scene.MainCamera!;
        Vector3 centre = scene.FindObject("Moon")!.Position;
        var rim = new int[width];
        for (int x = 0; x < width; x++)
        {
            rim[x] = -1;
            for (int y = FirstRow(height); y < LastRow(height); y++)
            {
                // Screen points count from the bottom, the picture's rows from the top.
                Platform.Numerics.Ray ray = camera.ScreenPointToRay(new Vector2(x + 0.5f, height - (y + 0.5f)));
                if (Meets(ray, centre, LunarAscentDemo.MoonRadius))
                {
                    rim[x] = y;
                    break;
                }
            }
        }
        return rim;
    }

    private static bool Meets(Platform.Numerics.Ray ray, Vector3 centre, double radius)
    {
        Vector3d o = Of(ray.Origin) - Of(centre), d = Of(ray.Direction).Normalized();
        double b = Vector3d.Dot(o, d);
        Vector3d closest = o - b * d;
        return b < 0 && Vector3d.Dot(closest, closest) <= radius * radius;
    }

    private static Vector3d Of(Vector3 v) => new(v.X, v.Y, v.Z);
}
