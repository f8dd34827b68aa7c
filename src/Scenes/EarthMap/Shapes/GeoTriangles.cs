using System.Numerics;
using Platform.Rendering;

namespace Scenes.EarthMap.Shapes;

/// <summary>
/// A triangulated area in longitude and latitude: corners and vertex indices, three per triangle,
/// each turned clockwise in the (longitude, latitude) plane, which is anticlockwise seen from
/// outside the globe, the front side of a mesh.
/// </summary>
public sealed record GeoTriangles(GeoPoint[] Vertices, int[] Triangles)
{
    public int TriangleCount => Triangles.Length / 3;

    /// <summary>The area in square degrees of longitude and latitude.</summary>
    public double PlanarArea()
    {
        double sum = 0;
        for (int t = 0; t + 2 < Triangles.Length; t += 3)
            sum += Math.Abs(SignedArea(Vertices[Triangles[t]], Vertices[Triangles[t + 1]], Vertices[Triangles[t + 2]]));
        return sum;
    }

    /// <summary>The area of the triangles' flat faces on a globe of <paramref name="radius"/>.</summary>
    public double SurfaceArea(double radius)
    {
        double sum = 0;
        for (int t = 0; t + 2 < Triangles.Length; t += 3)
        {
            Vector3 a = GlobeMapping.Direction(Vertices[Triangles[t]]);
            Vector3 b = GlobeMapping.Direction(Vertices[Triangles[t + 1]]);
            Vector3 c = GlobeMapping.Direction(Vertices[Triangles[t + 2]]);
            sum += 0.5 * Vector3.Cross(b - a, c - a).Length();
        }
        return sum * radius * radius;
    }

    /// <summary>A mesh of the triangles lifted onto a globe of <paramref name="radius"/>, with the map's texture coordinates.</summary>
    public Mesh ToMesh(string name, float radius)
    {
        var vertices = new Vector3[Vertices.Length];
        var normals = new Vector3[Vertices.Length];
        var uvs = new Vector2[Vertices.Length];
        for (int i = 0; i < Vertices.Length; i++)
        {
            normals[i] = GlobeMapping.Direction(Vertices[i]);
            vertices[i] = radius * normals[i];
            uvs[i] = GlobeMapping.Uv(Vertices[i]);
        }
        return new Mesh(name, vertices, normals, uvs, (int[])Triangles.Clone());
    }

    /// <summary>The signed area of a triangle in the plane, positive when it turns anticlockwise.</summary>
    public static double SignedArea(GeoPoint a, GeoPoint b, GeoPoint c) =>
        0.5 * ((b.Lon - a.Lon) * (c.Lat - a.Lat) - (c.Lon - a.Lon) * (b.Lat - a.Lat));
}
