using System.Runtime.InteropServices;

namespace Desktop;

/// <summary>
/// The two questions about files that .NET leaves unanswered on Linux and macOS: whether reading a
/// descriptor would return at once, and what kind of file a path names (a FIFO and a regular file
/// look alike to <see cref="FileInfo"/>). Where the system cannot be asked, the answer is null.
/// </summary>
internal static partial class Posix
{
    /// <summary>What a path names, symbolic links followed.</summary>
    public enum FileKind
    {
        Missing,
        Regular,
        Directory,

        /// <summary>A FIFO, a device, a socket: opening one may block, and writing one is no file.</summary>
        Other,
    }

    private const short PollIn = 0x001;
    private const short PollError = 0x008;
    private const short PollHangUp = 0x010;
    private const int AtCurrentDirectory = -100;
    private const uint StatxType = 0x0001;
    private const ushort TypeMask = 0xF000;
    private const ushort RegularType = 0x8000;
    private const ushort DirectoryType = 0x4000;
    private const int NoSuchFile = 2;
    private const int NotADirectory = 20;

    [StructLayout(LayoutKind.Sequential)]
    private struct PollDescriptor
    {
        public int Descriptor;
        public short Events;
        public short Returned;
    }

    // The statx record has the same layout on every Linux architecture; only the type is read.
    [StructLayout(LayoutKind.Explicit, Size = 256)]
    private struct StatxRecord
    {
        [FieldOffset(28)]
        public ushort Mode;
    }

    /// <summary>True when a read of <paramref name="descriptor"/> would not wait (data, the end, or an error); null when that cannot be asked.</summary>
    public static bool? ReadsWithoutWaiting(int descriptor)
    {
        if (OperatingSystem.IsWindows())
            return null;
        var fd = new PollDescriptor { Descriptor = descriptor, Events = PollIn };
        try
        {
            int ready = poll(ref fd, 1, 0);
            if (ready < 0)
                return null;
            return ready > 0 && (fd.Returned & (PollIn | PollHangUp | PollError)) != 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>What <paramref name="path"/> names; null where the system cannot tell (other than Linux).</summary>
    public static FileKind? KindOf(string path)
    {
        if (!OperatingSystem.IsLinux())
            return null;
        try
        {
            if (statx(AtCurrentDirectory, path, 0, StatxType, out StatxRecord record) != 0)
                return Marshal.GetLastPInvokeError() is NoSuchFile or NotADirectory ? FileKind.Missing : null;
            return (record.Mode & TypeMask) switch
            {
                RegularType => FileKind.Regular,
                DirectoryType => FileKind.Directory,
                _ => FileKind.Other,
            };
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    [LibraryImport("libc", SetLastError = true)]
    private static partial int poll(ref PollDescriptor fds, nuint count, int timeout);

    [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int statx(int directory, string path, int flags, uint mask, out StatxRecord record);
}
