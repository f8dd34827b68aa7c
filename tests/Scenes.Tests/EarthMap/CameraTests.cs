using System.Numerics;
using Platform.Input;
using Platform.Numerics;
using Platform.Rendering;
using Platform.Scenes;
using Scenes.EarthMap;

namespace Scenes.Tests.EarthMap;

[Collection(EarthMapStatics.Name)]
public class CameraTests
{
    // Frames of 1/64 s add up exactly, so two seconds are 128 frames on the dot.
    private const double Frame = 1.0 / 64.0;
    private const float Tolerance = 1e-4f;

    private sealed class Rig : IDisposable
    {
        public readonly Scene Scene = new("camera");
        public readonly Player Player = new();
        public readonly SceneObject CameraObject;
        public readonly CameraControllerInSpace Controller;
        public readonly SceneObject Target;

        public Rig(Action<Rig>? before = null)
        {
            CameraObject = Scene.CreateObject("Main Camera");
            CameraObject.Position = new Vector3(0f, 0f, -10f);
            CameraObject.Attach(new Camera());
            Controller = CameraObject.Attach(new CameraControllerInSpace());
            Target = Scene.CreateObject("Target");
            // Off to the side: the way there stays farther from the pivot than the zoom's nearest.
            Target.Position = new Vector3(4f, 2f, -10f);
            before?.Invoke(this);
            Player.LoadScene(Scene);
        }

        public void Run(int frames, Action<int, InputState>? input = null) => Player.RunFrames(frames, Frame, input);

        public void Dispose() => Player.Dispose();
    }

    [Fact]
    public void TheCameraHangsUnderANewPivotAtTheOriginAndASecondControllerRemovesItself()
    {
        using var rig = new Rig(r =>
        {
            SceneObject other = r.Scene.CreateObject("Other Camera");
            other.Attach(new Camera());
            other.Attach(new CameraControllerInSpace());
        });
        SceneObject pivot = rig.Controller.Pivot!;
        Assert.Equal("Pivot", pivot.Name);
        Assert.Equal(Vector3.Zero, pivot.Position);
        Assert.Same(pivot, rig.CameraObject.Parent);
        Assert.Equal(new Vector3(0f, 0f, -10f), rig.CameraObject.Position);
        Assert.Same(rig.Controller, CameraControllerInSpace.instance);
        Assert.Null(rig.Scene.FindObject("Other Camera"));
        Assert.Same(rig.CameraObject.Get<Camera>(), rig.Controller.thisCamera);
    }

    [Theory]
    [InlineData(1000f)]
    [InlineData(-1000f)]
    [InlineData(3f)]
    [InlineData(-3f)]
    public void ThePivotScaleStaysWithinItsLimitsHoweverFastTheWheelTurns(float notches)
    {
        using var rig = new Rig();
        for (int k = 0; k < 60; k++)
        {
            rig.Run(1, (_, i) => i.Scroll(notches));
            float s = rig.Controller.Pivot!.LocalScale.X;
            Assert.InRange(s, CameraControllerInSpace.MinPivotScale, CameraControllerInSpace.MaxPivotScale);
            Assert.Equal(new Vector3(s), rig.Controller.Pivot.LocalScale);
        }
        // Scrolling forwards brings the camera in, backwards takes it out.
        Assert.Equal(notches > 0 ? CameraControllerInSpace.MinPivotScale : CameraControllerInSpace.MaxPivotScale, rig.Controller.Pivot!.LocalScale.X);
    }

    [Fact]
    public void TheMiddleButtonStopsTheZoomAtOnce()
    {
        using var rig = new Rig();
        rig.Run(1, (_, i) => i.Scroll(2f));
        Assert.NotEqual(0f, rig.Controller.zoom);
        rig.Run(1, (_, i) => i.PressButton(MouseButton.Middle));
        Assert.Equal(0f, rig.Controller.zoom);
        float s = rig.Controller.Pivot!.LocalScale.X;
        rig.Run(5);
        Assert.Equal(s, rig.Controller.Pivot.LocalScale.X);
    }

    [Fact]
    public void ARightDragTurnsThePivotByTheDragOverTheScreenWidth()
    {
        using var rig = new Rig();
        float width = rig.Player.ScreenWidth;
        var start = new Vector2(300f, 300f);
        // Half the width to the right is 50° about Y; a tenth of the width up is −10° about X.
        var end = start + new Vector2(0.5f * width, 0.1f * width);
        rig.Run(1, (_, i) =>
        {
            i.MoveMouse(start);
            i.PressButton(MouseButton.Right);
        });
        rig.Run(1, (_, i) => i.MoveMouse(end));
        Assert.Equal(new Vector3(350f, 50f, 0f), rig.Controller.TargetObjectRotation);
        rig.Run(120, (_, i) => i.ReleaseButton(MouseButton.Right));
        Quaternion expected = Rotations.Euler(350f, 50f, 0f);
        Assert.True(MathF.Abs(Quaternion.Dot(expected, rig.Controller.Pivot!.Rotation)) > 1f - Tolerance);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    [InlineData(100f)]
    public void AFlyToTakesItsTimeInUnscaledSecondsWhateverTheTimeScale(float timeScale)
    {
        using var rig = new Rig();
        rig.Player.Clock.TimeScale = timeScale;
        rig.Controller.FlyToUnit = rig.Target;
        rig.Run(127);
        Assert.Same(rig.Target, rig.Controller.FlyToUnit);
        rig.Run(1);
        Assert.Null(rig.Controller.FlyToUnit);
        Assert.Equal(0f, rig.Controller.FlyToTimer);

        // The last frame put it at the ease of 127/128 of the way to 80 % of the distance, looking at the target.
        var start = new Vector3(0f, 0f, -10f);
        Vector3 end = start + 0.8f * (rig.Target.Position - start);
        float t = 127f / 128f, eased = 3f * t * t - 2f * t * t * t;
        Assert.True(Vector3.Distance(start + eased * (end - start), rig.CameraObject.Position) < Tolerance, "at " + rig.CameraObject.Position);
        Vector3 looking = Rotations.Rotate(rig.CameraObject.Rotation, Vector3.UnitZ);
        Assert.True(Vector3.Dot(Vector3.Normalize(rig.Target.Position - rig.CameraObject.Position), looking) > 0.9999f);
    }

    [Fact]
    public void AFlyToStartsFromThePoseOfTheCameraItMoves()
    {
        // The camera that moves hangs elsewhere than the controller's object, turned away.
        SceneObject? moved = null;
        using var rig = new Rig(r =>
        {
            moved = r.Scene.CreateObject("Moved Camera");
            moved.Position = new Vector3(-6f, 3f, 1f);
            moved.Rotation = Rotations.AngleAxis(70f, Vector3.UnitY);
            r.Controller.thisCamera = moved.Attach(new Camera());
        });
        Quaternion turned = moved!.Rotation;
        rig.Controller.FlyToUnit = rig.Target;
        Assert.Equal(new Vector3(-6f, 3f, 1f), rig.Controller.StartPositionOverUnit);
        Assert.Equal(turned, rig.Controller.StartRotationOverUnit);
        Vector3 end = new Vector3(-6f, 3f, 1f) + 0.8f * (rig.Target.Position - new Vector3(-6f, 3f, 1f));
        Assert.True(Vector3.Distance(end, rig.Controller.targetPositionOverUnit) < Tolerance);

        // The ease starts flat: after one frame the camera has hardly left its own pose.
        rig.Run(1);
        Assert.True(Vector3.Distance(new Vector3(-6f, 3f, 1f), moved.Position) < 0.01f, "at " + moved.Position);
        Assert.True(MathF.Abs(Quaternion.Dot(turned, moved.Rotation)) > 1f - 1e-3f);
        // The controller's own object stays where it was.
        Assert.Equal(new Vector3(0f, 0f, -10f), rig.CameraObject.Position);
    }

    /// <summary>
    /// The zoom's limits hold for the camera's distance from the pivot, however a fly-to has moved
    /// it: the nearest is 0.45 of the start distance (here 10) and the farthest 4 times it. A fly-to
    /// towards a point near the pivot stops at the nearest, and the wheel then takes it no nearer.
    /// </summary>
    [Theory]
    [InlineData(1.0 / 240.0)]
    [InlineData(1.0 / 60.0)]
    [InlineData(0.25)]
    public void AfterAFlyToTheWheelKeepsTheCameraWithinTheZoomsDistances(double frame)
    {
        using var rig = new Rig();
        const float nearest = 4.5f, farthest = 40f;
        float Distance() => rig.CameraObject.Position.Length();
        void Run(double seconds, float notchesPerFrame = 0f)
        {
            for (int n = (int)Math.Ceiling(seconds / frame); n > 0; n--)
            {
                rig.Player.Input.Scroll(notchesPerFrame);
                rig.Player.RunFrame(frame);
                Assert.InRange(Distance(), nearest - Tolerance, farthest + Tolerance);
                float s = rig.Controller.Pivot!.LocalScale.X;
                Assert.InRange(s, CameraControllerInSpace.MinPivotScale, CameraControllerInSpace.MaxPivotScale);
            }
        }

        // 80 % of the way to (1, 0, -2) is 3.69 from the pivot.
        rig.Target.Position = new Vector3(1f, 0f, -2f);
        rig.Controller.FlyToUnit = rig.Target;
        Run(2.5);
        Assert.Null(rig.Controller.FlyToUnit);
        Assert.Equal(nearest, Distance(), 1e-3f);
        Run(1, notchesPerFrame: 3f);
        Assert.Equal(nearest, Distance(), 1e-3f);
        Run(3, notchesPerFrame: -3f);
        Assert.Equal(farthest, Distance(), 1e-2f);

        // A second flight from far out, through the pivot's side: never nearer than the nearest on the way.
        rig.Target.Position = new Vector3(0f, 0.5f, 12f);
        rig.Controller.FlyToUnit = rig.Target;
        Run(2.5);
        Assert.Null(rig.Controller.FlyToUnit);
    }

    /// <summary>A camera that the pivot does not carry, flown towards the pivot, stops at the zoom's nearest too.</summary>
    [Fact]
    public void ACameraElsewhereFlownTowardsThePivotStopsAtTheZoomsNearest()
    {
        SceneObject? moved = null;
        using var rig = new Rig(r =>
        {
            moved = r.Scene.CreateObject("Moved Camera");
            moved.Position = new Vector3(0f, 0f, 12f);
            r.Controller.thisCamera = moved.Attach(new Camera());
        });
        // Past the pivot: 80 % of the way to (1, 0, -6) is 2.5 beyond it.
        rig.Target.Position = new Vector3(1f, 0f, -6f);
        rig.Controller.FlyToUnit = rig.Target;
        for (int i = 0; i < 140; i++)
        {
            rig.Run(1);
            Assert.True(moved!.Position.Length() >= 4.5f - Tolerance, "at " + moved.Position);
        }
        // It ends on the target's side, at the nearest, and the pivot it does not hang under keeps its scale.
        Assert.Equal(4.5f, moved!.Position.Length(), 1e-4f);
        Assert.True(moved.Position.Z < 0f, "at " + moved.Position);
        Assert.Equal(Vector3.One, rig.Controller.Pivot!.LocalScale);
    }

    [Fact]
    public void AFlyToATargetWithoutAFinitePositionIsRefusedWithALine()
    {
        using var rig = new Rig();
        using var cap = Log.Capture();
        rig.Target.Position = new Vector3(float.NaN, 0f, 0f);
        rig.Controller.FlyToUnit = rig.Target;
        rig.Run(10);
        Assert.Null(rig.Controller.FlyToUnit);
        Assert.Equal(new Vector3(0f, 0f, -10f), rig.CameraObject.Position);
        Assert.Equal(["CameraControllerInSpace: no fly-to towards Target, which has no finite position"], cap.Errors);
    }

    [Fact]
    public void WritingNoTargetEndsTheFlyToWhereTheCameraIs()
    {
        using var rig = new Rig();
        rig.Controller.FlyToUnit = rig.Target;
        rig.Run(64);
        Vector3 halfway = rig.CameraObject.Position;
        rig.Controller.FlyToUnit = null;
        rig.Run(10);
        Assert.Equal(halfway, rig.CameraObject.Position);
        Assert.Equal(0f, rig.Controller.FlyToTimer);
    }
}
