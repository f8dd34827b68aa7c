using System.Numerics;
using Platform.Rendering;
using Runtime.Core.Bodies;
using Runtime.Core.Facade;

namespace Runtime.InScene.Display;

/// <summary>
/// A flat plot of a launch: downrange distance (the arc at the launch radius) against height above
/// the launch radius, from the display's position; neither its scale nor its rotation applies. Its
/// predicted trajectories are plotted the same way in the frame (<see cref="origin"/>,
/// <see cref="x_axis"/>, <see cref="y_axis"/>).
/// </summary>
public class ZelLaunchDisplay : ZelDisplay
{
    /// <summary>Length of the downrange axis in scene units.</summary>
    public float width = 100;
    /// <summary>Length of the height axis.</summary>
    public float height = 50;
    /// <summary>Draws the two axes.</summary>
    public Polyline? lineR;
    public ZelBody? ship;
    public ZelBody? centerBody;
    public Vector3 orbitNormal;
    /// <summary>The plot origin of predicted trajectories.</summary>
    public Vector3 origin;
    public float TWO_PI = 6.2831855f;
    /// <summary>The centre's position at set-up (world units).</summary>
    public Vector3 r_center;
    /// <summary>The ship's position relative to the centre at set-up.</summary>
    public Vector3 r_init;
    /// <summary>The launch radius.</summary>
    public float r_mag;
    public Vector3 x_axis = Vector3.UnitX;
    public Vector3 y_axis = Vector3.UnitY;

    private OrxBodyState state;

    /// <summary>The launch point and radius from the ship and the centre, the axes, then the base set-up.</summary>
    public override List<int> Init()
    {
        OrxCore? orx = zelController?.OrxCore();
        if (orx == null || ship == null || centerBody == null)
        {
            Log.Error(Name + ": a launch display needs its controller's core, a ship and a centre body");
        }
        else if (orx.StateById(centerBody.Id(), ref state, false))
        {
            r_center = state.r.ToVector3();
            Vector3d centre = state.r;
            if (orx.StateById(ship.Id(), ref state, false))
            {
                r_init = (state.r - centre).ToVector3();
                r_mag = r_init.Length();
            }
        }
        if (lineR != null)
            DrawAxes();
        return base.Init();
    }

    /// <summary>The two axes in the line's own space: up the height axis, down to the origin, along the downrange axis.</summary>
    public void DrawAxes()
    {
        if (lineR == null)
            return;
        lineR.UseWorldSpace = false;
        lineR.PositionCount = 3;
        lineR.SetPosition(0, new Vector3(0, height, 0));
        lineR.SetPosition(1, Vector3.Zero);
        lineR.SetPosition(2, new Vector3(width, 0, 0));
    }

    /// <summary>The launch plot keeps nothing from the centre's state per frame.</summary>
    public override void DisplayUpdateInit(OrxCore orx, double elapsedWorldTime)
    {
    }

    /// <summary>
    /// Plot coordinates of a world position: x the arc at the launch radius over the angle from the
    /// launch direction, y the height above the launch radius.
    /// </summary>
    public (float x, float y) MapToXY(Vector3 r, double time)
    {
        Vector3 d = r - r_center;
        float a = d.Length();
        Vector3 u = a > 0.00001f ? d / a : Vector3.Zero;
        float w = r_init.Length();
        Vector3 launch = w > 0.00001f ? r_init / w : Vector3.Zero;
        // atan2 of the cross and dot products keeps the small angles that acos of a float would lose.
        float angle = u == Vector3.Zero || launch == Vector3.Zero
            ? 0f
            : MathF.Atan2(Vector3.Cross(u, launch).Length(), Vector3.Dot(u, launch)) * 57.29578f;
        return (r_mag * 0.017453292f * angle, a - r_mag);
    }

    /// <summary>The plot of a colatitude and longitude, as the map display plots them.</summary>
    public (float x, float y) MapProject(double theta, double phi) => ZelMapDisplay.Project(theta, phi, width, height, TWO_PI);

    // A plot, not the base's affine map: orbit lines ask it point by point.
    protected override bool MapsAsBase => false;

    /// <summary>The display's position plus the plot coordinates.</summary>
    public override Vector3 MapToScene(Vector3 rWorld, double time)
    {
        (float x, float y) = MapToXY(rWorld, time);
        return displayPosition + new Vector3(x, y, 0);
    }

    /// <summary>Predicted trajectories are plotted in the frame of <see cref="origin"/>, <see cref="x_axis"/> and <see cref="y_axis"/>.</summary>
    protected override Vector3 TrajectoryPoint(Vector3 rWorld, double time)
    {
        (float x, float y) = MapToXY(rWorld, time);
        return origin + x * x_axis + y * y_axis;
    }

    private string Name => IsAttached ? Owner.Name : GetType().Name;
}
