namespace Platform.Host;

/// <summary>What the program runs as. The desktop build is a player, never the editor.</summary>
public static class HostInfo
{
    /// <summary>True inside the editor; the desktop build has none.</summary>
    public static bool IsEditor { get; set; }

    /// <summary>True in development builds: diagnostics that only developers read are written then.</summary>
    public static bool IsDebugBuild { get; set; } =
#if DEBUG
        true;
#else
        false;
#endif

    /// <summary>True when running inside the Android host app.</summary>
    public static bool IsAndroid { get; set; } = OperatingSystem.IsAndroid();
}
