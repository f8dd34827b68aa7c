using Platform.Rendering;
using Platform.Scenes;
using Platform.UI;
using Platform.Threading;

namespace Platform.Tests.UI;

/// <summary>The scene's message line: how long a message shows, in what colour, and what replaces it.</summary>
public class MessageLineTests
{
    private const double Frame = 1.0 / 60;

    private static (Player player, MessageLine line, Label label) Opened()
    {
        var scene = new Scene("Messages");
        SceneObject o = scene.CreateObject("Message line");
        Label label = o.Attach(new Label { Size = new System.Numerics.Vector2(400f, 24f) });
        MessageLine line = o.Attach(new MessageLine { label = label });
        var player = new Player();
        player.LoadScene(scene);
        player.RunFrame(Frame);
        return (player, line, label);
    }

    /// <summary>Frames of <paramref name="frame"/> that make <paramref name="seconds"/>.</summary>
    private static int Frames(double seconds, double frame) => (int)double.Round(seconds / frame);

    /// <summary>
    /// A message holds full strength for its hold time, fades over the fade time and is gone, at any
    /// frame time; with the game's clock stopped (time scale 0) it goes all the same, on real time.
    /// </summary>
    [Theory]
    [InlineData(1.0 / 240, 1f)]
    [InlineData(1.0 / 60, 1f)]
    [InlineData(0.25, 1f)]
    [InlineData(1.0 / 60, 0f)]
    public void AMessageHoldsThenFadesAndGoesOnRealTime(double frame, float timeScale)
    {
        (Player player, MessageLine line, Label label) = Opened();
        using (player)
        {
            player.Clock.TimeScale = timeScale;
            line.Show("Orbit reached");
            player.RunFrames(Frames(MessageLine.HoldSeconds - 0.25, frame), frame);
            Assert.Equal("Orbit reached", line.Text.ToString());
            Assert.Equal(1f, label.Colour.a);
            player.RunFrames(Frames(0.75, frame), frame);
            Assert.True(line.IsShowing);
            Assert.InRange(label.Colour.a, 0.1f, 0.9f);
            Assert.Equal(label.Colour.a * line.backdrop.a, label.Backdrop!.Value.a, 1e-6f);
            player.RunFrames(Frames(MessageLine.FadeSeconds, frame), frame);
            Assert.False(line.IsShowing);
            Assert.Equal("", line.Text.ToString());
            Assert.Equal("", label.Text);
        }
    }

    /// <summary>The newest message replaces the one before and shows its full time; a refusal shows in the refusal colour, a message after it in the plain one.</summary>
    [Fact]
    public void TheNewestMessageReplacesTheOneBeforeInItsOwnColour()
    {
        (Player player, MessageLine line, Label label) = Opened();
        using (player)
        {
            line.Show("Planned");
            player.RunFrames(Frames(4, Frame), Frame);
            line.ShowRefusal("Refused: no point");
            Assert.True(line.IsRefusal);
            Assert.Equal(line.refusalColour, label.Colour);
            player.RunFrames(Frames(4, Frame), Frame);
            Assert.Equal("Refused: no point", line.Text.ToString());
            line.Show("Flying");
            Assert.False(line.IsRefusal);
            Assert.Equal(line.colour, label.Colour);
            Assert.Equal("Flying", label.Text);
        }
    }

    /// <summary>The line lies across the screen at its height, its text centred, whatever the screen's width.</summary>
    [Fact]
    public void TheLineSpansTheScreenCentredAtItsHeight()
    {
        (Player player, MessageLine line, Label label) = Opened();
        using (player)
        {
            player.ScreenWidth = 1920;
            line.height = 80f;
            player.RunFrame(Frame);
            Assert.Equal(TextAlign.Centre, label.Align);
            Assert.Equal(new System.Numerics.Vector2(0f, 68f), label.Position);
            Assert.Equal(1920f, label.Size.X);
        }
    }

    /// <summary>Showing a message, again and again, and letting it fade allocate nothing once the label has its room.</summary>
    [Fact]
    public void MessagesAndFadingAllocateNothing()
    {
        (Player player, MessageLine line, _) = Opened();
        using (player)
        {
            line.ShowRefusal("Nothing left to separate");
            line.Show("Side booster separated");
            player.RunFrame(Frame);
            ThreadAllocation allocation = ThreadAllocation.Start();
            for (int i = 0; i < 400; i++)
            {
                if (i % 100 == 0)
                    line.Show(i % 200 == 0 ? "Side booster separated" : "First stage separated");
                player.RunFrame(Frame);
            }
            Assert.Equal(0, allocation.Bytes);
        }
    }
}
