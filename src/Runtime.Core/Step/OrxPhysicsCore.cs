using Runtime.Core.Bodies;
using Runtime.Core.Facade;
using Runtime.Core.Orbits;

namespace Runtime.Core.Step;

/// <summary>
/// The enumerations and small records of the physics step, and the operations on the per-body
/// arrays and on patch chains.
/// </summary>
public static partial class OrxPhysicsCore
{
    public enum Propagator
    {
        GRAVITY = 0,
        KEPLER = 1,
        PKEPLER = 2,
        SGP4_RAILS = 3,
        FIXED = 4,
        EPHEMERIS = 5,
        UNASSIGNED = 6,
    }

    public enum EventType
    {
        COLLISION = 0,
        SGP4_ERROR = 1,
        BOOSTER = 2,
        KEPLER_ERROR = 3,
        PATCH_CHANGE = 4,
        MANEUVER_ERROR = 5,
    }

    public enum CollisionType
    {
        BOUNCE = 0,
        ABSORB = 1,
        TRIGGER = 2,
        /// <summary>
        /// The secondary stops where it touched, like an absorbed body, and stays: the facade sets it
        /// down as a fixed body on the primary's surface instead of removing it.
        /// </summary>
        STOP = 3,
    }

    public enum ExecuteMode
    {
        NORMAL = 0,
        RECORD = 1,
        TRAJECTORY = 2,
    }

    /// <summary>Creates the nine per-body arrays with <paramref name="size"/> cleared entries each.</summary>
    public static void Init(int size, out OrxBodies bodies)
    {
        bodies = new OrxBodies
        {
            mu = new NativeArray<double>(size),
            r = new NativeArray<Vector3d>(size),
            v = new NativeArray<Vector3d>(size),
            coe = new NativeArray<Orbital.COEStruct>(size),
            bodyType = new NativeArray<OrxCore.BodyType>(size),
            eaDescrs = new NativeArray<ExternalAcceleration.ExternalAccel.EADesc>(size),
            propIndex = new NativeArray<int>(size),
            propType = new NativeArray<Propagator>(size),
            patchIndex = new NativeArray<int>(size),
        };
    }

    /// <summary>Creates the nine arrays as copies of <paramref name="from"/>'s.</summary>
    public static void InitFrom(out OrxBodies bodies, in OrxBodies from)
    {
        bodies = new OrxBodies
        {
            mu = NativeArray<double>.CopyOf(from.mu),
            r = NativeArray<Vector3d>.CopyOf(from.r),
            v = NativeArray<Vector3d>.CopyOf(from.v),
            coe = NativeArray<Orbital.COEStruct>.CopyOf(from.coe),
            bodyType = NativeArray<OrxCore.BodyType>.CopyOf(from.bodyType),
            eaDescrs = NativeArray<ExternalAcceleration.ExternalAccel.EADesc>.CopyOf(from.eaDescrs),
            propIndex = NativeArray<int>.CopyOf(from.propIndex),
            propType = NativeArray<Propagator>.CopyOf(from.propType),
            patchIndex = NativeArray<int>.CopyOf(from.patchIndex),
        };
    }

    public static void Dispose(ref OrxBodies bodies)
    {
        bodies.mu.Dispose();
        bodies.r.Dispose();
        bodies.v.Dispose();
        bodies.coe.Dispose();
        bodies.bodyType.Dispose();
        bodies.eaDescrs.Dispose();
        bodies.propIndex.Dispose();
        bodies.propType.Dispose();
        bodies.patchIndex.Dispose();
    }

    /// <summary>Fills slot <paramref name="id"/>; the facade sets its propagator and patch indices afterwards.</summary>
    public static void BodyAdd(in OrxBodies bodies, int id, OrxCore.BodyType bType, Vector3d r, Vector3d v, double mu, Propagator prop)
    {
        bodies.r[id] = r;
        bodies.v[id] = v;
        bodies.mu[id] = mu;
        bodies.bodyType[id] = bType;
        bodies.propType[id] = prop;
        bodies.propIndex[id] = -1;
        bodies.patchIndex[id] = -1;
    }

    /// <summary>
    /// The propagator record that moves body <paramref name="id"/> now: its current patch's when it is
    /// patched, else its own.
    /// </summary>
    public static int CurrentPropIndex(in OrxBodies bodies, NativeArray<PatchInfo> patches, int id)
    {
        int p = bodies.patchIndex[id];
        return p >= 0 ? patches[p].propIndex : bodies.propIndex[id];
    }

    public static bool IsPatchable(Propagator p) => p != Propagator.GRAVITY && p != Propagator.UNASSIGNED;

    public static bool NeedsCenter(Propagator p) =>
        p == Propagator.KEPLER || p == Propagator.PKEPLER || p == Propagator.SGP4_RAILS;

    public static bool NeedsEarthCenter(Propagator p) => p == Propagator.PKEPLER || p == Propagator.SGP4_RAILS;

    /// <summary>
    /// The segment of <paramref name="p"/>'s chain that holds time <paramref name="t"/>, searching
    /// backwards or forwards from <paramref name="p"/>; -1 when no segment does.
    /// </summary>
    public static int GetPatch(double t, int p, NativeArray<PatchInfo> patches)
    {
        if (t < patches[p].timeStart)
        {
            for (int q = p; q >= 0; q = patches[q].prevEntry)
            {
                if (patches[q].InRange(t))
                    return q;
            }
            return -1;
        }
        if (patches[p].timeEnd < 0 || t < patches[p].timeEnd)
            return p;
        for (int q = patches[p].nextEntry; q >= 0; q = patches[q].nextEntry)
        {
            if (patches[q].InRange(t))
                return q;
        }
        return -1;
    }

    /// <summary>The head of the chain that holds segment <paramref name="i"/>.</summary>
    public static int GetFirstPatch(int i, NativeArray<PatchInfo> patches)
    {
        while (patches[i].prevEntry >= 0)
            i = patches[i].prevEntry;
        return i;
    }
}
