using System.Numerics;
using Platform.Input;
using Platform.Numerics;
using Platform.Rendering;
using Platform.Scenes;
using Runtime.InScene.Display;

namespace Runtime.InScene.Utilities;

/// <summary>
/// A camera rig that orbits its pivot: the arrow keys (and I, J, K, L) turn it about its own axes, the
/// comma and period keys zoom by moving the camera among its children along its boom, and the middle
/// or right mouse button with the mouse turns it while the wheel zooms: wheel up (away from the user)
/// brings the camera closer, as map and 3D programs do. Rates are per second of real time, so the rig
/// answers the same at any frame rate and while the game's clock is stopped.
/// </summary>
public class OrxSphereCamera : SceneComponent
{
    /// <summary>The lower bound of <see cref="zoomSize"/>.</summary>
    public const float minZoomSize = 0.01f;

    /// <summary>The display whose orbit plane sets the axes; the scene's first when unset.</summary>
    public ZelDisplay? zelDisplay;
    /// <summary>Mouse turning and wheel zoom.</summary>
    public bool enableMouse = true;
    /// <summary>Key turning rate, degrees per second.</summary>
    public float spinRate = 60f;
    /// <summary>Degrees per unit of mouse movement.</summary>
    public float mouseSpinRate = 3f;
    /// <summary>Boom length factor: 1 puts the camera at <see cref="initialBoom"/>.</summary>
    public float zoomSize = 1f;
    /// <summary>Zoom change per unit of wheel movement; wheel up shortens the boom.</summary>
    public float mouseWheelZoom = 0.5f;
    public bool arrowKeys = true;
    public bool ijklKeys = true;
    /// <summary>The arrow keys once more (the same four keys).</summary>
    public bool macArrowKeys = true;
    /// <summary>The boom camera's local position at zoom 1.</summary>
    public Vector3 initialBoom;
    /// <summary>Zoom change per second while the comma or period key is held.</summary>
    public float zoomStep = 1.2f;
    /// <summary>
    /// The zoom goes in proportion to itself: holding a key for t seconds multiplies or divides it by
    /// e^(<see cref="zoomStep"/> t), and a wheel movement w by e^(w <see cref="mouseWheelZoom"/>), so a
    /// scene that spans kilometres to thousands of them zooms as fast at either end (and at any frame time).
    /// </summary>
    public bool zoomInProportion;
    public Camera? boomCamera;
    public LineScaler? lineScaler;
    /// <summary>The upper bound of <see cref="zoomSize"/>.</summary>
    public float maxZoomSize = 100f;
    /// <summary>
    /// The shortest boom, in scene units, that the zoom goes to (0: only <see cref="minZoomSize"/>
    /// bounds it): a scene sets it so that the camera stops short of what it turns about.
    /// </summary>
    public float nearestBoomLength;
    /// <summary>Local axes the keys turn the rig about.</summary>
    public Vector3 leftRightAxis;
    public Vector3 upDnAxis;
    public List<Key> leftCodes = [];
    public List<Key> rightCodes = [];
    public List<Key> upCodes = [];
    public List<Key> dnCodes = [];

    protected override void OnStart()
    {
        if (zelDisplay == null)
        {
            Log.Info("** ZelDisplay was not set, using first one we find.");
            zelDisplay = Scene.FindFirst<ZelDisplay>();
        }
        boomCamera = BoomCameraFind();
        if (boomCamera != null)
            initialBoom = boomCamera.Owner.LocalPosition;
        else
            Log.Warning(Owner.Name + ": the camera rig has no camera among its children; zooming moves nothing");
        lineScaler = Owner.Get<LineScaler>();

        bool xz = zelDisplay?.xzOrbitPlane ?? true;
        leftRightAxis = xz ? Vector3.UnitY : Vector3.UnitZ;
        upDnAxis = xz ? Vector3.UnitX : Vector3.UnitY;

        leftCodes.Clear();
        rightCodes.Clear();
        upCodes.Clear();
        dnCodes.Clear();
        if (arrowKeys)
            KeysAdd(Key.LeftArrow, Key.RightArrow, Key.UpArrow, Key.DownArrow);
        if (ijklKeys)
            KeysAdd(Key.J, Key.L, Key.I, Key.K);
        if (macArrowKeys)
            KeysAdd(Key.LeftArrow, Key.RightArrow, Key.UpArrow, Key.DownArrow);
    }

    private void KeysAdd(Key left, Key right, Key up, Key down)
    {
        leftCodes.Add(left);
        rightCodes.Add(right);
        upCodes.Add(up);
        dnCodes.Add(down);
    }

    /// <summary>The first camera below the rig (not on the pivot itself: that would move the pivot).</summary>
    private Camera? BoomCameraFind()
    {
        foreach (SceneObject child in Owner.Children)
        {
            Camera? camera = child.GetInChildren<Camera>(includeInactive: true);
            if (camera != null)
                return camera;
        }
        return null;
    }

    /// <summary>
    /// Puts the boom camera at (0, <paramref name="len"/>, 0) and makes that the boom of zoom 1, so the
    /// next zoom goes on from there.
    /// </summary>
    public void BoomLengthReset(float len)
    {
        boomCamera ??= BoomCameraFind();
        if (boomCamera == null)
        {
            Log.Warning(Owner.Name + ": BoomLengthReset: the camera rig has no camera among its children");
            return;
        }
        initialBoom = new Vector3(0f, len, 0f);
        boomCamera.Owner.LocalPosition = initialBoom;
        if (zoomSize != 1f)
        {
            zoomSize = 1f;
            lineScaler?.SetZoom(zoomSize);
        }
    }

    /// <summary>True when any key of <paramref name="codes"/> is held.</summary>
    public bool KeyPressed(List<Key> codes)
    {
        ArgumentNullException.ThrowIfNull(codes);
        InputState input = Input;
        for (int i = 0; i < codes.Count; i++)
        {
            if (input.IsKeyHeld(codes[i]))
                return true;
        }
        return false;
    }

    /// <summary>The first held key of turn left, right, up, down, zoom out (comma), zoom in (period) acts; then the mouse.</summary>
    protected override void OnUpdate()
    {
        float before = zoomSize;
        float dt = Clock.UnscaledFrameTime;
        InputState input = Input;
        if (KeyPressed(leftCodes))
            Turn(spinRate * dt, leftRightAxis);
        else if (KeyPressed(rightCodes))
            Turn(-spinRate * dt, leftRightAxis);
        else if (KeyPressed(upCodes))
            Turn(spinRate * dt, upDnAxis);
        else if (KeyPressed(dnCodes))
            Turn(-spinRate * dt, upDnAxis);
        else if (input.IsKeyHeld(Key.Comma))
            ZoomTo(Zoomed(zoomStep * dt));
        else if (input.IsKeyHeld(Key.Period))
            ZoomTo(Zoomed(-zoomStep * dt));

        if (enableMouse)
        {
            if (input.IsButtonHeld(MouseButton.Middle) || input.IsButtonHeld(MouseButton.Right))
            {
                Owner.RotateLocal(Rotations.Euler(mouseSpinRate * input.Axis(InputState.MouseYAxis),
                    mouseSpinRate * input.Axis(InputState.MouseXAxis), 0f));
            }
            float wheel = input.Axis(InputState.MouseScrollWheelAxis);
            if (wheel != 0f)
                ZoomTo(Zoomed(-wheel * mouseWheelZoom));
        }
        if (zoomSize != before)
            lineScaler?.SetZoom(zoomSize);
    }

    /// <summary>The zoom after a change of <paramref name="change"/>: added, or in proportion.</summary>
    private float Zoomed(float change) => zoomInProportion ? zoomSize * MathF.Exp(change) : zoomSize + change;

    /// <summary>Turns the rig about one of its own axes.</summary>
    private void Turn(float degrees, Vector3 axis) => Owner.RotateLocal(Rotations.AngleAxis(degrees, axis));

    /// <summary>The lower bound of the zoom: <see cref="minZoomSize"/>, or the zoom of the nearest boom when that is longer.</summary>
    public float NearestZoomSize()
    {
        float boom = initialBoom.Length();
        float nearest = boom > 0f ? nearestBoomLength / boom : 0f;
        return float.IsFinite(nearest) ? float.Max(nearest, minZoomSize) : minZoomSize;
    }

    /// <summary>A rig without a camera has no boom: its zoom stays.</summary>
    private void ZoomTo(float zoom)
    {
        if (!Exists(boomCamera) || !float.IsFinite(zoom))
            return;
        float nearest = NearestZoomSize();
        zoomSize = float.Clamp(zoom, nearest, float.Max(maxZoomSize, nearest));
        boomCamera.Owner.LocalPosition = initialBoom * zoomSize;
    }
}
