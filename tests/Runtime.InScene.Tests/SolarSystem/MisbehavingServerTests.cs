using Runtime.InScene.SolarSystem.Web;
using Runtime.InScene.SolarSystem;

namespace Runtime.InScene.Tests.SolarSystem;

/// <summary>
/// Builds against servers that misbehave in one way each on the Earth's request, and answer the rest
/// from the shipped store: the build takes the failed-request path (one error line with the label and
/// the reason, the build stops) or leaves the body out, and never waits for ever or floods the log.
/// </summary>
[Collection(LoopbackCollection.Name)]
public class MisbehavingServerTests
{
    /// <summary>The text with every line that holds <paramref name="marker"/> replaced by <paramref name="line"/>.</summary>
    private static string WithLine(string text, string marker, string line) =>
        string.Join("\n", text.Split('\n').Select(l => l.Contains(marker, StringComparison.Ordinal) ? line : l));

    /// <summary>What the server does with the Earth's request; <paramref name="target"/> is the request's path and query.</summary>
    private static ServerAnswer EarthAnswer(string name, string target)
    {
        string earth = StoredReplySource.Shipped.Reply("399", "sun")!;
        return name switch
        {
            "redirect to file" => ServerAnswer.Redirect("file:///etc/passwd"),
            "redirect to ftp" => ServerAnswer.Redirect("ftp://127.0.0.1/api/horizons.api"),
            "redirect to no address" => ServerAnswer.Redirect("http://[::1"),
            "redirect loop" => ServerAnswer.Redirect(target),
            "redirect to the service" => target.StartsWith("/moved", StringComparison.Ordinal)
                ? ServerAnswer.Text(earth)
                : ServerAnswer.Redirect("/moved" + target),
            "another body" => ServerAnswer.Text(StoredReplySource.Shipped.Reply("199", "sun")!),
            "another centre" => ServerAnswer.Text(earth.Replace("Center body name: Sun (10)     ", "Center body name: Jupiter (599)", StringComparison.Ordinal)),
            "GM 0" => ServerAnswer.Text(WithLine(earth, "GM, km^3/s^2", "  GM, km^3/s^2              = 0")),
            "GM negative" => ServerAnswer.Text(WithLine(earth, "GM, km^3/s^2", "  GM, km^3/s^2              = -398600.4")),
            "a 1e308" => ServerAnswer.Text(WithLine(earth, " A = ", " A = 1E+308 AD= 1.520968604404520E+08 PR= 3.155833601676500E+07")),
            // Filler lines ahead of the reply, to 2 kB short of the cap.
            "just under the cap" => ServerAnswer.Text(string.Concat(Enumerable.Repeat(new string('*', 79) + "\n", (HttpReplySource.MaxReplyBytes - 2048 - earth.Length) / 80)) + earth),
            _ => throw new ArgumentException(name),
        };
    }

    public static TheoryData<string, string[]> Cases => new()
    {
        // Failed requests: "{label}" is the Earth's request's label; the build stops with Mars queued.
        { "redirect to file", ["{label}: Error: Redirected to file:///etc/passwd: only http and https addresses are followed{stop}"] },
        { "redirect to ftp", ["{label}: Error: Redirected to ftp://127.0.0.1/api/horizons.api: only http and https addresses are followed{stop}"] },
        { "redirect to no address", ["{label}: HTTP Error: HTTP/1.1 302 Found without a Location to go to{stop}"] },
        { "redirect loop", ["{label}: HTTP Error: HTTP/1.1 302 Found after 5 redirects; no more are followed{stop}"] },
        { "another body", ["{label}: Error: the reply is for Mercury (199), not for Earth{stop}"] },
        { "another centre", ["{label}: Error: the reply gives Earth (399) about Jupiter (599), not about the Sun{stop}"] },
        // Values that are none: the Earth is left out, the rest is built.
        { "GM 0", ["Earth (399): GM = 0 km^3/s^2 is no mass (it must be above 0 and at most 1E+13); the reply is refused", "could not fulfill request: Earth is left out of the system"] },
        { "GM negative", ["Earth (399): GM = -398600.4 km^3/s^2 is no mass (it must be above 0 and at most 1E+13); the reply is refused", "could not fulfill request: Earth is left out of the system"] },
        { "a 1e308", ["Earth (399): A = 1E+308 km is no semi-major axis (its size must be above 0 and at most 1E+14 km); the reply is refused", "could not fulfill request: Earth is left out of the system"] },
        // Answers that are fine.
        { "redirect to the service", [] },
        { "just under the cap", [] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void AMisbehavingServerFailsTheRequestOrTheBodyAndNeverHangsTheBuild(string name, string[] errors)
    {
        using var server = new LoopbackServer(target => StoredReplySource.Query(target).GetValueOrDefault("COMMAND") == "399"
            ? EarthAnswer(name, target)
            : ServerAnswer.Text(StoredReplySource.Shipped.Reply("499", "sun")!));
        using var build = new HttpBuild(server, (2, 0), (3, 0));
        build.Frames(20);
        (SolarRig rig, RecordingSource source, LogCapture cap) = (build.Rig, build.Source, build.Log);

        string label = rig.Builder.JPLReqUri(new SolarSystemBuilder.COERequest { planet = 2 });
        label = label[(label.LastIndexOf('/') + 1)..];
        const string Stop = ". The build stops at Earth; 1 requests stay queued";
        Assert.Equal(errors.Select(e => e.Replace("{label}", label, StringComparison.Ordinal).Replace("{stop}", Stop, StringComparison.Ordinal)), cap.Errors);
        bool stopped = errors.Length > 0 && errors[0].EndsWith("{stop}", StringComparison.Ordinal);
        Assert.Equal(stopped ? 1 : 0, rig.Builder.Requests().Count);
        Assert.Equal(stopped ? ["399"] : ["399", "499"], source.Requests.Select(r => TestReplySource.Command(r.Uri)));
        Assert.Equal(!stopped, rig.Body("Mars").Id() >= 0);
        // No reply is logged past a bounded head.
        Assert.All(cap.Lines, l => Assert.InRange(l.Text.Length, 0, SolarSystemBuilder.MaxLoggedReplyChars + 1024));
    }

}
