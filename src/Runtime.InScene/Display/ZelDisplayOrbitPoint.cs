using Runtime.Core.Facade;
using Runtime.Core.Orbits;

namespace Runtime.InScene.Display;

/// <summary>
/// Places its object at one point of an orbit drawn by a <see cref="ZelDisplayOrbit"/>: apoapsis,
/// periapsis, a node or a given true anomaly, from the orbit's elements of this frame.
/// </summary>
public class ZelDisplayOrbitPoint : ZelDisplayObject
{
    public ZelDisplayOrbit? displayOrbit;
    public Orbital.OrbitPoint orbitPoint = Orbital.OrbitPoint.PERIAPSIS;
    /// <summary>The true anomaly of <see cref="Orbital.OrbitPoint.TRUEANOM_DEG"/>, degrees.</summary>
    public double trueAnomDeg;
    public int center_id;

    private ZelDisplay.DisplayInScene? hook;

    /// <summary>Registers with the body id of the orbit's body (-1 for a preview orbit).</summary>
    public override void AddToSceneDisplay(ZelDisplay display)
    {
        ArgumentNullException.ThrowIfNull(display);
        zelDisplay = display;
        if (displayOrbit == null)
        {
            Log.Warning((IsAttached ? Owner.Name : GetType().Name) + ": a ZelDisplayOrbitPoint needs its orbit (displayOrbit); it stays where it is");
            return;
        }
        center_id = displayOrbit.centerDisplayBody?.zelBody?.Id() ?? -1;
        hook ??= Place;
        displayId = display.RegisterDisplayObject(this, displayOrbit.bodyToDisplay?.zelBody?.Id() ?? -1, null, hook, false, null);
    }

    /// <summary>The point stays shown and moving whatever is asked.</summary>
    public override void DisplayEnabledSet(bool value)
    {
    }

    /// <summary>The point is placed about its orbit's centre too.</summary>
    protected internal override bool DrawsAbout(int bodyId) => bodyId == center_id;

    /// <summary>Its orbit has gone: the point's object (and the marker on it) is hidden, whatever <see cref="DisplayEnabledSet"/> says.</summary>
    protected internal override void BodyGone()
    {
        if (IsAttached)
            Owner.SetActive(false);
    }

    /// <summary>
    /// The orbit's elements are brought to this frame first, so the point never lags its line, whichever
    /// comes first in the table. An orbit with nothing to show, and the apoapsis of an open orbit, leave
    /// the point where it is.
    /// </summary>
    private void Place(OrxCore orx, ZelDisplay.MapToSceneFn mapToScene, double worldTime)
    {
        if (!displayOrbit!.ElementsUpdate(orx, out Vector3d centre))
            return;
        Orbital.COE coe = displayOrbit.coe_last!;
        if (orbitPoint == Orbital.OrbitPoint.APOAPSIS && !(coe.e < 1))
            return;
        (Vector3d r, _) = Orbital.RVForOrbitPoint(coe, orbitPoint, trueAnomDeg);
        Owner.Position = mapToScene((centre + r).ToVector3(), -1);
    }
}
