using Scenes.EarthMap.Shapes;

namespace Scenes.EarthMap.Rasters;

/// <summary>
/// An equirectangular grid over the whole Earth telling which area (by index) covers each pixel,
/// -1 for none: the base of the map textures. Row 0 is the southernmost, column 0 starts at 180° W;
/// a pixel belongs to an area when its centre lies inside the area's rings (even-odd rule).
/// </summary>
public sealed class MapRaster
{
    private readonly short[] areas;

    public MapRaster(int width, int height, IReadOnlyList<TopoFeature> planarFeatures)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        ArgumentNullException.ThrowIfNull(planarFeatures);
        if (planarFeatures.Count > short.MaxValue)
            throw new ArgumentException("Too many areas for one raster.", nameof(planarFeatures));
        Width = width;
        Height = height;
        areas = new short[width * height];
        Array.Fill(areas, (short)-1);
        var crossings = new List<double>();
        for (int i = 0; i < planarFeatures.Count; i++)
            Fill(planarFeatures[i], (short)i, crossings);
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The area at pixel (x, y), or -1.</summary>
    public int AreaAt(int x, int y) => areas[y * Width + x];

    /// <summary>The latitude of the centre of row <paramref name="y"/>.</summary>
    public double LatitudeOf(int y) => -90.0 + (y + 0.5) * 180.0 / Height;

    public double LongitudeOf(int x) => -180.0 + (x + 0.5) * 360.0 / Width;

    private void Fill(TopoFeature feature, short index, List<double> crossings)
    {
        double south = 90, north = -90;
        foreach (GeoPoint[][] polygon in feature.Polygons)
        {
            foreach (GeoPoint p in polygon[0])
            {
                south = Math.Min(south, p.Lat);
                north = Math.Max(north, p.Lat);
            }
        }
        int first = Math.Max(0, (int)Math.Floor((south + 90.0) / 180.0 * Height - 0.5));
        int last = Math.Min(Height - 1, (int)Math.Ceiling((north + 90.0) / 180.0 * Height - 0.5));
        for (int y = first; y <= last; y++)
        {
            double lat = LatitudeOf(y);
            crossings.Clear();
            foreach (GeoPoint[][] polygon in feature.Polygons)
            {
                foreach (GeoPoint[] ring in polygon)
                    AddCrossings(ring, lat, crossings);
            }
            crossings.Sort();
            for (int k = 0; k + 1 < crossings.Count; k += 2)
            {
                // The pixels whose centres lie in [west, east).
                int from = Math.Max(0, (int)Math.Ceiling((crossings[k] + 180.0) / 360.0 * Width - 0.5));
                int to = Math.Min(Width, (int)Math.Ceiling((crossings[k + 1] + 180.0) / 360.0 * Width - 0.5));
                for (int x = from; x < to; x++)
                    areas[y * Width + x] = index;
            }
        }
    }

    /// <summary>The longitudes where the ring's edges cross the latitude, each edge counted with its lower end in and its upper end out.</summary>
    private static void AddCrossings(GeoPoint[] ring, double lat, List<double> crossings)
    {
        for (int i = 0; i + 1 < ring.Length; i++)
        {
            GeoPoint a = ring[i], b = ring[i + 1];
            if ((a.Lat <= lat) == (b.Lat <= lat))
                continue;
            crossings.Add(a.Lon + (lat - a.Lat) * (b.Lon - a.Lon) / (b.Lat - a.Lat));
        }
    }
}
