using Platform.Scenes;
using Runtime.Core.Math;
using Runtime.Core.Step;
using Runtime.Core.Units;
using Runtime.InScene.Display;
using Runtime.InScene.SolarSystem.Web;
using Runtime.InScene.Utilities;

namespace Runtime.InScene.SolarSystem;

/// <summary>
/// Builds a solar system in the scene from ephemeris-service replies: a Sun, the chosen planets, a
/// number of moons for each and named small bodies, made from the scene's templates. The whole system
/// gets one controller/display pair and every planet whose moons are wanted one more, tied together by
/// a <see cref="SolarMetaController"/>; then the service is asked for one body at a time, and each
/// reply fills its body with osculating elements at the build date and its mass, radius and spin.
/// The controllers it makes are held (their objects inactive) until every body is filled, so none
/// starts on bodies without data; they are then set up in the units of their bodies. A build that
/// stops on a failed request leaves them held until <see cref="RequestsClear"/> destroys them.
/// </summary>
public partial class SolarSystemBuilder : SceneComponent
{
    public enum SolarPropagator
    {
        GRAVITY = 0,
        KEPLER = 1,
    }

    /// <summary>One request of the queue: the body to ask for and the bodies its reply fills.</summary>
    public class COERequest
    {
        public enum BodyType
        {
            PLANET = 0,
            SATELLITE = 1,
            SMALL = 2,
        }

        /// <summary>Planet index, 0 Mercury to 7 Neptune.</summary>
        public int planet;
        /// <summary>Moon index from 0.</summary>
        public int satellite;
        /// <summary>Designation of a small body.</summary>
        public string? smallBody;
        /// <summary>Ask with the comet options (the current apparition, no fragments).</summary>
        public bool comet;
        public BodyType bodyType;
        /// <summary>The body the reply fills.</summary>
        public ZelBody? body1;
        /// <summary>The planet's copy at the centre of its own system, or null.</summary>
        public ZelBody? body2;
    }

    public const int NUM_PLANETS = 8;

    /// <summary>The service's address, unless the endpoint setting or the program's start-up choice says otherwise.</summary>
    public const string DefaultEndpoint = "https://ssd.jpl.nasa.gov/api/horizons.api";

    public SceneObject? sunTemplate;
    public SceneObject? planetTemplate;
    public SceneObject? satelliteTemplate;
    public SceneObject? smallBodyTemplate;
    /// <summary>How every filled body moves.</summary>
    public SolarPropagator propagator = SolarPropagator.KEPLER;
    /// <summary>Date of the elements and of the controllers.</summary>
    public int year = 2024;
    public int month = 1;
    public int day = 1;
    public string[] planetNames = ["Mercury", "Venus", "Earth", "Mars", "Jupiter", "Saturn", "Uranus", "Neptune"];
    /// <summary>Which planets to build.</summary>
    public bool[] planets = new bool[NUM_PLANETS];
    /// <summary>How many moons to build per planet; more than a planet has known are cut back with a warning.</summary>
    public int[] satellites = new int[NUM_PLANETS];
    /// <summary>Designations of small bodies to build.</summary>
    public string[] smallBodies = [];
    /// <summary>Julian date of the build date.</summary>
    public double startEpochJD;
    /// <summary>Radius given to a body whose reply has none.</summary>
    public double MIN_RADIUS_KM = 20;
    /// <summary>Scene size of the displays the builder sets up (<see cref="ScaleSystem"/>).</summary>
    public float MAX_SCENE_DIM = 10000;
    /// <summary>Game seconds for one turn of a system's reference orbit, as the builder sets it up (<see cref="ScaleSystem"/>).</summary>
    public float GAMESEC_PER_ORBIT = 120;
    /// <summary>Requests sent so far.</summary>
    public int reqNum;
    /// <summary>The meta controller of the last build.</summary>
    public SolarMetaController? solarMeta;
    /// <summary>Where requests go: the service's address (a live service chosen at start-up replaces it).</summary>
    public string endpoint = DefaultEndpoint;
    /// <summary>Where requests are sent; the program's choice (<see cref="ReplySources.Current"/>) when unset.</summary>
    public IReplySource? replySource;

    // Moons with known orbits per planet.
    private readonly int[] maxSatellites = [0, 0, 1, 2, 95, 146, 27, 14];
    private Queue<COERequest> requests = new();
    // The controller objects of the build under way, inactive until its last body is filled.
    private readonly List<SceneObject> held = [];

    public int[] MaxSatellites() => maxSatellites;

    public string[] PlanetNames() => planetNames;

    /// <summary>The requests not yet sent, in the order they go.</summary>
    public IReadOnlyCollection<COERequest> Requests() => requests;

    /// <summary>True while requests are queued or one is in flight: a new build is then refused.</summary>
    public bool RequestsPending() => requests.Count > 0 || inFlight != null;

    /// <summary>KEPLER for any non-zero value, else GRAVITY.</summary>
    public static OrxPhysicsCore.Propagator OrxPropagator(int p) => p != 0 ? OrxPhysicsCore.Propagator.KEPLER : OrxPhysicsCore.Propagator.GRAVITY;

    protected override void OnWake()
    {
        if (ReplySources.LiveEndpoint is string live)
            endpoint = live;
    }

    /// <summary>
    /// Builds the scene objects, queues one request per body (per planet in planet order the planet
    /// and then its moons, the small bodies last) and sends the first. Refused while a build is under
    /// way, and with settings that make no build.
    /// </summary>
    public void BodiesAddToScene()
    {
        if (RequestsPending())
        {
            Log.Error("Requests still pending. Try again once completed.");
            return;
        }
        if (BuildProblem() is string problem)
        {
            Log.Error(Owner.Name + ": " + problem + ". Nothing is built.");
            return;
        }
        ClampSatellites();
        startEpochJD = TimeUtils.JulianDate(year, month, day, 0);
        held.Clear();
        heldLooks.Clear();
        filled.Clear();

        (SceneObject solarObject, SceneObject solarDisplay) = HeldPair("SolarSystem");
        SceneObject sun = SunCreate(solarDisplay);
        ZelBody sunBody = sun.Get<ZelBody>()!;
        requests = new Queue<COERequest>();

        solarMeta = solarObject.Attach(new SolarMetaController());
        solarMeta.controllers[0] = solarObject.Get<ZelController>();
        solarMeta.targets[0] = sun;
        OrxSphereCamera? camera = Scene.FindFirst<OrxSphereCamera>();
        if (camera != null)
        {
            camera.zelDisplay = solarDisplay.Get<ZelDisplay>();
            solarMeta.orxCamera = camera;
        }
        else
        {
            Log.Info(Owner.Name + ": the scene has no sphere camera; the view does not follow the shown system");
        }

        for (int i = 0; i < NUM_PLANETS; i++)
        {
            if (planets[i])
                QueuePlanet(i, sun, sunBody);
        }
        foreach (string name in smallBodies ?? [])
        {
            SceneObject small = Scene.Clone(smallBodyTemplate!, sun);
            ZelBody body = small.Get<ZelBody>()!;
            CentreOn(body, sunBody);
            requests.Enqueue(new COERequest { smallBody = name, bodyType = COERequest.BodyType.SMALL, body1 = body });
        }
        solarMeta.SetDateTime(year, month, day, 0);
        DoRequests();
    }

    private void QueuePlanet(int i, SceneObject sun, ZelBody sunBody)
    {
        SceneObject planet = Scene.Clone(planetTemplate!, sun);
        planet.Name = planetNames[i];
        ZelBody body = planet.Get<ZelBody>()!;
        CentreOn(body, sunBody);
        var request = new COERequest { planet = i, bodyType = COERequest.BodyType.PLANET, body1 = body };
        if (satellites[i] < 1)
        {
            requests.Enqueue(request);
            return;
        }
        (SceneObject systemObject, SceneObject systemDisplay) = HeldPair(planetNames[i] + "System");
        SceneObject centre = Scene.Clone(planetTemplate!, systemDisplay);
        centre.Name = planetNames[i] + "System";
        ZelBody centreBody = centre.Get<ZelBody>()!;
        request.body2 = centreBody;
        requests.Enqueue(request);
        // A planet at the centre of its own system draws no orbit.
        centre.Get<ZelDisplayOrbit>()?.Destroy();
        solarMeta!.controllers[i + 1] = systemObject.Get<ZelController>();
        solarMeta.targets[i + 1] = centre;
        for (int j = 0; j < satellites[i]; j++)
        {
            SceneObject moon = Scene.Clone(satelliteTemplate!, centre);
            ZelBody moonBody = moon.Get<ZelBody>()!;
            CentreOn(moonBody, centreBody);
            requests.Enqueue(new COERequest { planet = i, satellite = j, bodyType = COERequest.BodyType.SATELLITE, body1 = moonBody });
        }
    }

    /// <summary>A controller/display pair whose objects stay inactive (the controller does not start) until the build completes.</summary>
    private (SceneObject controller, SceneObject display) HeldPair(string prefix)
    {
        (SceneObject controller, SceneObject display) = ZelTools.ControllerDisplayPair(Scene, prefix, VyrUnits.Units.SI_km);
        controller.SetActive(false);
        held.Add(controller);
        heldLooks.Add(SystemLook.Of(controller.Get<ZelController>()!, display.Get<ZelDisplay>()!));
        return (controller, display);
    }

    /// <summary>The body orbits <paramref name="centre"/>, and its orbit line is drawn about the centre's display.</summary>
    private static void CentreOn(ZelBody body, ZelBody centre)
    {
        body.centerBody = centre;
        ZelDisplayOrbit? orbit = body.Owner.Get<ZelDisplayOrbit>();
        if (orbit != null)
            orbit.centerDisplayBody = centre.Owner.Get<ZelDisplayBody>();
    }

    /// <summary>Starts the controllers of the build: every body is filled.</summary>
    private void HeldRelease()
    {
        foreach (SceneObject o in held)
        {
            if (SceneObject.Exists(o) && !o.IsDestroyPending)
                o.SetActive(true);
        }
        held.Clear();
        heldLooks.Clear();
    }

    /// <summary>Destroys the controllers of a build that never completed, with their displays and bodies, and lets go of its meta controller.</summary>
    private void HeldDestroy()
    {
        if (held.Count == 0)
            return;
        ZelDisplay? shown = solarMeta?.orxCamera?.zelDisplay;
        foreach (SceneObject o in held)
        {
            if (SceneObject.Exists(o) && !o.IsDestroyPending)
                o.Destroy();
        }
        held.Clear();
        heldLooks.Clear();
        filled.Clear();
        // The camera looked at the build's display; it looks for another when it has none.
        if (shown != null && solarMeta!.orxCamera!.zelDisplay == shown)
            solarMeta.orxCamera.zelDisplay = null;
        solarMeta = null;
    }

    /// <summary>What makes the settings unusable for a build, or null.</summary>
    private string? BuildProblem()
    {
        if (!IsAttached || !Scene.IsLoaded)
            return "a build needs a loaded scene (start it from a start callback or later)";
        if (planets is not { Length: NUM_PLANETS } || satellites is not { Length: NUM_PLANETS } || planetNames is not { Length: NUM_PLANETS })
            return "planets, satellites and planetNames need " + NUM_PLANETS.ToString(CultureInfo.InvariantCulture) + " entries each";
        if (!IsBuildDate(year, month, day))
            return string.Format(CultureInfo.InvariantCulture, "{0}-{1}-{2} is no calendar date", year, month, day);
        if (TemplateProblem(sunTemplate, "sunTemplate", needsBody: false) is string sun)
            return sun;
        bool anyPlanet = false;
        bool anyMoon = false;
        for (int i = 0; i < NUM_PLANETS; i++)
        {
            anyPlanet |= planets[i];
            anyMoon |= planets[i] && satellites[i] > 0 && maxSatellites[i] > 0;
            if (planets[i] && string.IsNullOrWhiteSpace(planetNames[i]))
                return "planet " + i.ToString(CultureInfo.InvariantCulture) + " has no name";
        }
        if (anyPlanet && TemplateProblem(planetTemplate, "planetTemplate", needsBody: true) is string planet)
            return planet;
        if (anyMoon && TemplateProblem(satelliteTemplate, "satelliteTemplate", needsBody: true) is string moon)
            return moon;
        string[] small = smallBodies ?? [];
        if (small.Length > 0 && TemplateProblem(smallBodyTemplate, "smallBodyTemplate", needsBody: true) is string smallProblem)
            return smallProblem;
        if (Array.FindIndex(small, string.IsNullOrWhiteSpace) is int blank and >= 0)
            return "small body " + blank.ToString(CultureInfo.InvariantCulture) + " has no designation";
        return null;
    }

    /// <summary>A calendar date whose next day is one too (so the request's stop date exists).</summary>
    private static bool IsBuildDate(int year, int month, int day) =>
        year >= 1 && year <= 9998 && month >= 1 && month <= 12 && day >= 1 && day <= DateTime.DaysInMonth(year, month);

    private static string? TemplateProblem(SceneObject? template, string field, bool needsBody)
    {
        if (template == null || template.IsDestroyed)
            return field + " is not set";
        if (needsBody && template.Get<ZelBody>() == null)
            return field + " " + template.Name + " carries no ZelBody";
        return null;
    }

    /// <summary>A planet asked for more moons than it has known orbits for gets those it has, with a warning.</summary>
    private void ClampSatellites()
    {
        for (int i = 0; i < NUM_PLANETS; i++)
        {
            if (!planets[i] || satellites[i] <= maxSatellites[i])
                continue;
            Log.Warning(string.Format(CultureInfo.InvariantCulture,
                "satellites[{0}] = {1} for {2}, which has {3} moons to ask for; {3} are built",
                i, satellites[i], planetNames[i], maxSatellites[i]));
            satellites[i] = maxSatellites[i];
        }
    }
}
