using System.Security;
using System.Security.Cryptography;

namespace Desktop;

/// <summary>
/// The file a run saves its last frame to. It is checked before the first frame, so that a path
/// that cannot be written is refused at once instead of after the whole run, and the path itself is
/// never opened then: opening a FIFO waits for a reader. The frame is written beside the file under
/// a temporary name and renamed over it once all of it is on the disk, so a write that fails (a full
/// disk) leaves neither a cut-off picture nor a stray temporary file.
/// </summary>
internal static class ScreenshotFile
{
    /// <summary>Why the frame cannot be saved as <paramref name="file"/>, or null when it can. Makes the folder when it is missing.</summary>
    public static string? Problem(string file)
    {
        if (!file.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            return "--screenshot saves a PNG image: the file name must end in .png, not \"" + file + "\"";
        try
        {
            string target = Target(file);
            if (KindProblem(file, target) is string notAFile)
                return notAFile;
            string? folder = Path.GetDirectoryName(target);
            if (!string.IsNullOrEmpty(folder))
                Directory.CreateDirectory(folder);
            // The save writes a file of its own beside the target: one made and removed now shows that it can.
            using (new FileStream(TemporaryName(target), FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or SecurityException)
        {
            return "--screenshot cannot write " + file + ": " + e.Message;
        }
    }

    /// <summary>Saves <paramref name="png"/> as <paramref name="file"/>; null when it is all on the disk, else why not (and nothing is left behind).</summary>
    public static string? Save(string file, ReadOnlySpan<byte> png) => Save(file, png, stream => stream);

    /// <summary>As <see cref="Save(string, ReadOnlySpan{byte})"/>, writing through <paramref name="through"/> (tests put a failing disk there).</summary>
    internal static string? Save(string file, ReadOnlySpan<byte> png, Func<Stream, Stream> through)
    {
        string? temporary = null;
        try
        {
            // The file may have changed since the check before the first frame.
            string target = Target(file);
            if (KindProblem(file, target) is string notAFile)
                return notAFile;
            string candidate = TemporaryName(target);
            using (var stream = new FileStream(candidate, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                temporary = candidate;
                using Stream output = through(stream);
                output.Write(png);
                output.Flush();
                // A full disk may only say so when the data goes to it.
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, target, overwrite: true);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or SecurityException)
        {
            if (temporary != null)
                TryDelete(temporary);
            return "could not write " + file + ": " + e.Message;
        }
    }

    /// <summary>The file <paramref name="file"/> names, links followed: the save replaces that file, not the link to it.</summary>
    private static string Target(string file)
    {
        string path = Path.GetFullPath(file);
        if (new FileInfo(path).LinkTarget == null)
            return path;
        return File.ResolveLinkTarget(path, returnFinalTarget: true)?.FullName ?? path;
    }

    /// <summary>Why <paramref name="target"/> is no place for a picture (a folder, a FIFO, a device), or null.</summary>
    private static string? KindProblem(string file, string target)
    {
        Posix.FileKind? kind = Posix.KindOf(target);
        if (kind == Posix.FileKind.Directory || (kind == null && Directory.Exists(target)))
            return "--screenshot " + file + " is a folder, not a file";
        if (kind == Posix.FileKind.Other)
            return "--screenshot " + file + " is not a regular file but a FIFO, a device or a socket";
        return null;
    }

    private static string TemporaryName(string target) =>
        Path.Combine(Path.GetDirectoryName(target) ?? "", "." + Path.GetFileName(target) + "." + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8)) + ".partial");

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Nothing more can be done about it; the save already failed.
        }
    }
}
