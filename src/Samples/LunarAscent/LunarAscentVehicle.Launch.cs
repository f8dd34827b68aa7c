using Runtime.Core.Bodies;
using Runtime.Core.ExternalAcceleration;
using Runtime.Core.Facade;
using Runtime.Core.Math;
using Runtime.Core.Step;
using Runtime.Core.Units;
using Runtime.InScene.Display;
using Runtime.InScene;
using Samples.Common;
using Propagator = Runtime.Core.Step.OrxPhysicsCore.Propagator;

namespace Samples.LunarAscent;

/// <summary>The launch: the module added again as a gravity body about the moon, with its engine.</summary>
public abstract partial class LunarAscentVehicle
{
    private OrxBodyState moduleState;
    private OrxBodyState moonState;
    private OrxCore.PhysicsEventCallback? boosterListener;
    // A copy of the booster block for the per-frame readings.
    private Vector3d[]? block;

    /// <summary>
    /// The module leaves the core and comes back relative to the moon as a massless gravity body, and
    /// the engine goes on it. The component goes on with the id the core gave (the displays showing the
    /// module register again with it); a module or moon that is not in the simulation, or a re-add the
    /// core refuses, ends the launch with an error line.
    /// </summary>
    private void LaunchStep(OrxCore core, object? arg)
    {
        int oldId = lunarModule!.Id();
        int moonId = moon!.Id();
        // A body that is not in the simulation has no state.
        bool moduleIn = core.StateById(oldId, ref moduleState, false);
        if (!moduleIn || !core.StateById(moonId, ref moonState, false))
        {
            Log.Error(Name + ": " + (moduleIn ? moon.Name : lunarModule.Name) + " is not in the simulation; no launch");
            return;
        }
        core.BodyRemove(oldId);
        int id = core.BodyAddInOrbitWithRVRelative(moduleState.r - moonState.r, moduleState.v - moonState.v, moonId, Propagator.GRAVITY, 0, false, 0);
        if (id != oldId)
            Log.Error("FATAL error. Code relies on re-add id not changing!!");
        lunarModule.IdSet(id);
        if (id < 0)
        {
            Log.Error(Name + ": " + lunarModule.Name + " could not be added again; no engine");
            return;
        }
        // Registered again with the id as it is now; that also puts a predicted trajectory of the
        // module back into the look-ahead copy, which lost the body with its removal.
        DisplaysRebind();
        lunarModule.propagator = Propagator.GRAVITY;
        moonMu = core.MuWorld(moonId);
        if (!EngineAttach(core, zelController!.defaultUnits))
            return;
        // The core's re-add brings no sphere of the module's own: a moon with a stopping collider holds it.
        double sphere = lunarModule.radius * VyrUnits.DistanceConversion(lunarModule.bodyInitData.units, zelController.defaultUnits);
        touchdown.Watch(core, lunarModule, sphere);
        boosterListener ??= BoosterEvent;
        core.PhysicsEventListenerAdd(boosterListener);
        Log.Info("Engine added t=" + core.TimeWorld().ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Every display object of the module registers again; the orbit line also when it never could
    /// (a module fixed on the surface has no orbit) or was kept out of the display until now.
    /// </summary>
    private void DisplaysRebind()
    {
        var found = new List<ZelDisplayObject>();
        lunarModule!.Owner.GetAll(found);
        foreach (ZelDisplayObject o in found)
            DisplayObjects.Rebind(o);
        if (lmDisplayOrbit == null || found.Contains(lmDisplayOrbit))
            return;
        if (!DisplayObjects.Leave(lmDisplayOrbit))
            lmDisplayOrbit.zelDisplay ??= lunarModule.Owner.Get<ZelDisplayBody>()?.zelDisplay;
        DisplayObjects.Join(lmDisplayOrbit);
    }

    /// <summary>
    /// The booster block (steering law, stages, steering plane and times) on the module as a force
    /// acting on itself. Thrust goes from newtons to the world units' force, then to internal units;
    /// times are internal. False, with an error line, when the block cannot be built.
    /// </summary>
    private bool EngineAttach(OrxCore core, VyrUnits.Units units)
    {
        int n = NumStages;
        double thrust = ThrustN * VyrUnits.DistanceConversion(VyrUnits.Units.SI, units);
        OrxScaler scaler = core.OrxScaler();
        double thrustOrx = scaler.ScaleAccelWorldToOrx(thrust);
        double c = scaler.ScaleTimeWorldToOrx(1);
        double t0 = core.TimeOrx();
        orbitNormal = new Vector3d(0, 0, 1);
        Vector3d centre = default;

        Vector3d[]? data;
        switch (Steering)
        {
            case AscentSteering.MANUAL:
                data = Booster.ManualPitchAlloc(pitchDeg * GravityMath.DEG2RAD, n);
                break;
            case AscentSteering.LINEAR_TAN_EC:
                data = Booster.LinearTangentECAlloc(steeringParam, n);
                break;
            default:
                for (int i = 0; i < pitchTable!.Length; i++)
                    pitchTable[i].x *= c;
                data = Booster.PitchTableAlloc(pitchTable, n);
                break;
        }
        if (data == null)
        {
            Log.Error(Name + ": no booster block could be built; the module coasts");
            return false;
        }
        Booster.EnabledSet(data, true);
        if (AutoStage)
            Booster.AutoStageSet(data, true);
        for (int s = 0; s < n; s++)
        {
            (double dry, double fuel) = StageMasses(s);
            var stage = new Booster.Stage
            {
                mass_dry = dry,
                mass_fuel = fuel,
                thrustN = ThrustN,
                thrust_orx = thrustOrx,
                burn_time_sec = BurnTime,
                burn_time_orx = c * BurnTime,
            };
            if (!Booster.StageSetup(data, s, stage, 1))
            {
                Log.Error(Name + ": stage " + s.ToString(CultureInfo.InvariantCulture) + " refused; the module coasts");
                return false;
            }
        }
        Booster.SteeringPlaneSet(data, centre, orbitNormal);
        Booster.SteeringTimesSet(data, t0, t0 + c * (n * BurnTime));
        extAId = core.ExternalAccelerationAdd(lunarModule!.Id(), ExternalAccel.ExtAccelType.SELF, ExternalAccel.AccelType.BOOSTER, data);
        block = extAId >= 0 ? new Vector3d[data.Length] : null;
        return extAId >= 0;
    }

    /// <summary>
    /// Down on the moon, set there by the core: the engine went with it (its force id is free for the
    /// next force), so the keys and the fuel line stop, and the orbit line goes.
    /// </summary>
    private void TouchedDown(SurfaceTouchdown down)
    {
        extAId = -1;
        block = null;
        lmDisplayOrbit?.DisplayEnabledSet(false);
        Span<char> line = stackalloc char[64];
        int n = down.TextWrite(line, zelController!.defaultUnits);
        Log.Info(Name + ": " + new string(line[..n]) + " t=" + down.Time.ToString(CultureInfo.InvariantCulture));
    }

    private static void BoosterEvent(OrxCore core, OrxPhysicsCore.PhysEvent physEvent) =>
        Log.Info("Phys event status=" + physEvent.statusCode.ToString(CultureInfo.InvariantCulture));
}
