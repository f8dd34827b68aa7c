using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Runtime.InScene.Particles;

/// <summary>
/// The softened gravity of a few attracting bodies on many test particles held as separate x, y, z
/// arrays, and the kicks and drifts of the leapfrog on such arrays. The vector path takes four
/// particles at a time; the scalar twin is the reference the tests hold it to, and both do the same
/// operations in the same order, so they agree to the bit.
/// </summary>
internal static class ParticleKernel
{
    /// <summary>a = −Σ μ_m d / (|d|³ + ε), d = r − r_m, for the first n particles.</summary>
    public static void Gravity(ReadOnlySpan<double> x, ReadOnlySpan<double> y, ReadOnlySpan<double> z,
        Span<double> ax, Span<double> ay, Span<double> az, int n, ReadOnlySpan<Vector3d> sources, ReadOnlySpan<double> mu, double epsilon)
    {
        int vectorEnd = 0;
        if (Vector256.IsHardwareAccelerated && n >= Vector256<double>.Count)
            vectorEnd = GravityVector(x, y, z, ax, ay, az, n, sources, mu, epsilon);
        GravityScalar(x, y, z, ax, ay, az, vectorEnd, n, sources, mu, epsilon);
    }

    /// <summary>The scalar twin, for particles <paramref name="from"/> to <paramref name="to"/> − 1.</summary>
    public static void GravityScalar(ReadOnlySpan<double> x, ReadOnlySpan<double> y, ReadOnlySpan<double> z,
        Span<double> ax, Span<double> ay, Span<double> az, int from, int to, ReadOnlySpan<Vector3d> sources, ReadOnlySpan<double> mu, double epsilon)
    {
        for (int i = from; i < to; i++)
        {
            double sx = 0, sy = 0, sz = 0;
            for (int m = 0; m < sources.Length; m++)
            {
                double dx = x[i] - sources[m].x;
                double dy = y[i] - sources[m].y;
                double dz = z[i] - sources[m].z;
                double d2 = dx * dx + dy * dy + dz * dz;
                double f = mu[m] / (d2 * double.Sqrt(d2) + epsilon);
                sx -= dx * f;
                sy -= dy * f;
                sz -= dz * f;
            }
            ax[i] = sx;
            ay[i] = sy;
            az[i] = sz;
        }
    }

    /// <summary>The vector path over whole groups of four; returns where the groups end.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static int GravityVector(ReadOnlySpan<double> x, ReadOnlySpan<double> y, ReadOnlySpan<double> z,
        Span<double> ax, Span<double> ay, Span<double> az, int n, ReadOnlySpan<Vector3d> sources, ReadOnlySpan<double> mu, double epsilon)
    {
        if (x.Length < n || y.Length < n || z.Length < n || ax.Length < n || ay.Length < n || az.Length < n || mu.Length < sources.Length)
            throw new ArgumentException("Every array must hold n entries.", nameof(n));
        ref double xr = ref MemoryMarshal.GetReference(x);
        ref double yr = ref MemoryMarshal.GetReference(y);
        ref double zr = ref MemoryMarshal.GetReference(z);
        ref double axr = ref MemoryMarshal.GetReference(ax);
        ref double ayr = ref MemoryMarshal.GetReference(ay);
        ref double azr = ref MemoryMarshal.GetReference(az);
        Vector256<double> eps = Vector256.Create(epsilon);
        int end = n - n % Vector256<double>.Count;
        for (int i = 0; i < end; i += Vector256<double>.Count)
        {
            var xi = Vector256.LoadUnsafe(ref xr, (nuint)i);
            var yi = Vector256.LoadUnsafe(ref yr, (nuint)i);
            var zi = Vector256.LoadUnsafe(ref zr, (nuint)i);
            Vector256<double> sx = Vector256<double>.Zero, sy = Vector256<double>.Zero, sz = Vector256<double>.Zero;
            for (int m = 0; m < sources.Length; m++)
            {
                Vector256<double> dx = xi - Vector256.Create(sources[m].x);
                Vector256<double> dy = yi - Vector256.Create(sources[m].y);
                Vector256<double> dz = zi - Vector256.Create(sources[m].z);
                Vector256<double> d2 = dx * dx + dy * dy + dz * dz;
                Vector256<double> f = Vector256.Create(mu[m]) / (d2 * Vector256.Sqrt(d2) + eps);
                sx -= dx * f;
                sy -= dy * f;
                sz -= dz * f;
            }
            sx.StoreUnsafe(ref axr, (nuint)i);
            sy.StoreUnsafe(ref ayr, (nuint)i);
            sz.StoreUnsafe(ref azr, (nuint)i);
        }
        return end;
    }

    /// <summary>x += f · y over the first n entries (a kick with the acceleration, a drift with the velocity).</summary>
    public static void AddScaled(Span<double> x, ReadOnlySpan<double> y, double f, int n)
    {
        int i = 0;
        if (Vector256.IsHardwareAccelerated)
        {
            ref double xr = ref MemoryMarshal.GetReference(x[..n]);
            ref double yr = ref MemoryMarshal.GetReference(y[..n]);
            Vector256<double> fv = Vector256.Create(f);
            for (; i <= n - Vector256<double>.Count; i += Vector256<double>.Count)
                (Vector256.LoadUnsafe(ref xr, (nuint)i) + Vector256.LoadUnsafe(ref yr, (nuint)i) * fv).StoreUnsafe(ref xr, (nuint)i);
        }
        for (; i < n; i++)
            x[i] += y[i] * f;
    }
}
