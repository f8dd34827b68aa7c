using Platform.Scenes;
using Platform.UI;
using Runtime.InScene;

namespace Scenes.Demos;

/// <summary>
/// Says how fast a controller's world time runs: its time zoom, and where the frame's budget holds
/// it back, the rate it reaches ("Time ×1000 asked, ×250 reached"), so a player who asked for more
/// sees that and how much was given. The reached rate is smoothed over about half a second, so a
/// frame that comes late does not make the figure jump.
/// </summary>
public sealed class TimeRateLabel : SceneComponent
{
    // Weight of the newest frame in the smoothed rate: about 30 frames at 60 a second.
    private const float Smoothing = 1f / 30f;
    // A reached rate this close to the asked one counts as the asked one.
    private const float Reached = 0.995f;

    public ZelController? controller;
    public Label? label;

    private readonly char[] buffer = new char[64];
    private float smoothed = float.NaN;
    private float lastZoom = float.NaN;

    protected override void OnLateUpdate()
    {
        if (controller == null || label == null)
            return;
        float zoom = controller.TimeZoomAndFactor().factor;
        float reached = controller.TimeZoomReached();
        if (zoom != lastZoom || float.IsNaN(smoothed))
            smoothed = reached;
        else if (!controller.paused)
            smoothed += Smoothing * (reached - smoothed);
        lastZoom = zoom;
        SpanText text = new SpanText(buffer).Add("Time ×").Add(zoom, "0.##");
        if (controller.paused)
            text = text.Add(", paused (P)");
        else if (smoothed < Reached * zoom)
            text = text.Add(" asked, ×").Add(TwoFigures(smoothed), "0.##").Add(" reached");
        label.SetText(text.Written);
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
