using Runtime.Core.Bodies;
using Runtime.Core.Maneuvers;
using Runtime.Core.Orbits;
using Runtime.Core.Tools;

namespace Runtime.Core.Transfers;

/// <summary>
/// Plans the maneuvers from a ship's present orbit to a target orbit (with or without meeting the
/// body on it), to a point, or onto the circular orbit through its position: Hohmann-type burns
/// when both orbits are circular, Lambert transfers otherwise (universal variables, Battin's
/// method for end points 180° apart). A plain calculator in the caller's consistent units; it
/// touches no core.
/// </summary>
public partial class TransferShip
{
    public enum TargetMode
    {
        SHIP_TO_ORBIT = 0,
        TARGET_ORBIT = 1,
        TARGET_RDVS = 2,
        TARGET_INTERCEPT = 3,
        SHIP_TO_POINT = 4,
        CIRCULARIZE = 5,
    }

    public enum Status
    {
        OK = 0,
        FAILED = 1,
        DEST_NOT_CIRCULAR = 2,
        SHIP_NOT_CIRCULAR = 3,
        HIT_PLANET = 4,
    }

    // The sine of the angle between position and velocity below which the motion counts as radial.
    private const double AngularMomentumLimit = 1e-12;

    /// <summary>Skip the Hohmann calculator and take the Lambert path at once.</summary>
    public bool lambertAlways;
    private readonly OrxBodyState shipState;
    // Held, not copied: the Lambert search to an orbit leaves its chosen arrival phase in it.
    private readonly Orbital.COE? toOrbit;
    private Vector3d toPoint;
    private double timeFactor;
    private readonly double mu;
    private readonly double circleThreshold;
    private List<OrxManeuver> maneuvers;
    private double dVtotal;
    private readonly Orbital.COE shipCOE;
    private readonly bool checkHit;
    private readonly double planetRadius;
    private readonly bool retrogradeTransfer;

    /// <param name="shipState">The ship's position, velocity and time relative to the centre (copied).</param>
    /// <param name="toOrbit">The target orbit, kept by reference; may be null for <c>SHIP_TO_POINT</c> and <c>CIRCULARIZE</c>.</param>
    /// <param name="mu">The centre's gravitational parameter.</param>
    /// <param name="circleThreshold">Eccentricity above which an orbit is not circular for the Hohmann path.</param>
    /// <param name="checkHit">Whether Lambert transfers are checked against <paramref name="planetRadius"/>.</param>
    /// <param name="planetRadius">Radius of the centre body.</param>
    /// <param name="retrograde">Ask the Lambert solvers for a retrograde transfer.</param>
    public TransferShip(OrxBodyState shipState, Orbital.COE? toOrbit, double mu, double circleThreshold, bool checkHit,
        double planetRadius, bool retrograde)
    {
        this.shipState = shipState;
        this.toOrbit = toOrbit;
        this.mu = mu;
        this.circleThreshold = circleThreshold;
        this.checkHit = checkHit;
        this.planetRadius = planetRadius;
        retrogradeTransfer = retrograde;
        timeFactor = 1;
        shipCOE = Orbital.RVtoCOE(shipState.r, shipState.v, mu, 1e-6);
        maneuvers = [];
        dVtotal = 0;
    }

    /// <summary>The target point relative to the centre, for <c>SHIP_TO_POINT</c> and the Lambert path of <c>TARGET_ORBIT</c>.</summary>
    public void SetTargetPoint(Vector3d p) => toPoint = p;

    /// <summary>Multiplies the minimum-energy time to give every Lambert transfer's time.</summary>
    public void SetTimeFactor(double tf) => timeFactor = tf;

    /// <summary>
    /// Computes the maneuvers for <paramref name="targetMode"/> and replaces the list (a Lambert
    /// search to an orbit stopped by a planet impact leaves it). <see cref="Status.FAILED"/>
    /// (logged, list emptied) when the mode lacks its target, the ship has no orbit plane, no transfer
    /// was found or the plan is not finite; <see cref="Status.HIT_PLANET"/> keeps the maneuvers that hit.
    /// </summary>
    public Status Compute(TargetMode targetMode)
    {
        dVtotal = 0;
        string? stuck = ShipStateProblem();
        if (stuck != null)
            return Fail(stuck);
        Status status = ComputeFor(targetMode);
        if (status == Status.OK && !PlanIsFinite())
            return Fail("Transfer " + targetMode + " gave a plan with a time or velocity that is not finite");
        return status;
    }

    private Status ComputeFor(TargetMode targetMode)
    {
        switch (targetMode)
        {
            case TargetMode.SHIP_TO_POINT:
                return LambertToPoint();
            case TargetMode.CIRCULARIZE:
                Circularize();
                return Status.OK;
            case TargetMode.SHIP_TO_ORBIT:
            case TargetMode.TARGET_ORBIT:
            case TargetMode.TARGET_RDVS:
            case TargetMode.TARGET_INTERCEPT:
                break;
            default:
                return Fail("Unknown target mode " + ((int)targetMode).ToString(CultureInfo.InvariantCulture));
        }
        if (toOrbit == null)
            return Fail("Transfer mode " + targetMode + " needs a target orbit; none was given");

        if (!lambertAlways && HohmannStep(targetMode, toOrbit) == Status.OK)
            return Status.OK;
        return targetMode == TargetMode.SHIP_TO_ORBIT
            ? LambertToOrbit(toOrbit)
            : LambertToTarget(targetMode, toOrbit);
    }

    /// <summary>The computed list itself; a <paramref name="centerId"/> of 0 or more is written into each record first.</summary>
    public List<OrxManeuver> Maneuvers(int centerId) => LambertArc.WithCenter(maneuvers, centerId);

    /// <summary>The time of the last maneuver; -1 (with a warning) before a computation that gave any.</summary>
    public double TimeComplete()
    {
        if (maneuvers.Count == 0)
        {
            Log.Warning("Compute maneuvers first.");
            return -1;
        }
        return maneuvers[^1].t_relative;
    }

    /// <summary>The velocity change of <c>CIRCULARIZE</c>; 0 after any other mode.</summary>
    public double GetDvTotal() => dVtotal;

    private void Circularize()
    {
        var m = new OrxManeuver(0, Orbital.VelocityForCircularOrbitRelative(shipState, mu), ManeuverType.SET_VELOCITY);
        dVtotal = (shipState.v - m.velocityParam).Length();
        maneuvers = [m];
    }

    /// <summary>
    /// Hohmann-type burns when both orbits are circular (an eccentricity equal to the threshold
    /// counts as circular); otherwise the reason, with the list left as it was.
    /// </summary>
    private Status HohmannStep(TargetMode targetMode, Orbital.COE target)
    {
        if (target.e > circleThreshold)
            return Status.DEST_NOT_CIRCULAR;
        if (shipCOE.e > circleThreshold)
            return Status.SHIP_NOT_CIRCULAR;
        bool rendezvous = targetMode is TargetMode.TARGET_RDVS or TargetMode.TARGET_INTERCEPT;
        maneuvers = new HohmannGeneral(shipCOE, target, rendezvous).Maneuvers(-1);
        if (targetMode == TargetMode.TARGET_INTERCEPT && maneuvers.Count > 0)
        {
            // The burn that would match the target's velocity becomes a marker of the meeting.
            OrxManeuver last = maneuvers[^1];
            last.type = ManeuverType.APPLY_DV;
            last.info = ManeuverInfo.INTERCEPT;
            last.velocityParam = default;
        }
        return Status.OK;
    }

    /// <summary>
    /// Why no plan can start from the ship's state, or null: a state or gravitational parameter that is
    /// not finite, or no angular momentum (at the centre, at rest or moving radially), where the orbit
    /// has no plane and every plan would be NaN.
    /// </summary>
    private string? ShipStateProblem()
    {
        Vector3d r = shipState.r, v = shipState.v;
        double h = Vector3d.Cross(r, v).Length();
        if (!(mu > 0) || !double.IsFinite(mu) || !double.IsFinite(h))
            return string.Format(CultureInfo.InvariantCulture, "Transfer refused: the ship's state r={0} v={1} or mu={2} is not finite", r, v, mu);
        if (!(h > AngularMomentumLimit * r.Length() * v.Length()))
            return string.Format(CultureInfo.InvariantCulture, "Transfer refused: the ship at r={0} v={1} has no angular momentum, so its orbit has no plane", r, v);
        return null;
    }

    private bool PlanIsFinite()
    {
        foreach (OrxManeuver m in maneuvers)
        {
            if (!double.IsFinite(m.t_relative) || !InputChecks.IsFinite(m.velocityParam))
                return false;
        }
        return true;
    }

    private Status Fail(string reason)
    {
        Log.Error(reason);
        maneuvers = [];
        return Status.FAILED;
    }
}
