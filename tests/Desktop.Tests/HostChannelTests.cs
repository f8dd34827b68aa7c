using System.Diagnostics;
using System.Text.Json;

namespace Desktop.Tests;

public class HostChannelTests
{
    [Theory]
    [InlineData("{\"object\":\"Kavrin\",\"method\":\"ExecuteMessage\",\"arg\":\"x\"}", true)]
    [InlineData("{\"method\":\"ExecuteMessage\",\"arg\":\"x\",\"object\":\"Kavrin\",\"extra\":1}", true)]
    [InlineData("{\"object\":\"Kavrin\",\"method\":\"ExecuteMessage\"}", false)]
    [InlineData("{\"object\":\"Kavrin\",\"method\":\"ExecuteMessage\",\"arg\":5}", false)]
    [InlineData("[\"Kavrin\"]", false)]
    [InlineData("Kavrin ExecuteMessage x", false)]
    [InlineData("{\"object\":", false)]
    public void HostLinesAreObjectsWithThreeStrings(string line, bool ok)
    {
        Assert.Equal(ok, StdioHostChannel.TryParse(line, out StdioHostChannel.HostMessage m, out string error));
        if (ok)
            Assert.Equal(("Kavrin", "ExecuteMessage", "x"), (m.Object, m.Method, m.Arg));
        else
            Assert.NotEmpty(error);
    }

    [Fact]
    public void EventsGoOutOneJsonLineEach()
    {
        var output = new StringWriter();
        using var channel = new StdioHostChannel(new StringReader(""), output);
        channel.Emit("resolve", "{\"handle\":\"文\",\"note\":\"<b>\"}");
        Assert.Equal("{\"event\":\"resolve\",\"json\":\"{\\\"handle\\\":\\\"文\\\",\\\"note\\\":\\\"<b>\\\"}\"}" + Environment.NewLine, output.ToString());
    }

    private static string Request(object handle, object? input) =>
        JsonSerializer.Serialize(new
        {
            @object = "Kavrin",
            method = "ExecuteMessage",
            arg = JsonSerializer.Serialize(new { handle, input }),
        });

    [Fact]
    public async Task HeadlessProgramAnswersHostRequestsOverStandardStreams()
    {
        string program = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "GravitySim.exe" : "GravitySim");
        var start = new ProcessStartInfo(program, ["--headless", "--scene", "BridgeEcho", "--bridge", "stdio"])
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        using Process process = Process.Start(start)!;
        Task<string> errors = process.StandardError.ReadToEndAsync();
        string[] requests =
        [
            Request(1, "first"),
            "not a message",
            Request("two", new[] { 1.5, 2 }),
            Request(new { id = 3 }, null),
            JsonSerializer.Serialize(new { @object = "Kavrin", method = "GetDataRN", arg = "{\"handle\":4,\"input\":{\"名\":true}}" }),
        ];
        foreach (string r in requests)
            process.StandardInput.WriteLine(r);
        process.StandardInput.Close();
        var lines = new List<string>();
        string? line;
        while ((line = await process.StandardOutput.ReadLineAsync()) != null)
            lines.Add(line);
        using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(1));
        await process.WaitForExitAsync(timeout.Token);
        string[] expected =
        [
            "{\"handle\":1,\"retval\":\"first\"}",
            "{\"handle\":\"two\",\"retval\":[1.5,2]}",
            "{\"handle\":{\"id\":3},\"retval\":null}",
            "{\"handle\":4,\"retval\":{\"名\":true}}",
        ];
        Assert.Equal(expected.Length, lines.Count);
        for (int i = 0; i < expected.Length; i++)
        {
            using JsonDocument doc = JsonDocument.Parse(lines[i]);
            Assert.Equal("resolve", doc.RootElement.GetProperty("event").GetString());
            Assert.Equal(expected[i], doc.RootElement.GetProperty("json").GetString());
        }
        // The malformed line was reported and skipped; the run went on.
        Assert.Contains("Host channel: not JSON", await errors, StringComparison.Ordinal);
    }
}
