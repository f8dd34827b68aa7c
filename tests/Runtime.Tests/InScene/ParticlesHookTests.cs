using Platform.Scenes;
using Runtime.InScene;
using Runtime.InScene.Display;
using Runtime.InScene.Particles;

namespace Runtime.Tests.InScene;

public class ParticlesHookTests
{
    /// <summary>A particle system that writes down what the controller hands it.</summary>
    private sealed class Recording : SceneComponent, IZelParticleSystem
    {
        public readonly List<string> calls = [];
        public OrxScaler scaler;
        public double setupDt = double.NaN;
        public readonly List<double> evolveTimes = [];
        public readonly List<bool> coreRunningAtEvolve = [];
        public List<int> attracting = [];
        public double lengthFactor;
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
            attracting = [.. attractingIds];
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
        var particles = rig.Scene.CreateObject("Dust", rig.DisplayObject).Attach(new Recording { controller = rig.Controller });
        rig.Load();
        rig.Frames(3);

        Assert.Equal(["setup", "evolve", "update", "evolve", "update", "evolve", "update"], particles.calls);
        Assert.Equal(rig.Core.Dt(), particles.setupDt);
        Assert.Equal(rig.Core.OrxScaler().worldToOrxTime, particles.scaler.worldToOrxTime);
        Assert.Equal(rig.Controller.orbitScale, particles.lengthFactor);
        Assert.Equal([heavy.Id(), centre.Id()], particles.attracting);
        Assert.All(particles.coreRunningAtEvolve, running => Assert.False(running));
        Assert.Equal(rig.Core.OrxScaler().ScaleTimeWorldToOrx(rig.Controller.WorldTime()), particles.evolveTimes[^1], 1e-12);
        Assert.Same(particles, Assert.Single(rig.Display.ParticleSystems()));
    }
}
