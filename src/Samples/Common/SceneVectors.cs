using System.Numerics;

namespace Samples.Common;

/// <summary>Directions of single-precision scene vectors, as the launch vehicle and the launch sites take them.</summary>
internal static class SceneVectors
{
    // A vector this short or shorter gives no direction.
    private const float ShortestDirection = 1e-5f;

    /// <summary>The unit vector, or zero for one of length 1e-5 or less.</summary>
    public static Vector3 Normalised(Vector3 v)
    {
        float length = v.Length();
        return length > ShortestDirection ? v / length : Vector3.Zero;
    }
}
