using NetTopologySuite.Geometries;
using NetTopologySuite.Geometries.Utilities;
using NetTopologySuite.Triangulate.Polygon;
using Platform.Logging;

namespace Scenes.EarthMap.Shapes;

/// <summary>
/// Turns a map area's polygons into triangles for a mesh on the globe: each polygon gets a
/// constrained Delaunay triangulation of its corners (holes cut out), then the triangles are split
/// until no edge spans more than <see cref="MaxEdgeDegrees"/>, so the flat triangles keep within a
/// hair of the sphere. Border segments are split at the same points from both sides (the splits
/// depend only on the segment's ends), so neighbouring areas still meet corner to corner. The
/// borders are not densified before the triangulation: long straight borders would become runs of
/// points in line, which the triangulation's ear clipping cannot start from.
/// </summary>
public static class CountryTriangulator
{
    /// <summary>A chord of 2° lies 0.015 % of the radius inside the sphere.</summary>
    public const double MaxEdgeDegrees = 2.0;

    /// <summary>The triangles of <paramref name="feature"/>; null, with an error line, when a polygon cannot be triangulated.</summary>
    public static GeoTriangles? Triangulate(TopoFeature feature, double maxEdgeDegrees = MaxEdgeDegrees)
    {
        ArgumentNullException.ThrowIfNull(feature);
        var vertices = new List<GeoPoint>();
        var triangles = new List<int>();
        var index = new Dictionary<GeoPoint, int>();
        foreach (GeoPoint[][] rings in feature.Polygons)
        {
            Geometry result;
            try
            {
                Geometry polygon = PlaneGeometry.Polygon(rings[0], rings.AsSpan(1));
                // A few borders of the small-scale map cross themselves, and one island is a sliver
                // of no area: the fix moves the first by a hair and drops the second.
                if (!polygon.IsValid)
                    polygon = GeometryFixer.Fix(polygon);
                if (polygon.IsEmpty || !(polygon.Area > 0))
                    continue;
                result = ConstrainedDelaunayTriangulator.Triangulate(polygon);
            }
            catch (Exception ex) when (ex is ArgumentException or InvalidOperationException or TopologyException)
            {
                Log.Error("Cannot triangulate " + feature.Name + ": " + ex.Message);
                return null;
            }
            for (int g = 0; g < result.NumGeometries; g++)
            {
                Coordinate[] corners = ((Polygon)result.GetGeometryN(g)).ExteriorRing.Coordinates;
                int a = IndexOf(corners[0], vertices, index);
                int b = IndexOf(corners[1], vertices, index);
                int c = IndexOf(corners[2], vertices, index);
                double area = GeoTriangles.SignedArea(vertices[a], vertices[b], vertices[c]);
                if (area == 0)
                    continue;
                // Clockwise in the plane is anticlockwise seen from outside the globe: the front.
                if (area > 0)
                    (b, c) = (c, b);
                triangles.Add(a);
                triangles.Add(b);
                triangles.Add(c);
            }
        }
        EdgeRefiner.Refine(vertices, triangles, maxEdgeDegrees);
        return new GeoTriangles([.. vertices], [.. triangles]);
    }

    private static int IndexOf(Coordinate c, List<GeoPoint> vertices, Dictionary<GeoPoint, int> index)
    {
        var p = new GeoPoint(c.X, c.Y);
        if (!index.TryGetValue(p, out int i))
        {
            i = vertices.Count;
            vertices.Add(p);
            index.Add(p, i);
        }
        return i;
    }
}
