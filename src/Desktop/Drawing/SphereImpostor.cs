using System.Numerics;
using Platform.Numerics;

namespace Desktop.Drawing;

/// <summary>
/// How a sphere mesh is drawn as the sphere it stands for: its faces, pushed out by
/// <see cref="ProxyScale"/> so that they enclose the sphere, pick the pixels, and each pixel finds
/// where its ray meets the true sphere, its normal and its depth. A moon seen from a few hundred metres
/// up or whole from thousands of kilometres is then round at its rim and level under the camera, with
/// one mesh and no finer ones kept for close views: facets of a 32-sided sphere of the Moon's size
/// lie up to 8 km under its surface, and a mesh fine enough to keep within a metre there would need a
/// million faces.
/// </summary>
internal readonly record struct SphereImpostor(float ProxyScale, Vector3 EyeModel, float EyeLift)
{
    /// <summary>The radius of the sphere mesh in its own frame.</summary>
    public const float ModelRadius = 0.5f;

    // Pushed out a little further than the closest face needs, so that rounding never leaves a pixel
    // of the rim uncovered.
    private const float ProxyMargin = 1e-3f;

    /// <summary>
    /// The factor that puts every face of <paramref name="vertices"/>' triangles outside the sphere of
    /// radius <see cref="ModelRadius"/>: the radius over the nearest face plane's distance from the
    /// centre (faces with no area, such as those at a pole, are left out). 1 for a mesh with no face.
    /// </summary>
    public static float ProxyScaleOf(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> triangles)
    {
        double nearest = double.PositiveInfinity;
        for (int t = 0; t + 2 < triangles.Length; t += 3)
        {
            Vector3 a = vertices[triangles[t]];
            Vector3 normal = Vector3.Cross(vertices[triangles[t + 1]] - a, vertices[triangles[t + 2]] - a);
            float area = normal.Length();
            bool noArea = !(area > 1e-12f);
            if (noArea)
                continue;
            nearest = double.Min(nearest, double.Abs(Vector3.Dot(normal / area, a)));
        }
        if (!(nearest > 0) || double.IsInfinity(nearest))
            return 1f;
        return (float)(ModelRadius / nearest) * (1f + ProxyMargin);
    }

    /// <summary>
    /// The view of a sphere model at <paramref name="position"/>, turned by <paramref name="rotation"/>
    /// and scaled by <paramref name="scale"/>, from an eye at <paramref name="eye"/> (all in the scene's
    /// frame): the eye in the model's frame, and its squared distance from the centre less the squared
    /// radius, both worked out in double.
    /// </summary>
    public static SphereImpostor Of(float proxyScale, Vector3 position, Quaternion rotation, Vector3 scale, Vector3 eye)
    {
        // Turned back in single precision the offset of a moon's eye would lose tenths of a metre of its height.
        Vector3d offset = Unturned(rotation, new Vector3d(eye.X, eye.Y, eye.Z) - new Vector3d(position.X, position.Y, position.Z));
        double x = offset.x / scale.X;
        double y = offset.y / scale.Y;
        double z = offset.z / scale.Z;
        double lift = x * x + y * y + z * z - (double)ModelRadius * ModelRadius;
        return new SphereImpostor(proxyScale, new Vector3((float)x, (float)y, (float)z), (float)lift);
    }

    /// <summary><paramref name="v"/> turned by the inverse of <paramref name="rotation"/>, in double: v + 2w (u × v) + 2 u × (u × v) with u = −(x, y, z).</summary>
    private static Vector3d Unturned(Quaternion rotation, Vector3d v)
    {
        double norm = System.Math.Sqrt((double)rotation.X * rotation.X + (double)rotation.Y * rotation.Y
            + (double)rotation.Z * rotation.Z + (double)rotation.W * rotation.W);
        bool noRotation = !(norm > 0);
        if (noRotation)
            return v;
        var u = new Vector3d(-rotation.X / norm, -rotation.Y / norm, -rotation.Z / norm);
        double w = rotation.W / norm;
        Vector3d t = 2 * Vector3d.Cross(u, v);
        return v + w * t + Vector3d.Cross(u, t);
    }
}
