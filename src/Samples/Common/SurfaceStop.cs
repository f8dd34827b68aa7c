using Runtime.Core;
using Runtime.InScene;
using PhysEvent = Runtime.Core.OrxPhysicsCore.PhysEvent;
using Propagator = Runtime.Core.OrxPhysicsCore.Propagator;

namespace Samples.Common;

/// <summary>
/// Stops bodies that come down on a centre body: the centre gets a trigger sphere of its radius and
/// each watched body a point sphere, so the core tests for contact after every step. At the first
/// contact the body is added again, under its id, as a body fixed on the surface where it met it, at
/// rest relative to the centre, and its callback hears the speed it came down at. A body that falls
/// through the centre in one frame is still stopped where it first touched the surface.
/// </summary>
public sealed class SurfaceStop : IDisposable
{
    /// <summary>A watched body stopped on the surface; <paramref name="impactSpeed"/> is its speed relative to the centre when it was stopped (world units).</summary>
    public delegate void StoppedCallback(ZelBody body, double impactSpeed);

    private sealed class Watched(ZelBody body, double sinceWorld, StoppedCallback? stopped)
    {
        public readonly ZelBody Body = body;
        public readonly double SinceWorld = sinceWorld;
        public readonly StoppedCallback? Stopped = stopped;
    }

    private readonly ZelController controller;
    private readonly ZelBody centre;
    private readonly double radius;
    private readonly List<Watched> watched = [];
    private readonly OrxCore.PhysicsEventCallback onEvent;
    private OrxCore? listening;
    private bool centreHasSphere;
    private OrxBodyState scratch;
    private OrxBodyState scratchCentre;

    /// <param name="radius">The surface's distance from the centre's position, world length.</param>
    public SurfaceStop(ZelController controller, ZelBody centre, double radius)
    {
        ArgumentNullException.ThrowIfNull(controller);
        ArgumentNullException.ThrowIfNull(centre);
        if (!(radius > 0) || !double.IsFinite(radius))
            throw new ArgumentOutOfRangeException(nameof(radius), radius, "A surface lies a positive distance from the centre.");
        this.controller = controller;
        this.centre = centre;
        this.radius = radius;
        onEvent = OnPhysicsEvent;
    }

    /// <summary>The surface's distance from the centre, world length.</summary>
    public double Radius => radius;

    /// <summary>
    /// Watches <paramref name="body"/>, which must be in the core: call it again whenever the body has
    /// been added again, since a removal takes its sphere with it. False, with an error line (the
    /// core's), when the core takes no sphere; between runs only.
    /// </summary>
    public bool Watch(ZelBody body, StoppedCallback? stopped = null)
    {
        ArgumentNullException.ThrowIfNull(body);
        OrxCore? orx = controller.OrxCore();
        if (orx == null || body.Id() < 0 || centre.Id() < 0)
        {
            Log.Error("SurfaceStop: " + body.Name + " cannot be watched: it or its centre " + centre.Name + " is not in the simulation");
            return false;
        }
        if (!Listen(orx))
            return false;
        if (!orx.ColliderAddToBody(body.Id(), 0, 0, OrxPhysicsCore.CollisionType.TRIGGER, 0))
            return false;
        Unwatch(body);
        watched.Add(new Watched(body, orx.TimeWorld(), stopped));
        return true;
    }

    /// <summary>True while <paramref name="body"/> is watched (it has not come down yet).</summary>
    public bool Watches(ZelBody body)
    {
        foreach (Watched w in watched)
        {
            if (w.Body == body)
                return true;
        }
        return false;
    }

    /// <summary>Stops watching; the body's sphere stays until the body leaves the core.</summary>
    public void Unwatch(ZelBody body) => watched.RemoveAll(w => w.Body == body);

    public void Dispose()
    {
        listening?.PhysicsEventListenerRemove(onEvent);
        listening = null;
        watched.Clear();
    }

    /// <summary>The centre's sphere and the event listener, once per core.</summary>
    private bool Listen(OrxCore orx)
    {
        if (!centreHasSphere)
        {
            if (!orx.ColliderAddToBody(centre.Id(), radius, 0, OrxPhysicsCore.CollisionType.TRIGGER, 0))
                return false;
            centreHasSphere = true;
        }
        if (listening != orx)
        {
            listening?.PhysicsEventListenerRemove(onEvent);
            orx.PhysicsEventListenerAdd(onEvent);
            listening = orx;
        }
        return true;
    }

    /// <summary>
    /// A contact of a watched body with the centre stops the body where the contact was. An event
    /// from before the body was watched (a sphere slot the core handed out again) is not its own.
    /// </summary>
    private void OnPhysicsEvent(OrxCore orx, PhysEvent e)
    {
        if (e.type != OrxPhysicsCore.EventType.COLLISION)
            return;
        ref OrxPhysicsJob job = ref orx.PhysicsJob();
        int a = job.collisionInfo[e.cid].id, b = job.collisionInfo[e.cid_secondary].id;
        int centreId = centre.Id();
        if (a != centreId && b != centreId)
            return;
        int bodyId = a == centreId ? b : a;
        Vector3d contact = a == centreId ? e.r_secondary : e.r;
        Vector3d centreAt = a == centreId ? e.r : e.r_secondary;
        for (int i = 0; i < watched.Count; i++)
        {
            Watched w = watched[i];
            if (w.Body.Id() != bodyId || !(e.t > w.SinceWorld))
                continue;
            watched.RemoveAt(i);
            Stop(orx, w, contact - centreAt);
            return;
        }
    }

    /// <summary>The body comes back fixed on the surface below <paramref name="contact"/> (relative to the centre).</summary>
    private void Stop(OrxCore orx, Watched w, Vector3d contact)
    {
        int id = w.Body.Id(), centreId = centre.Id();
        if (!orx.StateById(id, ref scratch, false) || !orx.StateById(centreId, ref scratchCentre, false))
            return;
        double speed = (scratch.v - scratchCentre.v).Length();
        double d = contact.Length();
        Vector3d onSurface = d > 0 ? contact * (radius / d) : new Vector3d(radius, 0, 0);
        orx.BodyRemove(id);
        int newId = orx.BodyAddInOrbitWithRVRelative(onSurface, Vector3d.Zero, centreId, Propagator.FIXED, 0, false, 0);
        if (newId != id)
            Log.Error("SurfaceStop: " + w.Body.Name + " came back as body " + newId.ToString(CultureInfo.InvariantCulture) + ", not " + id.ToString(CultureInfo.InvariantCulture));
        w.Body.propagator = Propagator.FIXED;
        if (orx.OrqTrajectory() is OrxCore copy && id < copy.BodiesGetAll().Capacity && id < orx.BodiesGetAll().Capacity)
            copy.BodiesGetAll().bodyType[id] = orx.BodiesGetAll().bodyType[id];
        w.Stopped?.Invoke(w.Body, speed);
    }
}
