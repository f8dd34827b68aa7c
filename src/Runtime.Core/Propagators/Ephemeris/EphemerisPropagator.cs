using Runtime.Core.Bodies;
using Runtime.Core.Step;
using Runtime.Core.Units;

namespace Runtime.Core.Propagators.Ephemeris;

/// <summary>
/// Bodies that follow a table of states: linear interpolation between the two samples around the
/// time, the first sample held before the table starts and the last one after it ends.
/// </summary>
public static partial class EphemerisPropagator
{
    public struct PropInfo
    {
        /// <summary>Index of the body's first point in the shared point buffer.</summary>
        public int baseIndex;
        public int numPoints;
        /// <summary>Physics time of the first sample; always 0.</summary>
        public double tStart;
        /// <summary>Sample spacing, internal time.</summary>
        public double tInterval;
        /// <summary>Add the centre's state.</summary>
        public bool relative;
        /// <summary>-1 for absolute tables.</summary>
        public int centerId;
    }

    /// <summary>Appends the table to the job's point buffer in internal units and fills record <paramref name="pIndex"/>.</summary>
    public static void EphemDataAlloc(EphemerisData ephemData, ref OrxPhysicsJob orxPhysicsJob, OrxScaler orxScaler, int centerId, int pIndex)
    {
        OrxBodyState[] points = ephemData.data;
        int n = points.Length;
        NativeArray<OrxBodyState> buffer = orxPhysicsJob.ephemerisData ?? new NativeArray<OrxBodyState>(0);
        int baseIndex = buffer.Length;
        NativeArray<OrxBodyState>.Resize(ref buffer, baseIndex + n);
        double length = orxScaler.ScaleLenWorldToOrx(1), velocity = orxScaler.ScaleVelocityWorldToOrx(1), time = orxScaler.ScaleTimeWorldToOrx(1);
        for (int k = 0; k < n; k++)
            buffer[baseIndex + k] = new OrxBodyState(points[k].r * length, points[k].v * velocity, points[k].t * time);
        orxPhysicsJob.ephemerisData = buffer;
        orxPhysicsJob.ephemPropInfo[pIndex] = new PropInfo
        {
            baseIndex = baseIndex,
            numPoints = n,
            tStart = 0,
            tInterval = n < 2 ? 0 : (points[n - 1].t - points[0].t) * time / (n - 1),
            relative = ephemData.relative,
            centerId = centerId,
        };
    }

    /// <summary>
    /// Removes record <paramref name="pIndex"/>'s points from the buffer and moves every later table
    /// down with them, empty ones included, so every record keeps addressing its own place; a record
    /// without points changes nothing.
    /// </summary>
    public static void EphemDataFree(ref OrxPhysicsJob orxPhysicsJob, int pIndex)
    {
        NativeArray<OrxBodyState>? old = orxPhysicsJob.ephemerisData;
        ref PropInfo freed = ref orxPhysicsJob.ephemPropInfo[pIndex];
        int start = freed.baseIndex, n = freed.numPoints;
        freed.numPoints = 0;
        freed.tInterval = 0;
        if (old == null || n <= 0)
            return;
        var compacted = new NativeArray<OrxBodyState>(old.Length - n);
        old.AsReadOnlySpan()[..start].CopyTo(compacted.AsSpan());
        old.AsReadOnlySpan()[(start + n)..].CopyTo(compacted.AsSpan()[start..]);
        old.Dispose();
        orxPhysicsJob.ephemerisData = compacted;
        Span<PropInfo> records = orxPhysicsJob.ephemPropInfo.AsSpan();
        for (int i = 0; i < records.Length; i++)
        {
            if (i != pIndex && records[i].baseIndex >= start + n)
                records[i].baseIndex -= n;
        }
    }

    /// <summary>Moves every listed ephemeris body to physics time <paramref name="t"/>.</summary>
    public static void Evolve(double t, in OrxBodies bodies, NativeArray<PropInfo> propInfo, NativeArray<OrxPhysicsCore.PatchInfo> patches,
        ReadOnlySpan<int> indices, NativeArray<OrxBodyState> ephemerisData)
    {
        ReadOnlySpan<OrxBodyState> buffer = ephemerisData.AsReadOnlySpan();
        ReadOnlySpan<PropInfo> records = propInfo.AsReadOnlySpan();
        foreach (int id in indices)
        {
            ref readonly PropInfo rec = ref records[OrxPhysicsCore.CurrentPropIndex(bodies, patches, id)];
            if (!(rec.tInterval > 0))
                continue;
            Interpolate(t, in rec, buffer, out Vector3d r, out Vector3d v);
            if (rec.relative)
            {
                r += bodies.r[rec.centerId];
                v += bodies.v[rec.centerId];
            }
            bodies.r[id] = r;
            bodies.v[id] = v;
        }
    }

    /// <summary>Record <paramref name="propId"/>'s interpolated state at <paramref name="t"/>, without its centre.</summary>
    public static void EvolveRelative(double t, int propId, NativeArray<PropInfo> propInfo, NativeArray<OrxBodyState> ephemerisData, ref OrxBodyState state)
    {
        state.t = t;
        PropInfo rec = propInfo[propId];
        if (!(rec.tInterval > 0))
            return;
        Interpolate(t, in rec, ephemerisData.AsReadOnlySpan(), out state.r, out state.v);
    }

    private static void Interpolate(double t, in PropInfo rec, ReadOnlySpan<OrxBodyState> buffer, out Vector3d r, out Vector3d v)
    {
        ReadOnlySpan<OrxBodyState> points = buffer.Slice(rec.baseIndex, rec.numPoints);
        double f = (t - rec.tStart) / rec.tInterval;
        if (f >= rec.numPoints - 1)
        {
            r = points[^1].r;
            v = points[^1].v;
            return;
        }
        if (!(f > 0))
        {
            // Before the table starts (or NaN): hold the first sample.
            r = points[0].r;
            v = points[0].v;
            return;
        }
        int k = (int)f;
        double s = f - k;
        r = (1 - s) * points[k].r + s * points[k + 1].r;
        v = (1 - s) * points[k].v + s * points[k + 1].v;
    }
}
