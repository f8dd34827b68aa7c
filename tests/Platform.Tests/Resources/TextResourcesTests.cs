using Platform.Resources;

namespace Platform.Tests.Resources;

public sealed class TextResourcesTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "textres-" + Guid.NewGuid().ToString("N"));

    public TextResourcesTests()
    {
        Directory.CreateDirectory(Path.Combine(folder, "tables"));
        File.WriteAllText(Path.Combine(folder, "moon.txt"), "1 2 3");
        File.WriteAllText(Path.Combine(folder, "tables", "pitch.csv"), "0 90");
        File.WriteAllText(Path.Combine(folder, "exact"), "no extension");
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Theory]
    [InlineData("moon", "1 2 3")]
    [InlineData("moon.txt", "1 2 3")]
    [InlineData("tables/pitch", "0 90")]
    [InlineData("exact", "no extension")]
    public void FindsTextsByNameWithOrWithoutExtension(string name, string text)
    {
        Assert.Equal(text, new TextResources(folder).Load(name));
    }

    [Theory]
    [InlineData("mars")]
    [InlineData("")]
    [InlineData("tables/none")]
    public void MissingNameGivesNull(string name)
    {
        Assert.Null(new TextResources(folder).Load(name));
    }

    [Theory]
    [InlineData("../outside")]
    [InlineData("/etc/passwd")]
    public void NamesNeverLeaveTheFolder(string name)
    {
        using LogCapture cap = Log.Capture();
        Assert.Null(new TextResources(folder).Load(name));
        Assert.Single(cap.Errors);
    }

    [Fact]
    public void RegisteredTextsWinOverFiles()
    {
        var store = new TextResources(folder);
        store.Add("moon", "registered");
        Assert.Equal("registered", store.Load("moon"));
        Assert.Equal("x", new TextResources().Load("x") ?? "x");
    }
}
