/*
 * Checks the perturbed Kepler propagator directly, through PKeplerProp and NewtonM, and then
 * through an OrxCore that adds a body with the PKEPLER propagator. The direct tests put classical
 * elements into a one-record NativeArray, propagate record 0 to a time in seconds and compare what
 * comes back with the starting elements. The secular drift tests share DriftOverADay, which leaves
 * angle differences wrapped around zero. The core tests look at the same model from outside: the
 * elements and speed a body reports, and the refusal of an open orbit.
 */
using Runtime.Core.Bodies;
using Runtime.Core.Facade;
using Runtime.Core.Integration;
using Runtime.Core.Orbits;
using Runtime.Core.Propagators;
using Runtime.Core.Step;
using Runtime.Core.Units;

namespace Runtime.Core.Tests.Propagators;

public class PKeplerTests
{
    private const double Day = 86400;

    /// <summary>
    /// Propagates one record from 0 to 86400 s. The first two results are wrapped changes of omegaU
    /// and omegaL, while the third is the final mean anomaly itself, not a change.
    /// </summary>
    private static (double dNode, double dPeri, double dM) DriftOverADay(double iDeg, double e = 0.01, double a = 7000)
    {
        var coe = new Orbital.COE();
        coe.EllipseInitDegrees(PKeplerPropagator.MU_EARTH, a, e, iDeg, 40, 100, 30);
        using var records = new NativeArray<PKeplerPropagator.PropInfo>(1);
        records[0] = new PKeplerPropagator.PropInfo(coe, 0, 0);
        // Read from the record before propagating, so that both sides of the subtraction are the
        // propagator's own elements.
        Orbital.COEStruct c0 = records[0].coeKm_init;
        (_, _, Orbital.COEStruct c1) = PKeplerPropagator.PKeplerProp(records, 0, Day, 0, 0);
        return (Wrap(c1.omegaU - c0.omegaU), Wrap(c1.omegaL - c0.omegaL), c1.meanAnom);
    }

    /// <summary>
    /// Brings an angle into -pi to pi: 6.2 becomes about -0.083. A drift of more than half a turn
    /// would come back with the wrong sign, so the span must stay short.
    /// </summary>
    private static double Wrap(double a) => double.Ieee754Remainder(a, 2 * double.Pi);

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(10)]
    public void NodeRegressesForProgradeOrbits(double iDeg)
    {
        (double dNode, _, _) = DriftOverADay(iDeg);
        // The J2 node rate goes with minus the cosine of the inclination. Of the three cases 60
        // degrees drifts least, by roughly 0.06 rad a day at 7000 km, still far beyond the limit.
        Assert.True(dNode < -1e-3, "node drift " + dNode.ToString(CultureInfo.InvariantCulture));
    }

    [Fact]
    public void RetrogradeNodeAdvancesAndPolarNodeStands()
    {
        // The cosine of 120 degrees is -0.5, so the node moves the other way.
        Assert.True(DriftOverADay(120).dNode > 1e-3);
        // The cosine of 90 degrees in radians is about 6e-17 in doubles, not zero, hence a
        // comparison to 15 decimals.
        Assert.Equal(0.0, DriftOverADay(90).dNode, 15);
    }

    [Fact]
    public void NoFirstOrderApsidalDriftAtTheCriticalInclination()
    {
        // The first-order J2 apsidal rate has the factor 4 - 5 sin²(i). It vanishes at sin²(i) =
        // 0.8, about 63.43 degrees, and is 2.75 at the 30 degrees used for comparison.
        double critical = double.Asin(double.Sqrt(0.8)) * 180 / double.Pi;
        double atCritical = double.Abs(DriftOverADay(critical).dPeri);
        double elsewhere = double.Abs(DriftOverADay(30).dPeri);
        // Only the second-order J2 and the J4 terms remain: three orders of magnitude below.
        Assert.True(atCritical < 1e-3 * elsewhere, atCritical.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Elements go into the record and come back as a state, which must agree with the direct
    /// conversion by COEtoRVRelative. The limits are in km and km/s.
    /// </summary>
    [Fact]
    public void ZeroTimeGivesTheInitialElementsAndState()
    {
        var coe = new Orbital.COE();
        coe.EllipseInitDegrees(PKeplerPropagator.MU_EARTH, 7200, 0.05, 45, 30, 60, 90);
        using var records = new NativeArray<PKeplerPropagator.PropInfo>(1);
        records[0] = new PKeplerPropagator.PropInfo(coe, 0, 0);
        (Vector3d r, Vector3d v, Orbital.COEStruct c) = PKeplerPropagator.PKeplerProp(records, 0, 0, 0, 0);
        (Vector3d r0, Vector3d v0) = Orbital.COEtoRVRelative(coe);
        Assert.True((r - r0).Length() < 1e-8);
        Assert.True((v - v0).Length() < 1e-11);
        Assert.Equal(coe.omegaU, c.omegaU, 14);
        Assert.Equal(coe.nu, c.nu, 9);
    }

    /// <summary>
    /// With zero eccentricity there is no periapsis to measure from, so meanAnom and omegaL must
    /// stay exactly as stored, without a tolerance, while omegaU still drifts.
    /// </summary>
    [Fact]
    public void CircularInclinedOrbitAdvancesOnlyNodeAndLatitude()
    {
        var coe = new Orbital.COE();
        coe.EllipseInitDegrees(PKeplerPropagator.MU_EARTH, 7000, 0, 50, 0, 70, 10);
        using var records = new NativeArray<PKeplerPropagator.PropInfo>(1);
        records[0] = new PKeplerPropagator.PropInfo(coe, 0, 0);
        double m0 = records[0].coeKm_init.meanAnom;
        (_, _, Orbital.COEStruct c) = PKeplerPropagator.PKeplerProp(records, 0, 1000, 0, 0);
        Assert.Equal(m0, c.meanAnom);
        Assert.NotEqual(records[0].coeKm_init.omegaU, c.omegaU);
        Assert.Equal(records[0].coeKm_init.omegaL, c.omegaL);
    }

    /// <summary>
    /// Zero mean anomaly gives zero whatever the ellipse, an eccentricity of 1 gives zeros even for
    /// m = 1.2, and on a circle all three anomalies are equal.
    /// </summary>
    [Theory]
    [InlineData(0.5, 0.0, 0.0, 0.0)]
    [InlineData(1.0, 1.2, 0.0, 0.0)]
    [InlineData(0.0, 0.7, 0.7, 0.7)]
    public void NewtonMCases(double ecc, double m, double expectedE, double expectedNu)
    {
        (double e, double nu) = PKeplerPropagator.NewtonM(ecc, m);
        Assert.Equal(expectedE, e, 7);
        Assert.Equal(expectedNu, nu, 7);
    }

    [Fact]
    public void NewtonMSolvesKeplersEquation()
    {
        (double e, double nu) = PKeplerPropagator.NewtonM(0.3, 2.0);
        // Puts the solution back into M = E - e sin E, so the check needs no precomputed root.
        Assert.Equal(2.0, e - 0.3 * double.Sin(e), 7);
        Assert.Equal(Orbital.ConvertEtoTrueAnomoly(e, 0.3), nu, 7);
    }

    [Fact]
    public void CoreBodyOnPerturbedKeplerFollowsTheModelAndReportsItsElements()
    {
        using var core = new OrxCore(Integrators.Type.LEAPFROG, VyrUnits.Units.SI_km, 6371, VyrUnits.earthMassKg, 500, 2460000.5) { DEBUG = false };
        int earth = core.BodyAdd(default, default, VyrUnits.earthMassKg, true);
        var coe = new Orbital.COE();
        coe.EllipseInitDegrees(1, 7000, 0.01, 30, 40, 100, 30);
        int sat = core.BodyAddInOrbitWithCOE(coe, earth, OrxPhysicsCore.Propagator.PKEPLER, 0, false, 0);
        Assert.Equal(OrxCore.BodyType.PKEPLER, core.bodies.bodyType[sat]);
        core.EvolveNow(Day);
        Orbital.COE now = core.COE(sat, earth, true);
        // The model's secular terms turn the node and periapsis but leave the semi-major axis
        // alone, so a day later it must still be 7000.
        Assert.Equal(7000, now.a, 6);
        // 100 degrees is the omegaU passed to EllipseInitDegrees above; the 40 before it is
        // omegaL.
        Assert.True(Wrap(now.omegaU - 100 * double.Pi / 180) < -1e-3);
        // The velocity is in the world's km/s: about the circular speed at 7000 km.
        var s = new OrxBodyState();
        core.RelativeState(sat, earth, ref s, false);
        // The circular speed is about 7.55 km/s, and e = 0.01 moves it by one percent either way,
        // to about 7.47 and 7.62, so the range holds at whatever point of the orbit the day ends.
        Assert.InRange(s.v.Length(), 7.4, 7.7);
    }

    [Fact]
    public void OpenOrbitIsRefusedForPerturbedKepler()
    {
        using var core = new OrxCore(Integrators.Type.LEAPFROG, VyrUnits.Units.SI_km, 6371, VyrUnits.earthMassKg, 500, 2460000.5) { DEBUG = false };
        int earth = core.BodyAdd(default, default, VyrUnits.earthMassKg, true);
        var coe = new Orbital.COE();
        // An eccentricity of 1.2 makes the orbit a hyperbola.
        coe.EllipseInitDegrees(1, 7000, 1.2, 30, 0, 0, 0);
        using LogCapture cap = Log.Capture();
        Assert.Equal(-1, core.BodyAddInOrbitWithCOE(coe, earth, OrxPhysicsCore.Propagator.PKEPLER, 0, false, 0));
        Assert.Single(cap.Errors);
        // Earth alone remains, so the refused body left no slot occupied.
        Assert.Equal(1, core.NumBodies());
    }
}
