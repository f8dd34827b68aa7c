using System.Numerics;
using Platform.Input;
using Platform.Physics;
using Platform.Scenes;
using Platform.UI;
using Runtime.Core.Math;
using Runtime.Core.Step;
using Runtime.Core.Units;
using Runtime.InScene.Display;
using Runtime.InScene.Utilities;

namespace Runtime.InScene.SolarSystem;

/// <summary>
/// Ties the controller/display pairs of a built solar system together (index 0 the Sun's system,
/// i + 1 the system of planet i): one date and evolve mode for all, one primary whose display is shown
/// and whose world time the others follow, the function keys to switch it, the camera kept on the
/// shown display, body spheres enlarged to stay visible, and the primary's date in a text.
/// </summary>
public class SolarMetaController : SceneComponent
{
    public const int Codes = SolarSystemBuilder.NUM_PLANETS + 1;

    // Sphere enlargement on the Sun's system and on a planet's.
    private const float SystemZoom = 1000f;
    private const float PlanetZoom = 5f;

    // Room for "yyyy days=ddd.d" and more.
    private const int TimeTextLength = 32;

    /// <summary>Date given to every controller on wake.</summary>
    public int year = 2024;
    public int month = 1;
    public int day = 1;
    /// <summary>Evolve mode given to every controller on wake.</summary>
    public ZelController.EvolveMode evolveMode = ZelController.EvolveMode.IMMEDIATE;
    /// <summary>The camera kept on the primary's display.</summary>
    public OrxSphereCamera? orxCamera;
    /// <summary>Shows the primary's date; the first label of the scene when unset.</summary>
    public Label? timeText;
    /// <summary>Enables the function keys and moves the controllers' own debug keys to the primary.</summary>
    public bool debugKeys = true;
    /// <summary>Index 0 the Sun's system, i + 1 planet i's.</summary>
    public ZelController?[] controllers = new ZelController?[Codes];
    /// <summary>The object at the centre of each system.</summary>
    public SceneObject?[] targets = new SceneObject?[Codes];
    /// <summary>The first display of each controller, taken at its set-up.</summary>
    public ZelDisplay?[] displays = new ZelDisplay?[Codes];
    public ZelController? solarController;
    /// <summary>Index of the primary controller.</summary>
    public int primary;
    /// <summary>Enlarge the body spheres of the shown display.</summary>
    public bool zoomRadiiForVisibility = true;
    /// <summary>All controllers run, following the primary's time; off: only the primary runs.</summary>
    public bool runAllControllers = true;

    private double utc;
    private int pendingPrimary = -1;
    private readonly char[] timeChars = new char[TimeTextLength];
    private readonly List<SphereCollider> spheres = [];

    /// <summary>Sets the start date of every present controller (and keeps it for those set up later).</summary>
    public void SetDateTime(int year, int month, int day, double utc)
    {
        this.year = year;
        this.month = month;
        this.day = day;
        this.utc = utc;
        foreach (ZelController? c in controllers)
        {
            if (c == null)
                continue;
            c.year = year;
            c.month = month;
            c.day = day;
            c.utc = utc;
        }
    }

    protected override void OnWake()
    {
        foreach (ZelController? c in controllers)
        {
            if (c != null)
                c.evolveMode = evolveMode;
        }
        SetDateTime(year, month, day, utc);
        timeText ??= Scene.FindFirst<Label>();
    }

    protected override void OnStart()
    {
        solarController = controllers[0];
        if (solarController == null)
        {
            Log.Error(Owner.Name + ": a SolarMetaController needs the Sun's system as controllers[0]; it does nothing");
            return;
        }
        solarController.ControllerStartedCallbackAdd(SetupPrimary);
        for (int i = 1; i < Codes; i++)
            controllers[i]?.ControllerStartedCallbackAdd(SetupSecondary);
    }

    /// <summary>Set-up of the Sun's system, once its controller has started: its display is shown and it leads.</summary>
    public void SetupPrimary(ZelController controller)
    {
        ArgumentNullException.ThrowIfNull(controller);
        displays[0] = FirstDisplay(controller);
        displays[0]?.ActiveSet(true);
        controller.PrimaryControllerSet(null);
        controller.debugKeys = debugKeys;
        // A primary chosen in the settings whose system starts later is switched to once it has.
        int wanted = primary;
        primary = 0;
        if (wanted != 0 && (uint)wanted < Codes && controllers[wanted] != null && displays[wanted] == null)
        {
            pendingPrimary = wanted;
            wanted = 0;
        }
        SwitchPrimary(wanted);
    }

    /// <summary>
    /// Set-up of a planet's system, once its controller has started: its display is hidden and it
    /// follows the primary, unless it has become the primary meanwhile. With
    /// <see cref="runAllControllers"/> off it waits, paused, until it is switched to.
    /// </summary>
    public void SetupSecondary(ZelController controller)
    {
        ArgumentNullException.ThrowIfNull(controller);
        int index = Array.IndexOf(controllers, controller, 1);
        if (index < 0)
        {
            Log.Warning(controller.Owner.Name + " is none of " + Owner.Name + "'s controllers; it is not set up as one");
            return;
        }
        displays[index] = FirstDisplay(controller);
        controller.debugKeys = false;
        displays[index]?.ActiveSet(false);
        if (runAllControllers)
        {
            controller.PrimaryControllerSet(controllers[primary] == controller ? null : controllers[primary]);
        }
        else
        {
            controller.PrimaryControllerSet(null);
            controller.PausedSet(true);
        }
        if (index == pendingPrimary)
        {
            pendingPrimary = -1;
            SwitchPrimary(index);
        }
    }

    private static ZelDisplay? FirstDisplay(ZelController controller) =>
        controller.Displays().Count > 0 ? controller.Displays()[0] : null;

    /// <summary>
    /// Makes controller <paramref name="bodyCode"/> the primary: its display is shown, the camera moves
    /// to it, and the other controllers follow its time (or, with <see cref="runAllControllers"/> off,
    /// it takes the old primary's time and runs alone). A code with no controller, or one not set up
    /// yet, is refused with a warning and changes nothing.
    /// </summary>
    public void SwitchPrimary(int bodyCode)
    {
        if ((uint)bodyCode >= Codes || controllers[bodyCode] == null || !Exists(controllers[bodyCode]))
        {
            Log.Warning("No controller for bodyCode " + bodyCode.ToString(CultureInfo.InvariantCulture));
            return;
        }
        ZelController next = controllers[bodyCode]!;
        ZelDisplay? shown = displays[bodyCode];
        if (!next.IsSetup() || shown == null)
        {
            Log.Warning("No display set up for bodyCode " + bodyCode.ToString(CultureInfo.InvariantCulture) + " yet");
            return;
        }
        ZelController? old = controllers[primary];
        if (runAllControllers)
        {
            for (int i = 0; i < Codes; i++)
            {
                ZelController? c = controllers[i];
                if (c == null || c == next)
                    continue;
                c.PrimaryControllerSet(next);
                if (debugKeys)
                    c.debugKeys = false;
            }
            next.PrimaryControllerSet(null);
            if (debugKeys)
                next.debugKeys = true;
        }
        else if (old != null && old != next)
        {
            if (!next.TimeWorldSet(old.elapsedWorldTime))
            {
                Log.Error(string.Format(CultureInfo.InvariantCulture,
                    "SwitchPrimary: {0} refused the world time {1} of {2}; it shows its own time {3}",
                    next.Owner.Name, old.elapsedWorldTime, old.Owner.Name, next.elapsedWorldTime));
            }
            old.PausedSet(true);
            next.PrimaryControllerSet(null);
            next.PausedSet(false);
            // The keys act on the system that is shown, not on the one that was paused and hidden.
            if (debugKeys)
            {
                old.debugKeys = false;
                next.debugKeys = true;
            }
        }
        if (primary != bodyCode)
            displays[primary]?.ActiveSet(false);
        shown.ActiveSet(true);
        primary = bodyCode;
        SetCameraForPrimaryDisplay();
        if (zoomRadiiForVisibility)
            SpheresZoom(shown, bodyCode == 0 ? SystemZoom : PlanetZoom);
    }

    /// <summary>Puts the camera on the primary's display, its boom at one and a half scene sizes.</summary>
    public void SetCameraForPrimaryDisplay()
    {
        Log.Info("Set camera for " + primary.ToString(CultureInfo.InvariantCulture));
        ZelDisplay? shown = displays[primary];
        if (orxCamera == null || shown == null)
            return;
        orxCamera.zelDisplay = shown;
        orxCamera.BoomLengthReset(shown.maxSceneDimension * 1.5f);
    }

    /// <summary>
    /// Enlarges the sphere of every moving body below the display (the sphere collider on a child of
    /// the body's object) to <paramref name="factor"/> times its diameter on the display.
    /// </summary>
    private void SpheresZoom(ZelDisplay display, float factor)
    {
        display.Owner.GetAllInChildren(spheres, includeInactive: true);
        VyrUnits.Units worldUnits = display.zelController?.defaultUnits ?? VyrUnits.Units.SI_km;
        foreach (SphereCollider sphere in spheres)
        {
            SceneObject? parent = sphere.Owner.Parent;
            ZelBody? body = parent?.Get<ZelBody>();
            if (body == null || body.propagator == OrxPhysicsCore.Propagator.FIXED)
                continue;
            double radius = body.radius * VyrUnits.DistanceConversion(body.bodyInitData.units, worldUnits);
            sphere.Owner.LocalScale = new Vector3((float)(factor * radius * 2 * display.scale));
            sphere.Owner.Name = parent!.Name + "Sphere";
        }
        spheres.Clear();
    }

    protected override void OnUpdate()
    {
        if (debugKeys)
        {
            int code = FunctionKeyCode(Input);
            if (code >= 0 && code != primary)
                SwitchPrimary(code);
        }
    }

    /// <summary>The date is written once every controller has taken this frame's time.</summary>
    protected override void OnLateUpdate()
    {
        if (timeText != null && (uint)primary < Codes && controllers[primary] is { } c
            && TimeUtils.TryJDTimeFormattedYD(c.JDTime(), timeChars, out int n))
            timeText.SetText(timeChars.AsSpan(0, n));
    }

    /// <summary>F1 to F9 give 1 to 9, F10 gives 0; the first that went down this frame wins; -1 for none.</summary>
    public static int FunctionKeyCode(InputState input)
    {
        ArgumentNullException.ThrowIfNull(input);
        for (int k = 0; k < 10; k++)
        {
            if (input.IsKeyDown(Key.F1 + k))
                return k == 9 ? 0 : k + 1;
        }
        return -1;
    }
}
