using Platform.Logging;

namespace Desktop;

/// <summary>
/// The event lines on their way to the host, written by a thread of their own so that a host that
/// stops reading never holds up a frame. Past its bounds (by count or by characters) the outbox is
/// <see cref="IsFull"/>, which says so on standard error once and stops the channel taking the host's
/// requests until the host has read again; a line is never dropped but when writing fails, and that
/// is said with the count.
/// </summary>
internal sealed class HostOutbox : IDisposable
{
    private readonly object gate = new();
    private readonly Queue<string> queue = new();
    private readonly TextWriter output;
    private readonly int countBound;
    private readonly long charBound;
    private readonly Thread writer;
    private long chars;
    private volatile bool full;
    private bool closed;
    private bool broken;
    private long lost;
    private bool disposed;

    public HostOutbox(TextWriter output, int countBound, long charBound)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(countBound, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(charBound, 1);
        this.output = output;
        this.countBound = countBound;
        this.charBound = charBound;
        writer = new Thread(WriteLoop) { IsBackground = true, Name = "host channel output" };
        writer.Start();
    }

    /// <summary>True while more is waiting than the bounds allow, until the host has read half of it.</summary>
    public bool IsFull => full;

    /// <summary>Lines waiting to be written, the one being written included.</summary>
    public int Count
    {
        get
        {
            lock (gate)
                return queue.Count;
        }
    }

    /// <summary>Queues one line; never waits for the host.</summary>
    public void Add(string line)
    {
        bool nowFull = false;
        int count;
        lock (gate)
        {
            if (broken || closed)
            {
                lost++;
                return;
            }
            queue.Enqueue(line);
            chars += line.Length;
            count = queue.Count;
            if (!full && (count > countBound || chars > charBound))
                full = nowFull = true;
            Monitor.Pulse(gate);
        }
        if (nowFull)
            Log.Warning("Host channel: the host is not reading its events; " + count.ToString(CultureInfo.InvariantCulture)
                + " lines wait to be written, and its requests wait until it reads again");
    }

    /// <summary>Writes what is queued, then stops the writer; waits for the host to read it.</summary>
    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        int waiting;
        lock (gate)
        {
            closed = true;
            waiting = queue.Count;
            Monitor.Pulse(gate);
        }
        if (full)
            Log.Warning("Host channel: the program ends once the host has read the " + waiting.ToString(CultureInfo.InvariantCulture)
                + " event lines still waiting");
        writer.Join();
        if (lost > 0)
            Log.Error("Host channel: " + lost.ToString(CultureInfo.InvariantCulture) + " event lines were not written to the host");
    }

    private void WriteLoop()
    {
        while (true)
        {
            string line;
            lock (gate)
            {
                while (queue.Count == 0 && !closed)
                    Monitor.Wait(gate);
                if (queue.Count == 0)
                    return;
                line = queue.Peek();
            }
            try
            {
                output.WriteLine(line);
                if (IsLastQueued())
                    output.Flush();
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException)
            {
                lock (gate)
                {
                    broken = true;
                    lost += queue.Count;
                    queue.Clear();
                    chars = 0;
                    full = false;
                }
                Log.Error("Host channel: writing to the host failed: " + e.Message);
                return;
            }
            Written(line);
        }
    }

    private bool IsLastQueued()
    {
        lock (gate)
            return queue.Count == 1;
    }

    /// <summary>Takes the written line off the queue; the outbox is no longer full once half of its bounds are free.</summary>
    private void Written(string line)
    {
        lock (gate)
        {
            queue.Dequeue();
            chars -= line.Length;
            if (full && queue.Count <= countBound / 2 && chars <= charBound / 2)
                full = false;
        }
    }
}
