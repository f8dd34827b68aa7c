using Runtime.Core.Maneuvers;
using Runtime.Core.Math;
using Runtime.Core.Orbits;

namespace Runtime.Core.Transfers;

public partial class HohmannGeneral
{
    private const int PhasingCandidates = 12;

    /// <summary>Semi-major axis, half-period and the circular radii's mean motions of the transfer ellipse.</summary>
    private readonly record struct Ellipse(double mu, double aFrom, double aTo)
    {
        public double ax => (aFrom + aTo) / 2;
        public double tx => double.Pi * double.Sqrt(ax * ax * ax / mu);
        public double nFrom => double.Sqrt(mu / (aFrom * aFrom * aFrom));
        public double nTo => double.Sqrt(mu / (aTo * aTo * aTo));

        /// <summary>Speed at radius <paramref name="r"/> on an orbit of semi-major axis <paramref name="a"/>.</summary>
        public double Speed(double r, double a) => double.Sqrt(2 * mu / r - mu / a);
    }

    /// <summary>
    /// Hohmann transfer in one plane, with <paramref name="rendezvous"/> after the wait that leaves
    /// the target where the ship arrives (at most nine whole synodic periods).
    /// </summary>
    private void CoplanarHohmann(Orbital.COE fromOrbit, Orbital.COE toOrbit, bool rendezvous)
    {
        var x = new Ellipse(fromOrbit.mu, fromOrbit.a, toOrbit.a);
        double wait = 0;
        if (rendezvous)
        {
            double theta, alpha, d;
            if (x.aTo > x.aFrom)
            {
                theta = GravityMath.AngleDeltaRadianCW(CircPhase(toOrbit), CircPhase(fromOrbit));
                alpha = x.nTo * x.tx - double.Pi;
                d = x.nFrom - x.nTo;
            }
            else
            {
                theta = GravityMath.AngleDeltaRadianCW(CircPhase(fromOrbit), CircPhase(toOrbit));
                alpha = double.Pi - x.nTo * x.tx;
                d = x.nTo - x.nFrom;
            }
            int j = 0;
            for (; j < 9; j++)
            {
                wait = (alpha - theta + TwoPi * j) / d;
                if (wait > 0)
                    break;
            }
            if (j == 9)
            {
                Log.Error("Transfer required too many orbits");
                return;
            }
        }

        double phase = fromOrbit.nu + wait * TwoPi / fromOrbit.GetPeriod();
        Vector3d r1 = Orbital.PositionForCOE(fromOrbit, phase);
        Vector3d axis = Orbital.OrbitAxis(fromOrbit);
        double vDepart = x.Speed(x.aFrom, x.ax);
        maneuvers.Add(Burn(ManeuverInfo.HG_CHV_1, wait, vDepart * Tangent(axis, r1), r1,
            vDepart - double.Sqrt(x.mu / x.aFrom)));

        // The arrival is opposite the departure. Its phase on the target orbit is found from that
        // direction: a sum of the orbits' angles holds only for equatorial orbits.
        Vector3d r2 = Orbital.PositionForCOE(toOrbit, Orbital.PhaseAngleRadiansForDirection(-r1, toOrbit));
        double vCircular = double.Sqrt(x.mu / x.aTo);
        maneuvers.Add(Burn(ManeuverInfo.HG_CHV_2, wait + x.tx, vCircular * Tangent(axis, r2), r2,
            vCircular - x.Speed(x.aTo, x.ax)));
    }

    /// <summary>
    /// Outward transfer between inclined orbits: the transfer burn at the node, the plane change
    /// with the circularization at the opposite node. With <paramref name="rendezvous"/> a phasing
    /// orbit between the two radii first.
    /// </summary>
    private void InnerToOuter(Orbital.COE fromOrbit, Orbital.COE toOrbit, bool rendezvous, double planeAngle)
    {
        FindClosestNode(fromOrbit, toOrbit, out double uInitial, out double uFinal, out double phaseToNode);
        var x = new Ellipse(fromOrbit.mu, fromOrbit.a, toOrbit.a);
        double tNode = phaseToNode / x.nFrom;
        double uArrive = uFinal + double.Pi;

        double phasingTime = 0, aPhase = 0;
        if (rendezvous)
        {
            double c = uArrive - (toOrbit.nu + x.nTo * tNode);
            if (c < 0)
                c += TwoPi;
            c = c % TwoPi - x.nTo * x.tx;
            if (!FindPhasingOrbit(c, x.nTo, x.mu, x.aFrom, x.aTo, x.aFrom, out aPhase, out int revolutions))
                return;
            phasingTime = revolutions * TwoPi * double.Sqrt(aPhase * aPhase * aPhase / x.mu);
        }

        Vector3d r1 = Orbital.PositionForCOE(fromOrbit, uInitial);
        Vector3d tangent = Tangent(Orbital.OrbitAxis(fromOrbit), r1);
        if (rendezvous)
            maneuvers.Add(Burn(ManeuverInfo.HG_IO_PHASE, tNode, x.Speed(x.aFrom, aPhase) * tangent, r1, 0));
        maneuvers.Add(Burn(ManeuverInfo.HG_IO_X1, tNode + phasingTime, x.Speed(x.aFrom, x.ax) * tangent, r1, 0));

        Vector3d r2 = Orbital.PositionForCOE(toOrbit, uArrive);
        double vCircular = double.Sqrt(x.mu / x.aTo);
        double vApo2 = 2 * x.mu / x.aTo - x.mu / x.ax;
        // Circularization and plane change in one burn at apoapsis (law of cosines).
        double dv = double.Sqrt(x.mu / x.aTo + vApo2 - 2 * double.Cos(planeAngle) * double.Sqrt(vApo2) * vCircular);
        OrxManeuver arrive = Burn(ManeuverInfo.HG_IO_X2, tNode + phasingTime + x.tx, Orbital.VelocityForCOE(toOrbit, uArrive), r2, dv);
        arrive.v_relative = vCircular * Tangent(Orbital.OrbitAxis(toOrbit), r2);
        maneuvers.Add(arrive);
    }

    /// <summary>
    /// Inward transfer between inclined orbits: the plane change with the transfer burn at the
    /// node, the circularization at the opposite node. With <paramref name="rendezvous"/> the plane
    /// change puts the ship on a phasing orbit between the two radii first.
    /// </summary>
    private void OuterToInner(Orbital.COE fromOrbit, Orbital.COE toOrbit, bool rendezvous)
    {
        FindClosestNode(fromOrbit, toOrbit, out double uInitial, out double uFinal, out double phaseToNode);
        var x = new Ellipse(fromOrbit.mu, fromOrbit.a, toOrbit.a);
        double tNode = phaseToNode / x.nFrom;
        Vector3d r1 = Orbital.PositionForCOE(fromOrbit, uInitial);
        Vector3d vShip = Orbital.VelocityForCOE(fromOrbit, uInitial);
        Vector3d direction = Vector3d.Normalize(Orbital.VelocityForCOE(toOrbit, uFinal));

        double phasingTime = 0;
        if (rendezvous)
        {
            double c = uFinal + double.Pi - (x.nTo * tNode + toOrbit.nu);
            if (c < 0)
                c += TwoPi;
            c -= x.nTo * x.tx;
            if (!FindPhasingOrbit(c, x.nTo, x.mu, x.aTo, x.aFrom, x.aFrom, out double aPhase, out int revolutions))
                return;
            phasingTime = TwoPi * revolutions * double.Sqrt(aPhase * aPhase * aPhase / x.mu);
            double delta = x.Speed(x.aFrom, x.ax) - x.Speed(x.aFrom, aPhase);
            Vector3d vPhase = direction * (float)x.Speed(x.aFrom, aPhase);
            maneuvers.Add(Burn(ManeuverInfo.HG_OI_PHASE, tNode, vPhase, r1, (vPhase - vShip).Length()));
            maneuvers.Add(Burn(ManeuverInfo.HG_OI_X1, tNode + phasingTime, vPhase + delta * Vector3d.Normalize(vPhase), r1, delta));
        }
        else
        {
            Vector3d vTransfer = direction * x.Speed(x.aFrom, x.ax);
            maneuvers.Add(Burn(ManeuverInfo.HG_OI_X1, tNode, vTransfer, r1, (vTransfer - vShip).Length()));
        }

        Vector3d r2 = Orbital.PositionForCOE(toOrbit, uFinal + double.Pi);
        OrxManeuver arrive = Burn(ManeuverInfo.HG_OI_X2, tNode + phasingTime + x.tx,
            Orbital.VelocityForCOE(toOrbit, uFinal + double.Pi), r2, 0);
        arrive.v_relative = double.Sqrt(x.mu / x.aTo) * Tangent(Orbital.OrbitAxis(toOrbit), r2);
        maneuvers.Add(arrive);
    }

    /// <summary>
    /// A phasing orbit of m revolutions, starting and ending at the node, whose semi-major axis
    /// lies in [<paramref name="low"/>, <paramref name="high"/>] and after which the transfer
    /// arrives with the target: the time (c + 2πk) / n_t for k whole extra target revolutions.
    /// Too small raises k, too large raises m; false (logged) when twelve candidates fail, or
    /// when the orbit found, which touches the ship's radius, has no other apsis above the centre.
    /// </summary>
    private static bool FindPhasingOrbit(double c, double nTo, double mu, double low, double high, double aShip,
        out double aPhase, out int revolutions)
    {
        int k = 0;
        double e = c / nTo;
        while (e < 0)
        {
            k++;
            e = (c + TwoPi * k) / nTo;
        }
        aPhase = double.Cbrt(mu * e * e / FourPiSquared);
        revolutions = 1;
        for (int candidate = 1; ; candidate++)
        {
            if (aPhase < low)
                k++;
            else if (aPhase <= high)
                break;
            else
                revolutions++;
            if (candidate == PhasingCandidates)
            {
                Log.Warning("Failed to find transfer. Rendezvous phasing issue. ");
                return false;
            }
            double time = (c + TwoPi * k) / nTo;
            double turns = TwoPi * revolutions;
            aPhase = double.Cbrt(mu * time * time / (turns * turns));
        }
        if (aShip > 2 * aPhase)
        {
            Log.Error("Phasing orbit is not an ellipse. Cannot proceed. a_phase=" + aPhase.ToString(CultureInfo.InvariantCulture));
            return false;
        }
        return true;
    }
}
