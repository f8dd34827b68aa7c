using System.Numerics;
using Desktop.Drawing;
using Platform.Numerics;
using Platform.Rendering;

namespace Desktop.Tests;

/// <summary>
/// The mapping from the scene to the window, checked through a right-handed look-at and perspective
/// projection like the native renderer's: screen x to the right, y up.
/// </summary>
public class SceneFrameTests
{
    private const float Tolerance = 1e-5f;

    private static Vector2 Project(Vector3 scenePoint, Vector3 cameraPosition, Quaternion cameraRotation)
    {
        (Vector3 eye, Vector3 target, Vector3 up) = SceneFrame.CameraView(cameraPosition, cameraRotation);
        Matrix4x4 view = Matrix4x4.CreateLookAt(eye, target, up);
        Matrix4x4 projection = Matrix4x4.CreatePerspectiveFieldOfView(MathF.PI / 3f, 16f / 9f, 0.3f, 1000f);
        Vector4 clip = Vector4.Transform(new Vector4(SceneFrame.ToView(scenePoint), 1f), view * projection);
        Assert.True(clip.W > 0f, "the point lies in front of the camera");
        return new Vector2(clip.X / clip.W, clip.Y / clip.W);
    }

    [Fact]
    public void ACameraWithNoRotationShowsPlusXOnTheRightAndPlusYUp()
    {
        var at = new Vector3(0f, 0f, -10f);
        Vector2 right = Project(Vector3.UnitX, at, Quaternion.Identity);
        Vector2 up = Project(Vector3.UnitY, at, Quaternion.Identity);
        Assert.True(right.X > 0f && MathF.Abs(right.Y) < Tolerance);
        Assert.True(up.Y > 0f && MathF.Abs(up.X) < Tolerance);
        Assert.Equal(Vector2.Zero, Project(Vector3.Zero, at, Quaternion.Identity));
    }

    [Theory]
    [InlineData(90f)]
    [InlineData(30f)]
    [InlineData(-45f)]
    public void ClockwiseSeenFromAboveInTheSceneIsClockwiseOnTheScreen(float degrees)
    {
        // Looking straight down with +Z up the page, as the scene's top view.
        var above = new Vector3(0f, 20f, 0f);
        Quaternion down = Rotations.LookAlong(-Vector3.UnitY, Vector3.UnitZ);
        Quaternion turn = Rotations.AngleAxis(degrees, Vector3.UnitY);
        Vector2 from = Project(new Vector3(0f, 0f, 5f), above, down);
        Vector2 to = Project(Rotations.Rotate(turn, new Vector3(0f, 0f, 5f)), above, down);
        Assert.True(from.Y > 0f && MathF.Abs(from.X) < Tolerance, "+Z is up the screen");
        // On a screen with y up, a clockwise turn has a negative cross product.
        float cross = from.X * to.Y - from.Y * to.X;
        Assert.Equal(MathF.Sign(degrees), -MathF.Sign(cross));
    }

    [Fact]
    public void TheModelMatrixPlacesPointsWhereTheSceneDoes()
    {
        var position = new Vector3(3f, -2f, 7f);
        Quaternion rotation = Rotations.Euler(20f, 75f, -10f);
        var scale = new Vector3(2f, 0.5f, 3f);
        // The renderer reads column vectors: transposed back, the matrix takes row vectors again.
        Matrix4x4 model = Matrix4x4.Transpose(SceneFrame.ModelMatrix(position, rotation, scale));
        foreach (Vector3 p in new[] { Vector3.Zero, Vector3.UnitX, new Vector3(1f, 2f, -3f) })
        {
            Vector3 scene = position + Rotations.Rotate(rotation, scale * p);
            Assert.True(Vector3.Distance(SceneFrame.ToView(scene), Vector3.Transform(p, model)) < 1e-4f);
        }
    }

    [Fact]
    public void FrontFacesStayFrontFacesThroughTheMirror()
    {
        // The quad faces -Z: a camera on the -Z side, looking along +Z, sees its front.
        Mesh quad = Mesh.Quad();
        var turned = new int[quad.Triangles.Length];
        SceneFrame.TurnWindings(quad.Triangles, turned);
        var at = new Vector3(0f, 0f, -5f);
        for (int t = 0; t < turned.Length; t += 3)
        {
            Vector2 a = Project(quad.Vertices[turned[t]], at, Quaternion.Identity);
            Vector2 b = Project(quad.Vertices[turned[t + 1]], at, Quaternion.Identity);
            Vector2 c = Project(quad.Vertices[turned[t + 2]], at, Quaternion.Identity);
            float area = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
            Assert.True(area > 0f, "the renderer's front faces wind counter-clockwise on the screen");
        }
    }

    [Fact]
    public void ScreenPointsFlipBetweenTheSceneAndTheWindow()
    {
        Assert.Equal(new Vector2(100f, 620f), SceneFrame.ToScenePixels(new Vector2(100f, 100f), 720));
        Assert.Equal((10f, 720f - 20f - 30f, 160f, 30f), SceneFrame.ToWindowRect(new Vector2(10f, 20f), new Vector2(160f, 30f), 720));
    }
}
