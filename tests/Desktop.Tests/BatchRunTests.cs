using Desktop.Tests.Support;

namespace Desktop.Tests;

/// <summary>Batch runs in the window, as CI makes them of every scene.</summary>
public class BatchRunTests
{
    /// <summary>
    /// A batch run steps the scene by a fixed sixtieth of a second whatever the machine's drawing
    /// rate, as a headless run does: what it shows at a given frame (a logged staging inside the
    /// counted frames, the screenshot) must not move on a slow machine. Real frame times would add
    /// up to something else: the first frame alone takes the window's opening.
    /// </summary>
    [SkippableFact]
    public async Task ABatchRunCoversItsFramesAtSixtyASecondOfGameTime()
    {
        using VirtualDisplay display = await VirtualDisplay.StartForWindow();
        (int code, string log, string errors) = await ProgramProcess.Run(ProgramProcess.Path,
            ["--scene", "SolarSystem", "--frames", "90"], adjust: display.Use);

        Assert.True(code == Program.ExitOk, errors);
        Assert.Contains("Drew 90 frames over 1.500 s of game time; after the first 60:", log, StringComparison.Ordinal);
    }
}
