namespace Platform.Scenes;

/// <summary>
/// Where files that outlive the program go: the user's data folder, never a folder relative to the
/// working directory. On Linux and macOS that is XDG_DATA_HOME when it names an absolute folder
/// (the XDG rule: a relative one is ignored), else ~/.local/share, made when it is missing.
/// </summary>
public static class PersistentData
{
    /// <summary>The program's own folder inside the user's data folder.</summary>
    public const string ProgramFolder = "GravitySim";

    /// <summary>The program's data folder on this machine; null, with the reason, when the machine names no absolute one.</summary>
    public static string? Folder(out string problem) => Folder(OperatingSystem.IsWindows(), Environment.GetEnvironmentVariable("XDG_DATA_HOME"),
        Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify),
        Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify), out problem);

    /// <summary>
    /// The data folder from what the machine says: on Windows the local application data folder;
    /// elsewhere <paramref name="xdgDataHome"/> when absolute, else <paramref name="home"/>/.local/share.
    /// </summary>
    internal static string? Folder(bool windows, string? xdgDataHome, string? home, string? localApplicationData, out string problem)
    {
        problem = "";
        if (windows)
        {
            if (IsAbsolute(localApplicationData))
                return Path.Combine(localApplicationData!, ProgramFolder);
            problem = "Windows names no absolute local application data folder (\"" + localApplicationData + "\"), so there is no folder for files that outlive the program";
            return null;
        }
        if (IsAbsolute(xdgDataHome))
            return Path.Combine(xdgDataHome!, ProgramFolder);
        if (IsAbsolute(home))
            return Path.Combine(home!, ".local", "share", ProgramFolder);
        problem = "neither XDG_DATA_HOME (\"" + xdgDataHome + "\") nor the home folder (\"" + home
            + "\") is an absolute path, so there is no folder for files that outlive the program";
        return null;
    }

    private static bool IsAbsolute(string? path) => !string.IsNullOrEmpty(path) && Path.IsPathFullyQualified(path);
}
