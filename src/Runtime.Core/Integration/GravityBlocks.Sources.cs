using Platform.Jobs;

namespace Runtime.Core.Integration;

public sealed partial class GravityBlocks
{
    /// <summary>
    /// From this many source terms (targets × sources) on, the sum on the massless bodies is split
    /// (see the benchmark README for the measurement).
    /// </summary>
    public const int SourceThreshold = 1 << 15;
    // Terms a block should hold at the least, for the same reason as the pair sum's blocks.
    private const int MinSourceBlockTerms = 1 << 13;
    private const int MaxSourceBlocks = 256;
    // Targets of a block come in whole passes of the kernel (eight targets, or two quads).
    private const int TargetGrain = 8;

    private ParallelJobRunner<SourceJob>? sourceRunner;

    /// <summary>Blocks the sum of <paramref name="sources"/> sources on <paramref name="targets"/> targets is split into (1: it is not).</summary>
    public static int SourceBlockCount(int targets, int sources) =>
        (long)targets * sources < SourceThreshold ? 1 : SplitSourceBlockCount(targets, sources);

    private static int SplitSourceBlockCount(int targets, int sources)
    {
        int length = SplitSourceBlockLength(targets, sources);
        return (targets + length - 1) / length;
    }

    /// <summary>Targets of each block but the last.</summary>
    private static int SplitSourceBlockLength(int targets, int sources)
    {
        int blocks = (int)long.Clamp((long)targets * sources / MinSourceBlockTerms, 2, MaxSourceBlocks);
        int length = (targets + blocks - 1) / blocks;
        return int.Max(TargetGrain, (length + TargetGrain - 1) / TargetGrain * TargetGrain);
    }

    /// <summary>
    /// acc[t] = the pull of the first <paramref name="sources"/> entries of <paramref name="x"/> ...
    /// <paramref name="mu"/> on r[t], for the first <paramref name="targetCount"/> ids t of
    /// <paramref name="targets"/>: on the calling thread below the threshold, in blocks from it on.
    /// Each target's sum is its own, in source order, so the result has the same bits whether and
    /// however the targets are split.
    /// </summary>
    public void SourceAccelerations(NativeArray<double> x, NativeArray<double> y, NativeArray<double> z, NativeArray<double> mu,
        int sources, NativeArray<int> targets, int targetCount, NativeArray<Vector3d> r, NativeArray<Vector3d> acc)
    {
        var job = new SourceJob
        {
            x = x, y = y, z = z, mu = mu, sources = sources, targets = targets, targetCount = targetCount, r = r, acc = acc,
            blockLength = targetCount,
        };
        if ((long)targetCount * sources < SourceThreshold)
        {
            if (targetCount > 0)
                job.Execute(0, 1);
            return;
        }
        SplitSourceAccelerations(job);
    }

    /// <summary>The split sum whatever the sizes (at least one target); the benchmark that places the threshold compares it with one thread's.</summary>
    internal void SplitSourceAccelerations(NativeArray<double> x, NativeArray<double> y, NativeArray<double> z, NativeArray<double> mu,
        int sources, NativeArray<int> targets, int targetCount, NativeArray<Vector3d> r, NativeArray<Vector3d> acc) =>
        SplitSourceAccelerations(new SourceJob
        {
            x = x, y = y, z = z, mu = mu, sources = sources, targets = targets, targetCount = targetCount, r = r, acc = acc,
        });

    private void SplitSourceAccelerations(SourceJob job)
    {
        job.blockLength = SplitSourceBlockLength(job.targetCount, job.sources);
        sourceRunner ??= new ParallelJobRunner<SourceJob>(workers);
        sourceRunner.Run(job, SplitSourceBlockCount(job.targetCount, job.sources), 1);
    }

    /// <summary>One run's record: indices are blocks of consecutive targets.</summary>
    private struct SourceJob : IParallelWorkerJob
    {
        public NativeArray<double> x, y, z, mu;
        public NativeArray<int> targets;
        public NativeArray<Vector3d> r, acc;
        public int sources, targetCount, blockLength;

        public readonly void Execute(int start, int end)
        {
            for (int b = start; b < end; b++)
            {
                int t0 = b * blockLength, t1 = int.Min(targetCount, t0 + blockLength);
                ReadOnlySpan<int> ids = targets.AsReadOnlySpan()[t0..t1];
                Span<Vector3d> a = acc.AsSpan();
                foreach (int t in ids)
                    a[t] = default;
                GravityKernel.SourceAccelerations(x.AsReadOnlySpan()[..sources], y.AsReadOnlySpan()[..sources],
                    z.AsReadOnlySpan()[..sources], mu.AsReadOnlySpan()[..sources], ids, r.AsReadOnlySpan(), a);
            }
        }
    }
}
