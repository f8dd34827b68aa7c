using System.Numerics;
using Platform.Rendering;

namespace Scenes.EarthMap.Shapes;

/// <summary>
/// Where a longitude and latitude lie on the globe and on its maps. The globe's north pole is its
/// +Y axis and longitude grows the way the built-in sphere's azimuth does, so a map laid on the
/// built-in sphere's texture coordinates fits: u = (longitude + 180) / 360 and v = (latitude + 90) / 180,
/// the equirectangular layout of the map textures (v = 0 at the south pole, their bottom row).
/// </summary>
public static class GlobeMapping
{
    private const double DegToRad = Math.PI / 180.0;

    /// <summary>The unit vector of a point (also the outward normal there).</summary>
    public static Vector3 Direction(GeoPoint p)
    {
        double lon = p.Lon * DegToRad, lat = p.Lat * DegToRad;
        double c = Math.Cos(lat);
        return new Vector3((float)(-c * Math.Cos(lon)), (float)Math.Sin(lat), (float)(-c * Math.Sin(lon)));
    }

    public static Vector2 Uv(GeoPoint p) => new((float)((p.Lon + 180.0) / 360.0), (float)((p.Lat + 90.0) / 180.0));

    /// <summary>The point of a texture coordinate (the inverse of <see cref="Uv"/>).</summary>
    public static GeoPoint FromUv(Vector2 uv) => new(uv.X * 360.0 - 180.0, uv.Y * 180.0 - 90.0);

    /// <summary>The angle in degrees between two points seen from the centre.</summary>
    public static double AngleBetween(GeoPoint a, GeoPoint b)
    {
        // The haversine form keeps short distances exact.
        double dLat = (b.Lat - a.Lat) * DegToRad, dLon = (b.Lon - a.Lon) * DegToRad;
        double s = Math.Sin(0.5 * dLat), t = Math.Sin(0.5 * dLon);
        double h = s * s + Math.Cos(a.Lat * DegToRad) * Math.Cos(b.Lat * DegToRad) * t * t;
        return 2.0 * Math.Asin(Math.Min(1.0, Math.Sqrt(h))) / DegToRad;
    }

    /// <summary>
    /// A globe of <paramref name="radius"/> with <paramref name="slices"/> columns of quads round it and
    /// <paramref name="stacks"/> rows from pole to pole, finer than the built-in sphere so its outline
    /// stays round and the map laid over it stays clear of it.
    /// </summary>
    public static Mesh Globe(string name, float radius, int slices, int stacks)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(slices, 3);
        ArgumentOutOfRangeException.ThrowIfLessThan(stacks, 2);
        int columns = slices + 1;
        int count = columns * (stacks + 1);
        var vertices = new Vector3[count];
        var normals = new Vector3[count];
        var uvs = new Vector2[count];
        for (int stack = 0; stack <= stacks; stack++)
        {
            double lat = -90.0 + 180.0 * stack / stacks;
            for (int slice = 0; slice <= slices; slice++)
            {
                var p = new GeoPoint(-180.0 + 360.0 * slice / slices, lat);
                int i = stack * columns + slice;
                normals[i] = Direction(p);
                vertices[i] = radius * normals[i];
                uvs[i] = Uv(p);
            }
        }
        return new Mesh(name, vertices, normals, uvs, Mesh.GridTriangles(stacks, slices));
    }
}
