using Scenes.EarthMap.Loading;

namespace Scenes.Tests.EarthMap.Loading;

public class ImportFilesTests
{
    private static EarthMapData Data => EarthMapData.Shared!;

    [Fact]
    public void TheSharedDataLoadsEveryCountryWithItsIsoCodeWithoutErrors()
    {
        using var cap = Log.Capture();
        EarthMapData? fresh = EarthMapData.Load();
        Assert.Empty(cap.Errors);
        Assert.NotNull(fresh);
        Assert.Equal(177, fresh.Areas.Count);
        Assert.Equal(177, fresh.Codes.Distinct().Count());
        string Code(string name) => fresh.Codes[fresh.Areas.ToList().FindIndex(a => a.Name == name)];
        Assert.Equal(("FR", "BR", "NZ", "ZA"), (Code("France"), Code("Brazil"), Code("New Zealand"), Code("South Africa")));
        // Areas without an ISO number: the codes left to users.
        Assert.Equal(("XK", "XA", "XB"), (Code("Kosovo"), Code("N. Cyprus"), Code("Somaliland")));
    }

    [Fact]
    public void TheNamesFileHoldsEachCodeAndNameWhereTheImportReadsThem()
    {
        string[] pieces = Data.NamesJson.Split('}');
        Assert.Equal(Data.Areas.Count + 1, pieces.Length);
        for (int i = 0; i < Data.Areas.Count; i++)
        {
            Assert.Equal(Data.Codes[i], pieces[i].Substring(11, 2));
            Assert.Equal(Data.Areas[i].Name, pieces[i][25..^1]);
        }
        Assert.Equal("]", pieces[^1]);
    }

    [Fact]
    public void ThePopulationTableMatchesDifferentSpellingsAndLeavesOutAreasWithoutData()
    {
        Dictionary<string, string[]> lines = Data.PopulationTable.Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Skip(1).Select(l => l.Split('\t')).ToDictionary(c => c[0]);
        // Gapminder: United States 321,773,631 people, income 53,354; Côte d'Ivoire spelt "Cote d'Ivoire".
        Assert.Equal(["United States of America", "america", "53354", "321773.631"], lines["United States of America"]);
        Assert.Equal("22701.556", lines["Côte d'Ivoire"][3]);
        string[] without = [.. Data.Areas.Select(a => a.Name).Where(n => !lines.ContainsKey(n))];
        Assert.Equal(["W. Sahara", "Falkland Is.", "Greenland", "Fr. S. Antarctic Lands", "Puerto Rico", "New Caledonia",
            "Taiwan", "Antarctica", "N. Cyprus", "Somaliland", "Kosovo"], without);
    }
}
