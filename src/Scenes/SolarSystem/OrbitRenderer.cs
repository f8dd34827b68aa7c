using System.Numerics;
using Platform.Rendering;
using Scenes.Shared;

namespace Scenes.SolarSystem;

/// <summary>Fills a line with the closed ellipse of an orbit.</summary>
[Serializable]
public sealed class OrbitRenderer
{
    public readonly int segments = 100;

    /// <summary><see cref="segments"/> + 1 points of the ellipse, the last repeating the first.</summary>
    public void CalculateEllipse(SolarObject orbit, Polyline lineRenderer)
    {
        ArgumentNullException.ThrowIfNull(orbit);
        ArgumentNullException.ThrowIfNull(lineRenderer);
        var points = new Vector3[segments + 1];
        for (int i = 0; i < segments; i++)
        {
            double angle = (double)i / segments * (-2.0 * Math.PI);
            points[i] = new Vector3((float)(Math.Sin(angle) * orbit.xAxis), 0f, (float)(Math.Cos(angle) * orbit.zAxis));
        }
        points[segments] = points[0];
        lineRenderer.PositionCount = segments + 1;
        lineRenderer.SetPositions(points);
    }
}
