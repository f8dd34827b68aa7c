/*
 * Drives a ParticleRig through set-up, emitter frames and evolves, and checks that the states held
 * beside the emitter follow their particles when its array is reordered. States are compared by
 * random seed, because an index stops identifying a particle once the emitter compacts. Changes in
 * the emitter are taken in by Evolve, so the tests call it after each emission, kill or frame and
 * before they read R or V. The remaining tests check what set-up logs, a missing emitter, and
 * start states without an initialiser.
 */
using Platform.Rendering;
using Runtime.Core.Facade;
using Runtime.Core.Units;

namespace Runtime.InScene.Tests.Particles;

/// <summary>New particles and the emitter's compaction: each state stays with its particle.</summary>
public class ParticleIntakeTests
{
    /// <summary>The state held for each live particle, by seed.</summary>
    private static Dictionary<uint, Vector3d> StatesBySeed(ParticleRig rig)
    {
        var states = new Dictionary<uint, Vector3d>();
        ReadOnlySpan<Particle> live = rig.Emitter.Particles;
        // Add throws on a repeated key, so building the dictionary also checks that no two live
        // particles share a seed.
        for (int i = 0; i < live.Length; i++)
            states.Add(live[i].randomSeed, rig.R(i));
        return states;
    }

    [Theory]
    [InlineData(5, 5)]
    [InlineData(6, 5)]
    public void WhenTheEmitterCompactsEveryMovedParticleKeepsItsState(int max, int burst)
    {
        // Bursts that fill the emitter exactly are the one-time case; compaction must be followed all the same.
        var rig = new ParticleRig(max: max, init: new Placer(), emitterSet: e => e.Bursts.Add(new ParticleBurst(0, burst)));
        using (rig)
        {
            rig.Setup(0.01);
            // The emitter is still empty here; the frame that follows emits the burst, and the
            // second evolve takes the five particles in.
            rig.Evolve(0);
            rig.Player.RunFrame(0.01);
            rig.Evolve(0);
            // With max 5 the burst of 5 fills the emitter and the flag is set; with max 6 one
            // place stays free and it is not.
            Assert.Equal(max == burst, rig.Particles.oneTimeBurst);
            Assert.Equal(5, rig.Particles.lastParticleCount);
            Dictionary<uint, Vector3d> before = StatesBySeed(rig);
            // The Placer puts entry i at x = 10 + i, giving 10 to 14. If two states were equal, a
            // mix-up between their particles would go unnoticed below.
            Assert.Equal(5, before.Values.Distinct().Count());

            // The emitter drops 1 and 4: the last live one (3) takes the place of 1.
            rig.Kill(1, 4);
            rig.Player.RunFrame(0.01);
            rig.Evolve(0);
            Assert.Equal(3, rig.Emitter.ParticleCount);
            Assert.Equal(3, rig.Particles.lastParticleCount);
            foreach ((uint s, Vector3d r) in StatesBySeed(rig))
                Assert.Equal(before[s], r);
            // Still the single call for the first five: a particle moved to another index must not
            // be placed again.
            Assert.Equal([(0, 5)], rig.Placer!.calls);
            Assert.Equal(3, rig.Particles.particleBySeed.Count);
        }
    }

    [Fact]
    public void ParticlesAppendedAfterACompactionAreNewAndTheOthersAreNotPlacedAgain()
    {
        using var rig = new ParticleRig(max: 8, init: new Placer());
        rig.Setup(0.01);
        rig.Emit(11, 12, 13, 14);
        rig.Evolve(0);
        Dictionary<uint, Vector3d> before = StatesBySeed(rig);

        // In one emitter step 12 dies (14 moves into its place) and two particles are appended.
        rig.Kill(1);
        // The frame compacts before Emit appends, so one evolve meets both changes together. It
        // sees 4 particles become 5 although two are new; going by the count alone would miss one
        // of them.
        rig.Player.RunFrame(0.01);
        rig.Emit(21, 22);
        rig.Evolve(0);
        Assert.Equal([11u, 14u, 13u, 21u, 22u], rig.Emitter.Particles.ToArray().Select(p => p.randomSeed));
        // The range is half open: entries 3 and 4 are new. Entry 3 held seed 14 before that
        // particle moved to index 1.
        Assert.Equal([(0, 4), (3, 5)], rig.Placer!.calls);
        Dictionary<uint, Vector3d> after = StatesBySeed(rig);
        foreach (uint s in new uint[] { 11, 13, 14 })
            Assert.Equal(before[s], after[s]);
        // Placed by the new index, not by seed: 10 + 3 for entry 3 and 10 + 4 for entry 4.
        Assert.Equal(new Vector3d(13, 0, 0), after[21]);
        Assert.Equal(new Vector3d(14, 0, 0), after[22]);
        Assert.Equal(5, rig.Particles.lastParticleCount);
        Assert.False(rig.Particles.particleBySeed.ContainsKey(12));
    }

    [Fact]
    public void WithoutAnEmitterTheComponentSaysSoAndTakesNoPart()
    {
        var scene = new Platform.Scenes.Scene("bare");
        var particles = scene.CreateObject("NoEmitter").Attach(new Runtime.InScene.Particles.ZelParticles());
        using var core = new OrxCore(Runtime.Core.Integration.Integrators.Type.LEAPFROG, VyrUnits.Units.DL, 1, 1, 1000, 0) { DEBUG = false };
        using LogCapture cap = Log.Capture();
        particles.ParticleSetup(0.01, 0, core.OrxScaler());
        Assert.Equal(["Must be attached to a particle system object"], cap.Errors);
        // Time 1 is asked for and 0 comes back, so the component has not advanced.
        Assert.Equal(0, particles.Evolve(1, [], ref core.PhysicsJob()));
    }

    /// <summary>
    /// Each row holds a change to an otherwise suitable emitter, then the errors and the warnings
    /// expected. The first row changes nothing and must log nothing.
    /// </summary>
    public static TheoryData<Action<ParticleEmitter>, string[], string[]> SetupLines => new()
    {
        { e => { }, [], [] },
        { e => e.Loop = true, [], ["Turn off loop/pre-warm for job based particles"] },
        { e => e.SimulationSpace = SimulationSpace.Local, ["Particle simulation space must be set to World."], [] },
        { e => e.Duration = 10000, [], ["Duration > 9999 has resulted in no particles visible in the past."] },
    };

    [Theory]
    [MemberData(nameof(SetupLines))]
    public void SetupNamesTheEmitterSettingsThatDoNotSuitGravityParticles(Action<ParticleEmitter> set, string[] errors, string[] warnings)
    {
        // The change is applied inside the rig's constructor, before the log capture starts, so
        // the lists hold only what Setup logs.
        using var rig = new ParticleRig(init: new Placer(), emitterSet: set);
        using LogCapture cap = Log.Capture();
        rig.Setup(0.01);
        Assert.Equal(errors, cap.Errors);
        Assert.Equal(warnings, cap.Warnings);
    }

    [Fact]
    public void WithoutAnInitialiserParticlesStartWhereTheEmitterPutThemMovingWithTheSourceBody()
    {
        var rig = new ParticleRig(emitterSet: e => e.Bursts.Add(new ParticleBurst(0, 3)));
        using (rig)
        {
            var source = rig.Object.Attach(new Runtime.InScene.ZelBody());
            // The body goes straight into the core and the component is given its id, which links
            // the two without a controller.
            source.IdSet(rig.Core.BodyAdd(new Vector3d(0, 0, 0), new Vector3d(0.5, 0, 0), 0, false));
            rig.Particles.addZelBodyVelocity = true;
            rig.Object.LocalPosition = new System.Numerics.Vector3(1, 2, 3);
            using LogCapture cap = Log.Capture();
            rig.Setup(0.01);
            rig.Evolve(0);
            rig.Player.RunFrame(0.01);
            rig.Evolve(0);
            Assert.Equal(["TODO"], cap.Warnings);
            // No display above: scene positions are physics positions.
            for (int i = 0; i < 3; i++)
            {
                // Exact equality holds because time stays at 0: the particles have a velocity but
                // have taken no step with it.
                Assert.Equal(new Vector3d(1, 2, 3), rig.R(i));
                Assert.Equal(new Vector3d(0.5, 0, 0), rig.V(i));
            }
        }
    }
}
