using Runtime.Core.Units;

namespace Runtime.Core.ExternalAcceleration;

/// <summary>
/// The J2 oblateness term of a planet acting on every other integrated body (an <c>ON_OTHER</c>
/// force with two records: (J2, radius in internal length, 0) and the rotation axis, any length).
/// The scene layer's <c>GravityJ2</c> component attaches it.
/// </summary>
public static class GravityJ2Force
{
    /// <summary>
    /// −(3/2) J μ R² / r⁴ ((1 − 5c²) r̂ + 2c â), c = r̂ · â: toward the planet in its equatorial plane,
    /// away from it along the axis. No contribution for J ≤ 0, a zero axis, coincident bodies or a
    /// slice without the two records.
    /// </summary>
    public static (int, Vector3d) J2Accel(ref ExternalAccel.EAStateData eaState, ref ExternalAccel.EADesc eaDesc, double t, double dt,
        Vector3d a_in, NativeArray<Vector3d> data)
    {
        if (eaDesc.paramLen < 2)
            return (0, default);
        Vector3d p0 = data[eaDesc.paramBase];
        double j = p0.x, rPlanet = p0.y;
        if (j <= 0)
            return (0, default);
        Vector3d axisDir = data[eaDesc.paramBase + 1];
        double axisLen2 = Vector3d.LengthSquared(axisDir);
        Vector3d d = eaState.r_to - eaState.r_from;
        double r2 = Vector3d.LengthSquared(d);
        bool degenerate = axisLen2 == 0 || r2 == 0;
        if (degenerate)
            return (0, default);
        // Runs for every body every (sub-)step. Written without unit vectors, with q = d · a:
        // c² = q² / (r² |a|²) and c â / r = q a / (r² |a|²), so the result is
        // −(3/2) J μ R² / r⁵ ((1 − 5c²) d + 2 q / |a|² a). The square root and the divisions are
        // independent of each other, which keeps the chain of dependent operations short.
        double q = Vector3d.Dot(d, axisDir);
        double c2 = q * q / (r2 * axisLen2);
        double axisFactor = 2 * q / axisLen2;
        double scale = -1.5 * j * eaState.mu_from * rPlanet * rPlanet / (r2 * r2 * double.Sqrt(r2));
        return (0, scale * ((1 - 5 * c2) * d + axisFactor * axisDir));
    }

    /// <summary>
    /// Whether <paramref name="axis"/> can serve as the rotation axis; a zero axis has no direction
    /// and would make every body's term meaningless, so it is refused with an error line.
    /// </summary>
    public static bool AxisValid(Vector3d axis)
    {
        if (Vector3d.LengthSquared(axis) > 0 && double.IsFinite(Vector3d.LengthSquared(axis)))
            return true;
        Log.Error("GravityJ2: rotation axis " + axis.ToString() + " has no direction; force not added");
        return false;
    }

    /// <summary>
    /// The radius in internal length: first into the core's world units when
    /// <paramref name="units"/> differs from them, then scaled. The setting itself is not changed,
    /// so adding the body again converts from the same value.
    /// </summary>
    public static double RadiusToOrx(double radius, VyrUnits.Units units, in OrxScaler scaler)
    {
        if (units != scaler.worldUnits)
            radius *= VyrUnits.DistanceConversion(units, scaler.worldUnits);
        return radius * scaler.worldToOrxLen;
    }

    /// <summary>The force's two parameter records, the radius already in internal length.</summary>
    public static Vector3d[] J2Params(double j2, double radiusOrx, Vector3d axis) =>
    [
        new Vector3d(j2, radiusOrx, 0),
        axis,
    ];
}
