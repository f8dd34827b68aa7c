using System.Runtime.InteropServices;
using Runtime.Core.Orbits;
using Runtime.Core.Propagators.Ephemeris;
using Runtime.Core.Propagators.SGP4;
using Runtime.Core.Propagators;
using Runtime.Core.Step;
using Runtime.Core.Tools;
using static Runtime.Core.Step.OrxPhysicsCore;

namespace Runtime.Core.Facade;

public partial class OrxCore
{
    /// <summary>
    /// A numerically integrated body (massive for a non-zero mass, else massless) or, with
    /// <paramref name="isFixed"/>, a fixed one; absolute state in world units. Returns the id or -1.
    /// </summary>
    public int BodyAdd(Vector3d rWorld, Vector3d vWorld, double massWorld, bool isFixed)
    {
        if (running)
        {
            Log.Warning("Adding body while Orx is running. Rejected.");
            return -1;
        }
        if (!StateAccepted("BodyAdd", rWorld, vWorld, massWorld))
            return -1;
        BodyType kind = isFixed ? BodyType.FIXED : massWorld != 0 ? BodyType.MASSIVE_G : BodyType.MASSLESS_G;
        int id = TakeId();
        ListFor(kind).Add(id);
        OrxPhysicsCore.BodyAdd(orxPhysicsJob.bodies, id, kind, rWorld * orxScaler.worldToOrxLen, vWorld * orxScaler.worldToOrxVelocity,
            massWorld * orxScaler.worldToOrxMass, isFixed ? Propagator.FIXED : Propagator.GRAVITY);
        // After the record: the fixed list is made from the masses.
        UpdateIndexList(kind);
        orxPhysicsJob.ClearBodyScratch(id);
        if (preCalcDone)
            orxPhysicsJob.PreCalcForAdd(id);
        AccelerationsDueMark();
        MarkTrajectoryReset();
        return id;
    }

    /// <summary>A body given by its state relative to <paramref name="centerId"/> in world units.</summary>
    public int BodyAddInOrbitWithRVRelative(Vector3d rWorld, Vector3d vWorld, int centerId, Propagator prop, double massWorld,
        bool isPatched, double time_patch_start)
    {
        if (!CanAddInOrbit(prop, massWorld * orxScaler.worldToOrxMass, centerId, out _)
            || !StateAccepted("BodyAddInOrbitWithRVRelative", rWorld, vWorld, massWorld)
            || !PatchStartAccepted(isPatched, time_patch_start))
            return -1;
        Vector3d r = rWorld * orxScaler.worldToOrxLen;
        Vector3d v = vWorld * orxScaler.worldToOrxVelocity;
        double mu = orxPhysicsJob.bodies.mu[centerId];
        int pIndex;
        switch (prop)
        {
            case Propagator.GRAVITY:
            case Propagator.FIXED:
                pIndex = -1;
                break;
            case Propagator.KEPLER:
            case Propagator.PKEPLER:
            case Propagator.SGP4_RAILS:
                pIndex = SegmentRecordAdd(prop, r, v, orxPhysConfig[T_PARAM], centerId);
                if (pIndex < 0)
                    return -1;
                break;
            default:
                throw new NotImplementedException("no case for propagator " + prop);
        }
        return BodyAddInOrbitWithProp(r, v, centerId, prop, massWorld * orxScaler.worldToOrxMass, isPatched, time_patch_start, pIndex);
    }

    /// <summary>A body given by orbital elements about <paramref name="centerId"/>, lengths in world units; the set may carry an epoch.</summary>
    public int BodyAddInOrbitWithCOE(Orbital.COE coeWorld, int centerId, Propagator prop, double massWorld, bool isPatched, double time_patch_start)
    {
        ArgumentNullException.ThrowIfNull(coeWorld);
        double massOrq = massWorld * orxScaler.worldToOrxMass;
        if (!CanAddInOrbit(prop, massOrq, centerId, out _) || !PatchStartAccepted(isPatched, time_patch_start))
            return -1;
        string? impossible = Orbital.COE.ImpossibleReason(coeWorld) ?? (double.IsFinite(coeWorld.startEpochJD) ? null : "the epoch is not finite");
        if (impossible != null)
        {
            Log.Error("BodyAddInOrbitWithCOE refused: " + impossible + ": " + coeWorld.LogStringDegrees());
            return -1;
        }
        double epoch = coeWorld.startEpochJD;
        var coe = new Orbital.COE(coeWorld) { startEpochJD = epoch };
        coe.ScaleLength(orxScaler.worldToOrxLen);
        coe.mu = orxPhysicsJob.bodies.mu[centerId];
        (Vector3d r, Vector3d v) = Orbital.COEtoRVRelative(coe);
        if (!StateAccepted("BodyAddInOrbitWithCOE " + coeWorld.LogStringDegrees(), r, v, massWorld))
            return -1;
        int pIndex = -1;
        switch (prop)
        {
            case Propagator.KEPLER:
            {
                (int status, Vector3d r1, Vector3d v1) = PropKeplerToOrxStartTime(coe, r, v);
                if (status != 0)
                {
                    Log.Error("Prop to Orx time had status=" + status.ToString(CultureInfo.InvariantCulture));
                    return -1;
                }
                (r, v) = (r1, v1);
                pIndex = KeplerRecordAdd(r, v, coe.mu, centerId, orxPhysConfig[T_PARAM]);
                break;
            }
            case Propagator.PKEPLER:
                if (epoch > 0)
                {
                    Log.Error("Cannot use COE startJD and PKEPLER");
                    return -1;
                }
                pIndex = PKeplerRecordAdd(KilometreElements(coe, centerId), centerId, orxPhysConfig[T_PARAM]);
                if (pIndex < 0)
                    return -1;
                break;
            case Propagator.SGP4_RAILS:
                if (epoch > 0)
                {
                    Log.Error("Cannot use COE startJD and SGP4");
                    return -1;
                }
                pIndex = Sgp4RecordAdd(KilometreElements(coe, centerId), centerId, TimeJulianDays());
                if (pIndex < 0)
                    return -1;
                break;
            case Propagator.GRAVITY:
                if (epoch > 0 && double.Abs(epoch - orxConfig.startTimeJD) > 0.001)
                {
                    Log.Error("GRAVITY mode and Orx start does not match COE start");
                    return -1;
                }
                break;
            case Propagator.FIXED:
                break;
            default:
                throw new NotImplementedException("no case for propagator " + prop);
        }
        return BodyAddInOrbitWithProp(r, v, centerId, prop, massOrq, isPatched, time_patch_start, pIndex);
    }

    /// <summary>A massless body from a two-line element set, placed at the core's current date.</summary>
    public int BodyAddInOrbitWithTLE(string tleData, int centerId, Propagator prop, bool isPatched, double time_patch_start)
    {
        if (!CanAddInOrbit(prop, 0, centerId, out _) || !PatchStartAccepted(isPatched, time_patch_start))
            return -1;
        var satData = new SGP4SatData();
        if (!SGP4utils.TLEtoSatData(tleData, ref satData))
        {
            Log.Error("Could not init TLE for " + tleData);
            return -1;
        }
        (int status, Vector3d r, Vector3d v, _) = SGP4Propagator.RVforTime(ref satData, TimeJulianDays(), orxConfig.scaleLtoKm, orxConfig.scaleKmsecToV);
        if (status != 0)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Failed init. Is Start time before TLE epoch? TLE={0}", tleData));
            return -1;
        }
        if (!StateAccepted("BodyAddInOrbitWithTLE", r, v, 0))
            return -1;
        double mu = orxPhysicsJob.bodies.mu[centerId];
        int pIndex = -1;
        switch (prop)
        {
            case Propagator.GRAVITY:
                break;
            case Propagator.KEPLER:
            {
                // The set's elements hold at its epoch; the start-time propagation moves them to the core's start.
                var coe = new Orbital.COE();
                satData.FillInCOEKmWithInitialData(coe);
                coe.ScaleLength(1 / orxConfig.scaleLtoKm);
                coe.mu = mu;
                coe.startEpochJD = satData.jdsatepoch;
                (Vector3d r0, Vector3d v0) = Orbital.COEtoRVRelative(coe);
                (int kStatus, Vector3d r1, Vector3d v1) = PropKeplerToOrxStartTime(coe, r0, v0);
                if (kStatus != 0)
                {
                    Log.Error("Prop to Orx time had status=" + kStatus.ToString(CultureInfo.InvariantCulture));
                    return -1;
                }
                (r, v) = (r1, v1);
                pIndex = KeplerRecordAdd(r, v, mu, centerId, orxPhysConfig[T_PARAM]);
                break;
            }
            case Propagator.PKEPLER:
            {
                var coeKm = new Orbital.COE();
                satData.FillInCOEKmWithInitialData(coeKm);
                coeKm.nu = TrueAnomalyNow(satData);
                coeKm.startEpochJD = satData.jdsatepoch;
                coeKm.mu = MuKm(centerId);
                pIndex = PKeplerRecordAdd(coeKm, centerId, orxPhysConfig[T_PARAM]);
                if (pIndex < 0)
                    return -1;
                break;
            }
            case Propagator.SGP4_RAILS:
                pIndex = Sgp4RecordStore(satData, centerId);
                break;
            case Propagator.FIXED:
                Log.Error("Cannot init fixed body with SGP4");
                return -1;
            default:
                throw new NotImplementedException("unknown case " + prop);
        }
        return BodyAddInOrbitWithProp(r, v, centerId, prop, 0, isPatched, time_patch_start, pIndex);
    }

    /// <summary>
    /// Moves a relative state given at the element set's epoch to the core's start date with the Kepler
    /// solver. No epoch: unchanged. An epoch after the start: status 1.
    /// </summary>
    public (int status, Vector3d r, Vector3d v) PropKeplerToOrxStartTime(Orbital.COE coe, Vector3d r0, Vector3d v0)
    {
        ArgumentNullException.ThrowIfNull(coe);
        if (coe.startEpochJD <= 0)
            return (0, r0, v0);
        if (coe.startEpochJD > orxConfig.startTimeJD)
        {
            Log.Error("COE startTime is later than Orx start time for COE " + coe.LogStringDegrees());
            return (1, default, default);
        }
        var rvt = new KeplerPropagator.RVT(r0, v0, 0, coe.mu);
        (int status, Vector3d r, Vector3d v) = KeplerPropagator.RVforTime(rvt, orxScaler.worldToOrxTime * (orxConfig.startTimeJD - coe.startEpochJD) * 86400);
        if (status != 0)
            Log.Error("Prop to Orx time had status=" + status.ToString(CultureInfo.InvariantCulture));
        return (status, r, v);
    }

    /// <summary>A Kepler record of the relative state (internal units) at internal time <paramref name="t0"/>.</summary>
    private int KeplerRecordAdd(Vector3d r, Vector3d v, double mu, int centerId, double t0)
    {
        int pIndex = keplerPool.Alloc(ref orxPhysicsJob.keplerPropInfo);
        orxPhysicsJob.keplerPropInfo[pIndex] = new KeplerPropagator.PropInfo(r, v, t0, mu, centerId);
        return pIndex;
    }

    /// <summary>A perturbed-Kepler record of the elements at internal time <paramref name="t_start"/>; -1 (logged) for an open orbit.</summary>
    private int PKeplerRecordAdd(Orbital.COE coeKm, int centerId, double t_start)
    {
        if (!ClosedOrbitAccepted("PKEPLER", coeKm))
            return -1;
        int pIndex = pkeplerPool.Alloc(ref orxPhysicsJob.pKeplerPropInfo);
        orxPhysicsJob.pKeplerPropInfo[pIndex] = new PKeplerPropagator.PropInfo(coeKm, t_start, centerId);
        return pIndex;
    }

    /// <summary>An SGP4 record of the elements as mean elements at the Julian date <paramref name="timeJD"/>; -1 (logged) for an open orbit.</summary>
    private int Sgp4RecordAdd(Orbital.COE coeKm, int centerId, double timeJD)
    {
        if (!ClosedOrbitAccepted("SGP4", coeKm))
            return -1;
        var satData = new SGP4SatData();
        satData.InitFromCOE(coeKm, timeJD);
        return Sgp4RecordStore(satData, centerId);
    }

    /// <summary>A new SGP4 record slot holding <paramref name="satData"/>, its lane in the batch written with it.</summary>
    private int Sgp4RecordStore(in SGP4SatData satData, int centerId)
    {
        int pIndex = sgp4Pool.Alloc(ref orxPhysicsJob.sgp4PropInfo);
        orxPhysicsJob.sgp4PropInfo[pIndex] = new SGP4Propagator.PropInfo(satData, centerId);
        orxPhysicsJob.sgp4Batch?.Set(pIndex, satData);
        return pIndex;
    }

    /// <summary>The Julian date of internal time <paramref name="t"/>.</summary>
    private double JulianDateAt(double t) => orxConfig.startTimeJD + t * orxConfig.scaleTtoSec / 86400;

    /// <summary>
    /// The element set in kilometres, as the satellite propagators take it; its <c>mu</c> in km³/s² too,
    /// or the velocities built from it would mix internal and kilometre units.
    /// </summary>
    private Orbital.COE KilometreElements(Orbital.COE coeOrx, int centerId)
    {
        var coeKm = new Orbital.COE(coeOrx) { startEpochJD = coeOrx.startEpochJD };
        coeKm.ScaleLength(orxConfig.scaleLtoKm);
        coeKm.mu = MuKm(centerId);
        return coeKm;
    }

    /// <summary>The centre's gravitational parameter in km³/s² (meaningful for second-based worlds).</summary>
    private double MuKm(int centerId)
    {
        double l = orxConfig.scaleLtoKm, t = orxConfig.scaleTtoSec;
        return orxPhysicsJob.bodies.mu[centerId] * l * l * l / (t * t);
    }

    /// <summary>The satellite models have no mean motion for an open orbit, nor angles for a radial one.</summary>
    private static bool ClosedOrbitAccepted(string model, Orbital.COE coeKm)
    {
        if (coeKm.e >= 0 && coeKm.e < 1 && coeKm.a > 0 && double.IsFinite(coeKm.a)
            && double.IsFinite(coeKm.i + coeKm.omegaL + coeKm.omegaU + coeKm.nu))
            return true;
        Log.Error(string.Format(CultureInfo.InvariantCulture,
            "{0} needs a closed orbit: e={1} a={2} km cannot be propagated", model, coeKm.e, coeKm.a));
        return false;
    }

    /// <summary>The set's true anomaly at the core's current date, from its mean motion.</summary>
    private double TrueAnomalyNow(in SGP4SatData satData)
    {
        const double TwoPiSingle = 6.2831854820251465;
        double m = (satData.mo + satData.mdot * (TimeJulianDays() - satData.jdsatepoch) * 1440) % TwoPiSingle;
        double nu = Orbital.ConvertEtoTrueAnomoly(Orbital.ConvertMeanAnomolyToE(m, satData.ecco), satData.ecco);
        return nu < 0 ? nu + TwoPiSingle : nu;
    }

    /// <summary>A body that follows a loaded ephemeris table; <paramref name="cid"/> is its centre or -1.</summary>
    public int BodyAddWithEphemeris(EphemerisData ephemData, int cid, double m, bool isPatched, double time_patch_start)
    {
        ArgumentNullException.ThrowIfNull(ephemData);
        if (running)
        {
            Log.Warning("AddBodyInOrbit while Orx is running. Rejected.");
            return -1;
        }
        if (cid >= 0 && !IsBodyInUse(cid))
        {
            CenterRefused(cid);
            return -1;
        }
        if (ephemData.relative && cid < 0)
        {
            Log.Error("A relative ephemeris table needs a centre body");
            return -1;
        }
        string? problem = ephemData.DataProblem() ?? (double.IsFinite(m) ? null : "the mass is not finite");
        if (problem != null)
        {
            Log.Error("Ephemeris body " + ephemData.fileName + " refused: " + problem);
            return -1;
        }
        int pIndex = ephemPool.Alloc(ref orxPhysicsJob.ephemPropInfo);
        EphemerisPropagator.EphemDataAlloc(ephemData, ref orxPhysicsJob, orxScaler, cid, pIndex);
        int id = TakeId();
        ephemBodies.Add(id);
        UpdateIndexList(BodyType.EPHEMERIS);
        Vector3d r = cid >= 0 ? orxPhysicsJob.bodies.r[cid] : default;
        Vector3d v = cid >= 0 ? orxPhysicsJob.bodies.v[cid] : default;
        OrxPhysicsCore.BodyAdd(orxPhysicsJob.bodies, id, BodyType.EPHEMERIS, r, v, m * orxScaler.worldToOrxMass, Propagator.EPHEMERIS);
        orxPhysicsJob.bodies.propIndex[id] = pIndex;
        orxPhysicsJob.ClearBodyScratch(id);
        return id;
    }

    /// <summary>
    /// The common path of the relative additions, in internal units: the state is relative to the
    /// centre, <paramref name="pIndex"/> names an already filled propagator record or is -1.
    /// </summary>
    public int BodyAddInOrbitWithProp(Vector3d rOrq, Vector3d vOrq, int centerId, Propagator prop, double massOrq,
        bool isPatched, double time_patch_start, int pIndex)
    {
        if (!CanAddInOrbit(prop, massOrq, centerId, out BodyType kind)
            || !StateAccepted("BodyAddInOrbitWithProp", rOrq, vOrq, massOrq) || !PatchStartAccepted(isPatched, time_patch_start))
            return -1;
        int id = TakeId();
        ListFor(kind).Add(id);
        OrxPhysicsCore.BodyAdd(orxPhysicsJob.bodies, id, kind, rOrq + orxPhysicsJob.bodies.r[centerId],
            vOrq + orxPhysicsJob.bodies.v[centerId], massOrq, prop);
        UpdateIndexList(kind);
        orxPhysicsJob.bodies.propIndex[id] = pIndex;
        orxPhysicsJob.ClearBodyScratch(id);
        if (isPatched)
        {
            patchedBodies.Add(id);
            PatchedBodiesUpdate();
            int patch = patchPool.Alloc(ref orxPhysicsJob.patches);
            orxPhysicsJob.patches[patch] = new PatchInfo
            {
                timeStart = time_patch_start,
                timeEnd = -1.0,
                nextEntry = -1,
                prevEntry = -1,
                prop = prop,
                propIndex = pIndex,
            };
            orxPhysicsJob.bodies.patchIndex[id] = patch;
        }
        else
        {
            orxPhysicsJob.bodies.patchIndex[id] = -1;
        }
        AccelerationsDueMark();
        MarkTrajectoryReset();
        return id;
    }

    /// <summary>
    /// Everything that can refuse a relative addition, checked before anything is taken: the running
    /// core, the centre, and the kind table.
    /// </summary>
    private bool CanAddInOrbit(Propagator prop, double massOrq, int centerId, out BodyType kind)
    {
        kind = BodyType.UNUSED;
        if (running)
        {
            Log.Warning("AddBodyInOrbit while Orx is running. Rejected.");
            return false;
        }
        if (!IsBodyInUse(centerId))
        {
            CenterRefused(centerId);
            return false;
        }
        return KindFor(prop, massOrq, orxPhysicsJob.bodies.bodyType[centerId], out kind);
    }

    private static bool KindFor(Propagator prop, double massOrq, BodyType centerKind, out BodyType kind)
    {
        bool massive = massOrq != 0;
        kind = BodyType.UNUSED;
        switch (prop)
        {
            case Propagator.GRAVITY:
                kind = massive ? BodyType.MASSIVE_G : BodyType.MASSLESS_G;
                return true;
            case Propagator.KEPLER:
                if (!massive)
                {
                    kind = BodyType.KEPLER_MASSLESS;
                    return true;
                }
                // A massive Kepler body is one level deeper than its centre (a gravity body is level 0).
                switch (centerKind)
                {
                    case BodyType.MASSIVE_G:
                    case BodyType.FIXED:
                        kind = BodyType.KEPLER_MASSIVE1;
                        return true;
                    case BodyType.MASSLESS_G:
                        kind = BodyType.FIXED;
                        return true;
                    case BodyType.KEPLER_MASSIVE1:
                        kind = BodyType.KEPLER_MASSIVE2;
                        return true;
                    case BodyType.KEPLER_MASSIVE2:
                        kind = BodyType.KEPLER_MASSIVE3;
                        return true;
                    default:
                        Log.Error("Max Kepler massive depth exceeded");
                        return false;
                }
            case Propagator.PKEPLER:
                if (massive)
                {
                    Log.Error("PKEPLER prop only applies to massless bodies.");
                    return false;
                }
                kind = BodyType.PKEPLER;
                return true;
            case Propagator.SGP4_RAILS:
                if (massive)
                {
                    Log.Error("SGP4 prop only applies to massless bodies.");
                    return false;
                }
                kind = BodyType.SGP4;
                return true;
            case Propagator.FIXED:
                kind = BodyType.FIXED;
                return true;
            case Propagator.EPHEMERIS:
                kind = BodyType.EPHEMERIS;
                return true;
            default:
                throw new NotImplementedException("Unsupported prop mode " + prop);
        }
    }

    /// <summary>One NaN or infinity in a body spreads to every body through the pair sums: refused at the door.</summary>
    private static bool StateAccepted(string what, Vector3d r, Vector3d v, double mass)
    {
        if (InputChecks.IsFinite(r) && InputChecks.IsFinite(v) && double.IsFinite(mass))
            return true;
        Log.Error(string.Format(CultureInfo.InvariantCulture,
            "{0} refused: position {1}, velocity {2} or mass {3} is not finite", what, r, v, mass));
        return false;
    }

    /// <summary>A patched body whose first segment has no finite start would fail every run.</summary>
    private static bool PatchStartAccepted(bool isPatched, double time_patch_start)
    {
        if (!isPatched || double.IsFinite(time_patch_start))
            return true;
        Log.Error(string.Format(CultureInfo.InvariantCulture, "Patched body refused: its first segment starts at {0}", time_patch_start));
        return false;
    }

    /// <summary>True when <paramref name="id"/> names a body in the simulation.</summary>
    public bool IsBodyInUse(int id) =>
        id >= 0 && id < orxPhysicsJob.bodies.Capacity && orxPhysicsJob.bodies.bodyType[id] != BodyType.UNUSED;

    private static void CenterRefused(int centerId) =>
        Log.Error(string.Format(CultureInfo.InvariantCulture, "Center id {0} does not name a body in the simulation", centerId));

    /// <summary>
    /// Counts the new body and pops its id, growing the arrays by <c>GROW_BY</c> first when the count
    /// reaches the capacity: new ids are pushed in ascending order, so they come out from the top down.
    /// </summary>
    private int TakeId()
    {
        numBodies++;
        if (numBodies >= orxPhysicsJob.bodies.Capacity)
            GrowBodies();
        if (freeBodies.Count == 0)
        {
            GrowBodies();
            return -1;
        }
        return freeBodies.Pop();
    }

    private void GrowBodies()
    {
        int capacity = orxPhysicsJob.bodies.Capacity;
        for (int id = capacity; id < capacity + orxConfig.GROW_BY; id++)
            freeBodies.Push(id);
        orxPhysicsJob.GrowBodies(orxConfig.GROW_BY);
        bodies = orxPhysicsJob.bodies;
        for (int id = capacity; id < orxPhysicsJob.bodies.Capacity; id++)
            orxPhysicsJob.bodies.bodyType[id] = BodyType.UNUSED;
        if (DEBUG)
            Log.Info("Growing OrxPhysicsCore to " + orxPhysicsJob.bodies.Capacity.ToString(CultureInfo.InvariantCulture));
        // The copy is reset slot by slot over this core's capacity: set it up again at the new size.
        RebuildTrajectoryForCapacity();
    }

    private List<int> ListFor(BodyType kind) =>
        (uint)kind < (uint)kindLists.Length ? kindLists[(int)kind] : throw new NotImplementedException("Bad type: " + kind);

    /// <summary>Rebuilds the step record's index array of <paramref name="kind"/> from the core's list.</summary>
    private void UpdateIndexList(BodyType kind)
    {
        if (BodyKinds.IsKeplerMassive(kind))
            KeplerMassiveSet();
        else if (kind == BodyType.FIXED)
            FixedAttractorsSet();
        else
            orxPhysicsJob.SetIndexList(kind, CollectionsMarshal.AsSpan(ListFor(kind)));
    }

    /// <summary>
    /// The step's fixed list holds the fixed bodies that attract. The step uses it for nothing else,
    /// and a massless fixed body (a vehicle on its pad, a swarm of bodies set down on a surface) would
    /// add a zero term for every integrated body at every step.
    /// </summary>
    private void FixedAttractorsSet()
    {
        var attracting = new List<int>(fixedBodies.Count);
        foreach (int id in fixedBodies)
        {
            if (orxPhysicsJob.bodies.mu[id] != 0)
                attracting.Add(id);
        }
        orxPhysicsJob.SetIndexList(BodyType.FIXED, CollectionsMarshal.AsSpan(attracting));
    }

    /// <summary>The three Kepler-massive depths as one list, centres before the bodies that orbit them.</summary>
    private void KeplerMassiveSet()
    {
        var all = new int[keplerMassive1.Count + keplerMassive2.Count + keplerMassive3.Count];
        keplerMassive1.CopyTo(all, 0);
        keplerMassive2.CopyTo(all, keplerMassive1.Count);
        keplerMassive3.CopyTo(all, keplerMassive1.Count + keplerMassive2.Count);
        orxPhysicsJob.SetIndexList(BodyType.KEPLER_MASSIVE1, all);
    }

    private void PatchedBodiesUpdate()
    {
        orxPhysicsJob.patchedBodies.Dispose();
        orxPhysicsJob.patchedBodies = new NativeArray<int>(CollectionsMarshal.AsSpan(patchedBodies));
    }

    private void MarkTrajectoryReset()
    {
        if (orxTrajectory != null)
            trajReset = true;
    }
}
