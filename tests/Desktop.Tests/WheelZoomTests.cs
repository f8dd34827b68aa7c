using System.Numerics;
using Desktop.Tests.Support;
using Platform.Rendering;
using Platform.Scenes;

namespace Desktop.Tests;

/// <summary>One wheel convention in every scene: wheel up brings the scene closer, as map and 3D programs do.</summary>
[Collection(CatalogueScenes.Name)]
public class WheelZoomTests
{
    private const double Frame = HeadlessRun.FrameTime;

    public static TheoryData<string> Names => new(SceneCatalogue.Entries.Select(e => e.Name));

    /// <summary>
    /// The same run twice, the wheel turned up in one and down in the other: where the wheel moves the
    /// camera at all, the run with the wheel up ends with the camera farther along its view, and a scene
    /// whose help line offers the wheel does move it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Names))]
    public void WheelUpBringsTheCameraCloser(string name)
    {
        SceneEntry entry = SceneCatalogue.Find(name)!;
        (Vector3 up, _) = CameraAfterWheel(entry, +1f);
        (Vector3 down, Vector3 forward) = CameraAfterWheel(entry, -1f);

        float towardsView = Vector3.Dot(up - down, forward);
        if (entry.Keys.Contains("wheel", StringComparison.OrdinalIgnoreCase))
            Assert.True(towardsView > 0f, $"wheel up moved the camera {towardsView} along its view");
        else
            Assert.True(up == down || towardsView > 0f, $"wheel up moved the camera {towardsView} along its view");
    }

    /// <summary>Where the main camera is, and where it looks, after two seconds with the wheel turned a notch a frame for the last half.</summary>
    private static (Vector3 Position, Vector3 Forward) CameraAfterWheel(SceneEntry entry, float notches)
    {
        string data = Path.Combine(Path.GetTempPath(), "gravitysim-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var player = new Player { PersistentDataFolder = data };
            player.LoadScene(entry.Build());
            player.RunFrames(120, Frame, (frame, input) =>
            {
                if (frame >= 60)
                    input.Scroll(notches);
            });
            Camera camera = player.Scene.MainCamera!;
            return (camera.Owner.Position, camera.Owner.Forward);
        }
        finally
        {
            if (Directory.Exists(data))
                Directory.Delete(data, recursive: true);
        }
    }
}
