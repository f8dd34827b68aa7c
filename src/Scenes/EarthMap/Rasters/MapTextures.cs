using Platform.Rendering;

namespace Scenes.EarthMap.Rasters;

/// <summary>
/// The map's equirectangular textures, made from the area raster and per-area values: the globe's
/// look, the climate map, the population map and the clouds. Byte textures, whose first row is the
/// southernmost, like the raster's.
/// </summary>
public static class MapTextures
{
    public static readonly Colour Ocean = ClimateZones.FromBytes(18, 50, 108);
    public static readonly Colour DataOcean = ClimateZones.FromBytes(16, 28, 52);

    /// <summary>What an area without a value shows on a data map.</summary>
    public static readonly Colour NoData = ClimateZones.FromBytes(105, 108, 118);

    /// <summary>Land in the colours of its climate zone as seen from space: forest, sand, grassland, ice.</summary>
    private static readonly Colour[] Ground =
    [
        ClimateZones.FromBytes(36, 104, 46),
        ClimateZones.FromBytes(196, 168, 118),
        ClimateZones.FromBytes(96, 140, 72),
        ClimateZones.FromBytes(236, 240, 246),
    ];

    /// <summary>Population density from 1 (light) to 1000 people per km² (dark), on a logarithmic scale.</summary>
    private static readonly Colour[] DensityRamp =
    [
        ClimateZones.FromBytes(255, 244, 196),
        ClimateZones.FromBytes(246, 176, 84),
        ClimateZones.FromBytes(214, 84, 40),
        ClimateZones.FromBytes(130, 16, 24),
    ];

    /// <summary>The globe: the sea, and land coloured by its climate zone (<paramref name="zones"/>, one per raster pixel).</summary>
    public static Texture Earth(MapRaster raster, byte[] zones) =>
        Paint("Earth", raster, (x, y, area) => area < 0 ? Ocean : Ground[zones[y * raster.Width + x]]);

    /// <summary>The climate zones' reference colours; with <paramref name="landOnly"/> the sea is left dark (the picture), otherwise every pixel has its zone (the data the panel reads).</summary>
    public static Texture Climate(MapRaster raster, byte[] zones, bool landOnly) =>
        Paint(landOnly ? "Climate" : "Climate zones", raster, (x, y, area) =>
            landOnly && area < 0 ? DataOcean : ClimateZones.Colours[zones[y * raster.Width + x]]);

    /// <summary>Each area in the colour of its population density (people per km², NaN for none).</summary>
    public static Texture Population(MapRaster raster, IReadOnlyList<double> perKm2) =>
        Paint("Population", raster, (_, _, area) => area < 0 ? DataOcean : DensityColour(perKm2[area]));

    /// <summary>Clouds where much rain falls: fully clear below 600 mm a year, as thick as they get from 3000 mm.</summary>
    public static Texture Clouds(PrecipitationGrid rain, int width, int height)
    {
        var texture = new Texture("Clouds", width, height, TextureFormat.RGBA32);
        for (int y = 0; y < height; y++)
        {
            double lat = -90.0 + (y + 0.5) * 180.0 / height;
            for (int x = 0; x < width; x++)
            {
                double lon = -180.0 + (x + 0.5) * 360.0 / width;
                float cover = Math.Clamp((rain.SmoothMillimetresAt(lon, lat) - 600f) / 2400f, 0f, 1f);
                texture.SetPixel(x, y, new Colour(1f, 1f, 1f, 0.85f * cover));
            }
        }
        return texture;
    }

    public static Colour DensityColour(double perKm2)
    {
        if (!(perKm2 >= 0))
            return NoData;
        double t = Math.Clamp(Math.Log10(Math.Max(perKm2, 1.0)) / 3.0, 0.0, 1.0) * (DensityRamp.Length - 1);
        int i = Math.Min((int)t, DensityRamp.Length - 2);
        return Colour.Lerp(DensityRamp[i], DensityRamp[i + 1], (float)(t - i));
    }

    /// <summary>
    /// The climate zone of every raster pixel, at its centre, from the rain blended between the grid's
    /// cells (so zone borders do not follow the cells' squares).
    /// </summary>
    public static byte[] Zones(MapRaster raster, PrecipitationGrid rain)
    {
        var zones = new byte[raster.Width * raster.Height];
        Parallel.For(0, raster.Height, y =>
        {
            double lat = raster.LatitudeOf(y);
            for (int x = 0; x < raster.Width; x++)
                zones[y * raster.Width + x] = (byte)ClimateZones.Classify(lat, rain.SmoothMillimetresAt(raster.LongitudeOf(x), lat));
        });
        return zones;
    }

    private static Texture Paint(string name, MapRaster raster, Func<int, int, int, Colour> colourAt)
    {
        var texture = new Texture(name, raster.Width, raster.Height, TextureFormat.RGBA32);
        for (int y = 0; y < raster.Height; y++)
        {
            for (int x = 0; x < raster.Width; x++)
                texture.SetPixel(x, y, colourAt(x, y, raster.AreaAt(x, y)));
        }
        return texture;
    }
}
