using System.Numerics;
using Platform.Rendering;
using Runtime.Core.Bodies;
using Runtime.Core.Facade;
using Runtime.Core.Orbits;
using Runtime.Core.Units;
using Propagator = Runtime.Core.Step.OrxPhysicsCore.Propagator;

namespace Runtime.InScene.Display;

/// <summary>
/// What the orbit line and the orbit segment share: the elements shown (a body's about its centre,
/// taken from the core every frame, or a preview's, fixed until <see cref="RVRelativeSet"/>), the
/// centre's position, and the line the points go to. Neither has a transform in the display's table;
/// both draw in their hook. A set-up problem is logged once and the object then draws nothing.
/// </summary>
public abstract class OrbitDisplayObject : ZelDisplayObject
{
    // The tolerance of the circular and equatorial conventions of the element sets shown.
    private const double ElementsSmall = 1e-6;

    /// <summary>Display of the centre body (required).</summary>
    public ZelDisplayBody? centerDisplayBody;
    /// <summary>Elements (or, for <c>RV_RELATIVE</c>, the units of <see cref="r"/> and <see cref="v"/>) of a preview orbit.</summary>
    public BodyInitData bodyInitData = new();
    public int body_id;
    public int center_id;
    /// <summary>Points of the line.</summary>
    public int numPoints = 200;
    /// <summary>The line; the one on the same object when unset.</summary>
    public Polyline? lineR;
    /// <summary>Relative state of a preview orbit.</summary>
    public Vector3d r;
    public Vector3d v;
    /// <summary>The centre's gravitational parameter in the controller's units.</summary>
    public double mu;
    /// <summary>The elements last shown.</summary>
    public Orbital.COE? coe_last;

    private ZelDisplay.DisplayInScene? hook;
    // Where the line's points go on the conic: made once, kept while the eccentricity holds.
    private readonly ConicSpacing spacing = new();
    private bool setupDone;
    private bool problemLogged;

    /// <summary>The display of the body whose orbit is shown; none for a preview.</summary>
    protected abstract ZelDisplayBody? ShownBody { get; }

    /// <summary>The spacing of the line's points, kept from frame to frame.</summary>
    protected ConicSpacing Spacing => spacing;

    /// <summary>The per-frame hook: the points of this frame into the line.</summary>
    protected abstract void Draw(OrxCore orx, ZelDisplay.MapToSceneFn mapToScene, double worldTime);

    /// <summary>
    /// Takes the line on the same object when none is set; the points are scene positions. The
    /// room for the points is made now: a line may first be drawn long after the scene starts.
    /// </summary>
    protected override void OnWake()
    {
        lineR ??= Owner.Get<Polyline>();
        if (lineR != null)
            lineR.UseWorldSpace = true;
        Reserve();
    }

    /// <summary>Room for <see cref="numPoints"/> in the spacing and in the line, the line's points kept.</summary>
    private void Reserve()
    {
        if (numPoints < 2)
            return;
        spacing.Reserve(numPoints);
        if (lineR != null && lineR.Capacity < numPoints)
        {
            int shown = lineR.PositionCount;
            lineR.PositionCount = numPoints;
            lineR.PositionCount = shown;
        }
    }

    /// <summary>
    /// Registers with the body's id (-1 for a preview), without a transform, drawing in its hook. A
    /// preview's elements are made here from its initial data, converted to the controller's units.
    /// </summary>
    public override void AddToSceneDisplay(ZelDisplay display)
    {
        ArgumentNullException.ThrowIfNull(display);
        zelDisplay = display;
        coe_last = new Orbital.COE();
        setupDone = false;
        string? problem = Setup(display);
        if (problem != null)
        {
            ProblemOnce(problem);
            return;
        }
        setupDone = true;
        Reserve();
        if (lineR == null)
            ProblemOnce("has no line (lineR) to draw into");
        hook ??= Draw;
        displayId = display.RegisterDisplayObject(this, body_id, null, hook, false, null);
    }

    private string? Setup(ZelDisplay display)
    {
        ZelController? controller = display.zelController;
        OrxCore? orx = controller?.OrxCore();
        if (controller == null || orx == null)
            return "its display has no controller with a core";
        if (numPoints < 2)
            return "numPoints must be 2 or more, not " + numPoints.ToString(CultureInfo.InvariantCulture);
        lineR ??= Owner.Get<Polyline>();
        if (lineR != null)
            lineR.UseWorldSpace = true;

        ZelBody? centre = centerDisplayBody?.zelBody;
        if (centre == null)
            return "needs the display of its centre body (centerDisplayBody)";
        center_id = centre.Id();
        if (!orx.IsBodyInUse(center_id))
            return "its centre " + centre.Name + NotInCore;
        mu = orx.MuWorld(center_id);
        coe_last!.mu = mu;

        ZelDisplayBody? shown = ShownBody;
        if (shown == null)
        {
            body_id = -1;
            return PreviewElements(controller.defaultUnits);
        }
        ZelBody? body = shown.zelBody;
        if (body == null)
            return "shows a body display without a body";
        body_id = body.Id();
        if (body_id == center_id)
            return "shows the orbit of its own centre " + body.Name;
        return orx.IsBodyInUse(body_id) ? OrbitProblem(orx, body_id) : body.Name + NotInCore;
    }

    /// <summary>
    /// A relative state (of this component, in the initial data's units) or the initial data's
    /// elements, in the controller's units. The component's own r and v stay as they are.
    /// </summary>
    private string? PreviewElements(VyrUnits.Units worldUnits)
    {
        VyrUnits.Units from = bodyInitData.units;
        double lengthFactor = from == worldUnits ? 1 : VyrUnits.DistanceConversion(from, worldUnits);
        if (bodyInitData.initData == BodyInitData.InitDataType.RV_RELATIVE)
        {
            double velocityFactor = from == worldUnits ? 1 : VyrUnits.VelocityConversion(from, worldUnits);
            // A zero state (RVRelativeSet not yet called) shows nothing until it is.
            Orbital.RVtoCOE(r * lengthFactor, v * velocityFactor, mu, ElementsSmall, coe_last!);
            return null;
        }
        if (!bodyInitData.FillInCOE(coe_last!))
            return "its preview has initial data of kind " + bodyInitData.initData + ", which describe no orbit";
        coe_last!.p *= lengthFactor;
        coe_last.a *= lengthFactor;
        coe_last.mu = mu;
        return null;
    }

    private const string NotInCore = " is not in the simulation";

    /// <summary>Why the body has no orbit the core can give elements of, or null.</summary>
    private static string? OrbitProblem(OrxCore orx, int id) => orx.BodiesGetAll().propType[id] switch
    {
        Propagator.FIXED => "body " + id.ToString(CultureInfo.InvariantCulture) + " is fixed and has no orbit to draw",
        Propagator.EPHEMERIS => "body " + id.ToString(CultureInfo.InvariantCulture) + " follows an ephemeris table and has no orbit to draw",
        _ => null,
    };

    /// <summary>
    /// Sets the preview's relative state (world units) and shows its elements. A state that gives no
    /// orbit (zero, or not a number) is refused with an error line; nothing is shown until a good one.
    /// Before registration the state is only stored: registration makes the elements.
    /// </summary>
    public void RVRelativeSet(Vector3d r, Vector3d v)
    {
        this.r = r;
        this.v = v;
        if (coe_last == null)
            return;
        Orbital.RVtoCOE(r, v, mu, ElementsSmall, coe_last);
        if (coe_last.HasNan())
            Log.Error(Name + ": RVRelativeSet: r=" + r.ToString() + " v=" + v.ToString() + " give no orbit");
    }

    public Orbital.COE? LastCOE() => coe_last;

    /// <summary>The line is drawn about its centre too.</summary>
    protected internal override bool DrawsAbout(int bodyId) => setupDone && bodyId == center_id;

    /// <summary>Hidden and emptied.</summary>
    protected internal override void BodyGone()
    {
        base.BodyGone();
        LineClear();
    }

    /// <summary>Also shows or hides the line.</summary>
    public override void DisplayEnabledSet(bool value)
    {
        base.DisplayEnabledSet(value);
        if (lineR != null)
            lineR.Enabled = value;
    }

    /// <summary>
    /// Brings <see cref="coe_last"/> to this frame (from the core for a body, as it is for a preview)
    /// and gives the centre's world position. False, with nothing to draw, when the object is not set
    /// up, the centre or the body has left the simulation, or the elements describe no orbit.
    /// </summary>
    internal bool ElementsUpdate(OrxCore orx, out Vector3d centre)
    {
        centre = default;
        if (!setupDone || coe_last == null || orx.IsRunning())
            return false;
        if (!orx.IsBodyInUse(center_id))
        {
            ProblemOnce("its centre body " + center_id.ToString(CultureInfo.InvariantCulture) + NotInCore);
            return false;
        }
        centre = orx.RWorldById(center_id);
        if (body_id >= 0)
        {
            // Fixed since set-up: set down on a surface, where it has no orbit; nothing to draw, nothing wrong.
            bool cameToRest = orx.IsBodyInUse(body_id) && orx.BodiesGetAll().propType[body_id] == Propagator.FIXED;
            if (cameToRest)
                return false;
            string? problem = orx.IsBodyInUse(body_id) ? OrbitProblem(orx, body_id) : "body " + body_id.ToString(CultureInfo.InvariantCulture) + NotInCore;
            if (problem != null)
            {
                ProblemOnce(problem);
                return false;
            }
            orx.COE(body_id, center_id, true, coe_last);
            // The core gives the centre's mass; the elements carry its G·M, as a preview's do.
            coe_last.mu = mu;
        }
        return !centre.HasNaN() && !coe_last.HasNan();
    }

    /// <summary>
    /// The line's <see cref="numPoints"/> points to write this frame (in place, in the line's own
    /// buffer), and the transform to make them through: straight into the scene when the display maps
    /// affinely (<paramref name="inScene"/>: one pass, no call per point), else to world positions
    /// about the centre, for <see cref="LineMap"/> to map.
    /// </summary>
    protected Span<Vector3> LinePoints(Vector3d centre, out bool inScene, out Matrix3d transform, out Vector3d offset)
    {
        if (zelDisplay != null && zelDisplay.MapToSceneAffine(out transform, out Vector3d displayOffset))
        {
            inScene = true;
            offset = transform * centre + displayOffset;
        }
        else
        {
            inScene = false;
            (transform, offset) = (Matrix3d.Identity, centre);
        }
        if (numPoints < 2)
        {
            ProblemOnce("numPoints must be 2 or more, not " + numPoints.ToString(CultureInfo.InvariantCulture));
            return lineR!.PositionsToWrite(0);
        }
        return lineR!.PositionsToWrite(numPoints);
    }

    /// <summary>Maps world points into the scene one by one (a display with a mapping of its own), closing an ellipse's loop.</summary>
    protected static void LineMap(Span<Vector3> drawn, bool inScene, ZelDisplay.MapToSceneFn mapToScene, bool closeLoop)
    {
        if (!inScene)
        {
            for (int k = 0; k < drawn.Length; k++)
                drawn[k] = mapToScene(drawn[k], -1);
        }
        if (closeLoop && drawn.Length > 1)
            drawn[^1] = drawn[0];
    }

    /// <summary>Leaves the line without points.</summary>
    protected void LineClear()
    {
        if (lineR != null && lineR.PositionCount > 0)
            lineR.PositionCount = 0;
    }

    private void ProblemOnce(string problem)
    {
        if (problemLogged)
            return;
        problemLogged = true;
        Log.Warning(Name + ": " + problem + "; nothing is drawn");
    }

    /// <summary>The name of the object, for log lines.</summary>
    protected string Name => IsAttached ? Owner.Name : GetType().Name;
}
