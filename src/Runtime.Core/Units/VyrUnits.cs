namespace Runtime.Core.Units;

/// <summary>
/// The world unit systems, their gravitational constants, conversion tables, short labels and
/// named physical constants.
/// </summary>
public static class VyrUnits
{
    public enum Units
    {
        DL = 0,
        SI = 1,
        SI_km = 2,
        AU = 3,
    }

    public const double earthMassKg = 5.9722e24;
    public const double earthRadiusKm = 6371;
    public const double moonRadiusKm = 1735.5;
    public const double moonMassKg = 7.342e22;
    public const double moon_g = 1.625;
    public const double SUN_MASS = 1.98841e30;
    public const double SUN_RADIUS_KM = 695700;
    public const double SGP_radiusearthkm = 6378.135;
    public const double NEWTONS_G_SI = 6.6743e-11;
    public const double NEWTONS_G_KM = 6.6743e-20;
    /// <summary>Kilometres cubed per 10^24 kg per hour squared.</summary>
    public const double NEWTONS_G_KMHR = 864989280000;
    /// <summary>Astronomical units cubed per 10^24 kg per Julian year squared.</summary>
    public const double NEWTONS_G_AUYR = 1.98534641318525e-05;
    public const double SEC_PER_MIN = 60;
    public const double MIN_PER_SEC = 0.016666666666666666;
    public const double SECS_PER_SIDEREAL_DAY = 86164.1;
    public const double mTokm = 0.001;
    public const double AU_m = 149597900000;

    /// <summary>Gravitational constant of each unit system, indexed by <see cref="Units"/>.</summary>
    public static readonly double[] gForUnits = [1.0, NEWTONS_G_SI, NEWTONS_G_KM, NEWTONS_G_AUYR];

    public static readonly string[] distanceSF = ["(DL)", "(m)", "(km)", "(AU)"];
    public static readonly string[] velocitySF = ["(DL/s)", "(m/s)", "(km/s)", "(AU/s)"];
    public static readonly string[] massSF = ["(DL)", "(kg)", "(kg)", "(kg)"];

    /// <summary>Row: the system converted from; column: the system converted to.</summary>
    public static readonly double[][] distanceConvert =
    [
        [1, 1, 1, 1],
        [1, 1, 0.001, 6.684585813036146e-12],
        [1, 1000, 1, 6.684585813036146e-09],
        [1, 149597900000, 149597900, 1],
    ];

    /// <summary>Velocities convert with the length factor alone: every label is "per second".</summary>
    public static readonly double[][] velocityConversion =
    [
        [1, 1, 1, 1],
        [1, 1, 0.001, 6.684585813036146e-12],
        [1, 1000, 1, 6.684585813036146e-09],
        [1, 149597900000, 149597900, 1],
    ];

    public static double GForUnits(Units units) => gForUnits[(int)units];

    public static double DistanceConversion(Units from, Units to) => distanceConvert[(int)from][(int)to];

    public static double VelocityConversion(Units from, Units to) => velocityConversion[(int)from][(int)to];

    public static string DistanceShortForm(Units unit) => distanceSF[(int)unit];

    public static string VelocityShortForm(Units unit) => velocitySF[(int)unit];

    public static string MassShortForm(Units unit) => massSF[(int)unit];

    /// <summary>
    /// G' = G / orbitScale³ and the world time of one circular orbit of radius orbitScale about
    /// orbitMass divided by the game seconds it should take.
    /// </summary>
    public static (double G, double timescale) GetGandTimescale(Units units, double orbitScale, double orbitMass, double gameSecPerOrbit)
    {
        double g = gForUnits[(int)units] / (orbitScale * orbitScale * orbitScale);
        double timescale = double.Sqrt(1.0 / (g * orbitMass)) * 6.283185307179586 / gameSecPerOrbit;
        return (g, timescale);
    }
}
