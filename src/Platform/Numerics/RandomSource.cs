using System.Numerics;

namespace Platform.Numerics;

/// <summary>
/// The engine's random numbers: a small seeded generator (SplitMix64), so that a run with the same
/// seed draws the same numbers on every machine. Not thread-safe; scenes use it on the main thread.
/// </summary>
public sealed class RandomSource
{
    private ulong state;

    public RandomSource(ulong seed)
    {
        state = seed;
    }

    public ulong NextULong()
    {
        // SplitMix64 (Steele, Lea and Flood 2014).
        ulong z = state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    public uint NextUInt() => (uint)(NextULong() >> 32);

    /// <summary>A uniform value in [0, 1], both ends included.</summary>
    public float Value() => (float)((NextULong() >> 11) * (1.0 / ((1UL << 53) - 1)));

    /// <summary>A uniform value in [<paramref name="min"/>, <paramref name="max"/>].</summary>
    public float Range(float min, float max) => min + (max - min) * Value();

    /// <summary>A uniform integer in [<paramref name="min"/>, <paramref name="maxExclusive"/>); min when the range is empty.</summary>
    public int Range(int min, int maxExclusive)
    {
        if (maxExclusive <= min)
            return min;
        ulong span = (ulong)((long)maxExclusive - min);
        return (int)(min + (long)(NextULong() % span));
    }

    /// <summary>A uniform point inside the unit sphere.</summary>
    public Vector3 InsideUnitSphere()
    {
        while (true)
        {
            var p = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
            if (p.LengthSquared() <= 1f)
                return p;
        }
    }

    /// <summary>A uniform direction.</summary>
    public Vector3 OnUnitSphere()
    {
        while (true)
        {
            Vector3 p = InsideUnitSphere();
            float lengthSquared = p.LengthSquared();
            // Points near the centre give directions rounded badly.
            if (lengthSquared > 1e-4f)
                return p / MathF.Sqrt(lengthSquared);
        }
    }
}
