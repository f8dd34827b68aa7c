using System.Runtime.InteropServices;

namespace Desktop;

/// <summary>
/// Whether a window can open. On Linux the native window library crashes the process when it
/// cannot connect to a display, whether DISPLAY is unset or names a server that is not running,
/// and when the server has no GLX for its OpenGL context, so the program connects once itself
/// first and says what to do.
/// </summary>
/// <remarks>
/// The connection stays open until the window has made its own (<see cref="ConnectionRelease"/>).
/// An X server resets when its last client leaves, and a client that connects during the reset is
/// dropped: closing the check's connection first left the window library to connect into that
/// reset, and fail with "Failed to open display", whenever the machine was slow enough.
/// </remarks>
internal static class DisplayCheck
{
    public const string NoDisplay = "There is no display to open the window on (DISPLAY is unset or names no running X server); run under xvfb-run -a, or use --headless";

    public const string NoGlx = "The display has no OpenGL (its X server lacks the GLX extension), which the window needs; run under xvfb-run -a, or use --headless";

    public const string NoX11Library = "The window needs the X11 client library libX11.so.6, which is not installed; use --headless";

    private const string X11Library = "libX11.so.6";

    private static IntPtr heldConnection;
    private static IntPtr closeDisplay;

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

    /// <summary>Closes the connection the check kept open; call it once the window has connected.</summary>
    public static unsafe void ConnectionRelease()
    {
        if (heldConnection == IntPtr.Zero)
            return;
        _ = ((delegate* unmanaged<IntPtr, int>)closeDisplay)(heldConnection);
        heldConnection = IntPtr.Zero;
    }

    /// <summary>Connects to the X server DISPLAY names, as the window library will, and asks it for GLX; the connection is kept.</summary>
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
        heldConnection = connection;
        closeDisplay = close;
        if (hasGlx != 0)
            return null;
        ConnectionRelease();
        return NoGlx;
    }
}
