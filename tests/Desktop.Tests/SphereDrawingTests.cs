using System.Numerics;
using Desktop.Drawing;
using Platform.Numerics;
using PlatformMesh = Platform.Rendering.Mesh;

namespace Desktop.Tests;

/// <summary>Spheres drawn as the spheres their meshes stand for: the faces that pick their pixels and the eye's view.</summary>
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

    private static Vector3d Of(Vector3 v) => new(v.X, v.Y, v.Z);
}
