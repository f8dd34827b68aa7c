using System.Collections;
using Platform.Input;
using Platform.Logging;
using Platform.Rendering;
using Platform.Routines;
using Platform.Scenes;
using Platform.UI;

namespace Scenes.RocketLaunch;

/// <summary>
/// The timed launch effect, started by "Fire1": ignition (light and fire particles), lift-off
/// (take-off smoke, the launch animation, the jet), then engine shutdown (light, fire and jet off).
/// A press while a launch runs is refused on the message line; a press after engine shutdown puts the
/// rocket back on the pad and launches it again.
/// </summary>
public sealed class RocketLaunch : SceneComponent
{
    /// <summary>The object whose motion clip lifts the rocket off.</summary>
    public SceneObject? rocketLaunchAnim;
    public SceneObject? jetEngineVFX;
    public SceneObject? flamesLight;
    public ParticleEmitter? turbulence_Smoke_Particles;
    public ParticleEmitter? flames_A_Particles;
    public ParticleEmitter? flames_B_Particles;
    public ParticleEmitter? sparks_Particles;
    public ParticleEmitter? takeOff_Smoke_Particles;
    /// <summary>Where a refused press is said; optional.</summary>
    public MessageLine? messageLine;

    public const string RefusedText = "A launch is under way: click again after engine shutdown";

    /// <summary>Whole seconds from the press to ignition, from ignition to lift-off, and from lift-off to shutdown.</summary>
    public int startDelay = 1;
    public int engineWarmupTime = 6;
    public int launchEndTimer = 8;

    private double stepAt;

    /// <summary>Where the launch is; <see cref="LaunchPhase.Ready"/> until the first press.</summary>
    public LaunchPhase Phase { get; private set; }

    /// <summary>True from a press to engine shutdown, while presses are refused.</summary>
    public bool IsLaunching => Phase is LaunchPhase.Countdown or LaunchPhase.WarmUp or LaunchPhase.Powered;

    /// <summary>Scaled seconds to the next step of the sequence (ignition, lift-off, shutdown); 0 outside a launch.</summary>
    public double SecondsToNextStep => IsLaunching ? Math.Max(0, stepAt - Clock.Elapsed) : 0;

    protected override void OnStart()
    {
        ReportMissing(rocketLaunchAnim, nameof(rocketLaunchAnim));
        ReportMissing(jetEngineVFX, nameof(jetEngineVFX));
        ReportMissing(flamesLight, nameof(flamesLight));
        ReportMissing(turbulence_Smoke_Particles, nameof(turbulence_Smoke_Particles));
        ReportMissing(flames_A_Particles, nameof(flames_A_Particles));
        ReportMissing(flames_B_Particles, nameof(flames_B_Particles));
        ReportMissing(sparks_Particles, nameof(sparks_Particles));
        ReportMissing(takeOff_Smoke_Particles, nameof(takeOff_Smoke_Particles));
        flamesLight?.SetActive(false);
        jetEngineVFX?.SetActive(false);
    }

    protected override void OnUpdate()
    {
        if (!Input.IsNamedButtonDown(InputState.Fire1Button))
            return;
        // A second sequence would restart the clip under the flying rocket and cut its engines early.
        if (IsLaunching)
        {
            messageLine?.ShowRefusal(RefusedText);
            return;
        }
        if (Phase == LaunchPhase.ShutDown)
            ReturnToPad();
        StartRoutine(LaunchSequence());
    }

    private IEnumerator LaunchSequence()
    {
        // Made at the press, so the steps themselves allocate nothing.
        var toIgnition = new WaitSeconds(startDelay);
        var toLiftOff = new WaitSeconds(engineWarmupTime);
        var toShutdown = new WaitSeconds(launchEndTimer);
        NextStep(LaunchPhase.Countdown, startDelay);
        yield return toIgnition;
        flamesLight?.SetActive(true);
        turbulence_Smoke_Particles?.Play();
        flames_A_Particles?.Play();
        flames_B_Particles?.Play();
        sparks_Particles?.Play();

        NextStep(LaunchPhase.WarmUp, engineWarmupTime);
        yield return toLiftOff;
        takeOff_Smoke_Particles?.Play();
        rocketLaunchAnim?.Get<ClipPlayer>()?.Play();
        jetEngineVFX?.SetActive(true);

        NextStep(LaunchPhase.Powered, launchEndTimer);
        yield return toShutdown;
        flamesLight?.SetActive(false);
        turbulence_Smoke_Particles?.Stop();
        flames_A_Particles?.Stop();
        flames_B_Particles?.Stop();
        sparks_Particles?.Stop();
        // The engine is off: its jet goes out with the fire (the take-off smoke drifts on).
        jetEngineVFX?.SetActive(false);
        Phase = LaunchPhase.ShutDown;
    }

    private void NextStep(LaunchPhase phase, int seconds)
    {
        Phase = phase;
        stepAt = Clock.Elapsed + seconds;
    }

    /// <summary>The rocket back on the pad at the clip's first pose, its jet out and the take-off smoke stopped.</summary>
    private void ReturnToPad()
    {
        ClipPlayer? clip = rocketLaunchAnim?.Get<ClipPlayer>();
        if (clip != null && clip.Play())
            clip.Stop();
        jetEngineVFX?.SetActive(false);
        takeOff_Smoke_Particles?.Stop();
    }

    private void ReportMissing(object? reference, string name)
    {
        if (reference == null)
            Log.Error(this + ": " + name + " is not set; the launch leaves it out");
    }
}
