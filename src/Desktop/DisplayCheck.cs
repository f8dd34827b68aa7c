using System.Runtime.InteropServices;

namespace Desktop;

/// <summary>
/// Whether a window can open. On Linux the native window library crashes the process when it
/// cannot connect to a display, whether DISPLAY is unset or names a server that is not running,
/// and when the server has no GLX for its OpenGL context, so the program connects once itself
/// first and says what to do.
/// </summary>
internal static class DisplayCheck
{
    public const string NoDisplay = "There is no display to open the window on (DISPLAY is unset or names no running X server); run under xvfb-run -a, or use --headless";

    public const string NoGlx = "The display has no OpenGL (its X server lacks the GLX extension), which the window needs; run under xvfb-run -a, or use --headless";

    public const string NoX11Library = "The window needs the X11 client library libX11.so.6, which is not installed; use --headless";

    private const string X11Library = "libX11.so.6";

    /// <summary>
    /// Why no window can open, or null when one can. <paramref name="connectX11"/> connects to the
    /// display DISPLAY names: null when it could, else the problem. A Wayland display is taken as it is.
    /// </summary>
    public static string? Problem(bool isLinux, string? display, string? waylandDisplay, Func<string?> connectX11)
    {
        if (!isLinux || !string.IsNullOrEmpty(waylandDisplay))
            return null;
        if (string.IsNullOrEmpty(display))
            return NoDisplay;
        return connectX11();
    }

    public static string? Problem() => Problem(OperatingSystem.IsLinux(),
        Environment.GetEnvironmentVariable("DISPLAY"), Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"), ConnectX11);

    /// <summary>Opens and closes a connection to the X server DISPLAY names, as the window library will, and asks it for GLX.</summary>
    private static unsafe string? ConnectX11()
    {
        // The library stays loaded: the window library loads it again at once.
        if (!NativeLibrary.TryLoad(X11Library, out IntPtr library)
            || !NativeLibrary.TryGetExport(library, "XOpenDisplay", out IntPtr open)
            || !NativeLibrary.TryGetExport(library, "XCloseDisplay", out IntPtr close)
            || !NativeLibrary.TryGetExport(library, "XQueryExtension", out IntPtr query))
            return NoX11Library;
        IntPtr connection = ((delegate* unmanaged<IntPtr, IntPtr>)open)(IntPtr.Zero);
        if (connection == IntPtr.Zero)
            return NoDisplay;
        int opcode, firstEvent, firstError;
        int hasGlx;
        fixed (byte* name = "GLX\0"u8)
            hasGlx = ((delegate* unmanaged<IntPtr, byte*, int*, int*, int*, int>)query)(connection, name, &opcode, &firstEvent, &firstError);
        _ = ((delegate* unmanaged<IntPtr, int>)close)(connection);
        return hasGlx != 0 ? null : NoGlx;
    }
}
