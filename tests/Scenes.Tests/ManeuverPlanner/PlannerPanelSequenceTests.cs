using System.Numerics;
using Platform.Scenes;
using Platform.UI;
using Runtime.InScene;
using Samples.Maneuvers;
using Scenes.ManeuverPlanner;
using Scenes.Tests.Support;

namespace Scenes.Tests.ManeuverPlanner;

/// <summary>
/// The planner's panel worked by the mouse in every order a player might try: Add, Delete, Execute,
/// moving the active marker, choosing another marker, and letting the plan fly. After every press
/// the scene either runs, or stands still with Execute on the screen to start it.
/// </summary>
public class PlannerPanelSequenceTests
{
    private const double Frame = 1.0 / 60;

    private sealed class Panel(Scene scene, Player player)
    {
        public ZelController Controller { get; } = scene.FindFirst<ZelController>()!;

        public ManeuverController Planner { get; } = scene.FindFirst<ManeuverController>()!;

        public Button Execute { get; } = scene.FindObject("Execute", includeInactive: true)!.Get<Button>()!;

        public MessageLine Messages { get; } = scene.FindFirst<MessageLine>()!;

        /// <summary>What the message line says now.</summary>
        public string Message => Messages.Text.ToString();

        public void Press(Vector2 at) => player.Click(at, Frame);

        private static Vector2 Centre(Widget w)
        {
            (Vector2 at, Vector2 size) = w.ScreenRect();
            return at + 0.5f * size;
        }

        public void Do(string action)
        {
            switch (action)
            {
                case "Add":
                case "Delete":
                case "Execute":
                    Press(Centre(scene.FindObject(action, includeInactive: true)!.Get<Button>()!));
                    break;
                case "Move":
                    // The position slider, three tenths along: the active marker moves on its orbit.
                    Slider position = scene.FindObject("Position (% of period) slider")!.Get<Slider>()!;
                    (Vector2 at, Vector2 size) = position.ScreenRect();
                    Press(at + new Vector2(0.3f * size.X, 0.5f * size.Y));
                    break;
                case "Burn":
                    // The along-track burn slider, six tenths along.
                    Slider along = scene.FindObject("Along-track burn slider")!.Get<Slider>()!;
                    (Vector2 from, Vector2 extent) = along.ScreenRect();
                    Press(from + new Vector2(0.6f * extent.X, 0.5f * extent.Y));
                    break;
                case "ChooseFirst":
                    DropDown choice = scene.FindObject("Burn choice", includeInactive: true)!.Get<DropDown>()!;
                    Press(Centre(choice));
                    (Vector2 row, Vector2 rowSize) = choice.OptionRect(0);
                    Press(row + 0.5f * rowSize);
                    break;
                case "Fly":
                    // The orbit takes 20 s: every burn of a plan has fired within one.
                    for (int i = 0; i < 1200 && Planner.MarkerCount() > 0; i++)
                        player.RunFrame(Frame);
                    break;
                default:
                    throw new ArgumentException("no such action " + action, nameof(action));
            }
        }
    }

    public static TheoryData<string> Sequences => new()
    {
        "Add Delete",
        "Add Add Delete Delete",
        "Add Move Delete",
        "Add Add ChooseFirst Delete Delete",
        "Add Add ChooseFirst Delete Execute Fly",
        "Add Execute",
        "Add Execute Add Delete",
        "Add Execute Move Add Execute Fly",
        "Add Execute Fly Add Delete",
        "Add Execute Fly Add Execute Fly",
        "Delete Execute Move",
        "Execute Add Delete Add Execute",
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void NoOrderOfPressesLeavesTimeStoppedWithoutAControlThatStartsIt(string sequence)
    {
        using LogCapture log = Log.Capture();
        Scene scene = ManeuverPlannerDemo.Build();
        using var player = new Player();
        player.LoadScene(scene);
        player.RunFrames(10, Frame);
        var panel = new Panel(scene, player);
        int executed = 0;
        foreach (string action in sequence.Split(' '))
        {
            int markers = panel.Planner.MarkerCount();
            bool executable = panel.Execute.TakesInput && !panel.Planner.PlanInFlight();
            panel.Do(action);
            if (action == "Execute" && executable)
                executed += markers;
            Assert.True(!panel.Controller.paused || panel.Execute.TakesInput,
                "after " + action + " of " + sequence + ": paused, and Execute is not on the screen");
            if (panel.Controller.paused)
                Assert.True(panel.Planner.MarkerCount() > 0, "paused with no plan to fly after " + action + " of " + sequence);
        }
        // Every burn went to the ship once: a plan in flight is not added again.
        Assert.Equal(executed, log.Infos.Count(l => l.StartsWith("Adding maneuver: USER", StringComparison.Ordinal)));
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void DeletingTheLastBurnLetsTimeRunAndSaysSo()
    {
        Scene scene = ManeuverPlannerDemo.Build();
        using var player = new Player();
        player.LoadScene(scene);
        player.RunFrames(10, Frame);
        var panel = new Panel(scene, player);
        panel.Do("Add");
        Assert.True(panel.Controller.paused);
        Assert.Equal(ManeuverControllerCanvas.PlanningNote, panel.Message);
        double before = panel.Controller.WorldTime();
        panel.Do("Delete");
        Assert.False(panel.Controller.paused);
        Assert.False(panel.Execute.Owner.ActiveSelf);
        Assert.Equal(ManeuverControllerCanvas.NothingLeftNote, panel.Message);
        player.RunFrames(10, Frame);
        Assert.True(panel.Controller.WorldTime() > before);

        panel.Do("Add");
        panel.Do("Execute");
        panel.Do("Add");
        Assert.Equal(ManeuverControllerCanvas.InFlightNote, panel.Message);
        Assert.Equal(1, panel.Planner.MarkerCount());
    }

    /// <summary>
    /// A control that edits a burn, worked before any burn is planned: refused on the message line
    /// (where the position slider and Delete said so only in the log, and a burn slider not even
    /// there), and time runs on. Done twice, the same.
    /// </summary>
    [Theory]
    [InlineData("Delete")]
    [InlineData("Move")]
    [InlineData("Burn")]
    public void EditingWithNoBurnIsRefusedOnScreen(string action)
    {
        Scene scene = ManeuverPlannerDemo.Build();
        using var player = new Player();
        player.LoadScene(scene);
        player.RunFrames(10, Frame);
        var panel = new Panel(scene, player);
        for (int press = 0; press < 2; press++)
        {
            panel.Do(action);
            Assert.Equal(ManeuverControllerCanvas.NothingToEditNote, panel.Message);
            Assert.True(panel.Messages.IsRefusal);
            Assert.False(panel.Controller.paused);
        }
    }
}
