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
        job.finished!.AsSpan().Clear();
        job.adding!.AsSpan().Clear();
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
        job.finished ??= new NativeArray<int>(MaxBlocks);
        job.adding ??= new NativeArray<int>(2);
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
        job.finished?.Dispose();
        job.adding?.Dispose();
        job.rowStart = job.finished = job.adding = null;
        plannedN = -1;
    }

    /// <summary>
    /// One run's record, an index a block of rows. A finished block is added into the accelerations
    /// at once if every block before it has been, with those after it that have finished meanwhile:
    /// the sum is taken in block order, by whichever thread finishes the next block in that order.
    /// No second run adds the blocks up: its workers would have gone back to the pool and had to be
    /// woken (which costs more than the adding), and the first blocks' wide ranges are added while
    /// the last, narrow ones are still being summed. The run ends only when the thread adding has
    /// added every block finished before it let go, so all are added when it returns.
    /// </summary>
    private struct BlockJob : IParallelWorkerJob
    {
        private const int Next = 0, Lock = 1;

        public NativeArray<double> x, y, z, mu, ax, ay, az;
        public NativeArray<double>? bx, by, bz;
        public NativeArray<int>? rowStart;
        // 1 for each block summed (or failed: the run rethrows the failure) in this run.
        public NativeArray<int>? finished;
        // The next block to add, and 1 while a thread is adding.
        public NativeArray<int>? adding;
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
                    Volatile.Write(ref finished![b], 1);
                    AddFinishedBlocks();
                }
            }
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

        /// <summary>Adds the finished blocks that come next in block order, unless another thread is adding.</summary>
        private readonly void AddFinishedBlocks()
        {
            ref int next = ref adding![Next];
            ref int locked = ref adding[Lock];
            while (Interlocked.CompareExchange(ref locked, 1, 0) == 0)
            {
                int b = next;
                for (; b < blocks && Volatile.Read(ref finished![b]) == 1; b++)
                    AddBlock(b);
                next = b;
                // A full fence: a block that finished after the last look, while its thread found
                // the adding taken, must be seen on the look below.
                Interlocked.Exchange(ref locked, 0);
                if (b >= blocks || Volatile.Read(ref finished![b]) == 0)
                    return;
            }
        }

        /// <summary>a[i] = block 0's entry + block 1's + ..., over the blocks whose rows reach i (block b's reach from its first row on).</summary>
        private readonly void AddBlock(int b)
        {
            int k0 = rowStart![b];
            if (k0 >= rowStart[b + 1])
                return;
            if (b == 0)
            {
                bx!.AsReadOnlySpan()[..n].CopyTo(ax.AsSpan());
                by!.AsReadOnlySpan()[..n].CopyTo(ay.AsSpan());
                bz!.AsReadOnlySpan()[..n].CopyTo(az.AsSpan());
                return;
            }
            int from = b * stride + k0, count = n - k0;
            Add(bx!.AsReadOnlySpan().Slice(from, count), ax.AsSpan().Slice(k0, count));
            Add(by!.AsReadOnlySpan().Slice(from, count), ay.AsSpan().Slice(k0, count));
            Add(bz!.AsReadOnlySpan().Slice(from, count), az.AsSpan().Slice(k0, count));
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
