using System.Numerics;
using Platform.Input;
using Platform.Numerics;
using Platform.Rendering;
using Platform.Scenes;
using Platform.UI;
using Runtime.Core.Bodies;
using Runtime.InScene.Display;
using Runtime.InScene;
using Samples.Missions;
using Propagator = Runtime.Core.Step.OrxPhysicsCore.Propagator;
using Scenes.Shared;

namespace Scenes.Missions;

/// <summary>
/// The mission samples side by side, seen from straight above. In the middle a planet with an
/// orbiter whose burn is previewed and applied by keys, and a courier sent by a Lambert transfer to a
/// clicked point. On the left a system on rails whose world time a slider scrubs, with a line
/// between its two moons. On the right a recorded run of its own core drawn as lines.
/// </summary>
public static class MissionsDemo
{
    public const string SceneName = "Missions";

    public const string Keys = "Orbiter: P preview a burn, A D turn, W S size, G go  ·  Courier: click a point, T fly, R retrograde  ·  slider: scrub the rails' time";

    private const float LineWidth = 0.4f;
    private const float TextSize = 2.4f;

    // The camera looks straight down at the mission controller's display, which sits at the scene
    // origin unscaled: the courier's click mapping holds exactly there.
    private const float CameraHeight = 110f;
    private const float FieldOfView = 55f;

    private static readonly Vector3 RailsAt = new(-74f, 0f, -4f);

    private static readonly Vector3 RecordingAt = new(70f, 0f, 0f);
    private const float RecordingScale = 0.14f;

    /// <summary>Where the time slider lies on the screen (lower-left corner and size).</summary>
    public static readonly Vector2 SliderAt = new(40f, 60f);
    public static readonly Vector2 SliderSize = new(320f, 26f);

    public static Scene Build()
    {
        Scene scene = SpaceSceneParts.SpaceScene(SceneName, new Colour(0.01f, 0.012f, 0.03f), new Vector3(0.4f, -0.8f, 0.45f));
        SceneObject cameraObject = scene.CreateObject("Main Camera");
        cameraObject.Position = new Vector3(0f, CameraHeight, 0f);
        cameraObject.Rotation = Rotations.LookAlong(-Vector3.UnitY, Vector3.UnitZ);
        Camera camera = cameraObject.Attach(new Camera { FieldOfView = FieldOfView, FarClip = 400f });

        Missions(scene, camera);
        Rails(scene);
        Recording(scene);
        return scene;
    }

    /// <summary>The orbiter and the courier about a planet at the origin; they say what they did or refused on the message line, and pause the scene's time.</summary>
    private static void Missions(Scene scene, Camera camera)
    {
        (ZelController controller, SceneObject displayObject) = MissionSceneParts.Controller(scene, "Missions", 6);
        MessageLine messages = StatusLines.Messages(scene);
        // G and T end the pauses that P and a click start: no one key does.
        StatusLines.TimeRate(scene, controller);
        ZelBody planet = SpaceSceneParts.PaintedBody(scene, displayObject, "Planet", MissionSceneParts.Planet(3),
            PlanetTexture.Surface.Desert, new Colour(0.9f, 0.5f, 0.3f));

        var orbiterColour = new Colour(0.5f, 1f, 0.6f);
        ZelBody orbiter = MissionSceneParts.Ship(scene, displayObject, "Orbiter", MissionSceneParts.OnOrbit(planet, 14, 0, 0, 180), orbiterColour, 1.4f);
        SpaceSceneParts.OrbitLine(scene, orbiter, planet, orbiterColour with { a = 0.6f }, LineWidth);
        ZelDisplayOrbit orbiterPreview = Preview<ZelDisplayOrbit>(scene, displayObject, "Orbiter burn preview", planet, new Colour(1f, 0.95f, 0.4f));
        orbiterPreview.Owner.SetActive(false);
        orbiter.Owner.Attach(new ShipInOrbitController
        {
            zelController = controller,
            orbitPreview = orbiterPreview,
            messageLine = messages,
        });
        Text(scene, new Vector3(0f, 0f, 52f), "Orbiter: P preview a burn · A D turn · W S size · G go", new Colour(0.6f, 1f, 0.7f));

        var courierColour = new Colour(0.55f, 0.8f, 1f);
        ZelBody courier = MissionSceneParts.Ship(scene, displayObject, "Courier", MissionSceneParts.OnOrbit(planet, 24, 0, 0, 0), courierColour, 1.4f);
        SpaceSceneParts.OrbitLine(scene, courier, planet, courierColour with { a = 0.6f }, LineWidth);
        ZelDisplayOrbit transferOrbit = Preview<ZelDisplayOrbit>(scene, displayObject, "Transfer orbit", planet, courierColour with { a = 0.3f });
        ZelDisplayOrbitSegment transferArc = Preview<ZelDisplayOrbitSegment>(scene, displayObject, "Transfer arc", planet, new Colour(1f, 0.55f, 0.35f));
        transferArc.lineR!.StartWidth = transferArc.lineR.EndWidth = 1.8f * LineWidth;
        SceneObject target = scene.CreateObject("Target");
        SceneObject targetModel = scene.CreateObject("Target model", target);
        targetModel.LocalScale = new Vector3(1.6f);
        targetModel.Attach(new MeshView { Mesh = Mesh.Sphere(12, 8), Material = SpaceSceneParts.Glow("Target", new Colour(1f, 0.35f, 0.3f)) });
        controller.Owner.Attach(new ShipToPointController
        {
            sceneCamera = camera,
            zelController = controller,
            ship = courier,
            centerBody = planet,
            pointMarker = target,
            transferOrbitPreview = transferOrbit,
            transferOrbitPreviewSegment = transferArc,
            messageLine = messages,
        });
        Text(scene, new Vector3(0f, 0f, 47.5f), "Courier: click a point · T fly · R retrograde", new Colour(0.6f, 0.85f, 1f));
        // A burn or a transfer can bring either ship down on the planet.
        SpaceSceneParts.Touchdowns(scene, controller, messages, [planet], [orbiter, courier]);
    }

    /// <summary>A planet with two moons on Kepler rails (so its time can jump), a line between the moons and the time slider.</summary>
    private static void Rails(Scene scene)
    {
        (ZelController controller, SceneObject displayObject) = MissionSceneParts.Controller(scene, "Rails", 10);
        displayObject.Position = RailsAt;
        ZelBody planet = SpaceSceneParts.PaintedBody(scene, displayObject, "Rails planet", MissionSceneParts.Planet(2.5),
            PlanetTexture.Surface.GoldBands, new Colour(0.92f, 0.83f, 0.6f));
        ZelBody inner = Moon(scene, displayObject, "Inner moon", MissionSceneParts.OnOrbit(planet, 10, 0, 0, 0, Propagator.KEPLER), new Colour(0.75f, 0.72f, 0.7f));
        ZelBody outer = Moon(scene, displayObject, "Outer moon", MissionSceneParts.OnOrbit(planet, 19, 0.2, 0, 120, Propagator.KEPLER), new Colour(0.6f, 0.75f, 0.9f));
        SpaceSceneParts.OrbitLine(scene, inner, planet, new Colour(0.75f, 0.72f, 0.7f, 0.5f), LineWidth);
        SpaceSceneParts.OrbitLine(scene, outer, planet, new Colour(0.6f, 0.75f, 0.9f, 0.5f), LineWidth);

        SceneObject reference = scene.CreateObject("Reference line");
        Polyline line = reference.Attach(new Polyline { Colour = new Colour(1f, 0.8f, 0.3f, 0.9f), StartWidth = LineWidth, EndWidth = LineWidth });
        reference.Attach(new ReferenceLine { body1 = inner.Owner.Get<ZelDisplayBody>(), Body2 = outer.Owner.Get<ZelDisplayBody>(), lineR = line });
        Text(scene, RailsAt + new Vector3(0f, 0f, 30f), "On rails: the slider scrubs world time", new Colour(0.95f, 0.85f, 0.6f));

        SceneObject panel = scene.CreateObject("Time panel");
        var label = scene.CreateObject("Time title", panel).Attach(new Label { Text = "World time of the rails system", FontSize = 16f, Colour = new Colour(0.95f, 0.85f, 0.6f) });
        label.Position = SliderAt + new Vector2(0f, SliderSize.Y + 6f);
        label.Size = new Vector2(SliderSize.X, 22f);
        var slider = scene.CreateObject("Time slider", panel).Attach(new Slider { MinValue = 0f, MaxValue = 60f });
        slider.Position = SliderAt;
        slider.Size = SliderSize;
        panel.Attach(new OrxTimeSlider { slider = slider, zelController = controller });
    }

    /// <summary>A painted moon of radius 1.</summary>
    private static ZelBody Moon(Scene scene, SceneObject display, string name, ZelBody body, Colour tint)
    {
        body.radius = 1;
        SpaceSceneParts.PaintedBody(scene, display, name, body, PlanetTexture.Surface.Rocky, tint);
        return body;
    }

    /// <summary>The recording sample's three arcs, turned from its orbit plane into the scene's and shrunk to fit.</summary>
    private static void Recording(Scene scene)
    {
        SceneObject recording = scene.CreateObject("Recorded run");
        recording.Position = RecordingAt;
        recording.Rotation = Rotations.AngleAxis(90f, Vector3.UnitX);
        recording.LocalScale = new Vector3(RecordingScale);
        Colour[] colours = [new(1f, 0.5f, 0.4f), new(0.5f, 1f, 0.6f), new(0.5f, 0.7f, 1f)];
        var lines = new Polyline[colours.Length];
        for (int i = 0; i < lines.Length; i++)
        {
            lines[i] = scene.CreateObject("Recorded body " + i.ToString(CultureInfo.InvariantCulture), recording)
                .Attach(new Polyline { UseWorldSpace = false, Colour = colours[i], StartWidth = 0.3f * LineWidth, EndWidth = 1.5f * LineWidth });
        }
        recording.Attach(new RecordController { asJob = true, lines = lines });
        SceneObject centre = scene.CreateObject("Recorded centre");
        centre.Position = RecordingAt;
        centre.LocalScale = new Vector3(2f);
        centre.Attach(new MeshView { Mesh = Mesh.Sphere(12, 8), Material = SpaceSceneParts.Glow("Recorded centre", new Colour(1f, 0.85f, 0.5f)) });
        Text(scene, RecordingAt + new Vector3(0f, 0f, 30f), "A recorded run on a core of its own", new Colour(1f, 0.8f, 0.7f));
    }

    /// <summary>An orbit preview about <paramref name="centre"/>: no body of the core, shown from a state the sample sets.</summary>
    private static T Preview<T>(Scene scene, SceneObject display, string name, ZelBody centre, Colour colour) where T : OrbitDisplayObject, new()
    {
        SceneObject o = scene.CreateObject(name, display);
        var line = o.Attach(new Polyline { Colour = colour, StartWidth = LineWidth, EndWidth = LineWidth });
        var preview = new T { centerDisplayBody = centre.Owner.Get<ZelDisplayBody>(), lineR = line };
        preview.bodyInitData.initData = BodyInitData.InitDataType.RV_RELATIVE;
        return o.Attach(preview);
    }

    private static void Text(Scene scene, Vector3 at, string text, Colour colour)
    {
        SceneObject o = scene.CreateObject(text);
        o.Position = at;
        o.Attach(new WorldText { Text = text, FontSize = TextSize, Colour = colour });
    }

    /// <summary>The screen point straight above scene point (x, 0, z), for the camera looking down from its height.</summary>
    public static Vector2 ScreenPointOf(float x, float z, int width = 1280, int height = 720)
    {
        float tanHalf = MathF.Tan(0.5f * FieldOfView * MathF.PI / 180f);
        return new Vector2(
            (x / (CameraHeight * tanHalf * width / height) + 1f) * 0.5f * width,
            (z / (CameraHeight * tanHalf) + 1f) * 0.5f * height);
    }

    /// <summary>
    /// The batch run, before the frame rate and allocations are measured: the courier is sent to a
    /// point and set off, the orbiter is given a larger burn and then a second is previewed, and the
    /// rails' time is scrubbed forward.
    /// </summary>
    public static void PlayForBatchRun(int frame, InputState input)
    {
        Vector2 slider = SliderAt + new Vector2(0f, 0.5f * SliderSize.Y);
        input.MoveMouse(frame switch
        {
            < 34 => ScreenPointOf(-30f, 30f),
            _ => slider + new Vector2(SliderSize.X * 0.45f * Math.Clamp((frame - 36) / 8f, 0f, 1f), 0f),
        });
        switch (frame)
        {
            case 4 or 36:
                input.PressButton(MouseButton.Left);
                break;
            case 6 or 46:
                input.ReleaseButton(MouseButton.Left);
                break;
        }
        Key? key = frame switch
        {
            10 => Key.T,
            16 => Key.P,
            20 or 24 => Key.W,
            28 => Key.G,
            50 => Key.P,
            _ => null,
        };
        if (key is Key pressed)
            input.PressKey(pressed);
        if (frame is 12 or 18 or 22 or 26 or 30 or 52)
        {
            foreach (Key k in (ReadOnlySpan<Key>)[Key.T, Key.P, Key.W, Key.G])
                input.ReleaseKey(k);
        }
    }
}
