using System.Numerics;

namespace Runtime.Core.Math;

/// <summary>
/// The few constants the whole system shares: the engine's unit axes and the tolerance below which
/// two orbit sizes, eccentricities or radii count as equal.
/// </summary>
public static class CoreConstants
{
    public static readonly Vector3 xunit = new(1, 0, 0);
    public static readonly Vector3 yunit = new(0, 1, 0);
    public static readonly Vector3 zunit = new(0, 0, 1);
    public const double small = 0.001;
}
