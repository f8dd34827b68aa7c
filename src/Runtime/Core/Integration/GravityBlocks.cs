using System.Runtime.Intrinsics;
using Platform.Jobs;

namespace Runtime.Core.Integration;

/// <summary>
/// The massive pair sum split by rows over the job system's workers once the list is long enough
/// to pay for the hand-over. The rows go into a number of blocks that depends on n alone, each of
/// about the same count of pairs and each into an acceleration scratch of its own; the blocks are
/// then added in block order. So the result depends on n alone, not on which thread ran which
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
    private const int MaxBlocks = 32;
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
        job.blocksDone![0] = 0;
        runner.Run(job, job.blocks + job.slices, 1);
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
        job.blocksDone ??= new NativeArray<int>(1);
        // Boundaries at equal shares of the rows' summed cost, which falls by one pair a row.
        long total = 0;
        for (int k = 0; k < n; k++)
            total += n - 1 - k + RowCost;
        long done = 0;
        int b = 1;
        job.rowStart[0] = 0;
        for (int k = 0; k < n && b < blocks; k++)
        {
            done += n - 1 - k + RowCost;
            while (b < blocks && done * blocks >= total * b)
                job.rowStart[b++] = k + 1;
        }
        while (b <= blocks)
            job.rowStart[b++] = n;
        job.n = n;
        job.blocks = blocks;
        job.sliceLength = (n / (2 * MaxBlocks) + 7) & ~7;
        job.slices = (n + job.sliceLength - 1) / job.sliceLength;
        plannedN = n;
    }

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
        job.rowStart = null;
        job.blocksDone?.Dispose();
        job.blocksDone = null;
        plannedN = -1;
    }

    /// <summary>
    /// One run's record: the first indices are the blocks of rows, the rest slices of the bodies,
    /// each summing its bodies' entries over the blocks in block order. One run for both, not a run
    /// each: a worker that runs out of blocks waits in its first slice instead of going back to the
    /// pool, whence the second run would have to wake it (a wake-up costs more than a block here).
    /// Indices are claimed in order, so every block has been taken, and is running, before the first
    /// slice waits for it.
    /// </summary>
    private struct BlockJob : IParallelWorkerJob
    {
        public NativeArray<double> x, y, z, mu, ax, ay, az;
        public NativeArray<double>? bx, by, bz;
        public NativeArray<int>? rowStart;
        // Blocks finished in this run (a failed one counts: the run rethrows its failure).
        public NativeArray<int>? blocksDone;
        public int n, blocks, stride, slices, sliceLength;

        public readonly void Execute(int start, int end)
        {
            for (int i = start; i < end; i++)
            {
                if (i < blocks)
                {
                    try
                    {
                        PairBlock(i);
                    }
                    finally
                    {
                        Interlocked.Increment(ref blocksDone![0]);
                    }
                }
                else
                {
                    AwaitBlocks();
                    AddBlocks(i - blocks);
                }
            }
        }

        // Spinning, never yielding: a thread that yields its core while it holds a slice can be
        // off it for a whole time slice of the scheduler, and the run with it.
        private readonly void AwaitBlocks()
        {
            while (Volatile.Read(ref blocksDone![0]) < blocks)
                Thread.SpinWait(16);
        }

        private readonly void PairBlock(int b)
        {
            int k0 = rowStart![b], k1 = rowStart[b + 1];
            if (k0 >= k1)
                return;
            Span<double> sx = bx!.AsSpan().Slice(b * stride, n), sy = by!.AsSpan().Slice(b * stride, n), sz = bz!.AsSpan().Slice(b * stride, n);
            // The first quad of a row reaches back up to three entries before its block's first row.
            int from = int.Max(0, k0 - 3);
            sx[from..].Clear();
            sy[from..].Clear();
            sz[from..].Clear();
            GravityKernel.PairRows(x.AsReadOnlySpan(), y.AsReadOnlySpan(), z.AsReadOnlySpan(), mu.AsReadOnlySpan(), sx, sy, sz, n, k0, k1);
        }

        private readonly void AddBlocks(int slice)
        {
            int i0 = slice * sliceLength, i1 = int.Min(n, i0 + sliceLength);
            AddBlocks(bx!, ax, i0, i1);
            AddBlocks(by!, ay, i0, i1);
            AddBlocks(bz!, az, i0, i1);
        }

        /// <summary>a[i] = block 0's entry + block 1's + ..., over the blocks whose rows reach i.</summary>
        private readonly void AddBlocks(NativeArray<double> blockScratch, NativeArray<double> a, int i0, int i1)
        {
            ReadOnlySpan<double> all = blockScratch.AsReadOnlySpan();
            Span<double> sum = a.AsSpan()[i0..i1];
            all.Slice(i0, i1 - i0).CopyTo(sum);
            for (int b = 1; b < blocks; b++)
            {
                int lo = int.Max(i0, rowStart![b]);
                if (lo < i1)
                    Add(all.Slice(b * stride + lo, i1 - lo), sum[(lo - i0)..]);
            }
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
