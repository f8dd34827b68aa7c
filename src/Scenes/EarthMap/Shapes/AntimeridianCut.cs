using NetTopologySuite.Geometries;

namespace Scenes.EarthMap.Shapes;

/// <summary>
/// Makes a map area's polygons plain shapes of the (longitude, latitude) plane. A ring that crosses
/// the 180° meridian comes as a jump of 360° in longitude between two corners; it is unwrapped into
/// one continuous ring and cut at ±180°, the part beyond moved back by 360°. A ring round a pole
/// (Antarctica's) does not close when unwrapped: at its jump it is led along ±180° to the pole and
/// back, so that in the plane it covers everything between its coast and the pole.
/// </summary>
public static class AntimeridianCut
{
    public static TopoFeature Apply(TopoFeature feature)
    {
        ArgumentNullException.ThrowIfNull(feature);
        List<GeoPoint[][]>? cut = null;
        for (int p = 0; p < feature.Polygons.Count; p++)
        {
            GeoPoint[][] rings = feature.Polygons[p];
            GeoPoint[]? shell = Unwrapped(rings[0]);
            if (shell == null)
            {
                cut?.Add(rings);
                continue;
            }
            if (shell.Length == 0)
            {
                cut ??= [.. feature.Polygons.Take(p)];
                cut.Add([ThroughPole(rings[0]), .. rings[1..]]);
                continue;
            }
            cut ??= [.. feature.Polygons.Take(p)];
            var holes = new GeoPoint[rings.Length - 1][];
            for (int h = 1; h < rings.Length; h++)
                holes[h - 1] = Unwrapped(rings[h]) ?? rings[h];
            Polygon whole = PlaneGeometry.Polygon(shell, holes);
            foreach (double shift in (ReadOnlySpan<double>)[0.0, -360.0, 360.0])
            {
                Polygon window = Box(-180.0 - shift, 180.0 - shift);
                Geometry part = whole.Intersection(window);
                for (int g = 0; g < part.NumGeometries; g++)
                {
                    if (part.GetGeometryN(g) is Polygon piece && piece.Area > 0)
                        cut.Add(Rings(piece, shift));
                }
            }
        }
        return cut == null ? feature : feature with { Polygons = cut };
    }

    /// <summary>
    /// The ring made continuous in longitude when it crosses the 180° meridian and closes so; empty for
    /// a ring round a pole; null for a ring that does not cross.
    /// </summary>
    private static GeoPoint[]? Unwrapped(GeoPoint[] ring)
    {
        bool jumps = false;
        for (int i = 0; i + 1 < ring.Length && !jumps; i++)
            jumps = Math.Abs(ring[i + 1].Lon - ring[i].Lon) > 180.0;
        if (!jumps)
            return null;
        var result = new GeoPoint[ring.Length];
        double offset = 0;
        result[0] = ring[0];
        for (int i = 1; i < ring.Length; i++)
        {
            double step = ring[i].Lon - ring[i - 1].Lon;
            if (step > 180.0)
                offset -= 360.0;
            else if (step < -180.0)
                offset += 360.0;
            result[i] = ring[i] with { Lon = ring[i].Lon + offset };
        }
        // Round a pole the ring ends a whole turn from where it began.
        return offset == 0 ? result : [];
    }

    /// <summary>The polar ring with a detour to the pole at its jump across the 180° meridian.</summary>
    private static GeoPoint[] ThroughPole(GeoPoint[] ring)
    {
        double mean = 0;
        foreach (GeoPoint p in ring)
            mean += p.Lat;
        double pole = mean < 0 ? -90.0 : 90.0;
        var points = new List<GeoPoint>(ring.Length + 2);
        for (int i = 0; i < ring.Length; i++)
        {
            points.Add(ring[i]);
            if (i + 1 < ring.Length && Math.Abs(ring[i + 1].Lon - ring[i].Lon) > 180.0)
            {
                points.Add(ring[i] with { Lat = pole });
                points.Add(ring[i + 1] with { Lat = pole });
            }
        }
        return [.. points];
    }

    private static Polygon Box(double west, double east) => PlaneGeometry.Factory.CreatePolygon(
    [
        new Coordinate(west, -90.0), new Coordinate(east, -90.0), new Coordinate(east, 90.0),
        new Coordinate(west, 90.0), new Coordinate(west, -90.0),
    ]);

    private static GeoPoint[][] Rings(Polygon piece, double shift)
    {
        var rings = new GeoPoint[1 + piece.NumInteriorRings][];
        rings[0] = Points(piece.ExteriorRing, shift);
        for (int h = 0; h < piece.NumInteriorRings; h++)
            rings[h + 1] = Points(piece.GetInteriorRingN(h), shift);
        return rings;
    }

    private static GeoPoint[] Points(LineString ring, double shift)
    {
        Coordinate[] c = ring.Coordinates;
        var points = new GeoPoint[c.Length];
        for (int i = 0; i < c.Length; i++)
            points[i] = new GeoPoint(c[i].X + shift, c[i].Y);
        return points;
    }
}
