using System.Numerics;
using Platform.Numerics;

namespace Platform.Scenes;

/// <summary>
/// The pose: position, rotation and scale relative to the parent, composed down the hierarchy
/// (scale, then rotation, then translation at each level). The scene frame is Y up; an object with
/// no rotation faces +Z with +X to its right.
/// </summary>
public sealed partial class SceneObject
{
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;

    public Vector3 LocalPosition
    {
        get => localPosition;
        set => localPosition = value;
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set => localRotation = Quaternion.Normalize(value);
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set => localScale = value;
    }

    /// <summary>Position in the scene.</summary>
    public Vector3 Position
    {
        get => parent == null ? localPosition : parent.TransformPoint(localPosition);
        set => localPosition = parent == null ? value : parent.InverseTransformPoint(value);
    }

    /// <summary>Rotation in the scene.</summary>
    public Quaternion Rotation
    {
        get => parent == null ? localRotation : Quaternion.Normalize(parent.Rotation * localRotation);
        set
        {
            Quaternion q = Quaternion.Normalize(value);
            localRotation = parent == null ? q : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * q);
        }
    }

    /// <summary>The product of the scales down the hierarchy (exact when rotations and scales do not mix).</summary>
    public Vector3 WorldScale => parent == null ? localScale : parent.WorldScale * localScale;

    public Vector3 Forward => Rotations.Rotate(Rotation, Vector3.UnitZ);

    public Vector3 Right => Rotations.Rotate(Rotation, Vector3.UnitX);

    public Vector3 Up => Rotations.Rotate(Rotation, Vector3.UnitY);

    /// <summary>A point given in this object's frame, in the scene.</summary>
    public Vector3 TransformPoint(Vector3 point)
    {
        Vector3 inParent = localPosition + Rotations.Rotate(localRotation, localScale * point);
        return parent == null ? inParent : parent.TransformPoint(inParent);
    }

    /// <summary>A scene point in this object's frame.</summary>
    public Vector3 InverseTransformPoint(Vector3 point)
    {
        Vector3 inParent = parent == null ? point : parent.InverseTransformPoint(point);
        Vector3 unscaled = Rotations.Rotate(Quaternion.Inverse(localRotation), inParent - localPosition);
        return Divide(unscaled, localScale);
    }

    /// <summary>A direction given in this object's frame, in the scene (rotation only).</summary>
    public Vector3 TransformDirection(Vector3 direction) => Rotations.Rotate(Rotation, direction);

    public Vector3 InverseTransformDirection(Vector3 direction) => Rotations.Rotate(Quaternion.Inverse(Rotation), direction);

    /// <summary>Turns the object by <paramref name="rotation"/> about its own axes.</summary>
    public void RotateLocal(Quaternion rotation) => LocalRotation = localRotation * rotation;

    /// <summary>Turns the object by <paramref name="rotation"/> about the scene's axes.</summary>
    public void RotateWorld(Quaternion rotation) => Rotation = rotation * Rotation;

    /// <summary>Turns the object by <paramref name="degrees"/> about the scene axis through <paramref name="point"/>.</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        Quaternion q = Rotations.AngleAxis(degrees, axis);
        Position = point + Rotations.Rotate(q, Position - point);
        Rotation = q * Rotation;
    }

    internal void SetWorldPose(Vector3 position, Quaternion rotation, Vector3 worldScale)
    {
        Position = position;
        Rotation = rotation;
        localScale = parent == null ? worldScale : Divide(worldScale, parent.WorldScale);
    }

    internal void CopyLocalPose(SceneObject source)
    {
        localPosition = source.localPosition;
        localRotation = source.localRotation;
        localScale = source.localScale;
    }

    /// <summary>Component-wise quotient; a zero scale maps to zero instead of infinity.</summary>
    private static Vector3 Divide(Vector3 v, Vector3 scale) =>
        new(scale.X == 0f ? 0f : v.X / scale.X, scale.Y == 0f ? 0f : v.Y / scale.Y, scale.Z == 0f ? 0f : v.Z / scale.Z);
}
