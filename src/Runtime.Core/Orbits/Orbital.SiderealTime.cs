namespace Runtime.Core.Orbits;

public static partial class Orbital
{
    /// <summary>Greenwich mean sidereal time (IAU-82), radians in [0, 2 pi), of a UT1 Julian date.</summary>
    public static double GreenwichSiderealTime(double jdut1)
    {
        double t = (jdut1 - 2451545.0) / 36525.0;
        double seconds = -6.2e-6 * t * t * t + 0.093104 * t * t + 3164400184.812866 * t + 67310.54841;
        // 240 s of sidereal time per degree.
        double angle = seconds * (double.Pi / 180.0) / 240.0 % TwoPi;
        return angle < 0 ? angle + TwoPi : angle;
    }
}
