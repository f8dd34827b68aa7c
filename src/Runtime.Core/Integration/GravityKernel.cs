using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Runtime.Core.Integration;

/// <summary>
/// Mutual gravity of n bodies given as separate x, y, z and mu arrays: every pair is computed once
/// and gives equal and opposite terms. The vector path takes a body's partners four and eight at a time; the
/// scalar twin is the reference the tests hold it to (they differ in summation order and in the fused
/// products). Two bodies at the same point have no direction between them and pull each other with
/// nothing: the 1/0 would make both NaN, and every body with them one step later.
/// </summary>
/// <remarks>
/// 1 / (r² sqrt(r²)) stays a division and a square root: a single-precision reciprocal square root
/// refined by three Newton steps meets the accuracy too (6.7e-16 against 3.3e-16 at worst) but
/// measured 1.5 to 1.7 times slower here, the refinement's dozen products costing more than the
/// divider they spare.
/// </remarks>
public static partial class GravityKernel
{
    public static void PairAccelerations(ReadOnlySpan<double> x, ReadOnlySpan<double> y, ReadOnlySpan<double> z,
        ReadOnlySpan<double> mu, Span<double> ax, Span<double> ay, Span<double> az, int n)
    {
        CheckLengths(x, y, z, mu, ax, ay, az, n);
        ax[..n].Clear();
        ay[..n].Clear();
        az[..n].Clear();
        PairRows(x, y, z, mu, ax, ay, az, n, 0, n);
    }

    /// <summary>
    /// The pairs (k, l) with <paramref name="rowStart"/> &lt;= k &lt; <paramref name="rowEnd"/> and k &lt; l &lt; n,
    /// added to the accelerations, which hold their earlier sums (entries below <paramref name="rowStart"/>
    /// are not touched). Rows in disjoint ranges into separate accelerations add up to the whole sum.
    /// </summary>
    public static void PairRows(ReadOnlySpan<double> x, ReadOnlySpan<double> y, ReadOnlySpan<double> z,
        ReadOnlySpan<double> mu, Span<double> ax, Span<double> ay, Span<double> az, int n, int rowStart, int rowEnd)
    {
        CheckLengths(x, y, z, mu, ax, ay, az, n);
        if (Vector256.IsHardwareAccelerated)
            PairRowsVector(x, y, z, mu, ax, ay, az, n, rowStart, rowEnd);
        else
            PairRowsScalar(x, y, z, mu, ax, ay, az, n, rowStart, rowEnd);
    }

    public static void PairAccelerationsScalar(ReadOnlySpan<double> x, ReadOnlySpan<double> y, ReadOnlySpan<double> z,
        ReadOnlySpan<double> mu, Span<double> ax, Span<double> ay, Span<double> az, int n)
    {
        ax[..n].Clear();
        ay[..n].Clear();
        az[..n].Clear();
        PairRowsScalar(x, y, z, mu, ax, ay, az, n, 0, n);
    }

    public static void PairAccelerationsVector(ReadOnlySpan<double> x, ReadOnlySpan<double> y, ReadOnlySpan<double> z,
        ReadOnlySpan<double> mu, Span<double> ax, Span<double> ay, Span<double> az, int n)
    {
        CheckLengths(x, y, z, mu, ax, ay, az, n);
        ax[..n].Clear();
        ay[..n].Clear();
        az[..n].Clear();
        PairRowsVector(x, y, z, mu, ax, ay, az, n, 0, n);
    }

    private static void CheckLengths(ReadOnlySpan<double> x, ReadOnlySpan<double> y, ReadOnlySpan<double> z,
        ReadOnlySpan<double> mu, Span<double> ax, Span<double> ay, Span<double> az, int n)
    {
        if (x.Length < n || y.Length < n || z.Length < n || mu.Length < n || ax.Length < n || ay.Length < n || az.Length < n)
            throw new ArgumentException("Every array must hold n entries.", nameof(n));
    }

    private static void PairRowsScalar(ReadOnlySpan<double> x, ReadOnlySpan<double> y, ReadOnlySpan<double> z,
        ReadOnlySpan<double> mu, Span<double> ax, Span<double> ay, Span<double> az, int n, int rowStart, int rowEnd)
    {
        for (int k = rowStart; k < rowEnd; k++)
        {
            double xk = x[k], yk = y[k], zk = z[k], muk = mu[k];
            double sx = 0, sy = 0, sz = 0;
            for (int l = k + 1; l < n; l++)
                PairTerm(xk, yk, zk, muk, l, x, y, z, mu, ax, ay, az, ref sx, ref sy, ref sz);
            ax[k] += sx;
            ay[k] += sy;
            az[k] += sz;
        }
    }

    // Callers have checked every length against n.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void PairRowsVector(ReadOnlySpan<double> x, ReadOnlySpan<double> y, ReadOnlySpan<double> z,
        ReadOnlySpan<double> mu, Span<double> ax, Span<double> ay, Span<double> az, int n, int rowStart, int rowEnd)
    {
        if (n < 4)
        {
            PairRowsScalar(x, y, z, mu, ax, ay, az, n, rowStart, rowEnd);
            return;
        }
        ref double xr = ref MemoryMarshal.GetReference(x);
        ref double yr = ref MemoryMarshal.GetReference(y);
        ref double zr = ref MemoryMarshal.GetReference(z);
        ref double mr = ref MemoryMarshal.GetReference(mu);
        ref double axr = ref MemoryMarshal.GetReference(ax);
        ref double ayr = ref MemoryMarshal.GetReference(ay);
        ref double azr = ref MemoryMarshal.GetReference(az);
        Vector256<double> lanes = Vector256.Create(0.0, 1.0, 2.0, 3.0);
        for (int k = rowStart; k < rowEnd; k++)
        {
            int partners = n - 1 - k;
            if (partners == 0)
                continue;
            var body = new Vector256Body(x[k], y[k], z[k], mu[k]);
            // The row's partners in whole quads that end at n: the first quad reaches back over the
            // body itself and the ones before it, whose lanes are masked off. No pair is left to a
            // scalar tail, which costs as much as four pairs in a quad.
            int quads = (partners + 3) / 4;
            int l = n - 4 * quads;
            Vector256<double> sx = Vector256<double>.Zero, sy = Vector256<double>.Zero, sz = Vector256<double>.Zero;
            Vector256<double> tx = Vector256<double>.Zero, ty = Vector256<double>.Zero, tz = Vector256<double>.Zero;
            Vector256<double> first = Vector256.GreaterThan(Vector256.Create((double)(l - k)) + lanes, Vector256<double>.Zero);
            double hx = 0, hy = 0, hz = 0;
            if (l < 0)
            {
                // Near the start of the list the reach-back would leave the arrays: the first
                // quad's partners one by one instead (two rows a step at most).
                for (int j = k + 1; j < l + 4; j++)
                    PairTerm(body.X, body.Y, body.Z, body.Mu, j, x, y, z, mu, ax, ay, az, ref hx, ref hy, ref hz);
                l += 4;
                first = Vector256<double>.AllBitsSet;
            }
            body.Quad(ref xr, ref yr, ref zr, ref mr, ref axr, ref ayr, ref azr, (nuint)l, first, ref sx, ref sy, ref sz);
            l += 4;
            // Two quads a pass, with their own sums: twice the independent work between the
            // divider's results, and two short dependency chains instead of one long one.
            Vector256<double> all = Vector256<double>.AllBitsSet;
            for (; l + 8 <= n; l += 8)
            {
                body.Quad(ref xr, ref yr, ref zr, ref mr, ref axr, ref ayr, ref azr, (nuint)l, all, ref tx, ref ty, ref tz);
                body.Quad(ref xr, ref yr, ref zr, ref mr, ref axr, ref ayr, ref azr, (nuint)l + 4, all, ref sx, ref sy, ref sz);
            }
            if (l < n)
                body.Quad(ref xr, ref yr, ref zr, ref mr, ref axr, ref ayr, ref azr, (nuint)l, all, ref tx, ref ty, ref tz);
            ax[k] += Vector256.Sum(sx + tx) + hx;
            ay[k] += Vector256.Sum(sy + ty) + hy;
            az[k] += Vector256.Sum(sz + tz) + hz;
        }
    }

    /// <summary>One body of a row broadcast to four lanes, and its pairs with four partners at a time.</summary>
    private readonly struct Vector256Body(double x, double y, double z, double mu)
    {
        public readonly double X = x, Y = y, Z = z, Mu = mu;
        private readonly Vector256<double> x = Vector256.Create(x);
        private readonly Vector256<double> y = Vector256.Create(y);
        private readonly Vector256<double> z = Vector256.Create(z);
        private readonly Vector256<double> mu = Vector256.Create(mu);

        /// <summary>
        /// The pairs with the partners at <paramref name="o"/> to o + 3 that <paramref name="lanes"/> keeps:
        /// their pulls into the sums, the body's off theirs (a masked lane adds zero to both).
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public void Quad(ref double xr, ref double yr, ref double zr, ref double mr, ref double axr, ref double ayr, ref double azr,
            nuint o, Vector256<double> lanes, ref Vector256<double> sx, ref Vector256<double> sy, ref Vector256<double> sz)
        {
            Vector256<double> dx = Vector256.LoadUnsafe(ref xr, o) - x;
            Vector256<double> dy = Vector256.LoadUnsafe(ref yr, o) - y;
            Vector256<double> dz = Vector256.LoadUnsafe(ref zr, o) - z;
            Vector256<double> r2 = Vector256.FusedMultiplyAdd(dz, dz, Vector256.FusedMultiplyAdd(dy, dy, dx * dx));
            Vector256<double> inv = (Vector256<double>.One / (r2 * Vector256.Sqrt(r2))) & Vector256.GreaterThan(r2, Vector256<double>.Zero) & lanes;
            Vector256<double> sl = Vector256.LoadUnsafe(ref mr, o) * inv;
            Vector256<double> sk = -(mu * inv);
            sx = Vector256.FusedMultiplyAdd(sl, dx, sx);
            sy = Vector256.FusedMultiplyAdd(sl, dy, sy);
            sz = Vector256.FusedMultiplyAdd(sl, dz, sz);
            Vector256.FusedMultiplyAdd(sk, dx, Vector256.LoadUnsafe(ref axr, o)).StoreUnsafe(ref axr, o);
            Vector256.FusedMultiplyAdd(sk, dy, Vector256.LoadUnsafe(ref ayr, o)).StoreUnsafe(ref ayr, o);
            Vector256.FusedMultiplyAdd(sk, dz, Vector256.LoadUnsafe(ref azr, o)).StoreUnsafe(ref azr, o);
        }
    }

    /// <summary>The pair (k, l): body l's pull added to k's sums, k's pull taken off l's acceleration.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void PairTerm(double xk, double yk, double zk, double muk, int l,
        ReadOnlySpan<double> x, ReadOnlySpan<double> y, ReadOnlySpan<double> z, ReadOnlySpan<double> mu,
        Span<double> ax, Span<double> ay, Span<double> az, ref double sx, ref double sy, ref double sz)
    {
        double dx = x[l] - xk, dy = y[l] - yk, dz = z[l] - zk;
        double r2 = dx * dx + dy * dy + dz * dz;
        double inv = r2 > 0 ? 1.0 / (r2 * double.Sqrt(r2)) : 0.0;
        double sl = mu[l] * inv;
        double sk = muk * inv;
        sx += sl * dx;
        sy += sl * dy;
        sz += sl * dz;
        ax[l] -= sk * dx;
        ay[l] -= sk * dy;
        az[l] -= sk * dz;
    }
}
