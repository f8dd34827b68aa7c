using System.Runtime.Intrinsics;
using Platform.Jobs;

namespace Runtime.Core.Integration;

/// <summary>
/// The massive pair sum split by rows over the job system's workers once the list is long enough
/// to pay for the hand-over. The rows go into a number of blocks that depends on n alone, of
/// shrinking counts of pairs and each into an acceleration scratch of its own; the blocks are
/// added in block order. So the result depends on n alone, not on which thread ran which
/// block or how many threads there were: it is the same from run to run, in immediate and in job
/// mode, and with every block on the calling thread (inline mode). Against the single-thread sum
/// below the threshold it differs in the order of the additions only.
/// </summary>
/// <remarks>
/// Scratch grows with the largest list split so far (a block count times n entries of each axis);
/// the runner and the scratch are made on the first split, not by a core that never needs them.
/// </remarks>
public sealed partial class GravityBlocks : IDisposable
{
    /// <summary>From this many massive bodies on the pair sum is split (see the benchmark README for the measurement).</summary>
    public const int ParallelThreshold = 512;
    private const int MaxBlocks = 48;
    // Pairs a block should hold at the least: a block is a batch of the runner, and below a few
    // microseconds of work its hand-over costs more than it saves.
    private const int MinBlockPairs = 4096;
    // A row costs its pairs plus about this many pairs' worth of set-up and sums.
    private const int RowCost = 8;

    private readonly int workers;
    private ParallelJobRunner<BlockJob>? runner;
    private BlockJob job;
    private int plannedN = -1;

    /// <param name="workers">Worker threads asked to help each split; by default all of them (tests set fewer).</param>
    public GravityBlocks(int workers = -1) => this.workers = workers;

    /// <summary>Blocks the pair sum of <paramref name="n"/> bodies is split into (1: it is not).</summary>
    public static int BlockCount(int n) => n < ParallelThreshold ? 1 : SplitBlockCount(n);

    private static int SplitBlockCount(int n)
    {
        long pairs = (long)n * (n - 1) / 2;
        return (int)long.Clamp(pairs / MinBlockPairs, 2, MaxBlocks);
    }

    /// <summary>
    /// The accelerations of the <paramref name="n"/> bodies in <paramref name="x"/> ... <paramref name="mu"/>
    /// into <paramref name="ax"/>, <paramref name="ay"/>, <paramref name="az"/>: the single-thread kernel
    /// below the threshold, the blocks from it on.
    /// </summary>
    public void PairAccelerations(NativeArray<double> x, NativeArray<double> y, NativeArray<double> z, NativeArray<double> mu,
        NativeArray<double> ax, NativeArray<double> ay, NativeArray<double> az, int n)
    {
        if (n < ParallelThreshold)
        {
            GravityKernel.PairAccelerations(x.AsReadOnlySpan(), y.AsReadOnlySpan(), z.AsReadOnlySpan(), mu.AsReadOnlySpan(),
                ax.AsSpan(), ay.AsSpan(), az.AsSpan(), n);
            return;
        }
        SplitPairAccelerations(x, y, z, mu, ax, ay, az, n);
    }

    /// <summary>The split sum whatever n (at least two bodies); the benchmark that places the threshold compares it with one thread's.</summary>
    internal void SplitPairAccelerations(NativeArray<double> x, NativeArray<double> y, NativeArray<double> z, NativeArray<double> mu,
        NativeArray<double> ax, NativeArray<double> ay, NativeArray<double> az, int n)
    {
        Plan(n);
        job.x = x;
        job.y = y;
        job.z = z;
        job.mu = mu;
        job.ax = ax;
        job.ay = ay;
        job.az = az;
        runner ??= new ParallelJobRunner<BlockJob>(workers);
        job.arrivals!.AsSpan().Clear();
        runner.Run(job, job.blocks, 1);
    }

    /// <summary>Rows of each block for n bodies, and scratch for them; kept while n stays the same.</summary>
    private void Plan(int n)
    {
        if (n == plannedN)
            return;
        int blocks = SplitBlockCount(n);
        if (job.bx == null || job.stride < n)
        {
            // Half as much again as needed: a list that grows body by body does not reallocate each time.
            int stride = (int.Max(n, job.stride + job.stride / 2) + 7) & ~7;
            DisposeScratch();
            job.bx = new NativeArray<double>(MaxBlocks * stride);
            job.by = new NativeArray<double>(MaxBlocks * stride);
            job.bz = new NativeArray<double>(MaxBlocks * stride);
            job.stride = stride;
        }
        job.rowStart ??= new NativeArray<int>(MaxBlocks + 1);
        // A counter a node above the blocks: fewer than MaxBlocks + the tree's depth.
        job.arrivals ??= new NativeArray<int>(2 * MaxBlocks);
        // Boundaries at shares of the rows' summed cost (which falls by one pair a row) that shrink
        // from block to block, so that the last blocks, which decide when the run ends, are short.
        long total = 0;
        for (int k = 0; k < n; k++)
            total += n - 1 - k + RowCost;
        long done = 0;
        int b = 1;
        job.rowStart[0] = 0;
        long shares = SharesBefore(blocks, blocks);
        for (int k = 0; k < n && b < blocks; k++)
        {
            done += n - 1 - k + RowCost;
            while (b < blocks && done * shares >= total * SharesBefore(b, blocks))
                job.rowStart[b++] = k + 1;
        }
        while (b <= blocks)
            job.rowStart[b++] = n;
        job.n = n;
        job.blocks = blocks;
        plannedN = n;
    }

    /// <summary>The shares of the blocks before block <paramref name="b"/>, block j having blocks + 1 − j (so 49 down to 2 of 48).</summary>
    private static long SharesBefore(int b, int blocks) => (long)b * (blocks + 1) - (long)b * (b - 1) / 2;

    private void DisposeScratch()
    {
        job.bx?.Dispose();
        job.by?.Dispose();
        job.bz?.Dispose();
        job.bx = job.by = job.bz = null;
    }

    public void Dispose()
    {
        DisposeScratch();
        job.rowStart?.Dispose();
        job.arrivals?.Dispose();
        job.rowStart = job.arrivals = null;
        plannedN = -1;
    }

    /// <summary>
    /// One run's record, an index a block of rows. The blocks are added up along a binary tree fixed
    /// by the block count: the thread that finishes the second of two sibling subtrees adds the
    /// right one into the left one's scratch (over the right one's range), and the thread that
    /// completes the root copies block 0's scratch, which then holds the whole sum, out. So the
    /// adding runs beside the summing on many threads, and no second run has to wake the workers
    /// again to add (a wake-up costs more than the adding); after the last block, only the additions
    /// on its way up to the root are left. The run ends only when every batch is done, so the sum is
    /// complete when it returns.
    /// </summary>
    private struct BlockJob : IParallelWorkerJob
    {
        public NativeArray<double> x, y, z, mu, ax, ay, az;
        public NativeArray<double>? bx, by, bz;
        public NativeArray<int>? rowStart;
        // Per node above the blocks, how many of its two subtrees are complete in this run.
        public NativeArray<int>? arrivals;
        public int n, blocks, stride;

        public readonly void Execute(int start, int end)
        {
            for (int b = start; b < end; b++)
            {
                try
                {
                    PairBlock(b);
                }
                finally
                {
                    // A failed block is added too: the run rethrows the failure, the others still end.
                    AddUp(b);
                }
            }
        }

        private readonly void PairBlock(int b)
        {
            int k0 = rowStart![b], k1 = rowStart[b + 1];
            Span<double> sx = bx!.AsSpan().Slice(b * stride, n), sy = by!.AsSpan().Slice(b * stride, n), sz = bz!.AsSpan().Slice(b * stride, n);
            // The first quad of a row reaches back up to three entries before its block's first row.
            int from = int.Max(0, k0 - 3);
            sx[from..].Clear();
            sy[from..].Clear();
            sz[from..].Clear();
            if (k0 < k1)
                GravityKernel.PairRows(x.AsReadOnlySpan(), y.AsReadOnlySpan(), z.AsReadOnlySpan(), mu.AsReadOnlySpan(), sx, sy, sz, n, k0, k1);
        }

        /// <summary>
        /// Block <paramref name="b"/> is complete: up the tree while this thread completes the second
        /// subtree of a node, adding the right subtree's sum into the left one's.
        /// </summary>
        private readonly void AddUp(int b)
        {
            int first = b, width = 1, counter = 0;
            while (width < blocks)
            {
                // The node above: its subtrees start at left and left + width.
                int left = first & ~(2 * width - 1), right = left + width;
                if (right < blocks)
                {
                    if (Interlocked.Increment(ref arrivals![counter + left / (2 * width)]) == 1)
                        return;
                    Add(right, left);
                }
                counter += (blocks + 2 * width - 1) / (2 * width);
                first = left;
                width *= 2;
            }
            bx!.AsReadOnlySpan()[..n].CopyTo(ax.AsSpan());
            by!.AsReadOnlySpan()[..n].CopyTo(ay.AsSpan());
            bz!.AsReadOnlySpan()[..n].CopyTo(az.AsSpan());
        }

        /// <summary>Block <paramref name="into"/>'s scratch += block <paramref name="from"/>'s, over the entries from's rows reach.</summary>
        private readonly void Add(int from, int into)
        {
            int k0 = rowStart![from], count = n - k0;
            Add(bx!.AsReadOnlySpan().Slice(from * stride + k0, count), bx.AsSpan().Slice(into * stride + k0, count));
            Add(by!.AsReadOnlySpan().Slice(from * stride + k0, count), by.AsSpan().Slice(into * stride + k0, count));
            Add(bz!.AsReadOnlySpan().Slice(from * stride + k0, count), bz.AsSpan().Slice(into * stride + k0, count));
        }

        private static void Add(ReadOnlySpan<double> from, Span<double> to)
        {
            int i = 0;
            for (; i + 4 <= from.Length; i += 4)
                (Vector256.Create(from[i..]) + Vector256.Create((ReadOnlySpan<double>)to[i..])).CopyTo(to[i..]);
            for (; i < from.Length; i++)
                to[i] += from[i];
        }
    }
}
