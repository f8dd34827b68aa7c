using Desktop.Tests.Support;
using Platform.Scenes;

namespace Desktop.Tests;

[Collection(CatalogueScenes.Name)]
public class SceneCatalogueTests
{
    public static TheoryData<string> Names => new(SceneCatalogue.Entries.Select(e => e.Name));

    [Fact]
    public void EntriesHaveDistinctNamesAndOneLineDescriptions()
    {
        Assert.NotEmpty(SceneCatalogue.Entries);
        Assert.Equal(SceneCatalogue.Entries.Count, SceneCatalogue.Entries.Select(e => e.Name.ToUpperInvariant()).Distinct().Count());
        Assert.All(SceneCatalogue.Entries, e =>
        {
            Assert.Matches("^[A-Za-z][A-Za-z0-9]*$", e.Name);
            Assert.False(string.IsNullOrWhiteSpace(e.Description));
            Assert.DoesNotContain('\n', e.Description);
            Assert.DoesNotContain('\n', e.Keys);
        });
    }

    [Theory]
    [InlineData("SolarSystem", "SolarSystem")]
    [InlineData("solarsystem", "SolarSystem")]
    [InlineData("ROCKETLAUNCH", "RocketLaunch")]
    [InlineData("Solar", null)]
    [InlineData("", null)]
    public void NamesAreFoundInAnyLetterCase(string asked, string? found) =>
        Assert.Equal(found, SceneCatalogue.Find(asked)?.Name);

    [Theory]
    [MemberData(nameof(Names))]
    public void EveryEntryBuildsAFreshSceneThatRunsWithoutErrors(string name)
    {
        SceneEntry entry = SceneCatalogue.Find(name)!;
        Scene first = entry.Build();
        Assert.NotSame(first, entry.Build());
        Assert.Equal(name, first.Name);

        string data = Path.Combine(Path.GetTempPath(), "gravitysim-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var cap = Log.Capture();
            Assert.Equal(120, HeadlessRun.Run(entry, 120, persistentDataFolder: data));
            Assert.Empty(cap.Errors);
            Assert.Contains("Ran 120 frames of " + name + " without a window", cap.Infos);
        }
        finally
        {
            if (Directory.Exists(data))
                Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void AHeadlessRunPlaysTheEntrysScriptBeforeEachFrame()
    {
        var frames = new List<int>();
        var entry = new SceneEntry("Scripted", "A scene with a script", "", () => new Scene("Scripted"), (frame, input) =>
        {
            frames.Add(frame);
            input.PressKey(Platform.Input.Key.A);
        });
        Assert.Equal(5, HeadlessRun.Run(entry, 5));
        Assert.Equal([0, 1, 2, 3, 4], frames);
    }
}
