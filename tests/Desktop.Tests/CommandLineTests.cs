namespace Desktop.Tests;

public class CommandLineTests
{
    [Theory]
    [InlineData("", null, false, null, null, false)]
    [InlineData("--scene SolarSystem", "SolarSystem", false, null, null, false)]
    [InlineData("--list", null, true, null, null, false)]
    [InlineData("--scene RocketLaunch --frames 30 --screenshot /tmp/x.png", "RocketLaunch", false, 30, "/tmp/x.png", false)]
    [InlineData("--headless --scene SolarSystem --frames 5", "SolarSystem", false, 5, null, true)]
    [InlineData("--frames 1", null, false, 1, null, false)]
    [InlineData("--list --headless", null, true, null, null, true)]
    [InlineData("--frames 2147483647", null, false, 2147483647, null, false)]
    public void ValidArgumentsGiveTheirOptions(string args, string? scene, bool list, int? frames, string? screenshot, bool headless)
    {
        Assert.True(CommandLine.TryParse(Split(args), out CommandLine options, out string error), error);
        Assert.Equal((scene, list, frames, screenshot, headless),
            (options.SceneName, options.List, options.Frames, options.ScreenshotFile, options.Headless));
    }

    [Theory]
    [InlineData("--scene", "--scene needs a value")]
    [InlineData("--scene --list", "--scene needs a value")]
    [InlineData("--scene A --scene B", "--scene is given twice")]
    [InlineData("--frames 0", "--frames needs a whole number of frames, 1 or more, not \"0\"")]
    [InlineData("--frames -3", "1 or more, not \"-3\"")]
    [InlineData("--frames 2.5", "--frames needs a whole number of frames, 1 or more, not \"2.5\"")]
    [InlineData("--frames 1e3", "not \"1e3\"")]
    [InlineData("--frames 99999999999", "--frames 99999999999 is too large; the most is 2147483647")]
    [InlineData("--frames 2147483648", "is too large")]
    [InlineData("--frames 3 --frames 4", "--frames is given twice")]
    [InlineData("--window", "unknown argument \"--window\"")]
    [InlineData("--bridge tcp", "--bridge knows one channel, stdio, not \"tcp\"")]
    [InlineData("--bridge", "--bridge needs a value")]
    [InlineData("SolarSystem", "unknown argument \"SolarSystem\"")]
    [InlineData("--headless", "--headless needs --scene NAME")]
    [InlineData("--headless --scene SolarSystem --screenshot a.png", "--screenshot needs a window")]
    public void BadArgumentsSayWhatIsWrong(string args, string message)
    {
        Assert.False(CommandLine.TryParse(Split(args), out _, out string error));
        Assert.Contains(message, error, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("--ephemeris https://ssd.jpl.nasa.gov/api/horizons.api", "https://ssd.jpl.nasa.gov/api/horizons.api")]
    [InlineData("--scene SolarBuild --ephemeris http://127.0.0.1:8080/api/horizons.api", "http://127.0.0.1:8080/api/horizons.api")]
    [InlineData("--scene SolarBuild", null)]
    public void EphemerisNamesALiveService(string args, string? url)
    {
        Assert.True(CommandLine.TryParse(Split(args), out CommandLine options, out string error), error);
        Assert.Equal(url, options.EphemerisUrl);
    }

    [Theory]
    [InlineData("--ephemeris", "--ephemeris needs a value")]
    [InlineData("--ephemeris ftp://host/x", "--ephemeris needs an http or https address, not \"ftp://host/x\"")]
    [InlineData("--ephemeris horizons.api", "--ephemeris needs an http or https address, not \"horizons.api\"")]
    [InlineData("--ephemeris http://a/x --ephemeris http://b/x", "--ephemeris is given twice")]
    [InlineData("--ephemeris https://ssd.jpl.nasa.gov/api/horizons.api#top", "--ephemeris takes an address without a #fragment, not \"https://ssd.jpl.nasa.gov/api/horizons.api#top\" (the request's query would go after the '#' and never be sent)")]
    [InlineData("--ephemeris http://127.0.0.1:8080/api/horizons.api#", "--ephemeris takes an address without a #fragment, not \"http://127.0.0.1:8080/api/horizons.api#\" (the request's query would go after the '#' and never be sent)")]
    [InlineData("--ephemeris http://127.0.0.1:8080/api/horizons.api?key=1", "--ephemeris takes an address without a query, not \"http://127.0.0.1:8080/api/horizons.api?key=1\" (the builder writes the query itself)")]
    [InlineData("--ephemeris http://127.0.0.1:8080/api/horizons.api?", "--ephemeris takes an address without a query, not \"http://127.0.0.1:8080/api/horizons.api?\" (the builder writes the query itself)")]
    public void EphemerisNeedsAWebAddress(string args, string message)
    {
        Assert.False(CommandLine.TryParse(Split(args), out _, out string error));
        Assert.Equal(message, error);
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("--scene Nowhere --frames x -h")]
    public void HelpWinsOverEverythingElse(string args)
    {
        Assert.True(CommandLine.TryParse(Split(args), out CommandLine options, out _));
        Assert.True(options.Help);
    }

    private static string[] Split(string args) => args.Split(' ', StringSplitOptions.RemoveEmptyEntries);
}

public class DisplayCheckTests
{
    [Theory]
    [InlineData(true, null, null, true, DisplayCheck.NoDisplay)]
    [InlineData(true, "", "", true, DisplayCheck.NoDisplay)]
    [InlineData(true, ":99", null, true, null)]
    // A DISPLAY whose server is not running gets the same answer as none.
    [InlineData(true, ":99", null, false, DisplayCheck.NoDisplay)]
    [InlineData(true, null, "wayland-0", false, null)]
    [InlineData(false, null, null, false, null)]
    public void AWindowNeedsADisplayItCanConnectToOnLinux(bool isLinux, string? display, string? wayland, bool serverRuns, string? problem)
    {
        int connects = 0;
        string? Connect()
        {
            connects++;
            return serverRuns ? null : DisplayCheck.NoDisplay;
        }
        Assert.Equal(problem, DisplayCheck.Problem(isLinux, display, wayland, Connect));
        // Only a DISPLAY that is set is tried.
        Assert.Equal(isLinux && !string.IsNullOrEmpty(display) && string.IsNullOrEmpty(wayland) ? 1 : 0, connects);
    }
}

public class BridgeOptionTests
{
    [Fact]
    public void BridgeStdioTurnsTheHostChannelOn()
    {
        Assert.True(CommandLine.TryParse(["--headless", "--scene", "BridgeEcho", "--bridge", "stdio"], out CommandLine options, out _));
        Assert.True(options.BridgeStdio);
        Assert.True(CommandLine.TryParse(["--scene", "BridgeEcho"], out options, out _));
        Assert.False(options.BridgeStdio);
    }
}
