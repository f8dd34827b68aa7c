using System.Numerics;
using Platform.Input;
using Platform.Numerics;
using Platform.Rendering;
using Platform.Scenes;
using Samples.MultiStageRocket;
using Scenes.Launch;

namespace Scenes.Tests.Launch;

/// <summary>
/// The camera that follows the launch vehicle, as a player works it: the vehicle stays in the frame
/// through the flight at any zoom, and the closest zoom shows it large, whatever is left of it.
/// </summary>
public class LaunchCameraTests
{
    // World seconds the flights run: the payload is in orbit by 600 and the last spent stage down by 770.
    private const double FlightWorldSeconds = 800;

    /// <summary>The vehicle's drawn vertices (the parts still under the rocket's root, the flame left out) on the screen, as fractions of its width and height, with their depth before the camera.</summary>
    private static (float minX, float maxX, float minY, float maxY, float nearest) OnScreen(Scene scene, Player player)
    {
        Camera camera = scene.FindObject("Main Camera")!.Get<Camera>()!;
        SceneObject root = scene.FindFirst<AscentRocketMultiStage>()!.parent!.Owner;
        Quaternion toCamera = Quaternion.Inverse(camera.Owner.Rotation);
        float tanHalf = MathF.Tan(0.5f * camera.FieldOfView * Rotations.DegreesToRadians);
        float aspect = (float)player.ScreenWidth / player.ScreenHeight;
        var box = (minX: float.MaxValue, maxX: float.MinValue, minY: float.MaxValue, maxY: float.MinValue, nearest: float.MaxValue);
        var meshes = new List<MeshView>();
        root.GetAllInChildren(meshes);
        foreach (MeshView view in meshes)
        {
            if (view.Owner.Name == "Flame" || view.Mesh == null)
                continue;
            foreach (Vector3 v in view.Mesh.Vertices)
            {
                Vector3 c = Rotations.Rotate(toCamera, view.Owner.TransformPoint(v) - camera.Owner.Position);
                float x = 0.5f + 0.5f * c.X / (c.Z * tanHalf * aspect), y = 0.5f + 0.5f * c.Y / (c.Z * tanHalf);
                box = (float.Min(box.minX, x), float.Max(box.maxX, x), float.Min(box.minY, y), float.Max(box.maxY, y), float.Min(box.nearest, c.Z));
            }
        }
        return box;
    }

    public static TheoryData<double, bool> FrameTimesAndZooms()
    {
        var data = new TheoryData<double, bool>();
        foreach (double frame in new[] { 1.0 / 240, 1.0 / 60, 0.25 })
        {
            data.Add(frame, false);
            data.Add(frame, true);
        }
        return data;
    }

    /// <summary>
    /// The batch run's flight, the player holding the period key from the start when
    /// <paramref name="closest"/> (the view goes down to the closest zoom and stays there as the
    /// stages go). Every frame from the lift-off to the orbit and on, the whole vehicle is before the
    /// camera and inside the frame; at the closest zoom it spans between three tenths and three fifths
    /// of the screen's height (along its height or its width: a tall stack on the pad, the payload
    /// alone in orbit), its bounding sphere half of it.
    /// </summary>
    [Theory]
    [MemberData(nameof(FrameTimesAndZooms))]
    public void TheVehicleStaysInTheFrameThroughTheFlight(double frameTime, bool closest)
    {
        using var launch = new LaunchScene();
        (Scene scene, Player player) = (launch.Scene, launch.Player);
        VehicleFraming framing = scene.FindFirst<VehicleFraming>()!;
        if (closest)
            player.Input.PressKey(Key.Period);
        int launchFrame = (int)double.Ceiling(LaunchDemo.LaunchFrame / 60.0 / frameTime);
        float smallest = float.MaxValue, largest = 0f;
        for (int frame = 0; launch.Controller.WorldTime() < FlightWorldSeconds; frame++)
        {
            if (frame == launchFrame)
                player.Input.PressKey(Key.Space);
            else if (frame == launchFrame + 1)
                player.Input.ReleaseKey(Key.Space);
            player.RunFrame(frameTime);
            (float minX, float maxX, float minY, float maxY, float nearest) = OnScreen(scene, player);
            string at = " at frame " + frame.ToString(CultureInfo.InvariantCulture) + ", world time " + launch.Controller.WorldTime().ToString("F1", CultureInfo.InvariantCulture);
            Assert.True(nearest > 0.01f, "a part is behind the camera" + at);
            Assert.True(minX >= 0f && maxX <= 1f && minY >= 0f && maxY <= 1f, "the vehicle leaves the frame" + at + ": x " + minX + " to " + maxX + ", y " + minY + " to " + maxY);
            // Once the zoom has come down to its closest (as a stage goes, it zooms on to the new closest).
            if (closest && framing.Distance <= 1.0001f * framing.ClosestDistance)
            {
                float span = float.Max(maxY - minY, (maxX - minX) * player.ScreenWidth / player.ScreenHeight);
                (smallest, largest) = (float.Min(smallest, span), float.Max(largest, span));
            }
        }
        Assert.True(launch.Vehicle.IsAllSeparated, "not in orbit");
        if (closest)
        {
            Assert.InRange(smallest, 0.3f, 0.6f);
            Assert.InRange(largest, 0.3f, 0.6f);
        }
    }

    public static TheoryData<string, bool> ZoomInputs() => new()
    {
        { "wheel up", true },
        { "wheel down", false },
        { "period", true },
        { "comma", false },
    };

    /// <summary>
    /// In orbit, with the payload a speck: a notch of the wheel up, or the period held, brings the
    /// camera closer; down, or the comma, takes it farther. Done twice, each goes on the same way, and
    /// the view comes down to the closest zoom, where the payload spans half the view's height.
    /// </summary>
    [Theory]
    [MemberData(nameof(ZoomInputs))]
    public void TheWheelAndTheKeysZoomOnTheVehicleInOrbit(string how, bool closer)
    {
        using var launch = new LaunchScene();
        (Scene scene, Player player) = (launch.Scene, launch.Player);
        for (int frame = 0; !launch.Vehicle.IsAllSeparated; frame++)
        {
            LaunchDemo.PlayForBatchRun(frame, player.Input);
            player.RunFrame(1.0 / 60);
        }
        Camera camera = scene.FindObject("Main Camera")!.Get<Camera>()!;
        SceneObject payload = scene.FindObject("Payload")!;
        float Distance() => Vector3.Distance(camera.Owner.Position, payload.Position);
        float before = Distance();
        for (int press = 0; press < 2; press++)
        {
            Act(player, how);
            float after = Distance();
            Assert.True(closer ? after < 0.9f * before : after > 1.1f * before, how + " took the camera from " + before + " to " + after);
            before = after;
        }
        if (!closer)
            return;
        for (int i = 0; i < 60; i++)
            Act(player, how);
        (_, _, float minY, float maxY, _) = OnScreen(scene, player);
        Assert.InRange(maxY - minY, 0.2f, 0.5f);
    }

    private static void Act(Player player, string how)
    {
        switch (how)
        {
            case "wheel up":
            case "wheel down":
                player.Input.Scroll(how == "wheel up" ? 1f : -1f);
                player.RunFrame(1.0 / 60);
                break;
            default:
                Key key = how == "period" ? Key.Period : Key.Comma;
                player.Input.PressKey(key);
                player.RunFrames(15, 1.0 / 60);
                player.Input.ReleaseKey(key);
                player.RunFrame(1.0 / 60);
                break;
        }
    }
}
