/*
 * Checks how the controller drives the particle systems under a display. Recording stands in as a
 * particle system and logs the calls and values it is handed, which shows their order within a
 * frame. Budgeted builds a scene with real ZelParticles and a small step budget; the tests on it
 * check that the world clock is held back so that particles and core stay together, in steady
 * running at high zoom and after a clock jump. Scene time and core time have different units, so
 * the tests convert through the OrxScaler before comparing.
 */
using Platform.Rendering;
using Platform.Scenes;
using Runtime.Core.Step;
using Runtime.Core.Units;
using Runtime.InScene.Display;
using Runtime.InScene.Particles;
using Runtime.InScene;

namespace Runtime.InScene.Tests;

public class ParticlesHookTests
{
    /// <summary>A particle system that writes down what the controller hands it.</summary>
    private sealed class Recording : SceneComponent, IZelParticleSystem
    {
        public readonly List<string> calls = [];
        public OrxScaler scaler;
        /// <summary>
        /// NaN until set-up runs, so a missing call cannot pass the comparison with the core's
        /// step.
        /// </summary>
        public double setupDt = double.NaN;
        public readonly List<double> evolveTimes = [];
        public readonly List<bool> coreRunningAtEvolve = [];
        public List<int> attracting = [];
        public double lengthFactor;
        /// <summary>
        /// Must be set before the first frame, because Evolve reads the core's running state
        /// through it.
        /// </summary>
        public ZelController? controller;

        public void ParticleSetup(double dt, double time, OrxScaler orxScaler)
        {
            calls.Add("setup");
            setupDt = dt;
            scaler = orxScaler;
        }

        public double Evolve(double evolveTime, List<int> attractingIds, ref OrxPhysicsJob physicsJob)
        {
            calls.Add("evolve");
            evolveTimes.Add(evolveTime);
            coreRunningAtEvolve.Add(controller!.OrxCore()!.IsRunning());
            // Copied, so that a later change to the caller's list cannot alter what was recorded.
            attracting = [.. attractingIds];
            // Reports the asked time as reached, so this system never appears to lag behind the
            // clock.
            reached = evolveTime;
            return evolveTime;
        }

        private double reached = double.NaN;

        public double ParticleTime() => reached;

        public int ParticleCapacity() => 0;

        public void StepLimitSet(int steps)
        {
        }

        public void UpdateParticles(ZelDisplay display, double lenPhysToWorld)
        {
            calls.Add("update");
            lengthFactor = lenPhysToWorld;
        }
    }

    [Theory]
    [InlineData(ZelController.EvolveMode.IMMEDIATE)]
    [InlineData(ZelController.EvolveMode.IJOB_LATEUPDATE)]
    public void TheDisplaysParticlesAreSetUpOnceThenMovedToTheControllersTimeEveryFrame(ZelController.EvolveMode mode)
    {
        using var rig = new SceneRig();
        rig.Controller.evolveMode = mode;
        ZelBody centre = rig.Centre(mass: 5);
        rig.Orbiter("Ship", centre, 50);
        ZelBody heavy = rig.Orbiter("Heavy", centre, 80, mass: 1);
        // Created as a child of the display's object, which is how this display comes to list it.
        var particles = rig.Scene.CreateObject("Dust", rig.DisplayObject).Attach(new Recording { controller = rig.Controller });
        rig.Load();
        rig.Frames(3);

        // Three frames give three evolve and update pairs after a single set-up, and each evolve
        // comes before the write-back of its frame.
        Assert.Equal(["setup", "evolve", "update", "evolve", "update", "evolve", "update"], particles.calls);
        Assert.Equal(rig.Core.Dt(), particles.setupDt);
        Assert.Equal(rig.Core.OrxScaler().worldToOrxTime, particles.scaler.worldToOrxTime);
        Assert.Equal(rig.Controller.orbitScale, particles.lengthFactor);
        // Only the two bodies given a mass are listed, and the order matters to this comparison.
        Assert.Equal([heavy.Id(), centre.Id()], particles.attracting);
        // Evolve is handed the core's physics job by reference, so the core must be at rest by
        // then in either mode.
        Assert.All(particles.coreRunningAtEvolve, running => Assert.False(running));
        Assert.Equal(rig.Core.OrxScaler().ScaleTimeWorldToOrx(rig.Controller.WorldTime()), particles.evolveTimes[^1], 1e-12);
        Assert.Same(particles, Assert.Single(rig.Display.ParticleSystems()));
    }

    /// <summary>
    /// A fixed centre and a moon on rails (so the clock may jump), and 100 gravity particles beside
    /// the moon, with a budget of 1 000 particle steps a frame: 10 steps of the core's step.
    /// </summary>
    private static (SceneRig rig, ZelParticles dust) Budgeted()
    {
        var rig = new SceneRig();
        ZelBody centre = rig.Centre(mass: 1);
        rig.Orbiter("Moon", centre, 2, mass: 1e-3, prop: OrxPhysicsCore.Propagator.KEPLER);
        SceneObject o = rig.Scene.CreateObject("Dust", rig.DisplayObject);
        ParticleEmitter emitter = Particles.ParticleRig.GravityEmitter(100, 1e7f);
        // The burst fills the emitter's 100 places, so 1000 particle steps a frame come to 1000 /
        // 100 = 10 steps for each.
        emitter.Bursts.Add(new ParticleBurst(0, 100));
        o.Attach(emitter);
        o.Attach(new Particles.Placer { place = i => (new Vector3d(3 + 0.01 * i, 0, 0), new Vector3d(0, 0.58, 0)) });
        ZelParticles dust = o.Attach(new ZelParticles());
        rig.Controller.particleStepsPerFrame = 1000;
        rig.Load();
        // These frames let the burst be emitted and taken in before a test begins to measure.
        rig.Frames(3);
        return (rig, dust);
    }

    [Fact]
    public void AFrameTakesNoMoreWorldTimeThanItsParticleBudgetAndTheParticlesKeepUpWithTheCore()
    {
        (SceneRig rig, ZelParticles dust) = Budgeted();
        using (rig)
        {
            // Zoom 1000 asks for 1000 × 2 steps a frame (a step is a 120th of a game second).
            rig.Controller.timeZoom = 9;
            // One core step in world time, the unit in which the controller's clock is read.
            double step = rig.Core.Dt() * rig.Core.OrxScaler().orxToWorldTime;
            for (int f = 0; f < 20; f++)
            {
                double before = rig.Controller.WorldTime();
                rig.Frames(1);
                // About 2000 steps are asked for and 10 are allowed; half a step either way covers
                // where the clock falls within a step.
                Assert.InRange(rig.Controller.WorldTime() - before, 9.5 * step - 1e-12, 10.5 * step);
                // On rails the core lands on the time itself; the particles' last step may pass it.
                Assert.InRange(dust.ParticleTime() - rig.Core.TimeOrx(), 0, rig.Core.Dt());
                Assert.Equal(10, dust.StepLimit());
            }
            // Zoom 1 needs 2 steps a frame, so 10 steps amount to a zoom of 5, here within 5
            // percent.
            Assert.InRange(rig.Controller.TimeZoomReached(), 4.75f, 5.25f);
        }
    }

    [Fact]
    public void AfterAClockJumpForwardTheClockWaitsWhileTheParticlesCatchUpStepByStep()
    {
        (SceneRig rig, ZelParticles dust) = Budgeted();
        using (rig)
        {
            OrxScaler scaler = rig.Core.OrxScaler();
            double step = rig.Core.Dt() * scaler.orxToWorldTime;
            double jumpTo = rig.Controller.WorldTime() + 100 * step;
            Assert.True(rig.Controller.TimeWorldSet(jumpTo));
            // Measured from the particles' own clock, which need not equal the controller's at the
            // moment of the jump.
            double behind = jumpTo - scaler.ScaleTimeOrxToWorld(dust.ParticleTime());
            int frames = 0;
            while (scaler.ScaleTimeOrxToWorld(dust.ParticleTime()) < jumpTo)
            {
                double particleTime = dust.ParticleTime();
                rig.Frames(1);
                frames++;
                // Ten steps of their own a frame, and the clock stands until they have reached it.
                Assert.Equal(10 * rig.Core.Dt(), dust.ParticleTime() - particleTime, 1e-9);
                // With 9.5 steps or fewer to go, the next frame can bring the particles to the
                // target, so the clock need only stand still while more remain.
                if (scaler.ScaleTimeOrxToWorld(dust.ParticleTime()) < jumpTo - 9.5 * step)
                    Assert.Equal(jumpTo, rig.Controller.WorldTime());
            }
            // A part of a frame's ten steps costs a whole frame: 99.6 steps behind takes 10
            // frames, 100.4 takes 11.
            Assert.Equal((int)double.Ceiling(behind / (10 * step)), frames);
            rig.Frames(5);
            Assert.True(rig.Controller.WorldTime() > jumpTo);
            // Once caught up, the two clocks run together again, with either one ahead by at most
            // a step.
            Assert.InRange(rig.Core.TimeOrx() - dust.ParticleTime(), -rig.Core.Dt(), rig.Core.Dt());
        }
    }
}
