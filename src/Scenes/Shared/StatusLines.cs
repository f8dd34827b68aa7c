using Platform.Rendering;
using Platform.Scenes;
using Platform.UI;
using Runtime.InScene;

namespace Scenes.Shared;

/// <summary>
/// The two lines every scene shows its state on, in one place and one look: the rate of its world
/// time at the top right, and the message line, centred above the help line, for what was done,
/// refused or finished.
/// </summary>
internal static class StatusLines
{
    public const string TimeRateName = "Time rate";
    public const string MessageLineName = "Message line";

    private const float TextSize = 18f;
    private static readonly Colour RateColour = new(0.98f, 0.86f, 0.55f);
    private static readonly Colour Backdrop = new(0.02f, 0.03f, 0.06f, 0.78f);

    /// <summary>The time-rate line of <paramref name="controller"/> (which may be handed in later); <paramref name="pauseKey"/> names the key that ends a pause, when there is one.</summary>
    public static TimeRateLabel TimeRate(Scene scene, ZelController? controller, string pauseKey = "", string limitNote = "")
    {
        SceneObject o = scene.CreateObject(TimeRateName);
        Label label = o.Attach(new Label { FontSize = TextSize, Size = new System.Numerics.Vector2(640f, 24f), Colour = RateColour, Backdrop = Backdrop });
        return o.Attach(new TimeRateLabel { controller = controller, label = label, pauseKey = pauseKey, limitNote = limitNote });
    }

    /// <summary>The message line, its middle <paramref name="height"/> pixels above the screen's bottom edge (just above the help line unless given).</summary>
    public static MessageLine Messages(Scene scene, float height = 50f)
    {
        SceneObject o = scene.CreateObject(MessageLineName);
        Label label = o.Attach(new Label { FontSize = TextSize, Size = new System.Numerics.Vector2(1280f, 24f) });
        return o.Attach(new MessageLine { label = label, height = height, backdrop = Backdrop });
    }
}
