using System.Numerics;
using Platform.Input;
using Platform.Numerics;
using Platform.Rendering;
using Platform.Scenes;
using Runtime.Core.Bodies;
using Runtime.Core.ExternalAcceleration;
using Runtime.Core.Facade;
using Runtime.Core.Propagators.Ephemeris;
using Runtime.Core.Units;
using Runtime.InScene.Display;
using Runtime.InScene;
using static Samples.Common.SceneVectors;
using Propagator = Runtime.Core.Step.OrxPhysicsCore.Propagator;

namespace Samples.MultiStageRocket;

/// <summary>The vehicle on the pad and its launch: set-up, keys, the per-frame checks, the launch step and the engine.</summary>
public partial class AscentRocketMultiStage
{
    /// <summary>The error line of a vehicle without its parts.</summary>
    public const string PartsMissing = "stage1 、fairing、center、parent must be set";

    /// <summary>The error line of a body that came back under another id.</summary>
    public const string ReAddIdChanged = "FATAL error. Code relies on re-add id not changing!!";

    /// <summary>
    /// Where the T key puts the rocket before launch, in kilometres in the pad's own frame: x along
    /// its vertical from the centre, y toward north, z completing the frame. On a pad at (6371, 0, 0)
    /// with north along y this is the scene point (6371, 200, 0) km: 200 km north of the pad, 3 km up.
    /// </summary>
    public static readonly Vector3d TestPadKm = new(6371, 200, 0);

    /// <summary>World seconds between two rounds of the guidance's checks, whatever the frame time and the zoom.</summary>
    public const double GuidanceTickWorld = 0.5;

    /// <summary>
    /// The highest time zoom while the guidance flies: each frame runs its checks every
    /// <see cref="GuidanceTickWorld"/>, so a frame of 0.25 s at this zoom and 30 world seconds a
    /// second holds 150 of them; a pilot has two game seconds for the whole ascent.
    /// </summary>
    public const float GuidedZoomLimit = 10;

    // π / 180 as the steering writers take it.
    private const double DegToRadSingle = 0.01745329238474369;

    // The checks queued every frame as delegates made once, so queuing them allocates nothing.
    private readonly OrxCore.PhysLoopCompleteCallback getTimeWorld;
    private readonly OrxCore.PhysLoopCompleteCallback fairingAutoSeparate;
    private readonly OrxCore.PhysLoopCompleteCallback uiUpdate;
    private readonly OrxCore.PhysLoopCompleteCallback fuelStateUpdate;
    private readonly OrxCore.PhysLoopCompleteCallback autoAttiCtrol;
    private readonly OrxCore.PhysLoopCompleteCallback doPitch;
    private readonly OrxCore.PhysLoopCompleteCallback doThrottle;
    private readonly OrxCore.PhysLoopCompleteCallback doYaw;
    private readonly OrxCore.PhysLoopCompleteCallback doLaunch;
    private readonly OrxCore.PhysicsEventCallback boosterEventCallback;
    private readonly ZelController.WorldTickCallback guidanceTick;
    private readonly Action<SurfaceTouchdown> rocketDown;
    private OrxBodyState scratchState;
    private OrxBodyState scratchCentre;

    public AscentRocketMultiStage()
    {
        getTimeWorld = GetTimeWorld;
        fairingAutoSeparate = FairingAutoSeparate;
        uiUpdate = UIUpdate;
        fuelStateUpdate = FuelStateUpdate;
        autoAttiCtrol = AutoAttiCtrol;
        doPitch = DoPitch;
        doThrottle = DoThrottle;
        doYaw = DoYaw;
        doLaunch = DoLaunch;
        boosterEventCallback = BoosterEventCallback;
        guidanceTick = GuidanceTick;
        rocketDown = RocketDown;
    }

    /// <summary>
    /// Checks the parts and settings (a refusal is one error line, and the vehicle then does nothing),
    /// makes the rocket's body fixed on the pad under the controller, and asks for 60 frames a second.
    /// </summary>
    protected override void OnWake()
    {
        if (parent == null || center == null || bodies.Count == 0)
        {
            Log.Error(PartsMissing);
            refused = true;
            return;
        }
        string? problem = SettingsProblem();
        if (problem != null)
        {
            Log.Error(Owner.Name + ": " + problem + ". The vehicle will not launch.");
            refused = true;
            return;
        }
        ZelBody centreBody = CentreBody()!;
        SceneObject bodyObject = Scene.CreateObject(parent.Owner.Name + BoosterExtensions.BodyObjectSuffix, zelController!.Owner);
        var body = new ZelBody { propagator = Propagator.FIXED, centerBody = centreBody };
        body.bodyInitData.initData = BodyInitData.InitDataType.RV_RELATIVE;
        body.bodyInitData.units = VyrUnits.Units.SI_km;
        body.bodyInitData.r = BoosterExtensions.ToDouble3(PhysicsFromScene(parent.Owner.Position) - PhysicsFromScene(center.Owner.Position));
        bodyObject.Attach(body);
        gameObjects.Add(bodyObject);
        gameBodies.Add(body);
        parent.zelBody = body;
        if (lmDisplayOrbit == null)
            lmDisplayOrbit = OrbitLineMake();
        Player.TargetFrameRate = 60;
    }

    /// <summary>
    /// The payload's orbit line, shown from the moment the rocket's path has an orbit. It waits under
    /// the controller rather than the display: a rocket fixed on the pad has no orbit to register with.
    /// </summary>
    private ZelDisplayOrbit OrbitLineMake()
    {
        SceneObject o = Scene.CreateObject(parent!.Owner.Name + "_ZelDisplayOrbit", zelController!.Owner);
        Polyline line = o.Attach(new Polyline { StartWidth = 33, EndWidth = 33 });
        return o.Attach(new ZelDisplayOrbit { bodyToDisplay = parent, centerDisplayBody = center, lineR = line, displayEnabled = false });
    }

    /// <summary>What makes the settings unflyable, or null.</summary>
    private string? SettingsProblem()
    {
        CultureInfo inv = CultureInfo.InvariantCulture;
        if (zelController == null)
            return "a launch vehicle needs its zelController";
        if (sceneDisplay == null)
            return "a launch vehicle needs its sceneDisplay";
        if (CentreBody() == null)
            return "the centre " + center!.Owner.Name + " shows no body";
        if (zelController.defaultUnits != VyrUnits.Units.SI_km)
            return "the vehicle flies in km and s: its controller must use SI_km, not " + zelController.defaultUnits;
        if (bodyParams.Count == 0)
            return "bodyParams is empty: the vehicle has no stage";
        int stagesWithObjects = 0;
        for (int i = 0; i < bodyParams.Count && i < bodies.Count; i++)
        {
            if (bodies[i] != null)
                stagesWithObjects++;
        }
        if (stagesWithObjects < bodyParams.Count)
        {
            return string.Format(inv, "{0} stage parameters but {1} stage objects: every entry of bodyParams needs its object in bodies",
                bodyParams.Count, stagesWithObjects);
        }
        int stages = bodyParams.Count + (booster != null ? 1 : 0);
        if (stages > MaxStages)
            return string.Format(inv, "{0} stages: the separation rules cover 1 to {1}", stages, MaxStages);
        for (int i = 0; i < bodyParams.Count; i++)
        {
            if (StageProblem(bodyParams[i]) is string stageProblem)
                return "stage " + i.ToString(inv) + ": " + stageProblem;
        }
        if (booster != null)
        {
            if (StageProblem(boosterParams) is string boosterProblem)
                return "the booster: " + boosterProblem;
            if (!(bodyParams[0].burnTime > boosterParams.burnTime))
            {
                return string.Format(inv, "the first stage burns {0} s, not longer than the booster's {1} s: it would have no burn of its own",
                    bodyParams[0].burnTime, boosterParams.burnTime);
            }
        }
        if (!(load >= 0) || !double.IsFinite(load))
            return "the load must be 0 or more tonnes, not " + load.ToString(inv);
        if (!(pitchover > 0) || !float.IsFinite(pitchover))
            return "pitchover must be a positive time, not " + pitchover.ToString(inv);
        return null;
    }

    private static string? StageProblem(BoosterParam p)
    {
        CultureInfo inv = CultureInfo.InvariantCulture;
        if (!(p.burnTime > 0) || !double.IsFinite(p.burnTime))
            return "its burn time must be positive, not " + p.burnTime.ToString(inv);
        if (!(p.dryMass > 0) || !double.IsFinite(p.dryMass))
            return "its dry mass must be positive, not " + p.dryMass.ToString(inv);
        if (!(p.fuelMass >= 0) || !double.IsFinite(p.fuelMass))
            return "its fuel must be 0 or more, not " + p.fuelMass.ToString(inv);
        if (!(p.thrustN >= 0) || !double.IsFinite(p.thrustN))
            return "its thrust must be 0 or more, not " + p.thrustN.ToString(inv);
        return null;
    }

    /// <summary>The centre's body: the one set on its display, else the one on its object.</summary>
    private ZelBody? CentreBody() => center?.zelBody ?? (center != null && center.IsAttached ? center.Owner.Get<ZelBody>() : null);

    protected override void OnStart()
    {
        if (refused)
            return;
        if (steeringMode == Booster.Steering.PITCH_TABLE)
            pitchTable = EphemerisLoader.LoadPitchTable(pitchFile ?? "");
        steeringModelast = steeringMode;
        dAutoThetaDeg = (pitchDeg - steeringParam) / (4 * pitchover);
    }

    /// <summary>
    /// Keys and the world time; after launch the telemetry and fuel state for the screen and the
    /// model's attitude (they run at once while the core is idle, else after its step). The
    /// guidance's checks run in its ticks, at a fixed cadence of world time; once it has nothing left
    /// to guide, every frame.
    /// </summary>
    protected override void OnUpdate()
    {
        OrxCore? orx = Orx;
        if (refused || orx == null)
            return;
        Keys();
        orx.PhyLoopCompleteCallbackAdd(getTimeWorld, null);
        if (!launched)
            return;
        if (!guiding)
        {
            orx.PhyLoopCompleteCallbackAdd(fairingAutoSeparate, null);
            Ramps(orx, BoosterExtensions.GetFrameDt(zelController!));
        }
        orx.PhyLoopCompleteCallbackAdd(uiUpdate, null);
        orx.PhyLoopCompleteCallbackAdd(fuelStateUpdate, null);
        orx.PhyLoopCompleteCallbackAdd(autoAttiCtrol, null);
    }

    /// <summary>
    /// One round of the guidance, every <see cref="GuidanceTickWorld"/> of world time from the launch
    /// step on, the core idle at the step it fell due: the checks in their order, then the pitch and
    /// yaw ramps. The rates of the pitch program and the trim count this round's world time, so the
    /// flight does not depend on how the frames fall. It ends once everything has separated in orbit
    /// or the rocket is down.
    /// </summary>
    private void GuidanceTick(ZelController controller)
    {
        OrxCore orx = controller.OrxCore()!;
        GetTimeWorld(orx, null);
        FairingAutoSeparate(orx, null);
        AutoSteeringMode(orx, null);
        UIUpdate(orx, null);
        FuelStateUpdate(orx, null);
        OnOffStrategy(orx, null);
        ManualStrategy(orx, null);
        Ramps(orx, tickWorld);
        if (isAllsep || isDown)
            GuidanceEnd();
    }

    /// <summary>The guidance's ticks start, and the time zoom is held to what they can follow.</summary>
    private void GuidanceStart()
    {
        guiding = zelController!.WorldTickAdd(guidanceTick, GuidanceTickWorld);
        if (!guiding)
            return;
        tickWorld = zelController.WorldTickSpan(guidanceTick);
        zelController.TimeZoomLimitSet(GuidedZoomLimit);
    }

    private void GuidanceEnd()
    {
        if (!guiding)
            return;
        guiding = false;
        zelController!.WorldTickRemove(guidanceTick);
        zelController.TimeZoomLimitSet(float.PositiveInfinity);
    }

    /// <summary>At most one key a frame, the first of the list that went down.</summary>
    private void Keys()
    {
        InputState input = Input;
        if (!launched)
        {
            if (input.IsKeyDown(Key.Space))
                Launch();
            else if (input.IsKeyDown(Key.T))
                TestPadPlace();
            return;
        }
        // A rocket on the ground has nothing left to fly.
        if (isDown)
            return;
        if (input.IsKeyDown(Key.W))
            IncreasePitch();
        else if (input.IsKeyDown(Key.S))
            DecreasePitch();
        else if (input.IsKeyDown(Key.A))
            DecreaseYaw();
        else if (input.IsKeyDown(Key.D))
            IncreaseYaw();
        else if (input.IsKeyDown(Key.Space))
            ManualSeparate();
        else if (input.IsKeyDown(Key.K))
            ManualThrottle(1);
        else if (input.IsKeyDown(Key.L))
            ManualThrottle(0);
    }

    private void GetTimeWorld(OrxCore orx, object? arg) => timeWorld = orx.TimeWorld();

    /// <summary>
    /// Starts the flight: the launch step is queued and the launch event raised. A vehicle whose
    /// settings were refused, or one already launched, is not launched (one line says why).
    /// </summary>
    public void Launch()
    {
        if (refused)
        {
            Log.Error(Name + ": cannot launch, its set-up was refused");
            return;
        }
        if (launched)
        {
            Log.Warning(Name + ": launched already; a second launch is refused");
            return;
        }
        OrxCore? orx = Orx;
        if (orx == null || parent == null)
        {
            Log.Error(Name + ": cannot launch, its controller has no core");
            return;
        }
        launched = true;
        orx.PhyLoopCompleteCallbackAdd(doLaunch, parent);
        launchEvent.Raise();
    }

    /// <summary>
    /// The launch step, between physics loops: the fixed body comes back with the same id as a gravity
    /// body about the centre, with the booster force on it and the separation listener on the core.
    /// </summary>
    private void DoLaunch(OrxCore orx, object? arg)
    {
        int id = RocketId;
        int centreId = CentreBody()?.Id() ?? ZelBody.NO_ID;
        if (id < 0 || centreId < 0 || !orx.StateById(id, ref scratchState, false) || !orx.StateById(centreId, ref scratchCentre, false))
        {
            Log.Error(Name + ": the launch step found no rocket or centre in the simulation; nothing launched");
            return;
        }
        int newId = ReAdd(orx, id, centreId, Propagator.GRAVITY);
        parent!.zelBody!.propagator = Propagator.GRAVITY;
        if (newId >= 0)
            AddEngine(id, orx, zelController!.defaultUnits);
        centerMu = orx.MuWorld(centreId);
        orx.PhysicsEventListenerAdd(boosterEventCallback);
        Log.Info("Engine added t=" + orx.TimeWorld().ToString(CultureInfo.InvariantCulture));
        // The core's time of this step: the time last read may be a frame old (a key launches before it is read).
        GetTimeWorld(orx, null);
        launchTimeWorld = timeWorld;
        if (newId >= 0)
        {
            GroundMake(orx, CentreBody()!);
            RocketSphereAdd(orx, parent.zelBody);
        }
        GuidanceStart();
    }

    /// <summary>
    /// Removes a body and adds it again at its state relative to the centre with another propagator;
    /// the id must come back the same (the error line says when it did not), and the look-ahead copy
    /// learns the body's new kind. Returns the new id.
    /// </summary>
    private int ReAdd(OrxCore orx, int id, int centreId, Propagator prop)
    {
        if (!orx.StateById(id, ref scratchState, false) || !orx.StateById(centreId, ref scratchCentre, false))
            return -1;
        return ReAdd(orx, id, centreId, prop, scratchState.r - scratchCentre.r, scratchState.v - scratchCentre.v);
    }

    /// <summary>As <see cref="ReAdd(OrxCore, int, int, Propagator)"/>, at the given state relative to the centre (world units).</summary>
    private int ReAdd(OrxCore orx, int id, int centreId, Propagator prop, Vector3d r, Vector3d v)
    {
        orx.BodyRemove(id);
        int newId = orx.BodyAddInOrbitWithRVRelative(r, v, centreId, prop, 0, false, 0);
        if (newId != id)
            Log.Error(ReAddIdChanged);
        BoosterExtensions.UpdateBodyTypeOfOrqTrajectoryBodies(orx, id);
        return newId;
    }

    /// <summary>
    /// The booster force from the stage settings: a <c>MANUAL_VEC</c> block thrusting straight up, one
    /// stage per core stage and, first, the booster phase, which burns the booster's fuel at the
    /// booster's and the first stage's thrust while carrying the whole vehicle.
    /// </summary>
    private void AddEngine(int id, OrxCore orx, VyrUnits.Units units)
    {
        planetCenter = BoosterExtensions.ToDouble3(PhysicsFromScene(center!.Owner.Position));
        orbitNormal = OrbitNormalFor(directionOfFly);
        numStages = bodyParams.Count + (booster != null ? 1 : 0);

        OrxScaler scaler = orx.OrxScaler();
        double c = scaleOfOrx * scaler.worldToOrxTime;
        Vector3d up = BoosterExtensions.ToDouble3(PhysicsFromScene(parent!.Owner.Position)) - planetCenter;
        Vector3d[]? data = steeringMode switch
        {
            Booster.Steering.LINEAR_TANGENT_EC => Booster.LinearTangentECAlloc(steeringParam, numStages),
            Booster.Steering.MANUAL_PITCH => Booster.ManualPitchAlloc(pitchDeg * double.Pi / 180, numStages),
            Booster.Steering.PITCH_TABLE when pitchTable != null => Booster.PitchTableAlloc(ScaledTable(pitchTable, c), numStages),
            _ => BoosterExtensions.ManualVecAlloc(up, numStages),
        };
        if (data == null)
        {
            Log.Error(Name + ": no booster block could be made; the rocket flies without an engine");
            return;
        }
        Booster.EnabledSet(data, true);
        Booster.AutoStageSet(data, true);

        double m = load;
        double burnTotal = 0;
        foreach (BoosterParam p in bodyParams)
        {
            m += p.dryMass + p.fuelMass;
            burnTotal += p.burnTime;
        }
        double k = ThrustFactor(scaler);
        double u = VyrUnits.DistanceConversion(VyrUnits.Units.SI_km, units);
        int first = 0;
        if (booster != null)
        {
            double thrust = (boosterParams.thrustN + bodyParams[0].thrustN) * u;
            Booster.StageSetup(data, 0, new Booster.Stage
            {
                mass_dry = m + boosterParams.dryMass,
                mass_fuel = boosterParams.fuelMass,
                thrustN = thrust,
                thrust_orx = k * thrust,
                burn_time_sec = boosterParams.burnTime,
                burn_time_orx = c * boosterParams.burnTime,
            }, 1);
            first = 1;
        }
        double below = 0;
        for (int i = 0; i < bodyParams.Count && i < bodies.Count && bodies[i] != null; i++)
        {
            BoosterParam p = bodyParams[i];
            double burn = i == 0 && booster != null ? p.burnTime - boosterParams.burnTime : p.burnTime;
            double thrust = p.thrustN * u;
            Booster.StageSetup(data, i + first, new Booster.Stage
            {
                mass_dry = m - below - p.fuelMass,
                mass_fuel = p.fuelMass,
                thrustN = thrust,
                thrust_orx = k * thrust,
                burn_time_sec = burn,
                burn_time_orx = c * burn,
            }, 1);
            below += p.dryMass + p.fuelMass;
        }
        t_start = orx.TimeOrx();
        t_final = t_start + c * burnTotal;
        if (steeringMode != Booster.Steering.MANUAL_VEC)
            Booster.SteeringPlaneSet(data, planetCenter, PhysicsDirection(orbitNormal));
        SteeringTimesSet(data, t_start, t_final);
        extAId = orx.ExternalAccelerationAdd(id, ExternalAccel.ExtAccelType.SELF, ExternalAccel.AccelType.BOOSTER, data);
        block = new Vector3d[data.Length];
    }

    /// <summary>
    /// The factor from a stage's thrust figure to the block's: (1 / internal length of 6371 km)². With
    /// it the acceleration τ F / m does not depend on the orbit scale: a thrust figure of F on m tonnes
    /// gives F / m × G × orbit mass / 6371², so with the Earth's mass as the orbit mass a figure counts
    /// as tonnes-force.
    /// </summary>
    public static double ThrustFactor(OrxScaler scaler)
    {
        double r = scaler.ScaleLenWorldToOrx(EarthRadiusKm);
        return 1 / (r * r);
    }

    private static Vector3d[] ScaledTable(Vector3d[] table, double c)
    {
        var scaled = new Vector3d[table.Length];
        for (int i = 0; i < table.Length; i++)
            scaled[i] = new Vector3d(table[i].x * c, table[i].y, table[i].z);
        return scaled;
    }

    /// <summary>
    /// The normal of the orbit plane through the pad heading <paramref name="headingDeg"/> from north,
    /// clockwise, in the scene frame: n the local vertical, north = (n × up) × n, the heading north
    /// turned about n, and the normal heading × n.
    /// </summary>
    private Vector3 OrbitNormalFor(double headingDeg)
    {
        Vector3 n = Normalised(parent!.Owner.Position - center!.Owner.Position);
        Vector3 north = Vector3.Cross(Vector3.Cross(n, Vector3.UnitY), n);
        Vector3 heading = Rotations.Rotate(Rotations.AngleAxis((float)headingDeg, n), north);
        return Normalised(Vector3.Cross(heading, n));
    }

    /// <summary>
    /// The T key: the rocket moves to <see cref="TestPadKm"/> in the pad's frame (a scene point in the
    /// display's scale, so it lies just off the pad whatever the scale).
    /// </summary>
    private bool TestPadPlace()
    {
        if (parent == null || center == null || sceneDisplay == null)
            return false;
        Vector3 up = Normalised(parent.Owner.Position - center.Owner.Position);
        Vector3 north = Normalised(Vector3.Cross(Vector3.Cross(up, Vector3.UnitY), up));
        Vector3 third = Vector3.Cross(up, north);
        Vector3 km = (float)TestPadKm.x * up + (float)TestPadKm.y * north + (float)TestPadKm.z * third;
        return SetRVFixed(center.Owner.Position + km * sceneDisplay.scale, Vector3.Zero);
    }

    /// <summary>
    /// Moves the rocket, while it is still fixed on the pad, to scene point <paramref name="r"/> with
    /// scene velocity <paramref name="v"/>; false after launch or without a rocket body.
    /// </summary>
    public bool SetRVFixed(Vector3 r, Vector3 v)
    {
        OrxCore? orx = Orx;
        if (launched || orx == null || refused)
            return false;
        return BoosterExtensions.SetRVFixed(orx, RocketId, BoosterExtensions.ToDouble3(PhysicsFromScene(r)),
            BoosterExtensions.ToDouble3(BoosterExtensions.MapDirectionFromScene(sceneDisplay!, v)));
    }

    /// <summary>Leaves the core's listeners and the controller's ticks.</summary>
    protected override void OnDestroy()
    {
        Orx?.PhysicsEventListenerRemove(boosterEventCallback);
        TouchdownsUnwatch();
        GuidanceEnd();
    }

    private Vector3 PhysicsFromScene(Vector3 r) => BoosterExtensions.MapFromScene(sceneDisplay!, r, -1);

    private Vector3d PhysicsDirection(Vector3 d) => BoosterExtensions.ToDouble3(BoosterExtensions.MapDirectionFromScene(sceneDisplay!, d));

    /// <summary>Writes the steering times; a span that is not positive gets the smallest one, so the law ends at once.</summary>
    private static void SteeringTimesSet(Vector3d[] data, double start, double end)
    {
        if (!(end > start))
            end = start + MinSteeringSpan;
        Booster.SteeringTimesSet(data, start, end);
    }

    // The shortest steering span written: shorter spans lose the law's end (internal time).
    private const double MinSteeringSpan = 1e-9;

    /// <summary>The vehicle's object name, for log lines.</summary>
    private string Name => IsAttached ? Owner.Name : GetType().Name;

    /// <summary>Reads the booster block into the reused buffer; false (nothing read) without a block or while a step runs.</summary>
    private bool ReadBlock(OrxCore orx)
    {
        blockValid = extAId >= 0 && block.Length > 0 && !orx.IsRunning() && orx.ExternalAccelerationData(extAId, block);
        return blockValid;
    }

    private void WriteBlock(OrxCore orx) => orx.ExternalAccelerationDataUpdate(extAId, block);
}
