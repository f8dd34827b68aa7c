using Platform.Host;
using Platform.Scenes;

namespace Bridge.Tests;

/// <summary>The bridge keeps one back end for the program; these tests take turns with it.</summary>
[CollectionDefinition(nameof(BridgeCollection), DisableParallelization = true)]
public sealed class BridgeCollection;

[Collection(nameof(BridgeCollection))]
public sealed class BridgeTests : IDisposable
{
    private readonly RecordingHost host = new();

    public BridgeTests()
    {
        HostInfo.IsEditor = false;
        RNBridge.UseBackEnd(host);
    }

    public void Dispose()
    {
        HostInfo.IsEditor = false;
        HostInfo.IsAndroid = false;
        RNBridge.UseBackEnd(null);
    }

    public static TheoryData<string, string> Handles => new()
    {
        { "7", "7" },
        { "\"req-1\"", "\"req-1\"" },
        { "true", "true" },
        { "{\"id\":3,\"tag\":[1,2]}", "{\"id\":3,\"tag\":[1,2]}" },
        { "[1,\"a\",null]", "[1,\"a\",null]" },
        { "1.50", "1.50" },
        { "null", "null" },
        // Written back as sent: escapes stay, and a lone surrogate (a valid JSON string) is echoed too.
        { "\"\\u00e9 \\ud800\"", "\"\\u00e9 \\ud800\"" },
        { "{\"k\" : [ 1 ,\t2 ],\n\"s\":\" a \\\" b \"}", "{\"k\":[1,2],\"s\":\" a \\\" b \"}" },
    };

    [Theory]
    [MemberData(nameof(Handles))]
    public void HandleComesBackAsTheSameJsonValue(string handleJson, string echoed)
    {
        RNPromise<string> p = RNPromise<string>.Begin("{\"handle\":" + handleJson + ",\"input\":\"hello\"}");
        Assert.Equal("hello", p.input);
        p.Resolve();
        p.Resolve(42);
        p.Reject("no");
        Assert.Equal(
        [
            ("resolve", "{\"handle\":" + echoed + "}"),
            ("resolve", "{\"handle\":" + echoed + ",\"retval\":42}"),
            ("reject", "{\"handle\":" + echoed + ",\"reason\":\"no\"}"),
        ], host.Events);
    }

    public static TheoryData<object?, string> Values => new()
    {
        { true, "true" },
        { null, "null" },
        { "文本 <b>&'", "\"文本 <b>&'\"" },
        { new Point { x = 1, y = -2.5 }, "{\"x\":1,\"y\":-2.5}" },
        { new[] { 1, 2 }, "[1,2]" },
    };

    public sealed class Point
    {
        public int x;
        public double y;
    }

    [Theory]
    [MemberData(nameof(Values))]
    public void ResolveWithAValueWritesItCompactly(object? value, string json)
    {
        RNPromise.Begin("{\"handle\":1}").Resolve(value);
        Assert.Equal(("resolve", "{\"handle\":1,\"retval\":" + json + "}"), Assert.Single(host.Events));
    }

    [Fact]
    public void SendMessageOfAStringIsAJsonStringLiteral()
    {
        RNBridge.SendMessage("ready \"now\"");
        Assert.Equal(("message", "\"ready \\\"now\\\"\""), Assert.Single(host.Events));
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("{\"handle\":")]
    [InlineData("[1,2]")]
    [InlineData("null")]
    [InlineData("\"{\\\"handle\\\":1}\"")]
    public void MalformedRequestGivesAnEmptyPromise(string request)
    {
        using LogCapture cap = Log.Capture();
        RNPromise<string> p = RNPromise<string>.Begin(request);
        Assert.Null(p.handle);
        Assert.Null(p.input);
        Assert.Single(cap.Errors, e => e.StartsWith("RNPromise: ", StringComparison.Ordinal));
        p.Resolve();
        Assert.Equal(("resolve", "{\"handle\":null}"), Assert.Single(host.Events));
    }

    /// <summary>The handle is read on its own: an input that does not fit still gets a reply the host can match.</summary>
    [Theory]
    [InlineData("{\"handle\":1,\"input\":{\"nested\":true}}", "1")]
    [InlineData("{\"input\":\"x\",\"handle\":42}", "42")]
    [InlineData("{\"handle\":[\"a\",{\"b\":2}],\"input\":1e400}", "[\"a\",{\"b\":2}]")]
    [InlineData("{\"handle\":\"h\",\"input\":null}", "\"h\"")]
    [InlineData("{\"handle\":7,\"input\":2.5}", "7")]
    public void InputThatDoesNotFitKeepsTheHandleAndGivesTheDefault(string request, string handleJson)
    {
        using LogCapture cap = Log.Capture();
        RNPromise<int> p = RNPromise<int>.Begin(request);
        Assert.Equal(0, p.input);
        string error = Assert.Single(cap.Errors);
        Assert.StartsWith("RNPromise: the input does not fit Int32 (", error, StringComparison.Ordinal);
        p.Resolve();
        p.Reject("bad input");
        Assert.Equal(
        [
            ("resolve", "{\"handle\":" + handleJson + "}"),
            ("reject", "{\"handle\":" + handleJson + ",\"reason\":\"bad input\"}"),
        ], host.Events);
    }

    private static string Nested(int depth, string open, string close, string inner) =>
        string.Concat(Enumerable.Repeat(open, depth)) + inner + string.Concat(Enumerable.Repeat(close, depth));

    /// <summary>
    /// However deep the rest of the request nests, the reply carries its handle: an input the serialiser
    /// can take (64 levels, its limit) comes back whole, a deeper one gives the default with one error
    /// line, and a deep member that is neither handle nor input changes nothing.
    /// </summary>
    [Theory]
    [InlineData(1, "input", true)]
    [InlineData(64, "input", true)]
    [InlineData(65, "input", false)]
    [InlineData(1000, "input", false)]
    [InlineData(200_000, "input", false)]
    [InlineData(65, "extra", true)]
    [InlineData(200_000, "extra", true)]
    public void AnyNestingOfTheRestKeepsTheHandle(int depth, string member, bool echoed)
    {
        string deep = Nested(depth / 2, "[", "]", Nested(depth - depth / 2, "{\"k\":", "}", "1"));
        string input = member == "input" ? deep : "\"plain\"";
        string request = member == "input"
            ? "{\"input\":" + input + ",\"handle\":{\"id\":\"deep\"}}"
            : "{\"handle\":{\"id\":\"deep\"},\"" + member + "\":" + deep + ",\"input\":" + input + "}";
        using LogCapture cap = Log.Capture();
        RNPromise<object> p = RNPromise<object>.Begin(request);
        p.Resolve(p.input);

        string reply = Assert.Single(host.Events).json;
        Assert.Equal("{\"handle\":{\"id\":\"deep\"},\"retval\":" + (echoed ? input : "null") + "}", reply);
        if (echoed)
            Assert.Empty(cap.Errors);
        else
            Assert.StartsWith("RNPromise: the input does not fit Object (", Assert.Single(cap.Errors), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(null)]
    [InlineData(12)]
    public void RequestThatIsNoStringGivesAnEmptyPromise(object? request)
    {
        using LogCapture cap = Log.Capture();
        RNPromise p = RNPromise.Begin(request);
        Assert.Null(p.handle);
        Assert.Single(cap.Errors, e => e.StartsWith("RNPromise: ", StringComparison.Ordinal));
    }

    [Fact]
    public void MissingInputGivesTheDefaultAndExtraMembersAreIgnored()
    {
        RNPromise<int> p = RNPromise<int>.Begin("{\"handle\":5,\"extra\":[1],\"more\":{}}");
        Assert.Equal(0, p.input);
        RNPromise<double[]> q = RNPromise<double[]>.Begin("{\"input\":[1.5,2],\"handle\":\"h\"}");
        Assert.Equal([1.5, 2.0], q.input!);
        q.Resolve();
        Assert.Equal("{\"handle\":\"h\"}", host.Events[0].json);
    }

    [Fact]
    public void EveryReplySendsAnEvent()
    {
        RNPromise p = RNPromise.Begin("{\"handle\":9}");
        p.Resolve();
        p.Resolve();
        Assert.Equal(2, host.Events.Count);
    }

    [Fact]
    public void DebugBuildsLogTheEventAndTheEditorSendsNothing()
    {
        using LogCapture cap = Log.Capture();
        bool debug = HostInfo.IsDebugBuild;
        try
        {
            HostInfo.IsDebugBuild = true;
            RNBridge.SendMessage(1);
            Assert.Contains("RNBridge: event <message>", cap.Infos);
            cap.Clear();
            HostInfo.IsEditor = true;
            RNBridge.SendMessage(2);
            RNPromise.Begin("{\"handle\":3}").Resolve();
            Assert.Single(host.Events);
            Assert.DoesNotContain(cap.Infos, l => l.StartsWith("RNBridge: event <", StringComparison.Ordinal));
        }
        finally
        {
            HostInfo.IsDebugBuild = debug;
        }
    }

    [Fact]
    public void FailedDeliveryIsLoggedAndDropped()
    {
        RNBridge.UseBackEnd(null);
        using LogCapture cap = Log.Capture();
        RNBridge.SendMessage("x");
        Assert.Single(cap.Errors, e => e.StartsWith("RNBridge: ", StringComparison.Ordinal));
    }

    [Fact]
    public void DesktopBackEndIsTheNativeHostFunction()
    {
        var seen = new List<(string?, string?)>();
        NativeHost.ProvideEmitEvent((n, j) => seen.Add((n, j)));
        try
        {
            RNBridge.Initialize();
            RNBridge.SendMessage(5);
            Assert.Equal([("message", "5")], seen);
            NativeHost.ProvideEmitEvent(null);
            using LogCapture cap = Log.Capture();
            RNBridge.SendMessage(6);
            Assert.Contains("RNBridge: Not implemented on this platform", cap.Errors);
        }
        finally
        {
            NativeHost.ProvideEmitEvent(null);
        }
    }

    [Fact]
    public void AndroidWithoutItsHostModuleLogsTheFailure()
    {
        HostInfo.IsAndroid = true;
        RNBridge.UseBackEnd(null);
        using LogCapture cap = Log.Capture();
        RNBridge.Initialize();
        Assert.Contains("RNBridge: Java objects are not available on this platform", cap.Errors);
        RNBridge.SendMessage(1);
        Assert.Equal(2, cap.Errors.Count);
    }
}
