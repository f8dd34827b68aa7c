using System.Text;
using Microsoft.Win32.SafeHandles;
using Platform.Logging;
using Runtime.InScene.SolarSystem.Web;

namespace Desktop;

/// <summary>The desktop program: the scene menu and the scenes in a window, or one scene headless.</summary>
internal static class Program
{
    public const int ExitOk = 0;
    public const int ExitFailed = 1;
    public const int ExitUsage = 2;

    public static int Main(string[] args)
    {
        if (!CommandLine.TryParse(args, out CommandLine options, out string error))
        {
            Console.Error.WriteLine("error: " + error);
            Console.Error.WriteLine(CommandLine.Usage);
            return ExitUsage;
        }
        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return ExitOk;
        }
        if (options.List)
        {
            foreach (SceneEntry entry in SceneCatalogue.Entries)
                Console.WriteLine(entry.Name + "\t" + entry.Description + "\t" + entry.BatchFrames.ToString(CultureInfo.InvariantCulture));
            return ExitOk;
        }
        SceneEntry? start = null;
        if (options.SceneName != null)
        {
            start = SceneCatalogue.Find(options.SceneName);
            if (start == null)
            {
                Console.Error.WriteLine("error: no scene named \"" + options.SceneName + "\"; the scenes are " + SceneCatalogue.Names);
                return ExitUsage;
            }
        }

        if (options.ScreenshotFile != null && ScreenshotFile.Problem(options.ScreenshotFile) is string unwritable)
        {
            Console.Error.WriteLine("error: " + unwritable);
            return ExitUsage;
        }

        // Chosen before any scene is built: every solar-system build of the run asks the same place.
        if (options.EphemerisUrl != null)
            ReplySources.UseLive(options.EphemerisUrl);

        using var log = new ConsoleLog(keepStdoutFree: options.BridgeStdio);
        bool ran;
        // The channel is closed before the count: its last lines (events never written) count too.
        using (StdioHostChannel? host = options.BridgeStdio ? new StdioHostChannel(HostInput(), HostOutput()) : null)
        {
            host?.Start();
            ran = Run(options, start, host);
        }
        if (!ran)
            return ExitFailed;
        if (log.Errors > 0)
        {
            Console.Error.WriteLine("error: the run logged " + log.Errors.ToString(CultureInfo.InvariantCulture) + " error lines");
            return ExitFailed;
        }
        return ExitOk;
    }

    /// <summary>The run itself, headless or in the window; false when it could not run or stopped.</summary>
    private static bool Run(CommandLine options, SceneEntry? start, StdioHostChannel? host)
    {
        try
        {
            if (options.Headless)
            {
                HeadlessRun.Run(start!, options.Frames, host);
                return true;
            }
            return GameWindow.Run(options, start, host);
        }
        catch (Exception ex)
        {
            Log.Error("The program stopped: " + ex);
            return false;
        }
    }

    /// <summary>
    /// Standard input for the host's lines: on Linux and macOS its descriptor itself, so that the
    /// channel can tell whether the host has sent more than its reader has taken in.
    /// </summary>
    private static Stream HostInput() => Descriptor(0, FileAccess.Read) ?? Console.OpenStandardInput();

    /// <summary>
    /// Standard output for the host's events, written in blocks and flushed whenever the writer has
    /// caught up. On Linux and macOS its descriptor itself: the console's own stream takes a lock
    /// that its standard error shares, so a write blocked on a host that does not read would hold
    /// up every log line, and with them the frames.
    /// </summary>
    private static StreamWriter HostOutput() =>
        new(Descriptor(1, FileAccess.Write) ?? Console.OpenStandardOutput(), new UTF8Encoding(encoderShouldEmitUTF8Identifier: false), 64 * 1024);

    /// <summary>The standard stream <paramref name="descriptor"/> as a file stream; null on Windows or when it is closed.</summary>
    private static FileStream? Descriptor(int descriptor, FileAccess access)
    {
        if (OperatingSystem.IsWindows())
            return null;
        try
        {
            return new FileStream(new SafeFileHandle(descriptor, ownsHandle: false), access, bufferSize: 0);
        }
        catch (Exception e) when (e is IOException or ArgumentException or UnauthorizedAccessException)
        {
            // Closed, or no file: the console's stream says as much.
            return null;
        }
    }
}
