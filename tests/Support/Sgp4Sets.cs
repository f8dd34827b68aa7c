using Runtime.Core.Propagators.SGP4;

namespace TestSupport;

/// <summary>Element sets for the model's unit tests: a published example and synthetic sets of each regime.</summary>
internal static class Sgp4Sets
{
    /// <summary>The ISS set of the common two-line format description (near earth, negative drag).</summary>
    public const string Iss =
        "ISS (ZARYA)\n"
        + "1 25544U 98067A   08264.51782528 -.00002182  00000-0 -11606-4 0  2927\n"
        + "2 25544  51.6416 247.4627 0006703 130.5360 325.0288 15.72125391563537";

    /// <summary>Geostationary: deep space, one-day resonance, inclination below 0.2 rad (Lyddane branch).</summary>
    public const string Geo =
        "GEO TEST\n"
        + "1 90001U 20001A   20032.50000000 -.00000100  00000-0  10000-3 0  9990\n"
        + "2 90001   0.0800  95.0000 0003000 250.0000 110.0000  1.00271000 10010";

    /// <summary>Molniya-type: deep space, half-day resonance at eccentricity 0.72.</summary>
    public const string Molniya =
        "MOLNIYA TEST\n"
        + "1 90002U 20001B   20032.50000000  .00000100  00000-0  10000-3 0  9980\n"
        + "2 90002  63.4000 300.0000 7200000 270.0000  10.0000  2.00560000 20020";

    /// <summary>Perigee about 100 km below the surface, at perigee at epoch: decayed from the start.</summary>
    public const string BelowSurface =
        "DECAY TEST\n"
        + "1 90003U 20001C   20032.50000000  .00000000  00000-0  00000-0 0  9970\n"
        + "2 90003  45.0000  10.0000 0900000  90.0000   0.0000 15.13000000   130";

    public static SGP4SatData Read(string text)
    {
        var rec = default(SGP4SatData);
        Assert.True(SGP4utils.TLEtoSatData(text, ref rec));
        return rec;
    }
}
