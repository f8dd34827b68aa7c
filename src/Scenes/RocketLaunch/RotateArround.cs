using System.Numerics;
using Platform.Logging;
using Platform.Scenes;

namespace Scenes.RocketLaunch;

/// <summary>Turns its object about the vertical axis through a pivot object, every frame.</summary>
public sealed class RotateArround : SceneComponent
{
    /// <summary>Degrees per second; positive turns clockwise seen from above.</summary>
    public float rotationSpeed;

    public SceneObject? pivotObject;

    protected override void OnStart()
    {
        if (pivotObject == null)
            Log.Error(this + ": no pivot object; it stays where it is");
    }

    protected override void OnUpdate()
    {
        if (!SceneObject.Exists(pivotObject))
            return;
        Owner.RotateAround(pivotObject.Position, Vector3.UnitY, rotationSpeed * Clock.FrameTime);
    }
}
