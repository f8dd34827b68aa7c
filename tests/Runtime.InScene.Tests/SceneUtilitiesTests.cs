using System.Numerics;
using Platform.Input;
using Platform.Rendering;
using Platform.Scenes;
using Platform.Threading;
using Runtime.InScene.Display;
using Runtime.InScene.Utilities;

namespace Runtime.InScene.Tests;

/// <summary>The sphere camera's keys, mouse and zoom, and the line scaler.</summary>
public class SceneUtilitiesTests
{
    private const double Frame = 1.0 / 60;

    private static readonly Vector3 Boom = new(0, 30, -40);

    private sealed class CameraRig : IDisposable
    {
        public CameraRig(bool xzOrbitPlane = true, bool withCamera = true, Quaternion? tilt = null)
        {
            var scene = new Scene("camera");
            SceneObject displayObject = scene.CreateObject("Display");
            displayObject.Attach(new ZelDisplay { xzOrbitPlane = xzOrbitPlane });
            Pivot = scene.CreateObject("Rig");
            Pivot.Rotation = tilt ?? Quaternion.Identity;
            if (withCamera)
            {
                SceneObject cameraObject = scene.CreateObject("Boom camera", Pivot);
                cameraObject.LocalPosition = Boom;
                cameraObject.Attach(new Camera());
            }
            Lines = [Pivot.Attach(new Polyline { WidthMultiplier = 1f }), displayObject.Attach(new Polyline { WidthMultiplier = 2f })];
            Scaler = Pivot.Attach(new LineScaler());
            SphereCamera = Pivot.Attach(new OrxSphereCamera { zelDisplay = displayObject.Get<ZelDisplay>() });
            Player = new Player();
            Player.LoadScene(scene);
            Player.RunFrames(1, Frame);
        }

        public Player Player { get; }

        public SceneObject Pivot { get; }

        public OrxSphereCamera SphereCamera { get; }

        public LineScaler Scaler { get; }

        public Polyline[] Lines { get; }

        public Vector3 BoomAt => SphereCamera.boomCamera!.Owner.LocalPosition;

        /// <summary>Holds <paramref name="keys"/> for <paramref name="frames"/> frames of <paramref name="frameTime"/> and lets them go.</summary>
        public void Hold(int frames, double frameTime, params Key[] keys)
        {
            Player.RunFrames(frames, frameTime, (_, input) =>
            {
                foreach (Key k in keys)
                    input.PressKey(k);
            });
            Player.RunFrames(1, frameTime, (_, input) =>
            {
                foreach (Key k in keys)
                    input.ReleaseKey(k);
            });
        }

        public void Dispose() => Player.Dispose();
    }

    private static float AngleDegrees(Quaternion a, Quaternion b) =>
        2f * MathF.Acos(float.Min(1f, MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))))) * Rotations.RadiansToDegrees;

    [Fact]
    public void StartFindsTheBoomCameraTheLineScalerAndTheKeys()
    {
        using var rig = new CameraRig();
        OrxSphereCamera c = rig.SphereCamera;
        Assert.Equal(Boom, c.initialBoom);
        Assert.Same(rig.Scaler, c.lineScaler);
        Assert.Equal((Vector3.UnitY, Vector3.UnitX), (c.leftRightAxis, c.upDnAxis));
        Assert.Equal([Key.LeftArrow, Key.J, Key.LeftArrow], c.leftCodes);
        Assert.Equal([Key.DownArrow, Key.K, Key.DownArrow], c.dnCodes);
    }

    [Fact]
    public void WithoutADisplayTheFirstOneFoundIsTakenAndSaidSo()
    {
        var scene = new Scene("camera");
        ZelDisplay display = scene.CreateObject("Display").Attach(new ZelDisplay { xzOrbitPlane = false });
        OrxSphereCamera camera = scene.CreateObject("Rig").Attach(new OrxSphereCamera());
        using LogCapture cap = Log.Capture();
        using var player = new Player();
        player.LoadScene(scene);
        player.RunFrames(1, Frame);
        Assert.Same(display, camera.zelDisplay);
        Assert.Contains("** ZelDisplay was not set, using first one we find.", cap.Infos);
    }

    /// <summary>Left and comma held together: the left key wins, the zoom stays.</summary>
    [Fact]
    public void LeftWithCommaOnlyTurns()
    {
        using var rig = new CameraRig();
        rig.Hold(1, Frame, Key.LeftArrow, Key.Comma);
        Assert.Equal(1f, rig.SphereCamera.zoomSize);
        Assert.Equal(Boom, rig.BoomAt);
        Assert.Equal(1f, AngleDegrees(Quaternion.Identity, rig.Pivot.Rotation), 3);
    }

    /// <summary>
    /// With an xy orbit plane, left and right turn about the rig's own z axis: on a rig tilted 30°
    /// about x, its z axis stays put and its x axis turns about it by a degree a frame (60°/s).
    /// </summary>
    [Theory]
    [InlineData(Key.LeftArrow, 1f)]
    [InlineData(Key.L, -1f)]
    public void WithAnXyPlaneLeftAndRightTurnAboutTheRigsOwnZ(Key key, float sign)
    {
        Quaternion tilt = Rotations.AngleAxis(30f, Vector3.UnitX);
        using var rig = new CameraRig(xzOrbitPlane: false, tilt: tilt);
        Assert.Equal((Vector3.UnitZ, Vector3.UnitY), (rig.SphereCamera.leftRightAxis, rig.SphereCamera.upDnAxis));
        rig.Hold(1, Frame, key);

        Vector3 z = Rotations.Rotate(tilt, Vector3.UnitZ);
        Assert.True(Vector3.Distance(z, rig.Pivot.Forward) < 1e-6f);
        Vector3 x0 = Rotations.Rotate(tilt, Vector3.UnitX);
        Vector3 x1 = rig.Pivot.Right;
        float turned = MathF.Atan2(Vector3.Dot(Vector3.Cross(x0, x1), z), Vector3.Dot(x0, x1)) * Rotations.RadiansToDegrees;
        Assert.Equal(sign, turned, 3);
    }

    /// <summary>Rates are per second: a second of holding turns 60° and zooms by 1.2 at 20, 60 or 144 frames a second.</summary>
    [Theory]
    [InlineData(20)]
    [InlineData(60)]
    [InlineData(144)]
    public void TurningAndZoomingGoByTheSecondNotTheFrame(int framesPerSecond)
    {
        using var rig = new CameraRig();
        rig.Hold(framesPerSecond, 1.0 / framesPerSecond, Key.UpArrow);
        Assert.Equal(60f, AngleDegrees(Quaternion.Identity, rig.Pivot.Rotation), 2);
        rig.Hold(framesPerSecond, 1.0 / framesPerSecond, Key.Comma);
        Assert.Equal(2.2f, rig.SphereCamera.zoomSize, 4);
        Assert.True(Vector3.Distance(Boom * 2.2f, rig.BoomAt) < 1e-3f);
    }

    /// <summary>
    /// A zoom in proportion: two seconds of the comma key at a zoom step of 1 multiply the zoom by e²,
    /// a second of the period key divides it by e, at any frame time; a wheel notch up (0.1 on the
    /// wheel axis) at a wheel zoom of 2.5 divides it by e^0.25, and the boom follows.
    /// </summary>
    [Theory]
    [InlineData(4)]
    [InlineData(60)]
    [InlineData(240)]
    public void AZoomInProportionGoesByTheSameFactorAtAnyFrameTime(int framesPerSecond)
    {
        // Some hundreds of single-precision products.
        const float relative = 1e-4f;
        using var rig = new CameraRig();
        OrxSphereCamera c = rig.SphereCamera;
        (c.zoomInProportion, c.zoomStep, c.mouseWheelZoom, c.maxZoomSize) = (true, 1f, 2.5f, 1000f);
        double frame = 1.0 / framesPerSecond;
        rig.Hold(2 * framesPerSecond, frame, Key.Comma);
        Assert.Equal(1f, c.zoomSize / MathF.Exp(2f), relative);
        rig.Hold(framesPerSecond, frame, Key.Period);
        Assert.Equal(1f, c.zoomSize / MathF.E, relative);
        rig.Player.RunFrames(1, frame, (_, input) => input.Scroll(1));
        Assert.Equal(1f, c.zoomSize / MathF.Exp(0.75f), relative);
        Assert.True(Vector3.Distance(Boom * c.zoomSize, rig.BoomAt) < 1e-4f * Boom.Length());
        Assert.Equal(c.zoomSize, rig.Lines[0].WidthMultiplier / 0.2f, 4);
    }

    /// <summary>The period key at 0.015 clamps the zoom to 0.01 (a frame's step is 0.02); the comma key stops at 100; so does the wheel (up zooms in, down out).</summary>
    [Theory]
    [InlineData(0.015f, Key.Period, 1, 0.01f)]
    [InlineData(99.99f, Key.Comma, 30, 100f)]
    public void TheZoomStopsAtItsBounds(float start, Key key, int frames, float bound)
    {
        using var rig = new CameraRig();
        rig.SphereCamera.zoomSize = start;
        rig.Hold(frames, Frame, key);
        Assert.Equal(bound, rig.SphereCamera.zoomSize);
        Assert.True(Vector3.Distance(Boom * bound, rig.BoomAt) < 1e-6f * Boom.Length() * bound);
        rig.Player.RunFrames(1, Frame, (_, input) => input.Scroll(key == Key.Comma ? -10 : 10));
        Assert.Equal(bound, rig.SphereCamera.zoomSize);
    }

    /// <summary>A rig given a nearest boom of 10 (its boom is 50 long) zooms in by key or wheel to a fifth and no further.</summary>
    [Fact]
    public void TheZoomStopsAtTheNearestBoom()
    {
        using var rig = new CameraRig();
        rig.SphereCamera.nearestBoomLength = 10f;
        rig.Hold(120, Frame, Key.Period);
        Assert.Equal(0.2f, rig.SphereCamera.zoomSize, 6);
        Assert.Equal(10f, rig.BoomAt.Length(), 4);
        rig.Player.RunFrames(3, Frame, (_, input) => input.Scroll(10));
        Assert.Equal(0.2f, rig.SphereCamera.zoomSize, 6);
        rig.Player.RunFrames(1, Frame, (_, input) => input.Scroll(-1));
        Assert.Equal(0.25f, rig.SphereCamera.zoomSize, 6);
    }

    /// <summary>After a boom reset the next zoom goes on from the new boom instead of snapping back to the old one.</summary>
    [Fact]
    public void AfterABoomResetTheNextZoomStartsFromTheNewBoom()
    {
        using var rig = new CameraRig();
        rig.Hold(60, Frame, Key.Comma);
        Assert.Equal(2.2f, rig.SphereCamera.zoomSize, 4);
        rig.SphereCamera.BoomLengthReset(500f);
        Assert.Equal(new Vector3(0, 500, 0), rig.BoomAt);
        Assert.Equal(1f, rig.SphereCamera.zoomSize);
        Assert.Equal(0.2f, rig.Lines[0].WidthMultiplier, 6);

        rig.Hold(1, Frame, Key.Period);
        Assert.True(Vector3.Distance(new Vector3(0, 500 * 0.98f, 0), rig.BoomAt) < 1e-3f, "boom at " + rig.BoomAt);
    }

    /// <summary>
    /// The right button with the mouse turns the rig by 3° per unit of "Mouse X" about its y axis; a
    /// wheel notch up brings the camera in by 0.05 of its boom, a notch down takes it out again.
    /// </summary>
    [Fact]
    public void TheMouseTurnsWithAButtonHeldAndTheWheelZooms()
    {
        using var rig = new CameraRig();
        rig.Player.RunFrames(1, Frame, (_, input) => input.MoveMouse(new Vector2(100, 100)));
        rig.Player.RunFrames(1, Frame, (_, input) => input.MoveMouse(new Vector2(150, 100)));
        Assert.Equal(Quaternion.Identity, rig.Pivot.Rotation);

        rig.Player.RunFrames(1, Frame, (_, input) =>
        {
            input.PressButton(MouseButton.Right);
            input.MoveMouse(new Vector2(200, 100));
        });
        // 50 pixels are 5 units of "Mouse X": 15° about y.
        Assert.Equal(15f, AngleDegrees(Quaternion.Identity, rig.Pivot.Rotation), 3);
        Assert.True(Vector3.Distance(Vector3.UnitY, rig.Pivot.Up) < 1e-6f);

        rig.Player.RunFrames(1, Frame, (_, input) => input.Scroll(1));
        Assert.Equal(0.95f, rig.SphereCamera.zoomSize, 5);
        Assert.Equal(0.95f * 0.2f, rig.Lines[0].WidthMultiplier, 5);
        Assert.True(rig.BoomAt.Length() < Boom.Length());
        rig.Player.RunFrames(2, Frame, (_, input) => input.Scroll(-1));
        Assert.Equal(1.05f, rig.SphereCamera.zoomSize, 5);
    }

    /// <summary>The middle button turns the rig as the right one does: 50 pixels down are 5 units of "Mouse Y", 15° about its x axis.</summary>
    [Fact]
    public void TheMiddleButtonTurnsTheRigToo()
    {
        using var rig = new CameraRig();
        rig.Player.RunFrames(1, Frame, (_, input) => input.MoveMouse(new Vector2(100, 100)));
        rig.Player.RunFrames(1, Frame, (_, input) =>
        {
            input.PressButton(MouseButton.Middle);
            input.MoveMouse(new Vector2(100, 150));
        });
        Assert.Equal(15f, AngleDegrees(Quaternion.Identity, rig.Pivot.Rotation), 3);
        Assert.True(Vector3.Distance(Vector3.UnitX, rig.Pivot.Right) < 1e-6f);
    }

    [Fact]
    public void ARigWithoutACameraSaysSoAndDoesNotZoom()
    {
        using LogCapture cap = Log.Capture();
        using var rig = new CameraRig(withCamera: false);
        Assert.Equal(["Rig: the camera rig has no camera among its children; zooming moves nothing"], cap.Warnings);
        rig.Hold(10, Frame, Key.Comma);
        Assert.Equal(1f, rig.SphereCamera.zoomSize);
        rig.Hold(1, Frame, Key.RightArrow);
        Assert.Equal(1f, AngleDegrees(Quaternion.Identity, rig.Pivot.Rotation), 3);
    }

    /// <summary>Each line scales from the width it had when found: SetZoom(5) at the default slope gives back a multiplier of 1 × its own.</summary>
    [Fact]
    public void TheLineScalerScalesEveryLineFromItsOwnWidth()
    {
        using var rig = new CameraRig();
        Polyline late = rig.Pivot.Attach(new Polyline());
        rig.Lines[1].Enabled = false;
        rig.Scaler.SetZoom(5f);
        Assert.Equal([1f, 2f], rig.Lines.Select(l => l.WidthMultiplier));
        rig.Scaler.SetZoom(10f);
        rig.Scaler.SetZoom(10f);
        Assert.Equal([2f, 4f], rig.Lines.Select(l => l.WidthMultiplier));
        Assert.Equal(1f, late.WidthMultiplier);
        Assert.Equal([1f, 1f], rig.Scaler.initialWidth!);
    }

    [Fact]
    public void HeldKeysAllocateNothing()
    {
        using var rig = new CameraRig();
        Action<int, InputState> hold = (frame, input) =>
        {
            input.PressKey(frame % 2 == 0 ? Key.Comma : Key.J);
            input.ReleaseKey(frame % 2 == 0 ? Key.J : Key.Comma);
        };
        rig.Player.RunFrames(10, Frame, hold);
        ThreadAllocation allocation = ThreadAllocation.Start();
        rig.Player.RunFrames(60, Frame, hold);
        Assert.Equal(0, allocation.Bytes);
    }
}
