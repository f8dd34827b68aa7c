namespace Desktop.Tests;

/// <summary>Saving the last frame: all of it on the disk under its name, or an error and nothing left behind.</summary>
public class ScreenshotFileTests
{
    private static readonly byte[] Picture = [.. Enumerable.Range(0, 70_000).Select(i => (byte)(i * 31))];

    /// <summary>
    /// A disk that fills up part of the way through (after none, some or all but the last of the bytes):
    /// the save says why, the file that was there keeps what it held, and no temporary file is left.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1000, false)]
    [InlineData(69_999, false)]
    [InlineData(0, true)]
    [InlineData(65_536, true)]
    public void AFullDiskLeavesNoCutOffFileAndSaysWhy(int room, bool existed)
    {
        DirectoryInfo folder = Directory.CreateTempSubdirectory("gravitysim-shot");
        try
        {
            string file = Path.Combine(folder.FullName, "frame.png");
            if (existed)
                File.WriteAllText(file, "the last run's frame");

            string? problem = ScreenshotFile.Save(file, Picture, stream => new FullDisk(stream, room));

            Assert.NotNull(problem);
            Assert.StartsWith("could not write " + file + ": No space left on device", problem, StringComparison.Ordinal);
            Assert.Equal(existed ? ["frame.png"] : [], folder.GetFileSystemInfos().Select(f => f.Name));
            if (existed)
                Assert.Equal("the last run's frame", File.ReadAllText(file));
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    /// <summary>A save that goes through: the whole picture under its name (through a link, the file it names), and nothing else.</summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void ASaveThatGoesThroughLeavesTheWholePictureAndNothingElse(bool existed, bool throughALink)
    {
        DirectoryInfo folder = Directory.CreateTempSubdirectory("gravitysim-shot");
        try
        {
            string target = Path.Combine(folder.FullName, "frame.png");
            if (existed)
                File.WriteAllText(target, "the last run's frame");
            string named = target;
            if (throughALink)
            {
                named = Path.Combine(folder.FullName, "latest.png");
                File.CreateSymbolicLink(named, "frame.png");
            }

            Assert.Null(ScreenshotFile.Save(named, Picture));

            Assert.Equal(Picture, File.ReadAllBytes(target));
            string[] names = [.. folder.GetFileSystemInfos().Select(f => f.Name).Order(StringComparer.Ordinal)];
            Assert.Equal(throughALink ? ["frame.png", "latest.png"] : ["frame.png"], names);
            if (throughALink)
                Assert.Equal("frame.png", new FileInfo(named).LinkTarget);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    /// <summary>A disk with <c>room</c> bytes left: writes go through up to there, then fail as a full disk does.</summary>
    private sealed class FullDisk(Stream inner, int room) : Stream
    {
        private long written;

        public override bool CanRead => false;

        public override bool CanSeek => false;

        public override bool CanWrite => true;

        public override long Length => written;

        public override long Position
        {
            get => written;
            set => throw new NotSupportedException();
        }

        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            int fits = (int)Math.Min(buffer.Length, room - written);
            inner.Write(buffer[..fits]);
            written += fits;
            if (fits < buffer.Length)
                throw new IOException("No space left on device");
        }

        public override void Flush() => inner.Flush();

        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();
    }
}
