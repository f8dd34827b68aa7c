using System.Numerics;
using Platform.Numerics;
using Platform.Rendering;
using Platform.Scenes;
using Scenes.EarthMap;
using Scenes.EarthMap.Shapes;

namespace Scenes.Tests.EarthMap;

/// <summary>Where a camera sees a scene point, by the pinhole model: for aiming the mouse in tests.</summary>
internal static class ScreenPoints
{
    /// <summary>The screen pixel (from the lower left) at which <paramref name="camera"/> sees <paramref name="world"/>.</summary>
    public static Vector2 Of(Camera camera, Vector3 world)
    {
        Vector3 v = Rotations.Rotate(Quaternion.Inverse(camera.Owner.Rotation), world - camera.Owner.Position);
        float tanHalf = MathF.Tan(0.5f * camera.FieldOfView * MathF.PI / 180f);
        float w = camera.Player.ScreenWidth, h = camera.Player.ScreenHeight;
        return new Vector2((v.X / v.Z / (tanHalf * w / h) + 1f) * 0.5f * w, (v.Y / v.Z / tanHalf + 1f) * 0.5f * h);
    }

    /// <summary>The screen pixel where the catalogue's Earth map shows the country surface at (<paramref name="lon"/>, <paramref name="lat"/>).</summary>
    public static Vector2 OnGlobe(Scene scene, double lon, double lat)
    {
        SceneObject globe = scene.FindObject("Globe")!;
        Vector3 p = globe.TransformPoint(EarthMapDemo.CountryRadius * GlobeMapping.Direction(new GeoPoint(lon, lat)));
        return Of(scene.MainCamera!, p);
    }
}
