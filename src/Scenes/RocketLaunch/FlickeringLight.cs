using Platform.Logging;
using Platform.Rendering;
using Platform.Scenes;

namespace Scenes.RocketLaunch;

/// <summary>Makes the light on the same object flicker like fire: a running mean of random values.</summary>
public sealed class FlickeringLight : SceneComponent
{
    private const float IntensityScale = 150f;

    private readonly float[] smoothing = new float[80];
    private Light? fireLight;

    protected override void OnStart()
    {
        Array.Clear(smoothing);
        fireLight = Owner.Get<Light>();
        if (fireLight == null)
            Log.Error(this + ": no light on the object to flicker");
    }

    protected override void OnUpdate()
    {
        // Entries 0 to 18 are never written and entry 19 only receives: the mean runs over the last 61 values.
        float sum = 0f;
        for (int j = 20; j < smoothing.Length; j++)
        {
            smoothing[j - 1] = smoothing[j];
            sum += smoothing[j - 1];
        }
        smoothing[^1] = Random.Value();
        sum += smoothing[^1];
        if (fireLight != null)
            fireLight.Intensity = sum / smoothing.Length * IntensityScale;
    }

    /// <summary>The window of values, for tests.</summary>
    internal ReadOnlySpan<float> Smoothing => smoothing;
}
