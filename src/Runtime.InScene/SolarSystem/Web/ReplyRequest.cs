namespace Runtime.InScene.SolarSystem.Web;

/// <summary>
/// One GET request of an <see cref="IReplySource"/>. A source may complete it on another thread; the
/// frame that polls <see cref="IsDone"/> then reads the reply or the error. Disposing releases it and
/// gives up a request still in flight.
/// </summary>
public sealed class ReplyRequest : IDisposable
{
    private readonly CancellationTokenSource giveUp = new();
    private readonly ManualResetEventSlim completed = new(false);
    private volatile ReplyStatus status = ReplyStatus.InProgress;
    private string? text;
    private string error = "";
    private bool disposed;

    public ReplyRequest(string uri)
    {
        ArgumentNullException.ThrowIfNull(uri);
        Uri = uri;
    }

    public string Uri { get; }

    public ReplyStatus Status => status;

    public bool IsDone => status != ReplyStatus.InProgress;

    /// <summary>The reply text of a successful request; null otherwise.</summary>
    public string? Text => status == ReplyStatus.Success ? text : null;

    /// <summary>What went wrong, for a request that failed; empty otherwise.</summary>
    public string Error => status is ReplyStatus.InProgress or ReplyStatus.Success ? "" : error;

    /// <summary>
    /// Blocks until the request completes, at most <paramref name="bound"/>; true when it has. For
    /// callers off the frame thread (tools, tests): a frame polls <see cref="IsDone"/> instead.
    /// </summary>
    public bool Wait(TimeSpan bound) => completed.Wait(bound);

    /// <summary>Cancelled when the request is given up, so a source can stop waiting for its answer.</summary>
    public CancellationToken GivenUp => giveUp.Token;

    /// <summary>Completes the request with a reply; the first completion wins.</summary>
    public void Succeed(string reply)
    {
        ArgumentNullException.ThrowIfNull(reply);
        Complete(ReplyStatus.Success, reply, "");
    }

    /// <summary>Completes the request as failed; the first completion wins.</summary>
    public void Fail(ReplyStatus kind, string reason)
    {
        if (kind is ReplyStatus.InProgress or ReplyStatus.Success)
            throw new ArgumentOutOfRangeException(nameof(kind), kind, "A failure is a protocol, connection or data-processing error.");
        Complete(kind, null, reason ?? "");
    }

    /// <summary>Gives up a request still in flight (it completes as a connection error) and frees it.</summary>
    public void Dispose()
    {
        lock (giveUp)
        {
            if (disposed)
                return;
            disposed = true;
        }
        Complete(ReplyStatus.ConnectionError, null, "Request aborted");
        // Not disposed: a source may still be registering on its token.
        giveUp.Cancel();
    }

    private void Complete(ReplyStatus kind, string? reply, string reason)
    {
        lock (giveUp)
        {
            if (status != ReplyStatus.InProgress)
                return;
            text = reply;
            error = reason;
            // Written last: a reader that sees the status sees the fields.
            status = kind;
        }
        completed.Set();
    }
}
