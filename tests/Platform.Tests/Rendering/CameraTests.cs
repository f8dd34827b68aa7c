using System.Numerics;
using Platform.Rendering;
using Platform.Scenes;

namespace Platform.Tests.Rendering;

public class CameraTests
{
    private const float Tolerance = 1e-5f;

    private static (Player player, Camera camera) Camera(Quaternion rotation)
    {
        var scene = new Scene("s");
        SceneObject o = scene.CreateObject("camera");
        o.Position = new Vector3(0, 0, -10);
        o.Rotation = rotation;
        var camera = o.Attach(new Camera { FieldOfView = 90f, NearClip = 0.5f });
        var player = new Player { ScreenWidth = 200, ScreenHeight = 100 };
        player.LoadScene(scene);
        return (player, camera);
    }

    [Fact]
    public void RayThroughTheCentreRunsAlongForwardFromTheNearPlane()
    {
        var (player, camera) = Camera(Quaternion.Identity);
        Ray ray = camera.ScreenPointToRay(new Vector2(100, 50));
        Assert.True(Vector3.Distance(new Vector3(0, 0, -9.5f), ray.Origin) < Tolerance);
        Assert.True(Vector3.Distance(Vector3.UnitZ, ray.Direction) < Tolerance);
        Assert.Same(camera, player.Scene.MainCamera);
        player.Dispose();
    }

    /// <summary>A camera with a part of the screen of its own is an inset: it is never the main camera, whatever the order.</summary>
    [Fact]
    public void InsetCamerasAreNeverTheMainCamera()
    {
        var scene = new Scene("s");
        Camera inset = scene.CreateObject("inset").Attach(new Camera { Viewport = new ScreenRect(0.6f, 0.6f, 0.4f, 0.4f) });
        Assert.True(inset.IsInset);
        Assert.Null(scene.MainCamera);
        Camera main = scene.CreateObject("main").Attach(new Camera());
        Assert.False(main.IsInset);
        Assert.Same(main, scene.MainCamera);
        main.Viewport = ScreenRect.Full;
        Assert.Same(main, scene.MainCamera);
    }

    [Fact]
    public void ScreenEdgesLieAtHalfTheFieldOfView()
    {
        var (player, camera) = Camera(Quaternion.Identity);
        // 90° vertical: the top edge is 45° up; the screen is twice as wide as high.
        Ray top = camera.ScreenPointToRay(new Vector2(100, 100));
        Assert.Equal(45f, MathF.Acos(Vector3.Dot(top.Direction, Vector3.UnitZ)) * Rotations.RadiansToDegrees, 3);
        Assert.True(top.Direction.Y > 0f);
        Vector3 right = camera.ScreenToWorldPoint(new Vector2(200, 50), 10f);
        Assert.True(Vector3.Distance(new Vector3(20, 0, 0), right) < 1e-4f);
        player.Dispose();
    }

    [Fact]
    public void TurnedCameraLooksWhereItsObjectFaces()
    {
        var (player, camera) = Camera(Rotations.AngleAxis(90f, Vector3.UnitY));
        Ray ray = camera.ScreenPointToRay(new Vector2(100, 50));
        Assert.True(Vector3.Distance(Vector3.UnitX, ray.Direction) < Tolerance);
        Vector3 p = camera.ScreenToWorldPoint(new Vector2(100, 50), 4f);
        Assert.True(Vector3.Distance(new Vector3(4, 0, -10), p) < Tolerance);
        player.Dispose();
    }

    /// <summary>A scene point goes to the screen point whose ray passes through it, at its depth; a point behind the camera has a negative depth.</summary>
    [Theory]
    [InlineData(0f, 30f, 70f, 4f)]
    [InlineData(90f, 200f, 0f, 12f)]
    [InlineData(-40f, 3f, 99f, 0.7f)]
    public void AScenePointGoesToTheScreenPointThatSeesIt(float yaw, float x, float y, float depth)
    {
        var (player, camera) = Camera(Rotations.AngleAxis(yaw, Vector3.UnitY) * Rotations.AngleAxis(20f, Vector3.UnitX));
        Vector3 point = camera.ScreenToWorldPoint(new Vector2(x, y), depth);
        Vector3 screen = camera.WorldToScreenPoint(point);
        Assert.True(Vector3.Distance(new Vector3(x, y, depth), screen) < 1e-3f, "on the screen at " + screen);
        Vector3 behind = 2f * camera.Owner.Position - point;
        Assert.True(camera.WorldToScreenPoint(behind).Z < 0f);
        player.Dispose();
    }

    /// <summary>
    /// A camera on a boom under a pivot sees from its composed pose: looking back along its boom it
    /// has the pivot at the centre of the screen however the pivot is turned, and it becomes the main camera.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(90f, 0f)]
    [InlineData(35f, -50f)]
    public void ACameraOnABoomLooksAtItsPivotHoweverThePivotTurns(float yaw, float pitch)
    {
        var scene = new Scene("rig");
        SceneObject pivot = scene.CreateObject("pivot");
        pivot.Position = new Vector3(3, -2, 5);
        pivot.Rotation = Rotations.AngleAxis(yaw, Vector3.UnitY) * Rotations.AngleAxis(pitch, Vector3.UnitX);
        SceneObject boom = scene.CreateObject("boom camera", pivot);
        var arm = new Vector3(0, 30, -40);
        boom.LocalPosition = arm;
        boom.LocalRotation = Rotations.LookAlong(-arm, Vector3.UnitY);
        var camera = boom.Attach(new Camera());
        using var player = new Player { ScreenWidth = 200, ScreenHeight = 100 };
        player.LoadScene(scene);

        Assert.Same(camera, scene.MainCamera);
        Assert.Equal(50f, Vector3.Distance(pivot.Position, boom.Position), 4);
        Vector3 seen = camera.ScreenToWorldPoint(new Vector2(100, 50), 50f);
        Assert.True(Vector3.Distance(pivot.Position, seen) < 1e-4f, "centre of the screen at depth 50: " + seen);
    }

    [Fact]
    public void CullingMaskByLayerName()
    {
        var camera = new Camera { CullingMask = Layers.Everything & ~Layers.MaskOf("Water") };
        Assert.False(camera.Draws(Layers.Water));
        Assert.True(camera.Draws(Layers.Default));
        camera.CullingMask = Layers.Everything;
        Assert.True(camera.Draws(Layers.Water));
    }
}
