/*
 * Rebuilds one line of label text on each late update, from the phase and remaining time that the
 * launch component keeps; it holds no launch state of its own and only reads the launch.
 */
using Platform.Rendering;
using Platform.Scenes;
using Platform.UI;

namespace Scenes.RocketLaunch;

/// <summary>
/// Says on the screen where the launch is: what the next step is and in how many seconds, and that the
/// rocket coasts after engine shutdown.
/// </summary>
public sealed class LaunchStatus : SceneComponent
{
    public const string ReadyText = "On the pad: click to launch";
    public const string CountdownText = "Launch sequence started: ignition in ";
    public const string WarmUpText = "Ignition: the engines warm up, lift-off in ";
    public const string PoweredText = "Lift-off: engine shutdown in ";
    public const string CoastingText = "Engine shutdown: the rocket coasts on. Click to launch again";
    public const string OverText = "The rocket is at the top of its climb. Click to launch again";

    public RocketLaunch? launch;
    public Label? label;

    /// <summary>
    /// Reused by each update, so composing the text needs no new array; a longer message must still
    /// fit its 160 characters.
    /// </summary>
    private readonly char[] buffer = new char[160];

    protected override void OnLateUpdate()
    {
        if (launch == null || label == null)
            return;
        var text = new SpanText(buffer);
        switch (launch.Phase)
        {
            case LaunchPhase.Ready:
                text = text.Add(ReadyText);
                break;
            case LaunchPhase.ShutDown:
                // The clip outlasts the engines: with the demo's figures it ends 14.25 s after
                // lift-off, so coasting shows for about 6.25 s. A missing rocket or player counts
                // as not climbing.
                bool climbing = launch.rocketLaunchAnim?.Get<ClipPlayer>()?.IsPlaying ?? false;
                text = text.Add(climbing ? CoastingText : OverText);
                break;
            default:
                // Rounds up, so 5.2 s left reads 6 and 0 appears only once the step is due; the
                // tiny subtraction stops 6.0000000001 reading as 7.
                text = text.Add(launch.Phase switch
                {
                    LaunchPhase.Countdown => CountdownText,
                    LaunchPhase.WarmUp => WarmUpText,
                    _ => PoweredText,
                }).Add((int)Math.Ceiling(launch.SecondsToNextStep - 1e-9)).Add(" s");
                break;
        }
        label.SetText(text.Written);
    }
}
