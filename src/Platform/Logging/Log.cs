namespace Platform.Logging;

/// <summary>
/// The engine log: information, warning and error lines. Safe from any thread. Lines go to every
/// registered sink (the window's console, an on-screen view) and to the captures open in the
/// calling context (tests), which follow the code into worker jobs.
/// </summary>
public static class Log
{
    private static readonly Lock SinkLock = new();
    private static Action<LogLine>[] sinks = [];
    private static readonly AsyncLocal<LogCapture?> CurrentCapture = new();

    public static void Info(string text) => Write(LogLevel.Info, text);

    public static void Warning(string text) => Write(LogLevel.Warning, text);

    public static void Error(string text) => Write(LogLevel.Error, text);

    public static void Write(LogLevel level, string text)
    {
        var line = new LogLine(level, text);
        for (LogCapture? c = CurrentCapture.Value; c != null; c = c.Parent)
            c.Add(line);
        // Copy-on-write array: writers never block on each other while a sink is added.
        Action<LogLine>[] current = Volatile.Read(ref sinks);
        for (int i = 0; i < current.Length; i++)
            current[i](line);
    }

    /// <summary>Adds a sink that sees every line from every context.</summary>
    public static void AddSink(Action<LogLine> sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        lock (SinkLock)
            sinks = [.. sinks, sink];
    }

    public static void RemoveSink(Action<LogLine> sink)
    {
        lock (SinkLock)
            sinks = Array.FindAll(sinks, s => s != sink);
    }

    /// <summary>
    /// Collects the lines written in this context (and the jobs it starts) until disposed.
    /// Captures nest: an inner capture's lines also reach the outer one.
    /// </summary>
    public static LogCapture Capture()
    {
        var capture = new LogCapture(CurrentCapture.Value, c => CurrentCapture.Value = c);
        CurrentCapture.Value = capture;
        return capture;
    }
}
