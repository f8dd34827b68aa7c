using Runtime.Core.Bodies;
using Runtime.Core.Orbits;
using Runtime.Core.Propagators.Ephemeris;
using Runtime.Core.Propagators;
using Runtime.Core.Step;
using Runtime.Core.Tools;
using Runtime.Core.Units;
using static Runtime.Core.Step.OrxPhysicsCore;

namespace Runtime.Core.Facade;

public partial class OrxCore
{
    /// <summary>The body's absolute state at the current time; false while running or for a free slot.</summary>
    public bool StateById(int id, ref OrxBodyState state, bool orxUnits)
    {
        if (running)
        {
            WarnStateWhileRunning(id);
            return false;
        }
        if (!IsBodyInUse(id))
            return false;
        state.r = orxPhysicsJob.bodies.r[id];
        state.v = orxPhysicsJob.bodies.v[id];
        state.t = orxPhysConfig[T_PARAM];
        if (!orxUnits)
            orxScaler.ScaleStateOrxToWorld(ref state);
        return true;
    }

    /// <summary>
    /// The body's state moved back from the current time to <paramref name="atTime"/> with its last
    /// velocity and acceleration (displays undo the overshoot of the last step with it).
    /// </summary>
    public bool StateByIdInterpolated(int id, ref OrxBodyState state, double atTime, bool orxUnits)
    {
        if (running)
        {
            WarnStateWhileRunning(id);
            return false;
        }
        state.t = atTime;
        if (!IsBodyInUse(id))
        {
            state.r = new Vector3d(double.NaN);
            state.v = new Vector3d(double.NaN);
            return false;
        }
        Vector3d a = orxPhysicsJob.Acceleration(id);
        double delta = orxUnits ? orxPhysConfig[T_PARAM] - atTime : orxPhysConfig[T_PARAM] - atTime * orxScaler.worldToOrxTime;
        state.r = orxPhysicsJob.bodies.r[id] - orxPhysicsJob.bodies.v[id] * delta;
        state.v = orxPhysicsJob.bodies.v[id] - a * delta;
        if (!orxUnits)
        {
            state.r *= orxScaler.orxToWorldLen;
            state.v *= orxScaler.orxToWorldVelocity;
        }
        return true;
    }

    /// <summary>Absolute position in world units; NaN while running or for a free slot.</summary>
    public Vector3d RWorldById(int id)
    {
        if (running)
        {
            WarnStateWhileRunning(id);
            return new Vector3d(double.NaN);
        }
        if (!IsBodyInUse(id))
            return new Vector3d(double.NaN);
        return orxPhysicsJob.bodies.r[id] * orxScaler.orxToWorldLen;
    }

    /// <summary>The body's state minus its centre's (time: the current time).</summary>
    public bool RelativeState(int bodyId, int centerId, ref OrxBodyState bodyState, bool orxUnits)
    {
        OrxBodyState centre = default;
        if (!StateById(bodyId, ref bodyState, orxUnits) || !StateById(centerId, ref centre, orxUnits))
            return false;
        bodyState.r -= centre.r;
        bodyState.v -= centre.v;
        return true;
    }

    /// <summary>
    /// Overwrites the absolute state of a gravity body (with <paramref name="velocityOnly"/> its velocity
    /// only). Bodies on rails, fixed bodies and free slots cannot be set: false, nothing changed; a state
    /// that is not finite is refused with an error line. The caller's record is never changed.
    /// </summary>
    public bool StateSetById(int id, OrxBodyState s, bool velocityOnly, bool relative, bool orxUnits)
    {
        if (running)
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "Changing state while running for id {0}. Queue command instead??", id));
            return false;
        }
        if (!IsBodyInUse(id))
            return false;
        BodyType kind = orxPhysicsJob.bodies.bodyType[id];
        if (kind != BodyType.MASSIVE_G && kind != BodyType.MASSLESS_G)
            return false;
        if (!StateAccepted("StateSetById " + id.ToString(CultureInfo.InvariantCulture), velocityOnly ? default : s.r, s.v, 0))
            return false;
        if (!orxUnits)
        {
            s.r *= orxScaler.worldToOrxLen;
            s.v *= orxScaler.worldToOrxVelocity;
        }
        if (!velocityOnly)
        {
            orxPhysicsJob.bodies.r[id] = s.r;
            AccelerationsDueMark();
        }
        orxPhysicsJob.bodies.v[id] = s.v;
        MarkTrajectoryReset();
        return true;
    }

    /// <summary>Shifts every gravity and Kepler body by <paramref name="r_offest"/> (internal units).</summary>
    public void RepositionAll(Vector3d r_offest)
    {
        if (running)
        {
            Log.Warning("Changing state while running. Queue command instead??");
            return;
        }
        if (!InputChecks.IsFinite(r_offest))
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "RepositionAll refused: offset {0} is not finite", r_offest));
            return;
        }
        Shift(massiveBodies);
        Shift(masslessBodies);
        Shift(keplerMassive1);
        Shift(keplerMassive2);
        Shift(keplerMassive3);
        Shift(keplerMassless);
        // Fixed bodies stay: the integrated bodies' distances to them changed.
        AccelerationsDueMark();

        void Shift(List<int> list)
        {
            foreach (int id in list)
                orxPhysicsJob.bodies.r[id] += r_offest;
        }
    }

    public double MassWorld(int id) => orxPhysicsJob.bodies.mu[id] * orxScaler.orxToWorldMass;

    /// <summary>
    /// The acceleration the leapfrog step last stored for body <paramref name="id"/> (internal units),
    /// zero for an id beyond its array. Read between steps; under RK4 the array is not kept up.
    /// </summary>
    public Vector3d LeapfrogAccelerationOf(int id) =>
        id >= 0 && id < orxPhysicsJob.leapfrogData.a.Length ? orxPhysicsJob.leapfrogData.a[id] : default;

    /// <summary>The gravitational parameter in world units.</summary>
    public double MuWorld(int id) => orxPhysicsJob.bodies.mu[id] * orxScaler.orxToWorldMass * VyrUnits.GForUnits(orxScaler.worldUnits);

    /// <summary>The state of a Kepler or ephemeris body relative to its centre at world time <paramref name="tWorld"/> (internal units).</summary>
    public void PropagateToTime(double tWorld, int id, ref OrxBodyState state)
    {
        double t = tWorld * orxScaler.worldToOrxTime;
        switch (orxPhysicsJob.bodies.bodyType[id])
        {
            case BodyType.KEPLER_MASSIVE1:
            case BodyType.KEPLER_MASSIVE2:
            case BodyType.KEPLER_MASSIVE3:
            case BodyType.KEPLER_MASSLESS:
                KeplerPropagator.EvolveRelative(t, KeplerRecordOf(id), orxPhysicsJob.keplerPropInfo, ref state);
                break;
            case BodyType.EPHEMERIS:
                if (orxPhysicsJob.ephemerisData != null)
                    EphemerisPropagator.EvolveRelative(t, orxPhysicsJob.bodies.propIndex[id], orxPhysicsJob.ephemPropInfo, orxPhysicsJob.ephemerisData, ref state);
                break;
            default:
                break;
        }
    }

    /// <summary>
    /// The body's orbital elements about <paramref name="centerId"/>, lengths in world units, <c>mu</c> the
    /// centre's world mass. Satellite propagators report their own drifting elements when
    /// <paramref name="usePropCOE"/> is set; otherwise the elements come from the relative state.
    /// </summary>
    public Orbital.COE COE(int bodyId, int centerId, bool usePropCOE)
    {
        var coe = new Orbital.COE();
        COE(bodyId, centerId, usePropCOE, coe);
        return coe;
    }

    /// <summary>
    /// <see cref="COE(int, int, bool)"/> into the caller's set, for displays that ask every frame: the
    /// same elements, nothing allocated. The set is cleared first, as if new.
    /// </summary>
    public void COE(int bodyId, int centerId, bool usePropCOE, Orbital.COE coe)
    {
        ArgumentNullException.ThrowIfNull(coe);
        ref OrxBodies b = ref orxPhysicsJob.bodies;
        Propagator prop = b.propType[bodyId];
        coe.Clear();
        if (!usePropCOE || prop == Propagator.GRAVITY || prop == Propagator.KEPLER)
        {
            // RVtoCOE leaves the rotation computed; scaling the lengths does not change it.
            Orbital.RVtoCOE(b.r[bodyId] - b.r[centerId], b.v[bodyId] - b.v[centerId], b.mu[centerId], 1e-6, coe);
        }
        else if (prop == Propagator.PKEPLER || prop == Propagator.SGP4_RAILS)
        {
            coe.InitFromCOEStruct(b.coe[bodyId]);
            coe.ComputeRotation();
        }
        else if (prop == Propagator.FIXED)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Fixed object does not have a COE id={0} center={1}", bodyId, centerId));
            coe.ComputeRotation();
        }
        else
        {
            throw new NotImplementedException("Unknown case");
        }
        coe.ScaleLength(orxScaler.orxToWorldLen);
        coe.mu = b.mu[centerId] * orxScaler.orxToWorldMass;
    }

    public double Dt() => orxPhysConfig[DT_PARAM];

    /// <summary>Sets the internal step; a step that is not a positive finite number is refused with an error line.</summary>
    public void DtSet(double dt)
    {
        if (!(dt > 0) || !double.IsFinite(dt))
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "DtSet refused: {0} is not a positive finite time step", dt));
            return;
        }
        this.dt = dt;
        orxConfig.DT = dt;
        orxPhysConfig[DT_PARAM] = dt;
        if (DEBUG)
            Log.Info(string.Format(CultureInfo.InvariantCulture, "Set DT to {0}", dt));
    }

    public double TimeOrx() => orxPhysConfig[T_PARAM];

    /// <summary>World time; NaN while a run is in progress.</summary>
    public double TimeWorld() => running ? double.NaN : orxPhysConfig[T_PARAM] * orxScaler.orxToWorldTime;

    /// <summary>
    /// Jumps the clock to <paramref name="worldTime"/>; only while idle and with every body on rails
    /// or fixed.
    /// </summary>
    public bool TimeWorldSet(double worldTime)
    {
        if (running)
        {
            Log.Error("Cannot change time while physics is running");
            return false;
        }
        if (!OnRails())
            return false;
        if (!double.IsFinite(worldTime * orxScaler.worldToOrxTime))
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Time jump refused: {0} is not a finite time", worldTime));
            return false;
        }
        orxPhysConfig[T_PARAM] = worldTime * orxScaler.worldToOrxTime;
        MarkTrajectoryReset();
        return true;
    }

    /// <summary>True when no body is integrated numerically.</summary>
    public bool OnRails()
    {
        return AllFixed(massiveBodies) && AllFixed(masslessBodies);

        bool AllFixed(List<int> list)
        {
            foreach (int id in list)
            {
                if (orxPhysicsJob.bodies.propType[id] != OrxPhysicsCore.Propagator.FIXED)
                    return false;
            }
            return true;
        }
    }

    /// <summary>The world time of one internal orbit period (2π internal time, single-precision 2π).</summary>
    public double OrbitPeriodWorldTime() => orxScaler.orxToWorldTime * 6.2831854820251465;

    public double TimeJulianDays() => JulianDateAt(orxPhysConfig[T_PARAM]);

    public double GetParm(int index) => orxPhysConfig[index];

    private static void WarnStateWhileRunning(int id) =>
        Log.Warning(string.Format(CultureInfo.InvariantCulture, "Get state while running for id {0}. Queue command instead??", id));
}
