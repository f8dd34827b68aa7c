using Platform.Input;
using Platform.Numerics;
using Platform.Rendering;
using Platform.Scenes;
using Platform.Threading;
using Platform.UI;
using Runtime.Core.Bodies;
using Runtime.Core.Facade;
using Runtime.InScene.Particles;
using Runtime.InScene;
using Scenes.Dust;
using Scenes.Tests.Support;

namespace Scenes.Tests.Dust;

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

    /// <summary>World time of the bound count: five turns of the ring's mean radius, the moon stirring it.</summary>
    private const double CountAfter = 31.4;

    private static ZelController Controller(Scene scene) => scene.FindObject("DustController")!.Get<ZelController>()!;

    /// <summary>
    /// The scene as a player opens it: two frames at zoom 1, in which the emitters release their
    /// particles and the particles are taken in, so every run starts from the same dust.
    /// </summary>
    private static (Scene, Player) Opened()
    {
        Scene scene = DustDemo.Build();
        return (scene, ScenePlayer.Opened(scene, 2));
    }

    /// <summary>Ring particles with negative energy about the ring planet.</summary>
    private static int Bound(Scene scene, ZelParticles ring)
    {
        ref OrxBodies bodies = ref Controller(scene).OrxCore()!.PhysicsJob().bodies;
        int planet = scene.FindObject("Ring planet")!.Get<ZelBody>()!.Id();
        int bound = 0;
        for (int i = 0; i < ring.lastParticleCount; i++)
        {
            double energy = 0.5 * (ring.pJob.v[i] - bodies.v[planet]).LengthSquared() - bodies.mu[planet] / (ring.pJob.r[i] - bodies.r[planet]).Length();
            if (!ring.pJob.inactive[i] && energy < 0)
                bound++;
        }
        return bound;
    }

    private static readonly Lazy<int> BoundAtZoomOne = new(() =>
    {
        (Scene scene, Player player) = Opened();
        using (player)
        {
            ScenePlayer.RunTo(player, Controller(scene), 0, CountAfter, Frame);
            return Bound(scene, Dust(scene, "Dust ring"));
        }
    });

    [Theory]
    [InlineData(8)]
    [InlineData(9)]
    public void AtZoomsOneHundredAndOneThousandTheRingKeepsAsManyBoundParticlesAsAtZoomOne(int zoomIndex)
    {
        (Scene scene, Player player) = Opened();
        using (player)
        {
            ScenePlayer.RunTo(player, Controller(scene), zoomIndex, CountAfter, Frame);
            int bound = Bound(scene, Dust(scene, "Dust ring"));
            // The moon crosses the ring and comes down on the ring planet at world time 13.2; by then it
            // has unbound more than half of the ring (1 897 of 5 000 stay at zoom 1).
            Assert.InRange(BoundAtZoomOne.Value, 1500, 2500);
            Assert.InRange(bound, 0.95 * BoundAtZoomOne.Value, 1.05 * BoundAtZoomOne.Value);
        }
    }

    /// <summary>Every particle, the moon and the clocks after one unit of world time from the opened scene.</summary>
    private static (Vector3d[] r, Vector3d[] v, Vector3d moon, double time) StateAfterOneUnit(int zoomIndex, double frame, double tickEvery = 0)
    {
        (Scene scene, Player player) = Opened();
        using (player)
        {
            ZelController controller = Controller(scene);
            if (tickEvery > 0)
                Assert.True(controller.WorldTickAdd(_ => { }, tickEvery));
            ScenePlayer.RunTo(player, controller, zoomIndex, 1.0, frame);
            ZelParticles ball = Dust(scene, "Dust ball"), ring = Dust(scene, "Dust ring");
            Vector3d[] r = [.. ball.pJob.r.AsReadOnlySpan()[..ball.lastParticleCount], .. ring.pJob.r.AsReadOnlySpan()[..ring.lastParticleCount]];
            Vector3d[] v = [.. ball.pJob.v.AsReadOnlySpan()[..ball.lastParticleCount], .. ring.pJob.v.AsReadOnlySpan()[..ring.lastParticleCount]];
            OrxCore core = controller.OrxCore()!;
            Assert.Equal(core.TimeOrx(), ring.ParticleTime());
            Assert.Equal(core.TimeOrx(), ball.ParticleTime());
            return (r, v, core.PhysicsJob().bodies.r[scene.FindObject("Moon")!.Get<ZelBody>()!.Id()], core.TimeOrx());
        }
    }

    private static readonly Lazy<(Vector3d[] r, Vector3d[] v, Vector3d moon, double time)> Reference = new(() => StateAfterOneUnit(0, Frame));

    public static TheoryData<int, double> ZoomsAndFrameTimes()
    {
        var data = new TheoryData<int, double>();
        for (int zoom = 0; zoom < ZelController.DefaultTimeZoomFactors.Length; zoom++)
        {
            data.Add(zoom, 1.0 / 240);
            data.Add(zoom, 0.25);
        }
        return data;
    }

    /// <summary>
    /// The particles take their own step, the core's, whatever the frame, and at each step feel the
    /// moon where the core had it then: so any zoom and frame time give the same dust, to the bit,
    /// as zoom 1 at 60 frames a second. At the high zooms the frame's budget holds world time back.
    /// </summary>
    [Theory]
    [MemberData(nameof(ZoomsAndFrameTimes))]
    public void AnyZoomAndFrameTimeGiveTheSameDustAsZoomOne(int zoomIndex, double frame)
    {
        (Vector3d[] r, Vector3d[] v, Vector3d moon, double time) = StateAfterOneUnit(zoomIndex, frame);
        Assert.Equal(Reference.Value.time, time);
        Assert.Equal(Reference.Value.moon, moon);
        Assert.Equal(Reference.Value.r, r);
        Assert.Equal(Reference.Value.v, v);
    }

    /// <summary>
    /// A world tick splits each frame's evolve into several runs; the particles, stepped after the
    /// frame, still feel the moon through all of them, not through the last run alone.
    /// </summary>
    [Theory]
    [InlineData(5, 0.25, 0.05)]
    [InlineData(9, 1.0 / 60, 0.01)]
    public void AWorldTickThatSplitsTheFramesLeavesTheDustAsItWas(int zoomIndex, double frame, double tickEvery)
    {
        (Vector3d[] r, Vector3d[] v, Vector3d moon, double time) = StateAfterOneUnit(zoomIndex, frame, tickEvery);
        Assert.Equal(Reference.Value.time, time);
        Assert.Equal(Reference.Value.moon, moon);
        Assert.Equal(Reference.Value.r, r);
        Assert.Equal(Reference.Value.v, v);
    }

    [Fact]
    public void AtZoomOneThousandTheSceneRunsBehindAndSaysTheRateItReaches()
    {
        (Scene scene, Player player) = Opened();
        using (player)
        {
            ZelController controller = Controller(scene);
            Label label = scene.FindObject("Time rate")!.Get<Label>()!;
            // At the normal pace the line says nothing.
            Assert.Equal("", label.Text);
            player.Input.PressKey(Key.Colon);
            player.RunFrame(Frame);
            player.Input.ReleaseKey(Key.Colon);
            double before = controller.WorldTime();
            player.RunFrames(60, Frame);
            // 4 000 000 particle steps a frame over 8 000 particles: 500 steps of a 120th of a game
            // second, where 1000 at 60 frames a second would be 2 000.
            double perFrame = (controller.WorldTime() - before) / 60;
            double step = controller.WorldTimePerGameSec() / 120;
            Assert.InRange(perFrame, 499.5 * step, 500.5 * step);
            Assert.InRange(controller.TimeZoomReached(), 249.5f, 250.5f);
            Assert.Equal("Time ×1000 asked, ×250 reached", label.Text);

            player.Input.PressKey(Key.Digit9);
            player.RunFrame(Frame);
            player.Input.ReleaseKey(Key.Digit9);
            player.RunFrames(2, Frame);
            Assert.Equal(100f, controller.TimeZoomReached());
            Assert.Equal("Time ×100", label.Text);
            player.Input.PressKey(Key.P);
            player.RunFrame(Frame);
            Assert.Equal("Time ×100, paused (P)", label.Text);
        }
    }

    /// <summary>
    /// At zoom 1, and at 1000, where each frame takes the budget's 500 steps; at 1000 the count starts
    /// after the moon has come down on the ring planet (world time 13.2, frame 10), an event whose log
    /// lines allocate.
    /// </summary>
    [Theory]
    [InlineData(0, 60, 300)]
    [InlineData(9, 20, 30)]
    public void SteadyFramesAllocateNothing(int zoomIndex, int warmUp, int frames)
    {
        using var player = new Player();
        Scene scene = DustDemo.Build();
        player.LoadScene(scene);
        Controller(scene).timeZoom = zoomIndex;
        player.RunFrames(warmUp, Frame);
        ThreadAllocation allocation = ThreadAllocation.Start();
        player.RunFrames(frames, Frame);
        Assert.Equal(0, allocation.Bytes);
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
        Runtime.InScene.Utilities.TouchdownMessages touchdowns = scene.FindFirst<Runtime.InScene.Utilities.TouchdownMessages>()!;
        MessageLine messages = scene.FindFirst<MessageLine>()!;
        string? said = null;
        var m = new OrxBodyState();
        var p = new OrxBodyState();
        double closest = double.MaxValue;
        for (int f = 0; f < 400; f++)
        {
            player.RunFrame(Frame);
            Assert.True(core.StateById(moon.Id(), ref m, false) && core.StateById(planet.Id(), ref p, false));
            closest = double.Min(closest, (m.r - p.r).Length());
            if (said == null && touchdowns.Count > 0)
                said = messages.Text.ToString();
        }
        Assert.Equal(planet.radius + moon.radius, closest, 1e-9);
        Assert.Equal(OrxCore.BodyType.FIXED, core.bodies.bodyType[moon.Id()]);
        Assert.Matches(@"^Moon came down on Ring planet: Crashed at speed \d", said);
        Assert.Empty(cap.Errors);
        Assert.Empty(cap.Warnings);
    }
}
