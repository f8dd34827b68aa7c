/*
 * Tests the store that answers ephemeris requests from replies held in the program, and the date
 * text written for a Julian date. A request is looked up by its COMMAND and CENTER, and only then
 * is its START_TIME checked, so a query with neither is reported as not found. Refusals arrive as
 * a ProtocolError status with a reason, not as exceptions. ReplySources holds one choice of source
 * for the whole process, which the tests here share.
 */
using Runtime.Core.Math;
using Runtime.InScene.SolarSystem.Web;
using Runtime.InScene.SolarSystem;

namespace Runtime.InScene.Tests.SolarSystem;

public class StoredReplySourceTests
{
    [Fact]
    public void ARequestIsAnsweredAtOnceByItsCommandAndCentre()
    {
        var builder = new SolarSystemBuilder { endpoint = "https://example.invalid/api/horizons.api" };
        using ReplyRequest request = StoredReplySource.Shipped.Get(builder.JPLReqUri(
            new SolarSystemBuilder.COERequest { planet = 4, satellite = 0, bodyType = SolarSystemBuilder.COERequest.BodyType.SATELLITE }));
        Assert.Equal(ReplyStatus.Success, request.Status);
        // Both indices count from zero: planet 4 is Jupiter, 599, and its satellite 0 is Io, 501.
        // Same demands the store's own string instance, not an equal copy.
        Assert.Same(StoredReplySource.Shipped.Reply("501", "599"), request.Text);
    }

    /// <summary>
    /// Missing parameters read as empty text, and a malformed escape such as %ZZ is kept as it
    /// stands instead of throwing.
    /// </summary>
    public static TheoryData<string, string> Refusals => new()
    {
        { "https://h/api/horizons.api?format=text&COMMAND='999'&CENTER='sun'&START_TIME='2024-1-1'",
            "Not Found: the offline reply store has no reply for COMMAND='999' CENTER='sun'" },
        { "https://h/api/horizons.api?format=text&COMMAND='301'&CENTER='sun'&START_TIME='2024-1-1'",
            "Not Found: the offline reply store has no reply for COMMAND='301' CENTER='sun'" },
        { "no query at all", "Not Found: the offline reply store has no reply for COMMAND='' CENTER=''" },
        { "https://h/api/horizons.api?COMMAND=%ZZ&&=&CENTER", "Not Found: the offline reply store has no reply for COMMAND='%ZZ' CENTER=''" },
        { "https://h/api/horizons.api?format=text&COMMAND='399'&CENTER='sun'",
            "START_TIME='' is no date of the form year-month-day" },
        { "https://h/api/horizons.api?format=text&COMMAND='399'&CENTER='sun'&START_TIME='2024-13-1'",
            "START_TIME='2024-13-1' is no date of the form year-month-day" },
        { "https://h/api/horizons.api?format=text&COMMAND='399'&CENTER='sun'&START_TIME='2023-12-31'",
            "The offline reply store holds COMMAND='399' on 2024-1-1 only, not on 2023-12-31; for other dates start with --ephemeris URL" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void ARequestTheStoreCannotAnswerIsRefusedWithItsReason(string uri, string error)
    {
        using ReplyRequest request = StoredReplySource.Shipped.Get(uri);
        Assert.Equal((ReplyStatus.ProtocolError, error), (request.Status, request.Error));
    }

    /// <summary>
    /// The 1999 date would be refused for a body with a stored day, such as 399. The command also
    /// contains an equals sign of its own, which parsing must keep.
    /// </summary>
    [Fact]
    public void ASearchReplyHoldsNoDateAndIsAnsweredForAnyDay()
    {
        using ReplyRequest request = StoredReplySource.Shipped.Get("https://h/api/horizons.api?COMMAND='DES=1P'&CENTER='sun'&START_TIME='1999-5-5'");
        Assert.Equal(ReplyStatus.Success, request.Status);
        Assert.Contains("Matching small-bodies", request.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void TheProgramsSourceIsChosenOnce()
    {
        // Bad addresses must give ArgumentException even when another test has already settled the
        // source, so the address is checked before that state.
        Assert.Throws<ArgumentException>(() => ReplySources.UseLive("file:///etc/passwd"));
        Assert.Throws<ArgumentException>(() => ReplySources.UseLive("not an address"));
        // Once a build has used the store, a run does not turn to a live service half-way.
        Assert.Same(StoredReplySource.Shipped, ReplySources.Current);
        // Reading Current has settled the choice, so even a well-formed address is refused, and
        // the failed call must leave LiveEndpoint null.
        Assert.Throws<InvalidOperationException>(() => ReplySources.UseLive("http://127.0.0.1:9/api/horizons.api"));
        Assert.Null(ReplySources.LiveEndpoint);
    }

    [Theory]
    [InlineData(2451545.0)]
    [InlineData(2460310.5)]
    [InlineData(2460675.25)]
    [InlineData(2415385.5)]
    public void TheDateTextWrittenIntoABufferIsTheFormattedOne(double jd)
    {
        Span<char> buffer = stackalloc char[32];
        Assert.True(TimeUtils.TryJDTimeFormattedYD(jd, buffer, out int n));
        // Only the first n characters were written; the rest of the buffer is not part of the
        // text.
        Assert.Equal(TimeUtils.JDTimeFormattedYD(jd), buffer[..n].ToString());
        // Eight characters are too few for these dates, which must be reported by false, not by an
        // exception.
        Assert.False(TimeUtils.TryJDTimeFormattedYD(jd, buffer[..8], out _));
    }
}
