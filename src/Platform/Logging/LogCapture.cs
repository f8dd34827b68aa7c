namespace Platform.Logging;

/// <summary>The lines written while a capture is open; see <see cref="Log.Capture"/>.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly Lock gate = new();
    private readonly List<LogLine> lines = [];
    private readonly Action<LogCapture?> restore;
    private bool disposed;

    internal LogCapture(LogCapture? parent, Action<LogCapture?> restore)
    {
        Parent = parent;
        this.restore = restore;
    }

    internal LogCapture? Parent { get; }

    /// <summary>A snapshot of the lines so far, in the order written.</summary>
    public IReadOnlyList<LogLine> Lines
    {
        get
        {
            lock (gate)
                return lines.ToArray();
        }
    }

    public IReadOnlyList<string> Texts(LogLevel level)
    {
        lock (gate)
            return lines.Where(l => l.Level == level).Select(l => l.Text).ToArray();
    }

    public IReadOnlyList<string> Infos => Texts(LogLevel.Info);

    public IReadOnlyList<string> Warnings => Texts(LogLevel.Warning);

    public IReadOnlyList<string> Errors => Texts(LogLevel.Error);

    /// <summary>True when some line of <paramref name="level"/> contains <paramref name="fragment"/>.</summary>
    public bool Contains(LogLevel level, string fragment)
    {
        lock (gate)
            return lines.Exists(l => l.Level == level && l.Text.Contains(fragment, StringComparison.Ordinal));
    }

    public void Clear()
    {
        lock (gate)
            lines.Clear();
    }

    internal void Add(LogLine line)
    {
        lock (gate)
        {
            if (!disposed)
                lines.Add(line);
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            if (disposed)
                return;
            disposed = true;
        }
        restore(Parent);
    }
}
