using Platform.Rendering;
using Platform.Scenes;
using Runtime.Core.Facade;
using Runtime.Core.Step;
using Runtime.InScene.Display;
using Runtime.InScene;

namespace Samples.Maneuvers;

/// <summary>
/// Plans a chain of impulsive burns for a ship. Each marker is a point on the orbit the previous burn
/// left (the ship's own orbit for the first), with a burn in its radial, along-track and normal
/// directions; it shows the orbit after its burn, or the arc to the next marker. A change to a marker
/// places every marker after it again, once each. On request the markers become velocity-setting
/// maneuvers of the ship on the core. Positions and velocities are world units relative to the centre
/// body; times are world time after the moment the maneuvers are added.
/// </summary>
public partial class ManeuverController : SceneComponent
{
    /// <summary>How a marker is placed on the orbit before it.</summary>
    public enum PositionMode
    {
        /// <summary>A fraction of that orbit's period after the previous marker.</summary>
        PERIOD_PERCENT = 0,
        APOAPSIS = 1,
        PERIAPSIS = 2,
        ASC_NODE = 3,
        DESC_NODE = 4,
        /// <summary>A world time after the previous marker.</summary>
        TIME_AHEAD = 5,
        /// <summary>Where the orbit first reaches a radius, on the way out from periapsis.</summary>
        ALT_FOR_RADIUS_1 = 6,
        /// <summary>Where the orbit reaches a radius on the way back in towards periapsis.</summary>
        ALT_FOR_RADIUS_2 = 7,
    }

    /// <summary>The position choices the panel offers, in <see cref="PositionMode"/> order.</summary>
    public static readonly string[] PositionStrings = ["Period %", "Apoapsis", "Periapsis", "Asc. Node", "Desc. Node"];

    /// <summary>The name of every marker's object starts with this.</summary>
    public const string MarkerNamePrefix = "Marker";

    public ZelBody? ship;
    public ZelBody? centerBody;
    /// <summary>Given to every marker's orbit and arc.</summary>
    public ZelDisplayBody? centerDisplayBody;
    /// <summary>Receives the markers' display objects.</summary>
    public ZelDisplay? zelDisplay;
    public ZelController? zelController;
    /// <summary>Cloned once per marker; carries a <see cref="ZelDisplayOrbit"/> and a <see cref="ZelDisplayOrbitSegment"/>.</summary>
    public SceneObject? maneuverTemplate;
    public Colour activeColor = new(1f, 0f, 0f, 1f);
    public Colour inactiveColor = new(0f, 0f, 1f, 1f);
    /// <summary>The planned burns in time order.</summary>
    public List<Marker> orbitMarkers = [];
    /// <summary>The marker being edited; -1 for none.</summary>
    public int activeIndex = -1;
    /// <summary>Remove every marker as soon as the maneuvers are added (else one by one as they fire).</summary>
    public bool removeMarkers;
    /// <summary>The ship's state when planning began; made with the first marker, not in <see cref="orbitMarkers"/>.</summary>
    public Marker? shipMarker;

    // Numbers for marker names; never handed out twice, so names stay unique through removals.
    private int nextMarkerNumber;

    /// <summary>The burn of marker <paramref name="index"/> (negative: the active one); zero when there is no such marker.</summary>
    public Vector3d Dv(int index)
    {
        int at = Resolve(index);
        return at < 0 ? default : orbitMarkers[at].dV;
    }

    public int GetActiveIndex() => activeIndex;

    public int MarkerCount() => orbitMarkers.Count;

    /// <summary>Pauses or resumes the scene controller.</summary>
    public void PausedSet(bool paused) => zelController?.PausedSet(paused);

    /// <summary>The velocity before the burn at marker <paramref name="index"/> (-1: the active one); zero, with a warning, when there is no such marker.</summary>
    public Vector3d VelocityAtPoint(int index)
    {
        int at = Resolve(index);
        if (at < 0)
        {
            NoManeuver(index);
            return default;
        }
        return orbitMarkers[at].v;
    }

    /// <summary>
    /// The list index <paramref name="index"/> names: a negative index names the active marker. -1
    /// when that is no marker (past the end, or no active marker), so nothing ever indexes with it.
    /// </summary>
    private int Resolve(int index)
    {
        int at = index < 0 ? activeIndex : index;
        return at >= 0 && at < orbitMarkers.Count ? at : -1;
    }

    private static void NoManeuver(int index) =>
        Log.Warning("No maneuver for index =" + index.ToString(CultureInfo.InvariantCulture));

    /// <summary>A ship that came down on a surface (or was fixed from the start) has no orbit to plan on or fly.</summary>
    public const string ShipFixed = "the ship is fixed (down on a surface) and has no orbit to plan on";

    /// <summary>True while the ship stands fixed (down on a surface): there is no orbit to plan on.</summary>
    public bool IsShipFixed() =>
        zelController?.OrxCore() is OrxCore orx && ship != null && ship.Id() >= 0 && orx.PropagatorTypeForId(ship.Id()) == OrxPhysicsCore.Propagator.FIXED;

    /// <summary>The core, the ship and the centre as the controller has them; null (logged) when planning cannot work.</summary>
    private OrxCore? PlanningCore(string what)
    {
        OrxCore? orx = zelController?.OrxCore();
        string? problem = orx == null ? "the scene controller has no core"
            : ship == null || ship.Id() < 0 ? "the ship is not in the simulation"
            : centerBody == null || centerBody.Id() < 0 ? "the centre body is not in the simulation"
            : orx.IsRunning() ? "the physics step is running"
            : IsShipFixed() ? ShipFixed
            : null;
        if (problem == null)
            return orx;
        Log.Warning(what + ": " + problem);
        return null;
    }

    private string Name => IsAttached ? Owner.Name : GetType().Name;
}
