namespace Runtime.Core.ExternalAcceleration;

/// <summary>
/// A 1/r attraction from the force's body (an <c>ON_OTHER</c> force without parameters). The scene
/// layer's <c>InverseR</c> component attaches it to a body.
/// </summary>
public static class InverseRForce
{
    /// <summary>
    /// Makes the target's acceleration exactly −μ d / |d|² (d from the source to the target): the
    /// returned value replaces whatever was accumulated before, so the result depends on force order.
    /// Coincident bodies have no direction between them and get no contribution.
    /// </summary>
    public static int InvRAccel(ref ExternalAccel.EAStateData eaState, ref ExternalAccel.EADesc eaDesc, double t, double dt,
        Vector3d a_in, NativeArray<Vector3d> data, out Vector3d a_out)
    {
        Vector3d d = eaState.r_to - eaState.r_from;
        double r2 = Vector3d.LengthSquared(d);
        bool coincident = r2 == 0;
        a_out = coincident ? default : -eaState.mu_from * d / r2 - a_in;
        return 0;
    }
}
