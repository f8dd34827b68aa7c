using Platform.Input;
using Platform.Rendering;
using Platform.Scenes;
using Platform.UI;
using Scenes.DevTools;
using Scenes.Orbits;
using Scenes.RocketLaunch;
using Scenes.Shared;
using Scenes.SolarSystem;
using Scenes.Tests.Support;
using ModelRoot = SharpGLTF.Schema2.ModelRoot;
using Platform.Threading;

namespace Scenes.Tests.Demos;

public class DemoSceneTests
{
    private const double Frame = 1.0 / 60;

    [Fact]
    public void TheSolarSystemHasTheSunAndEightPlanetsWithClosedOrbitLines()
    {
        Scene scene = SolarSystemDemo.Build();
        using var cap = Log.Capture();
        using var player = new Player();
        player.LoadScene(scene);
        player.RunFrames(120, Frame);

        Assert.Empty(cap.Errors);
        var motions = new List<OrbitMotion>();
        scene.FindAll(motions);
        Assert.Equal(Enum.GetValues<Constants.Objects>().Skip(1), motions.Select(m => m.solarObject.type));
        var lines = scene.Polylines.Where(l => l.IsActiveAndEnabled).ToList();
        Assert.Equal(8, lines.Count);
        Assert.All(lines, l => Assert.Equal(l.GetPosition(0), l.GetPosition(l.PositionCount - 1)));
        Assert.NotNull(scene.MainCamera);
        Assert.Equal(9, scene.WorldTexts.Count);
    }

    [Fact]
    public void PlanetsMoveAndSpinAndTheirTagsFollowWithoutSpinning()
    {
        Scene scene = SolarSystemDemo.Build();
        using var player = new Player();
        player.LoadScene(scene);
        SceneObject earth = scene.FindObject("Earth")!;
        SceneObject tag = scene.FindObject("Earth label")!;
        var before = (earth.Position, earth.Rotation);

        player.RunFrames(30, Frame);

        Assert.NotEqual(before.Position, earth.Position);
        Assert.NotEqual(before.Rotation, earth.Rotation);
        Assert.Equal(earth.Position + tag.Get<NameTag>()!.offset, tag.Position);
        Assert.Equal(System.Numerics.Quaternion.Identity, tag.Rotation);
    }

    [Fact]
    public void TheRocketLiftsOffAfterAPressAndLeavesThePad()
    {
        Scene scene = RocketLaunchDemo.Build();
        using var cap = Log.Capture();
        using var player = new Player();
        player.LoadScene(scene);
        SceneObject rocket = scene.FindObject("Rocket")!;
        float onPad = rocket.Position.Y;

        player.RunFrames(60 * 12, Frame, (frame, input) =>
        {
            if (frame == 0)
                input.PressButton(MouseButton.Left);
            else
                input.ReleaseButton(MouseButton.Left);
        });

        Assert.Empty(cap.Errors);
        Assert.True(rocket.Position.Y > onPad + 5f, "five seconds after lift-off the rocket is well up");
        Assert.True(scene.FindObject("Take-off smoke")!.Get<ParticleEmitter>()!.ParticleCount > 0);
    }

    [Theory]
    [InlineData(SolarSystemDemo.SceneName)]
    [InlineData(RocketLaunchDemo.SceneName)]
    [InlineData(OrbitsDemo.SceneName)]
    public void SteadyFramesAllocateNothing(string name)
    {
        Scene scene = name switch
        {
            SolarSystemDemo.SceneName => SolarSystemDemo.Build(),
            RocketLaunchDemo.SceneName => RocketLaunchDemo.Build(),
            _ => OrbitsDemo.Build(),
        };
        using var player = new Player();
        player.LoadScene(scene);
        Action<int, InputState> pressOnce = (frame, input) =>
        {
            if (frame == 0)
                input.PressButton(MouseButton.Left);
            else
                input.ReleaseButton(MouseButton.Left);
        };
        // Past the launch sequence's last wait, with every emitter that stays on full.
        player.RunFrames(60 * 20, Frame, pressOnce);

        ThreadAllocation allocation = ThreadAllocation.Start();
        player.RunFrames(600, Frame);
        Assert.Equal(0, allocation.Bytes);
    }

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
