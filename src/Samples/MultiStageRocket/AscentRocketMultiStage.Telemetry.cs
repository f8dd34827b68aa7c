using System.Numerics;
using Platform.Collections;
using Runtime.Core.ExternalAcceleration;
using Runtime.Core.Facade;
using Runtime.Core.Integration;
using Runtime.Core.Orbits;
using Runtime.InScene;

namespace Samples.MultiStageRocket;

/// <summary>
/// The vehicle's picture of its flight: the state relative to the centre, its elements with apoapsis
/// and periapsis, the burning stage's fuel, the failure signal below the ground, and the telemetry line.
/// </summary>
public partial class AscentRocketMultiStage
{
    /// <summary>The telemetry line: speed, altitude, pitch, eccentricity, acceleration, apoapsis, periapsis.</summary>
    public const string TelemetryFormat = "速度={0} km/sec;高度:{1};pitch={2}; 偏心率：{3},加速度：{4},远地点：{5} 近地点：{6}";

    /// <summary>The low-fuel mark, a fraction of the stage's fuel.</summary>
    public const double LowFuel = 0.05;

    // Angular momentum below this (km²/s) leaves the elements as they were: the path is still a line.
    private const double SmallAngularMomentum = 0.001;

    private bool orbitLineAdded;

    // Elements are taken with this eccentricity and angle tolerance.
    private const double ElementTolerance = 1e-6;

    /// <summary>
    /// Every frame after launch: the relative state, and from the moment the path bends the elements,
    /// apoapsis and periapsis; the failure event in every frame the rocket is not above the ground.
    /// </summary>
    private void UIUpdate(OrxCore orx, object? arg)
    {
        int id = RocketId;
        int centreId = CentreBody()?.Id() ?? ZelBody.NO_ID;
        if (id < 0 || centreId < 0 || !orx.StateById(id, ref scratchState, false) || !orx.StateById(centreId, ref scratchCentre, false))
            return;
        rv.r = scratchState.r - scratchCentre.r;
        rv.v = scratchState.v - scratchCentre.v;
        rv.t = scratchState.t;
        Vector3d h = Vector3d.Cross(rv.r, rv.v);
        if (h.Length() > SmallAngularMomentum)
        {
            if (lmDisplayOrbit != null && !lmDisplayOrbit.Enabled)
                lmDisplayOrbit.Enabled = true;
            Orbital.RVtoCOE(rv.r, rv.v, centerMu, ElementTolerance, coe);
            (double apo, double peri) = coe.ApoPeri();
            if (!double.IsNaN(apo) && !double.IsNaN(peri))
            {
                apoapsis = apo;
                periapsis = peri;
            }
            if (!coe.HasNan())
                OrbitLineShow();
        }
        // A rocket stopped on the surface stands at its radius, which rounding may put a hair above it.
        if (isDown || rv.r.Length() <= EarthRadiusKm)
            launchFailureEvent.Raise(0);
    }

    /// <summary>
    /// The burning stage's fuel as a fraction of the fuel of its settings entry (0 for an entry without
    /// fuel, or for no stage); the 5 % event once.
    /// </summary>
    private void FuelStateUpdate(OrxCore orx, object? arg)
    {
        if (!ReadBlock(orx))
            return;
        double f = Booster.FuelReadout(block, -1);
        if (f == -1)
        {
            fuelPercent = 0;
            return;
        }
        if (FuelEntry(BoosterExtensions.GetActiveStage(block)) is BoosterParam entry)
            fuelPercent = entry.fuelMass > 0 ? f / entry.fuelMass : 0;
        if (fuelPercent <= LowFuel && !fuelPercent5Triggered)
        {
            fuelPercent5Triggered = true;
            fuelPercent5Event.Raise(LowFuel);
        }
    }

    /// <summary>The settings entry of the part that burns with active stage <paramref name="a"/>; none where the rules give none.</summary>
    private BoosterParam? FuelEntry(int a)
    {
        int b = bodies.Count;
        bool withBooster = booster != null;
        bool sep = lastButOneIsSeparated;
        return numStages switch
        {
            1 => b == 1 ? Entry(0) : withBooster ? boosterParams : null,
            2 when sep => b >= 2 ? Entry(1) : withBooster ? Entry(0) : null,
            2 => b >= 2 ? Entry(0) : withBooster ? boosterParams : null,
            3 when a == 0 => b >= 3 ? Entry(0) : withBooster ? boosterParams : null,
            3 when sep => b >= 3 ? Entry(2) : withBooster ? Entry(1) : null,
            3 => b >= 3 ? Entry(1) : withBooster ? Entry(0) : null,
            4 when a == 0 => b >= 4 ? Entry(0) : withBooster ? boosterParams : null,
            4 when a == 1 => b >= 4 ? Entry(1) : withBooster ? Entry(0) : null,
            4 when !sep => b >= 4 ? Entry(2) : withBooster ? Entry(1) : null,
            4 => b >= 4 ? Entry(3) : withBooster ? Entry(2) : null,
            _ => null,
        };
    }

    private BoosterParam? Entry(int i) => i < bodyParams.Count ? bodyParams[i] : null;

    /// <summary>The telemetry line in the log.</summary>
    public void DebugPrint()
    {
        double acceleration = 0;
        OrxCore? orx = Orx;
        int id = RocketId;
        if (orx != null && zelController!.integrator == Integrators.Type.LEAPFROG && id >= 0)
            acceleration = orx.LeapfrogAccelerationOf(id).x;
        Log.Info(string.Format(CultureInfo.InvariantCulture, TelemetryFormat,
            rv.v.Length(), rv.r.Length() - EarthRadiusKm, pitchDeg, coe.e, acceleration, apoapsis, periapsis));
    }

    /// <summary>The apoapsis and periapsis of the rocket's orbit, as scene points.</summary>
    public (Vector3 apoapsis, Vector3 periapsis) GetApoapsisAndPeriapsis()
    {
        if (sceneDisplay == null)
            return (Vector3.Zero, Vector3.Zero);
        Vector3d apo = Orbital.RVForOrbitPoint(coe, Orbital.OrbitPoint.APOAPSIS, 0).r + planetCenter;
        Vector3d peri = Orbital.RVForOrbitPoint(coe, Orbital.OrbitPoint.PERIAPSIS, 0).r + planetCenter;
        return (sceneDisplay.MapToScene(BoosterExtensions.ToVector3(apo), -1), sceneDisplay.MapToScene(BoosterExtensions.ToVector3(peri), -1));
    }

    /// <summary>Shows the payload's orbit line once its elements are known, registering it with the display the first time.</summary>
    private void OrbitLineShow()
    {
        if (lmDisplayOrbit == null || sceneDisplay == null)
            return;
        if (lmDisplayOrbit.displayId < 0 && !orbitLineAdded)
        {
            // Once: a line the display refuses says why itself, and is not asked again every frame.
            orbitLineAdded = true;
            sceneDisplay.DisplayObjectAdd(lmDisplayOrbit);
        }
        if (!lmDisplayOrbit.DisplayEnabled())
            lmDisplayOrbit.DisplayEnabledSet(true);
    }
}
