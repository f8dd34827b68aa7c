using Desktop.Tests.Support;

namespace Desktop.Tests;

/// <summary>Where the program keeps its files, run as a user starts it: the development scene's export at start shows it.</summary>
public class DataFolderTests
{
    /// <summary>
    /// With no ~/.local/share yet, the export makes it instead of writing into the working directory;
    /// a relative XDG_DATA_HOME is passed over, an absolute one is taken. With a relative home and no
    /// XDG_DATA_HOME there is no data folder: the export is refused with the reason, and nothing is written.
    /// </summary>
    [Theory]
    [InlineData(null, "/home", "home/.local/share/GravitySim")]
    [InlineData("relative/data", "/home", "home/.local/share/GravitySim")]
    [InlineData("/xdg", "/home", "xdg/GravitySim")]
    [InlineData(null, "home", null)]
    public async Task TheExportGoesToTheUsersDataFolderNeverTheWorkingDirectory(string? xdgDataHome, string home, string? expectedFolder)
    {
        DirectoryInfo root = Directory.CreateTempSubdirectory("gravitysim-data");
        try
        {
            Directory.CreateDirectory(Path.Combine(root.FullName, "home"));
            string work = Directory.CreateDirectory(Path.Combine(root.FullName, "work")).FullName;
            (int code, string output, string errors) = await ProgramProcess.Run(ProgramProcess.Path, ["--headless", "--scene", "DevTools", "--frames", "2"],
                adjust: start =>
                {
                    start.WorkingDirectory = work;
                    start.Environment["HOME"] = home.StartsWith('/') ? root.FullName + home : home;
                    if (xdgDataHome == null)
                        start.Environment.Remove("XDG_DATA_HOME");
                    else
                        start.Environment["XDG_DATA_HOME"] = xdgDataHome.StartsWith('/') ? root.FullName + xdgDataHome : xdgDataHome;
                });

            Assert.Empty(Directory.GetFileSystemEntries(work));
            if (expectedFolder == null)
            {
                Assert.Equal(Program.ExitFailed, code);
                Assert.Contains("error: Export of GLB failed: neither XDG_DATA_HOME (\"\") nor the home folder (\"home\") is an absolute path", errors,
                    StringComparison.Ordinal);
                Assert.Empty(Directory.GetFiles(root.FullName, "*", SearchOption.AllDirectories));
                return;
            }
            Assert.True(code == Program.ExitOk, errors);
            string file = Path.Combine(root.FullName, expectedFolder, "test111.glb");
            Assert.Contains("Exported GLB to: " + file, output, StringComparison.Ordinal);
            Assert.True(File.Exists(file), output);
        }
        finally
        {
            root.Delete(recursive: true);
        }
    }
}
