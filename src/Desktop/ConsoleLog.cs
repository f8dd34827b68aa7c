using Platform.Logging;

namespace Desktop;

/// <summary>Writes the engine log to the console and counts its error lines, which make a run fail.</summary>
internal sealed class ConsoleLog : IDisposable
{
    private readonly Action<LogLine> sink;
    private int errors;
    private readonly TextWriter infoOut;

    /// <param name="keepStdoutFree">Information lines go to standard error too: standard output carries the host channel.</param>
    public ConsoleLog(bool keepStdoutFree = false)
    {
        infoOut = keepStdoutFree ? Console.Error : Console.Out;
        sink = Write;
        Log.AddSink(sink);
    }

    public int Errors => Volatile.Read(ref errors);

    public void Dispose() => Log.RemoveSink(sink);

    private void Write(LogLine line)
    {
        switch (line.Level)
        {
            case LogLevel.Error:
                Interlocked.Increment(ref errors);
                Console.Error.WriteLine("error: " + line.Text);
                break;
            case LogLevel.Warning:
                Console.Error.WriteLine("warning: " + line.Text);
                break;
            default:
                infoOut.WriteLine(line.Text);
                break;
        }
    }
}
