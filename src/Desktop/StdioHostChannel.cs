using System.Diagnostics;
using System.Text.Encodings.Web;
using System.Text.Json;
using Platform.Host;
using Platform.Logging;
using Platform.Scenes;

namespace Desktop;

/// <summary>
/// The desktop's stand-in for the host application: events from the bridge go out on standard output,
/// one line each, <c>{"event":name,"json":text}</c>; lines on standard input,
/// <c>{"object":"Kavrin","method":"ExecuteMessage","arg":"..."}</c>, are delivered on the main thread
/// through the engine's send-message, in order, once the scene has started. A line that cannot be
/// read (not UTF-8, not such an object, longer than the line limit) is the host's fault: it is
/// reported as a warning and skipped, and the channel goes on.
/// </summary>
/// <remarks>
/// Nothing is dropped and nothing grows without bound: the inbox is bounded and the reader waits
/// when it is full; a frame delivers a bounded number, so a burst is worked off over frames that
/// keep their rate; events are written by a thread of their own, and while the host leaves too many
/// unread its requests wait in the inbox.
/// </remarks>
internal sealed partial class StdioHostChannel : IDisposable
{
    /// <summary>The longest host line, in bytes: far above any request, far below what would strain memory.</summary>
    public const int DefaultLineLimit = 16 * 1024 * 1024;

    /// <summary>How long a window frame that is not a batch run waits, at most, for the reader to take in what the host has sent.</summary>
    public static readonly TimeSpan LongestCatchUp = TimeSpan.FromMilliseconds(4);

    private const int ShownCharacters = 200;

    private static readonly JsonSerializerOptions Json = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly HostLineReader input;
    private readonly HostChannelBounds bounds;
    private readonly HostInbox inbox;
    private readonly HostOutbox outbox;
    private readonly Thread reader;
    private readonly object progress = new();
    private volatile bool inputClosed;
    private volatile bool readerIdle;
    private bool started;
    private bool disposed;

    /// <param name="readsWithoutWaiting">
    /// Whether a read of <paramref name="input"/> would return at once; the reader counts as caught up
    /// with the host only while it waits on a read that would not. Left out, it is asked of the stream
    /// where that can be done (a memory stream, a file's descriptor); elsewhere the reader always counts as caught up.
    /// </param>
    public StdioHostChannel(Stream input, TextWriter output, int lineLimit = DefaultLineLimit, HostChannelBounds? bounds = null,
        Func<bool>? readsWithoutWaiting = null)
    {
        this.bounds = bounds ?? HostChannelBounds.Default;
        Func<bool> ready = readsWithoutWaiting ?? ReadinessOf(input);
        this.input = new HostLineReader(new WatchedInput(input, ready, ReaderIdle), lineLimit);
        inbox = new HostInbox(this.bounds.InboxMessages, this.bounds.InboxCharacters, Progress);
        outbox = new HostOutbox(output, this.bounds.OutboxLines, this.bounds.OutboxCharacters);
        reader = new Thread(ReadLoop) { IsBackground = true, Name = "host channel input" };
    }

    /// <summary>One message of the host for a named object.</summary>
    internal readonly record struct HostMessage(string Object, string Method, string Arg);

    private sealed record EventLine(string? @event, string? json);

    /// <summary>True once the host closed its side and every message it sent was delivered.</summary>
    public bool Finished => inputClosed && inbox.Count == 0;

    /// <summary>True while messages wait in the inbox.</summary>
    public bool HasWaiting => inbox.Count > 0;

    /// <summary>Messages read and not yet delivered.</summary>
    internal int Waiting => inbox.Count;

    /// <summary>Event lines not yet written to the host.</summary>
    internal int EventsWaiting => outbox.Count;

    /// <summary>True while the reader waits for room in the full inbox.</summary>
    internal bool ReaderWaits => inbox.ReaderWaits;

    /// <summary>Becomes the host's event function and starts reading the host's lines.</summary>
    public void Start()
    {
        NativeHost.ProvideEmitEvent(Emit);
        started = true;
        reader.Start();
    }

    /// <summary>
    /// Hands the messages received so far, up to the frame's bound, to their objects; on the main
    /// thread, before a frame. Nothing goes before the scene has started, since its start is where a
    /// receiver gets its handler, nor while the host leaves its events unread. It first waits for
    /// the reader to take in what the host has sent, so that a run does not run ahead of lines
    /// already on their way: as long as that takes (a batch or headless run, where frames stand for
    /// fixed times), or at most <paramref name="catchUpAtMost"/>. Returns how many went.
    /// </summary>
    public int Deliver(Player player, TimeSpan? catchUpAtMost = null)
    {
        CatchUp(catchUpAtMost);
        if (!player.SceneStarted)
            return 0;
        int delivered = 0;
        while (delivered < bounds.MessagesPerFrame && !outbox.IsFull && inbox.TryTake(out HostMessage m))
        {
            player.SendMessage(m.Object, m.Method, m.Arg);
            delivered++;
        }
        return delivered;
    }

    /// <summary>Stops being the host's event function and writes out every event line; says what was never delivered.</summary>
    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        NativeHost.ProvideEmitEvent(null);
        inbox.Close();
        int waiting = inbox.Count;
        if (waiting > 0)
            Log.Warning("Host channel: the run ended with " + waiting.ToString(CultureInfo.InvariantCulture) + " host messages not delivered");
        outbox.Dispose();
    }

    internal void Emit(string? name, string? json) => outbox.Add(JsonSerializer.Serialize(new EventLine(name, json), Json));

    /// <summary>Waits until the reader has ended, waits for room, or waits on a host that has sent nothing more.</summary>
    private void CatchUp(TimeSpan? atMost)
    {
        if (!started)
            return;
        bool completely = atMost == null;
        long deadline = completely ? long.MaxValue : Stopwatch.GetTimestamp() + (long)(atMost!.Value.TotalSeconds * Stopwatch.Frequency);
        lock (progress)
        {
            while (!inputClosed && !readerIdle && !inbox.ReaderWaits)
            {
                if (completely)
                {
                    Monitor.Wait(progress);
                    continue;
                }
                long left = deadline - Stopwatch.GetTimestamp();
                if (left <= 0)
                    return;
                Monitor.Wait(progress, (int)Math.Max(1, left * 1000 / Stopwatch.Frequency));
            }
        }
    }

    /// <summary>Wakes a frame waiting in <see cref="CatchUp"/>: the reader has moved on.</summary>
    private void Progress()
    {
        lock (progress)
            Monitor.PulseAll(progress);
    }

    private void ReaderIdle(bool idle)
    {
        lock (progress)
        {
            readerIdle = idle;
            Monitor.PulseAll(progress);
        }
    }

    private void ReadLoop()
    {
        try
        {
            while (true)
            {
                HostLineReader.Result result = input.Next(out string line, out long length);
                if (result == HostLineReader.Result.End)
                    break;
                try
                {
                    if (Take(result, line, length) is HostMessage message && !inbox.Put(message))
                        break;
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    // This thread must outlive any one line: an exception here would end the program.
                    Log.Error("Host channel: a line could not be read (" + e.GetType().Name + ": " + e.Message + ")");
                }
                Progress();
            }
        }
        catch (IOException e)
        {
            Log.Error("Host channel: reading the host failed: " + e.Message);
        }
        finally
        {
            inputClosed = true;
            Progress();
        }
    }

    /// <summary>Whether a read of <paramref name="stream"/> would return at once, where that can be asked.</summary>
    internal static Func<bool> ReadinessOf(Stream stream) => stream switch
    {
        // A memory stream's read never waits, at its end neither: it returns the end at once. Taken as a
        // wait there, the reader counted as caught up before it had seen the end, and a frame could go
        // by with everything delivered and the channel not yet finished.
        MemoryStream => () => true,
        FileStream file when !file.SafeFileHandle.IsInvalid => () => Posix.ReadsWithoutWaiting((int)file.SafeFileHandle.DangerousGetHandle()) ?? false,
        _ => () => false,
    };
}
