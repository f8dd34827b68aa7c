/*
 * Tests the maneuver types mostly without a core: the velocity that a maneuver record yields, its
 * conversion from world to internal units, the defaults of a new maneuver and the log texts. The
 * last test runs a record through the physics step in a TestJob, to show how a change that cannot
 * be computed is reported.
 */
using Runtime.Core.Maneuvers;
using Runtime.Core.Tests.Support;
using Runtime.Core.Units;
using static Runtime.Core.Step.OrxPhysicsCore;

namespace Runtime.Core.Tests;

public class ManeuverTests
{
    private static OrxManeuverStruct Record(ManeuverType type, Vector3d param) => new() { type = type, velocityParam = param, centerIndex = -1 };

    /// <summary>
    /// The numbers are the parameter, the body's velocity, the centre's velocity and the expected
    /// result, three each. A scalar change uses only x and stretches the relative velocity: speed 5
    /// plus 5 doubles (3, 4) to (6, 8), and minus 1 scales it by 4/5 to (2.4, 3.2). With centre (1,
    /// 0, 0), (4, 4) becomes (3, 4), then (6, 8), then (7, 8). APPLY_DV ignores the centre.
    /// </summary>
    [Theory]
    [InlineData(ManeuverType.SET_VELOCITY, 0, 2, 0, 9, 9, 9, 1, 0, 0, 1, 2, 0)]
    [InlineData(ManeuverType.APPLY_DV, 0.5, -1, 2, 3, 4, 0, 0, 0, 0, 3.5, 3, 2)]
    [InlineData(ManeuverType.APPLY_DV, 1, 0, 0, 3, 4, 0, 1, 1, 1, 4, 4, 0)]
    [InlineData(ManeuverType.SCALAR_DV, 5, 0, 0, 3, 4, 0, 0, 0, 0, 6, 8, 0)]
    [InlineData(ManeuverType.SCALAR_DV, -1, 0, 0, 3, 4, 0, 0, 0, 0, 2.4, 3.2, 0)]
    // With a centre the scalar change follows the motion relative to it.
    [InlineData(ManeuverType.SCALAR_DV, 5, 0, 0, 4, 4, 0, 1, 0, 0, 7, 8, 0)]
    public void ApplyManeuverGivesTheNewVelocity(ManeuverType type, double px, double py, double pz,
        double vx, double vy, double vz, double cx, double cy, double cz, double ex, double ey, double ez)
    {
        Vector3d v = Record(type, new Vector3d(px, py, pz)).ApplyManeuver(new Vector3d(vx, vy, vz), new Vector3d(cx, cy, cz));
        Assert.Equal(ex, v.x, 14);
        Assert.Equal(ey, v.y, 14);
        Assert.Equal(ez, v.z, 14);
    }

    [Fact]
    public void ScalarChangeOfABodyAtRestIsUndefined()
    {
        OrxManeuverStruct m = Record(ManeuverType.SCALAR_DV, new Vector3d(2, 0, 0));
        var c = new Vector3d(1, 2, 3);
        // Equal velocities leave a relative speed of zero, which has no direction to stretch. The
        // call returns false and hands back the old velocity instead of dividing by zero.
        Assert.False(m.TryApplyManeuver(c, c, out Vector3d v));
        Assert.Equal(c, v);
        Assert.False(m.ApplyManeuver(c, c).HasNaN());
    }

    [Fact]
    public void RecordFromManeuverConvertsToInternalUnits()
    {
        var scaler = new OrxScaler(VyrUnits.Units.SI_km, 5.9722e24, 7000);
        var m = new OrxManeuver(10, new Vector3d(1, 2, 3), ManeuverType.APPLY_DV) { uniqueId = 42, dvMagnitude = 4, info = ManeuverInfo.LAM_1 };
        var s = new OrxManeuverStruct(m, 5, scaler, 2, 3.0);
        // The base time 3.0 is already internal and only the relative time is scaled.
        Assert.Equal(3.0 + 10 * scaler.worldToOrxTime, s.t, 15);
        Assert.Equal(2 * scaler.worldToOrxVelocity, s.velocityParam.y, 15);
        Assert.Equal(4 * scaler.worldToOrxVelocity, s.dvMagnitude, 15);
        Assert.Equal((42L, 5, 2, ManeuverInfo.LAM_1, ManeuverType.APPLY_DV), (s.uniqueId, s.id, s.centerIndex, s.info, s.type));
        // Rebinds the record to another body and centre while its time, already converted, is kept
        // as it is.
        var moved = new OrxManeuverStruct(s, 7, -1);
        Assert.Equal((7, -1, s.t), (moved.id, moved.centerIndex, moved.t));
    }

    [Fact]
    public void NewManeuversHaveNoCentreAndNoPropagator()
    {
        var blank = new OrxManeuver();
        // The default centre is -1 because 0 is a valid body id.
        Assert.Equal((-1, Propagator.UNASSIGNED), (blank.centerId, blank.prop));
        var m = new OrxManeuver(1.5, new Vector3d(0, 1, 0), ManeuverType.SCALAR_DV);
        Assert.Equal((1.5, ManeuverInfo.USER, -1, Propagator.UNASSIGNED, 0.0), (m.t_relative, m.info, m.centerId, m.prop, m.dvMagnitude));
    }

    [Fact]
    public void LogTextsInAnyCulture()
    {
        // German writes decimals with a comma, so a text formatted by the current culture would
        // fail here.
        using (CultureScope.Use("de-DE"))
        {
            var m = new OrxManeuver(2.5, new Vector3d(0.5, 0, -1), ManeuverType.SET_VELOCITY) { info = ManeuverInfo.HG_IO_X1, centerId = 3 };
            Assert.Equal("HG_IO_X1 t_rel=2.5 mode=SET_VELOCITY vel=(0.5, 0, -1) centerId=3 ", m.LogString());
            var s = new OrxManeuverStruct { info = ManeuverInfo.USER, t = 7.25, type = ManeuverType.APPLY_DV, velocityParam = new Vector3d(1, 2, 3), id = 4 };
            Assert.Equal("USER t_rel=7.25 mode=APPLY_DV vel=(1, 2, 3)  index=4", s.LogString());
        }
    }

    [Fact]
    public void ScalarManeuverOnABodyAtRestRaisesAnErrorInTheStep()
    {
        using var t = new TestJob(dt: 0.25);
        int p = t.Massless(new Vector3d(1, 0, 0), default);
        // The burn at 0.1 falls inside the single step of 0.25, and the body has no velocity for a
        // scalar change to follow.
        t.Maneuver(p, 0.1, ManeuverType.SCALAR_DV, new Vector3d(3, 0, 0));
        t.J.RunToTime(0.25);
        PhysEvent e = Assert.Single(t.Events);
        // The event carries time 0, the start of the step, and not the burn's 0.1.
        Assert.Equal((EventType.MANEUVER_ERROR, p, -1, 0.0), (e.type, e.cid, e.statusCode, e.t));
        Assert.False(t.V(p).HasNaN());
        // The failed maneuver still ends up among the completed ones.
        Assert.Equal(1, t.J.completedManeuvers.Length);
    }
}
