using System.Diagnostics;
using Desktop.Tests.Support;

namespace Desktop.Tests;

[CollectionDefinition(nameof(ConsoleCollection), DisableParallelization = true)]
public sealed class ConsoleCollection;

/// <summary>The program's exit codes; these runs write to the console and watch the whole log, so they run alone.</summary>
[Collection(nameof(ConsoleCollection))]
public class ProgramTests
{
    private static (int Code, string Out, string Error) Run(params string[] args)
    {
        TextWriter oldOut = Console.Out, oldError = Console.Error;
        var output = new StringWriter();
        var error = new StringWriter();
        Console.SetOut(output);
        Console.SetError(error);
        try
        {
            return (Program.Main(args), output.ToString(), error.ToString());
        }
        finally
        {
            Console.SetOut(oldOut);
            Console.SetError(oldError);
        }
    }

    [Fact]
    public void ListPrintsEveryCatalogueSceneWithItsDescriptionAndBatchFrames()
    {
        (int code, string output, _) = Run("--list");
        Assert.Equal(Program.ExitOk, code);
        string[] lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Equal(SceneCatalogue.Entries.Select(e => e.Name + "\t" + e.Description + "\t" + e.BatchFrames.ToString(CultureInfo.InvariantCulture)), lines);
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    public void HelpPrintsTheUsageAndSucceeds(string option)
    {
        (int code, string output, string error) = Run(option, "--scene", "Nowhere");
        Assert.Equal(Program.ExitOk, code);
        Assert.Equal(CommandLine.Usage + Environment.NewLine, output);
        Assert.Equal("", error);
    }

    /// <summary>
    /// A screenshot that cannot be written is refused before any frame (here before the display is
    /// even looked for), in one line. A FIFO is refused without being opened, so the check never
    /// waits for a reader (this test holds one open, so that a check that opens it does not hang but
    /// passes it and fails here); a link to a device is no file either.
    /// </summary>
    [SkippableTheory]
    [InlineData("file/x.png", "--screenshot cannot write ")]
    [InlineData("x.bmp", "--screenshot saves a PNG image: the file name must end in .png")]
    [InlineData("folder.png", " is a folder, not a file")]
    [InlineData("link-to-folder.png", " is a folder, not a file")]
    [InlineData("fifo.png", " is not a regular file but a FIFO, a device or a socket")]
    [InlineData("full.png", " is not a regular file but a FIFO, a device or a socket")]
    [InlineData("null.png", " is not a regular file but a FIFO, a device or a socket")]
    public void AScreenshotThatCannotBeWrittenIsRefusedInOneLine(string name, string message)
    {
        Skip.If(name is "fifo.png" or "full.png" or "null.png" && !OperatingSystem.IsLinux(), "FIFOs and /dev are Linux's here");
        string root = Directory.CreateTempSubdirectory("gravitysim-shot").FullName;
        FileStream? fifoReader = null;
        try
        {
            File.WriteAllText(Path.Combine(root, "file"), "");
            Directory.CreateDirectory(Path.Combine(root, "folder.png"));
            File.CreateSymbolicLink(Path.Combine(root, "link-to-folder.png"), Path.Combine(root, "folder.png"));
            if (name == "fifo.png")
            {
                using (Process mkfifo = Process.Start("mkfifo", [Path.Combine(root, name)]))
                    mkfifo.WaitForExit();
                // Opened for reading and writing, a FIFO does not wait for the other end.
                fifoReader = new FileStream(Path.Combine(root, name), FileMode.Open, FileAccess.ReadWrite);
            }
            if (name is "full.png" or "null.png")
                File.CreateSymbolicLink(Path.Combine(root, name), name == "full.png" ? "/dev/full" : "/dev/null");
            (int code, string output, string error) = Run("--scene", "SolarSystem", "--frames", "1", "--screenshot", Path.Combine(root, name));
            Assert.Equal(Program.ExitUsage, code);
            Assert.Equal("", output);
            string line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.StartsWith("error: ", line, StringComparison.Ordinal);
            Assert.Contains(message, line, StringComparison.Ordinal);
        }
        finally
        {
            fifoReader?.Dispose();
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void AWritableScreenshotPathPassesTheCheckAndLeavesNothingBehind()
    {
        string root = Directory.CreateTempSubdirectory("gravitysim-shot").FullName;
        try
        {
            string fresh = Path.Combine(root, "new", "frame.png");
            Assert.Null(ScreenshotFile.Problem(fresh));
            Assert.False(File.Exists(fresh));
            string kept = Path.Combine(root, "kept.png");
            File.WriteAllText(kept, "old");
            Assert.Null(ScreenshotFile.Problem(kept));
            Assert.Equal("old", File.ReadAllText(kept));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Theory]
    [InlineData(new[] { "--frames", "99999999999" }, "--frames 99999999999 is too large")]
    [InlineData(new[] { "--frames", "x" }, "--frames needs a whole number")]
    [InlineData(new[] { "--scene", "Pluto" }, "no scene named \"Pluto\"; the scenes are SolarSystem, RocketLaunch, ")]
    [InlineData(new[] { "--scene", "SolarBuild", "--ephemeris", "http://127.0.0.1:9/api/horizons.api#x" }, "error: --ephemeris takes an address without a #fragment")]
    public void BadArgumentsExitWithTheUsageCode(string[] args, string message)
    {
        (int code, _, string error) = Run(args);
        Assert.Equal(Program.ExitUsage, code);
        Assert.Contains(message, error, StringComparison.Ordinal);
    }

    [Fact]
    public void AHeadlessRunOfEachSceneSucceeds()
    {
        // The development scene exports a file at start: into a folder of this test's own, not the user's.
        string? userData = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        DirectoryInfo data = Directory.CreateTempSubdirectory("gravitysim-data");
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", data.FullName);
        try
        {
            foreach (SceneEntry entry in SceneCatalogue.Entries)
            {
                (int code, string output, string error) = Run("--headless", "--scene", entry.Name.ToLowerInvariant(), "--frames", "30");
                Assert.True(code == Program.ExitOk, error);
                Assert.Contains("Ran 30 frames of " + entry.Name + " without a window", output, StringComparison.Ordinal);
            }
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", userData);
            data.Delete(recursive: true);
        }
    }
}

/// <summary>The program as a user starts it on a machine without a display it can use.</summary>
public class DisplayRefusalTests
{
    [SkippableTheory]
    [InlineData(":987")]
    [InlineData(null)]
    public async Task AWindowWithoutADisplayIsRefusedWithOneClearMessage(string? display)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the window library crashes without a display only on Linux, where the program checks first");
        // No server listens on display 987: its socket would be here.
        Assert.False(File.Exists("/tmp/.X11-unix/X987"));
        (int code, string output, string error) = await ProgramProcess.Run(ProgramProcess.Path, ["--scene", "SolarSystem", "--frames", "1"], adjust: start =>
        {
            start.Environment.Remove("WAYLAND_DISPLAY");
            if (display == null)
                start.Environment.Remove("DISPLAY");
            else
                start.Environment["DISPLAY"] = display;
        });
        Assert.Equal(Program.ExitFailed, code);
        Assert.Equal("error: " + DisplayCheck.NoDisplay, error.Trim());
        Assert.Equal("", output);
    }

    /// <summary>An X server without GLX cannot give the window its OpenGL context: refused before the window library crashes on it.</summary>
    [SkippableFact]
    public async Task ADisplayWithoutOpenGlIsRefusedWithOneClearMessage()
    {
        Skip.If(VirtualDisplay.ServerProgram == null, "Xvfb is not installed: there is no virtual display to take GLX away from");
        using VirtualDisplay display = await VirtualDisplay.Start("-extension", "GLX");
        // No core file if the window library crashes after all.
        (string shell, string[] args) = ProgramProcess.WithoutCoreFile(ProgramProcess.Path, "--scene", "SolarSystem", "--frames", "1");
        (int code, string output, string error) = await ProgramProcess.Run(shell, args, adjust: display.Use);
        Assert.True(code == Program.ExitFailed, $"exit {code}: {error}");
        Assert.Equal("error: " + DisplayCheck.NoGlx, error.Trim());
        Assert.Equal("", output);
    }

    /// <summary>
    /// An X server resets when its last client leaves, and drops a client that connects during the
    /// reset. Started with -terminate it ends at that reset instead, so a run that lets go of the
    /// display between its own check and the window's connection cannot open its window at all.
    /// </summary>
    [SkippableFact]
    public async Task TheWindowOpensWithoutTheDisplayLosingItsLastClient()
    {
        using VirtualDisplay display = await VirtualDisplay.StartForWindow("-terminate");
        (string shell, string[] args) = ProgramProcess.WithoutCoreFile(ProgramProcess.Path, "--scene", "SolarSystem", "--frames", "2");
        (int code, string output, string error) = await ProgramProcess.Run(shell, args, adjust: display.Use);
        Assert.True(code == Program.ExitOk, $"exit {code}: {error}");
        Assert.Contains("Drew 2 frames", output, StringComparison.Ordinal);
    }
}
