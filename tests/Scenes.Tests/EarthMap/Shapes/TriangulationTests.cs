using Scenes.EarthMap.Loading;
using Scenes.EarthMap.Rasters;
using Scenes.EarthMap.Shapes;

namespace Scenes.Tests.EarthMap.Shapes;

public class TriangulationTests
{
    // Single-precision-free sums of a few thousand triangles: the planar areas agree to rounding.
    private const double AreaTolerance = 0.01;

    // The splitting's limit, with room for the rounding of the angle.
    private const double EdgeLimit = CountryTriangulator.MaxEdgeDegrees + 1e-9;

    private static EarthMapData Data => EarthMapData.Shared!;

    public static TheoryData<string> Countries => new(EarthMapData.Shared!.Areas.Select(a => a.Name));

    /// <summary>The shoelace area of the outer rings less their holes, in square degrees.</summary>
    private static double PolygonArea(TopoFeature f)
    {
        double sum = 0;
        foreach (GeoPoint[][] rings in f.Polygons)
        {
            for (int r = 0; r < rings.Length; r++)
            {
                double twice = 0;
                for (int i = 0; i + 1 < rings[r].Length; i++)
                    twice += rings[r][i].Lon * rings[r][i + 1].Lat - rings[r][i + 1].Lon * rings[r][i].Lat;
                sum += (r == 0 ? 0.5 : -0.5) * Math.Abs(twice);
            }
        }
        return sum;
    }

    [Theory]
    [MemberData(nameof(Countries))]
    public void EveryCountryIsTriangulatedOverItsWholeAreaInShortFrontFacingTriangles(string name)
    {
        int i = Data.Areas.ToList().FindIndex(a => a.Name == name);
        GeoTriangles t = Data.Triangles[i];
        double polygon = PolygonArea(Data.Areas[i]);

        Assert.True(t.TriangleCount > 0);
        Assert.True(Math.Abs(t.PlanarArea() - polygon) <= AreaTolerance * polygon, $"{name}: {t.PlanarArea()} square degrees against {polygon}");
        for (int k = 0; k < t.Triangles.Length; k += 3)
        {
            GeoPoint a = t.Vertices[t.Triangles[k]], b = t.Vertices[t.Triangles[k + 1]], c = t.Vertices[t.Triangles[k + 2]];
            Assert.True(GeoTriangles.SignedArea(a, b, c) < 0, name + ": a triangle turns anticlockwise in the plane");
            Assert.True(GlobeMapping.AngleBetween(a, b) <= EdgeLimit && GlobeMapping.AngleBetween(b, c) <= EdgeLimit
                && GlobeMapping.AngleBetween(c, a) <= EdgeLimit, name + ": an edge is longer than the limit");
        }
    }

    /// <summary>Published surface areas (land and inland water), km²: the 1:110m borders on a 6371 km sphere come within 2 %.</summary>
    [Theory]
    [InlineData("Brazil", 8_515_767)]
    [InlineData("Australia", 7_692_024)]
    [InlineData("Canada", 9_984_670)]
    [InlineData("Russia", 17_098_246)]
    [InlineData("Kazakhstan", 2_724_900)]
    [InlineData("Egypt", 1_001_450)]
    public void CountryAreasOnTheGlobeMatchTheirKnownAreas(string name, double km2)
    {
        int i = Data.Areas.ToList().FindIndex(a => a.Name == name);
        Assert.InRange(Data.AreaKm2[i], 0.98 * km2, 1.02 * km2);
    }

    [Fact]
    public void ALatitudeBandPieceIsCutIntoShortTrianglesThatKeepItsSphericalArea()
    {
        // 30° of longitude by 10° of latitude: on the unit sphere Δλ (sin φ2 − sin φ1).
        GeoPoint[] ring = [new(0, 40), new(30, 40), new(30, 50), new(0, 50), new(0, 40)];
        GeoTriangles t = CountryTriangulator.Triangulate(new TopoFeature("1", "Box", [[ring]]))!;
        double exact = Math.PI / 6 * (Math.Sin(50 * Math.PI / 180) - Math.Sin(40 * Math.PI / 180));

        Assert.Equal(300.0, t.PlanarArea(), 1e-9);
        // Flat triangles of 2° sides lose less than a thousandth to the curve.
        Assert.InRange(t.SurfaceArea(1.0), 0.999 * exact, exact);
    }

    [Fact]
    public void RingsAcrossTheDateLineAreCutThereAndTheSouthPoleRingIsClosedThroughThePole()
    {
        TopoFeature fiji = Data.Areas.Single(a => a.Name == "Fiji");
        Assert.All(fiji.Polygons.SelectMany(p => p[0]), p => Assert.InRange(p.Lon, -180.0, 180.0));
        // The island across the line becomes two pieces, one at each edge of the map.
        Assert.Contains(fiji.Polygons, p => p[0].Max(q => q.Lon) == 180.0);
        Assert.Contains(fiji.Polygons, p => p[0].Min(q => q.Lon) == -180.0);

        TopoFeature antarctica = Data.Areas.Single(a => a.Name == "Antarctica");
        GeoPoint[] mainland = antarctica.Polygons.MaxBy(p => p[0].Length)![0];
        Assert.Equal(2, mainland.Count(p => p.Lat == -90.0));
        Assert.Equal(PolygonArea(antarctica), Data.Triangles[Data.Areas.ToList().IndexOf(antarctica)].PlanarArea(), 1e-6 * PolygonArea(antarctica));
    }

    [Fact]
    public void TheRasterGivesEachPixelTheAreaHoldingItsCentre()
    {
        // Pixels of 10°: the box from 0° to 20° east and 0° to 10° north holds the centres (5, 5) and (15, 5).
        GeoPoint[] ring = [new(0, 0), new(20, 0), new(20, 10), new(0, 10), new(0, 0)];
        var raster = new MapRaster(36, 18, [new TopoFeature(null, "Box", [[ring]])]);
        for (int y = 0; y < 18; y++)
        {
            for (int x = 0; x < 36; x++)
                Assert.Equal(y == 9 && (x == 18 || x == 19) ? 0 : -1, raster.AreaAt(x, y));
        }
    }
}
