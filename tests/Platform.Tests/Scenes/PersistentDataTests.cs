using Platform.Scenes;

namespace Platform.Tests.Scenes;

public class PersistentDataTests
{
    /// <summary>
    /// The data folder is the XDG one when it is absolute, else under the home folder (made when
    /// missing, so it need not exist), and never relative: with neither, there is none, and the
    /// reason names both.
    /// </summary>
    [Theory]
    [InlineData("/xdg", "/home/u", "/xdg/GravitySim")]
    [InlineData(null, "/home/u", "/home/u/.local/share/GravitySim")]
    [InlineData("", "/home/u", "/home/u/.local/share/GravitySim")]
    [InlineData("relative/xdg", "/home/u", "/home/u/.local/share/GravitySim")]
    [InlineData("./xdg", "/nowhere/yet", "/nowhere/yet/.local/share/GravitySim")]
    [InlineData(null, "", null)]
    [InlineData("xdg", "home", null)]
    [InlineData(null, null, null)]
    public void TheDataFolderIsNeverRelative(string? xdgDataHome, string? home, string? expected)
    {
        string? folder = PersistentData.Folder(windows: false, xdgDataHome, home, localApplicationData: "", out string problem);
        Assert.Equal(expected, folder);
        if (expected == null)
            Assert.StartsWith("neither XDG_DATA_HOME (\"" + xdgDataHome + "\") nor the home folder (\"" + home + "\") is an absolute path", problem, StringComparison.Ordinal);
        else
            Assert.Equal("", problem);
    }
}
