using Runtime.Core.Facade;
using Runtime.InScene;
using CollisionType = Runtime.Core.Step.OrxPhysicsCore.CollisionType;

namespace Samples.MultiStageRocket;

/// <summary>
/// A failed launch: the rocket and every separated part stop where they come down on the Earth,
/// through the core's stopping contact. The Earth has a stopping collider (the one its scene gave it,
/// else one of <see cref="EarthRadiusKm"/> that the launch gives it), and the rocket and each part a
/// point sphere from their addition on: the core tests for contact after every step and sets a body
/// that touched down fixed on the surface, so nothing falls through whatever the frame time and the
/// zoom. A rocket that is down has failed: its engine is gone, its guidance ends, and its impact
/// speed is kept for the screen.
/// </summary>
public partial class AscentRocketMultiStage
{
    /// <summary>The log line of a rocket that came down; the speed follows, in km/s.</summary>
    public const string RocketDownLine = "Launch failed: the rocket came down at ";

    // Every touchdown of the rocket or a part is a fall, never a landing.
    private const double NoLandingSpeed = -1;

    private SurfaceTouchdown? rocketTouchdown;
    private readonly List<SurfaceTouchdown> partTouchdowns = [];
    private bool isDown;
    private double impactSpeed;

    /// <summary>True once the rocket has come down on the Earth and stands there.</summary>
    public bool IsDown => isDown;

    /// <summary>The rocket's speed relative to the Earth when it came down, km/s; 0 while it flies.</summary>
    public double ImpactSpeed => impactSpeed;

    /// <summary>
    /// The centre's stopping collider, at the launch: a centre whose object carries a
    /// <see cref="ZelCollider"/> has the one its scene chose, which the controller added with the body.
    /// </summary>
    private static void GroundMake(OrxCore orx, ZelBody centre)
    {
        if (centre.Owner.Get<ZelCollider>() == null)
            orx.ColliderAddToBody(centre.Id(), EarthRadiusKm, 0, CollisionType.STOP, 0);
    }

    /// <summary>The rocket's sphere after its addition at the launch; its touchdown ends the flight.</summary>
    private void RocketSphereAdd(OrxCore orx, ZelBody rocket)
    {
        rocketTouchdown ??= new SurfaceTouchdown(NoLandingSpeed) { touched = rocketDown };
        rocketTouchdown.Watch(orx, rocket, 0);
    }

    /// <summary>A separated part's sphere after its addition; the core sets it down, and its body then says it is fixed.</summary>
    private void PartSphereAdd(OrxCore orx, ZelBody part)
    {
        var touchdown = new SurfaceTouchdown(NoLandingSpeed);
        if (touchdown.Watch(orx, part, 0))
            partTouchdowns.Add(touchdown);
    }

    /// <summary>The rocket stands on the ground: the engine went with the body it was on, so nothing is left to fly.</summary>
    private void RocketDown(SurfaceTouchdown down)
    {
        isDown = true;
        impactSpeed = down.Speed;
        extAId = -1;
        Throttle = 0;
        pitchRampLeft = 0;
        yawRampLeft = 0;
        GuidanceEnd();
        Log.Warning(RocketDownLine + impactSpeed.ToString("F3", CultureInfo.InvariantCulture) + " km/s");
        launchFailureEvent.Raise(0);
    }

    /// <summary>The touchdowns hear the core no more.</summary>
    private void TouchdownsUnwatch()
    {
        rocketTouchdown?.Unwatch();
        foreach (SurfaceTouchdown t in partTouchdowns)
            t.Unwatch();
        partTouchdowns.Clear();
    }
}
