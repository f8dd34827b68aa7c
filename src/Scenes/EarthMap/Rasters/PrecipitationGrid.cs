using System.Text.Json;
using Platform.Logging;

namespace Scenes.EarthMap.Rasters;

/// <summary>
/// Annual precipitation on a grid of cells in millimetres, read from a raster file of the form
/// { width, height, translate: [west, north], scale: [cell width, −cell height], values } with the
/// values row by row from the north-west corner.
/// </summary>
public sealed class PrecipitationGrid
{
    private readonly float[] values;
    private readonly double west;
    private readonly double north;
    private readonly double cellWidth;
    private readonly double cellHeight;

    private PrecipitationGrid(int width, int height, double west, double north, double cellWidth, double cellHeight, float[] values)
    {
        Width = width;
        Height = height;
        this.west = west;
        this.north = north;
        this.cellWidth = cellWidth;
        this.cellHeight = cellHeight;
        this.values = values;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The grid in <paramref name="json"/>; null, with an error line, when it is no such grid.</summary>
    public static PrecipitationGrid? Read(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        try
        {
            using JsonDocument document = JsonDocument.Parse(json);
            JsonElement root = document.RootElement;
            int width = root.GetProperty("width").GetInt32();
            int height = root.GetProperty("height").GetInt32();
            JsonElement translate = root.GetProperty("translate");
            JsonElement scale = root.GetProperty("scale");
            double cellWidth = scale[0].GetDouble(), cellHeight = -scale[1].GetDouble();
            JsonElement list = root.GetProperty("values");
            if (width < 1 || height < 1 || !(cellWidth > 0) || !(cellHeight > 0) || list.GetArrayLength() != width * height)
                throw new FormatException("the grid's size, cells and values do not agree");
            var values = new float[width * height];
            int i = 0;
            foreach (JsonElement v in list.EnumerateArray())
                values[i++] = v.GetSingle();
            return new PrecipitationGrid(width, height, translate[0].GetDouble(), translate[1].GetDouble(), cellWidth, cellHeight, values);
        }
        catch (Exception ex) when (ex is JsonException or FormatException or InvalidOperationException or KeyNotFoundException or IndexOutOfRangeException)
        {
            Log.Error("Precipitation grid: " + ex.Message);
            return null;
        }
    }

    /// <summary>The value of the cell holding the point (the nearest cell for a point outside the grid).</summary>
    public float MillimetresAt(double lon, double lat)
    {
        int column = Math.Clamp((int)Math.Floor((lon - west) / cellWidth), 0, Width - 1);
        int row = Math.Clamp((int)Math.Floor((north - lat) / cellHeight), 0, Height - 1);
        return values[row * Width + column];
    }

    /// <summary>The value blended between the four nearest cell centres (round the globe in longitude).</summary>
    public float SmoothMillimetresAt(double lon, double lat)
    {
        double fx = (lon - west) / cellWidth - 0.5;
        double fy = Math.Clamp((north - lat) / cellHeight - 0.5, 0.0, Height - 1);
        int x0 = (int)Math.Floor(fx), y0 = (int)Math.Floor(fy);
        float tx = (float)(fx - x0), ty = (float)(fy - y0);
        int y1 = Math.Min(y0 + 1, Height - 1);
        int xa = Wrap(x0), xb = Wrap(x0 + 1);
        float top = values[y0 * Width + xa] + (values[y0 * Width + xb] - values[y0 * Width + xa]) * tx;
        float bottom = values[y1 * Width + xa] + (values[y1 * Width + xb] - values[y1 * Width + xa]) * tx;
        return top + (bottom - top) * ty;
    }

    private int Wrap(int column) => ((column % Width) + Width) % Width;
}
