using Platform.Scenes;
using Runtime.Core.ExternalAcceleration;
using Runtime.Core.Facade;
using Runtime.Core.Units;

namespace Runtime.InScene.Forces;

/// <summary>
/// Attaches a low-thrust drive along its body's velocity (<see cref="IonDriveForce"/>) when the
/// controller adds the body, and keeps the force id for later changes to the drive.
/// </summary>
public class IonDrive : SceneComponent, ZelExternalAcceleration
{
    // The force id the core returned, and the core, for later changes to the drive.
    private int extId = -1;
    private OrxCore? orx;

    /// <summary>The force id in the core, -1 before the drive is added.</summary>
    public int ForceId => extId;

    /// <summary>The core the drive was added to.</summary>
    public OrxCore? Core => orx;

    /// <summary>Acceleration factor, in world units of acceleration.</summary>
    public double accelSI = 1;
    /// <summary>Start of the burn in world time.</summary>
    public double timeStart = 0;
    /// <summary>End of the burn in world time.</summary>
    public double timeEnd = 1000;

    /// <summary>Attaches the drive to this body, converting its settings to internal units.</summary>
    public void AddToOrx(int id, OrxCore orx, VyrUnits.Units units)
    {
        ArgumentNullException.ThrowIfNull(orx);
        this.orx = orx;
        extId = orx.ExternalAccelerationAdd(id, ExternalAccel.ExtAccelType.SELF, ExternalAccel.AccelType.ION_DRIVE,
            IonDriveForce.IonDriveParams(accelSI, timeStart, timeEnd, orx.OrxScaler()));
    }

    /// <summary>The core's drive acceleration (<see cref="IonDriveForce.IonDriveAccel"/>), under the force's name.</summary>
    public static (int, Vector3d) IonDriveAccel(ref ExternalAccel.EAStateData eaState, ref ExternalAccel.EADesc eaDesc, double t, double dt,
        Vector3d a_in, NativeArray<Vector3d> data) =>
        IonDriveForce.IonDriveAccel(ref eaState, ref eaDesc, t, dt, a_in, data);
}
