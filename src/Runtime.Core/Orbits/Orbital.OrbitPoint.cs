namespace Runtime.Core.Orbits;

public static partial class Orbital
{
    /// <summary>Named points of an orbit; <c>TRUEANOM_DEG</c> is a true anomaly given in degrees.</summary>
    public enum OrbitPoint
    {
        APOAPSIS = 0,
        PERIAPSIS = 1,
        ASC_NODE = 2,
        DESC_NODE = 3,
        TRUEANOM_DEG = 4,
    }
}
