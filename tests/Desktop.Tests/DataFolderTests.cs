using Desktop.Tests.Support;

namespace Desktop.Tests;

/// <summary>Where the program keeps its files, run as a user starts it: the development scene's export at start shows it.</summary>
public class DataFolderTests
{
    /// <summary>
    /// With no ~/.local/share yet, the export makes it instead of writing into the working directory;
    /// a relative XDG_DATA_HOME is passed over, an absolute one is taken.
    /// </summary>
    [Theory]
    [InlineData(null, "home/.local/share/GravitySim")]
    [InlineData("relative/data", "home/.local/share/GravitySim")]
    [InlineData("/xdg", "xdg/GravitySim")]
    public async Task TheExportGoesToTheUsersDataFolderNeverTheWorkingDirectory(string? xdgDataHome, string expectedFolder)
    {
        DirectoryInfo root = Directory.CreateTempSubdirectory("gravitysim-data");
        try
        {
            string home = Directory.CreateDirectory(Path.Combine(root.FullName, "home")).FullName;
            string work = Directory.CreateDirectory(Path.Combine(root.FullName, "work")).FullName;
            (int code, string output, string errors) = await ProgramProcess.Run(ProgramProcess.Path, ["--headless", "--scene", "DevTools", "--frames", "2"],
                adjust: start =>
                {
                    start.WorkingDirectory = work;
                    start.Environment["HOME"] = home;
                    if (xdgDataHome == null)
                        start.Environment.Remove("XDG_DATA_HOME");
                    else
                        start.Environment["XDG_DATA_HOME"] = xdgDataHome.StartsWith('/') ? root.FullName + xdgDataHome : xdgDataHome;
                });

            Assert.True(code == Program.ExitOk, errors);
            string file = Path.Combine(root.FullName, expectedFolder, "test111.glb");
            Assert.Contains("Exported GLB to: " + file, output, StringComparison.Ordinal);
            Assert.True(File.Exists(file), output);
            Assert.Empty(Directory.GetFileSystemEntries(work));
        }
        finally
        {
            root.Delete(recursive: true);
        }
    }
}
