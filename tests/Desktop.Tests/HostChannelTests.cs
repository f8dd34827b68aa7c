using System.Diagnostics;
using System.Text;
using System.Text.Json;
using Desktop.Tests.Support;
using static Desktop.Tests.Support.HostLines;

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
        using (var channel = new StdioHostChannel(new MemoryStream(), output))
            channel.Emit("resolve", "{\"handle\":\"文\",\"note\":\"<b>\"}");
        Assert.Equal("{\"event\":\"resolve\",\"json\":\"{\\\"handle\\\":\\\"文\\\",\\\"note\\\":\\\"<b>\\\"}\"}" + Environment.NewLine, output.ToString());
    }

    /// <summary>
    /// The program as the host drives it: requests on standard input (sent before the scene has
    /// started), one JSON event per line on standard output and nothing else there, the program's
    /// own lines on standard error. Lines that cannot be read are reported and skipped, as the README
    /// says: the host's fault, not the program's, so the run succeeds.
    /// </summary>
    [Fact]
    public async Task HeadlessProgramAnswersHostRequestsOverStandardStreams()
    {
        string[] requests =
        [
            Request(1, "first"),
            "not a message",
            "{\"object\":\"Kavrin\",\"method\":\"ExecuteMessage\",\"arg\":\"\\ud800\"}",
            Request("two", new[] { 1.5, 2 }),
            "{\"object\":\"\\ud800\",\"method\":\"ExecuteMessage\",\"arg\":\"x\"}",
            Request(new { id = 3 }, null),
            Request(4, new Dictionary<string, bool> { ["名"] = true }, "GetDataRN"),
        ];
        (int code, string output, string log) = await ProgramProcess.Run(ProgramProcess.Path,
            ["--headless", "--scene", "BridgeEcho", "--bridge", "stdio"], requests);

        Assert.Equal(
        [
            ("resolve", "{\"handle\":1,\"retval\":\"first\"}"),
            ("resolve", "{\"handle\":\"two\",\"retval\":[1.5,2]}"),
            ("resolve", "{\"handle\":{\"id\":3},\"retval\":null}"),
            ("resolve", "{\"handle\":4,\"retval\":{\"\\u540D\":true}}"),
        ], HostLines.Events(output));
        Assert.Contains("Mono Kavrin    Init", log, StringComparison.Ordinal);
        Assert.Contains("warning: Host channel: not JSON", log, StringComparison.Ordinal);
        Assert.Contains("warning: Host channel: the member arg holds a lone surrogate escape", log, StringComparison.Ordinal);
        Assert.Contains("warning: Host channel: the member object holds a lone surrogate escape", log, StringComparison.Ordinal);
        Assert.Contains("without a window", log, StringComparison.Ordinal);
        Assert.DoesNotContain("error:", log, StringComparison.Ordinal);
        Assert.True(code == Program.ExitOk, log);
    }

    /// <summary>
    /// Every request piped in before the program starts is answered, once and in order, on every run:
    /// headless and in a window's batch run within the frames asked for (the frames wait for the
    /// reader to take in what was sent, as fixed-time frames may), and headless until the input ends.
    /// </summary>
    [SkippableTheory]
    [InlineData(1000, 120, false)]
    [InlineData(1000, 120, true)]
    [InlineData(20_000, 0, false)]
    public async Task EveryPipedRequestIsAnsweredInOrder(int requests, int frames, bool window)
    {
        using VirtualDisplay? display = window ? await VirtualDisplay.StartForWindow() : null;
        DirectoryInfo folder = Directory.CreateTempSubdirectory("gravitysim-host");
        try
        {
            string input = Path.Combine(folder.FullName, "requests.txt");
            File.WriteAllLines(input, Enumerable.Range(0, requests).Select(k => Request(k, k)));
            string[] args = ["--scene", "BridgeEcho", "--bridge", "stdio", .. window ? [] : new[] { "--headless" },
                .. frames > 0 ? ["--frames", frames.ToString(CultureInfo.InvariantCulture)] : Array.Empty<string>()];
            (string shell, string[] shellArgs) = ProgramProcess.WithInputFrom(input, ProgramProcess.Path, args);

            (int code, string output, string log) = await ProgramProcess.Run(shell, shellArgs, adjust: display == null ? null : display.Use);

            Assert.True(code == Program.ExitOk, log);
            Assert.Equal(Enumerable.Range(0, requests).Select(k => ("resolve", "{\"handle\":" + k + ",\"retval\":" + k + "}")), HostLines.Events(output));
            Assert.DoesNotContain("error:", log, StringComparison.Ordinal);
            Assert.DoesNotContain("warning:", log, StringComparison.Ordinal);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    /// <summary>
    /// A host that reads none of its events until the run is over: the frames run to their end all the
    /// same (the program says so on standard error while its standard output is still unread), the
    /// channel says it is holding the host's requests back, and the events come out in order once read.
    /// </summary>
    [Fact]
    public async Task AHostThatReadsNothingHoldsUpNoFrame()
    {
        const int requests = 20_000;
        DirectoryInfo folder = Directory.CreateTempSubdirectory("gravitysim-host");
        try
        {
            string input = Path.Combine(folder.FullName, "requests.txt");
            File.WriteAllLines(input, Enumerable.Range(0, requests).Select(k => Request(k, k)));
            (string shell, string[] args) = ProgramProcess.WithInputFrom(input, ProgramProcess.Path,
                "--headless", "--scene", "BridgeEcho", "--bridge", "stdio", "--frames", "120");
            var start = new ProcessStartInfo(shell, args) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            using Process process = Process.Start(start)!;
            using var safety = new CancellationTokenSource(TimeSpan.FromMinutes(2));
            var log = new StringBuilder();
            // Standard output stays unread until the frames are done.
            while (await process.StandardError.ReadLineAsync(safety.Token) is string line)
            {
                log.AppendLine(line);
                if (line.StartsWith("Ran 120 frames of BridgeEcho", StringComparison.Ordinal))
                    break;
            }
            Assert.Contains("Ran 120 frames of BridgeEcho", log.ToString(), StringComparison.Ordinal);
            Task<string> rest = process.StandardError.ReadToEndAsync(safety.Token);
            string output = await process.StandardOutput.ReadToEndAsync(safety.Token);
            await process.WaitForExitAsync(safety.Token);
            log.Append(await rest);

            Assert.True(process.ExitCode == Program.ExitOk, log.ToString());
            List<(string Event, string Json)> events = HostLines.Events(output);
            Assert.InRange(events.Count, HostChannelBounds.Default.OutboxLines, requests - 1);
            Assert.Equal(Enumerable.Range(0, events.Count).Select(k => ("resolve", "{\"handle\":" + k + ",\"retval\":" + k + "}")), events);
            Assert.Contains("warning: Host channel: the host is not reading its events; ", log.ToString(), StringComparison.Ordinal);
            Assert.Contains("warning: Host channel: the run ended with ", log.ToString(), StringComparison.Ordinal);
            Assert.DoesNotContain("error:", log.ToString(), StringComparison.Ordinal);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    /// <summary>The same rule with a window (under a virtual display): the window's own lines and the window library's go to standard error.</summary>
    [SkippableFact]
    public async Task WindowProgramWritesOnlyEventsToStandardOutput()
    {
        using VirtualDisplay display = await VirtualDisplay.StartForWindow();
        (int code, string output, string log) = await ProgramProcess.Run(ProgramProcess.Path,
            ["--scene", "BridgeEcho", "--bridge", "stdio", "--frames", "30"], [Request("w", 1)], display.Use);

        Assert.True(code == Program.ExitOk, log);
        Assert.Equal([("resolve", "{\"handle\":\"w\",\"retval\":1}")], HostLines.Events(output));
        Assert.Contains("Mono Kavrin    Init", log, StringComparison.Ordinal);
        Assert.Contains("Opened the scene BridgeEcho", log, StringComparison.Ordinal);
        Assert.Contains("Drew 30 frames", log, StringComparison.Ordinal);
    }

    /// <summary>
    /// The window library's own complaints go to standard error too. A GL older than the window asks
    /// for makes the library complain as it opens the window (and then crash inside it, which the
    /// program cannot see coming); a driver that takes no notice of the override leaves nothing to check.
    /// </summary>
    [SkippableFact]
    public async Task WindowLibraryComplaintsStayOffStandardOutput()
    {
        using VirtualDisplay display = await VirtualDisplay.StartForWindow();
        (string shell, string[] args) = ProgramProcess.WithoutCoreFile(ProgramProcess.Path, "--scene", "BridgeEcho", "--bridge", "stdio", "--frames", "3");
        (_, string output, string log) = await ProgramProcess.Run(shell, args, [Request("w", 1)], start =>
        {
            display.Use(start);
            start.Environment["MESA_GL_VERSION_OVERRIDE"] = "3.0";
        });

        Skip.IfNot((output + log).Contains("GLFW", StringComparison.Ordinal),
            "the GL driver took no notice of MESA_GL_VERSION_OVERRIDE=3.0, so the window library had nothing to say");
        Assert.Contains("GLFW", log, StringComparison.Ordinal);
        Assert.Empty(HostLines.Events(output));
    }

    /// <summary>The README's example of the host channel, run as it stands there, prints what the README says.</summary>
    [SkippableFact]
    public async Task TheReadmesHostChannelExampleWorks()
    {
        string? folder = AppContext.BaseDirectory;
        while (folder != null && !File.Exists(Path.Combine(folder, "GravitySim.sln")))
            folder = Path.GetDirectoryName(folder);
        Skip.If(folder == null, "the tests run outside the repository: no README.md beside GravitySim.sln above " + AppContext.BaseDirectory);
        string[] readme = File.ReadAllLines(Path.Combine(folder!, "README.md"));
        string command = Assert.Single(readme, l => l.StartsWith("echo '", StringComparison.Ordinal));
        string expected = Assert.Single(readme, l => l.StartsWith("{\"event\":", StringComparison.Ordinal));
        int quoteEnd = command.IndexOf("' | dotnet run --project src/Desktop -- ", StringComparison.Ordinal);
        Assert.True(quoteEnd > 0, "the example is not echo '...' | dotnet run --project src/Desktop -- ...");
        string line = command[6..quoteEnd];
        string[] args = command[(quoteEnd + "' | dotnet run --project src/Desktop -- ".Length)..].Split(' ');

        (int code, string output, string log) = await ProgramProcess.Run(ProgramProcess.Path, args, [line]);

        Assert.True(code == Program.ExitOk, log);
        Assert.Equal(expected, output.TrimEnd());
    }
}
