using System.Numerics;
using Platform.Input;
using Platform.Numerics;
using Platform.Rendering;
using Platform.Scenes;
using Scenes.Orbits;
using Scenes.RigidDocking;
using Scenes.Satellites;
using Scenes.Tests.Support;

namespace Scenes.Tests.Shared;

/// <summary>The sphere camera's zoom in the scenes that turn it about a planet: on the planet, and never so near or far that it is lost.</summary>
public class SphereCameraZoomTests
{
    public static TheoryData<string, double, Key> ScenesFrameTimesAndZoomKeys()
    {
        var data = new TheoryData<string, double, Key>();
        foreach (string scene in new[] { OrbitsDemo.SceneName, SatellitesDemo.SceneName, RigidDockingDemo.SceneName })
        {
            foreach (double frame in new[] { 1.0 / 240, 1.0 / 60, 0.1, 0.25 })
            {
                data.Add(scene, frame, Key.Period);
                data.Add(scene, frame, Key.Comma);
            }
        }
        return data;
    }

    /// <summary>
    /// Zoom pivots on the scene's planet and stops short of losing it: held for ten seconds either
    /// way, at any frame time, the planet stays in the middle of the view, the camera outside it and no
    /// nearer than where it fills the view's height, and no farther than where it still shows a few
    /// pixels across. Zoomed out, the Orbits scene has its Earth system in view too.
    /// </summary>
    [Theory]
    [MemberData(nameof(ScenesFrameTimesAndZoomKeys))]
    public void HoldingAZoomKeyNeverLosesThePlanet(string name, double frameTime, Key key)
    {
        Scene scene = SceneBuilders.Build(name);
        string planetName = name switch
        {
            OrbitsDemo.SceneName => "Central planet",
            SatellitesDemo.SceneName => "Earth",
            _ => "Planet",
        };
        using var player = new Player { ScreenWidth = 1280, ScreenHeight = 720 };
        player.LoadScene(scene);
        player.RunFrames(1, frameTime);
        Camera camera = scene.MainCamera!;
        SceneObject planet = scene.FindObject(planetName)!;
        float radius = 0.5f * scene.FindObject(planetName + " model")!.WorldScale.X;
        float pixelsPerTangent = 0.5f * player.ScreenHeight / MathF.Tan(0.5f * camera.FieldOfView * Rotations.DegreesToRadians);
        int frames = (int)System.Math.Round(10 / frameTime);
        player.RunFrames(frames, frameTime, (frame, input) =>
        {
            input.PressKey(key);
            Vector3 seen = camera.WorldToScreenPoint(planet.Position);
            Assert.True(Vector3.Distance(new Vector3(640f, 360f, 0f), seen with { Z = 0f }) < 1f, $"frame {frame}: the planet shows at {seen}");
            float distance = Vector3.Distance(camera.Owner.Position, planet.Position);
            float shownRadius = MathF.Tan(MathF.Asin(float.Min(1f, radius / distance))) * pixelsPerTangent;
            Assert.InRange(shownRadius, 5f, 0.5f * player.ScreenHeight);
        });
        if (name == OrbitsDemo.SceneName && key == Key.Comma)
        {
            Vector3 earth = camera.WorldToScreenPoint(scene.FindObject("Earth")!.Position);
            Assert.True(earth.Z > camera.NearClip && earth.Z < camera.FarClip);
            Assert.InRange(earth.X, 0f, 1280f);
            Assert.InRange(earth.Y, 0f, 720f);
        }
    }
}
