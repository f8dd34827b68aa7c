using Scenes.EarthMap.Loading;
using Scenes.EarthMap.Rasters;

namespace Scenes.Tests.EarthMap.Rasters;

public class ClimateTests
{
    [Theory]
    [InlineData(0.0, 3000.0, ClimateZones.Tropical)]
    [InlineData(23.43, 260.0, ClimateZones.Tropical)]
    [InlineData(23.44, 260.0, ClimateZones.Temperate)]
    [InlineData(-45.0, 800.0, ClimateZones.Temperate)]
    [InlineData(10.0, 249.0, ClimateZones.Arid)]
    [InlineData(40.0, 100.0, ClimateZones.Arid)]
    [InlineData(66.55, 400.0, ClimateZones.Temperate)]
    [InlineData(66.56, 400.0, ClimateZones.Polar)]
    [InlineData(-80.0, 30.0, ClimateZones.Polar)]
    public void TheRuleTakesPolarCirclesFirstThenDrynessThenTheTropics(double latitude, double mm, int zone) =>
        Assert.Equal(zone, ClimateZones.Classify(latitude, mm));

    /// <summary>Places whose climate everyone knows, on the packaged 2016 precipitation grid.</summary>
    [Theory]
    [InlineData(10.0, 23.0, ClimateZones.Arid)]
    [InlineData(-70.0, -24.0, ClimateZones.Arid)]
    [InlineData(-60.0, -3.0, ClimateZones.Tropical)]
    [InlineData(20.0, 0.0, ClimateZones.Tropical)]
    [InlineData(0.0, 51.5, ClimateZones.Temperate)]
    [InlineData(-42.0, 70.0, ClimateZones.Polar)]
    public void KnownPlacesFallInTheirZones(double lon, double lat, int zone)
    {
        PrecipitationGrid rain = EarthMapData.Shared!.Precipitation;
        Assert.Equal(zone, ClimateZones.Classify(lat, rain.MillimetresAt(lon, lat)));
    }

    [Fact]
    public void TheGridReadsItsCellsAndBlendsBetweenTheirCentres()
    {
        // Two by two cells of 10°, from 20° W and 30° N: the north-west cell first.
        const string grid = """{"width": 2, "height": 2, "scale": [10, -10], "translate": [-20, 30], "values": [100, 200, 300, 400]}""";
        PrecipitationGrid rain = PrecipitationGrid.Read(grid)!;
        Assert.Equal(100f, rain.MillimetresAt(-15, 25));
        Assert.Equal(400f, rain.MillimetresAt(-5, 15));
        Assert.Equal(400f, rain.MillimetresAt(50, -60));
        // Between the four centres, their mean.
        Assert.Equal(250f, rain.SmoothMillimetresAt(-10, 20), 1e-3f);
    }

    [Theory]
    [InlineData("""{"width": 2, "height": 1, "scale": [1, -1], "translate": [0, 0], "values": [1]}""", "do not agree")]
    [InlineData("""{"width": 1, "height": 1, "values": [1]}""", "Precipitation grid: ")]
    [InlineData("[", "Precipitation grid: ")]
    public void AMalformedGridIsRefusedWithAnErrorLine(string json, string said)
    {
        using var cap = Log.Capture();
        Assert.Null(PrecipitationGrid.Read(json));
        Assert.Contains(said, Assert.Single(cap.Errors));
    }
}
