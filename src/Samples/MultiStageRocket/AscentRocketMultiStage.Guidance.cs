using System.Numerics;
using Platform.Numerics;
using Runtime.Core.ExternalAcceleration;
using Runtime.Core.Facade;
using Runtime.Core.Orbits;
using Runtime.InScene.Display;
using static Samples.Common.SceneVectors;

namespace Samples.MultiStageRocket;

/// <summary>
/// Ascent guidance: straight up, the pitch-over to <see cref="steeringParam"/>, linear-tangent steering
/// toward horizontal; the AUTO strategy (cut at the target apoapsis, coast, re-ignite near apoapsis and
/// trim the pitch) or the MANUAL one (the pilot pitches above 70 km); orbit injection; the model's
/// attitude; the pilot's pitch, yaw and throttle.
/// </summary>
public partial class AscentRocketMultiStage
{
    /// <summary>Pitch limits of the pilot's steps, degrees.</summary>
    public const double PitchLimitHigh = 60;
    public const double PitchLimitLow = 0;

    /// <summary>Altitude from which the pilot may take over, km.</summary>
    public const double ManualAltitude = 70;

    /// <summary>The AUTO strategy raises the pitch near the falling side of the orbit up to this, degrees.</summary>
    private const double TrimPitchLimit = 30;

    // Degrees of one yaw step.
    private const double YawStepDeg = 2;

    // World seconds within which a time reached counts as due: ticks fall on the core's steps,
    // whose world times carry rounding (the tick 10 s after launch reads 9.999999999999998).
    private const double TickSlack = 1e-6;

    // Degrees within which the pitch-over's pitch counts as at its end: eighty ticks of 0.25° each
    // carry rounding of 1e-12° at most.
    private const double PitchSlack = 1e-9;

    // 180 / π in single precision, as the law's pitch is read back.
    private const double RadToDegSingle = 57.295780181884766;

    /// <summary>
    /// Before the pilot has control: asks to switch to MANUAL (the answer goes out on
    /// <see cref="changeModeToManual"/>). After: a step of +1°, or at 60° and above the pitch is held
    /// at 60. Steps add up, and each is flown over one second of world time (see <see cref="Ramps"/>).
    /// </summary>
    public void IncreasePitch() => PitchStep(+1);

    /// <summary>As <see cref="IncreasePitch"/>, downwards to 0°.</summary>
    public void DecreasePitch() => PitchStep(-1);

    private void PitchStep(int direction)
    {
        if (!enabledManualStrategy)
        {
            changeModeToManual.Raise(ChangeToCtrolMode(CtrollerMode.MANUAL));
            return;
        }
        bool atLimit = direction > 0 ? pitchDeg >= PitchLimitHigh : pitchDeg <= PitchLimitLow;
        if (atLimit)
        {
            // The held pitch goes to the engine too, not only to the model.
            pitchDeg = direction > 0 ? PitchLimitHigh : PitchLimitLow;
            Orx?.PhyLoopCompleteCallbackAdd(doPitch, null);
            return;
        }
        pitchRampLeft += direction * dThetaDeg;
    }

    /// <summary>Adds a yaw step of +2° to the ramp.</summary>
    public void IncreaseYaw() => yawRampLeft += YawStepDeg;

    /// <summary>Adds a yaw step of −2° to the ramp.</summary>
    public void DecreaseYaw() => yawRampLeft -= YawStepDeg;

    /// <summary>
    /// Sets the throttle (0 to 1; anything else is ignored) of the burning stage and of every stage
    /// still to come, so a stage brought up by a separation burns at the throttle that is set.
    /// </summary>
    public void ManualThrottle(double throttle)
    {
        if (!(throttle >= 0 && throttle <= 1))
            return;
        Throttle = throttle;
        Orx?.PhyLoopCompleteCallbackAdd(doThrottle, null);
    }

    /// <summary>MANUAL is granted from 70 km up; any other request is refused.</summary>
    private bool ChangeToCtrolMode(CtrollerMode requested)
    {
        if (requested != CtrollerMode.MANUAL || !(rv.r.Length() - EarthRadiusKm >= ManualAltitude))
            return false;
        mode = CtrollerMode.MANUAL;
        return true;
    }

    /// <summary>
    /// The pilot's pitch and yaw steps, flown in world time: each step over one world second, the
    /// steps still to fly after it. In world time a flight under the pilot does not depend on the
    /// time zoom, and at the scene's pace a press acts within the frames the pilot watches.
    /// </summary>
    private void Ramps(OrxCore orx, double worldSeconds)
    {
        if (pitchRampLeft != 0)
        {
            double step = double.CopySign(double.Min(double.Abs(pitchRampLeft), dThetaDeg * worldSeconds), pitchRampLeft);
            pitchDeg += step;
            pitchRampLeft -= step;
            orx.PhyLoopCompleteCallbackAdd(doPitch, null);
        }
        if (yawRampLeft != 0)
        {
            double step = double.CopySign(double.Min(double.Abs(yawRampLeft), YawStepDeg * worldSeconds), yawRampLeft);
            YawDeg += step;
            yawRampLeft -= step;
            orx.PhyLoopCompleteCallbackAdd(doYaw, null);
        }
    }

    private void DoPitch(OrxCore orx, object? arg)
    {
        if (!ReadBlock(orx))
            return;
        Booster.ManualPitchUpdate(pitchDeg * double.Pi / 180, block);
        WriteBlock(orx);
    }

    private void DoThrottle(OrxCore orx, object? arg)
    {
        if (!ReadBlock(orx))
            return;
        BoosterExtensions.ThrottleFromActiveUpdate(block, Throttle);
        WriteBlock(orx);
    }

    private void DoYaw(OrxCore orx, object? arg)
    {
        orbitNormal = OrbitNormalFor(directionOfFly + YawDeg);
        if (!ReadBlock(orx))
            return;
        if (Booster.SteeringPlaneSet(block, planetCenter, PhysicsDirection(orbitNormal)))
            WriteBlock(orx);
    }

    /// <summary>
    /// Every frame after launch: the pitch follows a steering law's own pitch; from <see cref="pitchover"/>
    /// seconds after launch the pitch-over lowers it to <see cref="steeringParam"/>, then linear-tangent
    /// steering takes over; a changed law is written into the block.
    /// </summary>
    private void AutoSteeringMode(OrxCore orx, object? arg)
    {
        if (!ReadBlock(orx))
            return;
        if (steeringMode is Booster.Steering.LINEAR_TANGENT_EC or Booster.Steering.PITCH_TABLE)
            pitchDeg = Booster.PitchReadback(block) * RadToDegSingle;
        if (timeWorld - launchTimeWorld + TickSlack >= pitchover && !enabledManualStrategy)
        {
            if (!beginPitchovered)
            {
                beginPitchovered = true;
                separateEvent.Raise(CodePitchOver);
                DebugPrint();
            }
            // The pitch reaches the end of the pitch-over in whole ticks: one that lands on it, give
            // or take its rounding, ends it there.
            if (pitchDeg > steeringParam + PitchSlack)
            {
                pitchDeg -= tickWorld * dAutoThetaDeg;
                steeringMode = Booster.Steering.MANUAL_PITCH;
                orx.PhyLoopCompleteCallbackAdd(doPitch, null);
                // The pitch writer changed the block: read it again before writing it back below.
                ReadBlock(orx);
            }
            else if (!pitchovered)
            {
                pitchovered = true;
                steeringMode = Booster.Steering.LINEAR_TANGENT_EC;
            }
        }
        if (steeringMode != steeringModelast && blockValid)
            SteeringModeUpdate(block, steeringMode);
        steeringModelast = steeringMode;
    }

    /// <summary>Writes steering law <paramref name="mode"/> with its parameters into <paramref name="data"/> (a copy of the block) and the copy back.</summary>
    public void SteeringModeUpdate(Vector3d[] data, Booster.Steering mode)
    {
        ArgumentNullException.ThrowIfNull(data);
        OrxCore? orx = Orx;
        int n = BoosterExtensions.GetNumStages(data);
        int sb = Booster.SteeringBase(n);
        if (orx == null || n < 1 || sb + Booster.PTABLE >= data.Length)
            return;
        data[sb] = new Vector3d((int)mode, 0, 0);
        switch (mode)
        {
            case Booster.Steering.MANUAL_PITCH:
                data[sb + Booster.PTABLE] = new Vector3d(pitchDeg * DegToRadSingle, 0, 0);
                Booster.SteeringPlaneSet(data, planetCenter, PhysicsDirection(orbitNormal));
                break;
            case Booster.Steering.MANUAL_VEC:
                Booster.ManualVecSetThrustDir(data, BoosterExtensions.ToDouble3(PhysicsFromScene(parent!.Owner.Position)) - planetCenter);
                break;
            case Booster.Steering.LINEAR_TANGENT_EC:
            {
                t_start = orx.TimeOrx();
                SteeringTimesSet(data, t_start, t_final);
                Booster.SteeringPlaneSet(data, planetCenter, PhysicsDirection(orbitNormal));
                double theta0 = pitchDeg * double.Pi / 180;
                // The law's pitch reads back as θ0 until the first step has computed it.
                data[sb + Booster.PTABLE] = new Vector3d(double.Tan(theta0), 0, theta0);
                break;
            }
            default:
                break;
        }
        orx.ExternalAccelerationDataUpdate(extAId, data);
    }

    /// <summary>
    /// Turns the model to point along the pitch in the orbit plane: the horizontal flight direction d
    /// turned up by <see cref="pitchDeg"/> about the plane's horizontal axis.
    /// </summary>
    private void AutoAttiCtrol(OrxCore orx, object? arg)
    {
        if (parent == null || center == null)
            return;
        Vector3 n = Normalised(parent.Owner.Position - center.Owner.Position);
        Vector3 c = Normalised(Vector3.Cross(n, Normalised(Vector3.Cross(n, orbitNormal))));
        Vector3 d = Normalised(Vector3.Cross(c, n));
        Vector3 desired = Rotations.Rotate(Rotations.AngleAxis((float)-pitchDeg, c), d);
        Quaternion rotation = parent.Owner.Rotation;
        Vector3 current = Rotations.Rotate(rotation, modelForward);
        float lengths = desired.Length() * current.Length();
        if (lengths < 1e-15f)
            return;
        float angle = MathF.Acos(float.Clamp(Vector3.Dot(desired, current) / lengths, -1f, 1f)) * 57.29578f;
        Vector3 axis = Normalised(Vector3.Cross(current, desired));
        parent.Owner.Rotation = Rotations.AngleAxis(angle, axis) * rotation;
    }

    /// <summary>The AUTO strategy's frame: the injection test, then one step of its stage machine.</summary>
    private void OnOffStrategy(OrxCore orx, object? arg)
    {
        if (!StrategyMayRun(CtrollerMode.AUTO))
            return;
        switch (onOffStrategyStage)
        {
            case StrategyStage.One:
                if (apoapsis >= targetOrbitAltitude + EarthRadiusKm)
                {
                    int s = GetActiveStage();
                    ManualThrottle(0);
                    powerOffEvent.Raise(s);
                    Vector3d r1 = Orbital.RVForOrbitPoint(coe, Orbital.OrbitPoint.APOAPSIS, 0).r;
                    beginTimeToApogee = orx.TimeOrx();
                    double flight = Orbital.TimeOfFlight(rv.r, r1, coe);
                    timeToApogee = beginTimeToApogee + (double.IsFinite(flight) && flight > 0 ? flight : 0) * orx.OrxScaler().worldToOrxTime;
                    onOffStrategyStage = StrategyStage.Two;
                }
                break;
            case StrategyStage.Two:
                CoastSteering(orx);
                if ((apoapsis - EarthRadiusKm) * k2 >= double.Abs(rv.r.Length() - apoapsis))
                {
                    int s = GetActiveStage();
                    ManualThrottle(1);
                    powerOnEvent.Raise(s);
                    t_final += orx.TimeOrx() - beginTimeToApogee;
                    if (ReadBlock(orx))
                    {
                        SteeringTimesSet(block, t_start, t_final);
                        WriteBlock(orx);
                    }
                    steeringMode = Booster.Steering.MANUAL_PITCH;
                    onOffStrategyStage = StrategyStage.Three;
                }
                break;
            case StrategyStage.Three:
            {
                if (NearerRisingPoint())
                    pitchDeg = pitchDeg > 0 ? double.Max(pitchDeg - tickWorld * coe.e, 0) : 0;
                else if (pitchDeg <= TrimPitchLimit)
                    pitchDeg += tickWorld * coe.e;
                orx.PhyLoopCompleteCallbackAdd(doPitch, null);
                break;
            }
            default:
                break;
        }
    }

    /// <summary>
    /// While coasting, the steering end moves from the burn's end toward the apoapsis time as the
    /// rocket nears it, so the law's pitch reaches horizontal there. A coast that starts at the apoapsis
    /// (no time to it) ends the law at once.
    /// </summary>
    private void CoastSteering(OrxCore orx)
    {
        double now = orx.TimeOrx();
        double coast = timeToApogee - beginTimeToApogee;
        double end = coast > 0
            ? timeToApogee + (t_final - timeToApogee) * (1 - (now - beginTimeToApogee) / coast)
            : timeToApogee;
        if (!ReadBlock(orx))
            return;
        SteeringTimesSet(block, t_start, end);
        WriteBlock(orx);
    }

    /// <summary>True when the rocket is nearer the point of its orbit at its distance that lies before the apoapsis.</summary>
    private bool NearerRisingPoint()
    {
        (Vector3d p1, Vector3d p2) = Orbital.PositionsForR(coe, rv.r.Length());
        return (rv.r - p1).Length() <= (rv.r - p2).Length();
    }

    /// <summary>The MANUAL strategy's frame: the injection test, then one step of its stage machine.</summary>
    private void ManualStrategy(OrxCore orx, object? arg)
    {
        if (!StrategyMayRun(CtrollerMode.MANUAL))
            return;
        double altitude = rv.r.Length() - EarthRadiusKm;
        switch (manualStrategyStage)
        {
            case StrategyStage.One:
                if (altitude >= ManualAltitude)
                {
                    steeringMode = Booster.Steering.MANUAL_PITCH;
                    enabledManualStrategy = true;
                    begainManualPitch.Raise();
                    manualStrategyStage = StrategyStage.Two;
                }
                break;
            case StrategyStage.Two:
                if (apoapsis >= 0.9 * targetOrbitAltitude + EarthRadiusKm)
                {
                    apoapsisToTargetAltEvent.Raise();
                    manualStrategyStage = StrategyStage.Three;
                }
                break;
            case StrategyStage.Three:
                if ((apoapsis - EarthRadiusKm) * 0.1 >= double.Abs(rv.r.Length() - apoapsis))
                {
                    rocketToTargetAltEvent.Raise();
                    manualStrategyStage = StrategyStage.Four;
                }
                break;
            case StrategyStage.Four:
                pitchSignal = NearerRisingPoint() ? -1 : 1;
                if (pitchDeg == PitchLimitLow || pitchDeg == PitchLimitHigh)
                    pitchSignal = 0;
                break;
            default:
                break;
        }
    }

    /// <summary>
    /// What both strategies do first: nothing in another mode or while the side booster still burns;
    /// the orbit injection test (engine cut, then the remaining stages dropped one a frame); and true
    /// when the stage machine may take its step, which it never does after injection. The stage number
    /// the power events carry is read from the block only when one is raised.
    /// </summary>
    private bool StrategyMayRun(CtrollerMode own)
    {
        if (mode != own)
            return false;
        if (booster != null && booster.Get<ZelDisplayBody>() == null)
            return false;
        double target = targetOrbitAltitude + EarthRadiusKm;
        double periapsisNeeded = own == CtrollerMode.AUTO ? targetOrbitAltitude * k3 + EarthRadiusKm : target;
        if (!isOrbitInjection && coe.a >= target && !isAllsep && periapsis >= periapsisNeeded)
        {
            int stage = GetActiveStage();
            ManualThrottle(0);
            EngineOff();
            powerOffEvent.Raise(stage);
            isOrbitInjection = true;
            orbitInjectionEvent.Raise();
        }
        if (isOrbitInjection)
        {
            if (!isAllsep && ManualSeparate())
            {
                isAllsep = true;
                DebugPrint();
            }
            return false;
        }
        return true;
    }

    /// <summary>Throttle 0 in every stage: the stages dropped after injection do not light on their way out.</summary>
    private void EngineOff()
    {
        OrxCore? orx = Orx;
        if (orx == null || !ReadBlock(orx))
            return;
        BoosterExtensions.AllThrottlesOff(block);
        WriteBlock(orx);
    }
}
