using Platform.Input;
using Platform.Scenes;
using Platform.UI;
using Runtime.Core.Facade;
using Runtime.Core.Propagators.Ephemeris;
using Runtime.Core.Units;
using Runtime.InScene.Display;
using Runtime.InScene;

namespace Samples.LunarAscent;

/// <summary>
/// What the one- and two-stage lunar modules share: waiting on the surface until Space, then the
/// launch (the module becomes a massless gravity body about the moon with a booster on it), pitch
/// keys, and a status text every frame. Everything that touches the core runs as a
/// physics-loop-complete callback, so it never meets a running step. A module that comes down on a
/// moon with a stopping collider stops there, and the status says whether it landed or crashed. The
/// vehicles differ in their stages, their texts, their test for flight off the vertical and how they
/// show their orbit.
/// </summary>
public abstract partial class LunarAscentVehicle : SceneComponent
{
    /// <summary>The vehicle's body; before launch it moves as the scene set it up (typically fixed on the surface).</summary>
    public ZelBody? lunarModule;
    /// <summary>The body the vehicle starts from and orbits.</summary>
    public ZelBody? moon;
    public Label? statusText;
    public ZelController? zelController;
    /// <summary>Orbit line of the vehicle, switched on once it flies off the vertical (optional).</summary>
    public ZelDisplayOrbit? lmDisplayOrbit;
    /// <summary>Start pitch of the linear-tangent law, degrees.</summary>
    public double steeringParam;
    /// <summary>Name of the pitch-table text resource (rows of time in world seconds since launch and pitch in radians).</summary>
    public string? pitchFile;

    private Vector3d[]? pitchTable;
    private int extAId = -1;
    private Vector3d orbitNormal;
    private double moonMu;
    private bool launched;
    private double pitchDeg = 90;
    private double dThetaDeg = 2;
    // Key presses not yet written into the booster block.
    private double pitchDeltaDeg;
    // Set-up found everything the launch needs.
    private bool ready;

    // Touchdowns up to 3 m/s are landings, as a lander's legs take them.
    private const double LandingSpeedSI = 3;

    private SurfaceTouchdown touchdown = new(double.NaN);

    private OrxCore.PhysLoopCompleteCallback? launchStep;
    private OrxCore.PhysLoopCompleteCallback? pitchStep;
    private OrxCore.PhysLoopCompleteCallback? telemetryStep;

    /// <summary>Stages of the block (1 or 2).</summary>
    private protected abstract int NumStages { get; }

    private protected abstract AscentSteering Steering { get; }

    /// <summary>Burn time of a stage, world seconds.</summary>
    private protected abstract double BurnTime { get; }

    /// <summary>Thrust of a stage, newtons.</summary>
    private protected abstract double ThrustN { get; }

    /// <summary>Whether the block stages by itself (it stages either way).</summary>
    private protected virtual bool AutoStage => false;

    /// <summary>Dry mass (the whole vehicle while stage <paramref name="stage"/> burns, less that stage's fuel) and fuel of a stage.</summary>
    private protected abstract (double dry, double fuel) StageMasses(int stage);

    /// <summary>True when the relative motion is far enough from vertical to show an orbit.</summary>
    private protected abstract bool FliesOffVertical(Vector3d r, Vector3d v);

    /// <summary>Shows the orbit line, when it is not shown yet.</summary>
    private protected abstract void OrbitShow(ZelDisplayOrbit orbit);

    /// <summary>The manual pitch in degrees.</summary>
    internal double PitchDeg => pitchDeg;

    /// <summary>The booster's force id in the core, -1 before launch.</summary>
    internal int ExternalAccelerationId => extAId;

    internal bool Launched => launched;

    /// <summary>The module's touchdown on the moon, once it has come down.</summary>
    internal SurfaceTouchdown Touchdown => touchdown;

    /// <summary>Checks the settings and, for pitch-table steering, loads the table; what is missing is said once and nothing launches.</summary>
    protected override void OnStart()
    {
        ready = false;
        if (zelController == null || lunarModule == null || moon == null)
        {
            Log.Error(Name + ": needs its zelController, lunarModule and moon; it will not launch");
            return;
        }
        if (!Enum.IsDefined(Steering))
        {
            Log.Error(Name + ": steering mode " + ((int)Steering).ToString(CultureInfo.InvariantCulture) + " is not one of MANUAL, LINEAR_TAN_EC, PITCH_TABLE; it will not launch");
            return;
        }
        if (Steering == AscentSteering.PITCH_TABLE && !PitchTableLoad())
            return;
        touchdown = new SurfaceTouchdown(LandingSpeedSI * VyrUnits.DistanceConversion(VyrUnits.Units.SI, zelController.defaultUnits)) { touched = TouchedDown };
        launchStep ??= LaunchStep;
        pitchStep ??= PitchStep;
        telemetryStep ??= TelemetryStep;
        StatusRoomMake();
        ready = true;
    }

    /// <summary>A table needs three rows (they carry the booster's bookkeeping); without one there is no launch rather than a table of zeros.</summary>
    private bool PitchTableLoad()
    {
        pitchTable = EphemerisLoader.LoadPitchTable(pitchFile ?? "");
        if (pitchTable is { Length: >= 3 })
            return true;
        Log.Error(string.Format(CultureInfo.InvariantCulture,
            "{0}: pitch table \"{1}\" {2}; the ascent will not launch", Name, pitchFile,
            pitchTable == null ? "could not be read" : "has " + pitchTable.Length + " rows, at least 3 are needed"));
        pitchTable = null;
        return false;
    }

    /// <summary>Before launch only Space counts; after it, A lowers and S raises the pitch, and the status text follows every frame.</summary>
    protected override void OnUpdate()
    {
        if (!ready || zelController!.OrxCore() is not { } core)
            return;
        InputState input = Input;
        if (!launched)
        {
            if (input.IsKeyDown(Key.Space))
            {
                launched = true;
                core.PhyLoopCompleteCallbackAdd(launchStep!, null);
            }
            return;
        }
        if (input.IsKeyDown(Key.A))
            PitchKey(core, -dThetaDeg);
        else if (input.IsKeyDown(Key.S))
            PitchKey(core, dThetaDeg);
        core.PhyLoopCompleteCallbackAdd(telemetryStep!, null);
    }

    /// <summary>The name of the component's object, for log lines.</summary>
    private protected string Name => IsAttached ? Owner.Name : GetType().Name;
}
