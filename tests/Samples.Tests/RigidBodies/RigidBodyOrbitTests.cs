using System.Numerics;
using Platform.Input;
using Platform.Physics;
using Runtime.Core.Bodies;
using Runtime.Core.Units;
using Runtime.InScene.Display;
using Runtime.InScene;
using Samples.RigidBodies;

namespace Samples.Tests.RigidBodies;

public class RigidBodyOrbitTests
{
    private static bool DisplaysOn(RigidBodyOrbit ship) =>
        ship.Owner.Get<ZelDisplayBody>()!.DisplayEnabled() && RigidRig.OrbitOf(ship).DisplayEnabled();

    /// <summary>Runs frames until the engine time reaches <paramref name="seconds"/>.</summary>
    private static void RunTo(RigidRig rig, double seconds)
    {
        while (rig.Player.Clock.SinceSceneLoad < seconds - 1e-9)
            rig.Frames(1);
    }

    [Fact]
    public void WithAutoSwitchAShipIsRigidFromFourSecondsAndBackInTheCoreFromSeven()
    {
        using var rig = new RigidRig();
        RigidBodyOrbit ship = rig.Ship("Ship", 0);
        ship.autoSwitch = true;
        rig.Load();
        RunTo(rig, 3.95);
        Assert.False(ship.InRigidBodyMode());
        Assert.True(rig.InCore(ship));
        RunTo(rig, 4.1);
        Assert.True(ship.InRigidBodyMode());
        Assert.False(rig.InCore(ship));
        Assert.False(DisplaysOn(ship));
        Assert.Equal(MotionLock.None, RigidRig.RigidOf(ship).Locks);
        RunTo(rig, 6.95);
        Assert.True(ship.InRigidBodyMode());
        RunTo(rig, 7.1);
        Assert.False(ship.InRigidBodyMode());
        Assert.True(rig.InCore(ship));
        Assert.True(DisplaysOn(ship));
        Assert.Equal(MotionLock.Position, RigidRig.RigidOf(ship).Locks);
        RunTo(rig, 12);
        Assert.False(ship.InRigidBodyMode());
    }

    [Fact]
    public void AKeyAndATimerCrossingInOneFrameGiveOneSwitch()
    {
        using var rig = new RigidRig();
        RigidBodyOrbit ship = rig.Ship("Ship", 0);
        ship.autoSwitch = true;
        ship.enableKeys = true;
        rig.Load();
        // Up to the last frame before the engine time reaches 4 s; the next frame crosses it.
        while (rig.Player.Clock.SinceSceneLoad + RigidRig.Frame < 4 - 1e-9)
            rig.Frames(1);
        rig.Press(Key.S);
        Assert.True((float)rig.Player.Clock.SinceSceneLoad >= 4f);
        rig.Frames(3);
        Assert.True(ship.InRigidBodyMode());
        rig.Press(Key.S);
        rig.Frames(3);
        Assert.False(ship.InRigidBodyMode());
    }

    public static TheoryData<float, bool> Conversions => new()
    {
        { 1f, true },
        { 0.013f, true },
        { 250f, false },
    };

    [Theory]
    [MemberData(nameof(Conversions))]
    public void HandingOverAndStraightBackRestoresPositionAndVelocityToSinglePrecision(float scale, bool xzPlane)
    {
        using var rig = new RigidRig(scale);
        rig.Display.xzOrbitPlane = xzPlane;
        RigidBodyOrbit ship = rig.Ship("Ship", 37);
        rig.Load();
        rig.Frames(30);
        OrxBodyState before = rig.State(ship);
        ship.Orx2toRB();
        Assert.False(rig.InCore(ship));
        ship.RBtoOrx2();
        OrxBodyState after = rig.State(ship);
        // A single-precision round trip through the scene: a few units in the last place of a float.
        const double floatStep = 1.0 / (1 << 23);
        Assert.True(Vector3d.Distance(before.r, after.r) <= 4 * floatStep * before.r.Length(), before.r + " became " + after.r);
        Assert.True(Vector3d.Distance(before.v, after.v) <= 4 * floatStep * before.v.Length(), before.v + " became " + after.v);
        Assert.NotEqual(before.r, after.r);
    }

    public static TheoryData<VyrUnits.Units, float, double, double, double, float, double> Pulls => new()
    {
        // units, display scale, world time per game second, planet mass, orbit radius, ship mass, G·s³·T²·M·m by hand
        { VyrUnits.Units.DL, 1f, 10, 1, 10, 1f, 100 },
        { VyrUnits.Units.DL, 2f, 10, 1, 10, 3f, 2400 },
        { VyrUnits.Units.SI_km, 0.001f, 60, 5.972e24, 7000, 2f, VyrUnits.GForUnits(VyrUnits.Units.SI_km) * 1e-9 * 3600 * 5.972e24 * 2 },
    };

    [Theory]
    [MemberData(nameof(Pulls))]
    public void TheRigidPullIsGsCubedTSquaredMmAndKeepsTheShipOnItsCircle(VyrUnits.Units units, float scale, double t, double planetMass,
        double radius, float shipMass, double byHand)
    {
        using var rig = new RigidRig(scale, units: units, planetMass: planetMass, orbitRadius: radius, worldPerGameSecond: t);
        RigidBodyOrbit ship = rig.Ship("Ship", 0);
        ship.rigidBodyMass = shipMass;
        rig.Load();
        rig.Frames(1);
        Assert.Equal(byHand, ship.GravityConstant, byHand * 2e-6);

        ship.Orx2toRB();
        PhysicsBody rb = RigidRig.RigidOf(ship);
        Vector3 start = rb.Position;
        double mu = VyrUnits.GForUnits(units) * planetMass;
        double omega = double.Sqrt(mu / (radius * radius * radius)) * t;
        const int frames = 120;
        rig.Frames(frames);
        // Two seconds of rigid flight: still on the circle, as far round as the orbit goes.
        double angle = double.Atan2(rb.Position.Z, rb.Position.X) - double.Atan2(start.Z, start.X);
        Assert.Equal(radius * scale, rb.Position.Length(), 2e-3 * radius * scale);
        Assert.Equal(omega * frames * RigidRig.Frame, angle, 0.01 * omega * frames * RigidRig.Frame + 0.02 * omega);
    }

    [Fact]
    public void TheCoreTakesTheShipBackWhereTheRigidBodyFlewIt()
    {
        using var rig = new RigidRig();
        RigidBodyOrbit ship = rig.Ship("Ship", 0);
        rig.Load();
        rig.Frames(2);
        ship.RigidBodyMode(true);
        rig.Frames(60);
        Assert.True(ship.InRigidBodyMode());
        Vector3 there = ship.Owner.Position;
        Vector3 speed = RigidRig.RigidOf(ship).Velocity;
        using LogCapture cap = Log.Capture();
        ship.RigidBodyMode(false);
        rig.Frames(1);
        Assert.False(ship.InRigidBodyMode());
        OrxBodyState s = rig.State(ship);
        // Scene (x, y, z) is world (x, z, y) at scale 1 and 10 world time units per game second.
        Assert.True(Vector3d.Distance(new Vector3d(there.X, there.Z, there.Y), s.r) < 0.1, there + " vs " + s.r);
        Assert.True(Vector3d.Distance(new Vector3d(speed.X, speed.Z, speed.Y) / 10, s.v) < 0.01, speed + " vs " + s.v);
        Assert.Contains(cap.Infos, l => l.StartsWith("RB->Orx2 rb pos=<", StringComparison.Ordinal));
        Assert.Empty(cap.Errors);
    }
}
