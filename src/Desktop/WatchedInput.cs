namespace Desktop;

/// <summary>
/// The host's input as the channel's reader sees it: a read that would wait for the host marks the
/// reader idle until it returns, so that a frame can tell a reader at work from one that has taken
/// in everything the host has sent.
/// </summary>
internal sealed class WatchedInput(Stream inner, Func<bool> readsWithoutWaiting, Action<bool> idle) : Stream
{
    public override bool CanRead => true;

    public override bool CanSeek => false;

    public override bool CanWrite => false;

    public override long Length => throw new NotSupportedException();

    public override long Position
    {
        get => throw new NotSupportedException();
        set => throw new NotSupportedException();
    }

    public override int Read(byte[] buffer, int offset, int count)
    {
        if (readsWithoutWaiting())
            return inner.Read(buffer, offset, count);
        idle(true);
        try
        {
            return inner.Read(buffer, offset, count);
        }
        finally
        {
            idle(false);
        }
    }

    public override void Flush()
    {
    }

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

    public override void SetLength(long value) => throw new NotSupportedException();

    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
}
