using Platform.Scenes;
using Runtime.Core.Facade;
using Runtime.Core.Integration;
using Runtime.Core.Units;
using Runtime.InScene.Display;
using Orx = Runtime.Core.Facade.OrxCore;

namespace Runtime.InScene;

/// <summary>
/// The per-scene driver of a simulation: owns one core, turns the frame time into world time, adds
/// the scene's bodies at start, sets up the look-ahead copy for predicted trajectories, and every frame
/// evolves the core and then the particles and displays registered with it. It is the core's listener,
/// so bodies the core removes by itself leave the displays here.
/// </summary>
public partial class ZelController : SceneComponent, OrxListenerIF
{
    /// <summary>Where start-up finds its bodies.</summary>
    public enum AddMode
    {
        /// <summary>Every body on the controller's object and below it, in hierarchy order, active ones.</summary>
        CHILDREN = 0,
        /// <summary>The bodies of <see cref="addBodies"/>.</summary>
        LIST = 1,
        /// <summary>Every body on an active object of the scene.</summary>
        SCENE = 2,
    }

    /// <summary>How the physics step runs each frame.</summary>
    public enum EvolveMode
    {
        /// <summary>On the main thread in the update.</summary>
        IMMEDIATE = 0,
        /// <summary>As a worker job scheduled in the update and completed in the late update.</summary>
        IJOB_LATEUPDATE = 1,
    }

    /// <summary>How <see cref="worldTimePerGameSec"/> is chosen.</summary>
    public enum TimeScale
    {
        /// <summary>The core's reference orbit period over <see cref="gameSecPerOrbit"/>.</summary>
        PER_ORBIT = 0,
        /// <summary><see cref="worldSecPerGameSec"/> as it is.</summary>
        WORLD = 1,
    }

    public delegate void ControllerStartedCallback(ZelController controller);

    /// <summary>The lower bound of <see cref="stepsPerOrbit"/>.</summary>
    public static double MIN_STEPS_ORBIT = 100;

    /// <summary>
    /// The particle steps a frame takes at most by default: 500 steps of the dust scene's 8000
    /// particles, a headless frame of 2 ms on the project's 15-core machine (bench/DustFrameBench),
    /// which leaves room within 8 ms for the window's drawing and a machine three times as busy.
    /// </summary>
    public const long DefaultParticleStepsPerFrame = 4_000_000;

    /// <summary>The zoom factors the digit keys select, from 1 (key 1) to the colon key's.</summary>
    public static readonly float[] DefaultTimeZoomFactors = [1, 2, 3, 4, 5, 10, 20, 50, 100, 1000];

    /// <summary>Logs the core's and displays' dumps at set-up, and lets a display pause the player on a NaN position.</summary>
    public bool DEBUG = true;
    public AddMode addMode = AddMode.CHILDREN;
    public EvolveMode evolveMode = EvolveMode.IMMEDIATE;
    public ZelBody[]? addBodies;
    /// <summary>The world unit system.</summary>
    public VyrUnits.Units defaultUnits = VyrUnits.Units.DL;
    /// <summary>World length of one internal length unit; also turns particle positions into world lengths.</summary>
    public double orbitScale = 100;
    /// <summary>World mass of one internal mass unit.</summary>
    public double orbitMass = 1000;
    public TimeScale timeScale = TimeScale.PER_ORBIT;
    public double gameSecPerOrbit = 60;
    public double worldSecPerGameSec = 60;
    public double stepsPerOrbit = 500;
    /// <summary>World time per second of game time; set when the core is made.</summary>
    public double worldTimePerGameSec = 1;
    public int year = 2023;
    public int month = 1;
    public int day = 1;
    /// <summary>Start time of day in hours.</summary>
    public double utc;
    /// <summary>Take the start from the device clock (UTC, plus 8 hours) instead of the date fields.</summary>
    public bool userSystemTime;
    /// <summary>Enables the D (dump), P (pause) and digit and colon (time zoom) keys.</summary>
    public bool debugKeys;
    /// <summary>Enables the digit and colon (time zoom) keys alone, for a scene whose own keys take D and P.</summary>
    public bool timeZoomKeys;
    /// <summary>While set, only the displays refresh.</summary>
    public bool paused;
    /// <summary>Time since the scene was loaded at the last evolve.</summary>
    public double lastFrameEvolveTime;
    /// <summary>World time of the scene.</summary>
    public double elapsedWorldTime;
    /// <summary>Julian date of world time 0.</summary>
    public double startTimeJD;
    /// <summary>Index into <see cref="timeZoomFactor"/>.</summary>
    public int timeZoom;
    public float[] timeZoomFactor = [.. DefaultTimeZoomFactors];
    public Integrators.Type integrator = Integrators.Type.LEAPFROG;
    /// <summary>Look-ahead span of predicted trajectories, in world time.</summary>
    public double trajLookAhead = 10;
    /// <summary>Points per predicted trajectory.</summary>
    public int trajNumSteps = 200;
    /// <summary>
    /// Particle steps (particles held × steps) a frame may take. Where a frame's world time needs more,
    /// world time runs slower than the zoom asks, so every particle keeps its step and the frame its pace.
    /// </summary>
    public long particleStepsPerFrame = DefaultParticleStepsPerFrame;

    private readonly List<ZelDisplay> sceneDisplays = [];
    private readonly List<int> trajBodies = [];
    private readonly List<ControllerStartedCallback> startedCallbacks = [];
    // The attracting ids, fetched once a frame into this list and shared by the displays' particles.
    private readonly List<int> massiveIds = [];
    private Orx? orx;
    private bool setupTrajectoryInfo;
    private bool setup;
    private bool stepScheduled;
    private ZelController? primaryController;

    public IReadOnlyList<ZelDisplay> Displays() => sceneDisplays;

    /// <summary>The owned core; null before it is made (or when the settings could not make one).</summary>
    public Orx? OrxCore() => orx;

    /// <summary>True once start-up set-up has finished.</summary>
    public bool IsSetup() => setup;

    /// <summary>The ids the look-ahead copy records, ascending.</summary>
    public IReadOnlyList<int> TrajectoryBodies() => trajBodies;

    /// <summary>Appends a display (displays call this when they wake); a display registers once.</summary>
    public void DisplayRegister(ZelDisplay display)
    {
        ArgumentNullException.ThrowIfNull(display);
        if (!sceneDisplays.Contains(display))
            sceneDisplays.Add(display);
    }

    /// <summary>Runs the callback at once when set up, otherwise once set-up has finished, in the order added.</summary>
    public void ControllerStartedCallbackAdd(ControllerStartedCallback callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (setup)
            callback(this);
        else
            startedCallbacks.Add(callback);
    }

    public void PausedSet(bool value) => paused = value;

    public void PrimaryControllerSet(ZelController? primary) => primaryController = primary;

    /// <summary>The controller whose clock this one copies; a destroyed one counts as none.</summary>
    public ZelController? PrimaryController() => Exists(primaryController) ? primaryController : null;

    public double WorldTime() => elapsedWorldTime;

    public double WorldTimePerGameSec() => worldTimePerGameSec;

    /// <summary>The Julian date of the scene's world time, counting world time in seconds whatever the units.</summary>
    public double JDTime() => startTimeJD + elapsedWorldTime / 86400;

    /// <summary>The name of the controller's scene object, for log lines.</summary>
    private string Name => IsAttached ? Owner.Name : GetType().Name;
}
