using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Runtime.Core.Integration;

public static partial class GravityKernel
{
    /// <summary>
    /// The pull of m sources given as separate x, y, z and mu arrays on each body listed in
    /// <paramref name="targets"/> (at r[t]), added to acc[t] in source order. The targets feel the
    /// sources and pull nothing back, as the massless bodies do. The vector path takes four targets
    /// a lane each and goes through the sources with the very operations of the scalar twin, with no
    /// fused product, so the two give the same bits; a source at a target's own point adds nothing.
    /// </summary>
    /// <remarks>
    /// Across the targets, not the sources: a lane per source would need a horizontal sum per target
    /// and another order of the additions, and the results would no longer be the scalar loop's.
    /// </remarks>
    public static void SourceAccelerations(ReadOnlySpan<double> x, ReadOnlySpan<double> y, ReadOnlySpan<double> z,
        ReadOnlySpan<double> mu, ReadOnlySpan<int> targets, ReadOnlySpan<Vector3d> r, Span<Vector3d> acc)
    {
        CheckSourceLengths(x, y, z, mu);
        if (Vector256.IsHardwareAccelerated)
            SourceAccelerationsVector(x, y, z, mu, targets, r, acc);
        else
            SourceAccelerationsScalar(x, y, z, mu, targets, r, acc);
    }

    public static void SourceAccelerationsScalar(ReadOnlySpan<double> x, ReadOnlySpan<double> y, ReadOnlySpan<double> z,
        ReadOnlySpan<double> mu, ReadOnlySpan<int> targets, ReadOnlySpan<Vector3d> r, Span<Vector3d> acc)
    {
        CheckSourceLengths(x, y, z, mu);
        foreach (int t in targets)
        {
            Vector3d rt = r[t], a = acc[t];
            for (int s = 0; s < x.Length; s++)
            {
                var d = new Vector3d(x[s] - rt.x, y[s] - rt.y, z[s] - rt.z);
                double r2 = Vector3d.Dot(d, d);
                a += d * (r2 > 0 ? mu[s] / (r2 * double.Sqrt(r2)) : 0.0);
            }
            acc[t] = a;
        }
    }

    /// <summary>The vector path: eight targets a pass where the machine has 512-bit vectors (1.7 times four), else four.</summary>
    public static void SourceAccelerationsVector(ReadOnlySpan<double> x, ReadOnlySpan<double> y, ReadOnlySpan<double> z,
        ReadOnlySpan<double> mu, ReadOnlySpan<int> targets, ReadOnlySpan<Vector3d> r, Span<Vector3d> acc) =>
        VectorPath(x, y, z, mu, targets, r, acc, octets: Vector512.IsHardwareAccelerated);

    internal static void SourceAccelerationsVector256(ReadOnlySpan<double> x, ReadOnlySpan<double> y, ReadOnlySpan<double> z,
        ReadOnlySpan<double> mu, ReadOnlySpan<int> targets, ReadOnlySpan<Vector3d> r, Span<Vector3d> acc) =>
        VectorPath(x, y, z, mu, targets, r, acc, octets: false);

    internal static void SourceAccelerationsVector512(ReadOnlySpan<double> x, ReadOnlySpan<double> y, ReadOnlySpan<double> z,
        ReadOnlySpan<double> mu, ReadOnlySpan<int> targets, ReadOnlySpan<Vector3d> r, Span<Vector3d> acc) =>
        VectorPath(x, y, z, mu, targets, r, acc, octets: true);

    private static void VectorPath(ReadOnlySpan<double> x, ReadOnlySpan<double> y, ReadOnlySpan<double> z,
        ReadOnlySpan<double> mu, ReadOnlySpan<int> targets, ReadOnlySpan<Vector3d> r, Span<Vector3d> acc, bool octets)
    {
        CheckSourceLengths(x, y, z, mu);
        if (x.Length == 0)
            return;
        var sources = new SourceArrays(x, y, z, mu);
        if (octets)
            TargetOctets(sources, targets, r, acc);
        else
            TargetQuads(sources, targets, r, acc);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void TargetOctets(in SourceArrays sources, ReadOnlySpan<int> targets, ReadOnlySpan<Vector3d> r, Span<Vector3d> acc)
    {
        int n = targets.Length;
        Span<double> lanes = stackalloc double[6 * 8];
        for (int i = 0; i < n; i += 8)
        {
            // The last one to seven targets fill the lanes by repeating the last of them.
            int count = int.Min(8, n - i);
            for (int k = 0; k < 8; k++)
            {
                int t = targets[i + int.Min(k, count - 1)];
                (lanes[k], lanes[8 + k], lanes[16 + k]) = (r[t].x, r[t].y, r[t].z);
                (lanes[24 + k], lanes[32 + k], lanes[40 + k]) = (acc[t].x, acc[t].y, acc[t].z);
            }
            Vector512<double> tx = Vector512.Create<double>(lanes[..8]), ty = Vector512.Create<double>(lanes[8..16]);
            Vector512<double> tz = Vector512.Create<double>(lanes[16..24]), ax = Vector512.Create<double>(lanes[24..32]);
            Vector512<double> ay = Vector512.Create<double>(lanes[32..40]), az = Vector512.Create<double>(lanes[40..48]);
            for (nuint s = 0; s < sources.Count; s++)
            {
                // The scalar twin's operations, lane by lane.
                Vector512<double> dx = Vector512.Create(sources.X(s)) - tx;
                Vector512<double> dy = Vector512.Create(sources.Y(s)) - ty;
                Vector512<double> dz = Vector512.Create(sources.Z(s)) - tz;
                Vector512<double> r2 = dx * dx + dy * dy + dz * dz;
                Vector512<double> f = (Vector512.Create(sources.Mu(s)) / (r2 * Vector512.Sqrt(r2))) & Vector512.GreaterThan(r2, Vector512<double>.Zero);
                ax += dx * f;
                ay += dy * f;
                az += dz * f;
            }
            for (int k = 0; k < count; k++)
                acc[targets[i + k]] = new Vector3d(ax.GetElement(k), ay.GetElement(k), az.GetElement(k));
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void TargetQuads(in SourceArrays sources, ReadOnlySpan<int> targets, ReadOnlySpan<Vector3d> r, Span<Vector3d> acc)
    {
        int n = targets.Length, i = 0;
        // Two quads a pass: two chains of additions side by side while the divider works.
        for (; i + 8 <= n; i += 8)
        {
            var p = new TargetQuad(targets.Slice(i, 4), r, acc);
            var q = new TargetQuad(targets.Slice(i + 4, 4), r, acc);
            for (nuint s = 0; s < sources.Count; s++)
            {
                var source = new Vector256Source(sources, s);
                p.Add(source);
                q.Add(source);
            }
            p.Store(targets.Slice(i, 4), acc, 4);
            q.Store(targets.Slice(i + 4, 4), acc, 4);
        }
        for (; i < n; i += 4)
        {
            // The last one to three targets fill the quad's lanes by repeating the last of them; only
            // their own lanes are stored.
            int count = int.Min(4, n - i);
            ReadOnlySpan<int> ids = targets.Slice(i, count);
            var p = new TargetQuad(ids, r, acc);
            for (nuint s = 0; s < sources.Count; s++)
                p.Add(new Vector256Source(sources, s));
            p.Store(ids, acc, count);
        }
    }

    /// <summary>The sources' arrays, their lengths checked, read without bounds checks.</summary>
    private readonly ref struct SourceArrays(ReadOnlySpan<double> x, ReadOnlySpan<double> y, ReadOnlySpan<double> z, ReadOnlySpan<double> mu)
    {
        private readonly ref double x = ref MemoryMarshal.GetReference(x);
        private readonly ref double y = ref MemoryMarshal.GetReference(y);
        private readonly ref double z = ref MemoryMarshal.GetReference(z);
        private readonly ref double mu = ref MemoryMarshal.GetReference(mu);
        public readonly nuint Count = (nuint)x.Length;

        public double X(nuint s) => Unsafe.Add(ref x, s);

        public double Y(nuint s) => Unsafe.Add(ref y, s);

        public double Z(nuint s) => Unsafe.Add(ref z, s);

        public double Mu(nuint s) => Unsafe.Add(ref mu, s);
    }

    private static void CheckSourceLengths(ReadOnlySpan<double> x, ReadOnlySpan<double> y, ReadOnlySpan<double> z, ReadOnlySpan<double> mu)
    {
        if (y.Length != x.Length || z.Length != x.Length || mu.Length != x.Length)
            throw new ArgumentException("The source arrays must have one length.", nameof(mu));
    }

    /// <summary>One source broadcast to four lanes.</summary>
    private readonly ref struct Vector256Source
    {
        public readonly Vector256<double> X, Y, Z, Mu;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public Vector256Source(in SourceArrays sources, nuint s)
        {
            X = Vector256.Create(sources.X(s));
            Y = Vector256.Create(sources.Y(s));
            Z = Vector256.Create(sources.Z(s));
            Mu = Vector256.Create(sources.Mu(s));
        }
    }

    /// <summary>Four targets' positions and acceleration sums, a lane each.</summary>
    private struct TargetQuad
    {
        private readonly Vector256<double> x, y, z;
        private Vector256<double> ax, ay, az;

        /// <summary>The targets <paramref name="ids"/> (one to four; the last fills the lanes left).</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public TargetQuad(ReadOnlySpan<int> ids, ReadOnlySpan<Vector3d> r, ReadOnlySpan<Vector3d> acc)
        {
            int last = ids.Length - 1;
            int t0 = ids[0], t1 = ids[int.Min(1, last)], t2 = ids[int.Min(2, last)], t3 = ids[last];
            Vector3d r0 = r[t0], r1 = r[t1], r2 = r[t2], r3 = r[t3];
            Vector3d a0 = acc[t0], a1 = acc[t1], a2 = acc[t2], a3 = acc[t3];
            x = Vector256.Create(r0.x, r1.x, r2.x, r3.x);
            y = Vector256.Create(r0.y, r1.y, r2.y, r3.y);
            z = Vector256.Create(r0.z, r1.z, r2.z, r3.z);
            ax = Vector256.Create(a0.x, a1.x, a2.x, a3.x);
            ay = Vector256.Create(a0.y, a1.y, a2.y, a3.y);
            az = Vector256.Create(a0.z, a1.z, a2.z, a3.z);
        }

        /// <summary>d = source − target; a += d · (r² &gt; 0 ? mu / (r² √r²) : 0), term by term as the scalar loop does.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public void Add(in Vector256Source s)
        {
            Vector256<double> dx = s.X - x, dy = s.Y - y, dz = s.Z - z;
            Vector256<double> r2 = dx * dx + dy * dy + dz * dz;
            Vector256<double> f = (s.Mu / (r2 * Vector256.Sqrt(r2))) & Vector256.GreaterThan(r2, Vector256<double>.Zero);
            ax += dx * f;
            ay += dy * f;
            az += dz * f;
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public readonly void Store(ReadOnlySpan<int> ids, Span<Vector3d> acc, int count)
        {
            for (int k = 0; k < count; k++)
                acc[ids[k]] = new Vector3d(ax.GetElement(k), ay.GetElement(k), az.GetElement(k));
        }
    }
}
