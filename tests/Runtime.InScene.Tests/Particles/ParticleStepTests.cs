using Platform.Rendering;
using Runtime.Core.Bodies;
using Runtime.Core.ExternalAcceleration;
using Runtime.Core.Units;
using Runtime.InScene.Forces;
using Runtime.InScene.Particles;

namespace Runtime.InScene.Tests.Particles;

/// <summary>The particles' leapfrog: one step against the textbook fall, times, long jumps, forces, bad states.</summary>
public class ParticleStepTests
{
    private static ParticleRig FallRig(Vector3d start, Vector3d velocity = default, double dt = 0.01)
    {
        var rig = new ParticleRig(init: new Placer { place = _ => (start, velocity) });
        rig.Core.BodyAdd(default, default, 1, true);
        rig.Setup(dt);
        rig.Emit(7);
        return rig;
    }

    [Fact]
    public void OneStepFromRestAtUnitDistanceOfUnitMuFallsAtAboutOneHundredth()
    {
        using ParticleRig rig = FallRig(new Vector3d(1, 0, 0));
        rig.Evolve(0.01);
        Vector3d r = rig.R(0);
        Vector3d v = rig.V(0);
        // Two half kicks of about 0.005, straight at the body.
        Assert.Equal(-0.01, v.x, 5e-6);
        Assert.Equal(0, v.y);
        Assert.Equal(0, v.z);
        // Energy of the fall from rest at 1: v² = 2μ(1/r − 1), to the step's third order.
        Assert.Equal(double.Sqrt(2 * (1 / r.x - 1)), -v.x, 1e-6);
        Assert.Equal(0.01, rig.Particles.ParticleTime(), 1e-15);
    }

    [Fact]
    public void ANewParticlesAccelerationIsTheSoftenedPullOfTheBodiesAndTheForces()
    {
        using ParticleRig rig = FallRig(new Vector3d(0, 2, 0));
        rig.Evolve(0);
        // −μ d / (|d|³ + ε) at d = (0, 2, 0).
        Assert.Equal(new Vector3d(0, -2 / (8 + ZelParticles.EPSILON), 0), rig.Particles.pJob.a[0]);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-0.005)]
    [InlineData(-0.01)]
    public void ATimeAtOrWithinAStepBeforeTheParticlesChangesNothing(double back)
    {
        using ParticleRig rig = FallRig(new Vector3d(1, 0, 0));
        double reached = rig.Evolve(0.03);
        Vector3d r = rig.R(0);
        Vector3d v = rig.V(0);
        Assert.Equal(reached, rig.Evolve(reached + back));
        Assert.Equal(r, rig.R(0));
        Assert.Equal(v, rig.V(0));
    }

    [Fact]
    public void AJumpBackSetsTheParticlesClockWithoutMovingThemAndTheyGoOnFromThere()
    {
        using ParticleRig rig = FallRig(new Vector3d(1, 0, 0));
        rig.Evolve(0.1);
        Vector3d r = rig.R(0);
        Assert.Equal(0.02, rig.Evolve(0.02));
        Assert.Equal(r, rig.R(0));
        rig.Evolve(0.03);
        Assert.True(rig.R(0).x < r.x);
    }

    [Fact]
    public void ALongJumpIsTakenInTheParticlesOwnStepsAndWhatPassesTheLimitIsCaughtUpLater()
    {
        // A circle of radius 1 about μ = 1 (period 2π): a tenth of an orbit asked for at once, with
        // room for 300 steps of 0.001 an evolve. Stretched steps would land on the time in one go.
        using ParticleRig rig = FallRig(new Vector3d(1, 0, 0), new Vector3d(0, 1, 0), dt: 0.001);
        rig.Particles.StepLimitSet(300);
        double t = 0.1 * 2 * double.Pi;
        Assert.Equal(0.3, rig.Evolve(t), 1e-12);
        Assert.Equal(0.6, rig.Evolve(t), 1e-12);
        // 629 steps in all: the last one passes the time, as the core's own last step does.
        double reached = rig.Evolve(t);
        Assert.Equal(0.629, reached, 1e-12);
        Assert.Equal(29, rig.Particles.pJob.steps);
        Assert.Equal(reached, rig.Evolve(t));
        // The leapfrog's radius error is of order (h ω)² / 8 ≈ 1e-7; its phase error smaller still.
        Assert.Equal(1, rig.R(0).Length(), 1e-6);
        Assert.Equal(reached, double.Atan2(rig.R(0).y, rig.R(0).x), 1e-6);
    }

    /// <summary>
    /// A sun and a heavy moon under gravity and a particle beside the moon's path, its first state
    /// taken in before the core moves. <paramref name="frames"/> frames of <paramref name="stepsPerFrame"/>
    /// core steps each, the particles after each run.
    /// </summary>
    private static (Vector3d r, Vector3d v) ParticleNearAMovingMoon(int frames, int stepsPerFrame, bool traced)
    {
        using var rig = new ParticleRig(init: new Placer { place = _ => (new Vector3d(1.3, 0.2, 0), new Vector3d(-0.1, 0.9, 0)) });
        int sun = rig.Core.BodyAdd(default, default, 1, false);
        int moon = rig.Core.BodyAdd(new Vector3d(1, 0, 0), new Vector3d(0, 1.05, 0), 0.1, false);
        rig.Setup(rig.Core.Dt());
        rig.Emit(7);
        rig.Evolve(0);
        if (traced)
            rig.Core.StepTraceSet([sun, moon]);
        double dt = rig.Core.Dt();
        for (int f = 1; f <= frames; f++)
        {
            rig.Core.EvolveNow((f * stepsPerFrame - 0.5) * dt);
            Assert.Equal(rig.Core.TimeOrx(), rig.Evolve(rig.Core.TimeOrx()));
        }
        return (rig.R(0), rig.V(0));
    }

    [Fact]
    public void ParticlesSteppedAfterAWholeRunFeelTheBodiesWhereTheCoreHadThemAtEachStep()
    {
        // One run of 200 steps, then the particles' 200 steps, against 200 frames of one step each
        // (after a step the core's bodies stand where the particles' next kick needs them).
        (Vector3d r, Vector3d v) stepwise = ParticleNearAMovingMoon(200, 1, traced: false);
        Assert.Equal(stepwise, ParticleNearAMovingMoon(1, 200, traced: true));
        Assert.Equal(stepwise, ParticleNearAMovingMoon(4, 50, traced: true));
        // Without the trace the moon stands where the run left it for all 200 steps.
        (Vector3d r, Vector3d v) held = ParticleNearAMovingMoon(1, 200, traced: false);
        Assert.True(Vector3d.Distance(held.r, stepwise.r) > 0.01, "held " + Vector3d.Distance(held.r, stepwise.r).ToString(CultureInfo.InvariantCulture));
    }

    [Fact]
    public void ParticlesFeelTheForcesThatActOnOtherBodiesAsTheCoresOwnBodiesDo()
    {
        // A massless body of the core above the equator of a planet with a strong J2; once the core
        // is stepping, a particle starts from the body's state and follows it. A second rig without
        // J2 shows what the force does.
        using var withJ2 = new ParticleRig();
        int planet = withJ2.Core.BodyAdd(default, default, 1, true);
        new GravityJ2 { j2 = 0.05, radius = 0.5, axis = new Vector3d(0, 0, 1) }.AddToOrx(planet, withJ2.Core, VyrUnits.Units.DL);
        int probe = withJ2.Core.BodyAdd(new Vector3d(1, 0, 0.3), new Vector3d(0, 0.95, 0), 0, false);
        withJ2.Core.EvolveNow(0.1);
        OrxBodyState body = default;
        Assert.True(withJ2.Core.StateById(probe, ref body, true));
        (Vector3d r, Vector3d v) start = (body.r, body.v);
        withJ2.Object.Attach(new Placer { place = _ => start });
        using var without = new ParticleRig(init: new Placer { place = _ => start });
        without.Core.BodyAdd(default, default, 1, true);
        double dt = withJ2.Core.Dt();
        foreach (ParticleRig rig in new[] { withJ2, without })
        {
            rig.Particles.ParticleSetup(dt, withJ2.Core.TimeOrx(), rig.Core.OrxScaler());
            rig.Emit(1);
        }
        for (double t = 0.15; t <= 2 + 1e-9; t += 0.05)
        {
            withJ2.Core.EvolveNow(t);
            withJ2.Evolve(withJ2.Core.TimeOrx());
            without.Evolve(withJ2.Core.TimeOrx());
        }
        Assert.True(withJ2.Core.StateById(probe, ref body, true));
        Assert.Equal(withJ2.Core.TimeOrx(), withJ2.Particles.ParticleTime(), 1e-12);
        double byForce = Vector3d.Distance(withJ2.R(0), without.R(0));
        double toBody = Vector3d.Distance(withJ2.R(0), body.r);
        Assert.True(byForce > 0.01, "J2 moved the particle by " + byForce.ToString(CultureInfo.InvariantCulture));
        Assert.True(toBody < 1e-3 * byForce, "particle and body parted by " + toBody.ToString(CultureInfo.InvariantCulture));
    }

    public static TheoryData<double, double> BadStarts => new()
    {
        // No state at all: never moved.
        { double.NaN, 0 },
        // A state whose first drift overflows: kept as it was.
        { 1.79e308, 1e308 },
    };

    [Theory]
    [MemberData(nameof(BadStarts))]
    public void AParticleWhoseStateIsNotFiniteStaysAndIsDroppedWithoutNaNReachingTheEmitter(double x, double vx)
    {
        using var rig = new ParticleRig(init: new Placer
        {
            place = i => i == 0 ? (new Vector3d(x, 0, 0), new Vector3d(vx, 0, 0)) : (new Vector3d(2, 0, 0), default),
        });
        rig.Core.BodyAdd(default, default, 1, true);
        rig.Setup(0.01);
        rig.Emit(1, 2);
        rig.Evolve(0.05);
        Assert.True(rig.Particles.pJob.inactive[0]);
        Assert.False(rig.Particles.pJob.inactive[1]);
        Assert.Equal(x, rig.R(0).x);

        var display = rig.Scene.CreateObject("Display").Attach(new Runtime.InScene.Display.ZelDisplay());
        rig.Particles.UpdateParticles(display, 1);
        ReadOnlySpan<Particle> written = rig.Emitter.Particles;
        Assert.Equal(0, written[0].remainingLifetime);
        Assert.True(float.IsFinite(written[1].position.X));
        Assert.True(written[1].remainingLifetime > 0);
        // The emitter lets the dropped particle go at its next step.
        rig.Player.RunFrame(0.01);
        Assert.Equal(1, rig.Emitter.ParticleCount);
    }

    [Fact]
    public void OnlyLiveParticlesAreMovedAndAParticleOnABodyStaysFinite()
    {
        // A body at the origin, where the unused entries sit; a live particle right on it.
        using var rig = new ParticleRig(max: 8, init: new Placer { place = i => (i == 0 ? default : new Vector3d(1, 0, 0), default) });
        rig.Core.BodyAdd(default, default, 1, true);
        rig.Setup(0.01);
        rig.Emit(1, 2);
        rig.Evolve(0.5);
        Assert.Equal(default, rig.R(0));
        Assert.False(rig.Particles.pJob.inactive[0]);
        Assert.True(rig.R(1).x < 1);
        for (int i = 2; i < 8; i++)
        {
            Assert.Equal(default, rig.R(i));
            Assert.Equal(default, rig.Particles.pJob.a[i]);
        }
    }

    [Fact]
    public void EntriesPastTheLiveCountAreNotMovedByABodyAwayFromThem()
    {
        // The unused entries sit at rest at the origin; a body off the origin would pull them along
        // if they were stepped with the live ones.
        using var rig = new ParticleRig(max: 8, init: new Placer { place = _ => (new Vector3d(3, 1, 0), default) });
        rig.Core.BodyAdd(new Vector3d(2, 0, 0), default, 1, true);
        rig.Setup(0.01);
        rig.Emit(1, 2);
        rig.Evolve(0.5);
        Assert.True(rig.R(0).x < 3);
        for (int i = 2; i < 8; i++)
        {
            Assert.Equal(default, rig.R(i));
            Assert.Equal(default, rig.V(i));
        }
    }

    [Fact]
    public void MoveAllAndAdjustVelocityChangeEveryHeldParticle()
    {
        using var rig = new ParticleRig(init: new Placer());
        rig.Setup(0.01);
        rig.Emit(1, 2, 3);
        rig.Evolve(0);
        rig.Particles.MoveAll(new Vector3d(0, 1, 0));
        rig.Particles.AdjustVelocity(new Vector3d(0, 0, 2));
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(new Vector3d(10 + i, 1, 0), rig.R(i));
            Assert.Equal(new Vector3d(0, 0, 2), rig.V(i));
        }
    }
}

/// <summary>The write-back goes through the display's mapping: the plain one as a matrix, a variant's own point by point.</summary>
public class ParticleWriteBackTests
{
    private sealed class ShiftedDisplay : Runtime.InScene.Display.ZelDisplay
    {
        protected override bool MapsAsBase => false;

        public override System.Numerics.Vector3 MapToScene(System.Numerics.Vector3 rWorld, double time) =>
            base.MapToScene(rWorld, time) + new System.Numerics.Vector3(100, 0, 0);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ParticlesAreShownWhereTheDisplaysMappingPutsThem(bool variant)
    {
        using var rig = new ParticleRig(init: new Placer { place = i => (new Vector3d(1 + i, -2 * i, 0.5 * i), default) });
        rig.Setup(0.01);
        rig.Emit(1, 2, 3);
        rig.Evolve(0);
        Runtime.InScene.Display.ZelDisplay display = variant ? new ShiftedDisplay() : new Runtime.InScene.Display.ZelDisplay();
        display.scale = 2;
        display.displayPosition = new System.Numerics.Vector3(1, 2, 3);
        display.displayRotation = System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitY, 0.5f);
        rig.Particles.UpdateParticles(display, 10);
        ReadOnlySpan<Platform.Rendering.Particle> shown = rig.Emitter.Particles;
        for (int i = 0; i < 3; i++)
        {
            System.Numerics.Vector3 expected = display.MapToScene((rig.R(i) * 10).ToVector3(), -1);
            Assert.True(System.Numerics.Vector3.Distance(expected, shown[i].position) < 1e-4f * expected.Length(),
                expected + " against " + shown[i].position);
        }
    }
}
