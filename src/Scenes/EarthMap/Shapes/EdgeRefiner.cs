namespace Scenes.EarthMap.Shapes;

/// <summary>
/// Splits the triangles of a triangulation until no edge is longer than a given angle on the globe,
/// so that flat triangles stay close to the sphere. Every pass halves all the long edges at once,
/// each at one midpoint shared by the two triangles beside it, and cuts each triangle by how many of
/// its edges were halved (into two, three or four), so neighbours always meet corner to corner and
/// the surface gets no cracks. The corners keep the triangles' turning sense.
/// </summary>
internal static class EdgeRefiner
{
    // Each pass at least halves the longest edge; this many passes take 60° edges below 0.1°.
    private const int MaxPasses = 12;

    public static void Refine(List<GeoPoint> vertices, List<int> triangles, double maxDegrees)
    {
        var midpoints = new Dictionary<long, int>();
        var next = new List<int>(triangles.Count * 2);
        for (int pass = 0; pass < MaxPasses; pass++)
        {
            midpoints.Clear();
            for (int t = 0; t < triangles.Count; t += 3)
            {
                for (int e = 0; e < 3; e++)
                {
                    int a = triangles[t + e], b = triangles[t + (e + 1) % 3];
                    long key = EdgeKey(a, b);
                    if (!midpoints.ContainsKey(key) && GlobeMapping.AngleBetween(vertices[a], vertices[b]) > maxDegrees)
                    {
                        midpoints.Add(key, vertices.Count);
                        vertices.Add(new GeoPoint(0.5 * (vertices[a].Lon + vertices[b].Lon), 0.5 * (vertices[a].Lat + vertices[b].Lat)));
                    }
                }
            }
            if (midpoints.Count == 0)
                return;
            next.Clear();
            for (int t = 0; t < triangles.Count; t += 3)
                Split(vertices, triangles[t], triangles[t + 1], triangles[t + 2], midpoints, next);
            triangles.Clear();
            triangles.AddRange(next);
        }
    }

    private static void Split(List<GeoPoint> vertices, int v0, int v1, int v2, Dictionary<long, int> midpoints, List<int> output)
    {
        Span<int> v = [v0, v1, v2];
        Span<int> m = stackalloc int[3];
        int splits = 0;
        for (int e = 0; e < 3; e++)
        {
            m[e] = midpoints.TryGetValue(EdgeKey(v[e], v[(e + 1) % 3]), out int mid) ? mid : -1;
            if (m[e] >= 0)
                splits++;
        }
        switch (splits)
        {
            case 0:
                Add(output, v0, v1, v2);
                break;
            case 3:
                Add(output, v0, m[0], m[2]);
                Add(output, m[0], v1, m[1]);
                Add(output, m[2], m[1], v2);
                Add(output, m[0], m[1], m[2]);
                break;
            case 1:
            {
                // Edge k from v[k] to v[k+1] is halved at its midpoint: cut from the opposite corner.
                int k = m[0] >= 0 ? 0 : m[1] >= 0 ? 1 : 2;
                int opposite = v[(k + 2) % 3];
                Add(output, v[k], m[k], opposite);
                Add(output, m[k], v[(k + 1) % 3], opposite);
                break;
            }
            default:
            {
                // Edge k is whole; p, q, r go round with the halved edges p–q and q–r.
                int k = m[0] < 0 ? 0 : m[1] < 0 ? 1 : 2;
                int p = v[(k + 1) % 3], q = v[(k + 2) % 3], r = v[k];
                int m1 = m[(k + 1) % 3], m2 = m[(k + 2) % 3];
                Add(output, m1, q, m2);
                // The rest is a quadrangle p, m1, m2, r: cut it along its shorter diagonal.
                if (GlobeMapping.AngleBetween(vertices[p], vertices[m2]) <= GlobeMapping.AngleBetween(vertices[m1], vertices[r]))
                {
                    Add(output, p, m1, m2);
                    Add(output, p, m2, r);
                }
                else
                {
                    Add(output, p, m1, r);
                    Add(output, m1, m2, r);
                }
                break;
            }
        }
    }

    private static void Add(List<int> output, int a, int b, int c)
    {
        output.Add(a);
        output.Add(b);
        output.Add(c);
    }

    private static long EdgeKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;
}
