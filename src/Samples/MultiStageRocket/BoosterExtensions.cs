using System.Numerics;
using Platform.Scenes;
using Runtime.Core.Bodies;
using Runtime.Core.ExternalAcceleration;
using Runtime.Core.Facade;
using Runtime.Core.Units;
using Runtime.InScene.Display;
using Runtime.InScene;
using Propagator = Runtime.Core.Step.OrxPhysicsCore.Propagator;

namespace Samples.MultiStageRocket;

/// <summary>
/// The launch vehicle's operations on its booster block (a plain copy of the force's records, laid
/// out as <see cref="Booster"/> says) and on the scene: mapping scene points into the physics frame,
/// turning a separated part into a body of its own, and keeping the core's look-ahead copy in step
/// with bodies that were removed and added again.
/// </summary>
public static class BoosterExtensions
{
    public const int STAGE_SIZE = Booster.STAGE_SIZE;
    public const int STEER_SIZE = Booster.STEER_SIZE;
    public const int MASS = Booster.MASS;
    public const int THRUST = Booster.THRUST;

    /// <summary>Suffix of the object that holds the body of a rocket or of a separated part.</summary>
    public const string BodyObjectSuffix = "_ZelBody";

    /// <summary>The number of stages in the block's header.</summary>
    public static int GetNumStages(Vector3d[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        return data.Length > 0 ? Booster.NumStages(data[0]) : 0;
    }

    /// <summary>The active stage in the block's header (its low 8 bits).</summary>
    public static int GetActiveStage(Vector3d[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        return data.Length > 0 ? Booster.ActiveStage(data[0]) : -1;
    }

    /// <summary>True when the block's last stage has run dry.</summary>
    public static bool IsFuelOut(Vector3d[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        return data.Length > 0 && ((int)data[0].z & Booster.FUEL_OUT) != 0;
    }

    /// <summary>Writes the throttle of the active stage; a block whose header names no stage in it is left alone.</summary>
    public static void ManualThrottleUpdate(Vector3d[] data, double throttle)
    {
        if (StageRecord(data, GetActiveStage(data)) is int k)
            data[k + THRUST].y = throttle;
    }

    /// <summary>Writes the throttle of the active stage and of every stage after it: a stage brought up later burns at it.</summary>
    public static void ThrottleFromActiveUpdate(Vector3d[] data, double throttle) => ThrottlesFrom(data, int.Max(GetActiveStage(data), 0), throttle);

    /// <summary>Writes throttle 0 into every stage: the engine is off whatever stage comes next.</summary>
    public static void AllThrottlesOff(Vector3d[] data) => ThrottlesFrom(data, 0, 0);

    private static void ThrottlesFrom(Vector3d[] data, int first, double throttle)
    {
        int n = GetNumStages(data);
        for (int s = first; s < n; s++)
        {
            if (StageRecord(data, s) is int k)
                data[k + THRUST].y = throttle;
        }
    }

    /// <summary>Stage <paramref name="stageNum"/> (from 0) as a new description; none for a stage the block does not hold.</summary>
    public static Booster.Stage? StageReadout(Vector3d[] data, int stageNum)
    {
        if (StageRecord(data, stageNum) is not int k)
            return null;
        Vector3d mass = data[k + MASS];
        return new Booster.Stage
        {
            mass_dry = mass.x,
            mass_fuel = mass.y,
            // A stage without a fuel rate never burns down: its burn time has no end.
            burn_time_orx = mass.z > 0 ? mass.y / mass.z : double.PositiveInfinity,
            thrust_orx = data[k + THRUST].x,
        };
    }

    /// <summary>
    /// Sets the fuel of the active stage through a copy of the block written back; false when the core
    /// refuses the block (a step runs, the force is gone).
    /// </summary>
    public static bool SetMassFuel(OrxCore orx, int extAId, double massFuel)
    {
        ArgumentNullException.ThrowIfNull(orx);
        Vector3d[]? data = orx.ExternalAccelerationData(extAId);
        if (data == null || StageRecord(data, GetActiveStage(data)) is not int k)
            return false;
        data[k + MASS].y = massFuel;
        orx.ExternalAccelerationDataUpdate(extAId, data);
        return true;
    }

    /// <summary>The <c>MANUAL_VEC</c> block: thrust along <paramref name="thrustDir"/> for every stage.</summary>
    public static Vector3d[]? ManualVecAlloc(Vector3d thrustDir, int numStages) => Booster.ManualVecAlloc(thrustDir, numStages);

    /// <summary>tan θ0 of the linear tangent law.</summary>
    public static void LinearTangentECPitchUpdate(double theta0Deg, Vector3d[] data)
    {
        int n = GetNumStages(data);
        int at = Booster.SteeringBase(n) + Booster.PTABLE;
        if (n >= 1 && at < data.Length)
            data[at].x = double.Tan(theta0Deg * double.Pi / 180);
    }

    /// <summary>
    /// Moves a fixed body to <paramref name="r"/> with velocity <paramref name="v"/> (world units);
    /// false for an id outside the core, a body that is not fixed, or while a step runs.
    /// </summary>
    public static bool SetRVFixed(OrxCore orx, int bodyId, Vector3d r, Vector3d v)
    {
        ArgumentNullException.ThrowIfNull(orx);
        ref OrxBodies bodies = ref orx.BodiesGetAll();
        if (bodyId < 0 || bodyId >= bodies.Capacity || bodies.bodyType[bodyId] != OrxCore.BodyType.FIXED || orx.IsRunning())
            return false;
        OrxScaler scaler = orx.OrxScaler();
        bodies.r[bodyId] = r * scaler.worldToOrxLen;
        bodies.v[bodyId] = v * scaler.worldToOrxVelocity;
        return true;
    }

    /// <summary>The body's kind, from the core into its look-ahead copy (when there is one).</summary>
    public static void UpdateBodyTypeOfOrqTrajectoryBodies(OrxCore orx, int bodyId) =>
        NotNull(orx).TrajectoryBodySync(bodyId, OrxCore.BodySlot.BODY_TYPE);

    /// <summary>The body's patch index, from the core into its look-ahead copy.</summary>
    public static void UpdatePatchIndexOfOrqTrajectoryBodies(OrxCore orx, int bodyId) =>
        NotNull(orx).TrajectoryBodySync(bodyId, OrxCore.BodySlot.PATCH_INDEX);

    /// <summary>The body's propagator index, from the core into its look-ahead copy.</summary>
    public static void UpdatePropIndexOfOrqTrajectoryBodies(OrxCore orx, int bodyId) =>
        NotNull(orx).TrajectoryBodySync(bodyId, OrxCore.BodySlot.PROP_INDEX);

    /// <summary>Sets the body's kind in the look-ahead copy.</summary>
    public static void SetBodyTypeOfOrqTrajectoryBodies(OrxCore orx, int bodyId, OrxCore.BodyType bodyType) =>
        NotNull(orx).TrajectoryBodyTypeSet(bodyId, bodyType);

    private static OrxCore NotNull(OrxCore orx)
    {
        ArgumentNullException.ThrowIfNull(orx);
        return orx;
    }

    /// <summary>
    /// A scene point as the physics position that <paramref name="display"/> draws there: the inverse
    /// of its mapping (its pose, scale and, for an xz orbit plane, the swap of y and z). The time is not used.
    /// </summary>
    public static Vector3 MapFromScene(ZelDisplay display, Vector3 rScene, double time)
    {
        ArgumentNullException.ThrowIfNull(display);
        (Vector3 at, Quaternion turn) = Pose(display);
        return Unmap(display, Vector3.Transform(rScene - at, Quaternion.Inverse(turn)));
    }

    /// <summary>A scene direction (or velocity) in the physics frame: as <see cref="MapFromScene"/> without the display's position.</summary>
    public static Vector3 MapDirectionFromScene(ZelDisplay display, Vector3 dScene)
    {
        ArgumentNullException.ThrowIfNull(display);
        return Unmap(display, Vector3.Transform(dScene, Quaternion.Inverse(Pose(display).turn)));
    }

    private static Vector3 Unmap(ZelDisplay display, Vector3 r)
    {
        // A display of scale 0 draws everything at one point: no position comes back from it.
        r = display.scale != 0 ? r / display.scale : Vector3.Zero;
        if (display.xzOrbitPlane)
            (r.Y, r.Z) = (r.Z, r.Y);
        return r;
    }

    /// <summary>The display's pose now; its copies of it are only taken at its updates.</summary>
    private static (Vector3 at, Quaternion turn) Pose(ZelDisplay display) =>
        display.IsAttached ? (display.Owner.Position, display.Owner.Rotation) : (display.displayPosition, display.displayRotation);

    /// <summary>Creates the controller's core when it has none, then queues the body's addition (at once when the core is idle).</summary>
    public static void PhyLoopCompleteCallbackAddBody(ZelController controller, ZelBody body)
    {
        ArgumentNullException.ThrowIfNull(controller);
        ArgumentNullException.ThrowIfNull(body);
        if (controller.OrxCore() == null)
            controller.OrxInit();
        OrxCore? orx = controller.OrxCore();
        if (orx == null)
            return;
        orx.PhyLoopCompleteCallbackAdd(static (_, arg) =>
        {
            (ZelController c, ZelBody b) = ((ZelController, ZelBody))arg!;
            c.BodyAdd(b);
        }, (controller, body));
    }

    /// <summary>World seconds of this frame: the controller's world time per game second × the frame time × the zoom.</summary>
    public static double GetFrameDt(ZelController controller)
    {
        ArgumentNullException.ThrowIfNull(controller);
        return controller.TimeFrameToWorld(controller.Clock.FrameTime);
    }

    /// <summary>
    /// Makes a separated part a gravity body of its own: a body display on the part, a body on a new
    /// object under the controller at the part's place (at rest relative to the centre), the part moved
    /// under the centre's object (keeping its place), the body added and shown by the controller's
    /// first display. Returns the body's object; none without a display to show it.
    /// </summary>
    public static SceneObject? AddGravity(SceneObject part, ZelController controller, ZelDisplayBody center)
    {
        ArgumentNullException.ThrowIfNull(part);
        ArgumentNullException.ThrowIfNull(controller);
        ArgumentNullException.ThrowIfNull(center);
        IReadOnlyList<ZelDisplay> displays = controller.Displays();
        if (displays.Count == 0)
        {
            Log.Error(part.Name + " cannot separate: " + controller.Owner.Name + " has no display");
            return null;
        }
        ZelDisplay display = displays[0];
        ZelDisplayBody partDisplay = part.Get<ZelDisplayBody>() ?? part.Attach(new ZelDisplayBody { scaleUsingBodyRadius = false });
        SceneObject bodyObject = controller.Scene.CreateObject(part.Name + BodyObjectSuffix, controller.Owner);
        var body = new ZelBody { propagator = Propagator.GRAVITY, centerBody = center.zelBody };
        body.bodyInitData.initData = BodyInitData.InitDataType.RV_RELATIVE;
        body.bodyInitData.units = VyrUnits.Units.SI_km;
        Vector3 r = MapFromScene(display, part.Position, -1) - MapFromScene(display, center.Owner.Position, -1);
        body.bodyInitData.r = ToDouble3(r);
        bodyObject.Attach(body);
        partDisplay.zelBody = body;
        part.SetParent(center.Owner, keepWorldPose: true);
        PhyLoopCompleteCallbackAddBody(controller, body);
        display.DisplayObjectAdd(partDisplay);
        if (controller.OrxCore() is OrxCore orx && body.Id() >= 0)
            UpdatePatchIndexOfOrqTrajectoryBodies(orx, body.Id());
        return bodyObject;
    }

    public static Vector3d ToDouble3(Vector3 r) => new(r.X, r.Y, r.Z);

    public static Vector3 ToVector3(Vector3d r) => new((float)r.x, (float)r.y, (float)r.z);

    /// <summary>The first record of stage <paramref name="stage"/> when the block holds it, else none.</summary>
    private static int? StageRecord(Vector3d[] data, int stage)
    {
        ArgumentNullException.ThrowIfNull(data);
        int n = GetNumStages(data);
        int k = Booster.StageBase(stage);
        return stage >= 0 && stage < n && k + THRUST < data.Length ? k : null;
    }
}
