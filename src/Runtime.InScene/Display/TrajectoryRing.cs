using System.Numerics;
using Runtime.Core.Bodies;
using Runtime.Core.Facade;
using Runtime.Core.Units;

namespace Runtime.InScene.Display;

/// <summary>
/// The look-ahead copy's recorded ring as the displays read it: for each recorded body, the
/// drawn points (all but the last written, oldest first) in world units with their world times.
/// </summary>
internal readonly ref struct TrajectoryRing
{
    private readonly ReadOnlySpan<OrxBodyState> ring;
    private readonly ReadOnlySpan<int> recorded;
    private readonly int ringLength;
    private readonly int last;
    private readonly float lengthFactor;
    private readonly double timeFactor;

    private TrajectoryRing(OrxCore copy)
    {
        ringLength = (int)copy.GetParm(OrxCore.TRAJ_NUMSTEPS_PARM);
        last = (int)copy.GetParm(OrxCore.TRAJ_INDEX_PARAM);
        ring = copy.RecordedOutputOrxUnits().AsReadOnlySpan();
        recorded = copy.RecordedBodies().AsReadOnlySpan();
        OrxScaler scaler = copy.OrxScaler();
        lengthFactor = (float)scaler.orxToWorldLen;
        timeFactor = scaler.orxToWorldTime;
    }

    /// <summary>Points drawn per body: the ring's length less the slot written last.</summary>
    public int Drawn => ringLength - 1;

    /// <summary>The copy's ring, or false when it holds too few points or rows for its bodies.</summary>
    public static bool Read(OrxCore copy, out TrajectoryRing view)
    {
        ArgumentNullException.ThrowIfNull(copy);
        view = new TrajectoryRing(copy);
        return view.Drawn >= 1 && view.ring.Length >= view.ringLength * view.recorded.Length;
    }

    /// <summary>The column of <paramref name="bodyId"/>, −1 when the copy does not record it.</summary>
    public int Column(int bodyId) => recorded.IndexOf(bodyId);

    /// <summary>Point <paramref name="k"/> (from 0, oldest first) of a column: world position and world time.</summary>
    public (Vector3 r, double t) Point(int column, int k)
    {
        int slot = (last + 1 + k) % ringLength;
        OrxBodyState s = ring[slot * recorded.Length + column];
        return (s.r.ToVector3() * lengthFactor, s.t * timeFactor);
    }
}
