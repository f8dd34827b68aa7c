using System.Text;
using System.Text.Json;
using Desktop.Tests.Support;
using Platform.Scenes;
using static Desktop.Tests.Support.HostLines;

namespace Desktop.Tests;

/// <summary>
/// The channel between the host and the frames, in this process, with the echo scene: every request
/// answered once, in order, whenever it was sent; a bounded share per frame; a host that stops
/// reading never holds up a frame and loses nothing. Frames are run by hand, and the channel's
/// reader is waited for by the channel itself, so each frame's share is exact.
/// </summary>
[Collection(nameof(ConsoleCollection))]
public class HostChannelDeliveryTests
{
    private const double FrameTime = 1.0 / 60.0;

    private static byte[] Requests(int count) =>
        Encoding.UTF8.GetBytes(string.Concat(Enumerable.Range(0, count).Select(k => Request(k, new { n = k }) + "\n")));

    private static HostChannelBounds Bounds(int perFrame, int inbox, int outbox = 4096) =>
        new(perFrame, inbox, 16L * 1024 * 1024, outbox, 32L * 1024 * 1024);

    private static Player EchoScene()
    {
        var player = new Player();
        player.LoadScene(SceneCatalogue.Find("BridgeEcho")!.Build());
        return player;
    }

    /// <summary>The handle of each reply, checking that each echoes the input sent with it.</summary>
    private static List<int> AnsweredHandles(string output)
    {
        var handles = new List<int>();
        foreach ((string name, string json) in HostLines.Events(output))
        {
            Assert.Equal("resolve", name);
            using JsonDocument reply = JsonDocument.Parse(json);
            int handle = reply.RootElement.GetProperty("handle").GetInt32();
            Assert.Equal(handle, reply.RootElement.GetProperty("retval").GetProperty("n").GetInt32());
            handles.Add(handle);
        }
        return handles;
    }

    /// <summary>
    /// The end of the host's input is no wait for the host: a read there returns at once, from a
    /// memory stream and from a pipe whose writer has closed. Taken for a wait, the reader counted
    /// as caught up before it had seen the end, and under load a frame went by with every request
    /// delivered and the channel not yet finished (the shares above then ended in zeros).
    /// </summary>
    [Fact]
    public void TheEndOfTheInputIsNoWaitForTheHost()
    {
        var memory = new MemoryStream(Requests(2));
        Assert.True(StdioHostChannel.ReadinessOf(memory)());
        memory.Position = memory.Length;
        Assert.True(StdioHostChannel.ReadinessOf(memory)());
        Assert.Equal(0, memory.Read(new byte[1]));

        using var server = new System.IO.Pipes.AnonymousPipeServerStream(System.IO.Pipes.PipeDirection.In);
        using var reading = new FileStream(new Microsoft.Win32.SafeHandles.SafeFileHandle(server.SafePipeHandle.DangerousGetHandle(), false), FileAccess.Read);
        Func<bool> ready = StdioHostChannel.ReadinessOf(reading);
        // An open pipe with nothing in it: a read would wait for the host.
        Assert.False(ready());
        // Its only writer closes: the end is there, and a read returns it at once.
        server.DisposeLocalCopyOfClientHandle();
        Assert.True(ready());
    }

    /// <summary>
    /// All requests are in the channel before the scene has started; the first frame installs the
    /// handler and gets none, and each frame after gets its bound until the burst is worked off. The
    /// inbox never holds more than its bound.
    /// </summary>
    [Theory]
    [InlineData(1000, 256, 1024)]
    [InlineData(5000, 256, 1024)]
    [InlineData(3, 256, 1024)]
    [InlineData(1000, 7, 10)]
    [InlineData(257, 256, 256)]
    public void EveryRequestIsAnsweredInOrderABoundedShareAFrame(int requests, int perFrame, int inbox)
    {
        var output = new StringWriter();
        var shares = new List<int>();
        using LogCapture cap = Log.Capture();
        using (Player player = EchoScene())
        using (var channel = new StdioHostChannel(new MemoryStream(Requests(requests)), output, bounds: Bounds(perFrame, inbox)))
        {
            channel.Start();
            while (!channel.Finished)
            {
                shares.Add(channel.Deliver(player));
                Assert.InRange(channel.Waiting, 0, inbox);
                player.RunFrame(FrameTime);
            }
        }

        int[] expected = [0, .. Enumerable.Repeat(perFrame, requests / perFrame), .. requests % perFrame > 0 ? new[] { requests % perFrame } : []];
        Assert.Equal(expected, shares);
        Assert.Equal(Enumerable.Range(0, requests), AnsweredHandles(output.ToString()));
        Assert.Empty(cap.Errors);
        Assert.Empty(cap.Warnings);
    }

    /// <summary>
    /// The host stops reading its events: the frames go on without waiting (the writer is never
    /// called on the frame's thread, and would not block there), the channel stops taking requests
    /// once its outbox is past its bound and says so once, the reader waits for room, and once the host
    /// reads again every reply comes out, in order.
    /// </summary>
    [Theory]
    [InlineData(200, 4, 8, 16)]
    [InlineData(50, 1, 2, 3)]
    [InlineData(100, 32, 64, 8)]
    public void AHostThatStopsReadingHoldsUpNoFrameAndLosesNothing(int requests, int perFrame, int inbox, int outbox)
    {
        int frameThread = Environment.CurrentManagedThreadId;
        using var output = new StalledHostOutput(frameThread);
        using LogCapture cap = Log.Capture();
        using (Player player = EchoScene())
        using (var channel = new StdioHostChannel(new MemoryStream(Requests(requests)), output, bounds: Bounds(perFrame, inbox, outbox)))
        {
            channel.Start();
            int delivered = 0;
            for (int frame = 0; frame < 3 * requests; frame++)
            {
                delivered += channel.Deliver(player);
                player.RunFrame(FrameTime);
            }

            // Each frame stops taking requests once more lines than the bound wait for the host.
            Assert.Equal(outbox + 1, delivered);
            Assert.Equal(outbox + 1, channel.EventsWaiting);
            Assert.True(channel.ReaderWaits);
            Assert.Equal(inbox, channel.Waiting);
            string stalled = Assert.Single(cap.Warnings);
            Assert.StartsWith("Host channel: the host is not reading its events; " + (outbox + 1).ToString(CultureInfo.InvariantCulture) + " lines wait",
                stalled, StringComparison.Ordinal);

            output.Read();
            while (!channel.Finished)
            {
                channel.Deliver(player);
                player.RunFrame(FrameTime);
            }
        }

        Assert.Empty(output.WritesOnTheFrameThread);
        Assert.Equal(Enumerable.Range(0, requests), AnsweredHandles(output.Text));
        Assert.Empty(cap.Errors);
    }

    /// <summary>When writing to the host fails, what was not written is said with its count: written and reported add up to every reply.</summary>
    [Theory]
    [InlineData(100, 0)]
    [InlineData(100, 37)]
    [InlineData(600, 599)]
    public void EventsThatCannotBeWrittenAreCountedNeverDroppedSilently(int requests, int writable)
    {
        var output = new BreakingHostOutput(writable);
        using LogCapture cap = Log.Capture();
        using (Player player = EchoScene())
        using (var channel = new StdioHostChannel(new MemoryStream(Requests(requests)), output, bounds: Bounds(16, 64)))
        {
            channel.Start();
            while (!channel.Finished)
            {
                channel.Deliver(player);
                player.RunFrame(FrameTime);
            }
        }

        Assert.Equal(Enumerable.Range(0, writable), AnsweredHandles(output.Text));
        Assert.Equal(2, cap.Errors.Count);
        Assert.StartsWith("Host channel: writing to the host failed: ", cap.Errors[0], StringComparison.Ordinal);
        Assert.Equal("Host channel: " + (requests - writable).ToString(CultureInfo.InvariantCulture) + " event lines were not written to the host", cap.Errors[1]);
    }

    private sealed class PausesAtOnce : SceneComponent
    {
        protected override void OnWake() => Player.Pause();
    }

    /// <summary>
    /// A headless run that goes on until the host's input ends stops when the scene pauses the player
    /// before its first frame: no frame will run, so no request is delivered, and the run says how many were left.
    /// </summary>
    [Fact]
    public void AHeadlessRunEndsWhenTheScenePausesBeforeItStarts()
    {
        var entry = new SceneEntry("Paused", "A scene that pauses at once", "", () =>
        {
            var scene = new Scene("Paused");
            scene.CreateObject("pauser").Attach(new PausesAtOnce());
            return scene;
        });
        using LogCapture cap = Log.Capture();
        using (var channel = new StdioHostChannel(new MemoryStream(Requests(10)), new StringWriter(), bounds: Bounds(4, 8)))
        {
            channel.Start();
            Assert.Equal(0, HeadlessRun.Run(entry, null, channel));
        }
        Assert.Contains("Host channel: the run ended with 8 host messages not delivered", cap.Warnings);
    }

    /// <summary>The inbox's bound in characters: a message that would pass it waits, unless the inbox is empty, so one long message still goes.</summary>
    [Fact]
    public void TheInboxWaitsForRoomByCharactersAndTakesALongMessageAlone()
    {
        var inbox = new HostInbox(countBound: 100, charBound: 25);
        StdioHostChannel.HostMessage Message(int chars) => new("K", "M", new string('x', chars - 2));
        var reader = new Thread(() =>
        {
            foreach (int size in new[] { 10, 10, 10, 40, 3 })
                inbox.Put(Message(size));
        });
        reader.Start();
        // The third message waits for the first two to make room: it would take the inbox to 30.
        SpinWait.SpinUntil(() => inbox.ReaderWaits);
        Assert.Equal(2, inbox.Count);
        var taken = new List<int>();
        while (taken.Count < 5)
        {
            if (inbox.TryTake(out StdioHostChannel.HostMessage m))
            {
                taken.Add(m.Object.Length + m.Method.Length + m.Arg.Length);
                Assert.InRange(inbox.Count, 0, 2);
            }
            else
            {
                Thread.Yield();
            }
        }
        reader.Join();
        Assert.Equal([10, 10, 10, 40, 3], taken);
    }

    /// <summary>The output of a host that reads nothing until told to; a write on the frame's thread is recorded and does not wait.</summary>
    private sealed class StalledHostOutput(int frameThread) : TextWriter
    {
        private readonly ManualResetEventSlim reading = new(false);
        private readonly StringBuilder text = new();
        private readonly List<string> onFrameThread = [];

        public override Encoding Encoding => Encoding.UTF8;

        public string Text
        {
            get
            {
                lock (text)
                    return text.ToString();
            }
        }

        public IReadOnlyList<string> WritesOnTheFrameThread
        {
            get
            {
                lock (text)
                    return [.. onFrameThread];
            }
        }

        public void Read() => reading.Set();

        public override void Write(char value) => Write(value.ToString());

        public override void Write(string? value)
        {
            if (Environment.CurrentManagedThreadId == frameThread)
            {
                lock (text)
                    onFrameThread.Add(value ?? "");
            }
            else
            {
                reading.Wait();
            }
            lock (text)
                text.Append(value);
        }

        public override void WriteLine(string? value) => Write(value + "\n");

        protected override void Dispose(bool disposing)
        {
            reading.Set();
            base.Dispose(disposing);
        }
    }

    /// <summary>The output of a host that closes its side after <c>writable</c> lines.</summary>
    private sealed class BreakingHostOutput(int writable) : StringWriter
    {
        private int lines;

        public string Text => ToString();

        public override void WriteLine(string? value)
        {
            if (lines == writable)
                throw new IOException("Broken pipe");
            lines++;
            base.WriteLine(value);
        }
    }
}
