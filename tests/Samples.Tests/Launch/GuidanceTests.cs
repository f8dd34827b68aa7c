using System.Numerics;
using Platform.Input;
using Platform.Numerics;
using Runtime.Core.ExternalAcceleration;
using Samples.Launch;
using Steering = Runtime.Core.ExternalAcceleration.Booster.Steering;

namespace Samples.Tests.Launch;

public class GuidanceTests
{
    // World seconds of one rig frame: 20 world seconds a game second at 60 frames a second.
    private const double FrameWorld = 20.0 / 60;

    // The steering record of a four-stage block.
    private const int Sb = 3 * 4 + 1;

    private static double Angle(Vector3 a, Vector3 b) =>
        Math.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(a), Vector3.Normalize(b)), -1f, 1f)) * 180 / Math.PI;

    /// <summary>
    /// Straight up for 10 s (code 4 then), a pitch-over at (90 − 70) / (4 × 10) = 0.5° a world second,
    /// and linear-tangent steering from 70° on; the model points along the pitch all the way.
    /// </summary>
    [Fact]
    public void PitchOverRunsOnItsTimeline()
    {
        using var rig = new LaunchRig();
        rig.Load();
        rig.Frames(2);
        double launchedAt = rig.Core.TimeWorld();
        rig.Vehicle.Launch();
        double? codeAt = null;
        rig.Vehicle.separateEvent.AddListener(c =>
        {
            if (c == AscentRocketMultiStage.CodePitchOver)
                codeAt = rig.Vehicle.timeWorld - launchedAt;
        });
        double? linearFrom = null;
        for (int i = 0; i < 240; i++)
        {
            rig.Frames(1);
            AscentRocketMultiStage v = rig.Vehicle;
            double since = v.timeWorld - launchedAt;
            Steering law = (Steering)(int)rig.Block()[Sb].x;
            if (since < 10 - 1e-9)
            {
                Assert.Equal(90, v.pitchDeg);
                Assert.Equal(Steering.MANUAL_VEC, law);
            }
            else if (v.pitchDeg > 70 + 0.5 * FrameWorld)
            {
                // Each frame lowers the pitch by its world time × 0.5°/s, from the first frame past 10 s.
                Assert.Equal(90 - 0.5 * (since - 10), v.pitchDeg, 0.5 * FrameWorld + 1e-9);
                Assert.Equal(Steering.MANUAL_PITCH, law);
            }
            if (law == Steering.LINEAR_TANGENT_EC)
                linearFrom ??= since;
            Vector3 up = v.parent!.Owner.Position;
            Vector3 nose = Rotations.Rotate(v.parent.Owner.Rotation, v.modelForward);
            if (since > 0.5)
                Assert.Equal(90 - v.pitchDeg, Angle(up, nose), 0.05);
        }
        Assert.InRange(codeAt!.Value, 10, 10 + FrameWorld);
        Assert.InRange(linearFrom!.Value, 50, 50 + 2 * FrameWorld);
        Assert.True(rig.Vehicle.pitchDeg < 70);
    }

    /// <summary>The first W below 70 km is refused (false) and changes nothing; above 70 km MANUAL takes over and W and S ramp the pitch.</summary>
    [Fact]
    public void ThePilotTakesOverFrom70Km()
    {
        using var rig = new LaunchRig();
        var answers = new List<bool>();
        int handedOver = 0;
        rig.Vehicle.changeModeToManual.AddListener(answers.Add);
        rig.Vehicle.begainManualPitch.AddListener(() => handedOver++);
        rig.LoadAndLaunch();
        rig.Frames(30);
        rig.Vehicle.IncreasePitch();
        Assert.Equal([false], answers);
        Assert.Equal(AscentRocketMultiStage.CtrollerMode.AUTO, rig.Vehicle.mode);

        rig.FramesUntil(() => rig.Vehicle.rv.r.Length() - 6371 >= 70, 2000);
        rig.Vehicle.IncreasePitch();
        Assert.Equal([false, true], answers);
        Assert.Equal(AscentRocketMultiStage.CtrollerMode.MANUAL, rig.Vehicle.mode);
        rig.Frames(2);
        Assert.Equal(1, handedOver);
        Assert.Equal(Steering.MANUAL_PITCH, rig.Vehicle.SteeringMode);
        Assert.Equal(Steering.MANUAL_PITCH, (Steering)(int)rig.Block()[Sb].x);
    }

    /// <summary>
    /// Under the pilot, W at 60° or more holds the pitch at 60 and writes it into the block; S and W
    /// ramp one degree over one second of frame time.
    /// </summary>
    [Fact]
    public void PitchStepsRampAndClampIntoTheBlock()
    {
        using var rig = new LaunchRig();
        rig.Vehicle.mode = AscentRocketMultiStage.CtrollerMode.MANUAL;
        rig.LoadAndLaunch();
        rig.FramesUntil(() => rig.Vehicle.SteeringMode == Steering.MANUAL_PITCH && rig.Vehicle.rv.r.Length() - 6371 >= 71, 3000);
        rig.Frames(1);
        Assert.True(rig.Vehicle.pitchDeg >= 60, "pitch " + rig.Vehicle.pitchDeg);

        rig.Frames(1, (_, input) => input.PressKey(Key.W));
        Assert.Equal(60, rig.Vehicle.pitchDeg);
        Assert.Equal(60 * Math.PI / 180, rig.Block()[Sb + Booster.PTABLE].x, 1e-12);

        rig.Frames(1, (_, input) => { input.ReleaseKey(Key.W); input.PressKey(Key.S); });
        rig.Frames(70, (_, input) => input.ReleaseKey(Key.S));
        Assert.Equal(59, rig.Vehicle.pitchDeg, 0.02);
        Assert.Equal(rig.Vehicle.pitchDeg * Math.PI / 180, rig.Block()[Sb + Booster.PTABLE].x, 1e-6);

        rig.Frames(1, (_, input) => input.PressKey(Key.W));
        rig.Frames(70, (_, input) => input.ReleaseKey(Key.W));
        Assert.Equal(60, rig.Vehicle.pitchDeg, 0.02);
    }

    /// <summary>D turns the heading by about +2° over one second and the plane with it; A turns it back.</summary>
    [Fact]
    public void YawStepsTurnThePlane()
    {
        using var rig = new LaunchRig();
        rig.LoadAndLaunch();
        rig.Frames(240);
        Vector3 before = rig.Vehicle.orbitNormal;
        rig.Frames(1, (_, input) => input.PressKey(Key.D));
        rig.Frames(70, (_, input) => input.ReleaseKey(Key.D));
        Assert.Equal(2, rig.Vehicle.YawDeg, 0.04);
        Vector3 after = rig.Vehicle.orbitNormal;
        // The pad has moved east since, which turns the plane a little of its own.
        Assert.Equal(2, Angle(before, after), 0.1);
        Vector3d plane = rig.Block()[Sb + Booster.PLANE];
        Vector3d expected = BoosterExtensions.ToDouble3(BoosterExtensions.MapDirectionFromScene(rig.Display, after));
        Assert.True((plane / plane.Length() - expected / expected.Length()).Length() < 1e-5);

        rig.Frames(1, (_, input) => input.PressKey(Key.A));
        rig.Frames(70, (_, input) => input.ReleaseKey(Key.A));
        Assert.Equal(0, rig.Vehicle.YawDeg, 0.04);
    }

    /// <summary>Throttles outside 0 to 1 are ignored; K and L set full and none.</summary>
    [Fact]
    public void ThrottleTakesOnlyZeroToOne()
    {
        using var rig = new LaunchRig();
        rig.LoadAndLaunch();
        rig.Frames(5);
        foreach (double bad in new[] { -0.1, 1.5, double.NaN })
        {
            rig.Vehicle.ManualThrottle(bad);
            Assert.Equal(1, rig.Vehicle.Throttle);
        }
        rig.Frames(1, (_, input) => input.PressKey(Key.L));
        Assert.Equal(0, rig.Block()[2].y);
        rig.Frames(1, (_, input) => { input.ReleaseKey(Key.L); input.PressKey(Key.K); });
        Assert.Equal(1, rig.Block()[2].y);
    }

    /// <summary>
    /// AUTO: the frame in which the apoapsis reaches the target cuts the engine with the strategies'
    /// stage number; one re-ignition near apoapsis; at injection (a ≥ T + 6371, periapsis ≥ T k3 + 6371)
    /// one more cut, every stage's throttle 0, and nothing after it.
    /// </summary>
    [Fact]
    public void AutoCutsCoastsReignitesAndStopsAtInjection()
    {
        using var rig = new LaunchRig();
        AscentRocketMultiStage v = rig.Vehicle;
        var events = new List<string>();
        v.powerOffEvent.AddListener(s =>
        {
            events.Add("off " + s.ToString(CultureInfo.InvariantCulture));
            if (events.Count == 1)
            {
                Assert.True(v.apoapsis >= 6531);
                Assert.Equal(v.GetActiveStage(), s);
            }
        });
        v.powerOnEvent.AddListener(s => events.Add("on " + s.ToString(CultureInfo.InvariantCulture)));
        double aAtInjection = 0, periAtInjection = 0;
        v.orbitInjectionEvent.AddListener(() =>
        {
            events.Add("injection");
            (aAtInjection, periAtInjection) = (v.coe.a, v.periapsis);
        });
        rig.LoadAndLaunch();
        rig.FramesUntil(() => v.IsAllSeparated, 4000);
        rig.Frames(600);
        Assert.Equal(["off 1", "on 1", "off 2", "injection"], events);
        Assert.True(aAtInjection >= 6531, "a " + aAtInjection);
        Assert.True(periAtInjection >= 160 * v.k3 + 6371, "periapsis " + periAtInjection);
        Vector3d[] block = rig.Block();
        for (int s = 0; s < 4; s++)
            Assert.Equal(0, block[2 + 3 * s].y);
        Assert.True(BoosterExtensions.IsFuelOut(block));
    }

    /// <summary>
    /// After injection the strategy takes no more steps: the pitch trim of the last burn stops, so the
    /// pitch and the block's pitch record keep their values through a long coast.
    /// </summary>
    [Fact]
    public void GuidanceStopsSteeringAfterInjection()
    {
        using var rig = new LaunchRig();
        AscentRocketMultiStage v = rig.Vehicle;
        rig.LoadAndLaunch();
        rig.FramesUntil(() => v.IsOrbitInjection, 4000);
        Assert.True(v.IsOrbitInjection);
        rig.Frames(1);
        double pitch = v.pitchDeg;
        double record = rig.Block()[Sb + Booster.PTABLE].x;
        // A third of the orbit: the trim, at e degrees a world second, would have moved the pitch by a degree or more.
        rig.Frames(6000);
        Assert.Equal(pitch, v.pitchDeg);
        Assert.Equal(record, rig.Block()[Sb + Booster.PTABLE].x);
    }

    /// <summary>
    /// Linear-tangent steering that starts after the burn times have run out (the engine throttled to
    /// half, so it still burns) has no span left: it ends at once, horizontal, with finite times.
    /// </summary>
    [Fact]
    public void SteeringStartedAfterItsEndGoesHorizontal()
    {
        using var rig = new LaunchRig(coreStages: 1, withBooster: false, stages: [new(30, 250, 40, 500)]);
        rig.LoadAndLaunch();
        rig.Vehicle.ManualThrottle(0.5);
        rig.FramesUntil(() => rig.Vehicle.SteeringMode == Steering.LINEAR_TANGENT_EC, 600);
        rig.Frames(3);
        Vector3d steering = rig.Block()[3 * 1 + 1];
        Assert.True(double.IsFinite(steering.y) && steering.z > steering.y, "steering " + steering);
        Assert.Equal(0, rig.Vehicle.pitchDeg, 1e-9);
        Assert.False(BoosterExtensions.IsFuelOut(rig.Block()));
    }

    /// <summary>A coast begun at the apoapsis (no time to it) ends the steering at once, with finite times and no NaN.</summary>
    [Fact]
    public void ACoastWithoutTimeToApoapsisStaysFinite()
    {
        using var rig = new LaunchRig();
        AscentRocketMultiStage v = rig.Vehicle;
        rig.LoadAndLaunch();
        rig.FramesUntil(() => v.OnOffStage == AscentRocketMultiStage.StrategyStage.Two, 3000);
        double now = rig.Core.TimeOrx();
        v.CoastTimes = (now, now);
        using var cap = Log.Capture();
        rig.Frames(2);
        Vector3d steering = rig.Block()[Sb];
        Assert.True(double.IsFinite(steering.y) && double.IsFinite(steering.z), "steering " + steering);
        Assert.True(steering.z > steering.y);
        // The end is the apoapsis time itself; a 0 / 0 end would be refused by the core with an error line and leave the old end.
        Assert.Equal(now, steering.z);
        Assert.Empty(cap.Errors);
        rig.Frames(60);
        OrxBodyState s = rig.StateOf(v.RocketId);
        Assert.False(s.r.HasNaN() || s.v.HasNaN());
    }
}
