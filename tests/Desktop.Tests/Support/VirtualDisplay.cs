using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace Desktop.Tests.Support;

/// <summary>
/// A virtual X server of one test's own, started directly: the server picks a free display number
/// itself and says it once it accepts connections, so tests that run side by side never race for
/// a number, and nothing is left to clean up but the server.
/// </summary>
internal sealed class VirtualDisplay : IDisposable
{
    private readonly Process server;

    private VirtualDisplay(Process server, int number)
    {
        this.server = server;
        Name = ":" + number.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The display's name, for DISPLAY.</summary>
    public string Name { get; }

    /// <summary>The Xvfb on the PATH; null without one.</summary>
    public static string? ServerProgram => Environment.GetEnvironmentVariable("PATH")?.Split(Path.PathSeparator)
        .Select(d => Path.Combine(d, "Xvfb")).FirstOrDefault(File.Exists);

    /// <summary>Starts a 640×360 server, with <paramref name="serverArgs"/> added, and waits until it accepts connections.</summary>
    public static Task<VirtualDisplay> Start(params string[] serverArgs) => Start("640x360x24", serverArgs);

    /// <summary>Starts a server whose screen is <paramref name="screen"/> (width x height x depth), with <paramref name="serverArgs"/> added.</summary>
    private static async Task<VirtualDisplay> Start(string screen, string[] serverArgs)
    {
        var start = new ProcessStartInfo(ServerProgram ?? throw new InvalidOperationException("Xvfb is not on the PATH"),
            ["-displayfd", "1", "-nolisten", "tcp", "-screen", "0", screen, .. serverArgs])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        var complaints = new StringBuilder();
        var process = new Process { StartInfo = start };
        process.ErrorDataReceived += (_, e) => { lock (complaints) complaints.AppendLine(e.Data); };
        process.Start();
        process.BeginErrorReadLine();
        string? line = null;
        try
        {
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(30));
            line = await process.StandardOutput.ReadLineAsync(timeout.Token);
        }
        catch (OperationCanceledException)
        {
        }
        if (!int.TryParse(line, NumberStyles.None, CultureInfo.InvariantCulture, out int number))
        {
            Stop(process);
            lock (complaints)
                throw new InvalidOperationException("Xvfb gave no display number; it said: " + complaints);
        }
        return new VirtualDisplay(process, number);
    }

    /// <summary>A display for the program's window; the calling test is skipped where there is no Xvfb or the window library does not ship.</summary>
    public static Task<VirtualDisplay> StartForWindow(params string[] serverArgs)
    {
        SkipWithoutWindow();
        return Start(serverArgs);
    }

    /// <summary>As <see cref="StartForWindow"/>, with a screen that holds the whole window, for a test that reads its pixels.</summary>
    public static Task<VirtualDisplay> StartForWholeWindow()
    {
        SkipWithoutWindow();
        return Start("1280x720x24", []);
    }

    private static void SkipWithoutWindow()
    {
        Skip.If(ServerProgram == null, "Xvfb is not installed: there is no virtual display to open the window on");
        Skip.IfNot(OperatingSystem.IsLinux() && RuntimeInformation.OSArchitecture == Architecture.X64,
            "the window library ships for x86-64 Linux here");
    }

    /// <summary>Points a program about to start at this display, and at no other.</summary>
    public void Use(ProcessStartInfo start)
    {
        start.Environment["DISPLAY"] = Name;
        start.Environment.Remove("WAYLAND_DISPLAY");
        start.Environment.Remove("XAUTHORITY");
    }

    public void Dispose() => Stop(server);

    /// <summary>Asks the server to end, so it takes its lock file and socket with it; kills it if it does not.</summary>
    private static void Stop(Process process)
    {
        if (!process.HasExited && (SendSignal(process.Id, SignalTerminate) != 0 || !process.WaitForExit(TimeSpan.FromSeconds(10))))
            process.Kill();
        process.WaitForExit();
        process.Dispose();
    }

    private const int SignalTerminate = 15;

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int SendSignal(int pid, int signal);
}
