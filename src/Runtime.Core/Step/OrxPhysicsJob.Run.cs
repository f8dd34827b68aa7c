using Runtime.Core.Bodies;
using Runtime.Core.Facade;
using Runtime.Core.Integration;
using Runtime.Core.Maneuvers;
using Runtime.Core.Propagators.Ephemeris;
using Runtime.Core.Propagators.SGP4;
using Runtime.Core.Propagators;
using static Runtime.Core.Step.OrxPhysicsCore;

namespace Runtime.Core.Step;

public partial struct OrxPhysicsJob
{
    /// <summary>
    /// The most steps one run may take: a bound on the time a frame can spend in the physics (about a
    /// second for a few bodies), far above what a frame of any scene asks for.
    /// </summary>
    public const int MAX_STEPS_PER_RUN = 1_000_000;

    /// <summary>One run, chosen by <see cref="execMode"/>.</summary>
    public void Evolve()
    {
        switch (execMode)
        {
            case ExecuteMode.NORMAL:
                RunToTime(parms[OrxCore.T_END_PARAM]);
                break;
            case ExecuteMode.RECORD:
                RunAndRecord();
                break;
            case ExecuteMode.TRAJECTORY:
                RunTrajectory();
                break;
            default:
                throw new NotSupportedException("Unsupported prop mode " + execMode);
        }
    }

    /// <summary>
    /// Whole steps until T reaches or passes <paramref name="t_end"/>; maneuvers due within a step are
    /// applied at its start. A world without integrated bodies runs on rails instead.
    /// </summary>
    public void RunToTime(double t_end)
    {
        stepTrace?.Begin(bodies, parms[OrxCore.T_PARAM]);
        if (massiveBodies.Length == 0 && masslessBodies.Length == 0)
        {
            RunToTimeOnRails(t_end);
            return;
        }
        if (!StepParametersValid(t_end))
            return;
        double T = parms[OrxCore.T_PARAM];
        if (t_end <= T)
            return;
        while (T < t_end)
        {
            double dt = parms[OrxCore.DT_PARAM];
            while (maneuvers.Length > 0 && maneuvers[0].t <= T + dt)
            {
                OrxManeuverStruct m = maneuvers[0];
                ApplyManeuverIntegrated(in m, T);
                completedManeuvers.Add(m);
                maneuvers.RemoveAt(0);
            }
            T = RunStep(true, T);
            stepTrace?.Record(bodies, T);
        }
        parms[OrxCore.T_PARAM] = T;
    }

    /// <summary>
    /// A run with no integrated bodies: the rails are moved to each due maneuver's exact time, the
    /// maneuver applied there, and the run ends exactly at <paramref name="t_end"/>.
    /// </summary>
    public void RunToTimeOnRails(double t_end)
    {
        if (!double.IsFinite(t_end))
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Physics run refused: end time {0} is not finite", t_end));
            return;
        }
        double T = parms[OrxCore.T_PARAM];
        stepTrace?.Begin(bodies, T);
        int railSamples = 0;
        while (maneuvers.Length > 0 && maneuvers[0].t <= t_end)
        {
            OrxManeuverStruct m = maneuvers[0];
            T = RailsTraced(T, m.t, ref railSamples);
            RunStep(false, m.t);
            stepTrace?.Record(bodies, m.t);
            T = m.t;
            ApplyManeuverOnRails(in m);
            completedManeuvers.Add(m);
            maneuvers.RemoveAt(0);
        }
        RailsTraced(T, t_end, ref railSamples);
        RunStep(false, t_end);
        stepTrace?.Record(bodies, t_end);
        parms[OrxCore.T_PARAM] = t_end;
    }

    /// <summary>
    /// While a trace is kept: the rails moved on the step's grid from <paramref name="T"/> to before
    /// <paramref name="until"/>, each stop sampled, up to <see cref="StepTrace.MAX_RAIL_SAMPLES"/> a run.
    /// Rails are evaluated afresh at each time, so the stops leave the end state as it was. Returns the last stop.
    /// </summary>
    private double RailsTraced(double T, double until, ref int samples)
    {
        double dt = parms[OrxCore.DT_PARAM];
        if (stepTrace == null || !(dt > 0))
            return T;
        while (T + dt < until && samples < StepTrace.MAX_RAIL_SAMPLES)
        {
            T += dt;
            RunStep(false, T);
            stepTrace.Record(bodies, T);
            samples++;
        }
        return T;
    }

    /// <summary>One step: integrator, rails, patches, removals, bodies carried, collisions. Returns the time reached.</summary>
    public double RunStep(bool numericalIntegration, double t)
    {
        if (numericalIntegration)
            t = integratorType == Integrators.Type.RK4 ? Integrators.RK4Step(ref this) : Integrators.LeapfrogStep(ref this);

        if (lenKeplerMassive > 0)
        {
            int before = orxpcEvents.Length;
            if (KeplerPropagator.EvolveKeplerMassive(t, bodies, keplerPropInfo, patches, keplerMassive.AsReadOnlySpan()[..lenKeplerMassive], orxpcEvents))
                RemoveFailedBodies(before);
        }

        if (patchedBodies.Length > 0)
            PatchPass(t);

        if (lenKeplerMassless > 0)
        {
            int before = orxpcEvents.Length;
            if (KeplerPropagator.EvolveMasslessProgagators(t, bodies, keplerPropInfo, patches, keplerMassless.AsReadOnlySpan()[..lenKeplerMassless], orxpcEvents))
                RemoveFailedBodies(before);
        }
        if (lenPkeplerBodies > 0)
        {
            PKeplerPropagator.Evolve(t, bodies, pKeplerPropInfo, patches, pkeplerBodies.AsReadOnlySpan()[..lenPkeplerBodies],
                scaleLtoKm, scaleKmsecToV, scaleTtoSec);
        }
        if (lenSgp4Bodies > 0 && SGP4Propagator.Evolve(t * scaleTtoSec, bodies, sgp4PropInfo, patches,
                sgp4Bodies.AsReadOnlySpan()[..lenSgp4Bodies], scaleLtoKm, scaleKmsecToV, parms[OrxCore.START_TIME_JD], sgp4Batch))
            RemoveFailedSatellites(t);
        if (lenEphemBodies > 0 && ephemerisData != null)
            EphemerisPropagator.Evolve(t, bodies, ephemPropInfo, patches, ephemBodies.AsReadOnlySpan()[..lenEphemBodies], ephemerisData);

        if (setDownBodies.Length > 0)
            SetDownPass();
        if (colliders.Length > 0)
            CollisionChecks(t);
        return t;
    }

    /// <summary>Bodies set down on moving bodies go where their carriers went, at their offsets, moving with them.</summary>
    private readonly void SetDownPass()
    {
        foreach (SetDownInfo s in setDownBodies.AsReadOnlySpan())
        {
            bodies.r[s.id] = bodies.r[s.carrierId] + s.offset;
            bodies.v[s.id] = bodies.v[s.carrierId];
        }
    }

    /// <summary>Takes the bodies of the events appended since <paramref name="firstEvent"/> out of the run.</summary>
    private void RemoveFailedBodies(int firstEvent)
    {
        for (int i = firstEvent; i < orxpcEvents.Length; i++)
            BodyRemoveImmediate(orxpcEvents[i].cid);
    }

    /// <summary>
    /// Takes every SGP4 body whose record holds an error code out of the run, once, with an
    /// <c>SGP4_ERROR</c> event. The list closes up behind each removal, so the same index is looked at again.
    /// </summary>
    private void RemoveFailedSatellites(double t)
    {
        int i = 0;
        while (i < lenSgp4Bodies)
        {
            int id = sgp4Bodies[i];
            int status = sgp4PropInfo[CurrentPropIndex(bodies, patches, id)].status;
            if (status > 0)
            {
                BodyRemoveImmediate(id);
                orxpcEvents.Add(new PhysEvent { type = EventType.SGP4_ERROR, cid = id, t = t, r = bodies.r[id], statusCode = status });
            }
            else
            {
                i++;
            }
        }
    }

    private void PatchPass(double t)
    {
        ReadOnlySpan<int> ids = patchedBodies.AsReadOnlySpan();
        foreach (int id in ids)
        {
            int p = bodies.patchIndex[id];
            if (patches[p].InRange(t))
                continue;
            int next = GetPatch(t, p, patches);
            if (next < 0)
                throw new NotImplementedException(string.Format(CultureInfo.InvariantCulture, "Bad patch index id={0} t_phys={1}", id, t));
            bodies.patchIndex[id] = next;
            bodies.propType[id] = patches[next].prop;
            orxpcEvents.Add(new PhysEvent { type = EventType.PATCH_CHANGE, cid = id, t = t, r = bodies.r[id] });
        }
    }

    /// <summary>Record mode: runs to each record time and samples the recorded bodies there.</summary>
    public void RunAndRecord()
    {
        int nb = recordBodies.Length;
        for (int i = 0; i < recordTimes.Length; i++)
        {
            RunToTime(recordTimes[i]);
            double T = parms[OrxCore.T_PARAM];
            recordTimes[i] = T;
            for (int j = 0; j < nb; j++)
            {
                int id = recordBodies[j];
                recordedState[i * nb + j] = new OrxBodyState(bodies.r[id], bodies.v[id], T);
            }
        }
    }

    /// <summary>
    /// Trajectory mode: samples on the fixed grid of multiples of the interval up to
    /// <c>T_END_PARAM</c> into the ring buffer, whatever the run's start and end.
    /// </summary>
    public void RunTrajectory()
    {
        double interval = parms[OrxCore.TRAJ_INTERVAL_PARAM];
        int n = (int)parms[OrxCore.TRAJ_NUMSTEPS_PARM];
        if (n <= 0 || !(interval > 0) || !double.IsFinite(interval))
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture,
                "Trajectory run refused: ring of {0} steps with interval {1}", parms[OrxCore.TRAJ_NUMSTEPS_PARM], interval));
            return;
        }
        double tEnd = parms[OrxCore.T_END_PARAM];
        if (!StepParametersValid(tEnd))
            return;
        int nb = recordBodies.Length;
        int slot = (int)parms[OrxCore.TRAJ_INDEX_PARAM];
        long k0 = (long)(parms[OrxCore.T_PARAM] / interval);
        long k1 = (long)(tEnd / interval);
        if (k1 - k0 > MAX_STEPS_PER_RUN)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture,
                "Trajectory run refused: {0} samples of interval {1} exceed the limit of {2} per run", k1 - k0, interval, MAX_STEPS_PER_RUN));
            return;
        }
        for (long k = k0 + 1; k <= k1; k++)
        {
            RunToTime(k * interval);
            slot = (slot + 1) % n;
            double T = parms[OrxCore.T_PARAM];
            for (int j = 0; j < nb; j++)
            {
                int id = recordBodies[j];
                recordedState[slot * nb + j] = new OrxBodyState(bodies.r[id], bodies.v[id], T);
            }
        }
        parms[OrxCore.TRAJ_INDEX_PARAM] = slot;
        parms[OrxCore.TRAJ_NUM_UPDATED_PARAM] = k1 - k0;
    }

    /// <summary>
    /// Takes <paramref name="id"/> out of its kind's index list for the rest of the run; its slot is
    /// untouched. An id that is not listed changes nothing.
    /// </summary>
    public void BodyRemoveImmediate(int id)
    {
        // All three Kepler-massive depths share the list; a removed body of any depth stops attracting.
        IndexList list = ListOf(ref this, BodyKinds.Of(bodies.bodyType[id]).List);
        if (list.IsSome)
            RemoveFromList(list.ids, ref list.length, id);
    }

    private static void RemoveFromList(NativeArray<int> list, ref int len, int id)
    {
        Span<int> entries = list.AsSpan()[..len];
        int at = entries.IndexOf(id);
        if (at < 0)
            return;
        entries[(at + 1)..].CopyTo(entries[at..]);
        len--;
    }

    /// <summary>
    /// A run that would never end, or not within a frame, is refused with an error line: a time step
    /// that is not a positive finite number, an end that is not finite, a step too small to change the
    /// time it is added to (T + dt = T), or more than <see cref="MAX_STEPS_PER_RUN"/> steps.
    /// </summary>
    private readonly bool StepParametersValid(double t_end)
    {
        double dt = parms[OrxCore.DT_PARAM];
        double T = parms[OrxCore.T_PARAM];
        string? problem = null;
        if (!(dt > 0) || !double.IsFinite(dt))
            problem = string.Format(CultureInfo.InvariantCulture, "time step dt={0} is not a positive finite number", dt);
        else if (!double.IsFinite(t_end) || !double.IsFinite(T))
            problem = string.Format(CultureInfo.InvariantCulture, "time {0} or end time {1} is not finite", T, t_end);
        else if (t_end > T && (!(T + dt > T) || !(t_end + dt > t_end)))
            problem = string.Format(CultureInfo.InvariantCulture, "time step dt={0} does not advance the time between {1} and {2}", dt, T, t_end);
        else if ((t_end - T) / dt > MAX_STEPS_PER_RUN)
            problem = string.Format(CultureInfo.InvariantCulture, "{0:G3} steps of dt={1} from {2} to {3} exceed the limit of {4} steps per run",
                (t_end - T) / dt, dt, T, t_end, MAX_STEPS_PER_RUN);
        if (problem == null)
            return true;
        Log.Error("Physics run refused: " + problem);
        return false;
    }
}
