using System.Numerics;
using Platform.Numerics;
using Platform.Rendering;
using Platform.Scenes;
using Runtime.Core.Orbits;
using Runtime.Core.Units;
using Runtime.InScene.Display;
using Runtime.InScene.Utilities;
using Runtime.InScene;
using InitDataType = Runtime.Core.Bodies.BodyInitData.InitDataType;
using Propagator = Runtime.Core.Step.OrxPhysicsCore.Propagator;
using Scenes.Shared;

namespace Scenes.Orbits;

/// <summary>
/// The simulation core on screen: a fixed central planet with two planets under gravity (their
/// predicted paths drawn ahead of them), a moon on a Kepler rail about the outer one and a swarm of
/// massless bodies, in dimensionless units; beside it an Earth in kilometres with a satellite flown by
/// the SGP4 model from a two-line set, an hour of world time to the second. Orbit lines show where
/// the planets, the moon and the satellite go, with markers at the apsides of the outer planet and the
/// satellite and the satellite's way to apoapsis drawn bright. Digits pick the time zoom and P pauses,
/// in both systems at once; the camera turns and zooms about the central planet, from near enough
/// to fill the view with it to far enough to see both systems small, never into it or out of sight.
/// </summary>
public static class OrbitsDemo
{
    public const string SceneName = "Orbits";

    public const int SwarmSize = 200;

    /// <summary>A Molniya-type set made up for this scene (the checksums are not read): 12-hour orbit, e = 0.7.</summary>
    public const string SatelliteSet =
        "ORBITS DEMO SATELLITE\n"
        + "1 90010U 20001B   20032.50000000  .00000100  00000-0  10000-3 0  9980\n"
        + "2 90010  63.4000  40.0000 7000000 270.0000 350.0000  2.00600000 20020";

    private const double CentralMass = 1000;
    private const double CentralRadius = 2.4;
    private const float TrajectoryWidth = 0.08f;
    private const float OrbitWidth = 0.07f;
    private const float MarkerSize = 0.5f;
    private const float LabelSize = 1.1f;
    private const ulong SwarmSeed = 20230101;

    // Where the Earth system sits in the scene, and its kilometres to scene units.
    private static readonly Vector3 EarthAt = new(-30f, 0f, 2f);
    private const float EarthScale = 0.0003f;

    // Markers of the nearest and farthest points of an orbit.
    private static readonly Colour Periapsis = new(1f, 0.35f, 0.3f);
    private static readonly Colour Apoapsis = new(0.35f, 1f, 0.5f);

    // The camera turns about the central planet; from here it sees the Earth system as well.
    private static readonly Vector3 CameraPosition = new(7f, 34f, -40f);
    private static readonly Vector3 CameraTarget = Vector3.Zero;
    // The nearest camera keeps four planet radii from the central planet's centre; the farthest sees
    // both systems within the far clip (the boom then 212, the Earth's satellite at most 45 beyond).
    private const float NearestBoomInRadii = 4f;
    private const float FarthestZoom = 4f;
    private const float FarClip = 300f;

    public static Scene Build() => Build(SwarmSize);

    /// <param name="swarmSize">Massless bodies in the swarm (the benchmark takes more).</param>
    public static Scene Build(int swarmSize)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(swarmSize);
        Scene scene = SpaceSceneParts.SpaceScene(SceneName, new Colour(0.01f, 0.012f, 0.03f), new Vector3(0.6f, -0.5f, 0.7f));

        // The planets that hide the labels of what is behind them; each builder adds its own.
        List<SceneObject> hiddenBehind = [];
        ZelDisplay planets = BuildPlanets(scene, swarmSize, hiddenBehind);
        BuildEarth(scene, hiddenBehind);
        OrxSphereCamera rig = SpaceSceneParts.CameraRig(scene, CameraTarget, CameraPosition - CameraTarget, planets, 50f, FarClip);
        rig.nearestBoomLength = NearestBoomInRadii * (float)CentralRadius;
        rig.maxZoomSize = FarthestZoom;
        // The keys zoom and pause both systems at once: the planets' line speaks for both.
        StatusLines.TimeRate(scene, planets.zelController!, "P");
        return scene;
    }

    private static ZelDisplay BuildPlanets(Scene scene, int swarmSize, List<SceneObject> hiddenBehind)
    {
        (SceneObject controllerObject, SceneObject displayObject) = ZelTools.ControllerDisplayPair(scene, "Planets", VyrUnits.Units.DL);
        ZelController controller = controllerObject.Get<ZelController>()!;
        controller.orbitScale = 10;
        controller.orbitMass = CentralMass;
        // One circle of radius 10 about the central planet takes 12 s at zoom 1.
        controller.gameSecPerOrbit = 12;
        controller.debugKeys = true;
        controller.DEBUG = false;
        controller.trajLookAhead = 6;

        ZelBody centre = AddBody(scene, displayObject, "Central planet", new ZelBody
        {
            mass = CentralMass,
            radius = CentralRadius,
            propagator = Propagator.FIXED,
            rotationRate = 0.6,
            rotationAxis = Vector3.UnitZ,
        }, PlanetTexture.Surface.StormBands, new Colour(0.85f, 0.72f, 0.55f));

        ZelBody inner = AddBody(scene, centre.Owner, "Inner planet",
            Orbit(new ZelBody { mass = 1, radius = 0.7, rotationRate = 2, rotationAxis = Vector3.UnitZ }, 10, 0.05, 0, 0),
            PlanetTexture.Surface.Desert, new Colour(0.9f, 0.45f, 0.28f), trajectory: new Colour(1f, 0.55f, 0.3f, 0.85f));
        ZelBody outer = AddBody(scene, centre.Owner, "Outer planet",
            Orbit(new ZelBody { mass = 3, radius = 0.9, rotationRate = 2.5, rotationAxis = Vector3.UnitZ }, 16.5, 0.08, 4, 200),
            PlanetTexture.Surface.BlueBands, new Colour(0.35f, 0.5f, 0.95f), trajectory: new Colour(0.4f, 0.7f, 1f, 0.85f));
        ZelBody moon = AddBody(scene, outer.Owner, "Moon",
            Orbit(new ZelBody { mass = 0.01, radius = 0.3, propagator = Propagator.KEPLER }, 1.8, 0, 10, 90),
            PlanetTexture.Surface.Rocky, new Colour(0.72f, 0.7f, 0.68f));

        SpaceSceneParts.OrbitLine(scene, inner, centre, new Colour(1f, 0.6f, 0.4f, 0.6f), OrbitWidth);
        ZelDisplayOrbit outerOrbit = SpaceSceneParts.OrbitLine(scene, outer, centre, new Colour(0.45f, 0.65f, 1f, 0.6f), OrbitWidth);
        SpaceSceneParts.OrbitLine(scene, moon, outer, new Colour(0.8f, 0.8f, 0.8f, 0.5f), OrbitWidth * 0.6f);
        Mesh markerMesh = Mesh.Sphere(10, 6);
        SpaceSceneParts.Marker(scene, outerOrbit, Orbital.OrbitPoint.PERIAPSIS, markerMesh, Periapsis, MarkerSize);
        SpaceSceneParts.Marker(scene, outerOrbit, Orbital.OrbitPoint.APOAPSIS, markerMesh, Apoapsis, MarkerSize);

        hiddenBehind.Add(SpaceSceneParts.ModelOf(centre));
        Label(scene, centre.Owner, "Central planet (fixed)", new Vector3(0f, 0f, -3.3f), new Colour(0.9f, 0.8f, 0.6f), hiddenBehind);
        Label(scene, inner.Owner, "Inner planet", new Vector3(0f, 0f, -1.6f), new Colour(1f, 0.65f, 0.45f), hiddenBehind);
        Label(scene, outer.Owner, "Outer planet, its moon on a Kepler rail", new Vector3(0f, 0f, -2.4f), new Colour(0.55f, 0.75f, 1f), hiddenBehind);

        List<ZelBody> swarm = AddSwarm(scene, centre, swarmSize);
        // Sped up, the planets sweep swarm bodies onto themselves now and then.
        SpaceSceneParts.Touchdowns(scene, controller, StatusLines.Messages(scene), [centre, inner, outer], [inner, outer, moon, .. swarm]);
        return displayObject.Get<ZelDisplay>()!;
    }

    /// <summary>A body on elements about its parent's body (a, e, inclination and true anomaly in degrees).</summary>
    private static ZelBody Orbit(ZelBody body, double a, double e, double inclination, double nu)
    {
        body.bodyInitData.initData = InitDataType.COE;
        body.bodyInitData.a = a;
        body.bodyInitData.eccentricity = e;
        body.bodyInitData.inclination = inclination;
        body.bodyInitData.nu = nu;
        return body;
    }

    /// <summary>Massless bodies on near-circular orbits in a ring about the central planet, sharing one mesh and material.</summary>
    private static List<ZelBody> AddSwarm(Scene scene, ZelBody centre, int count)
    {
        var bodies = new List<ZelBody>(count);
        SceneObject swarm = scene.CreateObject("Swarm", centre.Owner.Parent);
        var random = new RandomSource(SwarmSeed);
        Mesh mesh = Mesh.Sphere(8, 6);
        var material = new Material("Swarm") { Colour = new Colour(0.85f, 0.9f, 1f) };
        material.SetFloat(Material.EmissionProperty, 0.6f);
        for (int i = 0; i < count; i++)
        {
            // A point to the core, so that swarm bodies never meet one another, only the planets; drawn 0.09 in radius.
            var body = new ZelBody { centerBody = centre };
            bodies.Add(body);
            Orbit(body, random.Range(4.2f, 7.4f), random.Range(0f, 0.06f), random.Range(0f, 5f), random.Range(0f, 360f));
            body.bodyInitData.omega_uc = random.Range(0f, 360f);
            body.bodyInitData.omega_lc = random.Range(0f, 360f);
            SceneObject o = scene.CreateObject("Swarm " + i.ToString(CultureInfo.InvariantCulture), swarm);
            o.Attach(body);
            SceneObject model = scene.CreateObject("model", o);
            model.LocalScale = new Vector3(2 * SwarmDrawnRadius);
            model.Attach(new MeshView { Mesh = mesh, Material = material });
            o.Attach(new ZelDisplayBody { displayGO = model, scaleUsingBodyRadius = false });
        }
        return bodies;
    }

    private const float SwarmDrawnRadius = 0.09f;

    private static void BuildEarth(Scene scene, List<SceneObject> hiddenBehind)
    {
        ZelDisplay display = SpaceSceneParts.EarthController(scene, "Earth", 3600, new DateTime(2020, 2, 2));
        display.Owner.Position = EarthAt;
        display.scale = EarthScale;

        ZelBody earth = SpaceSceneParts.EarthLookBody(scene, display.Owner, "Earth", SpaceSceneParts.EarthBody(), earthOffset: true);

        // Drawn far larger than life, to be seen at all.
        var satelliteBody = new ZelBody { radius = 700, propagator = Propagator.SGP4_RAILS };
        satelliteBody.bodyInitData.units = VyrUnits.Units.SI_km;
        satelliteBody.bodyInitData.initData = InitDataType.TWO_LINE_ELEMENT;
        satelliteBody.bodyInitData.tleData = SatelliteSet;
        ZelBody satellite = AddBody(scene, earth.Owner, "Satellite", satelliteBody, PlanetTexture.Surface.Rocky, new Colour(1f, 0.9f, 0.4f));
        satellite.Owner.Get<ZelDisplayBody>()!.displayGO!.Get<MeshView>()!.Material!.SetFloat(Material.EmissionProperty, 1f);

        ZelDisplayOrbit orbit = SpaceSceneParts.OrbitLine(scene, satellite, earth, new Colour(1f, 0.9f, 0.4f, 0.6f), OrbitWidth);
        Mesh markerMesh = Mesh.Sphere(10, 6);
        SpaceSceneParts.Marker(scene, orbit, Orbital.OrbitPoint.PERIAPSIS, markerMesh, Periapsis, MarkerSize);
        SpaceSceneParts.Marker(scene, orbit, Orbital.OrbitPoint.APOAPSIS, markerMesh, Apoapsis, MarkerSize);
        // The way still to go to apoapsis, drawn bright over the orbit.
        SceneObject toApoapsis = scene.CreateObject("Satellite to apoapsis", satellite.Owner);
        toApoapsis.Attach(new Polyline { Colour = new Colour(1f, 0.95f, 0.6f), StartWidth = OrbitWidth * 2.5f, EndWidth = OrbitWidth * 1.5f });
        toApoapsis.Attach(new ZelDisplayOrbitSegment
        {
            bodyDisplay = satellite.Owner.Get<ZelDisplayBody>(),
            centerDisplayBody = earth.Owner.Get<ZelDisplayBody>(),
            fromPoint = ZelDisplayOrbitSegment.OrbitSegmentPoint.BODY,
            toPoint = ZelDisplayOrbitSegment.OrbitSegmentPoint.APOAPSIS,
        });

        hiddenBehind.Add(SpaceSceneParts.ModelOf(earth));
        Label(scene, earth.Owner, "Earth", new Vector3(0f, 0f, -2.8f), new Colour(0.55f, 0.75f, 1f), hiddenBehind);
        Label(scene, satellite.Owner, "SGP4 satellite", new Vector3(0f, 0.6f, 0f), new Colour(1f, 0.9f, 0.5f), hiddenBehind);
    }

    /// <summary>A painted body; with a colour for it, its predicted path is drawn.</summary>
    private static ZelBody AddBody(Scene scene, SceneObject parent, string name, ZelBody body, PlanetTexture.Surface surface, Colour tint,
        Colour? trajectory = null) =>
        SpaceSceneParts.PaintedBody(scene, parent, name, body, surface, tint, trajectory, TrajectoryWidth);

    private static void Label(Scene scene, SceneObject target, string text, Vector3 offset, Colour colour, List<SceneObject> hiddenBehind) =>
        SpaceSceneParts.Label(scene, target, text, offset, LabelSize, colour, hiddenBehind);
}
