using Runtime.Core.Bodies;

namespace Runtime.Core.Step;

/// <summary>
/// The states of chosen bodies at the start of a run and after each of its steps (internal units):
/// what test particles stepped after the run need, so they feel those bodies move step by step
/// instead of standing where the run left them. The owner names the bodies before a run, the run
/// fills the samples, and readers interpolate between them. Buffers grow only when a run takes more
/// steps than any before it.
/// </summary>
public sealed class StepTrace
{
    /// <summary>
    /// Samples a run without integrated bodies takes at most between its own stops: rails are moved
    /// to the grid of the step for the trace's sake only, so a long jump on rails is sampled more
    /// coarsely rather than costing a frame.
    /// </summary>
    public const int MAX_RAIL_SAMPLES = 4096;

    private const int StartSamples = 64;

    private int[] ids = [];
    private int idCount;
    private double[] times = new double[StartSamples];
    private Vector3d[] r = [];
    private Vector3d[] v = [];
    private int count;
    private bool acrossRuns;

    /// <summary>The traced bodies; a sample holds their states in this order.</summary>
    public ReadOnlySpan<int> Ids => ids.AsSpan(0, idCount);

    /// <summary>Samples of the last run (its start and one per step), or across runs of every run since the bodies were named.</summary>
    public int Count => count;

    /// <summary>The samples' internal times, ascending.</summary>
    public ReadOnlySpan<double> Times => times.AsSpan(0, count);

    /// <summary>
    /// Names the bodies to trace from the next run on; the last run's samples are dropped. With
    /// <paramref name="spanRuns"/> the samples cover every run from now until the bodies are named
    /// again (a frame's evolve split into runs at world ticks), so the owner names them once a frame.
    /// </summary>
    public void IdsSet(List<int> bodyIds, bool spanRuns = false)
    {
        ArgumentNullException.ThrowIfNull(bodyIds);
        acrossRuns = spanRuns;
        if (ids.Length < bodyIds.Count)
            ids = new int[bodyIds.Count];
        bodyIds.CopyTo(ids);
        idCount = bodyIds.Count;
        count = 0;
        if (r.Length < times.Length * idCount)
        {
            r = new Vector3d[times.Length * idCount];
            v = new Vector3d[times.Length * idCount];
        }
    }

    /// <summary>Where body <paramref name="id"/> sits in a sample; -1 when it is not traced.</summary>
    public int ColumnOf(int id)
    {
        for (int c = 0; c < idCount; c++)
        {
            if (ids[c] == id)
                return c;
        }
        return -1;
    }

    /// <summary>
    /// The state of column <paramref name="column"/> at internal time <paramref name="t"/>: a
    /// sample's own at its time, linear between samples, the first or last sample outside them.
    /// <paramref name="cursor"/> is the sample search's start, kept by a caller whose times ascend.
    /// </summary>
    public void StateAt(int column, double t, ref int cursor, out Vector3d rAt, out Vector3d vAt)
    {
        if ((uint)column >= (uint)idCount || count == 0)
            throw new ArgumentOutOfRangeException(nameof(column), "no such traced body, or no samples");
        if ((uint)cursor >= (uint)count || times[cursor] > t)
            cursor = 0;
        while (cursor + 1 < count && times[cursor + 1] <= t)
            cursor++;
        int at = cursor * idCount + column;
        if (cursor + 1 >= count || t <= times[cursor])
        {
            rAt = r[at];
            vAt = v[at];
            return;
        }
        double w = (t - times[cursor]) / (times[cursor + 1] - times[cursor]);
        int next = at + idCount;
        rAt = r[at] + (r[next] - r[at]) * w;
        vAt = v[at] + (v[next] - v[at]) * w;
    }

    /// <summary>
    /// Starts the samples of a run at its start time; across runs, a run that carries on from the
    /// last sample adds to the samples instead.
    /// </summary>
    internal void Begin(in OrxBodies bodies, double t)
    {
        if (acrossRuns && count > 0 && t == times[count - 1])
            return;
        count = 0;
        Record(bodies, t);
    }

    /// <summary>Appends the traced bodies' states at time <paramref name="t"/>.</summary>
    internal void Record(in OrxBodies bodies, double t)
    {
        // A run back in time starts the samples again, so their times always ascend.
        if (count > 0 && t < times[count - 1])
            count = 0;
        if (count == times.Length)
            Grow();
        times[count] = t;
        int capacity = bodies.Capacity;
        int at = count * idCount;
        for (int c = 0; c < idCount; c++)
        {
            int id = ids[c];
            if ((uint)id < (uint)capacity)
            {
                r[at + c] = bodies.r[id];
                v[at + c] = bodies.v[id];
            }
        }
        count++;
    }

    private void Grow()
    {
        int samples = 2 * times.Length;
        Array.Resize(ref times, samples);
        Array.Resize(ref r, samples * idCount);
        Array.Resize(ref v, samples * idCount);
    }
}
