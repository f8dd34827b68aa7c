using System.Numerics;
using Runtime.Core.Facade;

namespace Runtime.InScene.Display;

/// <summary>
/// Draws the whole orbit of a body about its centre as a line, refreshed every frame from the core's
/// elements; or, without a body, a preview orbit that is no body of the core (samples show the orbit
/// a maneuver would give with <see cref="OrbitDisplayObject.RVRelativeSet"/>). An ellipse is drawn
/// closed; a hyperbola between its asymptotes; the points are spaced to follow the conic at any
/// eccentricity (<see cref="ConicSpacing"/>).
/// </summary>
public class ZelDisplayOrbit : OrbitDisplayObject
{
    /// <summary>The body whose orbit is drawn; none for a preview orbit.</summary>
    public ZelDisplayBody? bodyToDisplay;

    protected override ZelDisplayBody? ShownBody => bodyToDisplay;

    /// <summary>
    /// Without a body set, the body display on the same object is shown, and then, without a centre
    /// set, the body display of the parent object is its centre.
    /// </summary>
    protected override void OnWake()
    {
        base.OnWake();
        if (bodyToDisplay != null)
            return;
        bodyToDisplay = Owner.Get<ZelDisplayBody>();
        if (bodyToDisplay != null && centerDisplayBody == null && Owner.Parent != null)
            centerDisplayBody = Owner.Parent.Get<ZelDisplayBody>();
    }

    protected override void Draw(OrxCore orx, ZelDisplay.MapToSceneFn mapToScene, double worldTime)
    {
        if (!displayEnabled || !ElementsUpdate(orx, out Vector3d centre))
        {
            LineClear();
            return;
        }
        if (lineR == null)
            return;
        Span<Vector3> points = LinePoints(centre, out bool inScene, out Matrix3d transform, out Vector3d offset);
        OrbitDisplayCommon.OrbitLinePositions(coe_last!, Spacing, transform, offset, points);
        LineMap(points, inScene, mapToScene, closeLoop: coe_last!.e < 1);
    }
}
