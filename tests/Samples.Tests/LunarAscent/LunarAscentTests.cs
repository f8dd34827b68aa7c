using Platform.Input;
using Platform.Threading;
using Runtime.Core.Bodies;
using Runtime.Core.ExternalAcceleration;
using Runtime.Core.Facade;
using Runtime.Core.Orbits;
using Runtime.Core.Units;
using Runtime.InScene;
using Samples.LunarAscent;
using Propagator = Runtime.Core.Step.OrxPhysicsCore.Propagator;

namespace Samples.Tests.LunarAscent;

public class LunarAscentTests
{
    private const double Deg = double.Pi / 180;

    /// <summary>One vehicle of either kind, by name, with its steering mode given as a number.</summary>
    private static LunarAscentVehicle Vehicle(LunarRig rig, string kind, int mode, Action<LunarAscentVehicle>? set = null)
    {
        LunarAscentVehicle v = kind == "one"
            ? rig.Vehicle<AscentRocket>(r => r.steeringMode = (AscentRocket.SteeringMode)mode)
            : rig.Vehicle<AscentRocketTwoStage>(r => r.steeringMode = (AscentRocketTwoStage.SteeringMode)mode);
        v.steeringParam = 60;
        v.pitchFile = LunarRig.OrbitTableName;
        set?.Invoke(v);
        return v;
    }

    /// <summary>A vehicle launched and flown for <paramref name="frames"/> frames.</summary>
    private static LunarAscentVehicle Flying(LunarRig rig, string kind, AscentSteering mode, int frames)
    {
        LunarAscentVehicle v = Vehicle(rig, kind, (int)mode);
        rig.Load();
        rig.Press(Key.Space);
        rig.Frames(frames);
        return v;
    }

    private static Vector3d[] Block(LunarRig rig, LunarAscentVehicle v) => rig.Core.ExternalAccelerationData(v.ExternalAccelerationId)!;

    private static int SteeringRecord(LunarAscentVehicle v) => Booster.STAGE_SIZE * (v is AscentRocketTwoStage ? 2 : 1) + 1;

    [Theory]
    [InlineData("one")]
    [InlineData("two")]
    public void BeforeLaunchOnlySpaceCountsAndSpaceAfterLaunchDoesNothing(string kind)
    {
        using var rig = new LunarRig();
        LunarAscentVehicle v = Vehicle(rig, kind, 0);
        rig.Load();
        rig.Frames(2);
        ZelBody module = v.lunarModule!;
        OrxBodyState before = rig.State(module);
        foreach (Key key in new[] { Key.A, Key.S, Key.D, Key.Enter, Key.W })
            rig.Press(key);
        Assert.False(v.Launched);
        Assert.Equal(90, v.PitchDeg);
        Assert.Equal(Propagator.FIXED, rig.Core.PropagatorTypeForId(module.Id()));
        Assert.Equal(before.r, rig.State(module).r);
        Assert.Equal("", v.statusText!.Text);

        using LogCapture cap = Log.Capture();
        rig.Press(Key.Space);
        Assert.True(v.Launched);
        int force = v.ExternalAccelerationId;
        Assert.True(force >= 0);
        rig.Frames(5);
        rig.Press(Key.Space);
        rig.Frames(5);
        Assert.Equal(force, v.ExternalAccelerationId);
        Assert.Single(rig.Core.PhysicsJob().extAccelIndices.ToArray());
        Assert.Single(cap.Infos, l => l.StartsWith("Engine added t=", StringComparison.Ordinal));
        Assert.Equal(Propagator.GRAVITY, rig.Core.PropagatorTypeForId(module.Id()));
    }

    public static TheoryData<string, Key, double> PitchKeys => new()
    {
        // vehicle, key, change in degrees
        { "one", Key.A, -2 },
        { "one", Key.S, 2 },
        { "two", Key.A, -2 },
        { "two", Key.S, 2 },
    };

    [Theory]
    [MemberData(nameof(PitchKeys))]
    public void InManualSteeringAOrSMovesThePitchByTwoDegreesIntoThePitchRecordOnly(string kind, Key key, double change)
    {
        using var rig = new LunarRig();
        LunarAscentVehicle v = Flying(rig, kind, AscentSteering.MANUAL, 3);
        Vector3d[] before = Block(rig, v);
        rig.Press(key);
        Assert.Equal(90 + change, v.PitchDeg);
        Vector3d[] after = Block(rig, v);
        int sb = SteeringRecord(v);
        Assert.Equal((90 + change) * Deg, after[sb + Booster.PTABLE].x, 1e-15);
        // The steering record, the plane and everything but the fuel burnt since are as they were.
        Assert.Equal(before[sb], after[sb]);
        Assert.Equal(before[sb + Booster.PLANE], after[sb + Booster.PLANE]);
        Assert.Equal(before[0], after[0]);
        rig.Press(key);
        Assert.Equal(90 + 2 * change, v.PitchDeg);
        Assert.Contains(string.Format(CultureInfo.InvariantCulture, " pitch={0:G4}", 90 + 2 * change), v.statusText!.Text);
    }

    [Theory]
    [MemberData(nameof(PitchKeys))]
    public void InLinearTangentSteeringAOrSPlansTheLawAgainFromItsPitchNowMovedByTwoDegrees(string kind, Key key, double change)
    {
        using var rig = new LunarRig();
        LunarAscentVehicle v = Flying(rig, kind, AscentSteering.LINEAR_TAN_EC, 60);
        int sb = SteeringRecord(v);
        Vector3d[] before = Block(rig, v);
        double now = rig.Core.TimeOrx();
        double pitchNow = LawPitch(before, sb, now);
        Assert.True(pitchNow < 60 * Deg && pitchNow > 0);

        rig.Press(key);
        Vector3d[] after = Block(rig, v);
        double pressedAt = after[sb].y;
        // The law, evaluated on its own records, flies the old pitch plus the change at the press...
        Assert.Equal(LawPitch(before, sb, pressedAt) + change * Deg, LawPitch(after, sb, pressedAt), 1e-12);
        // ...and still levels off at the old end; the stages and plane are untouched.
        Assert.Equal(before[sb].z, after[sb].z);
        Assert.Equal(0, LawPitch(after, sb, after[sb].z), 1e-15);
        Assert.Equal(before[sb + Booster.PLANE], after[sb + Booster.PLANE]);
        Assert.Equal(LawPitch(after, sb, pressedAt) / Deg, v.PitchDeg, 1e-9);
    }

    private static double LawPitch(Vector3d[] block, int sb, double t)
    {
        double start = block[sb].y, end = block[sb].z, span = end - start;
        return double.Atan(block[sb + Booster.PTABLE].x * (1 - double.Min(t - start, span) / span));
    }

    [Theory]
    [InlineData("one")]
    [InlineData("two")]
    public void InPitchTableSteeringThePitchKeysAreRefusedAndTheTableStaysWhole(string kind)
    {
        using var rig = new LunarRig();
        LunarAscentVehicle v = Flying(rig, kind, AscentSteering.PITCH_TABLE, 3);
        int sb = SteeringRecord(v);
        Vector3d[] before = Block(rig, v);
        using LogCapture cap = Log.Capture();
        rig.Press(Key.A);
        rig.Press(Key.S);
        Assert.Equal(2, cap.Warnings.Count(w => w.Contains("the pitch table steers", StringComparison.Ordinal)));
        Assert.Equal(90, v.PitchDeg);
        Vector3d[] after = Block(rig, v);
        // Rows keep their times and pitches (the third components are the booster's own bookkeeping).
        for (int row = 0; row < 5; row++)
        {
            Assert.Equal(before[sb + Booster.PTABLE + row].x, after[sb + Booster.PTABLE + row].x);
            Assert.Equal(before[sb + Booster.PTABLE + row].y, after[sb + Booster.PTABLE + row].y);
        }
        Assert.Equal(20 * rig.Core.OrxScaler().ScaleTimeWorldToOrx(1), after[sb + Booster.PTABLE + 1].x, 1e-12);
    }

    public static TheoryData<string, double, double, double, double, double> Stages => new()
    {
        // vehicle, stage 0 dry and fuel, stage 1 dry and fuel (-1: none), burn seconds in all
        { "one", 2689.2, 2199, -1, -1, 450 },
        { "two", 700, 500, 100, 500, 100 },
    };

    [Theory]
    [MemberData(nameof(Stages))]
    public void TheLaunchWritesTheStagesThrustAndSteeringTimesInInternalUnits(string kind, double dry0, double fuel0, double dry1, double fuel1, double burnSeconds)
    {
        using var rig = new LunarRig();
        LunarAscentVehicle v = Vehicle(rig, kind, (int)AscentSteering.MANUAL);
        rig.Load();
        rig.Frames(1);
        rig.Press(Key.Space);
        // The launch ran after this frame's evolve: the steering starts at the core's time now.
        double t0 = rig.Core.TimeOrx();
        Vector3d[] block = Block(rig, v);
        OrxScaler scaler = rig.Core.OrxScaler();
        double c = scaler.worldToOrxTime;
        double stageBurn = kind == "one" ? 450 : 50;
        double thrustKmPerS2 = (kind == "one" ? 16000 : 5000) / 1000.0;

        Assert.Equal(kind == "one" ? 256 : 512, block[0].x);
        Assert.Equal(dry0, block[1].x);
        Assert.Equal(thrustKmPerS2 * scaler.worldToOrxVelocity / scaler.worldToOrxTime, block[2].x, 1e-12);
        Assert.Equal(1, block[2].y);
        Assert.Equal(fuel0 / (stageBurn * c), block[1].z, 1e-9);
        if (dry1 >= 0)
        {
            Assert.Equal(dry1, block[4].x);
            Assert.Equal(fuel1, block[4].y);
            Assert.Equal(fuel1 / (stageBurn * c), block[4].z, 1e-9);
            Assert.Equal(Booster.ENABLED | Booster.AUTO_STAGE, (int)block[0].y);
        }
        else
        {
            Assert.Equal(Booster.ENABLED, (int)block[0].y);
        }
        int sb = SteeringRecord(v);
        Assert.Equal(t0, block[sb].y, 1e-12);
        Assert.Equal(t0 + c * burnSeconds, block[sb].z, 1e-9);
        Assert.Equal(new Vector3d(0, 0, 0), block[sb + Booster.CENTER]);
        Assert.Equal(new Vector3d(0, 0, 1), block[sb + Booster.PLANE]);
        // The fuel of the first stage is burning: less than at launch after some steps.
        rig.Frames(10);
        Assert.True(Block(rig, v)[1].y < fuel0);
    }

    [Theory]
    [InlineData("one")]
    [InlineData("two")]
    public void AVerticalAscentNeverShowsTheApoluneOrTheOrbit(string kind)
    {
        using var rig = new LunarRig();
        LunarAscentVehicle v = Flying(rig, kind, AscentSteering.MANUAL, 0);
        double lastHeight;
        for (int i = 0; i < 600; i++)
        {
            rig.Frames(1);
            Assert.DoesNotContain("Apolune", v.statusText!.Text);
            Assert.False(v.lmDisplayOrbit!.DisplayEnabled(), i + ": " + v.statusText.Text + " " + rig.State(v.lunarModule!).r + rig.State(v.lunarModule!).v);
        }
        lastHeight = (rig.State(v.lunarModule!).r.Length() - LunarRig.MoonRadius);
        Assert.True(lastHeight > 5, "it rose " + lastHeight + " km");
        Assert.StartsWith("v_r=", v.statusText!.Text);
        Assert.Contains("\nFuel = ", v.statusText.Text);
    }

    [Fact]
    public void TheReAddAboutAMoonAtRestAtTheOriginKeepsTheAbsoluteState()
    {
        using var rig = new LunarRig();
        // A module already moving, as a gravity body, so its state is no plain surface point.
        ZelBody module = rig.Body("Moving", new Vector3d(1800, -40, 25), 0, Propagator.GRAVITY, new Vector3d(0.2, 1.5, -0.1));
        var v = new AscentRocket { lunarModule = module, moon = rig.Moon, zelController = rig.Controller };
        OrxBodyState seen = default;
        var probe = new StateProbe();
        // Attached before the vehicle, so it updates between the controller's evolve and the launch.
        module.Owner.Attach(probe);
        module.Owner.Attach(v);
        rig.Load();
        rig.Frames(3);
        probe.read = () => seen = rig.State(module);
        rig.Press(Key.Space);
        OrxBodyState after = rig.State(module);
        Assert.Equal(Propagator.GRAVITY, rig.Core.PropagatorTypeForId(module.Id()));
        Assert.Equal(OrxCore.BodyType.MASSLESS_G, rig.Core.BodiesGetAll().bodyType[module.Id()]);
        Assert.True(Vector3d.Distance(seen.r, after.r) < 1e-9, seen.r + " became " + after.r);
        Assert.True(Vector3d.Distance(seen.v, after.v) < 1e-12, seen.v + " became " + after.v);
    }

    [Fact]
    public void TheModulesPredictedPathComesBackAfterTheLaunch()
    {
        using var rig = new LunarRig();
        // A second body with a path of its own, so the look-ahead copy outlives the module's removal.
        rig.Body("Marker", new Vector3d(3000, 0, 0), 0, Propagator.GRAVITY, new Vector3d(0, 1.2, 0), trajectory: true);
        AscentRocket v = rig.Vehicle<AscentRocket>(trajectory: true);
        using LogCapture cap = Log.Capture();
        rig.Load();
        rig.Frames(3);
        rig.Press(Key.Space);
        rig.Frames(3);
        Assert.Contains(v.lunarModule!.Id(), rig.Core.OrqTrajectory()!.RecordedBodies().ToArray());
        Platform.Rendering.Polyline line = v.lunarModule.Owner.Get<Platform.Rendering.Polyline>()!;
        Assert.Equal(rig.Controller.trajNumSteps - 1, line.PositionCount);
        Assert.Empty(cap.Errors);
    }

    private sealed class StateProbe : Platform.Scenes.SceneComponent
    {
        public Action? read;

        protected override void OnUpdate() => read?.Invoke();
    }

    [Theory]
    [InlineData(ZelController.EvolveMode.IMMEDIATE)]
    [InlineData(ZelController.EvolveMode.IJOB_LATEUPDATE)]
    public void APitchTableAscentReachesAClosedOrbitAboveTheSurface(ZelController.EvolveMode mode)
    {
        using var rig = new LunarRig(mode);
        LunarAscentVehicle v = Vehicle(rig, "one", (int)AscentSteering.PITCH_TABLE);
        rig.Load();
        using LogCapture cap = Log.Capture();
        rig.Press(Key.Space);
        // 450 world seconds of burn at 10 per game second, and a little coasting.
        rig.Frames(47 * 60);
        OrxBodyState s = rig.State(v.lunarModule!);
        Orbital.COE coe = Orbital.RVtoCOE(s.r, s.v, LunarRig.MoonMu, 1e-6);
        (double apoapsis, double periapsis) = coe.ApoPeri();
        Assert.True(coe.e < 0.05, "e=" + coe.e);
        Assert.InRange(periapsis, LunarRig.MoonRadius + 10, LunarRig.MoonRadius + 150);
        Assert.InRange(apoapsis, periapsis, LunarRig.MoonRadius + 150);
        // Injected into a near-circular orbit (the table aims at e of about 0.01): flying level, within
        // 2 % of the circular speed for its height, figures from the radius and G·M alone.
        double r = s.r.Length();
        double circular = double.Sqrt(LunarRig.MoonMu / r);
        Assert.Equal(circular, s.v.Length(), 0.02 * circular);
        Assert.InRange(Vector3d.Dot(s.r, s.v) / (r * s.v.Length()), -0.02, 0.02);
        Assert.Contains(cap.Infos, l => l == "Phys event status=1");
        // The orbit line, which could not join the display while the module stood fixed, shows this orbit.
        Assert.True(v.lmDisplayOrbit!.DisplayEnabled());
        Assert.Equal(coe.a, v.lmDisplayOrbit.LastCOE()!.a, 1e-6 * coe.a);
        Assert.Equal(v.lmDisplayOrbit.numPoints, v.lmDisplayOrbit.lineR!.PositionCount);
        Assert.Contains("\nFuel = 0", v.statusText!.Text);
        Assert.Contains(string.Format(CultureInfo.InvariantCulture, "\nApolune={0:G6}", apoapsis), v.statusText.Text);
        Assert.Empty(cap.Errors);
    }

    public static TheoryData<string, string?> BadTables => new()
    {
        { "missing", null },
        { "lunar-rig/two-rows", "0 1.5\n10 1.0\n" },
        { "lunar-rig/not-numbers", "0 1.5\nten 1.0\n20 0.5\n" },
    };

    [Theory]
    [MemberData(nameof(BadTables))]
    public void AMissingOrShortPitchTableIsRefusedAtSetUpAndNothingLaunches(string name, string? text)
    {
        if (text != null)
            Platform.Resources.TextResources.Current.Add(name, text);
        using var rig = new LunarRig();
        LunarAscentVehicle v = Vehicle(rig, "two", (int)AscentSteering.PITCH_TABLE, x => x.pitchFile = name);
        using LogCapture cap = Log.Capture();
        rig.Load();
        rig.Frames(1);
        Assert.Contains(cap.Errors, e => e.Contains("the ascent will not launch", StringComparison.Ordinal));
        rig.Press(Key.Space);
        rig.Frames(10);
        Assert.False(v.Launched);
        Assert.Equal(-1, v.ExternalAccelerationId);
        Assert.Equal(Propagator.FIXED, rig.Core.PropagatorTypeForId(v.lunarModule!.Id()));
        Assert.Empty(rig.Core.PhysicsJob().extAccelIndices.ToArray());
    }

    [Theory]
    [InlineData("one", 1.25, -0.5, 123.456, 87.123456, 61.5, 1500, 1790.25, 1752.125)]
    [InlineData("two", 1.25, -0.5, 123.456, 87.123456, 61.5, 1500, 1790.25, 1752.125)]
    [InlineData("one", 0, 0.0004, 0, 90, 0, 0, 0, 0)]
    public void StatusTextsFollowTheirFormatsInTheInvariantCulture(string kind, double vr, double vs, double h, double pitch, double t,
        double fuel, double apo, double peri)
    {
        using (CultureScope.Use("de-DE"))
        {
            using var rig = new LunarRig();
            LunarAscentVehicle v = Vehicle(rig, kind, 0);
            Span<char> into = new char[512];
            int n = v.StatusTextWrite(into, vr, vs, h, pitch, t, fuel, apo, peri);
            string expected = kind == "one"
                ? string.Format(CultureInfo.InvariantCulture, "v_r={0:##.###} km/sec\n v_s={1:##.###} km/sec\n h={2:G5}\n pitch={3:G4}\n t={4:G5}", vr, vs, h, pitch, t)
                  + string.Format(CultureInfo.InvariantCulture, "\nFuel = {0:G6}", fuel)
                  + string.Format(CultureInfo.InvariantCulture, "\nApolune={0:G6}\nPerilune={1:G6}", apo, peri)
                : string.Format(CultureInfo.InvariantCulture, "v_r={0:##.###} km/sec\n v_s={1:##.###} km/sec\n h={2:G5}\n pitch={3}\n t={4}", vr, vs, h, pitch, t)
                  + string.Format(CultureInfo.InvariantCulture, "\nFuel = {0}", fuel)
                  + string.Format(CultureInfo.InvariantCulture, "\nApolune={0}\nPerilune={1}", apo, peri);
            Assert.Equal(expected, new string(into[..n]));
        }
    }

    [Fact]
    public void FramesOfAFlyingVehicleAllocateNothing()
    {
        using var rig = new LunarRig();
        LunarAscentVehicle one = Vehicle(rig, "one", (int)AscentSteering.PITCH_TABLE);
        LunarAscentVehicle two = rig.Vehicle<AscentRocketTwoStage>(name: "Second");
        rig.Load();
        rig.Press(Key.Space);
        rig.Frames(20 * 60);
        ThreadAllocation allocation = ThreadAllocation.Start();
        rig.Frames(120);
        Assert.Equal(0, allocation.Bytes);
        Assert.Contains("Apolune", one.statusText!.Text);
        Assert.StartsWith("v_r=", two.statusText!.Text);
    }
}
