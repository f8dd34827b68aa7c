using System.Runtime.CompilerServices;
using Runtime.Core.Step;

namespace Runtime.Core.Integration;

public static partial class Integrators
{
    /// <summary>
    /// Adds the pull of <paramref name="sources"/> on a body at <paramref name="rb"/>; a source at that
    /// very point adds nothing (no direction), as in the pair kernel.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector3d SourceTerms(Vector3d acc, Vector3d rb, ReadOnlySpan<int> sources, ReadOnlySpan<Vector3d> r, ReadOnlySpan<double> mu)
    {
        for (int i = 0; i < sources.Length; i++)
        {
            int s = sources[i];
            Vector3d d = r[s] - rb;
            double r2 = Vector3d.Dot(d, d);
            acc += d * (r2 > 0 ? mu[s] / (r2 * double.Sqrt(r2)) : 0.0);
        }
        return acc;
    }

    /// <summary>
    /// Pairwise gravity among the massive list at positions <paramref name="r"/>, written to
    /// <paramref name="acc"/> (the massive slots only).
    /// </summary>
    private static void MassivePairs(ref OrxPhysicsJob job, ReadOnlySpan<int> massive, ReadOnlySpan<Vector3d> r, Span<Vector3d> acc)
    {
        int n = massive.Length;
        if (n == 0)
            return;
        ref GravityScratch g = ref job.gravityScratch;
        Span<double> x = g.x.AsSpan(), y = g.y.AsSpan(), z = g.z.AsSpan(), m = g.mu.AsSpan();
        ReadOnlySpan<double> mu = job.bodies.mu.AsReadOnlySpan();
        for (int i = 0; i < n; i++)
        {
            int b = massive[i];
            Vector3d p = r[b];
            x[i] = p.x;
            y[i] = p.y;
            z[i] = p.z;
            m[i] = mu[b];
        }
        g.blocks.PairAccelerations(g.x, g.y, g.z, g.mu, g.ax, g.ay, g.az, n);
        ReadOnlySpan<double> ax = g.ax.AsReadOnlySpan(), ay = g.ay.AsReadOnlySpan(), az = g.az.AsReadOnlySpan();
        for (int i = 0; i < n; i++)
            acc[massive[i]] = new Vector3d(ax[i], ay[i], az[i]);
    }

    private static ReadOnlySpan<int> Listed(NativeArray<int> list, int len) => list.AsReadOnlySpan()[..len];
}
