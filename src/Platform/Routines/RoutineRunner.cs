using System.Collections;
using Platform.Logging;
using Platform.Scenes;
using Platform.Time;

namespace Platform.Routines;

/// <summary>Steps the running routines of one player once per frame.</summary>
internal sealed class RoutineRunner
{
    private readonly FrameClock clock;
    private readonly List<Routine> running = [];

    public RoutineRunner(FrameClock clock)
    {
        this.clock = clock;
    }

    public int Count => running.Count;

    public Routine Start(SceneComponent owner, IEnumerator steps)
    {
        ArgumentNullException.ThrowIfNull(steps);
        var routine = new Routine(owner, steps) { LastStepFrame = clock.FrameCount };
        if (Advance(routine))
            running.Add(routine);
        return routine;
    }

    /// <summary>Resumes every routine whose wait is over; drops the ended ones.</summary>
    public void Step()
    {
        long frame = clock.FrameCount;
        double now = clock.Elapsed;
        // Routines started while stepping are appended and skipped by their frame stamp.
        for (int i = 0; i < running.Count; i++)
        {
            Routine r = running[i];
            if (!r.IsRunning || r.LastStepFrame == frame)
                continue;
            if (!OwnerAlive(r))
            {
                r.Stop();
                continue;
            }
            if (!r.Owner.Owner.ActiveInHierarchy)
                continue;
            if (r.ResumeAt >= 0 && now + FrameClock.Slack < r.ResumeAt)
                continue;
            if (r.ResumeWhen != null && !Check(r))
                continue;
            r.LastStepFrame = frame;
            Advance(r);
        }
        Compact();
    }

    public void StopAll(SceneComponent owner)
    {
        for (int i = 0; i < running.Count; i++)
        {
            if (running[i].Owner == owner)
                running[i].Stop();
        }
    }

    /// <summary>Drops ended routines and those of destroyed components.</summary>
    public void Compact()
    {
        int kept = 0;
        for (int i = 0; i < running.Count; i++)
        {
            Routine r = running[i];
            if (r.IsRunning && !OwnerAlive(r))
                r.Stop();
            if (r.IsRunning)
                running[kept++] = r;
        }
        running.RemoveRange(kept, running.Count - kept);
    }

    private static bool OwnerAlive(Routine r) => !r.Owner.IsDestroyed && !r.Owner.IsDestroyPending;

    private static bool Check(Routine r)
    {
        try
        {
            return r.ResumeWhen!();
        }
        catch (Exception ex)
        {
            Log.Error("Routine wait condition of " + r.Owner + " failed: " + ex);
            r.Stop();
            return false;
        }
    }

    /// <summary>Runs the routine to its next yield; false once it has ended.</summary>
    private bool Advance(Routine r)
    {
        r.ResumeAt = -1;
        r.ResumeWhen = null;
        bool more;
        try
        {
            more = r.Steps.MoveNext();
        }
        catch (Exception ex)
        {
            Log.Error("Routine of " + r.Owner + " failed: " + ex);
            more = false;
        }
        if (!more || !r.IsRunning)
        {
            r.Stop();
            return false;
        }
        switch (r.Steps.Current)
        {
            case null:
                break;
            case WaitSeconds wait:
                r.ResumeAt = clock.Elapsed + wait.Seconds;
                break;
            case WaitUntil until:
                r.ResumeWhen = until.Condition;
                break;
            default:
                Log.Error("Routine of " + r.Owner + " yielded " + r.Steps.Current.GetType().Name
                    + "; it waits one frame instead.");
                break;
        }
        return true;
    }
}
