/*
 * Checks the scales of the circular restricted three-body problem and the transforms between an
 * inertial frame and the dimensionless co-rotating one. Lengths are divided by L, and times by T /
 * 2π, so a full turn of the frame takes 2π. The inertial frame is centred on the first primary and
 * the rotating one on the barycentre, which shifts x by mu. The transforms rewrite the state
 * passed by reference, time included, and are tested on points whose image is known and by going
 * there and back.
 */
using Runtime.Core.Bodies;
using Runtime.Core.Tools;
using Runtime.Core.Units;
using static Runtime.Core.Tools.CR3BP;

namespace Runtime.Core.Tests.Tools;

public class CR3BPTests
{
    // Scaling, one rotation and one shift: round trips lose a few units in the last place.
    private const double RoundTripTolerance = 1e-12;

    /// <summary>
    /// The last row casts a number that names no system and expects the same scales as CUSTOM.
    /// </summary>
    [Theory]
    [InlineData(TB_System.SUN_JUPITER, 0.0009537, 778400000, 13.102, 373300000)]
    [InlineData(TB_System.SUN_EARTHMOON, 3.036e-06, 149600000, 29.784, 31470000)]
    [InlineData(TB_System.EARTH_MOON, 0.01215, 385000, 1.025, 2362000)]
    [InlineData(TB_System.CUSTOM, 0.1, 1, 1, 1)]
    [InlineData((TB_System)7, 0.1, 1, 1, 1)]
    public void PresetsHoldTheirScales(TB_System system, double mu, double L, double V, double T)
    {
        var s = new Scale(system);
        Assert.Equal((mu, L, V, T), (s.mu, s.L, s.V, s.T));
    }

    [Fact]
    public void ScaleFromMassesUsesKilometresAndAConsistentTimeUnit()
    {
        // The distance goes in as metres and comes out as L = 384400 km. The velocity scale uses
        // the first mass alone, with G in km³/(kg·s²): √(398602.5 / 384400) ≈ 1.0183 km/s.
        var s = new Scale(5.9722e24, 7.342e22, 384400000, VyrUnits.Units.SI);
        Assert.Equal(7.342e22 / (5.9722e24 + 7.342e22), s.mu, 1e-17);
        Assert.Equal(384400, s.L, 1e-9);
        Assert.Equal(double.Sqrt(5.9722e24 * 6.6743e-20 / 384400), s.V, 1e-14);
        // One dimensionless velocity unit for one time unit (T / 2π) is one length unit.
        Assert.Equal(s.L, s.V * s.T / (2 * double.Pi), 1e-9);
        Assert.Equal(1, s.Omega, 1e-15);
        Assert.Equal("CR3BP Scale: mu=0.1 L=1 V=1 T=1", new Scale(TB_System.CUSTOM).LogInfo());
    }

    [Fact]
    public void ScalingTheOrbitPeriodGivesTwoPi()
    {
        var s = new Scale(TB_System.EARTH_MOON);
        // The state is one length unit, one velocity unit and one period given in metres and
        // seconds: 385000000 m is L, 1025 m/s is V.
        var state = new OrxBodyState(new Vector3d(385000000, 0, 0), new Vector3d(0, 1025, 0), s.T);
        ScaleStatetoDL(ref state, VyrUnits.Units.SI, s);
        Assert.Equal(2 * double.Pi, state.t, 1e-15);
        Assert.Equal(new Vector3d(1, 0, 0), state.r);
        Assert.Equal(1, state.v.y, 1e-15);
    }

    [Theory]
    [InlineData(0.0)]
    [InlineData(1.0)]
    [InlineData(4.0)]
    public void MoonOnItsCircleStandsStillAtOneMinusMu(double angle)
    {
        var s = new Scale(TB_System.EARTH_MOON);
        double t = angle * s.T / (2 * double.Pi);
        // Taken from L and T because the preset's V is rounded: 2π·385000 / 2362000 ≈ 1.02414 km/s
        // against 1.025, too far off for the tolerance of 1e-14 below.
        double speed = 2 * double.Pi * s.L / s.T;
        var moon = new OrxBodyState(
            s.L * new Vector3d(double.Cos(angle), double.Sin(angle), 0),
            speed * new Vector3d(-double.Sin(angle), double.Cos(angle), 0), t);
        XformInertialStatetoCoRoDL(ref moon, VyrUnits.Units.SI_km, s);
        // The Moon is one length unit from the first primary, which itself sits at −mu, so x is 1
        // − 0.01215 = 0.98785 at whatever angle.
        Assert.Equal(1 - 0.01215, moon.r.x, 1e-14);
        Assert.Equal(0, moon.r.y, 1e-14);
        Assert.Equal(0, moon.v.Length(), 1e-14);

        XformCoRoDLStatetoInertial(ref moon, VyrUnits.Units.SI_km, s);
        Assert.Equal(s.L * double.Cos(angle), moon.r.x, 1e-9);
        Assert.Equal(s.L * double.Sin(angle), moon.r.y, 1e-9);
        Assert.Equal(t, moon.t, 1e-9);
    }

    [Fact]
    public void RestInTheRotatingFrameIsRotationAtTheFramesRate()
    {
        var s = new Scale(TB_System.SUN_JUPITER);
        // L4, 60° ahead of the second primary.
        var l4 = new OrxBodyState(new Vector3d(0.5 - s.mu, double.Sqrt(3) / 2, 0), default, 2.0);
        // Adding mu back to x gives (0.5, √3/2), of length 1, hence the distance L. The time 2.0
        // only turns the point by 2 radians, which changes neither its distance nor its speed.
        XformCoRoDLStatetoInertial(ref l4, VyrUnits.Units.SI_km, s);
        Assert.Equal(s.L, l4.r.Length(), 1e-6);
        Assert.Equal(0, Vector3d.Dot(l4.r, l4.v) / (l4.r.Length() * l4.v.Length()), 1e-15);
        Assert.Equal(2 * double.Pi / s.T * l4.r.Length(), l4.v.Length(), 1e-12);
    }

    [Theory]
    [InlineData(TB_System.EARTH_MOON, VyrUnits.Units.SI_km, 0.0)]
    [InlineData(TB_System.EARTH_MOON, VyrUnits.Units.SI, 1234567.0)]
    [InlineData(TB_System.SUN_JUPITER, VyrUnits.Units.AU, 3.0)]
    [InlineData(TB_System.SUN_EARTHMOON, VyrUnits.Units.SI_km, -5e7)]
    public void InertialStatesSurviveTheRoundTrip(TB_System system, VyrUnits.Units units, double t)
    {
        var s = new Scale(system);
        // The scales are held in km and km/s, so they are converted to the units of the row before
        // the state is built from them.
        double length = s.L * VyrUnits.DistanceConversion(VyrUnits.Units.SI_km, units);
        double speed = s.V * VyrUnits.VelocityConversion(VyrUnits.Units.SI_km, units);
        var original = new OrxBodyState(length * new Vector3d(0.3, -1.2, 0.05), speed * new Vector3d(0.4, 0.1, -0.02), t);
        OrxBodyState state = original;
        XformInertialStatetoCoRoDL(ref state, units, s);
        XformCoRoDLStatetoInertial(ref state, units, s);
        Assert.True((state.r - original.r).Length() < RoundTripTolerance * original.r.Length());
        Assert.True((state.v - original.v).Length() < RoundTripTolerance * original.v.Length());
        // Relative for large times, about 1.2e-6 at 1234567, but never below 1e-12, as a purely
        // relative bound would be zero at t = 0.
        Assert.Equal(t, state.t, RoundTripTolerance * double.Max(1, double.Abs(t)));
    }
}
