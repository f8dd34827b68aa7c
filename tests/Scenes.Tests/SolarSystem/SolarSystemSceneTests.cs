using Platform.Scenes;
using Scenes.Shared;
using Scenes.SolarSystem;

namespace Scenes.Tests.SolarSystem;

/// <summary>The SolarSystem scene as it opens and runs.</summary>
public class SolarSystemSceneTests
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
}
