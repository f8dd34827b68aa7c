using Platform.Rendering;
using Platform.Scenes;
using Platform.Threading;
using Platform.UI;
using Scenes.DevTools;
using Scenes.Tests.Support;
using ModelRoot = SharpGLTF.Schema2.ModelRoot;

namespace Scenes.Tests.DevTools;

/// <summary>The DevTools scene as it opens, is used and runs.</summary>
public class DevToolsSceneTests
{
    private const double Frame = 1.0 / 60;

    [Fact]
    public void TheDevelopmentSceneExportsAtStartAndItsControlsWork()
    {
        using var folder = new TempFolder();
        Scene scene = DevToolsDemo.Build();
        using var cap = Log.Capture();
        using var player = new Player { PersistentDataFolder = folder.Path };
        player.LoadScene(scene);
        player.RunFrames(60, Frame);

        Assert.Empty(cap.Errors);
        string path = Path.Combine(folder.Path, GltfExportTest.StartFileName + ".glb");
        Assert.Contains("Exported GLB to: " + path, cap.Infos);
        ModelRoot model = ModelRoot.Load(path);
        Assert.Equal(["Satellite", "Body", "Left panel", "Right panel", "Mast", "Dish"], model.LogicalNodes.Select(n => n.Name));

        Button Named(string text) => scene.Widgets.OfType<Button>().Single(b => b.Text == text);
        Material day = scene.SkyMaterial!;
        Named("Sky cross-fade").Click();
        Named("Sure").Click();
        Named("Test").Click();
        player.RunFrames(60, Frame);
        Assert.NotSame(day, scene.SkyMaterial);
        Assert.Contains("pop sure", cap.Infos);
        Assert.Contains("test", cap.Infos);
        player.RunFrames(61, Frame);
        Assert.Same(scene.FindObject("Sky")!.Get<SkyboxTransition>()!.skybox2, scene.SkyMaterial);
        Assert.InRange(scene.FindObject("Fading picture")!.Get<Image>()!.Alpha, 0.2f, 1f);
        Assert.Empty(cap.Errors);
    }

    [Fact]
    public void TheDevelopmentSceneAllocatesNothingInSteadyFramesWhileTheSkyCrossFades()
    {
        using var folder = new TempFolder();
        Scene scene = DevToolsDemo.Build();
        using var player = new Player { PersistentDataFolder = folder.Path };
        player.LoadScene(scene);
        player.RunFrames(60, Frame);
        scene.FindObject("Sky")!.Get<SkyboxTransition>()!.StartTransition();
        player.RunFrame(Frame);

        ThreadAllocation allocation = ThreadAllocation.Start();
        player.RunFrames(200, Frame);
        Assert.Equal(0, allocation.Bytes);
    }
}
