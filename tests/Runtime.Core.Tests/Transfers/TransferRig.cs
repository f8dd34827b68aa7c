using Runtime.Core.Bodies;
using Runtime.Core.Maneuvers;
using Runtime.Core.Orbits;
using Runtime.Core.Propagators;

namespace Runtime.Core.Tests.Transfers;

/// <summary>Orbits to plan between, and a plan flown on Kepler arcs between its burns.</summary>
internal static class TransferRig
{
    /// <summary>A circular orbit of radius <paramref name="a"/> at phase <paramref name="nu"/> (radians).</summary>
    public static Orbital.COE Circular(double mu, double a, double i = 0, double omegaU = 0, double nu = 0, double omegaL = 0) =>
        new(mu, a, 0, i, omegaL, omegaU, nu);

    public static OrxBodyState StateOf(Orbital.COE orbit)
    {
        (Vector3d r, Vector3d v) = Orbital.COEtoRVRelative(orbit);
        return new OrxBodyState(r, v, 0);
    }

    /// <summary>The state <paramref name="dt"/> later on the two-body orbit.</summary>
    public static OrxBodyState Propagate(OrxBodyState s, double mu, double dt)
    {
        (int status, Vector3d r, Vector3d v) = KeplerPropagator.RVforTime(new KeplerPropagator.RVT(s.r, s.v, 0, mu), dt);
        Assert.Equal(KeplerPropagator.PROP_OK, status);
        return new OrxBodyState(r, v, s.t + dt);
    }

    /// <summary>
    /// Flies <paramref name="plan"/> from <paramref name="start"/>: coasts to each burn's time and
    /// applies it (a SET_VELOCITY sets the relative velocity, an APPLY_DV adds to it). The state
    /// at the last burn, just after it, and where each burn happened.
    /// </summary>
    public static (OrxBodyState end, List<Vector3d> burnPositions) Fly(OrxBodyState start, double mu, IEnumerable<OrxManeuver> plan)
    {
        OrxBodyState s = start;
        var positions = new List<Vector3d>();
        foreach (OrxManeuver m in plan)
        {
            Assert.True(m.t_relative >= s.t, "maneuvers in time order");
            s = Propagate(s, mu, m.t_relative - s.t);
            positions.Add(s.r);
            s.v = m.type switch
            {
                ManeuverType.SET_VELOCITY => m.velocityParam,
                ManeuverType.APPLY_DV => s.v + m.velocityParam,
                _ => throw new InvalidOperationException("no scalar burns in plans"),
            };
        }
        return (s, positions);
    }

    /// <summary>Where the body on a circular orbit is <paramref name="t"/> after its present phase.</summary>
    public static Vector3d CircularPositionAt(Orbital.COE orbit, double t) =>
        Orbital.PositionForCOE(orbit, orbit.nu + t * orbit.GetAngularVelocity());

    public static void AssertCircularOn(Orbital.COE target, OrxBodyState s, double mu, double tolerance)
    {
        Orbital.COE reached = Orbital.RVtoCOE(s.r, s.v, mu, 1e-9);
        Assert.Equal(target.a, s.r.Length(), tolerance * target.a);
        Assert.True(reached.e < tolerance, "circular: e=" + reached.e.ToString(CultureInfo.InvariantCulture));
        Vector3d normal = Vector3d.Normalize(Vector3d.Cross(s.r, s.v));
        Assert.True((normal - Orbital.OrbitAxis(target)).Length() < tolerance,
            "in the target plane: normal " + normal + " against " + Orbital.OrbitAxis(target));
    }

    public static void AssertClose(Vector3d expected, Vector3d actual, double tolerance) =>
        Assert.True((expected - actual).Length() <= tolerance, "expected " + expected.ToString("R", CultureInfo.InvariantCulture)
            + " got " + actual.ToString("R", CultureInfo.InvariantCulture));
}
