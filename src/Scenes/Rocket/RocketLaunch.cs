using System.Collections;
using Platform.Input;
using Platform.Logging;
using Platform.Rendering;
using Platform.Routines;
using Platform.Scenes;

namespace Scenes.Rocket;

/// <summary>
/// The timed launch effect, started by "Fire1": ignition (light and fire particles), lift-off
/// (take-off smoke, the launch animation, the jet), then engine shutdown.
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

    /// <summary>Whole seconds from the press to ignition, from ignition to lift-off, and from lift-off to shutdown.</summary>
    public int startDelay = 1;
    public int engineWarmupTime = 6;
    public int launchEndTimer = 8;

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
        // Every press starts a sequence of its own, even while one runs.
        if (Input.IsNamedButtonDown(InputState.Fire1Button))
            StartRoutine(LaunchSequence());
    }

    private IEnumerator LaunchSequence()
    {
        yield return new WaitSeconds(startDelay);
        flamesLight?.SetActive(true);
        turbulence_Smoke_Particles?.Play();
        flames_A_Particles?.Play();
        flames_B_Particles?.Play();
        sparks_Particles?.Play();

        yield return new WaitSeconds(engineWarmupTime);
        takeOff_Smoke_Particles?.Play();
        rocketLaunchAnim?.Get<ClipPlayer>()?.Play();
        jetEngineVFX?.SetActive(true);

        yield return new WaitSeconds(launchEndTimer);
        flamesLight?.SetActive(false);
        turbulence_Smoke_Particles?.Stop();
        flames_A_Particles?.Stop();
        flames_B_Particles?.Stop();
        sparks_Particles?.Stop();
    }

    private void ReportMissing(object? reference, string name)
    {
        if (reference == null)
            Log.Error(this + ": " + name + " is not set; the launch leaves it out");
    }
}
