using Platform.Rendering;
using Platform.Scenes;
using Platform.UI;
using Scenes.EarthMap;

namespace Scenes.Tests.EarthMap;

[Collection(EarthMapStatics.Name)]
public class PanelAndImportTests
{
    private static WindowLayerInfo AddPanel(MapRig rig)
    {
        SceneObject o = rig.Scene.CreateObject("Panel");
        var panel = o.Attach(new WindowLayerInfo());
        for (int i = 0; i < WindowLayerInfo.TextCount; i++)
            panel.layersText.Add(o.Attach(new Label()));
        return panel;
    }

    private static string[] Texts(WindowLayerInfo panel) => [.. panel.layersText.Select(l => l.Text)];

    [Fact]
    public void ThePanelShowsTheHoveredCountryAndReadsTheDataTexturesAtItsPoint()
    {
        using var rig = new MapRig(load: false);
        WindowLayerInfo panel = AddPanel(rig);
        // Percentages on the texture's left half only: A's centre (u = 0.5) reads the right half.
        var science = new Texture("science", 4, 1, TextureFormat.RGBA32);
        science.SetPixel(2, 0, new Colour(0.37f, 0f, 0f));
        var climate = new Texture("climate", 1, 1, TextureFormat.RGBA32);
        climate.SetPixel(0, 0, new Colour(0.9f, 0.9f, 1f));
        rig.Map.WorldLayersTextures = [null, null, null, science, null, science, climate];
        rig.Map.ClimatZonesColors = [Colour.Green, Colour.White];
        rig.Map.ClimatZonesNames = ["Tropical", "Polar"];
        (rig.A.Population, rig.A.Wealth) = (59797.684f, 33297f);
        rig.Player.LoadScene(rig.Scene);

        using (CultureScope.Use("de-DE"))
            rig.Run(2, MapRig.AAt);
        Assert.Equal(["AA land", "59797.684K", "33297$", "37%", "N/A", "37%", "Polar"], Texts(panel));
        Assert.Same(panel, WindowLayerInfo.instance);
        Assert.Same(rig.A, panel.country);

        // No country: its texts say so; the data texts still read the last hovered point.
        rig.Run(2, MapRig.OceanAt);
        Assert.Equal(["No Country", "N/A", "N/A", "37%", "N/A", "37%", "Polar"], Texts(panel));

        // A country the population table had no line for.
        rig.Run(2, MapRig.BAt);
        Assert.Equal(["BB land", "N/A", "N/A"], Texts(panel)[..3]);
    }

    [Fact]
    public void WithoutZoneColoursTheZoneReadsNotAvailableEveryFrameWithoutFailing()
    {
        using var rig = new MapRig(load: false);
        WindowLayerInfo panel = AddPanel(rig);
        var climate = new Texture("climate", 1, 1);
        rig.Map.WorldLayersTextures = [null, null, null, null, null, null, climate];
        rig.Map.ClimatZonesNames = ["Tropical"];
        rig.Player.LoadScene(rig.Scene);

        using var cap = Log.Capture();
        rig.Run(3, MapRig.AAt);
        Assert.Empty(cap.Errors);
        Assert.Equal("N/A", panel.layersText[WindowLayerInfo.ZoneText].Text);
        // A zone colour without a name is no zone either.
        rig.Map.ClimatZonesColors = [Colour.Black, Colour.Red];
        rig.Map.ClimatZonesNames = ["Tropical"];
        climate.SetPixel(0, 0, Colour.Red);
        rig.Run(1, MapRig.AAt);
        Assert.Equal("N/A", panel.layersText[WindowLayerInfo.ZoneText].Text);
    }

    [Fact]
    public void NamesAreReadAtTheirFixedPlacesAndAShortPieceEndsOrIsPassedOverWithoutFailing()
    {
        using var rig = new MapRig(load: false);
        rig.A.meshRenderer = null;
        // Piece 2 names BB but is too short for a name; the text after the last "}" ends the file.
        rig.Map.CountryNamesJSONFile = """[{"Code": "AA", "Name": "Alphaland"},{"Code": "BB", "N},{"Code": "BB", "Name": "Betaland"}""" + "\n]";
        using var cap = Log.Capture();
        Assert.False(rig.Map.SetNames());
        Assert.Equal(("Alphaland", "Betaland"), (rig.A.Name, rig.B.Name));
        Assert.Contains("piece 1 holds the code BB but no name", Assert.Single(cap.Errors));
        Assert.Same(rig.A.Owner.Get<MeshView>(), rig.A.meshRenderer);

        // A piece shorter than a code stops the reading; what came before it stays.
        rig.Map.CountryNamesJSONFile = """[{"Code": "AA", "Name": "First"}]},{"Code": "BB", "Name": "Never"}""";
        Assert.True(rig.Map.SetNames());
        Assert.Equal(("First", "Betaland"), (rig.A.Name, rig.B.Name));
    }

    [Fact]
    public void PopulationIsReadInTheInvariantCultureAndBadLinesAreReportedNotThrown()
    {
        using var rig = new MapRig(load: false);
        (rig.A.Name, rig.B.Name) = ("Alphaland", "Betaland");
        rig.Map.CountryPopulationJSonFile = "country\tregion\tincome\tpopulation\n"
            + "  alphaland \teurope\t1234.5\t5678.25\r\n"
            + "Betaland\tshort\n"
            + "\n";
        using var cap = Log.Capture();
        bool ok = true;
        using (CultureScope.Use("de-DE"))
            ok = rig.Map.SetPopulation();
        Assert.False(ok);
        Assert.Equal((5678.25f, 1234.5f), (rig.A.Population, rig.A.Wealth));
        Assert.True(float.IsNaN(rig.B.Population));
        Assert.Contains("line 3 of Betaland has no population column", Assert.Single(cap.Errors));

        rig.Map.CountryPopulationJSonFile = "Betaland\tx\tplenty\t12e3";
        Assert.False(rig.Map.SetPopulation());
        Assert.Equal((12000f, 0f), (rig.B.Population, rig.B.Wealth));
        Assert.Contains("the wealth of Betaland is not a number: \"plenty\"; it counts as 0", cap.Errors[^1]);
    }

    [Fact]
    public void RandomColoursAreFullySaturatedWithAValueOfAHalfToOne()
    {
        using var rig = new MapRig(load: false);
        for (int k = 0; k < 20; k++)
            rig.Scene.CreateObject("c" + k).Attach(new Country());
        rig.Map.SelectAllCountryes();
        Assert.Equal(22, rig.Map.countries.Count);
        rig.Map.SetRandomColors(new Platform.Numerics.RandomSource(7));
        Assert.All(rig.Map.countries, c =>
        {
            float max = MathF.Max(c.ColorCountry.r, MathF.Max(c.ColorCountry.g, c.ColorCountry.b));
            float min = MathF.Min(c.ColorCountry.r, MathF.Min(c.ColorCountry.g, c.ColorCountry.b));
            // Full saturation: the smallest channel is 0; the value is the largest.
            Assert.Equal(0f, min, 1e-6f);
            Assert.InRange(max, 0.5f, 1f);
        });
        Assert.True(rig.Map.countries.Select(c => c.ColorCountry).Distinct().Count() > 15);
    }

    [Fact]
    public void ACountryPaintsItsMeshInItsColourOnStart()
    {
        using var rig = new MapRig(load: false);
        rig.A.ColorCountry = new Colour(0.2f, 0.4f, 0.6f);
        rig.Player.LoadScene(rig.Scene);
        rig.Run(1, MapRig.OceanAt);
        Assert.All(rig.A.meshRenderer!.Mesh!.Colours, c => Assert.Equal(rig.A.ColorCountry, c));
    }
}
