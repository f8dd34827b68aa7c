namespace Runtime.Core.Integration;

/// <summary>
/// Positions, masses and accelerations of the massive list as separate arrays (list order), so the
/// pairwise kernel can load four bodies at a time. Sized to the body capacity; grown with it.
/// Copies of a step record share all of it, the blocks' scratch included.
/// </summary>
public struct GravityScratch
{
    public NativeArray<double> x;
    public NativeArray<double> y;
    public NativeArray<double> z;
    public NativeArray<double> mu;
    public NativeArray<double> ax;
    public NativeArray<double> ay;
    public NativeArray<double> az;
    /// <summary>The pair sum's split over the workers for long massive lists.</summary>
    public GravityBlocks blocks;

    public void Init(int size)
    {
        blocks = new GravityBlocks();
        x = new NativeArray<double>(size);
        y = new NativeArray<double>(size);
        z = new NativeArray<double>(size);
        mu = new NativeArray<double>(size);
        ax = new NativeArray<double>(size);
        ay = new NativeArray<double>(size);
        az = new NativeArray<double>(size);
    }

    public readonly int Length => x.Length;

    public void EnsureCapacity(int size)
    {
        if (x.Length >= size)
            return;
        Dispose();
        Init(size);
    }

    public readonly void Dispose()
    {
        x.Dispose();
        y.Dispose();
        z.Dispose();
        mu.Dispose();
        ax.Dispose();
        ay.Dispose();
        az.Dispose();
        blocks.Dispose();
    }
}
