using Runtime.Core.Step;

namespace Runtime.Core.Maneuvers;

/// <summary>
/// An impulsive velocity change scheduled for one body, as callers describe it: world units, a time
/// relative to the offset given when it is added to a core.
/// </summary>
public class OrxManeuver
{
    /// <summary>Run by the core after the step has applied the maneuver.</summary>
    public delegate void DoneCallback(OrxManeuver maneuver);

    /// <summary>Set by the core when the maneuver is added; links the queued record back to this object.</summary>
    public long uniqueId;
    public ManeuverType type;
    /// <summary>World time of the burn after the offset given when the maneuver is added.</summary>
    public double t_relative;
    /// <summary>New relative velocity (SET_VELOCITY), the change (APPLY_DV), or in x the scalar change (SCALAR_DV).</summary>
    public Vector3d velocityParam;
    /// <summary>Size of the change, for displays and logs.</summary>
    public double dvMagnitude;
    public ManeuverInfo info;
    public int centerId;
    public bool hasRelativeRV;
    public Vector3d r_relative;
    public Vector3d v_relative;
    public OrxPhysicsCore.Propagator prop;
    public DoneCallback? doneCallback;
    public object? opaqueData;

    public OrxManeuver()
    {
        centerId = -1;
        prop = OrxPhysicsCore.Propagator.UNASSIGNED;
    }

    public OrxManeuver(double t, Vector3d v, ManeuverType type)
    {
        t_relative = t;
        velocityParam = v;
        this.type = type;
        dvMagnitude = 0;
        info = ManeuverInfo.USER;
        centerId = -1;
        prop = OrxPhysicsCore.Propagator.UNASSIGNED;
    }

    public string LogString() =>
        string.Format(CultureInfo.InvariantCulture, "{0} t_rel={1} mode={2} vel={3} centerId={4} ", info, t_relative, type, velocityParam, centerId);
}
