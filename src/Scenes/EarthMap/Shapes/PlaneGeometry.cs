using NetTopologySuite.Geometries;

namespace Scenes.EarthMap.Shapes;

/// <summary>The map's rings as shapes of the polygon library, in the (longitude, latitude) plane.</summary>
internal static class PlaneGeometry
{
    public static GeometryFactory Factory { get; } = new();

    /// <summary>A polygon of an outer ring and its holes.</summary>
    public static Polygon Polygon(GeoPoint[] shell, ReadOnlySpan<GeoPoint[]> holes)
    {
        var inner = new LinearRing[holes.Length];
        for (int i = 0; i < holes.Length; i++)
            inner[i] = Ring(holes[i]);
        return Factory.CreatePolygon(Ring(shell), inner);
    }

    private static LinearRing Ring(GeoPoint[] ring)
    {
        var coordinates = new Coordinate[ring.Length];
        for (int i = 0; i < ring.Length; i++)
            coordinates[i] = new Coordinate(ring[i].Lon, ring[i].Lat);
        return Factory.CreateLinearRing(coordinates);
    }
}
