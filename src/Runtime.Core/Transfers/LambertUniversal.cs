using Runtime.Core.Maneuvers;
using Runtime.Core.Orbits;

namespace Runtime.Core.Transfers;

/// <summary>
/// Lambert's problem by universal variables (Vallado's algorithm): the orbit from r1 to r2 in a
/// given time, for zero or more whole revolutions, as a departure burn and an arrival burn (or a
/// zero intercept marker). Positions and velocities are relative to the centre, in the caller's
/// consistent units. Opposite end points have no solution here (<see cref="ComputeError.XFER_180"/>).
/// </summary>
public partial class LambertUniversal
{
    public enum ComputeError
    {
        OK = 0,
        G_NOT_CONVERGED = 1,
        Y_NEGATIVE = 2,
        XFER_180 = 3,
        IMPACT = 4,
        PROP_ERR = 5,
    }

    /// <summary>Text of each <see cref="ComputeError"/>, indexed by its value.</summary>
    public static readonly string[] errorStr =
        ["OK", "G not converged", "Y Negative", "180 XFER NOT POSSIBLE", "PLANET IMPACT", "PROP ERROR"];

    private Vector3d r1, v1;
    private Vector3d r2, v2;
    private readonly Orbital.COE? toOrbit;
    private readonly double mu;
    private double a_min;
    private double t_min;
    public Vector3d center3d;
    private double planetRadius;
    private bool checkPlanetRadius;
    public Vector3d targetVelocity;
    private List<OrxManeuver> maneuvers = [];

    /// <summary>n! for n = 0 … 13, for the series of the Stumpff derivatives.</summary>
    private static readonly double[] factorial = Factorials(14);

    /// <summary>From the ship's present state on its orbit to the target's present position on its orbit.</summary>
    public LambertUniversal(Orbital.COE fromOrbit, Orbital.COE toOrbit, bool retrograde)
    {
        ArgumentNullException.ThrowIfNull(fromOrbit);
        ArgumentNullException.ThrowIfNull(toOrbit);
        this.toOrbit = toOrbit;
        mu = fromOrbit.mu;
        (r1, v1) = Orbital.COEtoRVRelative(fromOrbit);
        (r2, v2) = Orbital.COEtoRVRelative(toOrbit);
        ComputeMinTime(retrograde);
    }

    /// <summary>From the ship's present state on its orbit to a point.</summary>
    public LambertUniversal(Orbital.COE fromOrbit, Vector3d r_to, bool retrograde)
    {
        ArgumentNullException.ThrowIfNull(fromOrbit);
        mu = fromOrbit.mu;
        (r1, v1) = Orbital.COEtoRVRelative(fromOrbit);
        r2 = r_to;
        ComputeMinTime(retrograde);
    }

    /// <summary>The minimum-energy transfer time (of the long way round when built with <c>retrograde</c>).</summary>
    public double GetMinTime() => t_min;

    public Vector3d GetR2() => r2;

    public void HitPlanetRadius(double radius)
    {
        planetRadius = radius;
        checkPlanetRadius = true;
    }

    public void ClearPlanetRadius() => checkPlanetRadius = false;

    /// <summary>The maneuvers of the last solution; a <paramref name="centerId"/> of 0 or more is written into each first.</summary>
    public List<OrxManeuver> Maneuvers(int centerId) => LambertArc.WithCenter(maneuvers, centerId);

    public double DeltaV()
    {
        double sum = 0;
        foreach (OrxManeuver m in maneuvers)
            sum += m.dvMagnitude;
        return sum;
    }

    /// <summary>
    /// Solves for a transfer of <paramref name="xferTime"/> with <paramref name="nrev"/> whole
    /// revolutions; <paramref name="retrograde"/> asks for the transfer that turns against the
    /// ship's present motion, <paramref name="df"/> picks the branch of a multi-revolution
    /// solution. A solution (also one that hits the planet) replaces the maneuver list; a failure
    /// leaves it. When the first solution turns the wrong way the other direction is solved and
    /// its code returned.
    /// </summary>
    public ComputeError ComputeXfer(double xferTime, LambertMode mode, bool retrograde, bool df, int nrev)
    {
        if (mode is LambertMode.INTERCEPT or LambertMode.RENDEZVOUS)
        {
            if (!LambertArc.HasTargetOrbit(toOrbit))
            {
                Log.Error(LambertArc.NoTargetOrbit);
                return ComputeError.PROP_ERR;
            }
            if (!LambertArc.PropagateTarget(toOrbit!, mu, xferTime, out r2, out v2))
                return ComputeError.PROP_ERR;
        }
        if (!LambertArc.InputIsSolvable(nameof(LambertUniversal), xferTime, mu, r1, r2, nrev))
            return ComputeError.G_NOT_CONVERGED;

        ComputeError result = Solve(retrograde, df, nrev, xferTime, mode, out Vector3d v1t);
        if (result is not (ComputeError.OK or ComputeError.IMPACT))
            return result;
        bool prograde = Orbital.VelocityIsPrograde(r1, v1, v1t);
        if (prograde == retrograde)
            return Solve(!retrograde, df, nrev, xferTime, mode, out _);
        return result;
    }

    private void ComputeMinTime(bool retrograde)
    {
        double magR1 = r1.Length(), magR2 = r2.Length();
        double cosDeltaNu = Vector3d.Dot(r1, r2) / (magR1 * magR2);
        // Rounding can take both radicands a little below 0 for equal or opposite end points.
        double chord = double.Sqrt(double.Max(0, magR1 * magR1 + magR2 * magR2 - 2 * magR1 * magR2 * cosDeltaNu));
        double s = (magR1 + magR2 + chord) / 2;
        a_min = s / 2;
        double beta = 2 * double.Asin(double.Sqrt(double.Max(0, (s - chord) / s)));
        double scale = double.Sqrt(a_min * a_min * a_min / mu);
        t_min = retrograde
            ? scale * (double.Pi + (beta - double.Sin(beta)))
            : scale * (double.Pi - (beta - double.Sin(beta)));
    }

    private static double[] Factorials(int count)
    {
        var f = new double[count];
        f[0] = 1;
        for (int n = 1; n < count; n++)
            f[n] = f[n - 1] * n;
        return f;
    }
}
