using Platform.Scenes;
using Runtime.InScene;

namespace Runtime.Core.ExternalAcceleration;

/// <summary>
/// A 1/r attraction from the force's body (an <c>ON_OTHER</c> force without parameters). The scene
/// component of the same name attaches it to a body.
/// </summary>
public partial class InverseR : SceneComponent, ZelExternalAcceleration
{
    /// <summary>Attaches a 1/r attraction from this body to every other integrated body.</summary>
    public void AddToOrx(int id, OrxCore orx, VyrUnits.Units units)
    {
        ArgumentNullException.ThrowIfNull(orx);
        orx.ExternalAccelerationAdd(id, ExternalAccel.ExtAccelType.ON_OTHER, ExternalAccel.AccelType.INVERSE_R, null);
    }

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
