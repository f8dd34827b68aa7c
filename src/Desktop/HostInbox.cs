namespace Desktop;

/// <summary>
/// The host's messages between the thread that reads them and the frames that deliver them: a
/// bounded queue, by count and by characters. When it is full the reader waits, and so, through its
/// full pipe, does the host; no message is dropped and the queue never grows past its bounds (one
/// message longer than the character bound still goes through, alone).
/// </summary>
internal sealed class HostInbox
{
    private readonly object gate = new();
    private readonly Queue<StdioHostChannel.HostMessage> queue = new();
    private readonly int countBound;
    private readonly long charBound;
    private readonly Action? waiting;
    private long chars;
    private bool closed;
    private volatile bool readerWaits;

    /// <param name="waiting">Called, with the inbox's lock held, when the reader is about to wait for room.</param>
    public HostInbox(int countBound, long charBound, Action? waiting = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(countBound, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(charBound, 1);
        this.countBound = countBound;
        this.charBound = charBound;
        this.waiting = waiting;
    }

    /// <summary>Messages waiting.</summary>
    public int Count
    {
        get
        {
            lock (gate)
                return queue.Count;
        }
    }

    /// <summary>True while the reader waits for room that has not been made: the inbox holds all it may. Read without the lock.</summary>
    public bool ReaderWaits => readerWaits;

    /// <summary>
    /// Queues <paramref name="message"/>, first waiting for room; false, with nothing queued, once the
    /// inbox is closed.
    /// </summary>
    public bool Put(StdioHostChannel.HostMessage message)
    {
        long size = Size(message);
        lock (gate)
        {
            while (!closed && queue.Count > 0 && (queue.Count >= countBound || chars + size > charBound))
            {
                readerWaits = true;
                waiting?.Invoke();
                Monitor.Wait(gate);
            }
            readerWaits = false;
            if (closed)
                return false;
            queue.Enqueue(message);
            chars += size;
            return true;
        }
    }

    /// <summary>The oldest message, without waiting; false when there is none.</summary>
    public bool TryTake(out StdioHostChannel.HostMessage message)
    {
        lock (gate)
        {
            if (!queue.TryDequeue(out message))
                return false;
            chars -= Size(message);
            // There is room now: until the reader has filled it, it is not waiting for any.
            readerWaits = false;
            Monitor.PulseAll(gate);
            return true;
        }
    }

    /// <summary>Takes no more messages and lets a waiting reader go; those queued stay to be taken.</summary>
    public void Close()
    {
        lock (gate)
        {
            closed = true;
            Monitor.PulseAll(gate);
        }
    }

    private static long Size(StdioHostChannel.HostMessage m) => (long)m.Object.Length + m.Method.Length + m.Arg.Length;
}
