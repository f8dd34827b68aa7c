using Runtime.Core.Math;

namespace Runtime.Core.Orbits;

public static partial class Orbital
{
    /// <summary>
    /// The true anomaly in [0, pi] at which the orbit has <paramref name="radius"/>: 0 for a
    /// circular orbit, pi beyond apoapsis, 0 inside periapsis.
    /// </summary>
    public static double PhaseForRadius(COE coe, double radius)
    {
        ArgumentNullException.ThrowIfNull(coe);
        double e = coe.e;
        if (double.Abs(e - 1) < 1e-6)
            e = 1.00001;
        if (!(e > 1e-8))
            return 0;
        double x = (coe.p / radius - 1) / e;
        if (double.IsNaN(x) || x > 1)
            x = 1;
        else if (x < -1)
            x = -1;
        return double.Acos(x);
    }

    /// <summary>The two positions at <paramref name="r"/>, at phases +f and -f; refreshes <c>coe.rotation</c>.</summary>
    public static (Vector3d, Vector3d) PositionsForR(COE coe, double r)
    {
        double f = PhaseForRadius(coe, r);
        return (COEWithPhasetoRVRelative(coe, f).r, COEWithPhasetoRVRelative(coe, -f).r);
    }

    public static double PhaseForOrbitPoint(COE coe, OrbitPoint point, double deg)
    {
        ArgumentNullException.ThrowIfNull(coe);
        return point switch
        {
            OrbitPoint.APOAPSIS => double.Pi,
            OrbitPoint.PERIAPSIS => 0,
            OrbitPoint.ASC_NODE => -coe.omegaL,
            OrbitPoint.DESC_NODE => double.Pi - coe.omegaL,
            OrbitPoint.TRUEANOM_DEG => deg * GravityMath.DEG2RAD,
            _ => 0,
        };
    }

    public static (Vector3d r, Vector3d v) RVForOrbitPoint(COE coe, OrbitPoint point, double deg) =>
        COEWithPhasetoRVRelative(coe, PhaseForOrbitPoint(coe, point, deg));

    /// <summary>The phase of a direction in the orbit plane, from the periapsis direction, in [0, 2 pi).</summary>
    public static double PhaseAngleRadiansForDirection(Vector3d pos, COE coe)
    {
        ArgumentNullException.ThrowIfNull(coe);
        Vector3d u = pos / pos.Length();
        double phase = double.Atan2(Vector3d.Dot(u, coe.rotation.c1), Vector3d.Dot(u, coe.rotation.c0));
        return phase < 0 ? phase + TwoPi : phase;
    }
}
