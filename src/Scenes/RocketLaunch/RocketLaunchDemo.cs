using System.Numerics;
using Platform.Input;
using Platform.Numerics;
using Platform.Rendering;
using Platform.Scenes;
using Platform.UI;
using Scenes.Shared;

namespace Scenes.RocketLaunch;

/// <summary>
/// The rocket-launch scene: a rocket on its pad at dusk, a camera circling slowly that follows the
/// rocket up, the launch effect started by "Fire1" (ignition, lift-off, shutdown), and a line at the
/// top of the screen that says where the launch is.
/// </summary>
public static class RocketLaunchDemo
{
    public const string SceneName = "RocketLaunch";

    /// <summary>The motion clip that lifts the rocket off.</summary>
    public const string LaunchClip = "Launch";

    /// <summary>Frames of the batch run, which clicks at once: past engine shutdown (15 s), the rocket coasting.</summary>
    public const int BatchFrames = 1020;

    /// <summary>The batch run is steady from here: every step of the launch is over.</summary>
    public const int SteadyFrom = 960;

    private const float PadTop = 1f;
    private const float CameraTurnDegreesPerSecond = 3f;

    // The climb: a steady push until engine shutdown, 8 s after lift-off, then a coast that slows to
    // the top of the climb. The rocket leans over as it goes.
    private const float PoweredSeconds = 8f;
    private const float Thrust = 1.25f;
    private const float CoastDeceleration = 1.6f;
    private const float LeanAtShutdownDeg = 12f;
    private const float LeanAtTopDeg = 20f;
    private const float LeanStartSeconds = 3f;
    private const float ClipStep = 0.5f;

    public static Scene Build()
    {
        var scene = new Scene(SceneName)
        {
            SkyMaterial = new Material("Dusk") { Colour = new Colour(0.1f, 0.13f, 0.24f) },
        };

        SceneObject pad = AddGround(scene);
        SceneObject moon = scene.CreateObject("Moonlight");
        moon.Rotation = Rotations.LookAlong(new Vector3(0.4f, -1f, 0.6f), Vector3.UnitY);
        moon.Attach(new Light { Kind = LightKind.Directional, Colour = new Colour(0.7f, 0.75f, 0.9f), Intensity = 0.9f });

        SceneObject rocket = AddRocket(scene, out SceneObject jet);
        SceneObject flamesLight = scene.CreateObject("Flames light");
        flamesLight.Position = new Vector3(0f, PadTop + 0.5f, 0f);
        // Flickering puts the intensity near 57 on average: a dim colour keeps the lit pad short of white.
        flamesLight.Attach(new Light { Kind = LightKind.Point, Colour = new Colour(0.02f, 0.011f, 0.004f) });
        flamesLight.Attach<FlickeringLight>();

        AddCamera(scene, pad, rocket);
        SceneObject effects = scene.CreateObject("Launch effects");
        effects.Position = new Vector3(0f, PadTop + 0.6f, 0f);
        SceneObject control = scene.CreateObject("Launch control");
        RocketLaunch launch = control.Attach(new RocketLaunch
        {
            messageLine = StatusLines.Messages(scene),
            rocketLaunchAnim = rocket,
            jetEngineVFX = jet,
            flamesLight = flamesLight,
            turbulence_Smoke_Particles = AddEmitter(scene, effects, "Turbulence smoke", new ParticleEmitter
            {
                StartColour = new Colour(0.75f, 0.72f, 0.7f, 0.7f), StartSize = 3.5f, StartSpeed = 1.8f,
                StartLifetime = 4f, EmissionRate = 50f,
            }),
            flames_A_Particles = AddEmitter(scene, effects, "Flames A", new ParticleEmitter
            {
                StartColour = new Colour(1f, 0.5f, 0.12f, 0.85f), StartSize = 2.2f, StartSpeed = 4f,
                StartLifetime = 0.8f, EmissionRate = 150f,
            }),
            flames_B_Particles = AddEmitter(scene, effects, "Flames B", new ParticleEmitter
            {
                StartColour = new Colour(1f, 0.85f, 0.3f, 0.85f), StartSize = 1.4f, StartSpeed = 5f,
                StartLifetime = 0.5f, EmissionRate = 150f,
            }),
            sparks_Particles = AddEmitter(scene, effects, "Sparks", new ParticleEmitter
            {
                StartColour = new Colour(1f, 0.95f, 0.7f), StartSize = 0.2f, StartSpeed = 9f,
                StartLifetime = 0.8f, EmissionRate = 80f,
            }),
            takeOff_Smoke_Particles = AddEmitter(scene, effects, "Take-off smoke", new ParticleEmitter
            {
                StartColour = new Colour(0.8f, 0.78f, 0.76f, 0.45f), StartSize = 5f, StartSpeed = 3f,
                StartLifetime = 6f, EmissionRate = 60f,
            }),
        });
        Label status = control.Attach(new Label
        {
            FontSize = 20f,
            Colour = new Colour(1f, 0.9f, 0.62f),
            Position = new Vector2(24f, 680f),
            Size = new Vector2(1000f, 22f),
        });
        control.Attach(new LaunchStatus { launch = launch, label = status });
        return scene;
    }

    /// <summary>The batch run clicks at once, with the mouse in the middle of the screen, to show the launch.</summary>
    public static void PlayForBatchRun(int frame, InputState input)
    {
        input.MoveMouse(new Vector2(640f, 360f));
        if (frame == 0)
            input.PressButton(MouseButton.Left);
        else if (frame == 5)
            input.ReleaseButton(MouseButton.Left);
    }

    private static SceneObject AddGround(Scene scene)
    {
        SceneObject ground = scene.CreateObject("Ground");
        ground.Position = new Vector3(0f, -0.5f, 0f);
        ground.LocalScale = new Vector3(1600f, 1f, 1600f);
        ground.Attach(new MeshView { Mesh = Mesh.Cube(), Material = new Material("Ground") { Colour = new Colour(0.22f, 0.27f, 0.2f) } });

        SceneObject pad = scene.CreateObject("Launch pad");
        pad.Position = new Vector3(0f, 0.5f * PadTop, 0f);
        pad.LocalScale = new Vector3(8f, PadTop, 8f);
        pad.Attach(new MeshView { Mesh = Mesh.Cube(), Material = new Material("Concrete") { Colour = new Colour(0.55f, 0.55f, 0.53f) } });

        SceneObject tower = scene.CreateObject("Service tower");
        tower.Position = new Vector3(3f, PadTop + 7f, 0f);
        tower.LocalScale = new Vector3(1f, 14f, 1f);
        tower.Attach(new MeshView { Mesh = Mesh.Cube(), Material = new Material("Tower") { Colour = new Colour(0.7f, 0.2f, 0.15f) } });
        return pad;
    }

    /// <summary>A camera circling the pad slowly, following the rocket up from a little south-west of it.</summary>
    private static void AddCamera(Scene scene, SceneObject pad, SceneObject rocket)
    {
        SceneObject cameraObject = scene.CreateObject("Main Camera");
        cameraObject.Position = new Vector3(-9f, 6f, -27f);
        cameraObject.Attach(new Camera { FieldOfView = 60f, FarClip = 1200f });
        cameraObject.Attach(new RotateArround { rotationSpeed = CameraTurnDegreesPerSecond, pivotObject = pad });
        cameraObject.Attach(new RocketFollowCamera { rocket = rocket, pad = pad });
    }

    /// <summary>The rocket on the pad, its lift-off clip and its jet (off until lift-off).</summary>
    private static SceneObject AddRocket(Scene scene, out SceneObject jet)
    {
        SceneObject rocket = scene.CreateObject("Rocket");
        var onPad = new Vector3(0f, PadTop, 0f);
        rocket.Position = onPad;
        var clips = rocket.Attach<ClipPlayer>();
        clips.Clips.Add(LiftOff(onPad));

        SceneObject body = scene.CreateObject("Rocket body", rocket);
        ReadOnlySpan<Vector2> profile =
        [
            new(0f, 0.4f), new(0.75f, 0.4f), new(0.75f, 0.4f), new(0.85f, 1.2f), new(0.85f, 9f),
            new(0.85f, 9f), new(0.6f, 11f), new(0.25f, 12.2f), new(0f, 12.6f),
        ];
        body.Attach(new MeshView { Mesh = Mesh.Lathe("Rocket hull", profile), Material = new Material("Hull") { Colour = new Colour(0.92f, 0.92f, 0.9f) } });

        for (int k = 0; k < 4; k++)
        {
            SceneObject fin = scene.CreateObject("Fin " + k, rocket);
            fin.LocalRotation = Rotations.AngleAxis(45f + 90f * k, Vector3.UnitY);
            fin.LocalPosition = Rotations.Rotate(fin.LocalRotation, new Vector3(0f, 1.4f, 1.1f));
            fin.LocalScale = new Vector3(0.12f, 2.2f, 0.9f);
            fin.Attach(new MeshView { Mesh = Mesh.Cube(), Material = new Material("Fin") { Colour = new Colour(0.25f, 0.25f, 0.3f) } });
        }

        jet = scene.CreateObject("Jet", rocket);
        ReadOnlySpan<Vector2> flame = [new(0f, -6f), new(0.45f, -2f), new(0.6f, 0.4f)];
        var flameMaterial = new Material("Jet flame") { Colour = new Colour(1f, 0.62f, 0.2f, 0.8f) };
        flameMaterial.SetFloat(Material.EmissionProperty, 1f);
        jet.Attach(new MeshView { Mesh = Mesh.Lathe("Flame", flame), Material = flameMaterial });
        jet.Attach(new ParticleEmitter
        {
            StartColour = new Colour(1f, 0.75f, 0.3f, 0.7f), StartSize = 0.9f, StartSpeed = 2f,
            StartLifetime = 0.5f, EmissionRate = 80f, SimulationSpace = SimulationSpace.World,
        }).Play();
        return rocket;
    }

    /// <summary>
    /// Faster and faster until engine shutdown, then slower to the top of the climb, leaning over
    /// (towards +x) on the way; the rocket drifts the way it leans. Keys every half second, the last
    /// at the top.
    /// </summary>
    private static MotionClip LiftOff(Vector3 onPad)
    {
        var clip = new MotionClip(LaunchClip);
        float speedAtShutdown = Thrust * PoweredSeconds;
        float top = PoweredSeconds + speedAtShutdown / CoastDeceleration;
        float drift = 0f;
        for (float t = 0f; ; t = MathF.Min(t + ClipStep, top))
        {
            (float height, float speed) = Climb(t, speedAtShutdown);
            float lean = Lean(t, top);
            clip.AddKey(t, onPad + new Vector3(drift, height, 0f), Rotations.AngleAxis(-lean, Vector3.UnitZ));
            if (t >= top)
                break;
            // The way it leans for the next step, at the step's mean speed.
            float next = MathF.Min(t + ClipStep, top);
            float meanSpeed = 0.5f * (speed + Climb(next, speedAtShutdown).Speed);
            drift += (next - t) * meanSpeed * MathF.Sin(Lean(0.5f * (t + next), top) * Rotations.DegreesToRadians);
        }
        return clip;
    }

    /// <summary>Height and speed <paramref name="t"/> seconds after lift-off.</summary>
    private static (float Height, float Speed) Climb(float t, float speedAtShutdown)
    {
        if (t <= PoweredSeconds)
            return (0.5f * Thrust * t * t, Thrust * t);
        float coast = t - PoweredSeconds;
        float atShutdown = 0.5f * Thrust * PoweredSeconds * PoweredSeconds;
        return (atShutdown + speedAtShutdown * coast - 0.5f * CoastDeceleration * coast * coast, speedAtShutdown - CoastDeceleration * coast);
    }

    /// <summary>The lean in degrees: none for the first seconds, then more until shutdown, and more again to the top.</summary>
    private static float Lean(float t, float top)
    {
        if (t <= LeanStartSeconds)
            return 0f;
        if (t <= PoweredSeconds)
            return LeanAtShutdownDeg * (t - LeanStartSeconds) / (PoweredSeconds - LeanStartSeconds);
        return LeanAtShutdownDeg + (LeanAtTopDeg - LeanAtShutdownDeg) * (t - PoweredSeconds) / (top - PoweredSeconds);
    }

    private static ParticleEmitter AddEmitter(Scene scene, SceneObject parent, string name, ParticleEmitter emitter)
    {
        emitter.SimulationSpace = SimulationSpace.World;
        emitter.MaxParticles = 2000;
        scene.CreateObject(name, parent).Attach(emitter);
        return emitter;
    }
}
