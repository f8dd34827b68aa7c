namespace Runtime.Core.Maneuvers;

/// <summary>How a maneuver changes a velocity.</summary>
public enum ManeuverType
{
    /// <summary>The velocity relative to the centre becomes the given vector.</summary>
    SET_VELOCITY = 0,
    /// <summary>The given vector is added.</summary>
    APPLY_DV = 1,
    /// <summary>The speed along the current direction of motion changes by a scalar.</summary>
    SCALAR_DV = 2,
}
