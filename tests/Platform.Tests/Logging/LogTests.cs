using Platform.Jobs;

namespace Platform.Tests.Logging;

public class LogTests
{
    private struct LoggingJob : IWorkerJob
    {
        public int index;

        public readonly void Execute() => Log.Warning("from job " + index.ToString(CultureInfo.InvariantCulture));
    }

    [Fact]
    public void CaptureCollectsLinesByLevelInOrder()
    {
        using LogCapture cap = Log.Capture();
        Log.Info("one");
        Log.Warning("two");
        Log.Error("three");
        Assert.Equal(["one", "two", "three"], cap.Lines.Select(l => l.Text));
        Assert.Equal(["two"], cap.Warnings);
        Assert.True(cap.Contains(LogLevel.Error, "thr"));
        Assert.False(cap.Contains(LogLevel.Info, "three"));
    }

    [Fact]
    public void CapturesNestAndEndWhenDisposed()
    {
        using LogCapture outer = Log.Capture();
        using (LogCapture inner = Log.Capture())
        {
            Log.Info("both");
            Assert.Single(inner.Lines);
        }
        Log.Info("outer only");
        Assert.Equal(["both", "outer only"], outer.Infos);
    }

    [Fact]
    public void LinesFromWorkerJobsReachTheCaptureOfTheSchedulingCode()
    {
        using LogCapture cap = Log.Capture();
        var handles = new JobHandle[8];
        for (int i = 0; i < handles.Length; i++)
            handles[i] = JobScheduler.Schedule(new LoggingJob { index = i });
        foreach (JobHandle h in handles)
            h.Complete();
        Assert.Equal(8, cap.Warnings.Count);
        Assert.Equal(Enumerable.Range(0, 8).Select(i => "from job " + i.ToString(CultureInfo.InvariantCulture)).Order(), cap.Warnings.Order());
    }

    [Fact]
    public void SinksSeeEveryLine()
    {
        var seen = new List<LogLine>();
        void Sink(LogLine l)
        {
            lock (seen)
                seen.Add(l);
        }
        Log.AddSink(Sink);
        try
        {
            Log.Error("sink test line");
        }
        finally
        {
            Log.RemoveSink(Sink);
        }
        Log.Error("after removal");
        lock (seen)
        {
            Assert.Contains(new LogLine(LogLevel.Error, "sink test line"), seen);
            Assert.DoesNotContain(seen, l => l.Text == "after removal");
        }
    }
}
