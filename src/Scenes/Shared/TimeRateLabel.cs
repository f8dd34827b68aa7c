using System.Numerics;
using Platform.Scenes;
using Platform.UI;
using Runtime.InScene;

namespace Scenes.Shared;

/// <summary>
/// Says how fast a controller's world time runs while that is not the normal pace, in one wording
/// for every scene, at the screen's top right: nothing at ×1; "Time ×100" at another zoom; where
/// something holds the zoom back, the rate reached ("Time ×1000 asked, ×250 reached"), with the
/// reason when it is the controller's zoom limit ("… ×10 reached while the guidance flies"); and the
/// pause ("Time ×100, paused (P)"). The reached rate is smoothed over about half a second, so a
/// frame that comes late does not make the figure jump.
/// </summary>
public sealed class TimeRateLabel : SceneComponent
{
    // Weight of the newest frame in the smoothed rate: about 30 frames at 60 a second.
    private const float Smoothing = 1f / 30f;
    // A reached rate this close to the asked one counts as the asked one.
    private const float Reached = 0.995f;
    // Pixels between the label and the screen's edges.
    private const float Margin = 10f;

    public ZelController? controller;
    public Label? label;
    /// <summary>The key that ends the pause, said after "paused"; none where no key of the player's ends it.</summary>
    public string pauseKey = "";
    /// <summary>Said after the rate reached while the controller's zoom limit holds the zoom back (" while …").</summary>
    public string limitNote = "";

    private readonly char[] buffer = new char[128];
    private float smoothed = float.NaN;
    private float lastFactor = float.NaN;

    protected override void OnStart()
    {
        if (label != null)
            label.Align = TextAlign.Right;
    }

    protected override void OnLateUpdate()
    {
        if (controller == null || label == null)
            return;
        label.Position = new Vector2(Player.ScreenWidth - Margin - label.Size.X, Player.ScreenHeight - Margin - label.Size.Y);
        float asked = controller.TimeZoomAsked();
        float factor = controller.TimeZoomAndFactor().factor;
        float reached = controller.TimeZoomReached();
        // Only a rate held back is smoothed: one that runs at the zoom in use is read as it is.
        if (reached >= factor || factor != lastFactor || float.IsNaN(smoothed))
            smoothed = reached;
        else if (!controller.paused)
            smoothed += Smoothing * (reached - smoothed);
        lastFactor = factor;
        label.SetText(Text(new SpanText(buffer), asked, factor));
    }

    private ReadOnlySpan<char> Text(SpanText text, float asked, float factor)
    {
        if (controller!.paused)
        {
            text = text.Add("Time ×").Add(asked, "0.##").Add(", paused");
            return pauseKey.Length > 0 ? text.Add(" (").Add(pauseKey).Add(")").Written : text.Written;
        }
        if (smoothed < Reached * asked)
        {
            text = text.Add("Time ×").Add(asked, "0.##").Add(" asked, ×").Add(TwoFigures(smoothed), "0.##").Add(" reached");
            return factor < asked ? text.Add(limitNote).Written : text.Written;
        }
        return asked != 1 ? text.Add("Time ×").Add(asked, "0.##").Written : text.Written;
    }

    /// <summary>A rate to two significant figures: a figure that moves by a unit every frame is no reading.</summary>
    private static double TwoFigures(double rate)
    {
        if (!(rate > 0))
            return 0;
        double unit = double.Pow(10, double.Floor(double.Log10(rate)) - 1);
        return double.Round(rate / unit) * unit;
    }
}
