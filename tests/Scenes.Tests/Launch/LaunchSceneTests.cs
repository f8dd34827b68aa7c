using Platform.Rendering;
using Platform.Scenes;
using Runtime.Core;
using Runtime.InScene;
using Samples.Launch;
using Scenes.Demos;
using Platform.Threading;

namespace Scenes.Tests.Launch;

public class LaunchSceneTests
{
    private const double Frame = 1.0 / 60;

    /// <summary>
    /// The catalogue's batch run of the scene, at 60 frames a second: Space lifts the rocket off, it
    /// is in orbit (periapsis above 6451 km) and every part has gone and landed before the run counts
    /// as steady, and the steady frames allocate nothing.
    /// </summary>
    [Fact]
    public void TheBatchRunReachesOrbitBeforeItsSteadyFrames()
    {
        Scene scene = LaunchDemo.Build();
        using var cap = Log.Capture();
        using var player = new Player();
        player.LoadScene(scene);
        AscentRocketMultiStage vehicle = scene.FindFirst<AscentRocketMultiStage>()!;
        var codes = new List<int>();
        int injections = 0;
        vehicle.separateEvent.AddListener(codes.Add);
        vehicle.orbitInjectionEvent.AddListener(() => injections++);

        player.RunFrames(LaunchDemo.SteadyFrom, Frame, LaunchDemo.PlayForBatchRun);
        Assert.True(vehicle.IsAllSeparated);
        Assert.Equal(1, injections);
        Assert.Equal([4, 0, 1, 5, 2, 3], codes);
        OrxCore core = scene.FindFirst<ZelController>()!.OrxCore()!;
        foreach (SceneObject part in vehicle.GameObjects.Skip(1))
            Assert.Equal(OrxCore.BodyType.FIXED, core.BodiesGetAll().bodyType[part.Get<ZelBody>()!.Id()]);

        Action<int, Platform.Input.InputState> play = (i, input) => LaunchDemo.PlayForBatchRun(i + LaunchDemo.SteadyFrom, input);
        player.RunFrames(1, Frame, play);
        ThreadAllocation allocation = ThreadAllocation.Start();
        player.RunFrames(LaunchDemo.BatchFrames - LaunchDemo.SteadyFrom - 1, Frame, play);
        Assert.Equal(0, allocation.Bytes);
        Assert.True(vehicle.periapsis > 6451, "periapsis " + vehicle.periapsis);
        Assert.Empty(cap.Errors);
        // The orbit's predicted tracks on the map and the plot, and its line in the view.
        Assert.All(new[] { "Map orbit", "Plot orbit", "Rocket orbit" }, name => Assert.True(scene.FindObject(name)!.Get<Polyline>()!.PositionCount > 100, name));
    }
}
