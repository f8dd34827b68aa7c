using Runtime.Core.Maneuvers;
using static Runtime.Core.Step.OrxPhysicsCore;

namespace Runtime.Core.Facade;

public partial class OrxCore
{
    // The work of completion steps that is still to do, first in, first out. A done callback,
    // listener or queued callback may run and complete a run of its own: that nested completion
    // step goes on with these queues where the outer one stands, so every item is handled exactly
    // once and in order, and the outer one finds them done. Nothing more is taken while the core
    // is running again; the next completion step goes on from there.
    private readonly Queue<OrxManeuver> doneCallbacksDue = new();
    private readonly Queue<PhysEvent> eventsDue = new();
    private readonly Queue<PhysLoopCompleteCB> physLoopCompleteCallbacks = new();
    // Listeners are called from a copy taken when the list last changed, so a listener may add or
    // remove listeners; the change holds from the next event on.
    private PhysicsEventCallback[] listenerSnapshot = [];
    private bool listenersChanged;

    /// <summary>
    /// The completion step: executed maneuvers (their done callbacks), then the run's physics events,
    /// then the queued callbacks. A failing callback or listener is logged and the rest still run.
    /// </summary>
    public void PhysicsLoopComplete()
    {
        ManeuversCompletedTake();
        EventsTake();
        DoneCallbacksRun();
        EventsHandle();
        QueuedCallbacksRun();
    }

    /// <summary>
    /// Takes the executed records out of the core's lists and queues their done callbacks, before any
    /// callback runs: a callback that adds or runs maneuvers meets a queue without them.
    /// </summary>
    private void ManeuversCompletedTake()
    {
        NativeList<OrxManeuverStruct> completed = orxPhysicsJob.completedManeuvers;
        if (completed.Length == 0)
            return;
        for (int i = 0; i < completed.Length; i++)
        {
            OrxManeuverStruct done = completed[i];
            int queued = IndexOfManeuver(masterManeuverList, done.uniqueId);
            if (queued >= 0)
                masterManeuverList.RemoveAt(queued);
            int pending = IndexOfManeuver(pendingManeuvers, done.uniqueId);
            if (pending >= 0)
            {
                OrxManeuver m = pendingManeuvers[pending];
                pendingManeuvers.RemoveAt(pending);
                // The look-ahead copy executes maneuvers ahead of time; only the real execution counts.
                if (!trajectory && m.doneCallback != null)
                    doneCallbacksDue.Enqueue(m);
            }
            if (!trajectory)
            {
                Log.Info(string.Format(CultureInfo.InvariantCulture, "Completed OrxManeuver {0} at {1} (time now = {2}) id={3}",
                    done.info, done.t, orxPhysConfig[T_PARAM], done.id));
            }
        }
        completed.Clear();
        RefillManeuverQueue(orxPhysicsJob.maneuvers, masterManeuverList);
        // Reset the copy only now: given the list from before, it would apply the executed
        // maneuvers a second time in its next prediction.
        if (!trajectory)
            TrajectoryReset();
    }

    // Plain loops: a look-up lambda would capture the record and allocate each time the look-ahead
    // copy runs past a maneuver, which it does in frames of its own.
    private static int IndexOfManeuver(List<OrxManeuverStruct> list, long uniqueId)
    {
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].uniqueId == uniqueId)
                return i;
        }
        return -1;
    }

    private static int IndexOfManeuver(List<OrxManeuver> list, long uniqueId)
    {
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].uniqueId == uniqueId)
                return i;
        }
        return -1;
    }

    /// <summary>Moves the run's events behind those still to be handled.</summary>
    private void EventsTake()
    {
        foreach (PhysEvent e in orxPhysicsJob.orxpcEvents.AsReadOnlySpan())
            eventsDue.Enqueue(e);
        orxPhysicsJob.orxpcEvents.Clear();
    }

    private void DoneCallbacksRun()
    {
        while (!running && doneCallbacksDue.TryDequeue(out OrxManeuver? m))
        {
            try
            {
                m.doneCallback!(m);
            }
            catch (Exception e)
            {
                LogCallbackFailure("maneuver done callback", m.doneCallback!, e);
            }
        }
    }

    private void EventsHandle()
    {
        while (!running && eventsDue.TryDequeue(out PhysEvent e))
            EventHandle(e);
    }

    private void QueuedCallbacksRun()
    {
        while (!running && physLoopCompleteCallbacks.TryDequeue(out PhysLoopCompleteCB c))
        {
            try
            {
                c.cb(this, c.arg);
            }
            catch (Exception e)
            {
                LogCallbackFailure("physics-loop-complete callback", c.cb, e);
            }
        }
    }

    /// <summary>
    /// Logs the event, removes the body it costs (a rail error, an absorbing collision) or sets down
    /// the body a stopping contact holds, then tells the listeners.
    /// </summary>
    private void EventHandle(PhysEvent e)
    {
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Physics event: type={0} cid={1} cid_secondary={2} t={3}",
            e.type, e.cid, e.cid_secondary, e.t * orxScaler.orxToWorldTime));
        switch (e.type)
        {
            case EventType.KEPLER_ERROR:
            case EventType.SGP4_ERROR:
                // The step took the body out of its list for the rest of the run; finish the removal.
                RemoveOnEvent(e.cid, e);
                break;
            case EventType.COLLISION when e.collisionType == CollisionType.ABSORB:
                RemoveOnEvent(orxPhysicsJob.collisionInfo[e.cid_secondary].id, e);
                break;
            case EventType.COLLISION when e.collisionType == CollisionType.STOP:
                SetDownOnEvent(e);
                break;
            default:
                break;
        }
        ListenersCall(e);
    }

    private void ListenersCall(PhysEvent e)
    {
        if (physEventListeners.Count == 0)
            return;
        PhysEvent world = e;
        world.t = e.t * orxScaler.orxToWorldTime;
        world.r = e.r * orxScaler.orxToWorldLen;
        world.r_secondary = e.r_secondary * orxScaler.orxToWorldLen;
        world.v = e.v * orxScaler.orxToWorldVelocity;
        world.v_secondary = e.v_secondary * orxScaler.orxToWorldVelocity;
        if (listenersChanged)
        {
            listenerSnapshot = [.. physEventListeners];
            listenersChanged = false;
        }
        foreach (PhysicsEventCallback listener in listenerSnapshot)
        {
            try
            {
                listener(this, world);
            }
            catch (Exception ex)
            {
                LogCallbackFailure("physics-event listener", listener, ex);
            }
        }
    }

    private void RemoveOnEvent(int id, PhysEvent e)
    {
        if (orxPhysicsJob.bodies.bodyType[id] == BodyType.UNUSED)
            return;
        BodyRemove(id);
        BodyRemovedTell(id, e);
    }

    /// <summary>Tells the listener of a body the core removed by itself.</summary>
    private void BodyRemovedTell(int id, PhysEvent e)
    {
        if (orxListener == null)
            return;
        try
        {
            orxListener.BodyRemoved(id, this, e);
        }
        catch (Exception ex)
        {
            Log.Error("Exception in listener BodyRemoved for body " + id.ToString(CultureInfo.InvariantCulture) + ": " + ex);
        }
    }

    private static void LogCallbackFailure(string what, Delegate callback, Exception e) =>
        Log.Error("Exception in " + what + " " + callback.Method.DeclaringType?.Name + "." + callback.Method.Name + ": " + e);
}
