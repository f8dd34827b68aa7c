using Runtime.InScene.SolarSystem.Web;

namespace Runtime.InScene.Tests.SolarSystem;

/// <summary>Hands requests to another source and keeps them, to wait on.</summary>
internal sealed class RecordingSource(IReplySource inner) : IReplySource
{
    public List<ReplyRequest> Requests { get; } = [];

    public ReplyRequest Get(string uri)
    {
        ReplyRequest request = inner.Get(uri);
        Requests.Add(request);
        return request;
    }

    /// <summary>Runs <paramref name="count"/> frames, each once the last request sent has its answer.</summary>
    public void FramesWaitingForReplies(SolarRig rig, int count)
    {
        for (int frame = 0; frame < count; frame++)
        {
            if (Requests.Count > 0)
                Assert.True(Requests[^1].Wait(HttpReplySourceTests.HangBound), Requests[^1].Uri + " never completed");
            rig.Frames(1);
        }
    }
}

/// <summary>A build of the chosen planets over HTTP from a loopback server, its log captured from the build's start.</summary>
internal sealed class HttpBuild : IDisposable
{
    private readonly HttpReplySource http = new();

    public HttpBuild(LoopbackServer server, params (int planet, int moons)[] planets)
    {
        Source = new RecordingSource(http);
        Rig = new SolarRig();
        Rig.Planets(planets);
        Rig.Builder.replySource = Source;
        Rig.Builder.endpoint = server.Endpoint;
        Rig.Load();
        Log = Platform.Logging.Log.Capture();
        Rig.Builder.BodiesAddToScene();
    }

    public SolarRig Rig { get; }

    public RecordingSource Source { get; }

    public LogCapture Log { get; }

    /// <summary>Runs <paramref name="count"/> frames, each once the last request sent has its answer.</summary>
    public void Frames(int count) => Source.FramesWaitingForReplies(Rig, count);

    public void Dispose()
    {
        Log.Dispose();
        Rig.Dispose();
        http.Dispose();
    }
}
