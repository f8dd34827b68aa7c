using Platform.Jobs;
using Runtime.Core.Bodies;
using Runtime.Core.ExternalAcceleration;
using Runtime.Core.Facade;
using Runtime.Core.Integration;
using Runtime.Core.Maneuvers;
using Runtime.Core.Orbits;
using Runtime.Core.Propagators.Ephemeris;
using Runtime.Core.Propagators.SGP4;
using Runtime.Core.Propagators;
using static Runtime.Core.Step.OrxPhysicsCore;

namespace Runtime.Core.Step;

/// <summary>
/// The physics step: plain fields and native arrays only, so that a run can happen on the calling
/// thread or as a worker job. A job scheduled on a worker is a copy of this record sharing its
/// arrays: array and list contents come back, the plain fields (the <c>len</c> counts) do not.
/// Everything here is in internal units.
/// </summary>
public partial struct OrxPhysicsJob : IWorkerJob
{
    public OrxBodies bodies;
    /// <summary>Step parameters, indexed by the <c>OrxCore</c> constants.</summary>
    public NativeArray<double> parms;

    // Body ids of each kind, in the facade's order; only the first len entries are valid.
    public NativeArray<int> massiveBodies;
    public NativeArray<int> masslessBodies;
    public NativeArray<int> fixedBodies;
    /// <summary>All depth-1, then all depth-2, then all depth-3 Kepler-massive bodies.</summary>
    public NativeArray<int> keplerMassive;
    public NativeArray<int> keplerMassless;
    public NativeArray<int> pkeplerBodies;
    public NativeArray<int> sgp4Bodies;
    public NativeArray<int> ephemBodies;
    public int lenMassiveBodies;
    public int lenMasslessBodies;
    public int lenFixedBodies;
    public int lenKeplerMassive;
    public int lenKeplerMassless;
    public int lenPkeplerBodies;
    public int lenSgp4Bodies;
    public int lenEphemBodies;

    public Integrators.LeapfrogData leapfrogData;
    public Integrators.RK4Data rk4Data;

    public NativeArray<KeplerPropagator.PropInfo> keplerPropInfo;
    public NativeArray<PKeplerPropagator.PropInfo> pKeplerPropInfo;
    public NativeArray<SGP4Propagator.PropInfo> sgp4PropInfo;
    /// <summary>The SGP4 records field by field, four to a group, written as records are stored.</summary>
    public SGP4Batch? sgp4Batch;
    public NativeArray<EphemerisPropagator.PropInfo> ephemPropInfo;

    /// <summary>Ids of the bodies that have patches; its whole length is used.</summary>
    public NativeArray<int> patchedBodies;
    public NativeArray<PatchInfo> patches;

    public Integrators.Type integratorType;

    /// <summary>Pending maneuvers, ascending by time.</summary>
    public NativeList<OrxManeuverStruct> maneuvers;
    /// <summary>Maneuvers taken from the queue since the facade last cleared the list, in order of application.</summary>
    public NativeList<OrxManeuverStruct> completedManeuvers;

    public NativeArray<ExternalAccel.EADesc> extADesc;
    /// <summary>Slots of <see cref="extADesc"/> in use, in the order the forces are applied.</summary>
    public NativeArray<int> extAccelIndices;
    /// <summary>Parameter records of all forces; each descriptor owns one slice.</summary>
    public NativeArray<Vector3d> extAData;

    /// <summary>Slots of <see cref="collisionInfo"/> in use, in the order they are checked.</summary>
    public NativeArray<int> colliders;
    public NativeArray<ColliderInfo> collisionInfo;

    /// <summary>Fixed bodies that ride on a moving body they came down on; its whole length is used.</summary>
    public NativeArray<SetDownInfo> setDownBodies;

    /// <summary>Events of the current run, in the order raised.</summary>
    public NativeList<PhysEvent> orxpcEvents;

    public NativeArray<int> recordBodies;
    public NativeArray<double> recordTimes;
    /// <summary>Entry = time index (or ring slot) x number of recorded bodies + position in <see cref="recordBodies"/>.</summary>
    public NativeArray<OrxBodyState> recordedState;
    public bool recordLoop;
    public ExecuteMode execMode;

    /// <summary>All ephemeris points of all ephemeris bodies.</summary>
    public NativeArray<OrxBodyState>? ephemerisData;

    /// <summary>Kilometres per internal length unit.</summary>
    public double scaleLtoKm;
    /// <summary>World time per internal time unit.</summary>
    public double scaleTtoSec;
    /// <summary>Internal velocity per km/s.</summary>
    public double scaleKmsecToV;

    /// <summary>Structure-of-arrays copy of the massive bodies for the pairwise gravity kernel.</summary>
    public GravityScratch gravityScratch;

    /// <summary>States of chosen bodies after every step of a run, for test particles; none unless the owner asked (a look-ahead copy never has one).</summary>
    public StepTrace? stepTrace;

    public void Init(OrxCore.OrxConfig orxConfig, Integrators.Type itype)
    {
        this = default;
        integratorType = itype;
        int n = orxConfig.MAX_BODIES;
        OrxPhysicsCore.Init(n, out bodies);
        parms = new NativeArray<double>(OrxCore.NUM_PARAMS);
        leapfrogData.Init(itype == Integrators.Type.LEAPFROG ? n : 1);
        rk4Data.Init(itype == Integrators.Type.RK4 ? n : 1);
        gravityScratch.Init(n);
        keplerPropInfo = new NativeArray<KeplerPropagator.PropInfo>(n);
        pKeplerPropInfo = new NativeArray<PKeplerPropagator.PropInfo>(n);
        sgp4PropInfo = new NativeArray<SGP4Propagator.PropInfo>(n);
        sgp4Batch = new SGP4Batch();
        ephemPropInfo = new NativeArray<EphemerisPropagator.PropInfo>(n);
        patches = new NativeArray<PatchInfo>(n);
        collisionInfo = new NativeArray<ColliderInfo>(n);
        extADesc = new NativeArray<ExternalAccel.EADesc>(orxConfig.MAX_EXTACCEL);
        maneuvers = new NativeList<OrxManeuverStruct>(orxConfig.MAX_MANEUVERS);
        completedManeuvers = new NativeList<OrxManeuverStruct>(orxConfig.MAX_MANEUVERS);
        orxpcEvents = new NativeList<PhysEvent>(5);
        extAccelIndices = new NativeArray<int>(0);
        extAData = new NativeArray<Vector3d>(0);
        colliders = new NativeArray<int>(0);
        setDownBodies = new NativeArray<SetDownInfo>(0);
        recordTimes = new NativeArray<double>(0);
        recordBodies = new NativeArray<int>(0);
        recordedState = new NativeArray<OrxBodyState>(0);
        massiveBodies = new NativeArray<int>(0);
        masslessBodies = new NativeArray<int>(0);
        fixedBodies = new NativeArray<int>(0);
        keplerMassive = new NativeArray<int>(0);
        keplerMassless = new NativeArray<int>(0);
        pkeplerBodies = new NativeArray<int>(0);
        sgp4Bodies = new NativeArray<int>(0);
        ephemBodies = new NativeArray<int>(0);
        patchedBodies = new NativeArray<int>(0);
        ephemerisData = new NativeArray<OrxBodyState>(0);
        scaleLtoKm = orxConfig.scaleLtoKm;
        scaleTtoSec = orxConfig.scaleTtoSec;
        scaleKmsecToV = orxConfig.scaleKmsecToV;
        execMode = ExecuteMode.NORMAL;
        recordLoop = false;
    }

    /// <summary>
    /// An independent copy for look-ahead runs. It has no colliders (predicted paths pass through
    /// bodies), an empty event list and one-entry recording arrays until it is set up for recording.
    /// </summary>
    public void InitFrom(in OrxPhysicsJob source)
    {
        this = default;
        integratorType = source.integratorType;
        OrxPhysicsCore.InitFrom(out bodies, source.bodies);
        leapfrogData.a = NativeArray<Vector3d>.CopyOf(source.leapfrogData.a);
        rk4Data.InitFrom(source.rk4Data);
        gravityScratch.Init(source.gravityScratch.Length);
        massiveBodies = NativeArray<int>.CopyOf(source.massiveBodies);
        masslessBodies = NativeArray<int>.CopyOf(source.masslessBodies);
        fixedBodies = NativeArray<int>.CopyOf(source.fixedBodies);
        keplerMassive = NativeArray<int>.CopyOf(source.keplerMassive);
        keplerMassless = NativeArray<int>.CopyOf(source.keplerMassless);
        pkeplerBodies = NativeArray<int>.CopyOf(source.pkeplerBodies);
        sgp4Bodies = NativeArray<int>.CopyOf(source.sgp4Bodies);
        ephemBodies = NativeArray<int>.CopyOf(source.ephemBodies);
        lenMassiveBodies = source.lenMassiveBodies;
        lenMasslessBodies = source.lenMasslessBodies;
        lenFixedBodies = source.lenFixedBodies;
        lenKeplerMassive = source.lenKeplerMassive;
        lenKeplerMassless = source.lenKeplerMassless;
        lenPkeplerBodies = source.lenPkeplerBodies;
        lenSgp4Bodies = source.lenSgp4Bodies;
        lenEphemBodies = source.lenEphemBodies;
        patchedBodies = NativeArray<int>.CopyOf(source.patchedBodies);
        patches = NativeArray<PatchInfo>.CopyOf(source.patches);
        keplerPropInfo = NativeArray<KeplerPropagator.PropInfo>.CopyOf(source.keplerPropInfo);
        pKeplerPropInfo = NativeArray<PKeplerPropagator.PropInfo>.CopyOf(source.pKeplerPropInfo);
        sgp4PropInfo = NativeArray<SGP4Propagator.PropInfo>.CopyOf(source.sgp4PropInfo);
        if (source.sgp4Batch != null)
        {
            sgp4Batch = new SGP4Batch();
            sgp4Batch.CopyFrom(source.sgp4Batch);
        }
        ephemPropInfo = NativeArray<EphemerisPropagator.PropInfo>.CopyOf(source.ephemPropInfo);
        parms = NativeArray<double>.CopyOf(source.parms);
        maneuvers = NativeList<OrxManeuverStruct>.CopyOf(source.maneuvers);
        completedManeuvers = NativeList<OrxManeuverStruct>.CopyOf(source.completedManeuvers);
        extADesc = NativeArray<ExternalAccel.EADesc>.CopyOf(source.extADesc);
        extAccelIndices = NativeArray<int>.CopyOf(source.extAccelIndices);
        extAData = NativeArray<Vector3d>.CopyOf(source.extAData);
        setDownBodies = NativeArray<SetDownInfo>.CopyOf(source.setDownBodies);
        ephemerisData = source.ephemerisData is { IsCreated: true } e ? NativeArray<OrxBodyState>.CopyOf(e) : null;
        scaleLtoKm = source.scaleLtoKm;
        scaleTtoSec = source.scaleTtoSec;
        scaleKmsecToV = source.scaleKmsecToV;
        execMode = source.execMode;
        colliders = new NativeArray<int>(0);
        collisionInfo = new NativeArray<ColliderInfo>(0);
        orxpcEvents = new NativeList<PhysEvent>(5);
        recordTimes = new NativeArray<double>(1);
        recordBodies = new NativeArray<int>(1);
        recordedState = new NativeArray<OrxBodyState>(1);
    }

    /// <summary>
    /// Grows the nine body arrays and the active integrator's scratch by <paramref name="growBy"/>
    /// cleared entries. Record arrays grow through their pools.
    /// </summary>
    public void GrowBodies(int growBy)
    {
        int n = bodies.Capacity + growBy;
        NativeArray<double>.Resize(ref bodies.mu, n);
        NativeArray<Vector3d>.Resize(ref bodies.r, n);
        NativeArray<Vector3d>.Resize(ref bodies.v, n);
        NativeArray<Orbital.COEStruct>.Resize(ref bodies.coe, n);
        NativeArray<OrxCore.BodyType>.Resize(ref bodies.bodyType, n);
        NativeArray<ExternalAccel.EADesc>.Resize(ref bodies.eaDescrs, n);
        NativeArray<int>.Resize(ref bodies.propIndex, n);
        NativeArray<OrxPhysicsCore.Propagator>.Resize(ref bodies.propType, n);
        NativeArray<int>.Resize(ref bodies.patchIndex, n);
        if (integratorType == Integrators.Type.RK4)
            rk4Data.GrowBy(growBy);
        else
            leapfrogData.GrowBy(growBy);
        gravityScratch.EnsureCapacity(n);
    }

    /// <summary>Replaces the index list of kind <paramref name="bType"/> by <paramref name="indices"/>.</summary>
    public void SetIndexList(OrxCore.BodyType bType, ReadOnlySpan<int> indices)
    {
        // The facade always passes the three depths together as KEPLER_MASSIVE1.
        if (bType is OrxCore.BodyType.KEPLER_MASSIVE2 or OrxCore.BodyType.KEPLER_MASSIVE3)
            throw new NotImplementedException("Not Kansas");
        IndexList list = ListOf(ref this, BodyKinds.Of(bType).List);
        if (list.IsSome)
            Replace(ref list.ids, ref list.length, indices);
    }

    /// <summary>One of the step's index lists and its length, as references into the record.</summary>
    private ref struct IndexList
    {
        public ref NativeArray<int> ids;
        public ref int length;

        public IndexList(ref NativeArray<int> ids, ref int length)
        {
            this.ids = ref ids;
            this.length = ref length;
        }

        public readonly bool IsSome => !System.Runtime.CompilerServices.Unsafe.IsNullRef(ref ids);
    }

    /// <summary>The record's storage of each of the step's lists: the one place that names them.</summary>
    private static IndexList ListOf(ref OrxPhysicsJob job, BodyKinds.StepList list) => list switch
    {
        BodyKinds.StepList.MASSIVE => new IndexList(ref job.massiveBodies, ref job.lenMassiveBodies),
        BodyKinds.StepList.MASSLESS => new IndexList(ref job.masslessBodies, ref job.lenMasslessBodies),
        BodyKinds.StepList.FIXED => new IndexList(ref job.fixedBodies, ref job.lenFixedBodies),
        BodyKinds.StepList.KEPLER_MASSIVE => new IndexList(ref job.keplerMassive, ref job.lenKeplerMassive),
        BodyKinds.StepList.KEPLER_MASSLESS => new IndexList(ref job.keplerMassless, ref job.lenKeplerMassless),
        BodyKinds.StepList.SGP4 => new IndexList(ref job.sgp4Bodies, ref job.lenSgp4Bodies),
        BodyKinds.StepList.PKEPLER => new IndexList(ref job.pkeplerBodies, ref job.lenPkeplerBodies),
        BodyKinds.StepList.EPHEMERIS => new IndexList(ref job.ephemBodies, ref job.lenEphemBodies),
        _ => default,
    };

    private static void Replace(ref NativeArray<int> list, ref int len, ReadOnlySpan<int> indices)
    {
        list.Dispose();
        list = new NativeArray<int>(indices);
        len = indices.Length;
    }

    /// <summary>
    /// Switches the integrator, sizing its scratch to the body capacity first so that the next step
    /// never indexes past a one-entry array.
    /// </summary>
    public void SetIntegrator(Integrators.Type t)
    {
        int n = bodies.Capacity;
        if (t == Integrators.Type.RK4 && rk4Data.Length < n)
            rk4Data.GrowBy(n - rk4Data.Length);
        else if (t == Integrators.Type.LEAPFROG && leapfrogData.Length < n)
            leapfrogData.GrowBy(n - leapfrogData.Length);
        integratorType = t;
    }

    public void SetMode(ExecuteMode m) => execMode = m;

    /// <summary>Hook for bodies added after the pre-calculation; nothing to do.</summary>
    public readonly void PreCalcForAdd(int index)
    {
    }

    /// <summary>
    /// The leapfrog's stored accelerations at the present positions, for a first step after the set of
    /// bodies or their positions changed: a cleared acceleration would make that step's opening kick
    /// add nothing, an error of the first order. Forces see a span of 0, so nothing burns.
    /// </summary>
    public void AccelerationsCompute()
    {
        if (integratorType == Integrators.Type.LEAPFROG)
            _ = Integrators.LeapfrogAccelerations(ref this, parms[OrxCore.T_PARAM], 0);
    }

    /// <summary>
    /// Clears the integrator scratch of slot <paramref name="id"/>, so a body added into a reused slot
    /// starts with no stored acceleration rather than that of the slot's previous occupant.
    /// </summary>
    public readonly void ClearBodyScratch(int id)
    {
        if (id < leapfrogData.Length)
            leapfrogData.Clear(id);
        if (id < rk4Data.Length)
            rk4Data.Clear(id);
    }

    /// <summary>
    /// Sizes <see cref="recordedState"/> for a recording: the trajectory ring when
    /// <paramref name="recordLoop"/> is set, else one entry per record time, times the recorded bodies.
    /// </summary>
    public void PrepareForRecording(bool recordLoop)
    {
        this.recordLoop = recordLoop;
        NativeArray<OrxBodyState>.DisposeIfCreated(recordedState);
        int rows = recordLoop ? (int)parms[OrxCore.TRAJ_NUMSTEPS_PARM] : recordTimes.Length;
        recordedState = new NativeArray<OrxBodyState>(rows * recordBodies.Length);
    }

    /// <summary>The acceleration of an integrated body after the last step; zero for other kinds.</summary>
    public readonly Vector3d Acceleration(int id)
    {
        OrxCore.BodyType kind = bodies.bodyType[id];
        if (kind != OrxCore.BodyType.MASSIVE_G && kind != OrxCore.BodyType.MASSLESS_G)
            return default;
        return integratorType == Integrators.Type.RK4
            ? rk4Data.CalcA(id, parms[OrxCore.DT_PARAM])
            : leapfrogData.a[id];
    }

    /// <summary>Releases every array of the job except the body arrays, which the facade releases.</summary>
    public void Dispose()
    {
        parms.Dispose();
        massiveBodies.Dispose();
        masslessBodies.Dispose();
        fixedBodies.Dispose();
        keplerMassive.Dispose();
        keplerMassless.Dispose();
        pkeplerBodies.Dispose();
        sgp4Bodies.Dispose();
        ephemBodies.Dispose();
        leapfrogData.Dispose();
        rk4Data.Dispose();
        gravityScratch.Dispose();
        keplerPropInfo.Dispose();
        pKeplerPropInfo.Dispose();
        sgp4PropInfo.Dispose();
        ephemPropInfo.Dispose();
        patchedBodies.Dispose();
        patches.Dispose();
        maneuvers.Dispose();
        completedManeuvers.Dispose();
        extADesc.Dispose();
        extAccelIndices.Dispose();
        extAData.Dispose();
        colliders.Dispose();
        collisionInfo.Dispose();
        setDownBodies.Dispose();
        orxpcEvents.Dispose();
        recordBodies.Dispose();
        recordTimes.Dispose();
        recordedState.Dispose();
        NativeArray<OrxBodyState>.DisposeIfCreated(ephemerisData);
        ephemerisData = null;
    }

    /// <summary>The worker-job entry: one run.</summary>
    public void Execute() => Evolve();
}
