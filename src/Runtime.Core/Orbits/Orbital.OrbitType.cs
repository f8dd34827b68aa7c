namespace Runtime.Core.Orbits;

public static partial class Orbital
{
    /// <summary>
    /// Orbit classification by eccentricity and inclination. <c>HYPERBOLA</c> is never assigned:
    /// hyperbolic orbits classify as <c>ELLIPSE_EQUATORIAL</c> or <c>ELLIPSE_INCLINED</c>.
    /// </summary>
    public enum OrbitType
    {
        UNKNOWN = 0,
        CIRCULAR_EQUATORIAL = 1,
        CIRCULAR_INCLINED = 2,
        ELLIPSE_EQUATORIAL = 3,
        ELLIPSE_INCLINED = 4,
        HYPERBOLA = 5,
        FREEFALL = 6,
    }
}
