using System.Diagnostics;
using Platform.Logging;

namespace Platform.Jobs;

/// <summary>
/// The job system's worker threads: one fewer than the processors (at least one), made once on the
/// first job and kept for the program's life, taking work in the order it was queued. The shared
/// thread pool would do the same work, but while it grows it makes its new threads on the thread
/// that queues, so a frame that schedules a job could allocate at any time under load.
/// </summary>
/// <remarks>
/// The queue is a list threaded through the items themselves. An array of slots had to grow when
/// more work waited than ever before, and the thread that queued then allocated, in whatever frame
/// that was: under load, many cores' runs wait at once. Copies of an item queued again while it
/// still waits join the copies it has.
/// </remarks>
public static class WorkerThreads
{
    private static readonly object Gate = new();
    private static WorkItem? head;
    private static WorkItem? tail;
    private static int count;
    private static int idle;
    private static bool started;

    /// <summary>How many worker threads there are.</summary>
    public static int Count { get; } = Math.Max(Environment.ProcessorCount - 1, 1);

    /// <summary>Queues <paramref name="item"/> to run once on a worker thread; allocates nothing once the workers are up.</summary>
    public static void Queue(WorkItem item) => Queue(item, 1);

    /// <summary>
    /// Queues <paramref name="item"/> to run <paramref name="copies"/> times, on as many workers as are
    /// free, under one taking of the queue's lock: queued one by one, the caller would contend for
    /// that lock with the workers it has just woken.
    /// </summary>
    public static void Queue(WorkItem item, int copies)
    {
        ArgumentNullException.ThrowIfNull(item);
        ArgumentOutOfRangeException.ThrowIfNegative(copies);
        if (copies == 0)
            return;
        lock (Gate)
        {
            if (!started)
                Start();
            if (item.copiesWaiting == 0)
            {
                if (tail == null)
                    head = item;
                else
                    tail.next = item;
                tail = item;
            }
            item.copiesWaiting += copies;
            Volatile.Write(ref count, count + copies);
            if (idle > 0)
            {
                if (copies >= idle)
                    Monitor.PulseAll(Gate);
                else
                    for (int i = 0; i < copies; i++)
                        Monitor.Pulse(Gate);
            }
        }
    }

    private static void Start()
    {
        started = true;
        for (int i = 0; i < Count; i++)
        {
            var thread = new Thread(Work)
            {
                IsBackground = true,
                Name = "Job worker " + i.ToString(CultureInfo.InvariantCulture),
            };
            thread.Start();
        }
    }

    // A frame's parallel runs come in quick succession, and a worker that went to sleep between
    // them takes longer than this to wake: on the 15-core virtual machine 100 to 300 µs, against the
    // 10 to 20 µs a spinning one takes. A worker that finished its part of a long split sum waits for
    // the slowest part before the next run comes, so 20 µs of spinning left most of them asleep
    // when it came (the split pair sum of 4000 bodies: 0.96 ms with 20 µs, 0.79 ms with 250 µs).
    private static readonly long IdleSpinTicks = Stopwatch.Frequency / 4_000;

    /// <summary>Spins about 250 µs for work before the worker goes to sleep on the lock.</summary>
    private static void AwaitWork()
    {
        long until = Stopwatch.GetTimestamp() + IdleSpinTicks;
        while (Volatile.Read(ref count) == 0 && Stopwatch.GetTimestamp() < until)
            Thread.SpinWait(8);
    }

    /// <summary>Takes one copy of the first item waiting; the item leaves the queue with its last copy.</summary>
    private static WorkItem Take()
    {
        WorkItem item = head!;
        count--;
        if (--item.copiesWaiting == 0)
        {
            head = item.next;
            item.next = null;
            if (head == null)
                tail = null;
        }
        return item;
    }

    private static void Work()
    {
        while (true)
        {
            AwaitWork();
            WorkItem item;
            lock (Gate)
            {
                if (count == 0)
                {
                    idle++;
                    Monitor.Wait(Gate);
                    idle--;
                    // Woken for work that the spinning workers took first: spin again before
                    // sleeping, or the woken would never catch up with them and stay asleep.
                    continue;
                }
                item = Take();
            }
            try
            {
                item.Execute();
            }
            catch (Exception e)
            {
                // The runners catch their jobs' failures; anything past them must not end the worker.
                Log.Error("A job worker caught " + e);
            }
        }
    }
}
