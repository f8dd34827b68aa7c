using System.Numerics;
using Platform.Input;
using Platform.Logging;
using Platform.Numerics;
using Platform.Rendering;
using Platform.Scenes;

namespace Scenes.EarthMap;

/// <summary>
/// The space camera: it hangs under a pivot at the scene's origin, which a right-button drag turns
/// and the wheel scales (zoom); or it flies towards a chosen object along an easing curve. It works in
/// unscaled time, so it moves at the same pace whatever the speed setting. One per scene: a later one
/// destroys its own object at once.
/// <para>
/// The zoom's limits are on the pivot's scale, so they are limits on the camera's distance from the
/// centre only while the camera keeps its start distance under the pivot. A fly-to moves the camera
/// itself: each frame of it hands the distance back to the pivot's scale, within the zoom's limits,
/// so whatever flew it there, the camera keeps between the zoom's nearest and farthest distance and
/// never goes into the globe.
/// </para>
/// </summary>
public sealed class CameraControllerInSpace : SceneComponent
{
    public const float MinPivotScale = 0.45f;
    public const float MaxPivotScale = 4f;

    /// <summary>The camera a fly-to moves; the camera on this object when unset.</summary>
    public Camera? thisCamera;

    /// <summary>Zoom speed, 0.1 to 2.</summary>
    public float Speed = 1f;

    /// <summary>How far towards the target a fly-to goes, 0 to 1.</summary>
    public float distanceToEarthFly = 0.8f;

    public float FlyToTimer;

    /// <summary>A fly-to's length in seconds of unscaled time, 0 to 10.</summary>
    public float FlyToTime = 2f;

    public Curve FlyToCurve = Curve.EaseInOut(0f, 0f, 1f, 1f);
    public ParticleEmitter? FlyToEffect;
    public float zoom;
    public Vector3 startPos;
    public Vector3 currentPos;
    public Vector3 TargetObjectRotation;
    public SceneObject? Pivot;
    public Vector3 targetPositionOverUnit;
    public Vector3 StartPositionOverUnit;
    public Quaternion targetRotationOverUnit = Quaternion.Identity;
    public Quaternion StartRotationOverUnit = Quaternion.Identity;

    private static CameraControllerInSpace? _instance;
    private SceneObject? _flyToUnit;

    // The camera's distance from the pivot when it was hung under it: the zoom's scale 1.
    private float startDistance;

    public static CameraControllerInSpace? instance => Exists(_instance) ? _instance : null;

    /// <summary>Setting an object flies the camera towards it; setting nothing ends the fly-to where it is.</summary>
    public SceneObject? FlyToUnit
    {
        get => _flyToUnit;
        set
        {
            if (value != null)
            {
                SetTargets(value);
                return;
            }
            _flyToUnit = null;
            FlyToTimer = 0f;
            FlyToEffect?.Stop();
        }
    }

    /// <summary>
    /// Starts a fly-to: from the camera's pose now to <see cref="distanceToEarthFly"/> of the way
    /// towards the target, looking at it. Start and end are both taken from the camera that moves
    /// (<see cref="thisCamera"/>), whatever object this component is on.
    /// </summary>
    public void SetTargets(SceneObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (thisCamera == null)
            return;
        Vector3 to = target.Position;
        if (!float.IsFinite(to.X) || !float.IsFinite(to.Y) || !float.IsFinite(to.Z))
        {
            Log.Error("CameraControllerInSpace: no fly-to towards " + target.Name + ", which has no finite position");
            return;
        }
        if (FlyToEffect != null)
        {
            FlyToEffect.Stop();
            FlyToEffect.Play();
        }
        SceneObject camera = thisCamera.Owner;
        Vector3 from = camera.Position;
        targetPositionOverUnit = from + (to - from) * Math.Clamp(distanceToEarthFly, 0f, 1f);
        StartPositionOverUnit = from;
        targetRotationOverUnit = Rotations.LookAlong(to - from, Vector3.UnitY);
        StartRotationOverUnit = camera.Rotation;
        _flyToUnit = target;
        FlyToTimer = 0f;
    }

    /// <summary>Takes the camera, stops the effect, hangs the camera under a new pivot at the origin and aims the pivot at the camera's rotation.</summary>
    public void IniCamera()
    {
        thisCamera ??= Owner.Get<Camera>();
        FlyToEffect?.Stop();
        if (!SceneObject.Exists(Pivot))
        {
            Pivot = Scene.CreateObject("Pivot");
            Owner.SetParent(Pivot);
        }
        startDistance = Owner.LocalPosition.Length();
        TargetObjectRotation = Rotations.ToEuler(Owner.Rotation);
    }

    protected override void OnSettingsEdited()
    {
        Speed = Math.Clamp(Speed, 0.1f, 2f);
        distanceToEarthFly = Math.Clamp(distanceToEarthFly, 0f, 1f);
        FlyToTime = Math.Clamp(FlyToTime, 0f, 10f);
    }

    protected override void OnWake()
    {
        if (Exists(_instance) && _instance != this)
        {
            Owner.DestroyNow();
            return;
        }
        if (thisCamera == null && Owner.Get<Camera>() == null)
        {
            Log.Error("CameraControllerInSpace needs a camera on " + Owner.Name);
            Enabled = false;
            return;
        }
        _instance = this;
        IniCamera();
    }

    protected override void OnUpdate()
    {
        if (_flyToUnit != null)
        {
            AdvanceFlyTo();
            return;
        }
        Zoom();
        Turn();
    }

    protected override void OnDestroy()
    {
        if (_instance == this)
            _instance = null;
    }

    private void AdvanceFlyTo()
    {
        if (!SceneObject.Exists(_flyToUnit) || thisCamera == null)
        {
            FlyToUnit = null;
            return;
        }
        FlyToTimer += FlyToTime > 0f ? Clock.UnscaledFrameTime / FlyToTime : 1f;
        if (FlyToTimer >= 1f)
        {
            // The camera stays where the last frame put it.
            FlyToUnit = null;
            return;
        }
        float eased = FlyToCurve.Evaluate(FlyToTimer);
        SceneObject camera = thisCamera.Owner;
        camera.Position = StartPositionOverUnit + (targetPositionOverUnit - StartPositionOverUnit) * Math.Clamp(eased, 0f, 1f);
        camera.Rotation = Rotations.Blend(StartRotationOverUnit, targetRotationOverUnit, eased);
        KeepZoomDistance(camera);
    }

    /// <summary>
    /// Holds a flown camera within the zoom's distances from the pivot. The camera the pivot carries
    /// goes back to its start distance under it, the pivot's scale taking the rest (limited as the
    /// zoom limits it); a camera elsewhere comes no nearer than the zoom's nearest.
    /// </summary>
    private void KeepZoomDistance(SceneObject camera)
    {
        // A camera that started at the pivot's centre has no distance for the scale to carry.
        bool cameraStartedAtCentre = !(startDistance > 0f);
        if (!SceneObject.Exists(Pivot) || cameraStartedAtCentre)
            return;
        Vector3 centre = Pivot.Position;
        Vector3 offset = camera.Position - centre;
        float distance = offset.Length();
        // A flight straight through the centre keeps the side it came from.
        bool atCentre = !(distance > 1e-6f * startDistance);
        Vector3 direction = atCentre ? Vector3.Normalize(StartPositionOverUnit - centre) : offset / distance;
        if (!float.IsFinite(direction.X))
            direction = -camera.Forward;
        if (camera == Owner && Owner.Parent == Pivot)
        {
            float scale = Math.Clamp(distance / startDistance, MinPivotScale, MaxPivotScale);
            Pivot.LocalScale = new Vector3(scale);
            camera.Position = centre + direction * (scale * startDistance);
        }
        else if (distance < MinPivotScale * startDistance)
        {
            camera.Position = centre + direction * (MinPivotScale * startDistance);
        }
    }

    private void Zoom()
    {
        if (!SceneObject.Exists(Pivot))
            return;
        float dt = Clock.UnscaledFrameTime;
        zoom += Speed * Input.WheelDelta;
        if (zoom != 0f)
            Pivot.LocalScale *= 1f - 0.1f * zoom * dt * 5f;
        float scale = Pivot.LocalScale.X;
        Pivot.LocalScale = new Vector3(float.IsNaN(scale) ? MinPivotScale : Math.Clamp(scale, MinPivotScale, MaxPivotScale));
        zoom -= zoom * Math.Clamp(dt * 5f, 0f, 1f);
        if (Input.IsButtonDown(MouseButton.Middle))
            zoom = 0f;
    }

    private void Turn()
    {
        if (!SceneObject.Exists(Pivot))
            return;
        Vector2 mouse = Input.MousePosition;
        if (Input.IsButtonDown(MouseButton.Right))
        {
            startPos = new Vector3(mouse, 0f);
            currentPos = Rotations.ToEuler(Pivot.Rotation);
        }
        if (Input.IsButtonHeld(MouseButton.Right))
        {
            // Both turns are measured against the screen's width.
            float width = Player.ScreenWidth;
            TargetObjectRotation = new Vector3(
                Rotations.WrapDegrees(currentPos.X - (mouse.Y - startPos.Y) / width * 100f),
                Rotations.WrapDegrees(currentPos.Y + (mouse.X - startPos.X) / width * 100f),
                0f);
        }
        Pivot.Rotation = Rotations.Blend(Pivot.Rotation, Rotations.Euler(TargetObjectRotation), Clock.UnscaledFrameTime * 10f);
    }
}
