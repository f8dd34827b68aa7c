using Runtime.Core.Maneuvers;
using Runtime.Core.Orbits;
using Runtime.Core.Propagators;
using Runtime.Core.Tools;

namespace Runtime.Core.Transfers;

/// <summary>
/// What both Lambert solvers share: the input they refuse, the target's and the transfer arc's
/// Kepler propagation, and the two maneuvers a solution becomes.
/// </summary>
internal static class LambertArc
{
    public const string NoTargetOrbit = "Cannot compute phasing, no target orbit was specified.";

    /// <summary>
    /// False (logged) for input the iterations cannot solve: a transfer time or μ that is not
    /// positive and finite, an end point at the centre or not finite, a negative revolution count.
    /// NaN would otherwise run through the iteration and pass its convergence tests.
    /// </summary>
    public static bool InputIsSolvable(string solver, double xferTime, double mu, Vector3d r1, Vector3d r2, int nrev)
    {
        string? problem = null;
        if (!(xferTime > 0) || !double.IsFinite(xferTime))
            problem = "transfer time must be positive, t=" + xferTime.ToString(CultureInfo.InvariantCulture);
        else if (!(mu > 0) || !double.IsFinite(mu))
            problem = "mu must be positive, mu=" + mu.ToString(CultureInfo.InvariantCulture);
        else if (!IsUsablePoint(r1))
            problem = "departure point " + r1.ToString() + " is not usable";
        else if (!IsUsablePoint(r2))
            problem = "arrival point " + r2.ToString() + " is not usable";
        else if (nrev < 0)
            problem = "revolution count must not be negative, nrev=" + nrev.ToString(CultureInfo.InvariantCulture);
        if (problem == null)
            return true;
        Log.Error(solver + ": " + problem);
        return false;
    }

    private static bool IsUsablePoint(Vector3d r) => InputChecks.IsFinite(r) && r.LengthSquared() > 0;

    /// <summary>Whether the target orbit can be moved along: given, with a non-zero semi-major axis.</summary>
    public static bool HasTargetOrbit(Orbital.COE? toOrbit) => toOrbit != null && toOrbit.a != 0;

    /// <summary>Moves a relative state on by <paramref name="t"/> (no element set is built).</summary>
    public static int Propagate(Vector3d r, Vector3d v, double mu, double t, out Vector3d rOut, out Vector3d vOut)
    {
        var rvt = new KeplerPropagator.RVT { r0 = r, v0 = v, t0 = 0, mu = mu };
        rvt.Init();
        (int status, rOut, vOut) = KeplerPropagator.RVforTime(rvt, t);
        return status;
    }

    /// <summary>The target's state <paramref name="t"/> after its present one; false (logged) when the propagator fails.</summary>
    public static bool PropagateTarget(Orbital.COE toOrbit, double mu, double t, out Vector3d r2, out Vector3d v2)
    {
        (Vector3d r0, Vector3d v0) = Orbital.COEtoRVRelative(toOrbit);
        int status = Propagate(r0, v0, mu, t, out r2, out v2);
        if (status == KeplerPropagator.PROP_OK)
            return true;
        Log.Error("Could not prop target " + KeplerPropagator.errorText[status]);
        return false;
    }

    /// <summary>
    /// The departure burn and, when the target orbit is to be matched, the arrival burn (the arc
    /// propagated to the arrival), otherwise a zero intercept marker at the arrival time. Null
    /// (logged) when the arc cannot be propagated: the arrival Δv would be NaN.
    /// </summary>
    public static List<OrxManeuver>? Build(Vector3d r1, Vector3d v1t, double departureDv, ManeuverInfo departureInfo,
        bool matchTarget, Vector3d v2, ManeuverInfo arrivalInfo, double mu, double xferTime)
    {
        var departure = new OrxManeuver(0, v1t, ManeuverType.SET_VELOCITY)
        {
            info = departureInfo,
            dvMagnitude = departureDv,
            r_relative = r1,
            v_relative = v1t,
            hasRelativeRV = true,
        };
        OrxManeuver arrival;
        if (matchTarget)
        {
            int status = Propagate(r1, v1t, mu, xferTime, out Vector3d rArrive, out Vector3d vArrive);
            if (status != KeplerPropagator.PROP_OK)
            {
                Log.Error("Could not prop transfer arc " + KeplerPropagator.errorText[status]);
                return null;
            }
            arrival = new OrxManeuver(xferTime, v2, ManeuverType.SET_VELOCITY)
            {
                info = arrivalInfo,
                dvMagnitude = (v2 - vArrive).Length(),
                r_relative = rArrive,
                v_relative = v2,
                hasRelativeRV = true,
            };
        }
        else
        {
            arrival = new OrxManeuver(xferTime, default, ManeuverType.APPLY_DV) { info = ManeuverInfo.INTERCEPT };
        }
        return [departure, arrival];
    }

    public static List<OrxManeuver> WithCenter(List<OrxManeuver> maneuvers, int centerId)
    {
        if (centerId >= 0)
        {
            foreach (OrxManeuver m in maneuvers)
                m.centerId = centerId;
        }
        return maneuvers;
    }
}
