using System.Numerics;
using Platform.Input;
using Platform.Numerics;
using Platform.Rendering;
using Platform.Scenes;
using Platform.UI;
using Runtime.Core.Step;
using Runtime.Core.Units;
using Runtime.InScene.Display;
using Runtime.InScene.Utilities;
using Runtime.InScene;
using Samples.LaunchSites;
using Samples.MultiStageRocket;
using Param = Samples.MultiStageRocket.AscentRocketMultiStage.BoosterParam;
using Scenes.Shared;

namespace Scenes.Launch;

/// <summary>
/// A three-stage rocket with a side booster and a fairing, on launch complex 39A at Cape Kennedy on
/// an Earth in kilometres, flown by the AUTO strategy into a low orbit aimed at 160 km (it reaches
/// about 150 × 222 km): Space or the launch button lifts it off, the camera follows it, and beside
/// the view a plot of its altitude against downrange and a map of its ground track show the flight;
/// once in orbit both show the orbit's predicted track.
/// World time runs at 30 seconds a second, so orbit comes some twenty seconds after lift-off; the
/// digits zoom time, up to ×10 while the guidance flies. A rocket that comes down stands on the
/// ground, and the screen says the launch failed.
/// </summary>
public static class LaunchDemo
{
    public const string SceneName = "Launch";

    public const string Keys = "Space: launch, then separate  ·  T: off the pad  ·  W/S: pitch (by hand above 70 km)  ·  A/D: yaw  ·  K/L: engine on/off  ·  1-9, ;: time zoom  ·  arrows, right drag: turn  ·  , . wheel: zoom";

    /// <summary>The batch run presses Space at this frame.</summary>
    public const int LaunchFrame = 30;

    /// <summary>
    /// Frames of the batch run and the frame from which it counts as steady. A batch run steps
    /// 60 frames a second of game time, whatever the drawing rate: the vehicle is in orbit 585 world seconds
    /// after lift-off, some 1200 frames in; the last dropped stage lands by 770 world seconds, frame
    /// 1570; from then on nothing happens but the flight.
    /// </summary>
    public const int BatchFrames = 2100;
    public const int SteadyFrom = 1800;

    /// <summary>World seconds a second of game time.</summary>
    public const double WorldSecPerGameSec = 30;

    /// <summary>Scene units a kilometre: the Earth is 127 units across, the rocket drawn 0.3 (30 km) tall.</summary>
    public const float Scale = 0.01f;

    /// <summary>The pad stands 50 m above the surface, so the rocket on it is above the ground.</summary>
    public const double PadRadiusKm = 6371.05;

    /// <summary>
    /// Launch complex 39A, on Florida's Atlantic coast (28°36′30″ N, 80°36′15″ W). The site table's
    /// Kennedy (28° N, 80° W) lies some 50 km out at sea, where a ground track over the real coastline
    /// would never cross Florida's coast.
    /// </summary>
    public const double PadLatitude = 28.6083;
    public const double PadLongitude = -80.6042;

    /// <summary>Core stages in the order they separate, and the side booster: tonnes, seconds and tonnes-force.</summary>
    public static readonly Param[] Stages = [new(30, 250, 150, 500), new(10, 80, 150, 190), new(3, 20, 220, 40)];
    public static readonly Param Booster = new(10, 60, 50, 200);

    /// <summary>
    /// The AUTO strategy's re-ignition window and injection periapsis. With k2 = 0.01 the engine
    /// lights again within 1 % of the apoapsis altitude from apoapsis; with k3 = 0.8 the orbit counts
    /// as reached once its periapsis is 128 km up (and its semi-major axis at the target). The
    /// guidance decides on world time, so at every frame time and zoom the orbit is 150 × 222 km.
    /// </summary>
    public const double K2 = 0.01;
    public const double K3 = 0.8;

    /// <summary>The layer of the plot and the map, which only their inset cameras draw.</summary>
    public const int PlotLayer = 8;

    private const float RocketRadius = 0.011f;
    private static readonly float[] StageLengths = [0.12f, 0.08f, 0.05f];
    private const float FairingLength = 0.045f;

    // Far from the Earth, where only the inset cameras look.
    private static readonly Vector3 PlotAt = new(0f, 0f, 20000f);
    private static readonly Vector3 MapAt = new(20000f, 0f, 0f);
    private const float PlotWidthKm = 40030f;
    private const float PlotHeightKm = 400f;
    private const float MapWidth = 360f;
    private const float MapHeight = 180f;
    private static readonly Vector3 AboveMap = new(0f, 0.6f, 0f);

    private static readonly ScreenRect MapInset = new(0.635f, 0.555f, 0.36f, 0.32f);
    private static readonly ScreenRect PlotInset = new(0.635f, 0.19f, 0.36f, 0.28f);

    public static Scene Build()
    {
        var scene = new Scene(SceneName)
        {
            SkyMaterial = new Material("Space") { Colour = new Colour(0.005f, 0.008f, 0.02f) },
        };
        (SceneObject controllerObject, SceneObject displayObject) = ZelTools.ControllerDisplayPair(scene, "Launch", VyrUnits.Units.SI_km);
        ZelController controller = controllerObject.Get<ZelController>()!;
        controller.orbitScale = VyrUnits.earthRadiusKm;
        controller.orbitMass = VyrUnits.earthMassKg;
        controller.timeScale = ZelController.TimeScale.WORLD;
        controller.worldSecPerGameSec = WorldSecPerGameSec;
        controller.DEBUG = false;
        // The digits pick the time zoom; the vehicle holds it back while its guidance flies.
        controller.timeZoomKeys = true;
        // The orbit's predicted tracks, once there is an orbit: one turn, 300 points.
        controller.trajLookAhead = 5400;
        controller.trajNumSteps = 300;
        ZelDisplay display = displayObject.Get<ZelDisplay>()!;
        display.scale = Scale;

        var site = new EarthLaunchSite(EarthLaunchSite.Site.CUSTOM, controller.startTimeJD, PadRadiusKm, PadLatitude, PadLongitude);
        Vector3 pad = site.ComputePosition(0) * Scale;
        Vector3 up = Vector3.Normalize(pad);
        // The scene frame is the physics frame mirrored (y and z swapped): east is up × Y here.
        Vector3 east = Vector3.Normalize(Vector3.Cross(up, Vector3.UnitY));

        ZelDisplayBody earth = AddEarth(scene, displayObject, pad);
        (ZelDisplayBody rocket, List<SceneObject?> stages, SceneObject booster, SceneObject fairing, SceneObject flame) =
            AddRocket(scene, displayObject, pad, up);
        LineScaler lineScaler = AddCamera(scene, rocket.Owner, flame, display, up, east);
        AddLight(scene, up, east);

        var vehicle = new AscentRocketMultiStage
        {
            parent = rocket,
            center = earth,
            zelController = controller,
            sceneDisplay = display,
            bodies = stages,
            booster = booster,
            fairing = fairing,
            load = 5,
            bodyParams = [.. Stages],
            boosterParams = Booster,
            directionOfFly = 90,
            targetOrbitAltitude = 160,
            k2 = K2,
            k3 = K3,
            modelForward = Vector3.UnitY,
        };
        vehicle.lmDisplayOrbit = OrbitLine(scene, controllerObject, rocket, earth);
        scene.CreateObject("Vehicle").Attach(vehicle);

        ZelBody earthBody = earth.Owner.Get<ZelBody>()!;
        (ZelLaunchDisplay plot, SceneObject plotMarker, ZelDisplayBody plotTrack, Camera plotCamera) = AddPlot(scene, controllerObject, controller, earthBody);
        (ZelMapDisplay map, ZelDisplayBody mapMarker, ZelDisplayBody mapTrack, Camera mapCamera) = AddMap(scene, controllerObject, controller, earthBody);

        Label flightLabel = scene.CreateObject("Flight times").Attach(new Label
        {
            Text = "启动时间:-世界时间:-偏航角:-", FontSize = 20f, Size = new Vector2(700f, 26f), Colour = new Colour(1f, 0.9f, 0.55f),
        });
        Label figures = scene.CreateObject("Flight figures").Attach(new Label
        {
            Text = "On the pad at Cape Kennedy, 28.6° N: Space launches", FontSize = 16f, Size = new Vector2(800f, 22f), Colour = new Colour(0.8f, 0.88f, 1f),
        });
        var launchScreen = new Zel2RocketLaunchController { ascentRocketMultiStage = vehicle, lable = flightLabel };
        scene.CreateObject("Launch screen").Attach(launchScreen);
        SceneObject buttonObject = scene.CreateObject("Launch button");
        Button button = buttonObject.Attach(new Button { Text = "Launch (Space)", Position = new Vector2(14f, 46f), Size = new Vector2(200f, 40f) });
        button.Clicked.AddListener(launchScreen.LaunchRocket);

        scene.CreateObject("Pad").Attach(new ZelEarthLaunchSite
        {
            site = EarthLaunchSite.Site.CUSTOM,
            latitude = PadLatitude,
            longitude = PadLongitude,
            sphereModel = earth.displayGO,
        }).Owner.Position = pad;

        scene.CreateObject("Director").Attach(new LaunchDirector
        {
            vehicle = vehicle,
            flame = flame,
            launchButton = buttonObject,
            plotDisplay = plot,
            plotMarker = plotMarker,
            plotCamera = plotCamera.Owner,
            plotTrack = plotTrack,
            mapDisplay = map,
            mapTrack = mapTrack,
            titles = [(Title(scene, "Ground track"), mapCamera), (Title(scene, "Altitude against downrange, km"), plotCamera)],
            topLeft = [flightLabel, figures],
            figures = figures,
            messageLine = StatusLines.Messages(scene),
            markers = [plotMarker.Get<ZelDisplayBody>()!, mapMarker],
            lineScaler = lineScaler,
            scaledLines = [vehicle.lmDisplayOrbit.lineR!],
        });
        StatusLines.TimeRate(scene, controller, limitNote: " while the guidance flies");
        return scene;
    }

    /// <summary>The batch run: Space for one frame at <see cref="LaunchFrame"/>.</summary>
    public static void PlayForBatchRun(int frame, InputState input)
    {
        ArgumentNullException.ThrowIfNull(input);
        if (frame == LaunchFrame)
            input.PressKey(Key.Space);
        else if (frame == LaunchFrame + 1)
            input.ReleaseKey(Key.Space);
    }

    /// <summary>
    /// The Earth, fixed at the origin with its sidereal spin (the map's longitudes turn with it) and a
    /// stopping collider of its radius; its model does not turn, so the pad stays on it. The site
    /// stands where its longitude is, unturned by sidereal time, so the model is turned once to put
    /// the texture's longitudes there.
    /// </summary>
    private static ZelDisplayBody AddEarth(Scene scene, SceneObject displayObject, Vector3 pad)
    {
        SceneObject earthObject = scene.CreateObject("Earth", displayObject);
        earthObject.Attach(SpaceSceneParts.EarthBody());
        // The rocket and its parts stop where they come down.
        earthObject.Attach(new ZelCollider { collisionType = OrxPhysicsCore.CollisionType.STOP });
        SceneObject model = scene.CreateObject("Earth model", earthObject);
        var surface = new Material("Earth") { Texture = PlanetLooks.Earth };
        // Fine enough that the sphere lies within a kilometre of the true surface at the pad.
        model.Attach(new MeshView { Mesh = Mesh.Sphere(192, 96), Material = surface });
        model.LocalRotation = Rotations.AngleAxis(PlanetLooks.EarthLongitudeOffset * Rotations.RadiansToDegrees, Vector3.UnitY);
        SceneObject air = scene.CreateObject("Air", earthObject);
        air.LocalScale = new Vector3(2 * 6471f * Scale);
        air.Attach(new MeshView { Mesh = Mesh.Sphere(96, 48), Material = new Material("Air") { Colour = new Colour(0.4f, 0.65f, 1f, 0.12f) } });
        SceneObject padBase = scene.CreateObject("Pad base", earthObject);
        padBase.Position = pad;
        padBase.Rotation = Upright(Vector3.Normalize(pad));
        padBase.Attach(new MeshView
        {
            Mesh = Mesh.Lathe("Pad", [new(0f, -0.004f), new(0.05f, -0.004f), new(0.05f, 0f), new(0f, 0f)]),
            Material = new Material("Concrete") { Colour = new Colour(0.55f, 0.55f, 0.52f) },
        });
        return earthObject.Attach(new ZelDisplayBody { displayGO = model });
    }

    /// <summary>
    /// The rocket's root on the pad and its parts: three core stages stacked along the root's +Y, the
    /// side booster beside the first, the fairing on top, and the flame at the root, below the stack
    /// (the vehicle closes the stack up onto the root as stages go).
    /// </summary>
    private static (ZelDisplayBody, List<SceneObject?>, SceneObject, SceneObject, SceneObject) AddRocket(Scene scene,
        SceneObject displayObject, Vector3 pad, Vector3 up)
    {
        SceneObject root = scene.CreateObject("Rocket", displayObject);
        root.Position = pad;
        root.Rotation = Upright(up);
        var stages = new List<SceneObject?>();
        float bottom = 0f;
        Colour[] paints = [new(0.92f, 0.92f, 0.9f), new(0.85f, 0.86f, 0.9f), new(0.75f, 0.78f, 0.85f)];
        for (int i = 0; i < StageLengths.Length; i++)
        {
            SceneObject stage = scene.CreateObject("Stage " + (i + 1).ToString(CultureInfo.InvariantCulture), root);
            stage.LocalPosition = new Vector3(0f, bottom, 0f);
            float length = StageLengths[i];
            float nozzle = 0.7f * RocketRadius;
            stage.Attach(new MeshView
            {
                Mesh = Mesh.Lathe("Stage hull", [new(0f, 0f), new(nozzle, 0f), new(RocketRadius, 0.12f * length), new(RocketRadius, length), new(0f, length)]),
                Material = new Material("Stage paint") { Colour = paints[i] },
            });
            stages.Add(stage);
            bottom += length;
        }
        // The payload rides on the last stage under the fairing; it is what stays in orbit.
        SceneObject payload = scene.CreateObject("Payload", root);
        payload.LocalPosition = new Vector3(0f, bottom + 0.009f, 0f);
        payload.LocalScale = new Vector3(0.013f, 0.018f, 0.013f);
        var gold = new Material("Payload") { Colour = new Colour(0.95f, 0.78f, 0.35f) };
        gold.SetFloat(Material.EmissionProperty, 0.35f);
        payload.Attach(new MeshView { Mesh = Mesh.Cube(), Material = gold });
        SceneObject fairing = scene.CreateObject("Fairing", root);
        fairing.LocalPosition = new Vector3(0f, bottom, 0f);
        fairing.Attach(new MeshView
        {
            Mesh = Mesh.Lathe("Fairing", [new(0f, 0f), new(RocketRadius * 1.05f, 0f), new(RocketRadius * 1.05f, 0.4f * FairingLength), new(0.35f * RocketRadius, 0.9f * FairingLength), new(0f, FairingLength)]),
            Material = new Material("Fairing") { Colour = new Colour(0.95f, 0.95f, 0.97f) },
        });
        SceneObject booster = scene.CreateObject("Booster", root);
        booster.LocalPosition = new Vector3(1.75f * RocketRadius, 0.005f, 0f);
        float boosterLength = 0.8f * StageLengths[0];
        booster.Attach(new MeshView
        {
            Mesh = Mesh.Lathe("Booster", [new(0f, 0f), new(0.6f * RocketRadius, 0f), new(0.65f * RocketRadius, boosterLength), new(0f, boosterLength + 0.02f)]),
            Material = new Material("Booster") { Colour = new Colour(0.9f, 0.55f, 0.2f) },
        });
        SceneObject flame = scene.CreateObject("Flame", root);
        Material fire = SpaceSceneParts.Glow("Flame", new Colour(1f, 0.65f, 0.25f, 0.85f));
        flame.Attach(new MeshView { Mesh = Mesh.Lathe("Flame", [new(0f, -0.09f), new(0.6f * RocketRadius, -0.03f), new(0.75f * RocketRadius, 0f)]), Material = fire });
        flame.SetActive(false);
        return (root.Attach(new ZelDisplayBody { scaleUsingBodyRadius = false }), stages, booster, fairing, flame);
    }

    /// <summary>
    /// A sphere-camera rig that follows the rocket, level with its local vertical: the camera off to the
    /// south looking at the rocket, the flight going right; the arrows and the mouse turn it. The comma,
    /// the period and the wheel zoom onto what still flies, down to where it fills half the view, so
    /// the sphere camera's own zoom is off. Its I, J, K and L stay off: K and L are the engine's.
    /// </summary>
    private static LineScaler AddCamera(Scene scene, SceneObject rocket, SceneObject flame, ZelDisplay display, Vector3 up, Vector3 east)
    {
        SceneObject rig = scene.CreateObject("Camera rig");
        rig.Position = rocket.Position;
        rig.Rotation = Rotations.LookAlong(east, up);
        rig.Attach(new LocalVerticalFollow { target = rocket });
        rig.Attach(new LineScaler { zoomSlope = 1f });
        rig.Attach(new OrxSphereCamera { zelDisplay = display, ijklKeys = false, zoomStep = 0f, mouseWheelZoom = 0f });
        rig.Attach(new VehicleFraming { vehicle = rocket, leaveOut = flame, farthest = 60f });
        SceneObject cameraObject = scene.CreateObject("Main Camera", rig);
        var boom = new Vector3(2.2f, 0.45f, 0.5f);
        cameraObject.LocalPosition = boom;
        cameraObject.LocalRotation = Rotations.LookAlong(new Vector3(0f, 0.15f, 0f) - boom, Vector3.UnitY);
        cameraObject.Attach(new Camera
        {
            FieldOfView = 45f,
            NearClip = 0.01f,
            FarClip = 800f,
            CullingMask = Layers.Everything & ~(1 << PlotLayer),
        });
        return rig.Get<LineScaler>()!;
    }

    private static void AddLight(Scene scene, Vector3 up, Vector3 east)
    {
        SceneObject sun = scene.CreateObject("Sun");
        // High over the stretch between the pad and the orbit's first quarter, a little from the south.
        Vector3 over = Vector3.Normalize(up + 1.2f * east);
        sun.Rotation = Rotations.LookAlong(Vector3.Normalize(-over + 0.3f * Vector3.Cross(over, east)), Vector3.UnitY);
        sun.Attach(new Light { Kind = LightKind.Directional, Colour = new Colour(1f, 0.97f, 0.92f), Intensity = 1.1f });
    }

    /// <summary>
    /// The launch plot: altitude against downrange in kilometres (one scene unit each), its axes, the
    /// rocket's marker with its trail, the body display for the orbit's predicted track, and its camera.
    /// </summary>
    private static (ZelLaunchDisplay, SceneObject, ZelDisplayBody, Camera) AddPlot(Scene scene, SceneObject controllerObject, ZelController controller,
        ZelBody earth)
    {
        SceneObject plotObject = OnPlotLayer(scene.CreateObject("Launch plot", controllerObject));
        plotObject.Position = PlotAt;
        Polyline axes = plotObject.Attach(new Polyline { Colour = new Colour(0.7f, 0.75f, 0.85f), StartWidth = 2.5f, EndWidth = 2.5f });
        ZelLaunchDisplay plot = plotObject.Attach(new ZelLaunchDisplay
        {
            zelController = controller,
            width = PlotWidthKm,
            height = PlotHeightKm,
            lineR = axes,
            centerBody = earth,
            origin = PlotAt,
            displayMode = ZelDisplay.DisplayMode.DIRECT,
        });
        (SceneObject marker, _) = Marker(scene, plotObject, "Rocket on the plot", 9f, new Colour(1f, 0.8f, 0.3f));
        marker.Attach(new TrackTrail
        {
            line = OnPlotLayer(scene.CreateObject("Flown profile", plotObject)).Attach(new Polyline { Colour = new Colour(1f, 0.7f, 0.25f), StartWidth = 3f, EndWidth = 3f }),
            minStep = 10f,
            capacity = 4000,
        });
        ZelDisplayBody track = PredictedTrack(scene, "Plot orbit", new Colour(0.45f, 0.8f, 1f, 0.9f), 2.5f);

        // Looking along +Z at the plot, 420 km of the downrange axis left of the view's centre, 0 to 400 km of height in view.
        Camera camera = InsetCamera(scene, "Plot camera", PlotAt + new Vector3(420f, 170f, -800f), Quaternion.Identity, PlotInset, 3000f);
        return (plot, marker, track, camera);
    }

    /// <summary>
    /// The ground-track map: an equirectangular Earth of one scene unit a degree, longitude 180° W at
    /// its left edge, its 30° latitude lines, the rocket's marker with its trail, the body display for
    /// the orbit's predicted ground track, and its camera looking down on it.
    /// </summary>
    private static (ZelMapDisplay, ZelDisplayBody, ZelDisplayBody, Camera) AddMap(Scene scene, SceneObject controllerObject, ZelController controller, ZelBody earth)
    {
        SceneObject mapObject = OnPlotLayer(scene.CreateObject("Ground track map", controllerObject));
        mapObject.Position = MapAt;
        Polyline latitudes = mapObject.Attach(new Polyline { Colour = new Colour(0.8f, 0.85f, 0.9f, 0.5f), StartWidth = 0.5f, EndWidth = 0.5f });
        ZelMapDisplay map = mapObject.Attach(new ZelMapDisplay
        {
            zelController = controller,
            width = MapWidth,
            height = MapHeight,
            aboveMapOffset = AboveMap,
            longitude0Deg = 180,
            centerBody = earth,
            debug3060 = latitudes,
            displayMode = ZelDisplay.DisplayMode.DIRECT,
        });
        SceneObject surface = OnPlotLayer(scene.CreateObject("Map surface", mapObject));
        // A little below the map's own plane, where its latitude lines lie.
        surface.LocalPosition = new Vector3(0f, -0.2f, 0f);
        surface.LocalRotation = Rotations.AngleAxis(90f, Vector3.UnitX);
        surface.LocalScale = new Vector3(MapWidth, MapHeight, 1f);
        // The Earth's texture runs from 180° W, as the map does.
        var paint = new Material("Map") { Texture = PlanetLooks.Earth };
        paint.SetFloat(Material.EmissionProperty, 0.6f);
        surface.Attach(new MeshView { Mesh = Mesh.Quad(), Material = paint });
        (SceneObject marker, ZelDisplayBody shown) = Marker(scene, mapObject, "Rocket on the map", 2.5f, new Colour(1f, 0.8f, 0.3f));
        marker.Attach(new TrackTrail
        {
            line = OnPlotLayer(scene.CreateObject("Flown ground track", mapObject)).Attach(new Polyline { Colour = new Colour(1f, 0.7f, 0.25f), StartWidth = 1.2f, EndWidth = 1.2f }),
            minStep = 0.3f,
            capacity = 4000,
            breakDistance = ZelMapDisplay.WrapFraction * MapWidth,
            hideOffset = -2 * AboveMap,
        });
        ZelDisplayBody track = PredictedTrack(scene, "Map orbit", new Colour(0.45f, 0.8f, 1f, 0.9f), 0.9f);

        // Looking down on the map, north up: 180° of latitude fill the view's height.
        Camera camera = InsetCamera(scene, "Map camera", MapAt + new Vector3(0f, 345f, 0f), Rotations.LookAlong(-Vector3.UnitY, Vector3.UnitZ), MapInset, 1000f);
        return (map, shown, track, camera);
    }

    /// <summary>
    /// The payload's orbit line, under the controller (not the display): the vehicle hands it to the
    /// display once the rocket's path has an orbit, and shows it from then on.
    /// </summary>
    private static ZelDisplayOrbit OrbitLine(Scene scene, SceneObject controllerObject, ZelDisplayBody rocket, ZelDisplayBody earth)
    {
        SceneObject o = scene.CreateObject("Rocket orbit", controllerObject);
        Polyline line = o.Attach(new Polyline { Colour = new Colour(0.45f, 0.8f, 1f, 0.8f), StartWidth = 0.012f, EndWidth = 0.012f });
        return o.Attach(new ZelDisplayOrbit { bodyToDisplay = rocket, centerDisplayBody = earth, lineR = line, displayEnabled = false, numPoints = 720 });
    }

    /// <summary>A camera that draws only the plot layer into its part of the screen.</summary>
    private static Camera InsetCamera(Scene scene, string name, Vector3 position, Quaternion rotation, ScreenRect part, float farClip)
    {
        SceneObject o = OnPlotLayer(scene.CreateObject(name));
        o.Position = position;
        o.Rotation = rotation;
        return o.Attach(new Camera
        {
            FieldOfView = 30f,
            NearClip = 1f,
            FarClip = farClip,
            CullingMask = 1 << PlotLayer,
            Viewport = part,
            Background = new Colour(0.03f, 0.04f, 0.07f),
        });
    }

    /// <summary>A marker of the rocket on a flat display: a glowing ball whose body the director gives it once the vehicle has made its body.</summary>
    private static (SceneObject, ZelDisplayBody) Marker(Scene scene, SceneObject displayObject, string name, float radius, Colour colour)
    {
        SceneObject marker = OnPlotLayer(scene.CreateObject(name, displayObject));
        SceneObject ball = OnPlotLayer(scene.CreateObject(name + " ball", marker));
        ball.LocalScale = new Vector3(2 * radius);
        ball.Attach(new MeshView { Mesh = Mesh.Sphere(16, 8), Material = SpaceSceneParts.Glow(name, colour) });
        return (marker, marker.Attach(new ZelDisplayBody { scaleUsingBodyRadius = false }));
    }

    /// <summary>A body display with a predicted-track line, outside every display until the director adds it.</summary>
    private static ZelDisplayBody PredictedTrack(Scene scene, string name, Colour colour, float width)
    {
        SceneObject o = OnPlotLayer(scene.CreateObject(name));
        Polyline line = o.Attach(new Polyline { Colour = colour, StartWidth = width, EndWidth = width });
        return o.Attach(new ZelDisplayBody { scaleUsingBodyRadius = false, showTrajectory = true, trajLine = line });
    }

    private static Label Title(Scene scene, string text) =>
        scene.CreateObject(text).Attach(new Label { Text = text, FontSize = 15f, Size = new Vector2(300f, 20f), Colour = new Colour(0.75f, 0.82f, 0.95f) });

    private static SceneObject OnPlotLayer(SceneObject o)
    {
        o.Layer = PlotLayer;
        return o;
    }

    /// <summary>The rotation that stands an object's +Y along <paramref name="up"/>.</summary>
    private static Quaternion Upright(Vector3 up)
    {
        Vector3 axis = Vector3.Cross(Vector3.UnitY, up);
        float angle = MathF.Acos(float.Clamp(Vector3.Dot(Vector3.UnitY, up), -1f, 1f)) * Rotations.RadiansToDegrees;
        return Rotations.AngleAxis(angle, axis);
    }
}
