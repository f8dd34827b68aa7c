using Orx = Runtime.Core.Facade.OrxCore;

namespace Runtime.InScene;

/// <summary>
/// World ticks: callbacks that decide on the simulation at a fixed cadence of world time. A frame's
/// evolve is split at every tick, so a tick sees the core after the same step whatever the frame time
/// and the zoom, and what it changes acts from the same step on: decisions taken there do not depend
/// on how the frames fall.
/// </summary>
public partial class ZelController
{
    /// <summary>A tick: the core is idle and stands at the step at which the tick fell due.</summary>
    public delegate void WorldTickCallback(ZelController controller);

    /// <summary>Runs a frame's evolve may be split into at most; each is a step or more, so this is far above any frame's steps.</summary>
    public const int MaxRunsPerFrame = 1_000_000;

    private sealed class WorldTick(WorldTickCallback callback, double cadenceOrx, double nextOrx)
    {
        public WorldTickCallback? Callback = callback;
        public readonly double CadenceOrx = cadenceOrx;
        public double NextOrx = nextOrx;
    }

    private readonly List<WorldTick> worldTicks = [];
    private bool ticksRemoved;
    // The world time this frame evolves to while a scheduled first run still has to complete.
    private double frameTarget;

    /// <summary>
    /// Calls <paramref name="callback"/> every <paramref name="cadenceWorld"/> of world time from now,
    /// between runs of the core. The cadence is rounded to whole steps of the core (one at least), so
    /// every tick falls after a step. False, with an error line, without a core or for a cadence that
    /// is no positive time.
    /// </summary>
    public bool WorldTickAdd(WorldTickCallback callback, double cadenceWorld)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (orx == null || !(cadenceWorld > 0) || !double.IsFinite(cadenceWorld))
        {
            Log.Error(Name + ": no world tick every " + cadenceWorld.ToString(CultureInfo.InvariantCulture)
                + (orx == null ? " s: the controller has no core" : " s: a cadence is a positive time"));
            return false;
        }
        double dt = orx.Dt();
        double steps = double.Max(1, double.Round(orx.OrxScaler().ScaleTimeWorldToOrx(cadenceWorld) / dt));
        worldTicks.Add(new WorldTick(callback, steps * dt, orx.TimeOrx() + steps * dt));
        return true;
    }

    /// <summary>Stops the ticks of <paramref name="callback"/>; a tick may stop itself.</summary>
    public void WorldTickRemove(WorldTickCallback callback)
    {
        foreach (WorldTick tick in worldTicks)
        {
            if (tick.Callback == callback)
            {
                tick.Callback = null;
                ticksRemoved = true;
            }
        }
    }

    /// <summary>True while <paramref name="callback"/> ticks.</summary>
    public bool WorldTicks(WorldTickCallback callback) => !double.IsNaN(WorldTickSpan(callback));

    /// <summary>
    /// The world time between two ticks of <paramref name="callback"/>, its whole steps: the same in
    /// every tick, where the difference of two readings of the clock carries its rounding. NaN when
    /// it does not tick.
    /// </summary>
    public double WorldTickSpan(WorldTickCallback callback)
    {
        foreach (WorldTick tick in worldTicks)
        {
            if (tick.Callback == callback)
                return orx == null ? double.NaN : orx.OrxScaler().ScaleTimeOrxToWorld(tick.CadenceOrx);
        }
        return double.NaN;
    }

    /// <summary>
    /// Evolves the core to <paramref name="target"/> (world time) on this thread, in runs that end at
    /// the ticks, each tick run once its step is reached.
    /// </summary>
    private void EvolveInRuns(Orx core, double target)
    {
        for (int run = 1; ; run++)
        {
            double stop = RunEnd(core, target);
            core.EvolveNow(stop);
            TicksRun(core);
            if (stop >= target)
                return;
            // A run the core refused moved nothing: the frame ends rather than asking again.
            if (core.TimeOrx() + 0.25 * core.Dt() < core.OrxScaler().ScaleTimeWorldToOrx(stop))
                return;
            if (run == MaxRunsPerFrame)
            {
                Log.Error(Name + ": a frame needed more than " + MaxRunsPerFrame.ToString(CultureInfo.InvariantCulture) + " runs; the rest of it runs without ticks");
                core.EvolveNow(target);
                return;
            }
        }
    }

    /// <summary>
    /// Where the next run ends: the frame's target, or half a step before the next tick (so the step
    /// that reaches the tick ends the run, whatever the rounding).
    /// </summary>
    private double RunEnd(Orx core, double target)
    {
        double end = target;
        double halfStep = 0.5 * core.Dt();
        foreach (WorldTick tick in worldTicks)
        {
            if (tick.Callback != null)
                end = double.Min(end, core.OrxScaler().ScaleTimeOrxToWorld(tick.NextOrx - halfStep));
        }
        return end;
    }

    /// <summary>Runs every tick whose step the core has reached, once, in the order they were added.</summary>
    private void TicksRun(Orx core)
    {
        double reached = core.TimeOrx() + 0.5 * core.Dt();
        for (int i = 0; i < worldTicks.Count; i++)
        {
            WorldTick tick = worldTicks[i];
            if (tick.Callback == null || tick.NextOrx > reached)
                continue;
            tick.NextOrx += tick.CadenceOrx;
            // A run that went past several ticks unsplit runs the tick once and counts on from now.
            if (tick.NextOrx <= reached)
                tick.NextOrx = core.TimeOrx() + tick.CadenceOrx;
            try
            {
                tick.Callback(this);
            }
            catch (Exception e)
            {
                Log.Error("Exception in world tick " + tick.Callback?.Method.Name + " of " + Name + ": " + e);
            }
        }
        if (ticksRemoved)
        {
            worldTicks.RemoveAll(static t => t.Callback == null);
            ticksRemoved = false;
        }
    }

    /// <summary>After a jump of world time every tick counts its cadence from the new time.</summary>
    private void TicksRebase(Orx core)
    {
        foreach (WorldTick tick in worldTicks)
            tick.NextOrx = core.TimeOrx() + tick.CadenceOrx;
    }
}
