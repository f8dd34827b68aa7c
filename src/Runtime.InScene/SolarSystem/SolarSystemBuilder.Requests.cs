using System.Collections;
using Platform.Routines;
using Runtime.InScene.SolarSystem.Web;
using BodyType = Runtime.InScene.SolarSystem.SolarSystemBuilder.COERequest.BodyType;

namespace Runtime.InScene.SolarSystem;

/// <summary>The request queue: one request in flight at a time, each a frame-stepped routine; the request addresses.</summary>
public partial class SolarSystemBuilder
{
    // The request sent and not yet answered; null between requests.
    private ReplyRequest? inFlight;
    private WaitUntil? replyArrived;

    /// <summary>Sends the first queued request; with none left the build is complete.</summary>
    public void DoRequests()
    {
        if (requests.Count == 0)
        {
            JPLRequestsComplete();
            return;
        }
        StartRoutine(JPLRequest(requests.Dequeue()));
    }

    /// <summary>
    /// The request routine: sends the GET, waits (at least to the next frame) for its answer, and hands
    /// a reply to <see cref="JPLResponseHandler"/>. A failed request ends the build with one error line;
    /// the requests still queued stay queued. The request is released when the routine ends.
    /// </summary>
    public IEnumerator JPLRequest(COERequest coeReq)
    {
        ArgumentNullException.ThrowIfNull(coeReq);
        string uri = JPLReqUri(coeReq);
        ReplyRequest web = Send(uri);
        inFlight = web;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "send request {0}/{1}", reqNum, requests.Count));
        reqNum++;
        try
        {
            replyArrived ??= new WaitUntil(ReplyArrived);
            yield return replyArrived;
            // Given up meanwhile (RequestsClear): its answer is not used.
            if (inFlight != web)
                yield break;
            inFlight = null;
            string label = uri[(uri.LastIndexOf('/') + 1)..];
            switch (web.Status)
            {
                case ReplyStatus.Success:
                    Log.Info(label + ":\nReceived: " + LoggedHead(web.Text!));
                    // A reply for another body than the one asked for is no answer to the request.
                    if (ReplyTargetProblem(coeReq, web.Text!) is string other)
                        Log.Error(label + ": Error: " + other + BuildStopped(coeReq));
                    else
                        JPLResponseHandler(coeReq, web.Text!);
                    break;
                case ReplyStatus.ProtocolError:
                    Log.Error(label + ": HTTP Error: " + web.Error + BuildStopped(coeReq));
                    break;
                default:
                    Log.Error(label + ": Error: " + web.Error + BuildStopped(coeReq));
                    break;
            }
        }
        finally
        {
            if (inFlight == web)
                inFlight = null;
            web.Dispose();
        }
    }

    private bool ReplyArrived() => inFlight == null || inFlight.IsDone;

    /// <summary>The GET of the address; a source that throws gives a failed request, so that the build stops with its line rather than waiting.</summary>
    private ReplyRequest Send(string uri)
    {
        try
        {
            return (replySource ?? ReplySources.Current).Get(uri);
        }
        catch (Exception e)
        {
            var failed = new ReplyRequest(uri);
            failed.Fail(ReplyStatus.ConnectionError, e.GetType().Name + ": " + e.Message);
            return failed;
        }
    }

    /// <summary>The most of a reply's text the log takes: a reply is a few kilobytes, and one near the size cap is no reply to keep whole.</summary>
    public const int MaxLoggedReplyChars = 16 * 1024;

    /// <summary>The reply as logged: whole up to <see cref="MaxLoggedReplyChars"/>, else its head and its length.</summary>
    private static string LoggedHead(string reply) => reply.Length <= MaxLoggedReplyChars
        ? reply
        : string.Format(CultureInfo.InvariantCulture, "{0}\n[... the reply has {1} characters; the first {2} are logged]",
            reply[..MaxLoggedReplyChars], reply.Length, MaxLoggedReplyChars);

    private string BuildStopped(COERequest coeReq) => string.Format(CultureInfo.InvariantCulture,
        ". The build stops at {0}; {1} requests stay queued", Describe(coeReq), requests.Count);

    /// <summary>The body a request asks for, for log lines: its object's name is not yet the body's.</summary>
    private string Describe(COERequest r) => r.bodyType switch
    {
        BodyType.PLANET => PlanetName(r.planet),
        BodyType.SATELLITE => string.Format(CultureInfo.InvariantCulture, "moon {0} of {1} (COMMAND {2})",
            r.satellite + 1, PlanetName(r.planet), r.planet * 100 + r.satellite + 101),
        _ => "small body " + r.smallBody,
    };

    private string PlanetName(int i) => (uint)i < (uint)planetNames.Length ? planetNames[i] : "planet " + i.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The address and query of a request: the endpoint, then the keys in the service's order. Moons
    /// are asked relative to their planet, everything else relative to the Sun, for one day from the
    /// build date.
    /// </summary>
    public string JPLReqUri(COERequest coeRequest)
    {
        ArgumentNullException.ThrowIfNull(coeRequest);
        CultureInfo inv = CultureInfo.InvariantCulture;
        string command = coeRequest.bodyType switch
        {
            BodyType.PLANET => (coeRequest.planet * 100 + 199).ToString(inv),
            BodyType.SATELLITE => (coeRequest.planet * 100 + coeRequest.satellite + 101).ToString(inv),
            // %3B is the query's own ";": the current apparition, without fragments.
            _ => "DES=" + coeRequest.smallBody + (coeRequest.comet ? "%3BCAP%3BNOFRAG" : ""),
        };
        string center = coeRequest.bodyType == BodyType.SATELLITE ? (coeRequest.planet * 100 + 199).ToString(inv) : "'sun'";
        (int y, int m, int d) = NextDay(year, month, day);
        return string.Concat(
            endpoint, "?format=text&COMMAND='", command, "'&OBJ_DATA='YES'&MAKE_EPHEM='YES'&EPHEM_TYPE='ELEMENTS'",
            "&CENTER=", center,
            string.Format(inv, "&START_TIME='{0}-{1}-{2}'&STOP_TIME='{3}-{4}-{5}'", year, month, day, y, m, d),
            "&STEP_SIZE='1%20d'&QUANTITIES='1,9,20,23,24,29'");
    }

    /// <summary>The address of a name search for small bodies (the name and an encoded ";"); the builder does not send it.</summary>
    public string JPLSmallBodyQuery(string smallBodyName) => endpoint + "?format=text&COMMAND='" + smallBodyName + "%3B'&OBJ_DATA='YES'";

    /// <summary>The calendar date after a date; a date that is none counts on its day number without carrying.</summary>
    private static (int year, int month, int day) NextDay(int year, int month, int day)
    {
        if (!IsBuildDate(year, month, day))
            return (year, month, day + 1);
        DateOnly next = new DateOnly(year, month, day).AddDays(1);
        return (next.Year, next.Month, next.Day);
    }

    /// <summary>Logs the end of the build, sets its systems up in the units of their bodies and starts their controllers.</summary>
    public void JPLRequestsComplete()
    {
        Log.Info("ALL REQUESTS COMPLETE");
        HeldScale();
        HeldRelease();
    }

    /// <summary>
    /// Empties the queue and gives up a request in flight, so that a new build is accepted. A build
    /// that had not completed (it failed, or is given up now) is destroyed with what it made: its
    /// controllers would never start.
    /// </summary>
    public void RequestsClear()
    {
        requests.Clear();
        if (inFlight != null)
        {
            ReplyRequest given = inFlight;
            inFlight = null;
            given.Dispose();
        }
        HeldDestroy();
    }

    /// <summary>A request in flight is given up with its builder.</summary>
    protected override void OnDestroy() => RequestsClear();
}
