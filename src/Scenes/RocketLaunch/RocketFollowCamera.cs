using System.Numerics;
using Platform.Logging;
using Platform.Numerics;
using Platform.Scenes;

namespace Scenes.RocketLaunch;

/// <summary>
/// Keeps a rocket in view through its flight: the camera on this object stays on its bearing from
/// the pad (which something else may turn, a slow circling say), backs off and rises as the rocket
/// climbs, and looks at the rocket's middle. It places the camera from the rocket's pose alone, each
/// frame after the clips have moved the rocket, so the view is the same at any frame time.
/// </summary>
public sealed class RocketFollowCamera : SceneComponent
{
    /// <summary>The rocket's root object: its position is the bottom of the rocket, its up axis the rocket's.</summary>
    public SceneObject? rocket;

    /// <summary>The pad, whose vertical axis the camera's bearing is taken about.</summary>
    public SceneObject? pad;

    /// <summary>From the rocket's position along its up axis to its middle, in scene units.</summary>
    public float rocketMiddle = 6.3f;

    /// <summary>Horizontal distance from the pad's axis and height above the rocket's start, with the rocket on the pad.</summary>
    public float startDistance = 28.5f;
    public float startHeight = 6f;

    /// <summary>Scene units the camera backs off and rises per unit the rocket climbs.</summary>
    public float backOffPerClimb = 0.3f;
    public float risePerClimb = 0.6f;

    private Vector3 startPosition;
    private bool ready;

    protected override void OnStart()
    {
        ready = SceneObject.Exists(rocket) && SceneObject.Exists(pad);
        if (!ready)
        {
            Log.Error(this + ": needs its rocket and its pad; the camera stays where it is");
            return;
        }
        startPosition = rocket!.Position;
        Follow();
    }

    protected override void OnLateUpdate()
    {
        if (ready && SceneObject.Exists(rocket) && SceneObject.Exists(pad))
            Follow();
    }

    private void Follow()
    {
        Vector3 axis = pad!.Position;
        Vector3 away = Owner.Position - axis;
        away.Y = 0f;
        // Straight above the pad's axis the bearing is lost: keep the one the camera starts with.
        Vector3 bearing = away.LengthSquared() > 1e-6f ? Vector3.Normalize(away) : -Vector3.UnitZ;
        float climb = MathF.Max(0f, rocket!.Position.Y - startPosition.Y);
        Vector3 middle = rocket.Position + Rotations.Rotate(rocket.Rotation, new Vector3(0f, rocketMiddle, 0f));
        var at = new Vector3(axis.X, startPosition.Y, axis.Z) + bearing * (startDistance + backOffPerClimb * climb)
            + Vector3.UnitY * (startHeight + risePerClimb * climb);
        Owner.Position = at;
        Owner.Rotation = Rotations.LookAlong(middle - at, Vector3.UnitY);
    }
}
