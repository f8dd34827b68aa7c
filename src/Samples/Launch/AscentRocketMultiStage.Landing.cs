using Runtime.InScene;
using Samples.Common;

namespace Samples.Launch;

/// <summary>
/// A failed launch: the rocket and every separated part are stopped where they come down on the
/// Earth (a surface of <see cref="EarthRadiusKm"/>), tested after every step of the core, so nothing
/// falls through it whatever the frame time and the zoom. A rocket that is down has failed: its
/// engine is gone, its guidance ends, and its impact speed is kept for the screen.
/// </summary>
public partial class AscentRocketMultiStage
{
    /// <summary>The log line of a rocket that came down; the speed follows, in km/s.</summary>
    public const string RocketDownLine = "Launch failed: the rocket came down at ";

    private SurfaceStop? surfaceStop;
    private bool isDown;
    private double impactSpeed;

    /// <summary>True once the rocket has come down on the Earth and stands there.</summary>
    public bool IsDown => isDown;

    /// <summary>The rocket's speed relative to the Earth when it came down, km/s; 0 while it flies.</summary>
    public double ImpactSpeed => impactSpeed;

    /// <summary>Stops <paramref name="body"/> where it comes down; after every addition of the body, since its removal takes the watch with it.</summary>
    private void SurfaceWatch(ZelBody? body, SurfaceStop.StoppedCallback? stopped)
    {
        if (body == null || CentreBody() is not ZelBody centre)
            return;
        surfaceStop ??= new SurfaceStop(zelController!, centre, EarthRadiusKm);
        surfaceStop.Watch(body, stopped);
    }

    /// <summary>The rocket stands on the ground: the engine went with the body it was on, so nothing is left to fly.</summary>
    private void RocketDown(ZelBody body, double speed)
    {
        isDown = true;
        impactSpeed = speed;
        extAId = -1;
        Throttle = 0;
        pitchRampLeft = 0;
        yawRampLeft = 0;
        GuidanceEnd();
        Log.Warning(RocketDownLine + speed.ToString("F3", CultureInfo.InvariantCulture) + " km/s");
        launchFailureEvent.Raise(0);
    }
}
