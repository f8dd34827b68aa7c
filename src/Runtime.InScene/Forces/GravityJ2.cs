using Platform.Scenes;
using Runtime.Core.ExternalAcceleration;
using Runtime.Core.Facade;
using Runtime.Core.Units;

namespace Runtime.InScene.Forces;

/// <summary>
/// Attaches the J2 oblateness term of its planet (<see cref="GravityJ2Force"/>) to every other
/// integrated body when the controller adds the planet.
/// </summary>
public class GravityJ2 : SceneComponent, ZelExternalAcceleration
{
    /// <summary>J2 coefficient.</summary>
    public double j2 = 1;
    /// <summary>Planet radius in the unit system the component is added with.</summary>
    public double radius = 10;
    /// <summary>The planet's rotation axis; must be set (zero is refused when the force is added).</summary>
    public Vector3d axis;

    /// <summary>
    /// Attaches the J2 term of this body, acting on every other integrated body. A zero axis is refused.
    /// The radius setting stays as set: adding the body again converts it afresh, not twice.
    /// </summary>
    public void AddToOrx(int id, OrxCore orx, VyrUnits.Units units)
    {
        ArgumentNullException.ThrowIfNull(orx);
        if (!GravityJ2Force.AxisValid(axis))
            return;
        double radiusOrx = GravityJ2Force.RadiusToOrx(radius, units, orx.OrxScaler());
        orx.ExternalAccelerationAdd(id, ExternalAccel.ExtAccelType.ON_OTHER, ExternalAccel.AccelType.GRAVITY_J2,
            GravityJ2Force.J2Params(j2, radiusOrx, axis));
    }

    /// <summary>The core's J2 acceleration (<see cref="GravityJ2Force.J2Accel"/>), under the force's name.</summary>
    public static (int, Vector3d) J2Accel(ref ExternalAccel.EAStateData eaState, ref ExternalAccel.EADesc eaDesc, double t, double dt,
        Vector3d a_in, NativeArray<Vector3d> data) =>
        GravityJ2Force.J2Accel(ref eaState, ref eaDesc, t, dt, a_in, data);
}
