using Platform.Jobs;
using Runtime.Core.Bodies;
using Runtime.Core.ExternalAcceleration;
using Runtime.Core.Integration;
using Runtime.Core.Maneuvers;
using Runtime.Core.Propagators.Ephemeris;
using Runtime.Core.Propagators.SGP4;
using Runtime.Core.Propagators;
using Runtime.Core.Step;
using Runtime.Core.Tools;
using Runtime.Core.Units;

namespace Runtime.Core.Facade;

public partial class OrxCore : IDisposable
{
    /// <summary>Enables the set-up information lines; on from creation.</summary>
    public bool DEBUG;
    /// <summary>The integrator given at creation (the step record keeps its own copy).</summary>
    public Integrators.Type integrator;
    /// <summary>The step record's parameter array itself.</summary>
    public NativeArray<double> orxPhysConfig;
    /// <summary>The per-body arrays; the step record's own buffers, re-taken after every growth.</summary>
    public OrxBodies bodies;
    public OrxPhysicsJob orxPhysicsJob;

    private Stack<int> freeBodies = new();
    // The ids of each kind, indexed by the kind; UNUSED has no list.
    private List<int>[] kindLists = NewKindLists();
    private List<int> massiveBodies => kindLists[(int)BodyType.MASSIVE_G];
    private List<int> masslessBodies => kindLists[(int)BodyType.MASSLESS_G];
    private List<int> fixedBodies => kindLists[(int)BodyType.FIXED];
    private List<int> keplerMassive1 => kindLists[(int)BodyType.KEPLER_MASSIVE1];
    private List<int> keplerMassive2 => kindLists[(int)BodyType.KEPLER_MASSIVE2];
    private List<int> keplerMassive3 => kindLists[(int)BodyType.KEPLER_MASSIVE3];
    private List<int> keplerMassless => kindLists[(int)BodyType.KEPLER_MASSLESS];
    private List<int> pkeplerBodies => kindLists[(int)BodyType.PKEPLER];
    private List<int> sgp4Bodies => kindLists[(int)BodyType.SGP4];
    private List<int> ephemBodies => kindLists[(int)BodyType.EPHEMERIS];
    private List<int> patchedBodies = [];
    private SlotRegistry<OrxPhysicsCore.ColliderInfo> colliders = new(c => c.id);
    private List<OrxPhysicsCore.SetDownInfo> setDownBodies = [];
    private SlotRegistry<ExternalAccel.EADesc> forces = new(f => f.bodyId);

    /// <summary>Internal time step.</summary>
    public double dt;
    /// <summary>True while a physics run is in progress.</summary>
    public bool running;
    private uint next_maneuver_id;
    private readonly JobRunner<OrxPhysicsJob> jobRunner = new();
    private JobHandle jobHandle;
    private int numBodies;

    private StructPool<KeplerPropagator.PropInfo> keplerPool = new();
    private StructPool<PKeplerPropagator.PropInfo> pkeplerPool = new();
    private StructPool<SGP4Propagator.PropInfo> sgp4Pool = new();
    private StructPool<EphemerisPropagator.PropInfo> ephemPool = new();
    private StructPool<OrxPhysicsCore.PatchInfo> patchPool = new();

    /// <summary>The look-ahead copy, or null.</summary>
    public OrxCore? orxTrajectory;
    /// <summary>True in a core that is itself a look-ahead copy.</summary>
    public bool trajectory;
    private double traj_timeAheadOrx;
    private double traj_timeIntervalOrx;
    private bool trajReset;
    private OrxConfig orxConfig;
    /// <summary>The single listener; setting it is the same as <see cref="ListenerAdd"/>.</summary>
    public OrxListenerIF? orxListener;
    private List<OrxManeuverStruct> masterManeuverList = [];
    private List<OrxManeuver> pendingManeuvers = [];
    private List<PhysicsEventCallback> physEventListeners = [];
    private bool preCalcDone;
    /// <summary>World/internal unit factors.</summary>
    public OrxScaler orxScaler;
    private bool disposed;

    /// <param name="integrator">The integrator of the gravity bodies.</param>
    /// <param name="defaultUnits">The world unit system.</param>
    /// <param name="lengthScale">The world length of one internal length unit.</param>
    /// <param name="massScale">The world mass of one internal mass unit.</param>
    /// <param name="stepsPerOrbit">Steps per internal orbit period (2π internal time).</param>
    /// <param name="startTimeJD">Julian date of internal time 0.</param>
    public OrxCore(Integrators.Type integrator, VyrUnits.Units defaultUnits, double lengthScale, double massScale,
        double stepsPerOrbit, double startTimeJD)
    {
        DEBUG = true;
        dt = DT_DEFAULT;
        this.integrator = integrator;
        orxScaler = new OrxScaler(defaultUnits, massScale, lengthScale);
        // The single-precision value of 2π, widened: step sizes match the scenes' expectations.
        dt = 6.2831854820251465 / stepsPerOrbit;
        orxConfig = new OrxConfig(dt,
            VyrUnits.DistanceConversion(defaultUnits, VyrUnits.Units.SI_km) * lengthScale,
            orxScaler.worldToOrxVelocity * VyrUnits.DistanceConversion(VyrUnits.Units.SI_km, defaultUnits),
            orxScaler.orxToWorldTime)
        {
            startTimeJD = startTimeJD,
        };
        orxPhysicsJob.Init(orxConfig, integrator);
        bodies = orxPhysicsJob.bodies;
        InitPools();
        for (int id = orxConfig.MAX_BODIES - 1; id >= 0; id--)
        {
            freeBodies.Push(id);
            // A cleared slot would read as MASSIVE_G; free slots say what they are.
            orxPhysicsJob.bodies.bodyType[id] = BodyType.UNUSED;
        }
        orxPhysConfig = orxPhysicsJob.parms;
        orxPhysConfig[DT_PARAM] = dt;
        orxPhysConfig[T_PARAM] = 0;
        orxPhysConfig[T_END_PARAM] = 0;
        orxPhysConfig[START_TIME_JD] = startTimeJD;
        running = false;
        orxPhysicsJob.SetMode(OrxPhysicsCore.ExecuteMode.NORMAL);
        if (DEBUG)
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "Orx INIT: dt={0:F6} worldU={1} orbitScale={2} massScale={3}",
                dt, defaultUnits, lengthScale, massScale));
        }
    }

    /// <summary>
    /// A look-ahead copy of <paramref name="orx"/>: its own deep copy of the step record, id lists
    /// and pools; no listener, no physics-event listeners, no colliders.
    /// </summary>
    public OrxCore(OrxCore orx, bool copyCallbacks)
    {
        ArgumentNullException.ThrowIfNull(orx);
        DEBUG = true;
        orxConfig = orx.orxConfig;
        orxScaler = orx.orxScaler;
        dt = orxConfig.DT;
        integrator = Integrators.Type.LEAPFROG;
        orxPhysicsJob.InitFrom(orx.orxPhysicsJob);
        bodies = orxPhysicsJob.bodies;
        orxPhysConfig = orxPhysicsJob.parms;
        for (int k = 0; k < kindLists.Length; k++)
            kindLists[k] = [.. orx.kindLists[k]];
        patchedBodies = [.. orx.patchedBodies];
        setDownBodies = [.. orx.setDownBodies];
        freeBodies = new Stack<int>(orx.freeBodies.Reverse());
        numBodies = orx.numBodies;
        // Pools of its own over its own arrays, marking the slots the source has in use.
        keplerPool = orx.keplerPool.CopyFor(orxPhysicsJob.keplerPropInfo);
        pkeplerPool = orx.pkeplerPool.CopyFor(orxPhysicsJob.pKeplerPropInfo);
        sgp4Pool = orx.sgp4Pool.CopyFor(orxPhysicsJob.sgp4PropInfo);
        ephemPool = orx.ephemPool.CopyFor(orxPhysicsJob.ephemPropInfo);
        patchPool = orx.patchPool.CopyFor(orxPhysicsJob.patches);
        // The copy checks no collisions: its collider records are empty.
        colliders.Init(orxPhysicsJob.collisionInfo, orxConfig.GROW_BY);
        forces = orx.forces.CopyFor(orxPhysicsJob.extADesc);
        if (copyCallbacks)
        {
            foreach (PhysLoopCompleteCB c in orx.physLoopCompleteCallbacks)
                physLoopCompleteCallbacks.Enqueue(c);
        }
        masterManeuverList = [.. orx.masterManeuverList];
        pendingManeuvers = [.. orx.pendingManeuvers];
        running = false;
    }

    private static List<int>[] NewKindLists()
    {
        var lists = new List<int>[(int)BodyType.UNUSED];
        for (int k = 0; k < lists.Length; k++)
            lists[k] = [];
        return lists;
    }

    private void InitPools()
    {
        int grow = orxConfig.GROW_BY;
        keplerPool.Init(orxPhysicsJob.keplerPropInfo, grow);
        pkeplerPool.Init(orxPhysicsJob.pKeplerPropInfo, grow);
        sgp4Pool.Init(orxPhysicsJob.sgp4PropInfo, grow);
        ephemPool.Init(orxPhysicsJob.ephemPropInfo, grow);
        patchPool.Init(orxPhysicsJob.patches, grow);
        colliders.Init(orxPhysicsJob.collisionInfo, grow);
        forces.Init(orxPhysicsJob.extADesc, grow);
    }

    /// <summary>Frees every native array of the core and of its look-ahead copy.</summary>
    public void Dispose()
    {
        if (disposed)
            return;
        if (running)
            CompleteQuietly();
        disposed = true;
        OrxPhysicsCore.Dispose(ref orxPhysicsJob.bodies);
        orxPhysicsJob.Dispose();
        if (orxTrajectory != null)
        {
            orxTrajectory.Dispose();
            orxTrajectory = null;
        }
        GC.SuppressFinalize(this);
    }

    public OrxScaler OrxScaler() => orxScaler;

    public void ListenerAdd(OrxListenerIF orxListener) => this.orxListener = orxListener;

    public OrxCore? OrqTrajectory() => orxTrajectory;

    public ref OrxPhysicsJob PhysicsJob() => ref orxPhysicsJob;

    public ref OrxBodies BodiesGetAll() => ref orxPhysicsJob.bodies;

    public bool IsRunning() => running;
}
