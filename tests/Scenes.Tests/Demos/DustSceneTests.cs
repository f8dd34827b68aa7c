using Platform.Numerics;
using Platform.Rendering;
using Platform.Scenes;
using Runtime.Core;
using Runtime.InScene;
using Runtime.InScene.Particles;
using Scenes.Demos;

namespace Scenes.Tests.Demos;

public class DustSceneTests
{
    private const double Frame = 1.0 / 60;

    private static ZelParticles Dust(Scene scene, string name) => scene.FindObject(name)!.Get<ZelParticles>()!;

    [Fact]
    public void ThousandsOfDustParticlesOrbitTheirPlanetsAndTheMoonCrossesTheRing()
    {
        Scene scene = DustDemo.Build();
        using var cap = Log.Capture();
        using var player = new Player();
        player.LoadScene(scene);
        player.RunFrames(3, Frame);
        ZelParticles ball = Dust(scene, "Dust ball"), ring = Dust(scene, "Dust ring");
        Assert.Equal(DustDemo.BallParticles, ball.lastParticleCount);
        Assert.Equal(DustDemo.RingParticles, ring.lastParticleCount);

        OrxCore core = scene.FindObject("DustController")!.Get<ZelController>()!.OrxCore()!;
        int ringPlanet = scene.FindObject("Ring planet")!.Get<ZelBody>()!.Id();
        int moon = scene.FindObject("Moon")!.Get<ZelBody>()!.Id();
        double angle = RingAngle(core, ring, ringPlanet), turned = 0;
        bool moonAbove = MoonAbove(core, moon, ringPlanet);
        bool crossed = false;
        for (int f = 0; f < 600; f++)
        {
            player.RunFrame(Frame);
            crossed |= MoonAbove(core, moon, ringPlanet) != moonAbove;
            double now = RingAngle(core, ring, ringPlanet);
            turned += double.Ieee754Remainder(now - angle, 2 * double.Pi);
            angle = now;
        }
        Assert.Empty(cap.Errors);
        Assert.True(crossed, "the moon stayed on one side of the ring's plane");
        // Ten seconds at zoom 1: a ring particle goes round in 8.9 to 17.5 s, counterclockwise seen from +z.
        Assert.InRange(turned, 2 * double.Pi * 10 / 18, 2 * double.Pi * 10 / 8.5);
        Assert.All(Enumerable.Range(0, DustDemo.RingParticles), i => Assert.False(ring.pJob.inactive[i]));
        // The emitters show every particle where the simulation has it.
        Assert.Equal(DustDemo.RingParticles, scene.FindObject("Dust ring")!.Get<ParticleEmitter>()!.ParticleCount);
    }

    /// <summary>Where the ring's first particle is about its planet, as an angle from the x axis.</summary>
    private static double RingAngle(OrxCore core, ZelParticles ring, int planet)
    {
        Vector3d centre = core.PhysicsJob().bodies.r[planet];
        Vector3d p = ring.pJob.r[0] - centre;
        return double.Atan2(p.y, p.x);
    }

    private static bool MoonAbove(OrxCore core, int moon, int planet) =>
        core.PhysicsJob().bodies.r[moon].z > core.PhysicsJob().bodies.r[planet].z;

    [Fact]
    public void SteadyFramesAllocateNothing()
    {
        using var player = new Player();
        player.LoadScene(DustDemo.Build());
        player.RunFrames(60, Frame);
        long before = GC.GetAllocatedBytesForCurrentThread();
        player.RunFrames(300, Frame);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
    /// <summary>
    /// Pulled about by the other planet, the moon comes down on the ring planet (some 13 time units in)
    /// and stays on its surface, its centre the two radii from the planet's; it used to fall through the
    /// planet and be flung away. The dust is left out: it plays no part in the moon's flight.
    /// </summary>
    [Fact]
    public void TheMoonComesDownOnTheRingPlanetAndStaysThere()
    {
        Scene scene = DustDemo.Build();
        scene.FindObject("Dust ball")!.SetActive(false);
        scene.FindObject("Dust ring")!.SetActive(false);
        using var cap = Log.Capture();
        using var player = new Player();
        player.LoadScene(scene);
        player.RunFrames(1, Frame);
        ZelController controller = scene.FindFirst<ZelController>()!;
        // Ten times faster.
        controller.timeZoom = 5;
        OrxCore core = controller.OrxCore()!;
        ZelBody moon = scene.FindObject("Moon")!.Get<ZelBody>()!, planet = scene.FindObject("Ring planet")!.Get<ZelBody>()!;
        var m = new OrxBodyState();
        var p = new OrxBodyState();
        double closest = double.MaxValue;
        for (int f = 0; f < 400; f++)
        {
            player.RunFrame(Frame);
            Assert.True(core.StateById(moon.Id(), ref m, false) && core.StateById(planet.Id(), ref p, false));
            closest = double.Min(closest, (m.r - p.r).Length());
        }
        Assert.Equal(planet.radius + moon.radius, closest, 1e-9);
        Assert.Equal(OrxCore.BodyType.FIXED, core.bodies.bodyType[moon.Id()]);
        Runtime.InScene.Utilities.TouchdownLabel label = scene.FindFirst<Runtime.InScene.Utilities.TouchdownLabel>()!;
        Assert.Matches(@"^Moon came down on Ring planet: Crashed at speed \d", label.label!.Text);
        Assert.Empty(cap.Errors);
        Assert.Empty(cap.Warnings);
    }
}
