/*
 * Tests the transfers planned by HohmannGeneral between circular orbits by flying them. Plan
 * builds the maneuvers, Tags shows which kind of transfer was chosen, and Fly from TransferRig
 * carries the ship through the burns and returns its end state and the burn positions. That end
 * state is compared with the target orbit and, for a rendezvous, with the target's own position at
 * the same moment. The cases cover coplanar transfers, phasing on one orbit, transfers through the
 * node of two planes, and plane changes at equal radius. Plans that cannot be made come back as an
 * empty list with a log line.
 */
using Runtime.Core.Bodies;
using Runtime.Core.Maneuvers;
using Runtime.Core.Orbits;
using Runtime.Core.Transfers;
using static Runtime.Core.Tests.Transfers.TransferRig;

namespace Runtime.Core.Tests.Transfers;

public class HohmannTests
{
    // Burns are analytic: a flown plan ends on the target orbit to the Kepler solver's accuracy.
    private const double FlownTolerance = 1e-9;
    // The plane-change phasing burn is narrowed to single precision on purpose (7 digits).
    private const double SinglePrecisionTolerance = 1e-6;

    /// <summary>
    /// The argument -1 asks for maneuvers without a centre id; the last test of the class shows the
    /// difference.
    /// </summary>
    private static List<OrxManeuver> Plan(Orbital.COE from, Orbital.COE to, bool rendezvous) =>
        new HohmannGeneral(from, to, rendezvous).Maneuvers(-1);

    /// <summary>
    /// Keeps the order of the plan, so comparing tags checks the sequence of burns as well as their
    /// kinds.
    /// </summary>
    private static ManeuverInfo[] Tags(List<OrxManeuver> plan) => [.. plan.Select(m => m.info)];

    [Theory]
    // Radius 1 to 2 with mu = 1: sqrt(2 - 1/1.5) - 1 and sqrt(1/2) - sqrt(1 - 1/1.5), at 0 and pi sqrt(1.5^3).
    [InlineData(1, 1, 2, 0.1547005, 0.1297565, 5.7714742, 1e-7)]
    [InlineData(1, 2, 1, -0.1297565, -0.1547005, 5.7714742, 1e-7)]
    // LEO 6678 km to GEO 42164 km (Curtis, example 6.1): 2.4257 + 1.4668 km/s.
    [InlineData(398600.4418, 6678, 42164, 2.4257, 1.4668, 18990.0518, 1e-4)]
    public void CoplanarTransferTextbookCases(double mu, double aFrom, double aTo, double dv1, double dv2, double tx, double tolerance)
    {
        // Both orbits lie in the reference plane at phase 0, so only their radii matter here.
        Orbital.COE from = Circular(mu, aFrom), to = Circular(mu, aTo);
        List<OrxManeuver> plan = Plan(from, to, false);
        Assert.Equal([ManeuverInfo.HG_CHV_1, ManeuverInfo.HG_CHV_2], Tags(plan));
        Assert.Equal(0, plan[0].t_relative);
        // dvMagnitude carries a sign: the way from radius 2 to 1 has the outward burns in reverse
        // order and negative, as both of them brake.
        Assert.Equal(dv1, plan[0].dvMagnitude, tolerance);
        Assert.Equal(dv2, plan[1].dvMagnitude, tolerance);
        // The tolerance is relative to the transfer time: for the 18990 s to GEO it allows about
        // 0.002 s.
        Assert.Equal(tx, plan[1].t_relative, 1e-7 * tx);

        (OrxBodyState end, List<Vector3d> burns) = Fly(StateOf(from), mu, plan);
        AssertCircularOn(to, end, mu, FlownTolerance);
        // The planned position of the second burn must be where the flown ship is at that time,
        // within a distance scaled by the target radius.
        Assert.True((burns[1] - plan[1].r_relative).Length() < FlownTolerance * aTo);
        Assert.All(plan, m => Assert.True(m.hasRelativeRV && m.type == ManeuverType.SET_VELOCITY));
    }

    [Theory]
    [InlineData(1, 2, 0.0, 0.0)]
    [InlineData(1, 2, 1.0, 3.0)]
    [InlineData(1, 2, 5.5, 0.2)]
    [InlineData(2, 1, 0.0, 0.0)]
    [InlineData(2, 1, 3.0, 1.0)]
    [InlineData(1, 1.5, 6.0, 4.0)]
    public void CoplanarRendezvousMeetsTheTarget(double aFrom, double aTo, double shipPhase, double targetPhase)
    {
        // From radius 1 to 2 the transfer lasts 5.7715, in which the target turns 5.7715 / sqrt(8)
        // = 2.04 rad. The ship turns pi, so it has to leave when the target is about 1.10 rad
        // ahead.
        Orbital.COE from = Circular(1, aFrom, nu: shipPhase), to = Circular(1, aTo, nu: targetPhase);
        List<OrxManeuver> plan = Plan(from, to, true);
        Assert.Equal([ManeuverInfo.HG_CHV_1, ManeuverInfo.HG_CHV_2], Tags(plan));
        // The first burn has to wait for that lead angle, and the wait is above zero in each of
        // these cases.
        Assert.True(plan[0].t_relative > 0);

        (OrxBodyState end, _) = Fly(StateOf(from), 1, plan);
        AssertCircularOn(to, end, 1, FlownTolerance);
        // Being on the target orbit is not enough for a rendezvous, so the ship is compared with
        // the target's place at the end time of the flight.
        Assert.True((end.r - CircularPositionAt(to, end.t)).Length() < 1e-8, "meets the target at " + end.t);
    }

    [Theory]
    [InlineData(1, 2, false)]
    [InlineData(2, 1, false)]
    [InlineData(1, 2, true)]
    public void CoplanarTransferInAnInclinedPlaneArrivesOnTheTargetOrbit(double aFrom, double aTo, bool rendezvous)
    {
        // Inclination and node are the same for both orbits, so the planner must still choose the
        // coplanar transfer although the plane is tilted.
        Orbital.COE from = Circular(1, aFrom, 0.5, 1.0, 0.3), to = Circular(1, aTo, 0.5, 1.0, 2.0);
        List<OrxManeuver> plan = Plan(from, to, rendezvous);
        Assert.Equal([ManeuverInfo.HG_CHV_1, ManeuverInfo.HG_CHV_2], Tags(plan));
        (OrxBodyState end, List<Vector3d> burns) = Fly(StateOf(from), 1, plan);
        // In a tilted plane this shows that the planned positions are rotated into the orbit's
        // plane and not left in the reference plane.
        AssertClose(burns[1], plan[1].r_relative, FlownTolerance);
        AssertCircularOn(to, end, 1, FlownTolerance);
    }

    [Fact]
    public void CoplanarRendezvousNeedingTooManyOrbitsMakesNone()
    {
        using LogCapture cap = Log.Capture();
        // From radius 20 to 1 the transfer takes 17 target revolutions: no wait over nine synodic periods fits.
        Assert.Empty(Plan(Circular(1, 20), Circular(1, 1), true));
        // The failure is reported by an empty plan and an error line, not by an exception.
        Assert.True(cap.Contains(LogLevel.Error, "Transfer required too many orbits"));
    }

    [Fact]
    public void IdenticalOrbitsWithoutRendezvousNeedNothing()
    {
        using LogCapture cap = Log.Capture();
        // The phases 0.5 and 2.0 differ, but without rendezvous they do not count, so the orbits
        // are the same. The compared warning ends in a space.
        Assert.Empty(Plan(Circular(1, 3, 0.2, 1, 0.5), Circular(1, 3, 0.2, 1, 2.0), false));
        Assert.Equal(["Already in the required orbit. Nothing to do. "], cap.Warnings);
    }

    [Theory]
    [InlineData(0.001, ManeuverInfo.HG_CHV_1)]
    [InlineData(0.0011, ManeuverInfo.HG_IO_X1)]
    public void InclinationLimitSeparatesCoplanarFromNodeTransfers(double inclination, ManeuverInfo first)
    {
        // The limit of 0.001 rad still belongs to the coplanar side; 0.0011 goes through the node.
        // The tag of the first burn is enough to tell which was chosen.
        Assert.Equal(first, Plan(Circular(1, 1), Circular(1, 2, inclination), false)[0].info);
    }

    [Theory]
    [InlineData(double.Pi / 2)]
    [InlineData(3 * double.Pi / 2)]
    [InlineData(0.3)]
    public void SameOrbitPhasingMeetsTheTargetAfterOnePhasingOrbit(double targetAhead)
    {
        // Both orbits are the same and only the phase differs, so the ship has to change its
        // period for one revolution. With the target a quarter turn ahead that revolution lasts
        // 0.75 of a period; with it three quarters ahead, that is a quarter behind, 1.25.
        Orbital.COE from = Circular(1, 2, 0.3, 0.7, 1.0), to = Circular(1, 2, 0.3, 0.7, 1.0 + targetAhead);
        List<OrxManeuver> plan = Plan(from, to, true);
        Assert.Equal([ManeuverInfo.HG_SOP_1, ManeuverInfo.HG_SOP_2], Tags(plan));
        // The second burn takes back exactly what the first one added, since both are made at the
        // same point of the same orbit.
        Assert.Equal(-plan[0].dvMagnitude, plan[1].dvMagnitude, 1e-15);
        // Behind the ship the phasing orbit is larger, ahead (up to half a turn) smaller.
        Assert.Equal(targetAhead > double.Pi, plan[0].dvMagnitude > 0);

        (OrxBodyState end, List<Vector3d> burns) = Fly(StateOf(from), 1, plan);
        // After one whole phasing orbit the ship is back where it left, so the two burn positions
        // must coincide.
        Assert.True((burns[1] - burns[0]).Length() < FlownTolerance, "one whole phasing orbit");
        AssertCircularOn(to, end, 1, FlownTolerance);
        Assert.True((end.r - CircularPositionAt(to, end.t)).Length() < 1e-8);
    }

    /// <summary>
    /// Shared by the tests with and without rendezvous. All nine columns are doubles, so swapping
    /// two of them still compiles: keep them in the order of the test parameters.
    /// </summary>
    public static TheoryData<double, double, double, double, double, double, double, double, double> NodeCases => new()
    {
        // aFrom, aTo, iFrom, iTo, nodeFrom, nodeTo, phaseFrom, phaseTo, omegaLFrom
        { 1, 2, 0, 0.1, 0, 0, 0, 0, 0 },
        { 1, 2, 0.2, 0.9, 0.4, 2.0, 1.0, 4.0, 0 },
        { 2, 1, 0.5, 0.1, 1.0, 1.0, 5.0, 2.0, 0 },
        { 2.4, 1, 1.2, 0.4, 4.0, 0.5, 0.5, 3.5, 0 },
        // Equal inclinations about different nodes are two planes.
        { 1, 2, 0.5, 0.5, 0, 1.0, 0, 0, 0 },
        { 2, 1, 0.5, 0.5, 0, 1.0, 2.0, 1.0, 0 },
        // A circular orbit described with a periapsis angle: its phase counts from there.
        { 1, 2, 0.2, 0.6, 0.3, 1.1, 2.0, 0.5, 1.0 },
        // Node and phase summing past a whole turn.
        { 1, 2, 0.3, 0.8, 5.0, 0.2, 2.0, 0.0, 0 },
    };

    /// <summary>The plan of a node transfer, checked for its burns: inward or outward, with or without phasing.</summary>
    private static List<OrxManeuver> NodePlan(Orbital.COE from, Orbital.COE to, bool rendezvous)
    {
        List<OrxManeuver> plan = Plan(from, to, rendezvous);
        // Outward and inward transfers carry different tags. Equal radii would land in the inward
        // branch, so rows for this helper need different ones.
        ManeuverInfo[] expected = from.a < to.a
            ? [ManeuverInfo.HG_IO_PHASE, ManeuverInfo.HG_IO_X1, ManeuverInfo.HG_IO_X2]
            : [ManeuverInfo.HG_OI_PHASE, ManeuverInfo.HG_OI_X1, ManeuverInfo.HG_OI_X2];
        // Without rendezvous there is no phasing burn, so the first expected tag is dropped and
        // the two transfer burns remain.
        Assert.Equal(rendezvous ? expected : expected[1..], Tags(plan));
        return plan;
    }

    [Theory]
    [MemberData(nameof(NodeCases))]
    public void NodeTransfersEndOnTheTargetOrbit(double aFrom, double aTo, double iFrom, double iTo, double nodeFrom,
        double nodeTo, double phaseFrom, double phaseTo, double omegaLFrom)
    {
        // Only the start orbit takes a periapsis angle; it shifts the point from which its phase
        // is counted.
        Orbital.COE from = Circular(1, aFrom, iFrom, nodeFrom, phaseFrom, omegaLFrom);
        Orbital.COE to = Circular(1, aTo, iTo, nodeTo, phaseTo);
        List<OrxManeuver> plan = NodePlan(from, to, false);

        (OrxBodyState end, List<Vector3d> burns) = Fly(StateOf(from), 1, plan);
        // The first burn is at the nearer node ahead, within half a revolution.
        Assert.True(plan[0].t_relative <= from.GetPeriod() / 2 + 1e-12);
        Assert.True((burns[0] - plan[0].r_relative).Length() < FlownTolerance, "burn at the node");
        // A zero product with the target's axis means the point lies in the target plane. It lies
        // on the ship's orbit as well, so it is on the line where the two planes cross.
        Assert.True(double.Abs(Vector3d.Dot(burns[0], Orbital.OrbitAxis(to))) < FlownTolerance, "node lies in the target plane");
        AssertCircularOn(to, end, 1, FlownTolerance);
        // The last maneuver must state the velocity the ship really has at the end, not merely one
        // that fits the orbit.
        AssertClose(end.v, plan[^1].v_relative, FlownTolerance);
    }

    [Theory]
    [MemberData(nameof(NodeCases))]
    public void NodeRendezvousMeetsTheTarget(double aFrom, double aTo, double iFrom, double iTo, double nodeFrom,
        double nodeTo, double phaseFrom, double phaseTo, double omegaLFrom)
    {
        Orbital.COE from = Circular(1, aFrom, iFrom, nodeFrom, phaseFrom, omegaLFrom);
        Orbital.COE to = Circular(1, aTo, iTo, nodeTo, phaseTo);
        List<OrxManeuver> plan = NodePlan(from, to, true);

        (OrxBodyState end, _) = Fly(StateOf(from), 1, plan);
        // Inward transfers get the wider tolerance because of the narrowed phasing burn described
        // at SinglePrecisionTolerance.
        double tolerance = aFrom < aTo ? 1e-8 : SinglePrecisionTolerance;
        AssertCircularOn(to, end, 1, tolerance);
        Assert.True((end.r - CircularPositionAt(to, end.t)).Length() < tolerance * aTo,
            "meets the target: miss " + (end.r - CircularPositionAt(to, end.t)).Length());
    }

    [Fact]
    public void PhasingOrbitReachingBelowTheCentreMakesNoRendezvous()
    {
        using LogCapture cap = Log.Capture();
        // The ship would leave radius 3 on a phasing orbit with semi-major axis 1.3165. Its other
        // end would lie at 2 * 1.3165 - 3 = -0.37, and a negative radius is no ellipse, so no plan
        // is returned.
        Assert.Empty(Plan(Circular(1, 3, 1.2, 4, 0.5), Circular(1, 1, 0.4, 0.5, 3.5), true));
        Assert.True(cap.Contains(LogLevel.Error, "Phasing orbit is not an ellipse. Cannot proceed. a_phase=1.31647861005112"));
    }

    [Theory]
    [InlineData(0.1, 0.1446231, 1e-7)]
    // Just above the coplanar limit the burn tends to the coplanar circularization sqrt(1/2) - sqrt(1 - 1/1.5).
    [InlineData(0.0011, 0.1297565, 5e-6)]
    public void InnerToOuterCombinesPlaneChangeAndCircularization(double inclination, double dv, double tolerance)
    {
        List<OrxManeuver> plan = Plan(Circular(1, 1), Circular(1, 2, inclination), false);
        Assert.Equal(0.0, plan[0].dvMagnitude);
        // For 0.1 rad the burn joins the arrival speed sqrt(1/3) and the circular speed sqrt(1/2)
        // by the law of cosines: sqrt(1/3 + 1/2 - 2 sqrt(1/6) cos 0.1) = 0.1446.
        Assert.Equal(dv, plan[1].dvMagnitude, tolerance);
    }

    [Theory]
    [InlineData(2.0, 2.0, false)]
    [InlineData(2.0, 2.0, true)]
    [InlineData(1.0, 5.5, true)]
    public void PlaneChangeAtEqualRadiusEndsInTheTargetPlane(double shipPhase, double targetPhase, bool rendezvous)
    {
        Orbital.COE from = Circular(1, 1.5, 0.2, 0.3, shipPhase), to = Circular(1, 1.5, 0.7, 2.0, targetPhase);
        List<OrxManeuver> plan = Plan(from, to, rendezvous);
        // At equal radius one burn at the node turns the plane. A rendezvous then needs the two
        // phasing burns of a shared orbit as well.
        ManeuverInfo[] expected = rendezvous
            ? [ManeuverInfo.HG_CIAN_1, ManeuverInfo.HG_SOP_1, ManeuverInfo.HG_SOP_2]
            : [ManeuverInfo.HG_CIAN_1];
        Assert.Equal(expected, Tags(plan));

        (OrxBodyState end, _) = Fly(StateOf(from), 1, plan);
        if (!rendezvous)
        {
            // With the plane change alone there is no delayed burn, so the strict tolerance
            // applies.
            AssertCircularOn(to, end, 1, FlownTolerance);
            return;
        }
        // The phasing burn is planned at the node but made 0.001 later, where the ship has moved
        // on by 0.001 of its mean motion: the orbits are off by that much.
        Assert.Equal(plan[0].t_relative + 0.001, plan[1].t_relative, 1e-12);
        // For radius 1.5 the mean motion is 0.544, which makes the offset about 8.2e-4. The limits
        // below are 2 and 4 times that.
        double offset = 0.001 * to.GetAngularVelocity() * to.a;
        AssertCircularOn(to, end, 1, 2 * offset);
        Assert.True((end.r - CircularPositionAt(to, end.t)).Length() < 4 * offset);
    }

    [Theory]
    [InlineData(0, "fromOrbit is not circular. ecc=0.01")]
    [InlineData(1, "toOrbit is not circular. ecc=0.01")]
    [InlineData(2, "Orbits do not have the same radius delta=0.5")]
    public void PlaneChangeRefusesOrbitsItCannotJoin(int which, string warning)
    {
        // The second argument is 1 - 0.01^2, which gives semi-major axis 1 at eccentricity 0.01.
        // The size matches the circular orbit, leaving the eccentricity as the reason for the
        // refusal.
        var eccentric = new Orbital.COE(1, 1 - 1e-4, 0.01, 0.5, 0, 0, 0);
        (Orbital.COE from, Orbital.COE to) = which switch
        {
            0 => (eccentric, Circular(1, 1, 0.2)),
            1 => (Circular(1, 1, 0.2), eccentric),
            _ => (Circular(1, 1, 0.2), Circular(1, 1.5, 0.5)),
        };
        // The constructor already plans for its own pair of orbits, so the count is taken first
        // and the direct call below must add nothing to it. The log capture opens after
        // construction and sees only the warning of that call.
        var hg = new HohmannGeneral(Circular(1, 1), Circular(1, 1), true);
        int before = hg.Maneuvers(-1).Count;
        using LogCapture cap = Log.Capture();
        hg.CircularInclinationAndAN(from, to, true);
        Assert.Equal(before, hg.Maneuvers(-1).Count);
        Assert.Equal([warning], cap.Warnings);
    }

    [Fact]
    public void ClosestNodeIsAheadOfTheShipOnBothOrbits()
    {
        // Thirteen phases from 0.05 to 6.05 take the ship round nearly the whole orbit, past both
        // crossings of the planes.
        for (double shipPhase = 0.05; shipPhase < 6.28; shipPhase += 0.5)
        {
            Orbital.COE from = Circular(1, 1, 0.4, 1.0, shipPhase), to = Circular(1, 2, 0.9, 2.5);
            HohmannGeneral.FindClosestNode(from, to, out double uInitial, out double uFinal, out double toNode);
            // The two nodes are half a turn apart, so the nearer one ahead is never more than pi
            // away.
            Assert.InRange(toNode, 0, double.Pi);
            // uInitial is an angle on the ship's orbit kept below a full turn, so the sum has to
            // be wrapped before comparing.
            Assert.Equal(uInitial, (shipPhase + toNode) % (2 * double.Pi), 1e-12);
            // The radii are 1 and 2, so the positions are normalised: both angles must point along
            // the same line in space, on the same side of the centre.
            Vector3d nodeFrom = Orbital.PositionForCOE(from, uInitial), nodeTo = Orbital.PositionForCOE(to, uFinal);
            Assert.True((Vector3d.Normalize(nodeFrom) - Vector3d.Normalize(nodeTo)).Length() < 1e-12, "same direction on both orbits");
        }
    }

    [Fact]
    public void OppositePlanesTakeTheShipsPositionAsNode()
    {
        // An inclination of pi gives the same plane flown the other way round. The planes then
        // have no single crossing line, so any point would serve, and the burn is made at once
        // where the ship is.
        Orbital.COE from = Circular(1, 1, 0, 0, 1.0), to = Circular(1, 1, double.Pi, 0, 0);
        List<OrxManeuver> plan = Plan(from, to, false);
        Assert.Equal([ManeuverInfo.HG_CIAN_1], Tags(plan));
        Assert.Equal(0, plan[0].t_relative, 1e-12);
        // Normalising the zero cross product of the two axes would give NaN, so this checks that
        // such a direction did not reach the burn.
        Assert.False(plan[0].velocityParam.HasNaN());
        (OrxBodyState end, _) = Fly(StateOf(from), 1, plan);
        AssertCircularOn(to, end, 1, FlownTolerance);
    }

    [Fact]
    public void CenterIdIsWrittenOnlyWhenGiven()
    {
        var hg = new HohmannGeneral(Circular(1, 1), Circular(1, 2), false);
        // The call with -1 comes first, so it sees the maneuvers before an id has been given.
        Assert.All(hg.Maneuvers(-1), m => Assert.Equal(-1, m.centerId));
        Assert.All(hg.Maneuvers(3), m => Assert.Equal(3, m.centerId));
    }
}
