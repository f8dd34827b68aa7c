using Runtime.Core.Units;

namespace Runtime.Core.Maneuvers;

/// <summary>A queued maneuver inside the physics step: internal units, absolute time.</summary>
public struct OrxManeuverStruct
{
    public long uniqueId;
    public ManeuverType type;
    /// <summary>The body.</summary>
    public int id;
    /// <summary>Absolute internal time.</summary>
    public double t;
    public Vector3d velocityParam;
    public double dvMagnitude;
    public ManeuverInfo info;
    /// <summary>The centre body, -1 none.</summary>
    public int centerIndex;

    /// <summary>The internal-unit record of <paramref name="m"/>, due at its relative time after <paramref name="timeOffsetOrx"/>.</summary>
    public OrxManeuverStruct(OrxManeuver m, int id, OrxScaler orxScaler, int centerIndex, double timeOffsetOrx)
    {
        uniqueId = m.uniqueId;
        t = m.t_relative * orxScaler.worldToOrxTime + timeOffsetOrx;
        velocityParam = m.velocityParam * orxScaler.worldToOrxVelocity;
        dvMagnitude = m.dvMagnitude * orxScaler.worldToOrxVelocity;
        type = m.type;
        info = m.info;
        this.id = id;
        this.centerIndex = centerIndex;
    }

    /// <summary>A copy for another body slot and centre.</summary>
    public OrxManeuverStruct(in OrxManeuverStruct m, int newIndex, int newCenterIndex)
    {
        this = m;
        id = newIndex;
        centerIndex = newCenterIndex;
    }

    /// <summary>
    /// The body's new velocity from its velocity <paramref name="v"/> and its centre's
    /// <paramref name="centerV"/> (zero without a centre). A scalar change of a body that does not
    /// move relative to its centre has no direction and leaves the velocity as it is.
    /// </summary>
    public readonly Vector3d ApplyManeuver(Vector3d v, Vector3d centerV)
    {
        TryApplyManeuver(v, centerV, out Vector3d result);
        return result;
    }

    /// <summary>As <see cref="ApplyManeuver"/>; false (velocity unchanged) when the change is undefined.</summary>
    public readonly bool TryApplyManeuver(Vector3d v, Vector3d centerV, out Vector3d result)
    {
        switch (type)
        {
            case ManeuverType.SET_VELOCITY:
                result = centerV + velocityParam;
                return true;
            case ManeuverType.APPLY_DV:
                result = centerV + ((v - centerV) + velocityParam);
                return true;
            case ManeuverType.SCALAR_DV:
                // Along the motion relative to the centre, like the other two kinds.
                Vector3d relative = v - centerV;
                if (Vector3d.LengthSquared(relative) == 0)
                {
                    result = v;
                    return false;
                }
                result = centerV + relative + velocityParam.x * Vector3d.Normalize(relative);
                return true;
            default:
                result = v;
                return true;
        }
    }

    public readonly string LogString() =>
        string.Format(CultureInfo.InvariantCulture, "{0} t_rel={1} mode={2} vel={3}  index={4}", info, t, type, velocityParam, id);
}
