using Platform.Input;
using Platform.Scenes;
using Platform.UI;
using Runtime.InScene;
using Scenes.EarthMap;
using Scenes.Missions;
using Scenes.SolarBuild;
using Scenes.Tests.Support;

namespace Scenes.Tests.Shared;

/// <summary>
/// The two lines every scene shows its state on: the rate of its world time, in one wording
/// wherever the digits zoom time or P pauses it, and the message line for what a key was refused.
/// </summary>
public class StatusLinesTests
{
    private static string RateText(Scene scene) => scene.FindObject("Time rate")!.Get<Label>()!.Text;

    /// <summary>
    /// In every scene whose keys zoom time, the line says nothing at the normal pace, "Time ×100" at
    /// key 9 and nothing again at key 1; where P pauses, "Time ×100, paused (P)" until a second P.
    /// Before, only Dust said it, and no other scene showed the pause or the rate at all.
    /// </summary>
    [Theory]
    [InlineData("Orbits", true)]
    [InlineData("Satellites", true)]
    [InlineData("Dust", true)]
    [InlineData("Transfer", true)]
    [InlineData("SolarBuild", true)]
    [InlineData("Launch", false)]
    public void EverySceneThatZoomsOrPausesTimeSaysSo(string name, bool pauses)
    {
        Scene scene = SceneBuilders.Build(name);
        // The solar system is built from its replies within a second.
        using Player player = ScenePlayer.Opened(scene, 90);
        Assert.Equal("", RateText(scene));
        OnScreen.Press(player, Key.Digit9);
        Assert.Equal("Time ×100", RateText(scene));
        if (pauses)
        {
            OnScreen.Press(player, Key.P);
            Assert.Equal("Time ×100, paused (P)", RateText(scene));
            OnScreen.Press(player, Key.P);
            Assert.Equal("Time ×100", RateText(scene));
        }
        OnScreen.Press(player, Key.Digit1);
        Assert.Equal("", RateText(scene));
    }

    /// <summary>The planner and the mission samples pause time for planning: the line says so, with no key to name.</summary>
    [Fact]
    public void PlanningPausesSayTheyArePauses()
    {
        Scene scene = MissionsDemo.Build();
        using Player player = ScenePlayer.Opened(scene, 2);
        Assert.Equal("", RateText(scene));
        OnScreen.Press(player, Key.P);
        Assert.True(scene.FindObject("MissionsController")!.Get<ZelController>()!.paused);
        Assert.Equal("Time ×1, paused", RateText(scene));
        OnScreen.Press(player, Key.G);
        Assert.Equal("", RateText(scene));
    }

    /// <summary>
    /// The solar system's function keys: a key with a system shows it and says which; F1 (Mercury,
    /// built without moons) is refused on the message line, where before only the log said
    /// "No controller for bodyCode 1"; and the rate line follows the system shown.
    /// </summary>
    [Fact]
    public void TheSolarSystemsKeysSayWhatTheyShowedOrWhyNothing()
    {
        Scene scene = SolarBuildDemo.Build();
        using Player player = ScenePlayer.Opened(scene, 90);
        MessageLine messages = scene.FindFirst<MessageLine>()!;
        OnScreen.Press(player, Key.F3);
        Assert.Equal("Showing Earth's system", messages.Text.ToString());
        Assert.False(messages.IsRefusal);
        OnScreen.Press(player, Key.Digit9);
        Assert.Equal("Time ×100", RateText(scene));
        OnScreen.Press(player, Key.F1);
        Assert.Equal(SolarBuildStart.NoSystemMessage, messages.Text.ToString());
        Assert.True(messages.IsRefusal);
        OnScreen.Press(player, Key.F10);
        Assert.Equal("Showing the Sun's system", messages.Text.ToString());
        // The Sun's system runs at its own zoom, the first.
        Assert.Equal("", RateText(scene));
    }

    /// <summary>F in the Earth map with no country selected flies nowhere, and says why on the message line (before it said nothing at all).</summary>
    [Fact]
    public void FlyingToNoSelectionIsRefusedOnScreen()
    {
        Scene scene = EarthMapDemo.Build();
        using Player player = ScenePlayer.Opened(scene, 5);
        OnScreen.Press(player, Key.F);
        MessageLine messages = scene.FindFirst<MessageLine>()!;
        Assert.Equal(FlyToSelection.NothingSelectedMessage, messages.Text.ToString());
        Assert.True(messages.IsRefusal);
    }
}
