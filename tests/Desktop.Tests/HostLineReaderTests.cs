using System.Text;
using Result = Desktop.HostLineReader.Result;
using Platform.Threading;

namespace Desktop.Tests;

public class HostLineReaderTests
{
    /// <summary>Each line's text, or its result in angle brackets when it was skipped.</summary>
    private static List<string> ReadAll(byte[] bytes, int limit)
    {
        var reader = new HostLineReader(new MemoryStream(bytes), limit);
        var got = new List<string>();
        Result r;
        while ((r = reader.Next(out string text, out _)) != Result.End)
            got.Add(r == Result.Line ? text : "<" + r + ">");
        return got;
    }

    private static byte[] Bytes(string hex) => Convert.FromHexString(hex.Replace(" ", "", StringComparison.Ordinal));

    public static TheoryData<string, int, string[]> Streams => new()
    {
        // "a\nb\r\n\nc" with no end of line after the last line.
        { "61 0A 62 0D 0A 0A 63", 10, ["a", "b", "", "c"] },
        // A byte-order mark before the first line only.
        { "EF BB BF 7B 7D 0A EF BB BF", 10, ["{}", "\uFEFF"] },
        // Not UTF-8: a stray continuation byte, then a surrogate encoded in UTF-8; the next line reads.
        { "80 41 0A ED A0 80 0A E6 96 87 0A", 10, ["<NotText>", "<NotText>", "文"] },
        // Exactly the limit, with and without a CR; one byte more is too long.
        { "31 32 33 34 0A 31 32 33 34 0D 0A 31 32 33 34 35 0A 36", 4,
            ["1234", "1234", "<TooLong>", "6"] },
        { "", 4, [] },
        { "0A 0A", 4, ["", ""] },
    };

    [Theory]
    [MemberData(nameof(Streams))]
    public void LinesAreUtf8EndedByLfAndBadOrLongOnesAreSkipped(string hex, int limit, string[] expected) =>
        Assert.Equal(expected, ReadAll(Bytes(hex), limit));

    /// <summary>A stream of one long line of 'x' and then "ok", made as it is read.</summary>
    private sealed class LongLine(long length) : Stream
    {
        private static readonly byte[] Tail = "\nok\n"u8.ToArray();
        private long position;

        public override int Read(byte[] buffer, int offset, int count)
        {
            long total = length + Tail.Length;
            int n = (int)Math.Min(count, total - position);
            for (int i = 0; i < n; i++, position++)
                buffer[offset + i] = position < length ? (byte)'x' : Tail[position - length];
            return n;
        }

        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => position; set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }

    [Fact]
    public void ALineFarPastTheLimitIsSkippedWithoutBeingHeld()
    {
        const long length = 100L * 1024 * 1024;
        const int limit = 1024 * 1024;
        var reader = new HostLineReader(new LongLine(length), limit);
        ThreadAllocation allocation = ThreadAllocation.Start();
        Assert.Equal(Result.TooLong, reader.Next(out _, out long skipped));
        long allocated = allocation.Bytes;
        Assert.Equal(length, skipped);
        // What it holds grows to the limit, never to the line.
        Assert.True(allocated < 4L * limit, allocated + " bytes allocated for a " + length + "-byte line");
        Assert.Equal(Result.Line, reader.Next(out string next, out _));
        Assert.Equal("ok", next);
        Assert.Equal(Result.End, reader.Next(out _, out _));
    }
}
