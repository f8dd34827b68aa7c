using Platform.Scenes;

namespace Runtime.InScene.SolarSystem;

/// <summary>
/// The Astronomical Almanac's low-precision positions of the Sun (about 0.01° from 1950 to 2050) and
/// the Moon (about 0.3° in longitude), geocentric and in the equatorial frame of date. The circle
/// constants are the single-precision values the system has always used, kept so its results do not move.
/// </summary>
public class SolarSystemTools : SceneComponent
{
    // π/180, 2π and π/2 in single precision.
    private const double D = 0.017453293005625408;
    private const double Tau = 6.2831854820251465;
    private const double QuarterTurn = 1.5707963705062866;

    private const double J2000 = 2451545.0;
    private const double DaysPerCentury = 36525.0;

    /// <summary>The Sun's position in astronomical units, its right ascension and declination in radians.</summary>
    public static (Vector3d r, double ra, double dec) Sun(double jd)
    {
        double t = (jd - J2000) / DaysPerCentury;
        double meanLongitude = (280.46 + 36000.77 * t) % 360.0;
        double m = (357.5277233 + 35999.05034 * t) * D % Tau;
        if (m < 0)
            m += Tau;
        double lambda = (meanLongitude + 1.914666471 * double.Sin(m) + 0.019994643 * double.Sin(2 * m)) * D;
        double distance = 1.000140612 - 0.016708617 * double.Cos(m) - 0.000139589 * double.Cos(2 * m);
        double epsilon = Obliquity(t);
        var r = new Vector3d(
            distance * double.Cos(lambda),
            distance * double.Cos(epsilon) * double.Sin(lambda),
            distance * double.Sin(epsilon) * double.Sin(lambda));

        // atan gives the right ascension within a half turn; it is moved by whole quarter turns
        // into the quadrant of the longitude.
        double ra = double.Atan(double.Cos(epsilon) * double.Tan(lambda));
        double lambdaPositive = lambda < 0 ? lambda + Tau : lambda;
        if (double.Abs(lambdaPositive - ra) > QuarterTurn)
            ra += QuarterTurn * double.Round((lambdaPositive - ra) / QuarterTurn, MidpointRounding.ToEven);
        double dec = double.Asin(double.Sin(epsilon) * double.Sin(lambdaPositive));
        return (r, ra, dec);
    }

    /// <summary>The Moon's position in Earth radii, its right ascension and declination in radians.</summary>
    public static (Vector3d r, double ra, double dec) Moon(double jd)
    {
        double t = (jd - J2000) / DaysPerCentury;
        double lambda = 218.32 + 481267.8813 * t
            + 6.29 * SinDeg(134.9 + 477198.85 * t) - 1.27 * SinDeg(259.2 - 413335.38 * t)
            + 0.66 * SinDeg(235.7 + 890534.23 * t) + 0.21 * SinDeg(269.9 + 954397.70 * t)
            - 0.19 * SinDeg(357.5 + 35999.05 * t) - 0.11 * SinDeg(186.6 + 966404.05 * t);
        double beta = 5.13 * SinDeg(93.3 + 483202.03 * t) + 0.28 * SinDeg(228.2 + 960400.87 * t)
            - 0.28 * SinDeg(318.3 + 6003.18 * t) - 0.17 * SinDeg(217.6 - 407332.20 * t);
        double parallax = 0.9508 + 0.0518 * CosDeg(134.9 + 477198.85 * t) + 0.0095 * CosDeg(259.2 - 413335.38 * t)
            + 0.0078 * CosDeg(235.7 + 890534.23 * t) + 0.0028 * CosDeg(269.9 + 954397.70 * t);
        lambda = lambda * D % Tau;
        beta = beta * D % Tau;
        parallax = parallax * D % Tau;
        double epsilon = Obliquity(t);

        double l = double.Cos(beta) * double.Cos(lambda);
        double m = double.Cos(epsilon) * double.Cos(beta) * double.Sin(lambda) - double.Sin(epsilon) * double.Sin(beta);
        double n = double.Sin(epsilon) * double.Cos(beta) * double.Sin(lambda) + double.Cos(epsilon) * double.Sin(beta);
        double distance = 1.0 / double.Sin(parallax);
        double ra = double.Atan2(m, l);
        double dec = double.Asin(double.Sin(beta) * double.Cos(epsilon) + double.Cos(beta) * double.Sin(epsilon) * double.Sin(lambda));
        return (new Vector3d(distance * l, distance * m, distance * n), ra, dec);
    }

    private static double Obliquity(double t) => (23.439291 - 0.0130042 * t) * D;

    private static double SinDeg(double degrees) => double.Sin(degrees * D);

    private static double CosDeg(double degrees) => double.Cos(degrees * D);
}
