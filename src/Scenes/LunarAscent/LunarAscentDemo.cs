using System.Numerics;
using Platform.Input;
using Platform.Numerics;
using Platform.Rendering;
using Platform.Resources;
using Platform.Scenes;
using Platform.UI;
using Runtime.Core.Step;
using Runtime.Core.Units;
using Runtime.InScene.Display;
using Runtime.InScene.Utilities;
using Runtime.InScene;
using Samples.LunarAscent;
using Propagator = Runtime.Core.Step.OrxPhysicsCore.Propagator;
using Scenes.Shared;

namespace Scenes.LunarAscent;

/// <summary>
/// Two lunar modules side by side on the Moon's surface (kilometres, the Moon fixed at the origin,
/// 20 world seconds to the second): a one-stage module that flies its pitch table into a low orbit,
/// and a two-stage one that rises straight up until A and S tilt it, and, short of orbit, falls back.
/// Space launches both; each module's status text shows its velocity components, height, pitch,
/// time, fuel and, once it flies off the vertical, the apolune and perilune of its orbit, whose line
/// then appears. The Moon's surface stops a module that comes down, and its status then says
/// whether it landed or crashed, and how fast it came down. The camera follows one module, the
/// one-stage module first, and C hands it to the other; the Moon is drawn as a true sphere, so one
/// view goes from the ground under a module to the whole Moon.
/// </summary>
public static class LunarAscentDemo
{
    public const string SceneName = "LunarAscent";

    public const string Keys = "Space: launch both  ·  A / S: pitch down / up 2°  ·  C: camera to the other module  ·  1-9, ;: time zoom  ·  P: pause  ·  arrows, IJKL, comma, period, mouse: camera";

    /// <summary>Frames of the batch run: both ascents, then time sped up until the two-stage module is down again.</summary>
    public const int BatchFrames = 720;

    /// <summary>The batch run is steady from here: the two-stage module came down some forty frames before.</summary>
    public const int SteadyFrom = 660;

    /// <summary>The one-stage module's pitch table: rows of world seconds since launch and pitch in radians.</summary>
    public const string PitchTableName = "LunarAscent/pitch-table";

    /// <summary>Straight up for 20 s, over to 30° by 120 s and level by 300 s: into a near-circular orbit some 50 km up.</summary>
    public const string PitchTable =
        "0 1.5707963267948966\n"
        + "20 1.5707963267948966\n"
        + "120 0.5235987755982988\n"
        + "300 0\n"
        + "450 0\n";

    /// <summary>The Moon's radius and G·M, km and km³/s².</summary>
    public const double MoonRadius = 1735.5;
    public const double MoonMu = 4902.8;

    private const double WorldSecondsPerSecond = 20;
    // One scene unit is a kilometre: the first kilometres of the climb show close up.
    private const float Scale = 1f;
    // The modules stand 1.5 km apart along the equator, the one-stage module at longitude 0.
    private const double ApartDeg = 1.5 / MoonRadius * 180 / System.Math.PI;
    // Drawn some forty times their size, to be seen at all.
    private const float ModuleSize = 0.3f;
    private const float OrbitWidth = 0.04f;
    private const float StatusFont = 16f;
    private const float TitleFont = 18f;
    // The camera is a few kilometres from the modules, 1738 km from the orbits' focus: a line of 720
    // points keeps within some 30 m of a module's orbit there (one of 200, within 350 m).
    private const int OrbitPoints = 720;

    // In the frame of the followed module (+y its vertical, +z north, +x east): from 8 km south and
    // 1.5 km above its middle, so the flight east goes across the view from left to right.
    private static readonly Vector3 Boom = new(0f, 1.5f, -8f);
    private const float FieldOfView = 50f;
    // The boom, 8.1 km at zoom 1, goes from 1 km to some 4900 km, where the whole Moon is in view.
    private const float NearestBoom = 1f;
    private const float FarthestZoom = 600f;
    // The zoom doubles in 0.7 s of a key held, or by three wheel notches.
    private const float ZoomPerSecond = 1f;
    private const float ZoomPerWheel = 2.5f;
    // Past the Moon's far side seen from the farthest boom.
    private const float FarClip = 12000f;
    /// <summary>The camera's eye keeps this far over the ground, in km.</summary>
    public const float LowestEye = 0.5f;

    /// <summary>The key that hands the camera to the other module.</summary>
    public const Key CameraKey = Key.C;

    public static Scene Build()
    {
        TextResources.Current.Add(PitchTableName, PitchTable);
        Scene scene = SpaceSceneParts.SpaceScene(SceneName, new Colour(0.006f, 0.008f, 0.018f), new Vector3(-0.7f, -0.35f, 0.6f));

        ZelDisplay display = MoonController(scene);
        var moonBody = new ZelBody { mass = MoonMu / VyrUnits.GForUnits(VyrUnits.Units.SI_km), radius = MoonRadius, propagator = Propagator.FIXED };
        moonBody.bodyInitData.units = VyrUnits.Units.SI_km;
        ZelBody moon = SpaceSceneParts.PaintedBody(scene, display.Owner, "Moon", moonBody, PlanetTexture.Surface.Rocky, new Colour(0.62f, 0.6f, 0.57f));
        // A module that comes down stops on the surface instead of falling through the Moon.
        moon.Owner.Attach(new ZelCollider { collisionType = OrxPhysicsCore.CollisionType.STOP });

        Mesh lander = LanderMesh();
        AscentRocket one = Module<AscentRocket>(scene, display, moon, "One-stage module", 0, lander, new Colour(1f, 0.78f, 0.3f));
        one.steeringMode = AscentRocket.SteeringMode.PITCH_TABLE;
        one.pitchFile = PitchTableName;
        AscentRocketTwoStage two = Module<AscentRocketTwoStage>(scene, display, moon, "Two-stage module", ApartDeg, lander, new Colour(0.45f, 0.8f, 1f));
        // Its orbit line is switched on by enabling the component.
        two.lmDisplayOrbit!.Enabled = false;

        Label oneTitle = StatusPanel(scene, one, OneTitle, 24f, new Colour(1f, 0.85f, 0.5f));
        Label twoTitle = StatusPanel(scene, two, TwoTitle, 880f, new Colour(0.6f, 0.85f, 1f));
        FollowCamera(scene, display, moon, [one, two], [oneTitle, twoTitle]);
        return scene;
    }

    private const string OneTitle = "One stage, flying its pitch table";
    private const string TwoTitle = "Two stages, A / S pitch (starts straight up)";
    private const string CameraMark = "  · camera";

    /// <summary>
    /// The camera on the one-stage module first, C handing it to the other and back; its title says
    /// which one it is on. The display shows the physics xy plane as the scene's xz plane: the site
    /// at 0° is on +x, the modules climb along +x and fly east along +z.
    /// </summary>
    private static void FollowCamera(Scene scene, ZelDisplay display, ZelBody moon, LunarAscentVehicle[] vehicles, Label[] titles)
    {
        SceneObject follow = scene.CreateObject("Camera follow");
        OrxSphereCamera rig = SpaceSceneParts.CameraRig(scene, Vector3.Zero, Boom, display, FieldOfView, FarClip);
        rig.Owner.SetParent(follow, keepWorldPose: false);
        rig.zoomInProportion = true;
        rig.zoomStep = ZoomPerSecond;
        rig.mouseWheelZoom = ZoomPerWheel;
        rig.nearestBoomLength = NearestBoom * Scale;
        rig.maxZoomSize = FarthestZoom;
        var camera = new ModuleFollowCamera
        {
            moon = moon.Owner,
            moonRadius = (float)MoonRadius * Scale,
            rig = rig,
            lift = 0.5f * ModuleSize,
            lowestEye = LowestEye * Scale,
            switchKey = CameraKey,
        };
        foreach (LunarAscentVehicle vehicle in vehicles)
            camera.modules.Add(vehicle.lunarModule!.Owner);
        foreach (Label title in titles)
        {
            camera.titleLabels.Add(title);
            camera.titles.Add(title.Text);
            camera.followedTitles.Add(title.Text + CameraMark);
        }
        follow.Attach(camera);
    }

    /// <summary>
    /// Batch runs launch two thirds of a second in and tilt the two-stage module by 10° for a few frames
    /// and back, so a short run shows both ascents; the keys come within the first second, before a
    /// batch run's frames are counted for their allocations (the first staging, which is logged, comes
    /// after three). After the two-stage burn, time goes twenty times faster (key 7), and the module,
    /// short of orbit, falls back and stops on the surface a few kilometres east of its pad. The
    /// camera, on the one-stage module, backs off as it reaches orbit and comes back; then C takes
    /// it to the two-stage module on the ground, where the run ends.
    /// </summary>
    public static void PlayForBatchRun(int frame, InputState input)
    {
        foreach ((int at, Key key) in BatchPresses)
        {
            if (frame == at)
                input.PressKey(key);
            else if (frame == at + 1)
                input.ReleaseKey(key);
        }
        foreach ((int from, int to, Key key) in BatchHolds)
        {
            if (frame == from)
                input.PressKey(key);
            else if (frame == to)
                input.ReleaseKey(key);
        }
    }

    // Each key goes down at its frame and up at the next. Time speeds up past the two-stage burn of
    // 100 world seconds, which ends at frame 340.
    private static readonly (int frame, Key key)[] BatchPresses =
    [
        (40, Key.Space),
        (44, Key.A), (46, Key.A), (48, Key.A), (50, Key.A), (52, Key.A),
        (56, Key.S), (58, Key.S), (60, Key.S), (62, Key.S), (64, Key.S),
        (360, Key.Digit7),
        (BatchCameraSwitchFrame, CameraKey),
    ];

    // The camera backs off from the one-stage module as it reaches orbit, to show the Moon's curve
    // under it, and comes back before it goes over to the two-stage module on the ground.
    private static readonly (int from, int to, Key key)[] BatchHolds =
    [
        (380, BatchZoomedOutFrame, Key.Comma),
        (520, 620, Key.Period),
    ];

    /// <summary>The frame of the batch run by which the camera has backed off from the one-stage module in orbit.</summary>
    public const int BatchZoomedOutFrame = 480;

    /// <summary>The frame of the batch run at which the camera goes over to the two-stage module, down again by then.</summary>
    public const int BatchCameraSwitchFrame = 630;

    private static ZelDisplay MoonController(Scene scene)
    {
        (SceneObject controllerObject, SceneObject displayObject) = ZelTools.ControllerDisplayPair(scene, "Moon", VyrUnits.Units.SI_km);
        ZelController controller = controllerObject.Get<ZelController>()!;
        controller.orbitScale = MoonRadius;
        controller.orbitMass = MoonMu / VyrUnits.GForUnits(VyrUnits.Units.SI_km);
        controller.timeScale = ZelController.TimeScale.WORLD;
        controller.worldSecPerGameSec = WorldSecondsPerSecond;
        controller.DEBUG = false;
        // Digits speed the world up: the one-stage burn takes 22 s at zoom 1.
        controller.debugKeys = true;
        ZelDisplay display = displayObject.Get<ZelDisplay>()!;
        display.scale = Scale;
        return display;
    }

    /// <summary>A module fixed on the surface at <paramref name="longitudeDeg"/> on the equator, standing up, with its hidden orbit line and its vehicle.</summary>
    private static T Module<T>(Scene scene, ZelDisplay display, ZelBody moon, string name, double longitudeDeg, Mesh lander, Colour colour)
        where T : LunarAscentVehicle, new()
    {
        double lon = longitudeDeg * System.Math.PI / 180;
        var body = new ZelBody { propagator = Propagator.FIXED };
        body.bodyInitData.units = VyrUnits.Units.SI_km;
        body.bodyInitData.r = new Vector3d(System.Math.Cos(lon), System.Math.Sin(lon), 0) * MoonRadius;
        SceneObject o = scene.CreateObject(name, display.Owner);
        o.Attach(body);
        SceneObject model = scene.CreateObject(name + " model", o);
        model.LocalScale = new Vector3(ModuleSize);
        // The lander's axis (+Y) along the local vertical, which the scene shows as (cos, 0, sin).
        var up = new Vector3((float)System.Math.Cos(lon), 0f, (float)System.Math.Sin(lon));
        model.LocalRotation = Rotations.AngleAxis(90f, Vector3.Normalize(Vector3.Cross(Vector3.UnitY, up)));
        var material = new Material(name) { Colour = colour };
        material.SetFloat(Material.EmissionProperty, 0.35f);
        model.Attach(new MeshView { Mesh = lander, Material = material });
        ZelDisplayBody shown = o.Attach(new ZelDisplayBody { displayGO = model, scaleUsingBodyRadius = false });
        // Outside the display's objects: a module fixed on the surface has no orbit, so its line
        // joins the display at the launch, hidden until the module flies off the vertical.
        SceneObject orbitObject = scene.CreateObject(name + " orbit");
        Polyline line = orbitObject.Attach(new Polyline { Colour = colour with { a = 0.8f }, StartWidth = OrbitWidth, EndWidth = OrbitWidth });
        ZelDisplayOrbit orbit = orbitObject.Attach(new ZelDisplayOrbit
        {
            bodyToDisplay = shown,
            centerDisplayBody = moon.Owner.Get<ZelDisplayBody>(),
            lineR = line,
            numPoints = OrbitPoints,
            displayEnabled = false,
        });
        return o.Attach(new T { lunarModule = body, moon = moon, zelController = display.zelController, lmDisplayOrbit = orbit });
    }

    /// <summary>The module's title and status text at <paramref name="left"/>, near the top; the title's label is returned.</summary>
    private static Label StatusPanel(Scene scene, LunarAscentVehicle vehicle, string title, float left, Colour colour)
    {
        SceneObject panel = scene.CreateObject(vehicle.Owner.Name + " status");
        Label titleLabel = panel.Attach(new Label { Text = title, FontSize = TitleFont, Colour = colour, Position = new Vector2(left, 690f), Size = new Vector2(380f, TitleFont) });
        SceneObject text = scene.CreateObject(vehicle.Owner.Name + " status text", panel);
        vehicle.statusText = text.Attach(new Label
        {
            Text = "waiting on the surface: Space launches",
            FontSize = StatusFont,
            Colour = new Colour(0.9f, 0.92f, 0.95f),
            Position = new Vector2(left, 664f),
            Size = new Vector2(380f, StatusFont),
        });
        return titleLabel;
    }

    /// <summary>A squat ascent stage on a wider descent stage, about +Y, one unit tall.</summary>
    private static Mesh LanderMesh() => Mesh.Lathe("Lander",
    [
        new Vector2(0f, 0f),
        new Vector2(0.5f, 0f),
        new Vector2(0.5f, 0.35f),
        new Vector2(0.32f, 0.4f),
        new Vector2(0.32f, 0.8f),
        new Vector2(0.18f, 1f),
        new Vector2(0f, 1f),
    ]);
}
