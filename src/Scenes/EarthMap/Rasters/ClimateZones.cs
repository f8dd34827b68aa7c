using Platform.Rendering;

namespace Scenes.EarthMap.Rasters;

/// <summary>
/// The climate zones of the map, by a rule on latitude and annual precipitation: polar beyond the
/// polar circles (66.56°, set by the Earth's axial tilt of 23.44°); otherwise arid where less than
/// 250 mm falls in a year (the usual bound of a desert); otherwise tropical between the tropics
/// (23.44°) and temperate between a tropic and a polar circle.
/// </summary>
public static class ClimateZones
{
    public const double TropicLatitude = 23.44;
    public const double PolarCircleLatitude = 90.0 - TropicLatitude;
    public const double AridBelowMillimetres = 250.0;

    public const int Tropical = 0;
    public const int Arid = 1;
    public const int Temperate = 2;
    public const int Polar = 3;

    /// <summary>The zones' names, by index.</summary>
    public static IReadOnlyList<string> Names { get; } = ["Tropical", "Arid", "Temperate", "Polar"];

    /// <summary>The zones' reference colours on the climate map, by index; whole bytes, so a byte texture keeps them exactly.</summary>
    public static IReadOnlyList<Colour> Colours { get; } =
    [
        FromBytes(20, 150, 70),
        FromBytes(230, 185, 95),
        FromBytes(125, 200, 120),
        FromBytes(225, 235, 250),
    ];

    public static int Classify(double latitude, double annualMillimetres)
    {
        double north = Math.Abs(latitude);
        if (north >= PolarCircleLatitude)
            return Polar;
        if (annualMillimetres < AridBelowMillimetres)
            return Arid;
        return north < TropicLatitude ? Tropical : Temperate;
    }

    public static Colour FromBytes(byte r, byte g, byte b) => new(r / 255f, g / 255f, b / 255f);
}
