/*
 * Checks the scaling between world units and the simulation's internal units, along with the
 * conversion factors and labels of VyrUnits. Most tests build an OrxScaler from a unit system, a
 * mass and a length, then compare its factors with values worked out from the gravitational
 * constant or from an orbit. The round trip scales one state in place to internal units and back.
 * No test leaves state behind for another, so their order does not matter.
 */
using Runtime.Core.Bodies;
using Runtime.Core.Units;

namespace Runtime.Core.Tests;

public class UnitsTests
{
    /// <summary>
    /// Relative, so it is multiplied by the size of the expected number. It allows about four and a
    /// half steps of a double near 1 (2.2e-16 each), room for a few roundings.
    /// </summary>
    private const double RoundTripTolerance = 1e-15;

    [Fact]
    public void SiScalerWithUnitScales()
    {
        // With a mass and a length of 1, G alone sets the factors: time scales by
        // sqrt(6.6743e-11), about 8.17e-6, and velocity by its inverse, about 1.22e5.
        var s = new OrxScaler(VyrUnits.Units.SI, 1, 1);
        Assert.Equal(1 / double.Sqrt(6.6743e-11), s.worldToOrxVelocity, 1e-9 * s.worldToOrxVelocity);
        Assert.Equal(double.Sqrt(6.6743e-11), s.worldToOrxTime, 1e-20);
        Assert.Equal(1 / s.worldToOrxTime, s.orxToWorldTime, 1e-9 * s.orxToWorldTime);
    }

    [Fact]
    public void DimensionlessScalerIsIdentity()
    {
        var s = new OrxScaler(VyrUnits.Units.DL, 1, 1);
        double[] all = [s.worldToOrxLen, s.worldToOrxMass, s.worldToOrxVelocity, s.worldToOrxTime,
            s.orxToWorldLen, s.orxToWorldMass, s.orxToWorldVelocity, s.orxToWorldTime];
        Assert.All(all, f => Assert.Equal(1.0, f));
    }

    [Fact]
    public void OneInternalTimeUnitSweepsOneRadianOfTheReferenceOrbit()
    {
        // Earth mass, 7000 km: v = sqrt(GM/a), so a/v is the world time of one radian.
        double a = 7000, m = VyrUnits.earthMassKg;
        var s = new OrxScaler(VyrUnits.Units.SI_km, m, a);
        // About 7.55 km/s here, so a / v is about 928 s for one radian, and this circular speed
        // must come out as 1 in internal units.
        double v = double.Sqrt(VyrUnits.NEWTONS_G_KM * m / a);
        Assert.Equal(a / v, s.orxToWorldTime, 1e-9 * s.orxToWorldTime);
        Assert.Equal(1.0, s.ScaleVelocityWorldToOrx(v), 1e-12);
    }

    [Theory]
    [InlineData(VyrUnits.Units.SI, 5.9722e24, 6.371e6)]
    [InlineData(VyrUnits.Units.SI_km, 7.342e22, 384400)]
    [InlineData(VyrUnits.Units.AU, 1.98841e6, 5.2)]
    [InlineData(VyrUnits.Units.DL, 3, 0.25)]
    public void StateRoundTripsThroughInternalUnits(VyrUnits.Units units, double mass, double length)
    {
        var s = new OrxScaler(units, mass, length);
        var start = new OrxBodyState(new Vector3d(1.5 * length, -0.25 * length, 3), new Vector3d(-2e3, 0.5, 7), 123.5);
        OrxBodyState state = start;
        s.ScaleStateWorldToOrx(ref state);
        s.ScaleStateOrxToWorld(ref state);
        Assert.Equal(start.r.x, state.r.x, RoundTripTolerance * double.Abs(start.r.x));
        Assert.Equal(start.r.y, state.r.y, RoundTripTolerance * double.Abs(start.r.y));
        Assert.Equal(start.v.x, state.v.x, RoundTripTolerance * double.Abs(start.v.x));
        Assert.Equal(start.v.z, state.v.z, RoundTripTolerance * double.Abs(start.v.z));
        Assert.Equal(start.t, state.t, RoundTripTolerance * start.t);
    }

    [Fact]
    public void DistanceConversions()
    {
        Assert.Equal(1.0, VyrUnits.DistanceConversion(VyrUnits.Units.SI, VyrUnits.Units.AU)
            * VyrUnits.DistanceConversion(VyrUnits.Units.AU, VyrUnits.Units.SI), 1e-12);
        foreach (VyrUnits.Units u in Enum.GetValues<VyrUnits.Units>())
        {
            Assert.Equal(1.0, VyrUnits.DistanceConversion(VyrUnits.Units.DL, u));
            Assert.Equal(1.0, VyrUnits.DistanceConversion(u, VyrUnits.Units.DL));
            // Equal factors for length and velocity mean that the time unit stays the same from
            // one system to another.
            Assert.Equal(VyrUnits.DistanceConversion(VyrUnits.Units.SI_km, u), VyrUnits.VelocityConversion(VyrUnits.Units.SI_km, u));
        }
        Assert.Equal(1000.0, VyrUnits.DistanceConversion(VyrUnits.Units.SI_km, VyrUnits.Units.SI));
    }

    [Fact]
    public void ScaleMuGivesWorldGravitationalParameter()
    {
        const double massScale = 5.9722e24;
        var s = new OrxScaler(VyrUnits.Units.SI, massScale, 1e7);
        // The product is about 3.99e14, where neighbouring doubles lie 0.0625 apart, so a
        // tolerance of 1e-3 amounts to exact equality.
        Assert.Equal(6.6743e-11 * massScale, s.ScaleMuOrxToWorld(1.0), 1e-3);
    }

    [Fact]
    public void AccelerationScalesAsVelocityOverTime()
    {
        var s = new OrxScaler(VyrUnits.Units.SI_km, 5.9722e24, 6371);
        double aWorld = 9.8e-3;
        double aOrx = s.ScaleAccelWorldToOrx(aWorld);
        Assert.Equal(aWorld * s.worldToOrxLen / (s.worldToOrxTime * s.worldToOrxTime), aOrx, 1e-12 * aOrx);
        Assert.Equal(aWorld, s.ScaleAccelOrxToWorld(aOrx), 1e-15);
    }

    [Fact]
    public void GandTimescale()
    {
        (double g, double timescale) = VyrUnits.GetGandTimescale(VyrUnits.Units.DL, 2, 8, 60);
        Assert.Equal(1.0 / 8, g);
        Assert.Equal(2 * double.Pi / 60, timescale, 1e-15);
    }

    [Fact]
    public void ScalerTextUsesEightDigitsInAnyCulture()
    {
        using (CultureScope.Use("de-DE"))
        {
            // Length scales by 1/0.5 = 2, mass by 1/3, velocity by sqrt(0.5/3) = 0.40824829 and
            // time by sqrt(3/0.125) = 4.8989795. German text uses a decimal comma, so formatting
            // by the current culture would break these lines.
            var s = new OrxScaler(VyrUnits.Units.DL, 3, 0.5);
            string[] lines = s.ToString().Split('\n');
            Assert.Equal("         Len       Vel        Time        Mass", lines[0]);
            Assert.Equal("W2O  2 0.40824829 4.8989795  0.33333333", lines[1]);
            Assert.Equal("O2W  0.5 2.4494897 0.20412415  3", lines[2]);
            Assert.EndsWith("\n\n", s.ToString());
        }
    }

    [Fact]
    public void LabelsPerUnitSystem()
    {
        Assert.Equal("(km)", VyrUnits.DistanceShortForm(VyrUnits.Units.SI_km));
        Assert.Equal("(AU/s)", VyrUnits.VelocityShortForm(VyrUnits.Units.AU));
        Assert.Equal("(DL)", VyrUnits.MassShortForm(VyrUnits.Units.DL));
    }

    [Fact]
    public void BodyStateNarrowsToEngineVector()
    {
        var state = new OrxBodyState(new Vector3d(1.1, 2.2, 3.3), default, 0);
        Assert.Equal(new System.Numerics.Vector3(1.1f, 2.2f, 3.3f), state.RasVector3());
    }
}
