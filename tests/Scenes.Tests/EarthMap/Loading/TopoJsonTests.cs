using Scenes.EarthMap.Loading;
using Scenes.EarthMap.Shapes;

namespace Scenes.Tests.EarthMap.Loading;

public class TopoJsonTests
{
    /// <summary>
    /// Three quantised arcs (scale 0.5 by 0.25, translate 10, −20): arc 0 runs (0,0) (4,0) (4,4) in
    /// steps, so (10,−20) (12,−20) (12,−19) in degrees; arc 1 runs on from (4,4) back to (0,0) through
    /// (0,4); arc 2 is a ring of its own from (8,8).
    /// </summary>
    private const string HandMade = """
        {"type": "Topology",
         "transform": {"scale": [0.5, 0.25], "translate": [10, -20]},
         "arcs": [[[0, 0], [4, 0], [0, 4]],
                  [[4, 4], [-4, 0], [0, -4]],
                  [[8, 8], [2, 0], [0, 2], [-2, 0], [0, -2]]],
         "objects": {"countries": {"type": "GeometryCollection", "geometries": [
            {"type": "Polygon", "arcs": [[0, 1]], "id": "010", "properties": {"name": "Square"}},
            {"type": "MultiPolygon", "arcs": [[[2]], [[-2, -1]]], "id": 42, "properties": {"name": "Two parts"}},
            {"type": "LineString", "arcs": [0]},
            {"type": "Polygon", "arcs": [[0, 1], [2]]}
         ]}}}
        """;

    private static readonly GeoPoint[] Square = [new(10, -20), new(12, -20), new(12, -19), new(10, -19), new(10, -20)];
    private static readonly GeoPoint[] Small = [new(14, -18), new(15, -18), new(15, -17.5), new(14, -17.5), new(14, -18)];

    [Fact]
    public void QuantisedArcsJoinIntoRingsForwardsAndBackwards()
    {
        using var cap = Log.Capture();
        List<TopoFeature> features = TopoJson.Read(HandMade, "countries")!;

        Assert.Empty(cap.Errors);
        Assert.Equal(["Square", "Two parts", ""], features.Select(f => f.Name));
        Assert.Equal(["010", "42", null], features.Select(f => f.Id));
        Assert.Equal(Square, Assert.Single(Assert.Single(features[0].Polygons)));
        Assert.Equal(2, features[1].Polygons.Count);
        Assert.Equal(Small, Assert.Single(features[1].Polygons[0]));
        // ~1 then ~0: arc 1 backwards, then arc 0 backwards without its shared first point.
        Assert.Equal([new(10, -20), new(10, -19), new(12, -19), new(12, -20), new(10, -20)], Assert.Single(features[1].Polygons[1]));
        // The outer ring first, then its hole.
        Assert.Equal([Square, Small], features[2].Polygons[0]);
    }

    [Fact]
    public void ATopologyWithoutTransformHoldsDegrees()
    {
        const string plain = """
            {"type": "Topology", "arcs": [[[1.5, 2], [3.5, 2], [3.5, 4], [1.5, 2]]],
             "objects": {"land": {"type": "Polygon", "arcs": [[0]], "properties": {"name": "Triangle"}}}}
            """;
        TopoFeature f = Assert.Single(TopoJson.Read(plain, "land")!);
        Assert.Equal([new(1.5, 2), new(3.5, 2), new(3.5, 4), new(1.5, 2)], Assert.Single(Assert.Single(f.Polygons)));
    }

    [Theory]
    [InlineData("not json", "TopoJSON: ")]
    [InlineData("""{"type": "FeatureCollection"}""", "not a Topology")]
    [InlineData("""{"type": "Topology", "arcs": [], "objects": {}}""", "no object named \"countries\"")]
    [InlineData("""{"type": "Topology", "arcs": [[[0, 0], [1, 0]]], "objects": {"countries": {"type": "Polygon", "arcs": [[3]]}}}""", "names arc 3 of 1")]
    [InlineData("""{"type": "Topology", "arcs": [[[0, 0], [1, 0], [1, 1]]], "objects": {"countries": {"type": "Polygon", "arcs": [[0]]}}}""", "not closed")]
    [InlineData("""{"type": "Topology", "arcs": [[[0, 0]]], "objects": {"countries": {"type": "Polygon", "arcs": [[0]]}}}""", "fewer than two positions")]
    [InlineData("""{"type": "Topology", "transform": {"scale": [1], "translate": [0, 0]}, "arcs": [], "objects": {}}""", "TopoJSON: ")]
    public void AMalformedTopologyIsRefusedWithAnErrorLine(string json, string said)
    {
        using var cap = Log.Capture();
        Assert.Null(TopoJson.Read(json, "countries"));
        Assert.Contains(said, Assert.Single(cap.Errors));
    }
}
