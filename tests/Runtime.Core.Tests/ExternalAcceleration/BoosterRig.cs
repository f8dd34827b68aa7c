using Runtime.Core.ExternalAcceleration;

namespace Runtime.Core.Tests.ExternalAcceleration;

/// <summary>
/// A booster block placed in a parameter array between other records, evaluated the way the
/// dispatch does, and edited the way scene code does (copy, change, write back).
/// </summary>
internal sealed class BoosterRig : IDisposable
{
    public const int Base = 2;
    private static readonly Vector3d Before0 = new(99, 99, 99), Before1 = new(-1, -2, -3), After = new(55, 55, 55);
    private ExternalAccel.EADesc desc;

    public BoosterRig(Vector3d[]? block)
    {
        Assert.NotNull(block);
        Data = new NativeArray<Vector3d>([Before0, Before1, .. block, After]);
        desc = new ExternalAccel.EADesc
        {
            forceId = ExternalAccel.AccelType.BOOSTER,
            type = ExternalAccel.ExtAccelType.SELF,
            paramBase = Base,
            paramLen = block.Length,
        };
    }

    public NativeArray<Vector3d> Data { get; }

    public (int status, Vector3d a) Evaluate(double t, double dt, Vector3d r = default)
    {
        var state = new ExternalAccel.EAStateData { r_from = r, v_from = new Vector3d(0, 1, 0), mu_from = 0 };
        int status = ExternalAccel.ExtAccelFactory(ref desc, ref state, t, dt, new Vector3d(3, 4, 5), Data, out Vector3d a);
        return (status, a);
    }

    /// <summary>A copy of the block.</summary>
    public Vector3d[] Block => Data.AsReadOnlySpan().Slice(Base, desc.paramLen).ToArray();

    public void Edit(Action<Vector3d[]> change)
    {
        Vector3d[] copy = Block;
        change(copy);
        copy.CopyTo(Data.AsSpan()[Base..]);
    }

    /// <summary>The records around the block are never written.</summary>
    public void AssertNeighboursUntouched()
    {
        Assert.Equal(Before0, Data[0]);
        Assert.Equal(Before1, Data[1]);
        Assert.Equal(After, Data[Data.Length - 1]);
    }

    public void Dispose() => Data.Dispose();
}
