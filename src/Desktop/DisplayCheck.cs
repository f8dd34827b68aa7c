namespace Desktop;

/// <summary>
/// Whether a window can open. On Linux the native window library crashes the process when there
/// is no display to connect to, so the program looks first and says what to do.
/// </summary>
internal static class DisplayCheck
{
    public const string NoDisplay = "There is no display to open the window on (DISPLAY and WAYLAND_DISPLAY are unset); run under xvfb-run -a, or use --headless";

    /// <summary>Why no window can open, or null when one can.</summary>
    public static string? Problem(bool isLinux, string? display, string? waylandDisplay) =>
        isLinux && string.IsNullOrEmpty(display) && string.IsNullOrEmpty(waylandDisplay) ? NoDisplay : null;

    public static string? Problem() => Problem(OperatingSystem.IsLinux(),
        Environment.GetEnvironmentVariable("DISPLAY"), Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
}
