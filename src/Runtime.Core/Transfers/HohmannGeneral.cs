using Runtime.Core.Maneuvers;
using Runtime.Core.Math;
using Runtime.Core.Orbits;

namespace Runtime.Core.Transfers;

/// <summary>
/// Burns between two circular orbits about one centre: a coplanar Hohmann transfer, a transfer
/// with the plane change at the line of nodes, a plane change between orbits of equal radius and
/// phasing within one orbit; with <c>rendezvous</c> timed (or phased) to meet the body on the
/// target orbit. Computed on creation. Velocities are the whole new velocity relative to the
/// centre; times count from the moment the maneuvers are added. Phases are measured as
/// <c>nu</c> is, from the periapsis direction of each orbit's rotation.
/// </summary>
public partial class HohmannGeneral
{
    private readonly List<OrxManeuver> maneuvers = [];
    /// <summary>Angle between the orbit planes (radians) up to which two orbits count as coplanar.</summary>
    private readonly double INCL_LIMIT = 0.001;

    /// <summary>Limit for equal semi-latus recta, radii and circular eccentricities.</summary>
    private const double small = CoreConstants.small;
    private const double TwoPi = 2 * double.Pi;
    private const double FourPiSquared = 39.47841760435743;
    private const double PhaseStart = 0.001;
    private const int PhasingPasses = 20;

    public HohmannGeneral(Orbital.COE fromOrbit, Orbital.COE toOrbit, bool rendezvous)
    {
        ArgumentNullException.ThrowIfNull(fromOrbit);
        ArgumentNullException.ThrowIfNull(toOrbit);
        // Coplanar means equal orbit normals: equal inclinations with different nodes are not.
        double planeAngle = PlaneAngle(fromOrbit, toOrbit);
        bool coplanar = planeAngle <= INCL_LIMIT;
        if (double.Abs(fromOrbit.p - toOrbit.p) < small)
        {
            if (!coplanar)
                CircularInclinationAndAN(fromOrbit, toOrbit, rendezvous);
            else if (rendezvous)
                SameOrbitPhasing(fromOrbit, toOrbit);
            else
                Log.Warning("Already in the required orbit. Nothing to do. ");
        }
        else if (coplanar)
        {
            CoplanarHohmann(fromOrbit, toOrbit, rendezvous);
        }
        else if (fromOrbit.a < toOrbit.a)
        {
            InnerToOuter(fromOrbit, toOrbit, rendezvous, planeAngle);
        }
        else
        {
            OuterToInner(fromOrbit, toOrbit, rendezvous);
        }
    }

    /// <summary>The maneuvers; a <paramref name="centerId"/> of 0 or more is written into each first.</summary>
    public List<OrxManeuver> Maneuvers(int centerId) => LambertArc.WithCenter(maneuvers, centerId);

    /// <summary>
    /// Appends the plane change between two circular orbits of equal radius at the nearer node
    /// ahead; with <paramref name="rendezvous"/> then the phasing on the target orbit that meets the
    /// target body.
    /// </summary>
    public void CircularInclinationAndAN(Orbital.COE fromOrbit, Orbital.COE toOrbit, bool rendezvous)
    {
        ArgumentNullException.ThrowIfNull(fromOrbit);
        ArgumentNullException.ThrowIfNull(toOrbit);
        if (fromOrbit.e > small)
        {
            Log.Warning("fromOrbit is not circular. ecc=" + fromOrbit.e.ToString(CultureInfo.InvariantCulture));
            return;
        }
        if (toOrbit.e > small)
        {
            Log.Warning("toOrbit is not circular. ecc=" + toOrbit.e.ToString(CultureInfo.InvariantCulture));
            return;
        }
        double delta = double.Abs(fromOrbit.a - toOrbit.a);
        if (delta > small)
        {
            Log.Warning("Orbits do not have the same radius delta=" + delta.ToString(CultureInfo.InvariantCulture));
            return;
        }
        FindClosestNode(fromOrbit, toOrbit, out double uInitial, out double uFinal, out double phaseToNode);
        double t = fromOrbit.GetPeriod() * phaseToNode / TwoPi;
        Vector3d vNew = Orbital.VelocityForCOE(toOrbit, uFinal);
        maneuvers.Add(Burn(ManeuverInfo.HG_CIAN_1, t, vNew, Orbital.PositionForCOE(fromOrbit, uInitial),
            (vNew - Orbital.VelocityForCOE(fromOrbit, uInitial)).Length()));
        if (!rendezvous)
            return;

        double mu = fromOrbit.mu;
        var shipAfter = new Orbital.COE(toOrbit) { nu = uFinal };
        var targetThen = new Orbital.COE(toOrbit) { nu = toOrbit.nu + t * double.Sqrt(mu / (toOrbit.a * toOrbit.a * toOrbit.a)) };
        int first = maneuvers.Count;
        SameOrbitPhasing(shipAfter, targetThen);
        // The phasing starts just after the plane change.
        for (int k = first; k < maneuvers.Count; k++)
            maneuvers[k].t_relative += t + PhaseStart;
    }

    /// <summary>
    /// The line of nodes of two orbits: the phase of the nearer node ahead of the ship on its orbit
    /// (<paramref name="u_initial"/>) and on the target orbit (<paramref name="u_final"/>), and the
    /// ship's phase still to go to it. Orbits in opposite planes share every line: the node is then
    /// where the ship is.
    /// </summary>
    public static void FindClosestNode(Orbital.COE fromData, Orbital.COE toData, out double u_initial, out double u_final,
        out double phase_to_node)
    {
        ArgumentNullException.ThrowIfNull(fromData);
        ArgumentNullException.ThrowIfNull(toData);
        var zAxis = new Vector3d(0, 0, 1);
        Vector3d nodeLine = Vector3d.Cross(Orbital.RotateToOrbitFrame(fromData, zAxis), Orbital.RotateToOrbitFrame(toData, zAxis));
        bool planesOpposite = nodeLine.Length() < 1e-12;
        Vector3d n = planesOpposite ? Orbital.PositionForCOE(fromData, fromData.nu) : nodeLine;
        n = Vector3d.Normalize(n);
        u_initial = Orbital.PhaseAngleRadiansForDirection(n, fromData);
        u_final = Orbital.PhaseAngleRadiansForDirection(n, toData);
        if (Vector3d.Dot(Orbital.PositionForCOE(fromData, u_initial), Orbital.PositionForCOE(toData, u_final)) < 0)
            u_final = (u_final + double.Pi) % TwoPi;
        phase_to_node = GravityMath.AngleDeltaRadianCW(ShipPhase(fromData), u_initial);
        if (phase_to_node > double.Pi)
        {
            phase_to_node -= double.Pi;
            u_initial = (u_initial + double.Pi) % TwoPi;
            u_final = (u_final + double.Pi) % TwoPi;
        }
    }

    /// <summary>
    /// Phasing on one circular orbit: a smaller (or larger) orbit for one revolution that ends
    /// where it began, as the target arrives there.
    /// </summary>
    private void SameOrbitPhasing(Orbital.COE fromOrbit, Orbital.COE toOrbit)
    {
        double mu = fromOrbit.mu;
        double a = fromOrbit.a;
        double theta = GravityMath.AngleDeltaRadianCW(CircPhase(fromOrbit), CircPhase(toOrbit));
        double tau = (theta > double.Pi ? 2 * TwoPi - theta : TwoPi - theta) / fromOrbit.GetAngularVelocity();

        int k = 1, pass = 0;
        double aPhase = 0;
        while ((aPhase < a / 2 || aPhase > 2 * a) && pass < PhasingPasses)
        {
            double revolutions = TwoPi * k;
            aPhase = double.Cbrt(mu * tau * tau / (revolutions * revolutions));
            if (aPhase > 3 * a)
                k++;
            pass++;
        }
        if (aPhase < a / 2 || aPhase > 2 * a)
            Log.Error("Loop count exceeded");

        double vPhase = double.Sqrt(2 * mu / a - mu / aPhase);
        double vCircular = double.Sqrt(mu / a);
        Vector3d axis = Orbital.OrbitAxis(fromOrbit);
        Vector3d r = Orbital.PositionForCOE(fromOrbit, fromOrbit.nu);
        maneuvers.Add(Burn(ManeuverInfo.HG_SOP_1, 0, vPhase * Tangent(axis, r), r, vPhase - vCircular));

        double tPhase = TwoPi * double.Sqrt(aPhase * aPhase * aPhase / mu);
        Vector3d rMeet = Orbital.PositionForCOE(toOrbit, toOrbit.nu + tPhase * TwoPi / toOrbit.GetPeriod());
        double vTarget = double.Sqrt(mu / toOrbit.a);
        maneuvers.Add(Burn(ManeuverInfo.HG_SOP_2, tPhase, vTarget * Tangent(axis, rMeet), rMeet, vCircular - vPhase));
    }

    /// <summary>A SET_VELOCITY burn that also records where it happens and the velocity it sets.</summary>
    private static OrxManeuver Burn(ManeuverInfo info, double t, Vector3d velocity, Vector3d r, double dvMagnitude) =>
        new(t, velocity, ManeuverType.SET_VELOCITY)
        {
            info = info,
            dvMagnitude = dvMagnitude,
            r_relative = r,
            v_relative = velocity,
            hasRelativeRV = true,
        };

    /// <summary>The prograde direction of a circular orbit with normal <paramref name="axis"/> at <paramref name="r"/>.</summary>
    private static Vector3d Tangent(Vector3d axis, Vector3d r) => Vector3d.Normalize(Vector3d.Cross(axis, r));

    /// <summary>The angle between the orbit normals, accurate also for small angles.</summary>
    private static double PlaneAngle(Orbital.COE a, Orbital.COE b)
    {
        Vector3d na = Orbital.OrbitAxis(a), nb = Orbital.OrbitAxis(b);
        return double.Atan2(Vector3d.Cross(na, nb).Length(), Vector3d.Dot(na, nb));
    }

    /// <summary>The ship's phase on its orbit in [0, 2π), measured as the node phases are.</summary>
    private static double ShipPhase(Orbital.COE orbit) => Wrap(orbit.nu);

    /// <summary>The phase of a circular orbit from the x axis, in [0, 2π).</summary>
    private static double CircPhase(Orbital.COE orbit) => Wrap(orbit.GetCircPhase());

    private static double Wrap(double angle)
    {
        double w = angle % TwoPi;
        return w < 0 ? w + TwoPi : w;
    }
}
