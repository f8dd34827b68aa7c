namespace Desktop;

/// <summary>How much the host channel holds and hands on at a time.</summary>
/// <param name="MessagesPerFrame">Messages one frame delivers at most.</param>
/// <param name="InboxMessages">Messages read ahead before the reader waits.</param>
/// <param name="InboxCharacters">Characters read ahead before the reader waits (one longer message still goes, alone).</param>
/// <param name="OutboxLines">Event lines waiting for the host past which the channel says so and holds back the host's requests.</param>
/// <param name="OutboxCharacters">Characters of event lines waiting for the host past which the same holds.</param>
internal sealed record HostChannelBounds(int MessagesPerFrame, int InboxMessages, long InboxCharacters, int OutboxLines, long OutboxCharacters)
{
    /// <summary>
    /// A frame delivers 256 messages: the echo scene answers them in about 2 ms of a debug build, an
    /// eighth of a frame at 60 frames per second. A count, not a time, so that a headless run
    /// delivers on the same frames on every machine. The inbox holds four frames' worth.
    /// </summary>
    public static HostChannelBounds Default { get; } = new(256, 1024, 16L * 1024 * 1024, 4096, 32L * 1024 * 1024);
}
