/*
 * Builds an OrxPhysicsJob without a core, so that tests can run the step on exactly the bodies,
 * forces, colliders and maneuvers they add. Bodies, forces and colliders each have their own
 * counter that numbers slots from 0 in the order of the calls, and those numbers are what the
 * methods return. Each addition writes the record into its slot and then rebuilds the index list
 * that names the slots in use. Tests add everything first, run the step through J and read the
 * outcome with R, V and Events.
 */
using Runtime.Core.ExternalAcceleration;
using Runtime.Core.Facade;
using Runtime.Core.Integration;
using Runtime.Core.Maneuvers;
using Runtime.Core.Step;

namespace Runtime.Core.Tests.Support;

/// <summary>
/// A step record filled by hand, the way the facade fills it: bodies in slots, index lists by kind,
/// forces and colliders. Disposes everything it made.
/// </summary>
internal sealed class TestJob : IDisposable
{
    public OrxPhysicsJob Job;
    /// <summary>
    /// The managed lists are the growing originals; the job's own index arrays are made afresh from
    /// them at every addition.
    /// </summary>
    private readonly Dictionary<OrxCore.BodyType, List<int>> lists = [];
    private readonly List<int> forces = [];
    private readonly List<int> colliders = [];
    private int nextId;
    private int nextForce;
    private int nextCollider;

    public TestJob(Integrators.Type integrator = Integrators.Type.LEAPFROG, double dt = 0.01, int capacity = 32)
    {
        var config = new OrxCore.OrxConfig(dt, 1, 1, 1) { MAX_BODIES = capacity };
        Job.Init(config, integrator);
        Job.parms[OrxCore.DT_PARAM] = dt;
    }

    /// <summary>
    /// Returned by reference because the job is a struct: a run on a copy would leave the fields of
    /// this one behind.
    /// </summary>
    public ref OrxPhysicsJob J => ref Job;

    public double T
    {
        get => Job.parms[OrxCore.T_PARAM];
        set => Job.parms[OrxCore.T_PARAM] = value;
    }

    public int Add(OrxCore.BodyType kind, Vector3d r, Vector3d v, double mu = 0)
    {
        int id = nextId++;
        // Every kind but FIXED gets the GRAVITY propagator, so bodies on rails cannot be made
        // here.
        OrxPhysicsCore.Propagator prop = kind switch
        {
            OrxCore.BodyType.FIXED => OrxPhysicsCore.Propagator.FIXED,
            _ => OrxPhysicsCore.Propagator.GRAVITY,
        };
        OrxPhysicsCore.BodyAdd(Job.bodies, id, kind, r, v, mu, prop);
        Job.ClearBodyScratch(id);
        if (!lists.TryGetValue(kind, out List<int>? list))
            lists[kind] = list = [];
        list.Add(id);
        Job.SetIndexList(kind, list.ToArray());
        return id;
    }

    public int Massive(Vector3d r, Vector3d v, double mu) => Add(OrxCore.BodyType.MASSIVE_G, r, v, mu);

    public int Massless(Vector3d r, Vector3d v) => Add(OrxCore.BodyType.MASSLESS_G, r, v);

    public int Fixed(Vector3d r, double mu) => Add(OrxCore.BodyType.FIXED, r, default, mu);

    /// <summary>A parameterless force descriptor on body <paramref name="id"/>.</summary>
    public int Force(int id, ExternalAccel.ExtAccelType type, ExternalAccel.AccelType kind)
    {
        int slot = nextForce++;
        Job.extADesc[slot] = new ExternalAccel.EADesc { bodyId = id, type = type, forceId = kind };
        forces.Add(slot);
        // A NativeArray has a fixed length, so the old index array is released and a longer one
        // takes its place.
        Job.extAccelIndices.Dispose();
        Job.extAccelIndices = new NativeArray<int>(forces.ToArray());
        return slot;
    }

    /// <summary>A force with its parameter slice appended to the job's parameter array.</summary>
    public int Force(int id, ExternalAccel.ExtAccelType type, ExternalAccel.AccelType kind, Vector3d[] data)
    {
        // The descriptor must be in its slot first, since the allocation below works on it there
        // by reference.
        int slot = Force(id, type, kind);
        ExternalAccel.ExtAccelDataAlloc(data, ref Job, ref Job.extADesc[slot]);
        return slot;
    }

    /// <summary>A copy of force <paramref name="slot"/>'s parameter slice.</summary>
    public Vector3d[] ForceData(int slot) => ExternalAccel.ExtAccelData(ref Job, slot);

    /// <summary>
    /// The result is the collider's slot, which events report as cid; it differs from the body id
    /// as soon as colliders are added in another order than bodies.
    /// </summary>
    public int Collider(int id, double radius, OrxPhysicsCore.CollisionType type, double bounce = 0, double massInertial = 1)
    {
        int slot = nextCollider++;
        Job.collisionInfo[slot] = new OrxPhysicsCore.ColliderInfo(id, radius, type, bounce) { massInertial = massInertial };
        colliders.Add(slot);
        Job.colliders.Dispose();
        Job.colliders = new NativeArray<int>(colliders.ToArray());
        return slot;
    }

    /// <summary>Queues a maneuver the way the facade keeps the queue: ascending time, newest first among equals.</summary>
    public void Maneuver(int id, double t, ManeuverType type, Vector3d param, int centerIndex = -1, long uniqueId = 0)
    {
        var m = new OrxManeuverStruct { id = id, t = t, type = type, velocityParam = param, centerIndex = centerIndex, uniqueId = uniqueId };
        int at = 0;
        // Stops at the first entry that is not earlier than t, which puts a newcomer ahead of its
        // equals: with times 1, 2, 2 queued, another 2 goes in at index 1.
        while (at < Job.maneuvers.Length && Job.maneuvers[at].t < t)
            at++;
        Job.maneuvers.Insert(at, m);
    }

    public Vector3d R(int id) => Job.bodies.r[id];

    public Vector3d V(int id) => Job.bodies.v[id];

    /// <summary>
    /// A copy, so events held by a test do not change with a later run.
    /// </summary>
    public OrxPhysicsCore.PhysEvent[] Events => Job.orxpcEvents.ToArray();

    public void Dispose()
    {
        // The body arrays are released by a call of their own, after the rest of the job.
        Job.Dispose();
        OrxPhysicsCore.Dispose(ref Job.bodies);
    }
}
