using Runtime.Core.Math;
using Runtime.InScene.Display;
using Orx = Runtime.Core.Facade.OrxCore;

namespace Runtime.InScene;

/// <summary>Making the core and the start-up set-up: bodies, displays, the look-ahead copy, particles, callbacks.</summary>
public partial class ZelController
{
    // A step shorter than this part of a game second of world time keeps 120 steps a second at zoom 1.
    private const double StepsPerGameSecond = 120;

    // Hours the device clock's UTC reading is moved on by.
    private const double DeviceClockOffsetHours = 8;

    private readonly List<ZelBody> bodiesToAdd = [];

    /// <summary>
    /// Makes the core from the settings. A controller that has its core keeps it (the second call is
    /// logged). Settings no core can be made from are refused with an error line; the controller then
    /// has no core and does nothing.
    /// </summary>
    public void OrxInit()
    {
        if (orx != null)
        {
            Log.Warning("OrxInit: " + Name + " has its core already; it keeps it");
            return;
        }
        if (stepsPerOrbit < MIN_STEPS_ORBIT)
        {
            stepsPerOrbit = MIN_STEPS_ORBIT;
            Log.Warning("Bumped steps per orbit to " + stepsPerOrbit.ToString(CultureInfo.InvariantCulture));
        }
        if (userSystemTime)
            ReadDeviceClock();
        startTimeJD = TimeUtils.JulianDate(year, month, day, utc);
        string? problem = SettingsProblem();
        if (problem != null)
        {
            Log.Error(Name + ": " + problem + ". The controller has no core and runs nothing.");
            return;
        }
        var core = new Orx(integrator, defaultUnits, orbitScale, orbitMass, stepsPerOrbit, startTimeJD);
        worldTimePerGameSec = timeScale == TimeScale.WORLD ? worldSecPerGameSec : core.OrbitPeriodWorldTime() / gameSecPerOrbit;
        double stepCap = worldTimePerGameSec * (1.0 / StepsPerGameSecond) * core.OrxScaler().ScaleTimeWorldToOrx(1);
        if (core.Dt() > stepCap)
        {
            Log.Info("Tune dt =" + stepCap.ToString(CultureInfo.InvariantCulture));
            core.DtSet(stepCap);
        }
        core.ListenerAdd(this);
        orx = core;
    }

    /// <summary>What makes the settings unusable for a core, or null.</summary>
    private string? SettingsProblem()
    {
        CultureInfo inv = CultureInfo.InvariantCulture;
        if (!(orbitScale > 0) || !double.IsFinite(orbitScale))
            return "orbitScale must be a positive length, not " + orbitScale.ToString(inv);
        if (!(orbitMass > 0) || !double.IsFinite(orbitMass))
            return "orbitMass must be a positive mass, not " + orbitMass.ToString(inv);
        if (!double.IsFinite(stepsPerOrbit))
            return "stepsPerOrbit must be a number, not " + stepsPerOrbit.ToString(inv);
        if (timeScale == TimeScale.PER_ORBIT && (!(gameSecPerOrbit > 0) || !double.IsFinite(gameSecPerOrbit)))
            return "gameSecPerOrbit must be positive, not " + gameSecPerOrbit.ToString(inv);
        if (timeScale == TimeScale.WORLD && (!(worldSecPerGameSec > 0) || !double.IsFinite(worldSecPerGameSec)))
            return "worldSecPerGameSec must be positive, not " + worldSecPerGameSec.ToString(inv);
        if (!double.IsFinite(startTimeJD))
            return "the start date gives no Julian date";
        if (timeZoomFactor == null || (uint)timeZoom >= (uint)timeZoomFactor.Length)
            return "timeZoom " + timeZoom.ToString(inv) + " lies outside the zoom table";
        return null;
    }

    /// <summary>Start date and time of day from the device clock in UTC, moved on by eight hours (the date is not advanced).</summary>
    private void ReadDeviceClock()
    {
        TimeProvider clock = IsAttached && Scene.IsLoaded ? Player.DeviceClock : TimeProvider.System;
        DateTime now = clock.GetUtcNow().UtcDateTime;
        year = now.Year;
        month = now.Month;
        day = now.Day;
        utc = now.TimeOfDay.TotalDays * 24 + DeviceClockOffsetHours;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "userSystemTime  {0:yyyy年MM月dd日 HH:mm:s}    {1}  {2}", now, utc, now));
    }

    protected override void OnStart() => Setup();

    /// <summary>
    /// Start-up: the core, the bodies (centres first), the displays and the look-ahead copy of the
    /// bodies they want a predicted trajectory for, then particles; then the dumps and the started
    /// callbacks, in the order they were added.
    /// </summary>
    private void Setup()
    {
        if (orx == null)
            OrxInit();
        if (orx == null)
            return;
        ComponentSearch.Collect(this, (int)addMode, addBodies, bodiesToAdd);
        foreach (ZelBody body in bodiesToAdd)
        {
            if (body.Id() < 0)
                BodyAdd(body);
        }
        bodiesToAdd.Clear();
        orx.PreCalcIntegration();

        foreach (ZelDisplay display in sceneDisplays)
        {
            foreach (int id in display.Init())
                TrajectoryAdd(id);
        }
        // Ids asked for before start (with TrajectoryAdd) are kept; the copy is made once, here.
        if (trajBodies.Count > 0)
            orx.TrajectorySetup(trajLookAhead, trajNumSteps, trajBodies);
        setupTrajectoryInfo = false;

        foreach (ZelDisplay display in sceneDisplays)
            display.ParticleSetup(orx.Dt(), orx.TimeOrx(), orx.OrxScaler());
        setup = true;
        if (DEBUG)
        {
            Log.Info(orx.DumpAll("scene controller initial state", false));
            Log.Info(orx.DumpAll("scene controller initial state WORLD", true));
            foreach (ZelDisplay display in sceneDisplays)
                Log.Info(display.DumpAll());
        }
        foreach (ControllerStartedCallback callback in startedCallbacks)
        {
            try
            {
                callback(this);
            }
            catch (Exception e)
            {
                Log.Error("Exception in a controller-started callback of " + Name + ": " + e);
            }
        }
        startedCallbacks.Clear();
    }

    /// <summary>
    /// Asks for a predicted trajectory of body <paramref name="id"/>: the look-ahead copy is made again
    /// for the new set before the next step. An id already asked for, or -1, changes nothing.
    /// </summary>
    public void TrajectoryAdd(int id)
    {
        if (id < 0)
            return;
        int at = trajBodies.BinarySearch(id);
        if (at >= 0)
            return;
        trajBodies.Insert(~at, id);
        setupTrajectoryInfo = true;
    }

    /// <summary>Stops predicting the trajectory of body <paramref name="id"/>.</summary>
    public void TrajectoryRemove(int id)
    {
        if (!trajBodies.Remove(id) || orx == null)
            return;
        // An id not yet handed to the copy leaves with the next hand-over.
        Orx? copy = orx.OrqTrajectory();
        if (copy != null && copy.RecordedBodies().AsReadOnlySpan().Contains(id))
            orx.TrajectoryRemove(id);
    }

    /// <summary>Hands the look-ahead set to the core, which makes its copy again for it.</summary>
    private void TrajectoryHandOver()
    {
        setupTrajectoryInfo = false;
        if (trajBodies.Count > 0)
            orx!.TrajectorySetup(trajLookAhead, trajNumSteps, trajBodies);
    }
}
