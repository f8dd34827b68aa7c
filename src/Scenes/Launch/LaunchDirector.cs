using System.Numerics;
using Platform.Logging;
using Platform.Rendering;
using Platform.Scenes;
using Platform.UI;
using Runtime.InScene.Display;
using Runtime.InScene.Utilities;
using Runtime.InScene;
using Samples.MultiStageRocket;

namespace Scenes.Launch;

/// <summary>
/// The Launch scene's stage hand: shows the engine's flame while it burns (at the root, the bottom of
/// the stack that is left), hides the launch button once launched, keeps the launch plot's camera over
/// the rocket's downrange, puts the insets' titles above them, writes the flight's figures into a
/// label (or the failure, once the rocket is down), keeps the camera's zoom to the view's lines, puts
/// on the message line what the flight did (each part that went, the orbit reached, the failure) and
/// what it refused (the pilot below 70 km, T off the pad, Space with nothing left), and once every
/// part has separated asks the map and the plot for the orbit's predicted tracks.
/// </summary>
public sealed class LaunchDirector : SceneComponent
{
    public AscentRocketMultiStage? vehicle;
    public SceneObject? flame;
    public SceneObject? launchButton;
    /// <summary>The plot's camera, which follows <see cref="plotMarker"/> along the plot's x axis.</summary>
    public SceneObject? plotCamera;
    public SceneObject? plotMarker;
    /// <summary>The plot's x kept at the left of the camera's view, so the axes' corner shows at the start.</summary>
    public float plotLeftMargin = 300f;
    /// <summary>Body displays that draw the orbit's predicted tracks, registered once in orbit.</summary>
    public ZelDisplay? mapDisplay;
    public ZelDisplayBody? mapTrack;
    public ZelLaunchDisplay? plotDisplay;
    public ZelDisplayBody? plotTrack;
    /// <summary>The rocket's markers on the flat displays: they show the rocket's body, which the vehicle makes on its wake.</summary>
    public List<ZelDisplayBody> markers = [];
    /// <summary>A title and the inset camera it sits above.</summary>
    public List<(Label Title, Camera Inset)> titles = [];
    public Label? figures;
    /// <summary>Where the flight's events and refusals are said.</summary>
    public MessageLine? messageLine;
    /// <summary>The camera's line scaler and the lines it is to keep readable: the view's own, not the insets'.</summary>
    public LineScaler? lineScaler;
    public Polyline[] scaledLines = [];
    /// <summary>Labels kept at the screen's top-left corner, one row each, top row first.</summary>
    public List<Label> topLeft = [];

    /// <summary>The figures' colour once the launch has failed.</summary>
    public static readonly Colour FailureColour = new(1f, 0.45f, 0.35f);

    /// <summary>What the message line says as each part goes, by separation code (none for the pitch-over).</summary>
    public static readonly string?[] SeparationMessages =
        ["Side booster separated", "First stage separated", "Second stage separated", "Last stage burnt out short of orbit", null, "Fairing separated"];

    public const string PilotRefused = "Pitch refused: the pilot takes over from 70 km up";
    public const string PilotGranted = "The pilot flies: W and S pitch, A and D yaw";
    public const string PadOnly = "T moves the rocket only while it stands on the pad";
    public const string NothingToSeparate = "Nothing left to separate: the payload flies alone";
    /// <summary>The message of a failed launch; the impact speed follows, in km/s.</summary>
    public const string FailedMessage = AscentRocketMultiStage.RocketDownLine;

    private readonly char[] text = new char[200];
    private Action<int>? onFailure;
    private Action<int>? onSeparation;
    private Action<bool>? onPilot;
    private Action? onOrbit;
    private bool failed;
    private bool tracksAsked;

    /// <summary>
    /// The vehicle woke before (it is attached first) and made the rocket's body: the markers and the
    /// plot take it before the controller's start-up registers them.
    /// </summary>
    protected override void OnWake()
    {
        ZelBody? rocket = vehicle?.parent?.zelBody;
        if (rocket == null)
        {
            Log.Error(Owner.Name + ": the vehicle has no rocket body to show");
            return;
        }
        foreach (ZelDisplayBody marker in markers)
            marker.zelBody = rocket;
        if (plotDisplay != null)
            plotDisplay.ship = rocket;
    }

    protected override void OnStart()
    {
        // The scaler, which started before (it is attached first), found every line of the scene.
        if (lineScaler != null)
            lineScaler.lineRenderers = scaledLines;
        if (vehicle == null)
            return;
        onFailure = _ => Failed();
        onSeparation = Separated;
        onPilot = granted => Say(granted ? PilotGranted : PilotRefused, !granted);
        onOrbit = InOrbit;
        vehicle.launchFailureEvent.AddListener(onFailure);
        vehicle.separateEvent.AddListener(onSeparation);
        vehicle.changeModeToManual.AddListener(onPilot);
        vehicle.orbitInjectionEvent.AddListener(onOrbit);
    }

    protected override void OnDestroy()
    {
        if (vehicle == null)
            return;
        if (onFailure != null)
            vehicle.launchFailureEvent.RemoveListener(onFailure);
        if (onSeparation != null)
            vehicle.separateEvent.RemoveListener(onSeparation);
        if (onPilot != null)
            vehicle.changeModeToManual.RemoveListener(onPilot);
        if (onOrbit != null)
            vehicle.orbitInjectionEvent.RemoveListener(onOrbit);
    }

    /// <summary>The failed launch and how hard the rocket came down (said in every frame the vehicle says it, so it stays while the rocket is down).</summary>
    private void Failed()
    {
        failed = true;
        Say(new SpanText(text).Add(FailedMessage).Add(vehicle!.ImpactSpeed, "F3").Add(" km/s").Written, refusal: true);
    }

    /// <summary>The part that went; the last one, once the orbit is reached, leaves the payload in it, which is said instead.</summary>
    private void Separated(int code)
    {
        if (code == AscentRocketMultiStage.CodeLastStage && vehicle!.IsOrbitInjection)
            InOrbit();
        else if ((uint)code < (uint)SeparationMessages.Length && SeparationMessages[code] is string said)
            Say(said, refusal: false);
    }

    /// <summary>The orbit reached, with its periapsis and apoapsis altitudes.</summary>
    private void InOrbit()
    {
        AscentRocketMultiStage v = vehicle!;
        Say(new SpanText(text)
            .Add("In orbit: periapsis ").Add(v.periapsis - AscentRocketMultiStage.EarthRadiusKm, "F0")
            .Add(" km, apoapsis ").Add(v.apoapsis - AscentRocketMultiStage.EarthRadiusKm, "F0").Add(" km")
            .Written, refusal: false);
    }

    private void Say(ReadOnlySpan<char> message, bool refusal)
    {
        if (refusal)
            messageLine?.ShowRefusal(message);
        else
            messageLine?.Show(message);
    }

    /// <summary>
    /// The keys the vehicle takes without a word when they can do nothing: T once the rocket has left
    /// the pad, Space once everything has gone.
    /// </summary>
    private void KeysRefused()
    {
        AscentRocketMultiStage v = vehicle!;
        if (!v.IsLaunched || v.IsDown)
            return;
        if (Input.IsKeyDown(Platform.Input.Key.T))
            Say(PadOnly, refusal: true);
        else if (Input.IsKeyDown(Platform.Input.Key.Space) && v.IsAllSeparated)
            Say(NothingToSeparate, refusal: true);
    }

    protected override void OnLateUpdate()
    {
        if (vehicle == null)
            return;
        bool burning = vehicle.IsLaunched && vehicle.Throttle > 0 && !vehicle.IsOrbitInjection && !vehicle.IsDown;
        if (flame != null && flame.ActiveSelf != burning)
            flame.SetActive(burning);
        if (launchButton != null && vehicle.IsLaunched && launchButton.ActiveSelf)
            launchButton.SetActive(false);
        if (plotCamera != null && plotMarker != null)
        {
            Vector3 at = plotCamera.Position;
            plotCamera.Position = at with { X = MathF.Max(plotMarker.Position.X, plotLeftMargin) };
        }
        PlaceTitles();
        if (figures != null && vehicle.IsLaunched)
        {
            figures.SetText(failed ? Failure() : Figures());
            if (failed)
                figures.Colour = FailureColour;
        }
        KeysRefused();
        if (!tracksAsked && vehicle.IsAllSeparated)
        {
            tracksAsked = true;
            AskForTracks();
        }
    }

    private void PlaceTitles()
    {
        float width = Player.ScreenWidth, height = Player.ScreenHeight;
        float top = height - 8f;
        foreach (Label label in topLeft)
        {
            top -= label.Size.Y + 4f;
            label.Position = new Vector2(12f, top);
        }
        foreach ((Label title, Camera inset) in titles)
        {
            ScreenRect part = inset.Viewport;
            title.Position = new Vector2(part.X * width + 2f, (part.Y + part.Height) * height + 2f);
        }
    }

    /// <summary>Altitude, speed, apoapsis and periapsis altitudes, in km and km/s, the pitch and the throttle.</summary>
    private ReadOnlySpan<char> Figures()
    {
        AscentRocketMultiStage v = vehicle!;
        return new SpanText(text)
            .Add("Altitude ").Add(v.rv.r.Length() - AscentRocketMultiStage.EarthRadiusKm, "F1")
            .Add(" km   speed ").Add(v.rv.v.Length(), "F3")
            .Add(" km/s   apoapsis ").Add(v.apoapsis - AscentRocketMultiStage.EarthRadiusKm, "F0")
            .Add(" km   periapsis ").Add(v.periapsis - AscentRocketMultiStage.EarthRadiusKm, "F0")
            .Add(" km   pitch ").Add(v.pitchDeg, "F1")
            .Add("°   throttle ").Add(v.Throttle, "0.##")
            .Add(v.IsAllSeparated ? "   in orbit" : "")
            .Written;
    }

    /// <summary>The failed launch: where the rocket came down and how fast.</summary>
    private ReadOnlySpan<char> Failure() => new SpanText(text)
        .Add(FailedMessage).Add(vehicle!.ImpactSpeed, "F3")
        .Add(" km/s and stands on the ground")
        .Written;

    /// <summary>The rocket's body displays on the map and the plot, with their predicted tracks: the core makes its look-ahead copy for them.</summary>
    private void AskForTracks()
    {
        ZelBody? rocket = vehicle!.parent?.zelBody;
        if (rocket == null)
            return;
        if (mapDisplay != null && mapTrack != null)
        {
            mapTrack.zelBody = rocket;
            mapDisplay.DisplayObjectAdd(mapTrack);
        }
        if (plotDisplay != null && plotTrack != null)
        {
            plotTrack.zelBody = rocket;
            plotDisplay.DisplayObjectAdd(plotTrack);
        }
    }
}
