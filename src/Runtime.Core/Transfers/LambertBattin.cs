using Runtime.Core.Maneuvers;
using Runtime.Core.Orbits;

namespace Runtime.Core.Transfers;

/// <summary>
/// Lambert's problem by Battin's method (Vallado's formulation), which stays defined for end
/// points 180° apart. Inputs and results mirror <see cref="LambertUniversal"/>; the result codes
/// are plain ints numbered like <see cref="LambertUniversal.ComputeError"/>.
/// </summary>
public partial class LambertBattin
{
    public const int IMPACT = 4;
    private const int OK = 0;
    private const int NOT_CONVERGED = 2;
    private const int PROP_FAILED = 5;

    private Vector3d r1, r2, v1, v2;
    private readonly double mu;
    private bool checkPlanetRadius;
    private double planetRadius;
    private readonly Orbital.COE? toOrbit;
    private List<OrxManeuver> maneuvers = [];
    private Vector3d targetVelocity;
    private Vector3d v1t, v2t;

    /// <summary>From the ship's present state on its orbit to the target's present position on its orbit.</summary>
    public LambertBattin(Orbital.COE fromOrbit, Orbital.COE toOrbit)
    {
        ArgumentNullException.ThrowIfNull(fromOrbit);
        ArgumentNullException.ThrowIfNull(toOrbit);
        mu = fromOrbit.mu;
        this.toOrbit = toOrbit;
        (r1, v1) = Orbital.COEtoRVRelative(fromOrbit);
        (r2, v2) = Orbital.COEtoRVRelative(toOrbit);
    }

    /// <summary>From the ship's present state on its orbit to a point.</summary>
    public LambertBattin(Orbital.COE fromOrbit, Vector3d r2)
    {
        ArgumentNullException.ThrowIfNull(fromOrbit);
        mu = fromOrbit.mu;
        (r1, v1) = Orbital.COEtoRVRelative(fromOrbit);
        this.r2 = r2;
    }

    public void HitPlanetRadius(double radius)
    {
        planetRadius = radius;
        checkPlanetRadius = true;
    }

    public void ClearPlanetRadius() => checkPlanetRadius = false;

    public List<OrxManeuver> Maneuvers(int centerId) => LambertArc.WithCenter(maneuvers, centerId);

    /// <summary>Departure velocity of the last solution.</summary>
    public Vector3d GetTransferVelocity() => v1t;

    /// <summary>Arrival velocity of the last solution.</summary>
    public Vector3d GetFinalVelocity() => v2t;

    /// <summary>
    /// Solves for a transfer of <paramref name="xferTime"/>; with <paramref name="requirePrograde"/>
    /// a solution that turns against the ship's present motion is replaced by the other direction's.
    /// </summary>
    /// <returns>0 solved, 2 not converged (or unsolvable input, logged), 4 <see cref="IMPACT"/>
    /// (maneuvers built), 5 no usable target orbit or a failed propagation (logged).</returns>
    public int ComputeXfer(double xferTime, LambertMode mode, bool requirePrograde, bool df, int nrev)
    {
        bool needsTarget = mode is LambertMode.INTERCEPT or LambertMode.RENDEZVOUS;
        if ((toOrbit != null && toOrbit.a == 0) || (needsTarget && toOrbit == null))
        {
            Log.Error(LambertArc.NoTargetOrbit);
            return PROP_FAILED;
        }
        if (needsTarget)
        {
            if (!LambertArc.PropagateTarget(toOrbit!, mu, xferTime, out r2, out v2))
                return PROP_FAILED;
            targetVelocity = v2;
        }
        if (!LambertArc.InputIsSolvable(nameof(LambertBattin), xferTime, mu, r1, r2, nrev))
            return NOT_CONVERGED;

        int result = Solve(false, df, nrev, xferTime, mode);
        if (result != OK || !requirePrograde)
            return result;
        if (Orbital.VelocityIsPrograde(r1, v1, v1t))
            return OK;
        return Solve(true, df, nrev, xferTime, mode);
    }
}
