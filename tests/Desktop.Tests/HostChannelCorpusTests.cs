using System.Text;
using System.Text.Json;
using Desktop.Tests.Support;
using static Desktop.Tests.Support.HostLines;

namespace Desktop.Tests;

/// <summary>
/// Bad host lines through the channel into the bridge echo scene, in this process: each is reported
/// once, as a warning (the host's fault, not the program's), and skipped, and the replies are
/// exactly those of a run fed only the good lines. The
/// channel is the program's one host function, so these take turns with the other console runs.
/// </summary>
[Collection(nameof(ConsoleCollection))]
public class HostChannelCorpusTests
{
    private const int LineLimit = 4096;

    private static readonly string[] Good =
    [
        Request(1, "first"),
        Request("two", new[] { 1.5, 2 }),
        Request(new { id = 3 }, null),
        Request(4, new Dictionary<string, bool> { ["名"] = true }, "GetDataRN"),
    ];

    /// <summary>Runs the echo scene on a channel fed <paramref name="input"/> until the input is used up.</summary>
    private static (List<(string Event, string Json)> Events, List<string> Warnings, List<string> Errors) Serve(byte[] input)
    {
        var output = new StringWriter();
        using LogCapture cap = Log.Capture();
        using (var channel = new StdioHostChannel(new MemoryStream(input), output, LineLimit))
        {
            channel.Start();
            HeadlessRun.Run(SceneCatalogue.Find("BridgeEcho")!, null, channel);
        }
        return (HostLines.Events(output.ToString()), [.. cap.Warnings], [.. cap.Errors]);
    }

    private static byte[] Lines(IEnumerable<byte[]> lines) => [.. lines.SelectMany(l => l.Append((byte)'\n'))];

    private static byte[] Utf8(string s) => Encoding.UTF8.GetBytes(s);

    public static TheoryData<string, string> BadLines => new()
    {
        { "{\"object\":\"Kavrin\",\"method\":\"ExecuteMessage\",\"arg\":\"\\ud800\"}", "the member arg holds a lone surrogate escape, which is not text: " },
        { "{\"object\":\"\\udc00Kavrin\",\"method\":\"ExecuteMessage\",\"arg\":\"x\"}", "the member object holds a lone surrogate escape" },
        { "{\"object\":\"Kavrin\",\"method\":\"\\ud83d\",\"arg\":\"x\"}", "the member method holds a lone surrogate escape" },
        { "{\"\\ud800\":1,\"object\":\"Kavrin\",\"method\":\"ExecuteMessage\",\"arg\":\"x\"}", "a member name holds a lone surrogate escape" },
        { "not a message", "not JSON (" },
        { "{\"object\":\"Kavrin\",\"method\":\"ExecuteMessage\",\"arg\":\"x\"", "not JSON (" },
        { "{\"object\":\"Kavrin\",\"method\":\"ExecuteMessage\",\"arg\":\"x\"}}", "not JSON (" },
        { new string('[', 200) + new string(']', 200), "not JSON (" },
        { "[\"Kavrin\",\"ExecuteMessage\",\"x\"]", "a message is a JSON object: " },
        { "{\"object\":\"Kavrin\",\"method\":\"ExecuteMessage\"}", "a message needs the string members object, method and arg: " },
        { "{\"object\":\"Kavrin\",\"method\":\"ExecuteMessage\",\"arg\":{\"handle\":1}}", "a message needs the string members" },
        { "{\"object\":null,\"method\":\"ExecuteMessage\",\"arg\":\"x\"}", "a message needs the string members" },
        { "hex:FF FE 7B 7D", "a line that is not UTF-8 text was skipped (4 bytes)" },
        { "hex:7B 22 6F 22 3A 22 ED A0 80 22 7D", "a line that is not UTF-8 text was skipped" },
        { "long", "a line of more than 4096 bytes was skipped (" },
    };

    [Theory]
    [MemberData(nameof(BadLines))]
    public void EachBadLineIsLoggedOnceAndTheRunIsThatOfTheGoodLinesAlone(string bad, string error)
    {
        byte[] badBytes = bad.StartsWith("hex:", StringComparison.Ordinal) ? Convert.FromHexString(bad[4..].Replace(" ", "", StringComparison.Ordinal))
            : bad == "long" ? Utf8(Request(99, new string('x', LineLimit)))
            : Utf8(bad);
        (List<(string, string)> alone, List<string> aloneWarnings, List<string> aloneErrors) = Serve(Lines(Good.Select(Utf8)));
        Assert.Equal(Good.Length, alone.Count);
        Assert.Empty(aloneWarnings);
        Assert.Empty(aloneErrors);

        // The bad line first (before the scene has started), between good ones, and last.
        byte[][] mixed = [badBytes, Utf8(Good[0]), Utf8(Good[1]), badBytes, Utf8(Good[2]), Utf8(Good[3]), badBytes];
        (List<(string, string)> events, List<string> warnings, List<string> errors) = Serve(Lines(mixed));

        Assert.Equal(alone, events);
        Assert.Empty(errors);
        Assert.Equal(3, warnings.Count);
        Assert.All(warnings, e => Assert.StartsWith("Host channel: " + error, e, StringComparison.Ordinal));
    }

    /// <summary>Thousands of mutated lines, with a good request after every few: each sentinel is answered, in order, and every refusal is a named one.</summary>
    [Fact]
    public void RandomlyMutatedLinesNeverStopTheChannel()
    {
        const int seed = 4101;
        const int mutations = 3000;
        const int sentinelEvery = 25;
        var random = new Random(seed);
        string[] tokens = ["\\ud800", "\\udc00", "\"", "\\", "{", "}", ",", ":", "\r", "\n", "\u00e9", "null", "\"arg\":"];
        var lines = new List<byte[]>();
        int sentinels = 0;
        for (int n = 0; n < mutations; n++)
        {
            if (n % sentinelEvery == 0)
                lines.Add(Utf8(Request("sentinel-" + sentinels++, n)));
            byte[] line = Utf8(Good[random.Next(Good.Length)]);
            for (int edits = 1 + random.Next(3); edits > 0 && line.Length > 0; edits--)
            {
                int at = random.Next(line.Length);
                int span = Math.Min(line.Length - at, 1 + random.Next(8));
                line = random.Next(5) switch
                {
                    0 => [.. line[..at], (byte)random.Next(256), .. line[(at + 1)..]],
                    1 => [.. line[..at], .. line[(at + span)..]],
                    2 => [.. line[..at], .. Utf8(tokens[random.Next(tokens.Length)]), .. line[at..]],
                    3 => line[..at],
                    _ => [.. line[..(at + span)], .. line[at..]],
                };
            }
            lines.Add(line);
        }
        // A long line among them, and a last good request.
        lines.Insert(lines.Count / 2, new byte[3 * LineLimit]);
        lines.Add(Utf8(Request("sentinel-" + sentinels++, "last")));

        (List<(string Event, string Json)> events, List<string> warnings, List<string> errors) = Serve(Lines(lines));

        var answered = new List<string>();
        foreach ((_, string json) in events)
        {
            using JsonDocument reply = JsonDocument.Parse(json);
            if (reply.RootElement.TryGetProperty("handle", out JsonElement h) && h.ValueKind == JsonValueKind.String
                && h.GetString()!.StartsWith("sentinel-", StringComparison.Ordinal))
                answered.Add(h.GetString()!);
        }
        Assert.Equal(Enumerable.Range(0, sentinels).Select(k => "sentinel-" + k), answered);
        // The channel's refusals are the host's fault, warnings; what reached the scene and was refused there is an error of its own.
        string[] refusals = ["Host channel: not JSON (", "Host channel: a message", "Host channel: the member ", "Host channel: a member name", "Host channel: a line of more than",
            "Host channel: a line that is not UTF-8"];
        Assert.All(warnings, e => Assert.Contains(refusals, prefix => e.StartsWith(prefix, StringComparison.Ordinal)));
        Assert.All(errors, e => Assert.Contains(["RNPromise: ", "SendMessage: "], prefix => e.StartsWith(prefix, StringComparison.Ordinal)));
        Assert.True(warnings.Count > mutations / 3, "the mutations hardly reached the channel's refusals");
        Assert.Contains(warnings, e => e.StartsWith("Host channel: a line of more than", StringComparison.Ordinal));
    }
}
