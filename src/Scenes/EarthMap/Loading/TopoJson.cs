/*
 * Decodes in two stages: all arcs of the topology are turned into points in degrees first, then
 * each polygon's rings are stitched together from them by index. The public Read parses the text
 * and hands the root to the private Read, which goes through the geometries and down by way of
 * ReadPolygon to ReadRing. The helpers report malformed input by throwing; the public Read turns
 * that into a log line and null, so a caller gets the full list or nothing. No state is kept
 * between calls.
 */
using System.Text.Json;
using Platform.Logging;
using Scenes.EarthMap.Shapes;

namespace Scenes.EarthMap.Loading;

/// <summary>
/// Reads the polygons of one object of a TopoJSON topology. Shared borders are stored once as arcs;
/// a ring lists its arcs by index, a negative index ~i meaning arc i backwards, and joins them
/// dropping each arc's first point (the last point of the arc before). In a quantised topology the
/// arc positions are integer steps from the previous position, turned into degrees by the
/// topology's transform (scale, then translate).
/// </summary>
public static class TopoJson
{
    /// <summary>
    /// The polygon and multi-polygon features of the object named <paramref name="objectName"/>,
    /// with each feature's "id" and "properties.name"; other geometry types are left out. Null, with
    /// an error line, for text that is no such topology.
    /// </summary>
    public static List<TopoFeature>? Read(string json, string objectName)
    {
        // Null arguments throw to the caller, since these checks stand outside the try; only bad
        // content ends in null.
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(objectName);
        try
        {
            using JsonDocument document = JsonDocument.Parse(json);
            // The list must be complete before the document is disposed, because a JsonElement
            // can't be read afterwards. The features hold only strings and points.
            return Read(document.RootElement, objectName);
        }
        catch (Exception ex) when (ex is JsonException or FormatException or InvalidOperationException or KeyNotFoundException or IndexOutOfRangeException)
        {
            // Besides the explicit checks, this covers a missing property, a value of the wrong
            // JSON kind, and a position or transform array that is too short.
            Log.Error("TopoJSON: " + ex.Message);
            return null;
        }
    }

    private static List<TopoFeature>? Read(JsonElement root, string objectName)
    {
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("type", out JsonElement type) || type.GetString() != "Topology")
            throw new FormatException("the text is not a Topology object");
        GeoPoint[][] arcs = ReadArcs(root);
        if (!root.TryGetProperty("objects", out JsonElement objects) || !objects.TryGetProperty(objectName, out JsonElement collection))
            throw new FormatException("the topology has no object named \"" + objectName + "\"");
        var features = new List<TopoFeature>();
        foreach (JsonElement geometry in Geometries(collection))
        {
            string kind = geometry.TryGetProperty("type", out JsonElement t) ? t.GetString() ?? "" : "";
            // Skipped geometries leave no gap, so a feature's index in the result can differ from
            // its place in the file.
            if (kind != "Polygon" && kind != "MultiPolygon")
                continue;
            JsonElement arcList = geometry.GetProperty("arcs");
            var polygons = new List<GeoPoint[][]>();
            // A Polygon's "arcs" is a list of rings; a MultiPolygon's is one level deeper, a list
            // of such lists.
            if (kind == "Polygon")
                polygons.Add(ReadPolygon(arcList, arcs));
            else
            {
                foreach (JsonElement polygon in arcList.EnumerateArray())
                    polygons.Add(ReadPolygon(polygon, arcs));
            }
            features.Add(new TopoFeature(IdOf(geometry), NameOf(geometry), polygons));
        }
        return features;
    }

    private static IEnumerable<JsonElement> Geometries(JsonElement collection)
    {
        if (collection.TryGetProperty("type", out JsonElement t) && t.GetString() == "GeometryCollection")
            return collection.GetProperty("geometries").EnumerateArray();
        // A lone geometry is treated as a collection of one.
        return [collection];
    }

    private static GeoPoint[][] ReadArcs(JsonElement root)
    {
        bool quantised = root.TryGetProperty("transform", out JsonElement transform);
        double sx = 1, sy = 1, tx = 0, ty = 0;
        if (quantised)
        {
            JsonElement scale = transform.GetProperty("scale");
            JsonElement translate = transform.GetProperty("translate");
            (sx, sy) = (scale[0].GetDouble(), scale[1].GetDouble());
            (tx, ty) = (translate[0].GetDouble(), translate[1].GetDouble());
        }
        JsonElement list = root.GetProperty("arcs");
        var arcs = new GeoPoint[list.GetArrayLength()][];
        int i = 0;
        foreach (JsonElement arc in list.EnumerateArray())
        {
            var points = new GeoPoint[arc.GetArrayLength()];
            // The running sum restarts with each arc, so its first position is absolute. With
            // scale 0.5 and translate -180, x steps 100 and 4 sum to 100 and 104, giving -130 and
            // -128.
            double x = 0, y = 0;
            int k = 0;
            foreach (JsonElement position in arc.EnumerateArray())
            {
                if (quantised)
                {
                    x += position[0].GetDouble();
                    y += position[1].GetDouble();
                    points[k++] = new GeoPoint(x * sx + tx, y * sy + ty);
                }
                else
                {
                    points[k++] = new GeoPoint(position[0].GetDouble(), position[1].GetDouble());
                }
            }
            if (points.Length < 2)
                throw new FormatException("arc " + i.ToString(CultureInfo.InvariantCulture) + " has fewer than two positions");
            arcs[i++] = points;
        }
        return arcs;
    }

    private static GeoPoint[][] ReadPolygon(JsonElement rings, GeoPoint[][] arcs)
    {
        var result = new GeoPoint[rings.GetArrayLength()][];
        int r = 0;
        foreach (JsonElement ring in rings.EnumerateArray())
            result[r++] = ReadRing(ring, arcs);
        // MapRaster takes a polygon's latitude range from ring 0, so at least one ring must exist.
        if (result.Length == 0)
            throw new FormatException("a polygon has no rings");
        return result;
    }

    private static GeoPoint[] ReadRing(JsonElement indices, GeoPoint[][] arcs)
    {
        var points = new List<GeoPoint>();
        foreach (JsonElement element in indices.EnumerateArray())
        {
            int index = element.GetInt32();
            // ~ lets arc 0 be reversed too: -1 means arc 0 backwards, -3 arc 2 backwards.
            int arcIndex = index >= 0 ? index : ~index;
            if (arcIndex >= arcs.Length)
                throw new FormatException("a ring names arc " + index.ToString(CultureInfo.InvariantCulture) + " of " + arcs.Length.ToString(CultureInfo.InvariantCulture));
            GeoPoint[] arc = arcs[arcIndex];
            // Each arc after the first starts where the one before ended.
            int skip = points.Count == 0 ? 0 : 1;
            // The skip counts in walking direction: for a reversed arc of four points, k = 1
            // starts at arc[2], leaving out arc[3].
            for (int k = skip; k < arc.Length; k++)
                points.Add(index >= 0 ? arc[k] : arc[arc.Length - 1 - k]);
        }
        // Three corners plus the repeated first point make four. The count is tested first, so an
        // empty ring never reaches points[0].
        if (points.Count < 4 || points[0] != points[^1])
            throw new FormatException("a ring is not closed or has fewer than three corners");
        return [.. points];
    }

    private static string? IdOf(JsonElement geometry)
    {
        if (!geometry.TryGetProperty("id", out JsonElement id))
            return null;
        // A numeric id becomes its JSON text, since ImportFiles.Codes looks ids up as strings;
        // null sends an area to its fallback codes.
        return id.ValueKind switch
        {
            JsonValueKind.String => id.GetString(),
            JsonValueKind.Number => id.GetRawText(),
            _ => null,
        };
    }

    /// <summary>
    /// A missing or non-string name gives an empty string, never null.
    /// </summary>
    private static string NameOf(JsonElement geometry) =>
        geometry.TryGetProperty("properties", out JsonElement p) && p.ValueKind == JsonValueKind.Object
            && p.TryGetProperty("name", out JsonElement name) && name.ValueKind == JsonValueKind.String
            ? name.GetString() ?? ""
            : "";
}
