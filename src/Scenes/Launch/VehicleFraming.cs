using System.Numerics;
using Platform.Input;
using Platform.Logging;
using Platform.Numerics;
using Platform.Rendering;
using Platform.Scenes;
using Runtime.InScene.Utilities;

namespace Scenes.Launch;

/// <summary>
/// Frames the launch vehicle for the camera that follows it. The rig's boom camera looks at the
/// middle of what still flies (the parts drawn under <see cref="vehicle"/>, without
/// <see cref="leaveOut"/>), from the side the scene set it on; the comma and the period (held) and
/// the wheel (a notch at a time, up bringing it closer) zoom by a constant ratio, from
/// <see cref="farthest"/> times the starting distance to the distance at which the vehicle spans
/// <see cref="closestSpan"/> of the view's height, however much of it is left. Rates are per second
/// of real time. It goes on the rig after the component that carries the rig along, and leaves the
/// rig's turning to the rig's own camera component, whose zoom is to stay off.
/// </summary>
public sealed class VehicleFraming : SceneComponent
{
    public SceneObject? vehicle;
    /// <summary>A part under the vehicle that is not framed (the engine's flame).</summary>
    public SceneObject? leaveOut;
    /// <summary>The camera on the boom; the first one below the rig when unset.</summary>
    public Camera? boomCamera;
    /// <summary>The part of the view's height the vehicle's bounding sphere spans at the closest zoom.</summary>
    public float closestSpan = 0.5f;
    /// <summary>The farthest zoom, in starting distances.</summary>
    public float farthest = 60f;
    /// <summary>The ratio one second of a held comma or period zooms by.</summary>
    public float keyZoomPerSecond = 4f;
    /// <summary>The ratio one notch of the wheel zooms by.</summary>
    public float wheelZoomPerNotch = 1.25f;
    /// <summary>Seconds in which the aim takes most of a jump of the vehicle's middle (a stage gone), so the view glides.</summary>
    public float aimSeconds = 0.3f;

    private LineScaler? lineScaler;
    // In the rig's frame: from the aim to the camera; the aim, eased.
    private Vector3 direction = Vector3.UnitZ;
    private Vector3 aim;
    private float startDistance = 1f;
    private float distance = 1f;
    private float scaledAt = 1f;
    private bool started;

    /// <summary>The camera's distance from the vehicle's middle, in scene units.</summary>
    public float Distance => distance;

    /// <summary>The closest zoom for the vehicle as it is now.</summary>
    public float ClosestDistance
    {
        get
        {
            Bounds(out float radius);
            return Closest(radius);
        }
    }

    protected override void OnStart()
    {
        boomCamera ??= Owner.GetInChildren<Camera>(includeInactive: true);
        lineScaler = Owner.Get<LineScaler>();
        if (boomCamera == null || !SceneObject.Exists(vehicle))
        {
            Log.Warning(Owner.Name + ": vehicle framing needs the vehicle and a camera below the rig; the view stays as set");
            return;
        }
        aim = AimTarget(out _);
        Vector3 offset = boomCamera.Owner.LocalPosition - aim;
        startDistance = distance = scaledAt = float.Max(offset.Length(), 1e-6f);
        direction = offset / startDistance;
        started = true;
    }

    protected override void OnLateUpdate()
    {
        if (!started || !SceneObject.Exists(vehicle) || !Exists(boomCamera))
            return;
        float dt = Clock.UnscaledFrameTime;
        Vector3 target = AimTarget(out float radius);
        aim += (target - aim) * (1f - MathF.Exp(-dt / aimSeconds));
        distance *= ZoomAsked(Input, dt);
        distance = float.Max(float.Min(distance, farthest * startDistance), Closest(radius));
        boomCamera.Owner.LocalPosition = aim + direction * distance;
        boomCamera.Owner.LocalRotation = Rotations.LookAlong(-direction, Vector3.UnitY);
        if (distance != scaledAt)
        {
            scaledAt = distance;
            lineScaler?.SetZoom(distance / startDistance);
        }
    }

    /// <summary>The ratio this frame's keys and wheel ask the distance to change by (below 1: closer).</summary>
    private float ZoomAsked(InputState input, float dt)
    {
        float ratio = 1f;
        if (input.IsKeyHeld(Key.Comma))
            ratio *= MathF.Pow(keyZoomPerSecond, dt);
        if (input.IsKeyHeld(Key.Period))
            ratio /= MathF.Pow(keyZoomPerSecond, dt);
        if (input.WheelDelta != 0f)
            ratio *= MathF.Pow(wheelZoomPerNotch, -input.WheelDelta);
        return float.IsFinite(ratio) && ratio > 0f ? ratio : 1f;
    }

    /// <summary>The distance at which a sphere of <paramref name="radius"/> spans <see cref="closestSpan"/> of the view's height, clear of the near plane.</summary>
    private float Closest(float radius)
    {
        float tanHalf = MathF.Tan(0.5f * boomCamera!.FieldOfView * Rotations.DegreesToRadians);
        return float.Max(radius / (closestSpan * tanHalf), radius + 2f * boomCamera.NearClip);
    }

    /// <summary>The vehicle's middle in the rig's frame, and the radius of its bounding sphere.</summary>
    private Vector3 AimTarget(out float radius)
    {
        Vector3 middle = vehicle!.TransformPoint(Bounds(out radius));
        return Owner.InverseTransformPoint(middle);
    }

    /// <summary>The middle of the box round the parts drawn under the vehicle, in its frame; the radius of the sphere round the box.</summary>
    private Vector3 Bounds(out float radius)
    {
        var box = new Box { min = new Vector3(float.PositiveInfinity), max = new Vector3(float.NegativeInfinity) };
        foreach (SceneObject child in vehicle!.Children)
            Grow(ref box, child, Vector3.Zero, Quaternion.Identity, Vector3.One);
        if (!(box.min.X <= box.max.X))
        {
            radius = 0f;
            return Vector3.Zero;
        }
        radius = 0.5f * Vector3.Distance(box.min, box.max);
        return 0.5f * (box.min + box.max);
    }

    private struct Box
    {
        public Vector3 min;
        public Vector3 max;
    }

    /// <summary>Grows the box by the vertices under <paramref name="o"/>, whose parent stands at (p, q, s) in the vehicle's frame.</summary>
    private void Grow(ref Box box, SceneObject o, Vector3 p, Quaternion q, Vector3 s)
    {
        if (!o.ActiveSelf || o == leaveOut)
            return;
        p += Rotations.Rotate(q, s * o.LocalPosition);
        q *= o.LocalRotation;
        s *= o.LocalScale;
        if (o.Get<MeshView>()?.Mesh is Mesh mesh)
        {
            foreach (Vector3 v in mesh.Vertices)
            {
                Vector3 at = p + Rotations.Rotate(q, s * v);
                box.min = Vector3.Min(box.min, at);
                box.max = Vector3.Max(box.max, at);
            }
        }
        foreach (SceneObject child in o.Children)
            Grow(ref box, child, p, q, s);
    }
}
