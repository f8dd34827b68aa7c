using Platform.Input;
using Runtime.Core.Units;
using Runtime.InScene.Display;
using Runtime.InScene.Particles;
using Orx = Runtime.Core.Facade.OrxCore;

namespace Runtime.InScene;

/// <summary>
/// The frame: debug keys, world time from the scaled frame time and the zoom, the physics step (at
/// once, or as a worker job from the update to the late update), then particles and displays.
/// </summary>
public partial class ZelController
{
    private Orx.PhysLoopCompleteCallback? logDebugInfo;
    private float zoomReached = 1;

    private float timeZoomLimit = float.PositiveInfinity;

    /// <summary>The zoom factor in use: the zoom table's entry at <see cref="timeZoom"/>, held to the limit.</summary>
    private float ZoomFactor => float.Min(timeZoomFactor[timeZoom], timeZoomLimit);

    protected override void OnUpdate()
    {
        if (orx == null)
            return;
        // A late update that never came (the controller was disabled in between) is made up for first.
        if (stepScheduled)
            CompleteScheduledStep();
        if (debugKeys)
            DebugKeys();
        else if (timeZoomKeys)
            ZoomKeys();
        if (paused)
        {
            DisplaysUpdate();
            return;
        }
        ZelController? primary = PrimaryController();
        bool particles = ParticlesPresent();
        if (primary != null)
            elapsedWorldTime = primary.elapsedWorldTime;
        else
            elapsedWorldTime += WorldTimeAdvance(particles);
        lastFrameEvolveTime = Clock.SinceSceneLoad;
        orx.MassiveIndicesGet(massiveIds);

        switch (evolveMode)
        {
            case EvolveMode.IMMEDIATE:
                if (setupTrajectoryInfo)
                    TrajectoryHandOver();
                // The frame's runs (split at world ticks) are traced as one, named afresh each frame.
                if (particles)
                    orx.StepTraceSet(massiveIds, spanRuns: true);
                EvolveInRuns(orx, elapsedWorldTime);
                for (int i = 0; i < sceneDisplays.Count; i++)
                {
                    ZelDisplay display = sceneDisplays[i];
                    ParticlesEvolve(display, massiveIds);
                    display.DisplayUpdate(orx, elapsedWorldTime);
                    display.ParticlesUpdate(orbitScale);
                }
                break;
            case EvolveMode.IJOB_LATEUPDATE:
                // The particles move against the state of the last completion, before the step runs.
                for (int i = 0; i < sceneDisplays.Count; i++)
                {
                    ParticlesEvolve(sceneDisplays[i], massiveIds);
                    sceneDisplays[i].ParticlesUpdate(orbitScale);
                }
                if (setupTrajectoryInfo)
                    TrajectoryHandOver();
                if (particles)
                    orx.StepTraceSet(massiveIds, spanRuns: true);
                // The worker takes the frame up to its first tick; the rest runs after it completes.
                frameTarget = elapsedWorldTime;
                orx.Schedule(RunEnd(orx, elapsedWorldTime));
                stepScheduled = orx.IsRunning();
                break;
            default:
                break;
        }
    }

    /// <summary>
    /// The world time this frame asks for (the scaled frame time at the zoom), or less where the
    /// particles cannot take the steps within the frame's budget: then the scene runs behind its zoom,
    /// and <see cref="TimeZoomReached"/> says at what rate. Particles behind the controller's time (a
    /// clock set forward) catch up first, the zoom waiting for them.
    /// </summary>
    private double WorldTimeAdvance(bool particles)
    {
        float zoom = ZoomFactor;
        double asked = worldTimePerGameSec * (Clock.FrameTime * zoom);
        double advance = asked;
        if (particles && ParticleStepBudget(out double limit))
            advance = double.Min(asked, double.Max(0, limit));
        zoomReached = asked > 0 ? (float)(zoom * (advance / asked)) : zoom;
        return advance;
    }

    /// <summary>
    /// The steps the particles may take this frame (<see cref="particleStepsPerFrame"/> over the
    /// particles held), handed to each system, and the world time they cover from where the slowest
    /// system stands, half a step short so rounding never asks for one more. False without particles.
    /// </summary>
    private bool ParticleStepBudget(out double limit)
    {
        limit = double.PositiveInfinity;
        long capacity = 0;
        double slowest = double.PositiveInfinity;
        for (int i = 0; i < sceneDisplays.Count; i++)
        {
            List<IZelParticleSystem> systems = sceneDisplays[i].ParticleSystems();
            for (int k = 0; k < systems.Count; k++)
            {
                capacity += systems[k].ParticleCapacity();
                double t = systems[k].ParticleTime();
                if (double.IsFinite(t))
                    slowest = double.Min(slowest, t);
            }
        }
        double dt = orx!.Dt();
        if (capacity == 0 || !(dt > 0))
            return false;
        int steps = (int)long.Clamp(particleStepsPerFrame / capacity, 1, ZelParticles.MAX_STEPS_PER_EVOLVE);
        for (int i = 0; i < sceneDisplays.Count; i++)
        {
            List<IZelParticleSystem> systems = sceneDisplays[i].ParticleSystems();
            for (int k = 0; k < systems.Count; k++)
                systems[k].StepLimitSet(steps);
        }
        OrxScaler scaler = orx.OrxScaler();
        double behind = double.IsFinite(slowest) ? elapsedWorldTime - scaler.ScaleTimeOrxToWorld(slowest) : 0;
        limit = (steps - 0.5) * dt * scaler.orxToWorldTime - behind;
        return true;
    }

    private bool ParticlesPresent()
    {
        for (int i = 0; i < sceneDisplays.Count; i++)
        {
            if (sceneDisplays[i].ParticleSystems().Count > 0)
                return true;
        }
        return false;
    }

    /// <summary>Completes the step this frame's update scheduled, also when a pause came in between.</summary>
    protected override void OnLateUpdate()
    {
        if (!stepScheduled)
            return;
        CompleteScheduledStep();
        lastFrameEvolveTime = Clock.SinceSceneLoad;
        DisplaysUpdate();
    }

    /// <summary>A step still scheduled is completed before the core is freed.</summary>
    protected override void OnDestroy()
    {
        if (orx == null)
            return;
        if (stepScheduled)
            CompleteScheduledStep(false);
        orx.Dispose();
        orx = null;
    }

    /// <summary>Completes the scheduled run; with <paramref name="finishFrame"/> the frame's ticks and the runs after them follow.</summary>
    private void CompleteScheduledStep(bool finishFrame = true)
    {
        stepScheduled = false;
        try
        {
            orx!.Complete();
        }
        catch (Exception e)
        {
            Log.Error("Physics step of " + Name + " failed: " + e);
            return;
        }
        if (!finishFrame)
            return;
        TicksRun(orx!);
        if (orx!.TimeWorld() < frameTarget)
            EvolveInRuns(orx, frameTarget);
    }

    private void DisplaysUpdate()
    {
        for (int i = 0; i < sceneDisplays.Count; i++)
            sceneDisplays[i].DisplayUpdate(orx!, elapsedWorldTime);
    }

    /// <summary>Moves a display's particles to the controller's world time.</summary>
    private void ParticlesEvolve(ZelDisplay display, List<int>? attracting)
    {
        List<IZelParticleSystem> systems = display.ParticleSystems();
        if (systems.Count == 0)
            return;
        if (attracting == null)
        {
            orx!.MassiveIndicesGet(massiveIds);
            attracting = massiveIds;
        }
        double timeOrx = orx!.OrxScaler().ScaleTimeWorldToOrx(elapsedWorldTime);
        for (int i = 0; i < systems.Count; i++)
            systems[i].Evolve(timeOrx, attracting, ref orx.PhysicsJob());
    }

    /// <summary>D queues the dumps; P toggles the pause; 1 to 9 and the colon pick the zoom (the first pressed wins).</summary>
    private void DebugKeys()
    {
        InputState input = Input;
        if (input.IsKeyDown(Key.D))
        {
            logDebugInfo ??= LogDebugInfo;
            orx!.PhyLoopCompleteCallbackAdd(logDebugInfo, null);
        }
        if (input.IsKeyDown(Key.P))
            paused = !paused;
        ZoomKeys();
    }

    /// <summary>1 to 9 and the colon pick the zoom (the first pressed wins).</summary>
    private void ZoomKeys()
    {
        InputState input = Input;
        int zoom = -1;
        for (int k = 0; k < 9 && zoom < 0; k++)
        {
            if (input.IsKeyDown(Key.Digit1 + k))
                zoom = k;
        }
        if (zoom < 0 && input.IsKeyDown(Key.Colon))
            zoom = 9;
        if (zoom >= 0 && zoom < timeZoomFactor.Length)
            timeZoom = zoom;
    }

    /// <summary>Overwrites the zoom table's entry at the current index; the index stays. A zoom that is negative or no number is refused.</summary>
    public void SetTimeZoom(float zoom)
    {
        if (!(zoom >= 0) || float.IsInfinity(zoom))
        {
            Log.Error("SetTimeZoom: a zoom is zero or positive, not " + zoom.ToString(CultureInfo.InvariantCulture));
            return;
        }
        timeZoomFactor[timeZoom] = zoom;
    }

    /// <summary>The zoom index and the factor in use (the table's entry held to the limit).</summary>
    public (int index, float factor) TimeZoomAndFactor() => (timeZoom, ZoomFactor);

    /// <summary>The zoom factor the table's entry asks for, before the limit.</summary>
    public float TimeZoomAsked() => timeZoomFactor[timeZoom];

    /// <summary>The highest zoom factor that runs; infinity when none is set.</summary>
    public float TimeZoomLimit() => timeZoomLimit;

    /// <summary>
    /// Holds the zoom at <paramref name="limit"/> at most (infinity lifts it), for a component that
    /// cannot follow faster time; the table and the index stay. A limit that is not positive is refused.
    /// </summary>
    public void TimeZoomLimitSet(float limit)
    {
        if (!(limit > 0))
        {
            Log.Error("TimeZoomLimitSet: a limit is a positive zoom, not " + limit.ToString(CultureInfo.InvariantCulture));
            return;
        }
        timeZoomLimit = limit;
    }

    /// <summary>The rate world time ran at in the last frame, as a zoom factor: the zoom's own (held to the limit), or less where the particles' budget held it back.</summary>
    public float TimeZoomReached() => zoomReached;

    /// <summary>
    /// Jumps world time (only while no step runs and every body is on rails or fixed). The controller's
    /// clock follows only a jump the core made, so the two never part.
    /// </summary>
    public bool TimeWorldSet(double time)
    {
        if (orx == null)
            return false;
        if (!double.IsFinite(time))
        {
            Log.Error("TimeWorldSet: " + time.ToString(CultureInfo.InvariantCulture) + " is no world time");
            return false;
        }
        if (!orx.TimeWorldSet(time))
            return false;
        elapsedWorldTime = time;
        TicksRebase(orx);
        return true;
    }

    /// <summary>How far the core has run past the controller's world time (NaN while a step runs).</summary>
    public double TimeWorldOvershoot() => orx == null ? 0 : orx.TimeWorld() - elapsedWorldTime;

    /// <summary>World time that has passed, by the frame clock, since the last evolve.</summary>
    public double TimeWorldDeltaSinceLastPhyLoop() =>
        worldTimePerGameSec * ((Clock.SinceSceneLoad - lastFrameEvolveTime) * ZoomFactor);

    /// <summary>World time for <paramref name="frameDelta"/> seconds of game time at the current zoom.</summary>
    public double TimeFrameToWorld(double frameDelta) => worldTimePerGameSec * (ZoomFactor * frameDelta);
}
