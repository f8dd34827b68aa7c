/*
 * Runs RotateArround in a scene stepped by a Player and checks where the object ends up. With a
 * pivot, position and heading must turn together; without one, an error must be logged and the
 * object must not move.
 */
using System.Numerics;
using Platform.Scenes;
using Scenes.RocketLaunch;
using Scenes.Tests.Support;

namespace Scenes.Tests.RocketLaunch;

public class RotateArroundTests
{
    [Fact]
    public void PositiveSpeedTurnsClockwiseSeenFromAboveAboutThePivot()
    {
        var scene = new Scene("pivot");
        SceneObject pivot = scene.CreateObject("pivot");
        pivot.Position = new Vector3(10f, 2f, 0f);
        SceneObject moon = scene.CreateObject("moon");
        moon.Position = new Vector3(10f, 3f, 5f);
        moon.Attach(new RotateArround { rotationSpeed = 90f, pivotObject = pivot });
        using var player = new Player();
        player.LoadScene(scene);

        // Four frames of a quarter second: 90 degrees, from up the page (+Z) to the right (+X).
        player.RunFrames(4, 0.25);

        // The moon starts at (0, 1, 5) from the pivot; the quarter turn makes that (5, 1, 0), so
        // its height of 3 is kept.
        Vectors.AssertNear(new Vector3(15f, 3f, 0f), moon.Position);
        Vectors.AssertNear(Vector3.UnitX, moon.Forward);
    }

    [Fact]
    public void WithoutAPivotItIsReportedAndStays()
    {
        var scene = new Scene("pivot");
        SceneObject moon = scene.CreateObject("moon");
        moon.Position = new Vector3(1f, 0f, 0f);
        moon.Attach(new RotateArround { rotationSpeed = 90f });
        // Capture starts before the scene loads, so an error logged on load counts as well as one
        // from a frame.
        using var cap = Log.Capture();
        using var player = new Player();
        player.LoadScene(scene);
        player.RunFrames(3, 0.25);
        Assert.True(cap.Contains(LogLevel.Error, "no pivot object"));
        Assert.Equal(new Vector3(1f, 0f, 0f), moon.Position);
    }
}
