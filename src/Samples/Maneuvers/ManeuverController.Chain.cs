using Platform.Scenes;
using Runtime.Core.Facade;
using Runtime.Core.Orbits;

namespace Samples.Maneuvers;

/// <summary>
/// Placing markers and their burns. A change to marker i places markers i + 1, i + 2, … once each,
/// in order, each on the orbit its predecessor now leaves: the work grows with the chain's length.
/// </summary>
public partial class ManeuverController
{
    // The tolerance of the circular and equatorial conventions of the elements after a burn.
    private const double ElementsSmall = 1e-6;

    /// <summary>
    /// Sets the burn of marker <paramref name="index"/> (-1: the active one) and places the markers
    /// after it again. A missing marker or a burn that is not finite is refused with a warning.
    /// </summary>
    public void DvSet(Vector3d dV, int index)
    {
        int at = Resolve(index);
        if (at < 0)
        {
            NoManeuver(index);
            return;
        }
        if (!IsFinite(dV))
        {
            Log.Warning("DvSet: the burn " + dV.ToString() + " is not finite; marker " + at.ToString(CultureInfo.InvariantCulture) + " keeps its own");
            return;
        }
        Marker marker = orbitMarkers[at];
        marker.dV = dV;
        if (!BurnApply(marker))
            return;
        ChainUpdate(at);
    }

    /// <summary>
    /// Places marker <paramref name="index"/> (negative: the active one) on the orbit before it, its
    /// burn kept in the new frame, then the markers after it. A missing marker, or a point the orbit
    /// does not have (a period of a hyperbola, a radius it never reaches), is refused with a warning.
    /// </summary>
    public void PositionSet(PositionMode pMode, double value, int index)
    {
        int at = Resolve(index);
        if (at < 0)
        {
            NoManeuver(index);
            return;
        }
        if (Place(at, pMode, value))
            ChainUpdate(at);
    }

    /// <summary>Places markers index + 1 onwards with their own settings, then shows the chain.</summary>
    private void ChainUpdate(int index)
    {
        for (int j = index + 1; j < orbitMarkers.Count; j++)
            Place(j, orbitMarkers[j].lastMode, orbitMarkers[j].lastValue);
        ChainShow();
    }

    /// <summary>
    /// Every marker but the last shows its arc to the next one and hides its orbit; the last shows its
    /// orbit. The ship marker's arc runs from the ship to the first marker.
    /// </summary>
    private void ChainShow()
    {
        int n = orbitMarkers.Count;
        if (shipMarker != null && n > 0)
        {
            shipMarker.orbitSegment?.ToRVecSet(orbitMarkers[0].r);
            Visible(shipMarker, orbit: false, arc: true);
        }
        for (int i = 0; i < n; i++)
        {
            Marker m = orbitMarkers[i];
            bool last = i == n - 1;
            if (!last && m.orbitSegment != null)
            {
                m.orbitSegment.FromRVecSet(m.r);
                m.orbitSegment.ToRVecSet(orbitMarkers[i + 1].r);
            }
            Visible(m, orbit: last, arc: !last);
        }
    }

    private static void Visible(Marker m, bool orbit, bool arc)
    {
        m.orbit?.DisplayEnabledSet(orbit);
        m.orbitSegment?.DisplayEnabledSet(arc);
    }

    /// <summary>
    /// The velocity after the burn, the orbit it gives (for the next marker) and the marker's own
    /// orbit and arc lines. False, with a warning, when that state gives no orbit.
    /// </summary>
    private bool BurnApply(Marker m)
    {
        Vector3d vNew = m.v + m.DvWorld();
        double mu = Mu();
        Orbital.RVtoCOE(m.r, vNew, mu, ElementsSmall, m.coe);
        if (m.coe.HasNan() || !(mu > 0))
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "{0}: the burn {1} at r={2} leaves no orbit to show; the marker keeps its last one",
                m.Name, m.dV, m.r));
            Orbital.RVtoCOE(m.r, m.v_new, mu, ElementsSmall, m.coe);
            return false;
        }
        m.v_new = vNew;
        m.orbit?.RVRelativeSet(m.r, vNew);
        m.orbitSegment?.RVRelativeSet(m.r, vNew);
        return true;
    }

    /// <summary>Marker <paramref name="at"/> to its point on the previous marker's orbit; false (logged) when the orbit has no such point.</summary>
    private bool Place(int at, PositionMode pMode, double value)
    {
        Marker? previous = at == 0 ? shipMarker : orbitMarkers[at - 1];
        if (previous == null)
        {
            Log.Warning("Marker 0 has no orbit before it: the ship marker went when the first burn fired");
            return false;
        }
        Marker m = orbitMarkers[at];
        if (!PointOnOrbit(previous, pMode, value, out Vector3d r, out Vector3d v, out double time))
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture,
                "No point for {0} {1} on the orbit before marker {2}; it stays where it was", pMode, value, at));
            return false;
        }
        m.lastMode = pMode;
        m.lastValue = value;
        m.r = r;
        m.v = v;
        m.t = time + previous.t;
        m.Setup();
        if (!BurnApply(m))
        {
            // The burn gives no orbit in the new frame: the marker goes there without one.
            m.v_new = m.v;
            Orbital.RVtoCOE(m.r, m.v, Mu(), ElementsSmall, m.coe);
            m.orbit?.RVRelativeSet(m.r, m.v);
            m.orbitSegment?.RVRelativeSet(m.r, m.v);
        }
        MarkerMove(m);
        return true;
    }

    /// <summary>
    /// The state at a point of the orbit <paramref name="previous"/> leaves, and the time to it from
    /// there. False when the orbit has no such point.
    /// </summary>
    private static bool PointOnOrbit(Marker previous, PositionMode pMode, double value, out Vector3d r, out Vector3d v, out double time)
    {
        Orbital.COE coe = previous.coe;
        r = default;
        v = default;
        time = double.NaN;
        if (coe.HasNan() || !double.IsFinite(value))
            return false;
        switch (pMode)
        {
            case >= PositionMode.APOAPSIS and <= PositionMode.DESC_NODE:
                // An open orbit has no apoapsis.
                if (pMode == PositionMode.APOAPSIS && !(coe.e < 1))
                    return false;
                (r, v) = Orbital.RVForOrbitPoint(coe, (Orbital.OrbitPoint)(pMode - 1), 0);
                time = Orbital.TimeOfFlight(previous.r, r, coe);
                break;
            case PositionMode.TIME_AHEAD:
                time = value;
                (r, v) = Orbital.COEtoRVatTime(coe, time);
                break;
            case PositionMode.PERIOD_PERCENT:
                time = coe.GetPeriod() * value;
                if (double.IsFinite(time))
                    (r, v) = Orbital.COEtoRVatTime(coe, time);
                break;
            case PositionMode.ALT_FOR_RADIUS_1:
            case PositionMode.ALT_FOR_RADIUS_2:
                if (!RadiusReached(coe, value))
                    return false;
                double f = Orbital.PhaseForRadius(coe, value);
                (r, v) = Orbital.COEWithPhasetoRVRelative(coe, pMode == PositionMode.ALT_FOR_RADIUS_1 ? f : 2 * double.Pi - f);
                time = Orbital.TimeOfFlight(previous.r, r, coe);
                break;
            default:
                return false;
        }
        return double.IsFinite(time) && time >= 0 && IsFinite(r) && IsFinite(v) && r.Length() > 0;
    }

    /// <summary>True when the orbit passes through <paramref name="radius"/>: between periapsis and apoapsis (beyond periapsis on an open orbit).</summary>
    private static bool RadiusReached(Orbital.COE coe, double radius)
    {
        const double Slack = 1e-9;
        double periapsis = coe.p / (1 + coe.e);
        if (!(radius >= periapsis * (1 - Slack)))
            return false;
        return !(coe.e < 1) || radius <= coe.p / (1 - coe.e) * (1 + Slack);
    }

    /// <summary>The marker's object to the scene position of its point.</summary>
    private void MarkerMove(Marker m)
    {
        if (zelDisplay == null || !SceneObject.Exists(m.gameObject))
            return;
        OrxCore? orx = zelController?.OrxCore();
        Vector3d centre = orx != null && centerBody != null && centerBody.Id() >= 0 && !orx.IsRunning() ? orx.RWorldById(centerBody.Id()) : default;
        if (centre.HasNaN())
            centre = default;
        System.Numerics.Vector3 w = zelDisplay.MapToScene((centre + m.r).ToVector3(), -1);
        m.gameObject.Position = w;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Mapped r={0} to w={1}", m.r, w));
    }

    private static bool IsFinite(Vector3d a) => double.IsFinite(a.x) && double.IsFinite(a.y) && double.IsFinite(a.z);

    /// <summary>The centre's gravitational parameter in world units (G·M).</summary>
    private double Mu()
    {
        OrxCore? orx = zelController?.OrxCore();
        if (orx == null || centerBody == null || centerBody.Id() < 0)
            return double.NaN;
        return orx.MuWorld(centerBody.Id());
    }
}
