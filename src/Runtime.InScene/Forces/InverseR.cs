using Platform.Scenes;
using Runtime.Core.ExternalAcceleration;
using Runtime.Core.Facade;
using Runtime.Core.Units;

namespace Runtime.InScene.Forces;

/// <summary>
/// Attaches a 1/r attraction from its body (<see cref="InverseRForce"/>) to every other integrated
/// body when the controller adds the body.
/// </summary>
public class InverseR : SceneComponent, ZelExternalAcceleration
{
    /// <summary>Attaches a 1/r attraction from this body to every other integrated body.</summary>
    public void AddToOrx(int id, OrxCore orx, VyrUnits.Units units)
    {
        ArgumentNullException.ThrowIfNull(orx);
        orx.ExternalAccelerationAdd(id, ExternalAccel.ExtAccelType.ON_OTHER, ExternalAccel.AccelType.INVERSE_R, null);
    }

    /// <summary>The core's 1/r acceleration (<see cref="InverseRForce.InvRAccel"/>), under the force's name.</summary>
    public static int InvRAccel(ref ExternalAccel.EAStateData eaState, ref ExternalAccel.EADesc eaDesc, double t, double dt,
        Vector3d a_in, NativeArray<Vector3d> data, out Vector3d a_out) =>
        InverseRForce.InvRAccel(ref eaState, ref eaDesc, t, dt, a_in, data, out a_out);
}
