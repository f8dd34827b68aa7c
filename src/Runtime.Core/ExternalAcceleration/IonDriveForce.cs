using Runtime.Core.Units;

namespace Runtime.Core.ExternalAcceleration;

/// <summary>
/// A low-thrust drive along the velocity of its own body (a <c>SELF</c> force with one record:
/// factor, start time, end time, internal units). The scene layer's <c>IonDrive</c> component
/// attaches it.
/// </summary>
public static class IonDriveForce
{
    /// <summary>
    /// k · v of the body itself (not its unit vector, so the magnitude grows with speed) while
    /// t0 ≤ t ≤ t1; nothing before, after, ever when t0 is negative, or without a record.
    /// </summary>
    public static (int, Vector3d) IonDriveAccel(ref ExternalAccel.EAStateData eaState, ref ExternalAccel.EADesc eaDesc, double t, double dt,
        Vector3d a_in, NativeArray<Vector3d> data)
    {
        if (eaDesc.paramLen < 1)
            return (0, default);
        Vector3d p = data[eaDesc.paramBase];
        double k = p.x, t0 = p.y, t1 = p.z;
        if (t0 < 0 || t < t0 || t > t1)
            return (0, default);
        return (0, k * eaState.v_from);
    }

    /// <summary>
    /// The force's parameter record in internal units: the factor scaled as an acceleration, the
    /// times as times.
    /// </summary>
    public static Vector3d[] IonDriveParams(double accelSI, double timeStart, double timeEnd, in OrxScaler scaler) =>
    [
        new Vector3d(accelSI * scaler.worldToOrxVelocity / scaler.worldToOrxTime,
            timeStart * scaler.worldToOrxTime, timeEnd * scaler.worldToOrxTime),
    ];
}
