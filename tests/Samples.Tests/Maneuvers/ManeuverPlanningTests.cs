using Runtime.Core.Bodies;
using Samples.Maneuvers;
using Samples.Tests.Support;
using PositionMode = Samples.Maneuvers.ManeuverController.PositionMode;

namespace Samples.Tests.Maneuvers;

/// <summary>Placing markers and their burns, checked against Kepler's equation and an RK4 flight of the same orbits.</summary>
public class ManeuverPlanningTests
{
    private const double Mu = PlannerRig.Mu;

    // The RK4 reference with 20000 steps per tenth of a period is good to ~1e-12 of the orbit; the
    // planner's Kepler solver to ~1e-10.
    private const double PositionTolerance = 1e-7;

    private static void Near(Vector3d expected, Vector3d actual, double tolerance = PositionTolerance) =>
        Assert.True((expected - actual).Length() < tolerance * System.Math.Max(1, expected.Length()), $"{actual} is not {expected}");

    [Fact]
    public void TheFirstAddMakesTheShipMarkerAndMarkerZeroATenthOfAPeriodAhead()
    {
        using var rig = new PlannerRig();
        rig.Load();
        OrxBodyState ship = rig.ShipState();
        rig.AddMarkers(1);

        Assert.NotNull(rig.Scene.FindObject("Markership"));
        Assert.NotNull(rig.Scene.FindObject("Marker0"));
        Assert.Equal(1, rig.Controller.MarkerCount());
        Assert.Equal(0, rig.Controller.GetActiveIndex());
        Assert.True(rig.Mission.Controller.paused);
        ManeuverController.Marker m = rig.Marker(0);
        // A circle of radius 10: a tenth of the period is 36° on.
        double period = 2 * System.Math.PI;
        Assert.Equal(0.1 * period, m.t, 1e-12);
        Near(GravityMathRotate(ship.r, 36), m.r);
        Near(GravityMathRotate(ship.v, 36), m.v);
        Assert.Equal(PositionMode.PERIOD_PERCENT, m.lastMode);
        Assert.Equal(0.1, m.lastValue);

        // The marker choice appears with the second marker.
        Assert.False(rig.Canvas.maneuverPointDropdown!.Owner.ActiveSelf);
        Assert.True(rig.Canvas.executeButton!.Owner.ActiveSelf);
        rig.AddMarkers(1);
        Assert.True(rig.Canvas.maneuverPointDropdown.Owner.ActiveSelf);
        Assert.Equal(["1", "2"], rig.Canvas.maneuverPointDropdown.Options);
        Assert.Equal(1, rig.Canvas.maneuverPointDropdown.Value);
        Assert.NotNull(rig.Scene.FindObject("Marker1"));
    }

    /// <summary>The z-rotation of a vector by degrees, counter-clockwise seen from +z.</summary>
    private static Vector3d GravityMathRotate(Vector3d a, double deg)
    {
        double c = System.Math.Cos(deg * System.Math.PI / 180), s = System.Math.Sin(deg * System.Math.PI / 180);
        return new Vector3d(a.x * c - a.y * s, a.x * s + a.y * c, a.z);
    }

    [Theory]
    [InlineData(0.0)]
    [InlineData(60.0)]
    [InlineData(250.0)]
    public void ApoapsisPlacesTheMarkerThereAfterTheTimeOfFlightToIt(double nuDeg)
    {
        const double a = 10, e = 0.3;
        using var rig = new PlannerRig(e, nuDeg);
        rig.Load();
        rig.AddMarkers(1);
        rig.Canvas.orbitPointDropdown!.Value = (int)PositionMode.APOAPSIS;

        ManeuverController.Marker m = rig.Marker(0);
        Near(new Vector3d(-a * (1 + e), 0, 0), m.r);
        // Kepler's equation from the ship's true anomaly to 180°.
        double toApoapsis = System.Math.PI * System.Math.Sqrt(a * a * a / Mu) - TwoBody.TimeFromPeriapsis(a, e, Mu, nuDeg * System.Math.PI / 180);
        if (toApoapsis < 0)
            toApoapsis += 2 * System.Math.PI * System.Math.Sqrt(a * a * a / Mu);
        Assert.Equal(toApoapsis, m.t, 1e-9);
        Assert.Equal(PositionMode.APOAPSIS, m.lastMode);
        Assert.Equal(0, rig.Canvas.orbitPointDropdown.Value - (int)PositionMode.APOAPSIS);
    }

    [Fact]
    public void ABurnOnTheFirstOfThreeMarkersMovesTheOtherTwoOntoTheNewOrbit()
    {
        using var rig = new PlannerRig();
        rig.Load();
        rig.AddMarkers(3);
        rig.Controller.PositionSet(PositionMode.TIME_AHEAD, 0.3, 2);

        rig.Controller.DvSet(new Vector3d(0.02, 0.1, 0.01), 0);

        ManeuverController.Marker m0 = rig.Marker(0), m1 = rig.Marker(1), m2 = rig.Marker(2);
        // The burn in the marker's frame: |v| times the components along radial, along-track and normal.
        Vector3d radial = m0.r.Normalized(), normal = Vector3d.Cross(m0.r, m0.v).Normalized();
        Vector3d along = Vector3d.Cross(normal, radial);
        Near(m0.v + m0.v.Length() * (0.02 * radial + 0.1 * along + 0.01 * normal), m0.v_new);

        // Marker 1 keeps its own setting: a tenth of the new orbit's period after marker 0.
        double period1 = TwoBody.Period(m0.r, m0.v_new, Mu);
        (Vector3d r1, Vector3d v1) = TwoBody.Propagate(m0.r, m0.v_new, Mu, 0.1 * period1);
        Near(r1, m1.r);
        Near(v1, m1.v);
        Assert.Equal(m0.t + 0.1 * period1, m1.t, 1e-9);
        // Marker 2 keeps its own: 0.3 time units after marker 1, on the same (unburnt) orbit.
        (Vector3d r2, _) = TwoBody.Propagate(m1.r, m1.v_new, Mu, 0.3);
        Near(r2, m2.r);
        Assert.Equal(m1.t + 0.3, m2.t, 1e-9);
    }

    [Fact]
    public void AMarkerKeepsItsBurnComponentsWhenItMovesAlongTheOrbit()
    {
        using var rig = new PlannerRig(e: 0.2);
        rig.Load();
        rig.AddMarkers(1);
        rig.Controller.DvSet(new Vector3d(0, 0.05, 0), -1);
        rig.Controller.PositionSet(PositionMode.PERIAPSIS, 0, -1);
        ManeuverController.Marker m = rig.Marker(0);
        Assert.Equal(new Vector3d(0, 0.05, 0), rig.Controller.Dv(-1));
        // At periapsis the along-track direction is the velocity's: the burn is 5 % prograde.
        Near(1.05 * m.v, m.v_new);
        Near(m.v, rig.Controller.VelocityAtPoint(-1));
    }

    [Fact]
    public void AMissingMarkerGivesNoBurnAndASetOfItIsRefused()
    {
        using LogCapture log = Log.Capture();
        using var rig = new PlannerRig();
        rig.Load();
        rig.AddMarkers(2);
        Vector3d before = rig.Marker(1).v_new;

        Assert.Equal(default, rig.Controller.Dv(5));
        rig.Controller.DvSet(new Vector3d(0, 0.1, 0), 5);

        Assert.Contains("No maneuver for index =5", log.Warnings);
        Assert.Equal(before, rig.Marker(1).v_new);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(6)]
    [InlineData(12)]
    public void AChangeToTheFirstMarkerPlacesEachMarkerOnce(int chainLength)
    {
        using var rig = new PlannerRig();
        rig.Load();
        rig.AddMarkers(chainLength);
        using LogCapture log = Log.Capture();

        rig.Controller.DvSet(new Vector3d(0, 0.01, 0), 0);
        int afterBurn = log.Infos.Count(l => l.StartsWith("Mapped r=", StringComparison.Ordinal));
        log.Clear();
        rig.Controller.PositionSet(PositionMode.PERIOD_PERCENT, 0.2, 0);
        int afterMove = log.Infos.Count(l => l.StartsWith("Mapped r=", StringComparison.Ordinal));

        // A burn places the markers behind it; a move places the marker itself too.
        Assert.Equal(chainLength - 1, afterBurn);
        Assert.Equal(chainLength, afterMove);
    }

    [Theory]
    [InlineData(PositionMode.ALT_FOR_RADIUS_1, 11.0, 1)]
    [InlineData(PositionMode.ALT_FOR_RADIUS_2, 11.0, -1)]
    public void TheRadiusModesPlaceTheMarkerWhereTheOrbitCrossesTheRadius(PositionMode mode, double radius, int side)
    {
        const double a = 10, e = 0.2;
        using var rig = new PlannerRig(e);
        rig.Load();
        rig.AddMarkers(1);
        rig.Controller.PositionSet(mode, radius, -1);

        ManeuverController.Marker m = rig.Marker(0);
        Assert.Equal(radius, m.r.Length(), 1e-9);
        // On the way out (first crossing) the radius grows, on the way in it shrinks.
        Assert.Equal(side, System.Math.Sign(Vector3d.Dot(m.r, m.v)));
        double p = a * (1 - e * e);
        double nu = System.Math.Acos((p / radius - 1) / e);
        double expected = side > 0 ? TwoBody.TimeFromPeriapsis(a, e, Mu, nu) : TwoBody.TimeFromPeriapsis(a, e, Mu, 2 * System.Math.PI - nu);
        Assert.Equal(expected, m.t, 1e-9);
    }

    public static TheoryData<PositionMode, double, double> PointsTheOrbitLacks => new()
    {
        // A radius beyond the apoapsis of a = 10, e = 0.2 (12) and one inside the periapsis (8).
        { PositionMode.ALT_FOR_RADIUS_1, 13, 0 },
        { PositionMode.ALT_FOR_RADIUS_2, 7, 0 },
        { PositionMode.TIME_AHEAD, -1, 0 },
        { PositionMode.PERIOD_PERCENT, double.NaN, 0 },
        // The first burn makes the orbit open: no period, no apoapsis.
        { PositionMode.PERIOD_PERCENT, 0.1, 0.6 },
        { PositionMode.APOAPSIS, 0, 0.6 },
    };

    [Theory]
    [MemberData(nameof(PointsTheOrbitLacks))]
    public void APointTheOrbitLacksLeavesTheMarkerWhereItWas(PositionMode mode, double value, double firstBurn)
    {
        using var rig = new PlannerRig(e: 0.2);
        rig.Load();
        rig.AddMarkers(2);
        rig.Controller.DvSet(new Vector3d(0, firstBurn, 0), 0);
        ManeuverController.Marker m = rig.Marker(1);
        (Vector3d r, double t) = (m.r, m.t);
        using LogCapture log = Log.Capture();

        rig.Controller.PositionSet(mode, value, 1);

        Assert.Equal(r, m.r);
        Assert.Equal(t, m.t);
        Assert.Contains(log.Warnings, w => w.StartsWith("No point for " + mode, StringComparison.Ordinal));
        Assert.Empty(log.Errors);
    }
}
