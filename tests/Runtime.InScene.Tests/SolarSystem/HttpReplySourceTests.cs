/*
 * Checks how HttpReplySource turns real HTTP exchanges into a ReplyRequest's status, text and
 * error. Most tests start a LoopbackServer with a function from request target to ServerAnswer,
 * send one request to its endpoint and let Completed block until the outcome can be read. Others
 * do without a server, for a refused port or an unusable address. The last test goes a level up
 * and lets a whole solar system build run over the same path. The using declarations dispose in
 * reverse order, so the request and its source go before the server they talk to.
 */
using System.Net.Sockets;
using System.Net;
using Runtime.InScene.SolarSystem.Web;
using Runtime.InScene.SolarSystem;

namespace Runtime.InScene.Tests.SolarSystem;

/// <summary>
/// The HTTP reply source against a real HTTP server on the loopback address. Run apart from the other
/// tests: their steady-frame allocation counts should not share the thread pool with these requests.
/// </summary>
[Collection(LoopbackCollection.Name)]
public class HttpReplySourceTests
{
    // Only a hang trips it: a loopback request takes milliseconds.
    internal static readonly TimeSpan HangBound = TimeSpan.FromMinutes(2);

    /// <summary>Waits for the request to complete.</summary>
    private static ReplyRequest Completed(ReplyRequest request)
    {
        // A request that hangs fails here with a message instead of stalling the run.
        Assert.True(request.Wait(HangBound), "the request never completed");
        return request;
    }

    [Fact]
    public void AReplyComesBackAsItsText()
    {
        // The server gives this text whatever it is asked, so the query is checked separately,
        // through the targets the server recorded.
        string reply = StoredReplySource.Shipped.Reply("399", "sun")!;
        using var server = new LoopbackServer(_ => ServerAnswer.Text(reply));
        using var source = new HttpReplySource();
        var builder = new SolarSystemBuilder { endpoint = server.Endpoint };
        string uri = builder.JPLReqUri(new SolarSystemBuilder.COERequest { planet = 2 });
        using ReplyRequest request = Completed(source.Get(uri));
        Assert.Equal((ReplyStatus.Success, reply, ""), (request.Status, request.Text, request.Error));
        // The query went as the builder wrote it, quotes and escapes left as they are.
        Assert.Equal([new Uri(uri).PathAndQuery], server.Targets);
    }

    /// <summary>
    /// The byte 0xC3 opens a two-byte UTF-8 sequence that 0x28 cannot continue. The last row claims
    /// 5 × 1024 × 1024 = 5,242,880 bytes, over the 4,194,304 limit, and gives no body.
    /// </summary>
    public static TheoryData<ServerAnswer, ReplyStatus, string> Answers => new()
    {
        { new ServerAnswer(404, "Not Found"), ReplyStatus.ProtocolError, "HTTP/1.1 404 Not Found" },
        { new ServerAnswer(500, "Internal Server Error"), ReplyStatus.ProtocolError, "HTTP/1.1 500 Internal Server Error" },
        { new ServerAnswer(503, "Service Unavailable", Body: "busy"u8.ToArray()), ReplyStatus.ProtocolError, "HTTP/1.1 503 Service Unavailable" },
        { new ServerAnswer(Body: [0xC3, 0x28, 0x41]), ReplyStatus.DataProcessingError, "The reply is not UTF-8 text" },
        { new ServerAnswer(ClaimedLength: 5L * 1024 * 1024), ReplyStatus.DataProcessingError, "The reply is longer than 4194304 bytes" },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void AnAnswerThatIsNoReplyIsAFailureOfItsKind(ServerAnswer answer, ReplyStatus kind, string error)
    {
        using var server = new LoopbackServer(_ => answer);
        using var source = new HttpReplySource();
        using ReplyRequest request = Completed(source.Get(server.Endpoint + "?format=text"));
        Assert.Equal((kind, error), (request.Status, request.Error));
        // Holds for the 503 row too: its body "busy" reaches neither the text nor the error.
        Assert.Null(request.Text);
    }

    [Fact]
    public void AClosedConnectionIsAConnectionError()
    {
        using var server = new LoopbackServer(_ => new ServerAnswer(Close: true));
        using var source = new HttpReplySource();
        using ReplyRequest request = Completed(source.Get(server.Endpoint));
        Assert.Equal(ReplyStatus.ConnectionError, request.Status);
        Assert.NotEmpty(request.Error);
    }

    [Fact]
    public void NoServerIsAConnectionError()
    {
        // A port that was free a moment ago: nothing listens there.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        // Port 0 lets the system pick a free port, whose number is known only once the listener
        // has started.
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        using var source = new HttpReplySource();
        using ReplyRequest request = Completed(source.Get("http://127.0.0.1:" + port.ToString(CultureInfo.InvariantCulture) + "/api/horizons.api"));
        Assert.Equal(ReplyStatus.ConnectionError, request.Status);
        Assert.Contains("refused", request.Error, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void ASlowReplyPastTheTimeoutIsAConnectionError()
    {
        // The reply is held until the server stops, so however slow the machine, the timeout comes first.
        using var server = new LoopbackServer(_ => new ServerAnswer(Body: "late"u8.ToArray(), DelayMs: int.MaxValue));
        using var source = new HttpReplySource(TimeSpan.FromMilliseconds(300));
        using ReplyRequest request = Completed(source.Get(server.Endpoint));
        // The 300 ms limit is reported in seconds.
        Assert.Equal((ReplyStatus.ConnectionError, "Request timeout after 0.3 s"), (request.Status, request.Error));
    }

    [Fact]
    public void ARequestGivenUpInFlightIsAbortedAndKeepsNoLateReply()
    {
        using var server = new LoopbackServer(_ => new ServerAnswer(Body: "late"u8.ToArray(), DelayMs: 1000));
        using var source = new HttpReplySource();
        // Not a using declaration: the test disposes the request itself, midway, and goes on
        // reading it.
        ReplyRequest request = source.Get(server.Endpoint);
        request.Dispose();
        // Read straight after Dispose with no wait, so the abort must be recorded by the time
        // Dispose returns.
        Assert.Equal((ReplyStatus.ConnectionError, "Request aborted"), (request.Status, request.Error));
        // Outlasts the server's 1000 ms delay, so that a late reply would have had time to show up
        // in the text.
        Thread.Sleep(1200);
        Assert.Null(request.Text);
    }

    [Theory]
    [InlineData("")]
    [InlineData("not an address")]
    [InlineData("ftp://127.0.0.1/api/horizons.api")]
    public void AnAddressThatIsNoWebAddressFailsAtOnce(string uri)
    {
        using var source = new HttpReplySource();
        using ReplyRequest request = source.Get(uri);
        // Read without waiting for completion: the failure must already be set when Get returns.
        Assert.Equal(ReplyStatus.ConnectionError, request.Status);
        Assert.StartsWith("Not an http or https address", request.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void TheBuilderBuildsOverHttpAndStopsOnA404()
    {
        // The server answers the way the service does, from the shipped store; Mars is missing.
        using var server = new LoopbackServer(target =>
        {
            ReplyRequest stored = StoredReplySource.Shipped.Get(target);
            // A target without a COMMAND gives null here and falls through to the stored status.
            if (StoredReplySource.Query(target).GetValueOrDefault("COMMAND") == "499")
                return new ServerAnswer(404, "Not Found");
            return stored.Status == ReplyStatus.Success ? ServerAnswer.Text(stored.Text!) : new ServerAnswer(404, "Not Found");
        });
        using var build = new HttpBuild(server, (2, 1), (3, 0), (4, 0));
        build.Frames(10);
        (SolarRig rig, LogCapture cap) = (build.Rig, build.Log);
        // Earth, its one moon and Mars were asked for; planet 4 is the one request left in the
        // queue.
        Assert.Equal(3, server.Targets.Count);
        Assert.Single(cap.Errors);
        Assert.StartsWith("horizons.api?format=text&COMMAND='499'&", cap.Errors[0], StringComparison.Ordinal);
        Assert.EndsWith(": HTTP Error: HTTP/1.1 404 Not Found. The build stops at Mars; 1 requests stay queued", cap.Errors[0], StringComparison.Ordinal);
        Assert.Equal("Earth", rig.Body("Earth").Owner.Name);
        // The last argument is an absolute tolerance: 0.0454 to 0.0654 passes.
        Assert.Equal(0.0554, rig.Body("Moon").bodyInitData.eccentricity, 0.01);
        Assert.Contains(cap.Infos, l => l.StartsWith("horizons.api?format=text&COMMAND='399'&", StringComparison.Ordinal)
            && l.Contains(":\nReceived: ", StringComparison.Ordinal));
    }
}

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class LoopbackCollection
{
    /// <summary>
    /// Shared by the definition and the test class. Under a name that has no definition, xUnit
    /// would still group the tests but run them in parallel with others.
    /// </summary>
    public const string Name = "Loopback HTTP server";
}
