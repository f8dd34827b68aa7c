using System.Numerics;
using Platform.Numerics;
using Platform.Rendering;
using Platform.Scenes;
using Platform.UI;
using Runtime.Core.Units;
using Runtime.InScene.Display;
using Runtime.InScene.Particles;
using Runtime.InScene;
using InitDataType = Runtime.Core.Bodies.BodyInitData.InitDataType;
using Propagator = Runtime.Core.Step.OrxPhysicsCore.Propagator;
using Scenes.Shared;

namespace Scenes.Dust;

/// <summary>
/// Dust under gravity: thousands of particles of two emitters, moved in double precision as test
/// particles of the simulation. About one planet a ball of dust released on a circular orbit shears
/// into an arc; about another a ring of dust, with a moon on an inclined orbit that crosses the ring
/// twice each round and stirs it. Dimensionless units; both planets are fixed.
/// </summary>
public static class DustDemo
{
    public const string SceneName = "Dust";

    public const int BallParticles = 3000;
    public const int RingParticles = 5000;

    private const double PlanetMass = 1000;
    // A circle at the orbit scale (10) takes 20 s at zoom 1; the dust, closer in, goes round faster.
    private const double OrbitScale = 10;
    private const double GameSecPerOrbit = 20;
    private const float LabelSize = 1.1f;
    private const float DustSize = 0.16f;

    // The planets in the physics frame (z up); the scene swaps y and z.
    private static readonly Vector3d BallPlanetAt = new(-24, 0, 0);
    private static readonly Vector3d RingPlanetAt = new(20, 0, 0);
    private const double BallOrbitRadius = 6;
    private const float BallRadius = 1.3f;
    private const double RingRadius = 7.5;

    private const float RingWidthPercent = 22;

    private const float OrbitWidth = 0.08f;

    private static readonly Vector3 CameraTarget = new(-2f, 0f, 0f);
    private static readonly Vector3 Boom = new(0f, 27f, -36f);

    public static Scene Build()
    {
        Scene scene = SpaceSceneParts.SpaceScene(SceneName, new Colour(0.008f, 0.01f, 0.025f), new Vector3(0.5f, -0.6f, 0.6f));
        (ZelController controller, ZelDisplay display) = SpaceSceneParts.UnitController(scene, "Dust", OrbitScale, PlanetMass, GameSecPerOrbit);
        SceneObject displayObject = display.Owner;

        ZelBody ballPlanet = Planet(scene, displayObject, "Ball planet", BallPlanetAt, PlanetTexture.Surface.Desert, new Colour(0.95f, 0.6f, 0.35f));
        ZelBody ringPlanet = Planet(scene, displayObject, "Ring planet", RingPlanetAt, PlanetTexture.Surface.BlueBands, new Colour(0.4f, 0.55f, 1f));
        ZelBody moon = Moon(scene, ringPlanet);

        AddBall(scene, displayObject, ballPlanet);
        AddRing(scene, displayObject, ringPlanet);

        var moonColour = new Colour(0.85f, 0.85f, 0.8f);
        SpaceSceneParts.OrbitLine(scene, moon, ringPlanet, moonColour with { a = 0.6f }, OrbitWidth);
        SpaceSceneParts.Label(scene, ballPlanet.Owner, BallParticles.ToString(CultureInfo.InvariantCulture) + " dust particles released as a ball",
            new Vector3(0f, 0f, -9f), LabelSize, new Colour(1f, 0.75f, 0.5f));
        SpaceSceneParts.Label(scene, ringPlanet.Owner, RingParticles.ToString(CultureInfo.InvariantCulture) + " in a ring, stirred by the moon",
            new Vector3(0f, 0f, -10.5f), LabelSize, new Colour(0.6f, 0.75f, 1f));
        SpaceSceneParts.Label(scene, moon.Owner, "Moon", new Vector3(0f, 1.4f, 0f), LabelSize, moonColour);
        // Pulled about by the other planet, the moon comes down on its own after a few minutes.
        SpaceSceneParts.Touchdowns(scene, controller, StatusLines.Messages(scene), [ballPlanet, ringPlanet], [moon]);
        SpaceSceneParts.CameraRig(scene, CameraTarget, Boom, display, 50f, 400f);
        // The particles' budget may hold the zoom back: the line says the rate reached.
        StatusLines.TimeRate(scene, controller, "P");
        return scene;
    }

    private static ZelBody Planet(Scene scene, SceneObject parent, string name, Vector3d at, PlanetTexture.Surface surface, Colour tint)
    {
        var body = new ZelBody
        {
            mass = PlanetMass,
            radius = 1.6,
            propagator = Propagator.FIXED,
            rotationRate = 0.8,
            rotationAxis = Vector3.UnitZ,
        };
        body.bodyInitData.r = at;
        return SpaceSceneParts.PaintedBody(scene, parent, name, body, surface, tint);
    }

    /// <summary>A moon under gravity on an inclined orbit through the middle of the ring.</summary>
    private static ZelBody Moon(Scene scene, ZelBody planet)
    {
        var body = new ZelBody { mass = 8, radius = 0.45, centerBody = planet };
        body.bodyInitData.initData = InitDataType.COE;
        body.bodyInitData.a = RingRadius;
        body.bodyInitData.eccentricity = 0.08;
        body.bodyInitData.inclination = 18;
        body.bodyInitData.omega_uc = 40;
        body.bodyInitData.nu = 30;
        return SpaceSceneParts.PaintedBody(scene, planet.Owner, "Moon", body, PlanetTexture.Surface.Rocky, new Colour(0.8f, 0.78f, 0.74f));
    }

    /// <summary>A ball of dust on the circle about its planet, moving with the circle's speed, tilted out of the plane.</summary>
    private static void AddBall(Scene scene, SceneObject parent, ZelBody planet)
    {
        SceneObject o = scene.CreateObject("Dust ball", parent);
        o.Attach(DustEmitter(BallParticles, new Colour(1f, 0.72f, 0.45f, 0.85f)));
        double speed = System.Math.Sqrt(PlanetMass / BallOrbitRadius);
        const double Tilt = 25 * System.Math.PI / 180;
        o.Attach(new DustBall
        {
            units = VyrUnits.Units.DL,
            position = (BallPlanetAt + new Vector3d(BallOrbitRadius, 0, 0)).ToVector3(),
            velocity = new Vector3((float)0, (float)(speed * System.Math.Cos(Tilt)), (float)(speed * System.Math.Sin(Tilt))),
            radius = BallRadius,
        });
        o.Attach(new ZelParticles());
    }

    private static void AddRing(Scene scene, SceneObject parent, ZelBody planet)
    {
        SceneObject o = scene.CreateObject("Dust ring", parent);
        o.Attach(DustEmitter(RingParticles, new Colour(0.7f, 0.82f, 1f, 0.85f)));
        var ring = new DustRing
        {
            units = VyrUnits.Units.DL,
            centerDisplayBody = planet.Owner.Get<ZelDisplayBody>(),
            ringWidthPercent = RingWidthPercent,
        };
        ring.bodyInitData.initData = InitDataType.COE;
        ring.bodyInitData.a = RingRadius;
        o.Attach(ring);
        o.Attach(new ZelParticles());
    }

    /// <summary>An emitter that releases all its particles at once and leaves them to the gravity particles.</summary>
    private static ParticleEmitter DustEmitter(int count, Colour colour)
    {
        var emitter = new ParticleEmitter
        {
            MaxParticles = count,
            Loop = false,
            Duration = 1,
            EmissionRate = 0,
            StartSpeed = 0,
            StartLifetime = 1e7f,
            StartSize = DustSize,
            StartColour = colour,
            SimulationSpace = SimulationSpace.World,
        };
        emitter.Bursts.Add(new ParticleBurst(0, count));
        return emitter;
    }
}
