using Runtime.Core.Bodies;

namespace Runtime.Core.Orbits;

public static partial class Orbital
{
    /// <summary>True when (r, v_next) turns the same way round as (r, v_now).</summary>
    public static bool VelocityIsPrograde(Vector3d r, Vector3d v_now, Vector3d v_next) =>
        Vector3d.Dot(Vector3d.Normalize(Vector3d.Cross(r, v_now)), Vector3d.Normalize(Vector3d.Cross(r, v_next))) > 0;

    /// <summary>The circular-orbit velocity through the body's relative position, in its current plane and sense.</summary>
    public static Vector3d VelocityForCircularOrbitRelative(OrxBodyState body, double mu)
    {
        Vector3d h = Vector3d.Normalize(Vector3d.Cross(body.r, body.v));
        return double.Sqrt(mu / body.r.Length()) * Vector3d.Normalize(Vector3d.Cross(h, body.r));
    }

    public static double VelocityMagnitudeForCircular(double r, double mu) => double.Sqrt(mu / r);

    /// <summary>
    /// The ship's state relative to the planet in radial, along-track and cross-track components;
    /// <paramref name="orbitNormal"/> must be a unit vector.
    /// </summary>
    public static void RSWState(OrxBodyState ship, OrxBodyState planet, Vector3d orbitNormal, ref OrxBodyState rswState)
    {
        Vector3d dr = ship.r - planet.r;
        Vector3d dv = ship.v - planet.v;
        Vector3d radial = dr / dr.Length();
        Vector3d along = Vector3d.Normalize(Vector3d.Cross(orbitNormal, radial));
        rswState.r = new Vector3d(Vector3d.Dot(dr, radial), Vector3d.Dot(dr, along), Vector3d.Dot(dr, orbitNormal));
        rswState.v = new Vector3d(Vector3d.Dot(dv, radial), Vector3d.Dot(dv, along), Vector3d.Dot(dv, orbitNormal));
        rswState.t = ship.t;
    }
}
