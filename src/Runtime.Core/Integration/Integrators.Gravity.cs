using Runtime.Core.Step;

namespace Runtime.Core.Integration;

public static partial class Integrators
{
    /// <summary>
    /// Every attracting body into the scratch's source arrays in the order the sums take them: the
    /// massive list at <paramref name="massiveR"/>, then the Kepler-massive and the fixed bodies at
    /// <paramref name="otherR"/>. The first massive-list entries are the pair sum's input. Returns the
    /// number of sources.
    /// </summary>
    private static int GatherSources(ref OrxPhysicsJob job, ReadOnlySpan<Vector3d> massiveR, ReadOnlySpan<Vector3d> otherR)
    {
        ref GravityScratch g = ref job.gravityScratch;
        int n = Gather(ref g, 0, Listed(job.massiveBodies, job.lenMassiveBodies), massiveR, job.bodies.mu);
        n = Gather(ref g, n, Listed(job.keplerMassive, job.lenKeplerMassive), otherR, job.bodies.mu);
        return Gather(ref g, n, Listed(job.fixedBodies, job.lenFixedBodies), otherR, job.bodies.mu);
    }

    private static int Gather(ref GravityScratch g, int at, ReadOnlySpan<int> ids, ReadOnlySpan<Vector3d> r, NativeArray<double> mu)
    {
        Span<double> x = g.x.AsSpan()[at..], y = g.y.AsSpan()[at..], z = g.z.AsSpan()[at..], m = g.mu.AsSpan()[at..];
        ReadOnlySpan<double> bodyMu = mu.AsReadOnlySpan();
        for (int i = 0; i < ids.Length; i++)
        {
            int b = ids[i];
            Vector3d p = r[b];
            x[i] = p.x;
            y[i] = p.y;
            z[i] = p.z;
            m[i] = bodyMu[b];
        }
        return at + ids.Length;
    }

    /// <summary>
    /// The gravity on the massive list at <paramref name="r"/> into <paramref name="acc"/>: the pairs
    /// among them, then the Kepler-massive and fixed sources (<see cref="GatherSources"/> has run).
    /// </summary>
    private static void MassiveGravity(ref OrxPhysicsJob job, ReadOnlySpan<int> massive, ReadOnlySpan<Vector3d> r, int sources,
        NativeArray<Vector3d> acc)
    {
        int n = massive.Length;
        if (n == 0)
            return;
        ref GravityScratch g = ref job.gravityScratch;
        g.blocks.PairAccelerations(g.x, g.y, g.z, g.mu, g.ax, g.ay, g.az, n);
        ReadOnlySpan<double> ax = g.ax.AsReadOnlySpan(), ay = g.ay.AsReadOnlySpan(), az = g.az.AsReadOnlySpan();
        Span<Vector3d> a = acc.AsSpan();
        for (int i = 0; i < n; i++)
            a[massive[i]] = new Vector3d(ax[i], ay[i], az[i]);
        GravityKernel.SourceAccelerations(g.x.AsReadOnlySpan()[n..sources], g.y.AsReadOnlySpan()[n..sources],
            g.z.AsReadOnlySpan()[n..sources], g.mu.AsReadOnlySpan()[n..sources], massive, r, a);
    }

    /// <summary>The gravity of every source on the massless list at <paramref name="r"/> into <paramref name="acc"/>.</summary>
    private static void MasslessGravity(ref OrxPhysicsJob job, NativeArray<Vector3d> r, int sources, NativeArray<Vector3d> acc)
    {
        ref GravityScratch g = ref job.gravityScratch;
        g.blocks.SourceAccelerations(g.x, g.y, g.z, g.mu, sources, job.masslessBodies, job.lenMasslessBodies, r, acc);
    }

    private static ReadOnlySpan<int> Listed(NativeArray<int> list, int len) => list.AsReadOnlySpan()[..len];
}
