using System.Diagnostics;

namespace Desktop.Tests.Support;

/// <summary>The built program run as a separate process, as a user or the host starts it.</summary>
internal static class ProgramProcess
{
    public static string Path => System.IO.Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "GravitySim.exe" : "GravitySim");

    /// <summary>The command line that runs <paramref name="file"/> with no core file when it crashes, as the shell's file and arguments.</summary>
    public static (string File, string[] Args) WithoutCoreFile(string file, params string[] args) =>
        ("/bin/sh", ["-c", "ulimit -c 0; exec \"$0\" \"$@\"", file, .. args]);

    /// <summary>
    /// The command line that runs <paramref name="file"/> with its standard input read from
    /// <paramref name="input"/>, as the shell's file and arguments: every line is there before the
    /// program starts, as when a host's lines are piped from a file.
    /// </summary>
    public static (string File, string[] Args) WithInputFrom(string input, string file, params string[] args) =>
        ("/bin/sh", ["-c", "input=\"$1\"; shift; exec \"$0\" \"$@\" < \"$input\"", file, input, .. args]);

    /// <summary>
    /// Runs <paramref name="file"/> with <paramref name="args"/>, writes <paramref name="input"/> to its
    /// standard input, one line each, and closes it; returns the exit code and both outputs.
    /// </summary>
    public static async Task<(int Code, string Output, string Errors)> Run(string file, IEnumerable<string> args,
        IEnumerable<string>? input = null, Action<ProcessStartInfo>? adjust = null)
    {
        var start = new ProcessStartInfo(file, args)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        adjust?.Invoke(start);
        using Process process = Process.Start(start)!;
        Task<string> output = process.StandardOutput.ReadToEndAsync();
        Task<string> errors = process.StandardError.ReadToEndAsync();
        foreach (string line in input ?? [])
            process.StandardInput.WriteLine(line);
        process.StandardInput.Close();
        using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(2));
        await process.WaitForExitAsync(timeout.Token);
        return (process.ExitCode, await output, await errors);
    }
}
