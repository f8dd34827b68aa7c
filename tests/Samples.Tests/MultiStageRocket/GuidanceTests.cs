using System.Numerics;
using Platform.Input;
using Platform.Numerics;
using Runtime.Core.Bodies;
using Runtime.Core.ExternalAcceleration;
using Samples.MultiStageRocket;
using Steering = Runtime.Core.ExternalAcceleration.Booster.Steering;

namespace Samples.Tests.MultiStageRocket;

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
    /// and linear-tangent steering from 70° on, each decided in the guidance's ticks (the pitch-over
    /// lowers the pitch by each tick's world time × 0.5°/s from the first tick at 10 s); the model
    /// points along the pitch all the way, its nose forward along the flight.
    /// </summary>
    [Fact]
    public void PitchOverRunsOnItsTimeline()
    {
        using var rig = new LaunchRig();
        double launchedAt = 0;
        double? codeAt = null, linearFrom = null;
        const double tick = AscentRocketMultiStage.GuidanceTickWorld;
        rig.Vehicle.separateEvent.AddListener(c =>
        {
            if (c == AscentRocketMultiStage.CodePitchOver)
                codeAt = rig.Vehicle.timeWorld - launchedAt;
        });
        rig.Load();
        rig.Frames(2);
        launchedAt = rig.Core.TimeWorld();
        rig.Vehicle.Launch();
        // What the guidance left in each of its ticks (a tick does not throw: it is asserted after).
        var ticks = new List<(double since, double pitch, Steering law)>();
        Assert.True(rig.Controller.WorldTickAdd(_ =>
            ticks.Add((rig.Vehicle.timeWorld - launchedAt, rig.Vehicle.pitchDeg, (Steering)(int)rig.Block()[Sb].x)), tick));
        Vector3 before = rig.Vehicle.parent!.Owner.Position;
        for (int i = 0; i < 240; i++)
        {
            rig.Frames(1);
            AscentRocketMultiStage v = rig.Vehicle;
            Vector3 at = v.parent!.Owner.Position;
            Vector3 nose = Rotations.Rotate(v.parent.Owner.Rotation, v.modelForward);
            if (v.timeWorld - launchedAt > 0.5)
                Assert.Equal(90 - v.pitchDeg, Angle(at, nose), 0.05);
            // Well into the pitch-over the nose leans the way the rocket flies, not back along it.
            Vector3 flown = Horizontal(at - before, at), leaning = Horizontal(nose, at);
            if (v.pitchDeg < 85 && flown.Length() > 1e-5f)
                Assert.InRange(Angle(flown, leaning), 0, 5);
            before = at;
        }
        foreach ((double since, double pitch, Steering law) in ticks)
        {
            if (since < 10 - 1e-9)
            {
                Assert.Equal(90, pitch);
                Assert.Equal(Steering.MANUAL_VEC, law);
            }
            else if (pitch > 70)
            {
                Assert.Equal(90 - 0.5 * (since - 10 + tick), pitch, 1e-6);
                Assert.Equal(Steering.MANUAL_PITCH, law);
            }
            if (law == Steering.LINEAR_TANGENT_EC)
                linearFrom ??= since;
        }
        Assert.Equal(10, codeAt!.Value, 1e-6);
        Assert.InRange(linearFrom!.Value, 50 - 1e-6, 50 + tick + 1e-6);
        Assert.True(rig.Vehicle.pitchDeg < 70);
    }

    /// <summary>The part of <paramref name="d"/> across the vertical at <paramref name="at"/>.</summary>
    private static Vector3 Horizontal(Vector3 d, Vector3 at)
    {
        Vector3 up = Vector3.Normalize(at);
        return d - Vector3.Dot(d, up) * up;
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
        // The MANUAL strategy takes over in the next guidance tick; the tick after writes its law.
        rig.Ticks(2);
        Assert.Equal(1, handedOver);
        Assert.Equal(Steering.MANUAL_PITCH, rig.Vehicle.SteeringMode);
        Assert.Equal(Steering.MANUAL_PITCH, (Steering)(int)rig.Block()[Sb].x);
    }

    /// <summary>
    /// Under the pilot, W at 60° or more holds the pitch at 60 and writes it into the block; S and W
    /// ramp one degree over one world second.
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
        rig.Frames(10, (_, input) => input.ReleaseKey(Key.S));
        Assert.Equal(59, rig.Vehicle.pitchDeg, 1e-9);
        Assert.Equal(rig.Vehicle.pitchDeg * Math.PI / 180, rig.Block()[Sb + Booster.PTABLE].x, 1e-12);

        rig.Frames(1, (_, input) => input.PressKey(Key.W));
        rig.Frames(10, (_, input) => input.ReleaseKey(Key.W));
        Assert.Equal(60, rig.Vehicle.pitchDeg, 1e-9);
    }

    /// <summary>
    /// The pilot's steps add up: three S presses in a row lower the pitch by three degrees, flown at
    /// one degree a world second (half a degree a guidance tick at most), whatever the time zoom; a
    /// press does not restart the ramp of the one before.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    public void PitchStepsAddUpAndRampInWorldTime(int zoom)
    {
        using var rig = new LaunchRig();
        AscentRocketMultiStage v = rig.Vehicle;
        v.mode = AscentRocketMultiStage.CtrollerMode.MANUAL;
        var pitches = new List<double>();
        rig.LoadAndLaunch(() => pitches.Add(v.pitchDeg));
        rig.FramesUntil(() => v.SteeringMode == Steering.MANUAL_PITCH && v.rv.r.Length() - 6371 >= 71, 3000);
        rig.Controller.timeZoom = zoom;
        double from = v.pitchDeg;
        for (int i = 0; i < 3; i++)
        {
            rig.Frames(1, (_, input) => input.PressKey(Key.S));
            rig.Player.Input.ReleaseKey(Key.S);
        }
        int first = pitches.Count;
        rig.Ticks(10);
        Assert.Equal(from - 3, v.pitchDeg, 1e-9);
        // At most half a degree a tick: one degree a world second, however many presses are waiting.
        List<double> ramp = pitches[(first - 1)..];
        Assert.All(ramp.Zip(ramp.Skip(1), (a, b) => a - b), d => Assert.InRange(d, -1e-9, 0.5 + 1e-9));
    }

    /// <summary>D turns the heading by about +2° over one world second and the plane with it; A turns it back.</summary>
    [Fact]
    public void YawStepsTurnThePlane()
    {
        using var rig = new LaunchRig();
        rig.LoadAndLaunch();
        rig.Frames(240);
        Vector3 before = rig.Vehicle.orbitNormal;
        rig.Frames(1, (_, input) => input.PressKey(Key.D));
        rig.Frames(10, (_, input) => input.ReleaseKey(Key.D));
        Assert.Equal(2, rig.Vehicle.YawDeg, 1e-9);
        Vector3 after = rig.Vehicle.orbitNormal;
        // The pad has moved east since, which turns the plane a little of its own.
        Assert.Equal(2, Angle(before, after), 0.1);
        Vector3d plane = rig.Block()[Sb + Booster.PLANE];
        Vector3d expected = BoosterExtensions.ToDouble3(BoosterExtensions.MapDirectionFromScene(rig.Display, after));
        Assert.True((plane / plane.Length() - expected / expected.Length()).Length() < 1e-5);

        rig.Frames(1, (_, input) => input.PressKey(Key.A));
        rig.Frames(10, (_, input) => input.ReleaseKey(Key.A));
        Assert.Equal(0, rig.Vehicle.YawDeg, 1e-9);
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

    /// <summary>The rocket's orbital energy per unit mass about the Earth, v²/2 − μ/r (km²/s²).</summary>
    private static double Energy(LaunchRig rig)
    {
        OrxBodyState rocket = rig.StateOf(rig.Vehicle.RocketId), earth = rig.StateOf(rig.Earth.zelBody!.Id());
        double mu = rig.Core.MuWorld(rig.Earth.zelBody!.Id());
        return 0.5 * (rocket.v - earth.v).LengthSquared() - mu / (rocket.r - earth.r).Length();
    }

    // Energy drift of a coast over a few ticks: the leapfrog's, at some 30000 steps an orbit.
    private const double CoastEnergyDrift = 1e-7;

    /// <summary>
    /// At injection the engine stops at once: from the tick that cut it, the rocket coasts, its orbital
    /// energy kept (a thrust stored before the cut would push through the next half step, raising it
    /// by some 1e-4 of itself).
    /// </summary>
    [Fact]
    public void AtInjectionTheEngineStopsAtOnce()
    {
        using var rig = new LaunchRig();
        AscentRocketMultiStage v = rig.Vehicle;
        double? atCut = null;
        v.orbitInjectionEvent.AddListener(() => atCut = Energy(rig));
        rig.LoadAndLaunch();
        rig.FramesUntil(() => atCut != null, 4000);
        Assert.NotNull(atCut);
        rig.Ticks(4);
        Assert.Equal(atCut.Value, Energy(rig), CoastEnergyDrift * double.Abs(atCut.Value));
    }

    /// <summary>
    /// Space during the AUTO coast brings up the next stage at the throttle that is set, 0: it does
    /// not light unseen. The throttle reads 0, the new stage keeps its fuel, the rocket coasts, and
    /// the re-ignition near apoapsis lights the new stage.
    /// </summary>
    [Fact]
    public void AStageBroughtUpInTheCoastKeepsTheThrottleThatIsSet()
    {
        using var rig = new LaunchRig();
        AscentRocketMultiStage v = rig.Vehicle;
        rig.LoadAndLaunch();
        rig.FramesUntil(() => v.OnOffStage == AscentRocketMultiStage.StrategyStage.Two, 4000);
        Assert.Equal(AscentRocketMultiStage.StrategyStage.Two, v.OnOffStage);
        int before = BoosterExtensions.GetActiveStage(rig.Block());
        rig.Frames(1, (_, input) => input.PressKey(Key.Space));
        rig.Frames(1, (_, input) => input.ReleaseKey(Key.Space));
        Vector3d[] block = rig.Block();
        int active = BoosterExtensions.GetActiveStage(block);
        Assert.Equal(before + 1, active);
        double fuel = Booster.FuelReadout(block, active);
        double energy = Energy(rig);
        rig.Ticks(4);
        Assert.Equal(AscentRocketMultiStage.StrategyStage.Two, v.OnOffStage);
        Assert.Equal(0, v.Throttle);
        block = rig.Block();
        Assert.Equal(0, block[Booster.StageBase(active) + Booster.THRUST].y);
        Assert.Equal(fuel, Booster.FuelReadout(block, active));
        Assert.Equal(energy, Energy(rig), CoastEnergyDrift * double.Abs(energy));

        rig.FramesUntil(() => v.OnOffStage == AscentRocketMultiStage.StrategyStage.Three, 4000);
        rig.Ticks(2);
        Assert.Equal(1, v.Throttle);
        Assert.True(Booster.FuelReadout(rig.Block(), active) < fuel, "the stage brought up never lit");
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
