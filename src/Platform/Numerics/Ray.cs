using System.Numerics;

namespace Platform.Numerics;

/// <summary>A half-line in the scene: an origin and a unit direction.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 PointAt(float distance) => Origin + Direction * distance;
}
