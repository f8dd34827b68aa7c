using Platform.UI;
using Runtime.Core.Facade;
using Runtime.Core.Units;
using static Runtime.Core.Step.OrxPhysicsCore;

namespace Runtime.InScene;

/// <summary>
/// One body's touchdown. A body whose collision sphere comes down on a body with a stopping collider
/// (a moon's, a planet's <see cref="ZelCollider"/> of type <c>STOP</c>) is stopped by the core and set
/// down on that surface, fixed. This gives a body the core added by itself (a vehicle added again at
/// its launch) its sphere, hears the contact, and keeps when it came, how fast, and whether that was a
/// landing or a crash. The contact is found in the physics step, so none of it depends on the frames.
/// </summary>
public sealed class SurfaceTouchdown
{
    private readonly OrxCore.PhysicsEventCallback listener;
    private OrxCore? core;
    private ZelBody? body;

    /// <param name="landingSpeed">The fastest touchdown, in world units, that still counts as a landing.</param>
    public SurfaceTouchdown(double landingSpeed)
    {
        LandingSpeed = landingSpeed;
        listener = OnPhysicsEvent;
    }

    public double LandingSpeed { get; }

    /// <summary>The body has come down and stands on the surface.</summary>
    public bool Down { get; private set; }

    /// <summary>Speed relative to the surface body at the contact, world units.</summary>
    public double Speed { get; private set; }

    /// <summary>World time of the step that found the contact.</summary>
    public double Time { get; private set; }

    /// <summary>The id of the body it stands on, -1 before the touchdown.</summary>
    public int SurfaceId { get; private set; } = -1;

    public bool Landed => Down && Speed <= LandingSpeed;

    /// <summary>The body watched, none before <see cref="Watch"/>.</summary>
    public ZelBody? Body => body;

    /// <summary>Called once, at the touchdown, after the core has set the body down.</summary>
    public Action<SurfaceTouchdown>? touched;

    /// <summary>
    /// Watches <paramref name="watched"/> in <paramref name="orx"/> from now on. With a finite
    /// <paramref name="sphereRadius"/> (world length) the body also gets its collision sphere; a body
    /// the controller added with a <see cref="ZelCollider"/> has one already (pass NaN). False, with the
    /// core's error line, when the sphere is refused.
    /// </summary>
    public bool Watch(OrxCore orx, ZelBody watched, double sphereRadius)
    {
        ArgumentNullException.ThrowIfNull(orx);
        ArgumentNullException.ThrowIfNull(watched);
        if (!double.IsNaN(sphereRadius) && !orx.ColliderAddToBody(watched.Id(), sphereRadius, 0, CollisionType.TRIGGER, 0))
            return false;
        if (core != orx)
        {
            core?.PhysicsEventListenerRemove(listener);
            orx.PhysicsEventListenerAdd(listener);
            core = orx;
        }
        body = watched;
        Down = false;
        SurfaceId = -1;
        return true;
    }

    /// <summary>Hears the core no more; what was heard stays.</summary>
    public void Unwatch()
    {
        core?.PhysicsEventListenerRemove(listener);
        core = null;
        body = null;
    }

    private void OnPhysicsEvent(OrxCore orx, PhysEvent e)
    {
        if (Down || body == null || e.type != EventType.COLLISION || e.collisionType != CollisionType.STOP)
            return;
        if (orx.BodyIdOfCollider(e.cid_secondary) != body.Id())
            return;
        Down = true;
        Speed = (e.v_secondary - e.v).Length();
        Time = e.t;
        SurfaceId = orx.BodyIdOfCollider(e.cid);
        body.propagator = Propagator.FIXED;
        touched?.Invoke(this);
    }

    /// <summary>
    /// "Landed at 1.8 m/s" or "Crashed at 1056.3 m/s" for world units with seconds, else "Crashed at
    /// speed 3.21" in the world's own units; nothing before the touchdown. Returns the characters written.
    /// </summary>
    public int TextWrite(Span<char> into, VyrUnits.Units units)
    {
        if (!Down)
            return 0;
        var text = new SpanText(into).Add(Landed ? "Landed at " : "Crashed at ");
        return units is VyrUnits.Units.SI or VyrUnits.Units.SI_km
            ? text.Add(Speed * VyrUnits.DistanceConversion(units, VyrUnits.Units.SI), "F1").Add(" m/s").Length
            : text.Add("speed ").Add(Speed, "G3").Length;
    }
}
