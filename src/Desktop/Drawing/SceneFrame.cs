using System.Numerics;

namespace Desktop.Drawing;

/// <summary>
/// From the scene's frame to the window's. The scene is left-handed: Y up, and a camera with no
/// rotation looks along +Z with +X to its right. The native renderer is right-handed and looks along
/// −Z. Mirroring Z keeps every picture as the scene means it: what turns clockwise seen from above in
/// the scene (+Z towards +X about +Y) also turns clockwise on the screen. Screen points in the scene
/// are pixels from the lower-left corner, y up; the window's are from the upper-left, y down.
/// </summary>
internal static class SceneFrame
{
    /// <summary>The mirror from scene coordinates to the renderer's, as a matrix for row vectors.</summary>
    public static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>A scene point or direction in the renderer's frame.</summary>
    public static Vector3 ToView(Vector3 scene) => new(scene.X, scene.Y, -scene.Z);

    /// <summary>
    /// The model matrix of a pose (scale, then rotation, then translation), followed by the mirror,
    /// laid out as the renderer reads it (column vectors).
    /// </summary>
    public static Matrix4x4 ModelMatrix(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        Matrix4x4 rowMajor = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation)
            * Matrix4x4.CreateTranslation(position) * Mirror;
        return Matrix4x4.Transpose(rowMajor);
    }

    /// <summary>The eye, the point looked at and the up direction of a camera pose, in the renderer's frame.</summary>
    public static (Vector3 Eye, Vector3 Target, Vector3 Up) CameraView(Vector3 position, Quaternion rotation)
    {
        Vector3 eye = ToView(position);
        Vector3 forward = ToView(Vector3.Transform(Vector3.UnitZ, rotation));
        Vector3 up = ToView(Vector3.Transform(Vector3.UnitY, rotation));
        return (eye, eye + forward, up);
    }

    /// <summary>
    /// The triangles with two corners swapped: the mirror turns every winding over, and the swap
    /// turns it back, so the side the scene calls front stays the front.
    /// </summary>
    public static void TurnWindings(ReadOnlySpan<int> triangles, Span<int> turned)
    {
        for (int t = 0; t + 2 < triangles.Length; t += 3)
        {
            turned[t] = triangles[t];
            turned[t + 1] = triangles[t + 2];
            turned[t + 2] = triangles[t + 1];
        }
    }

    /// <summary>A window point (from the top) as a scene screen point (from the bottom).</summary>
    public static Vector2 ToScenePixels(Vector2 window, int screenHeight) => new(window.X, screenHeight - window.Y);

    /// <summary>
    /// A widget's rectangle (lower-left corner and size in scene pixels) as the window's top-left
    /// corner and size.
    /// </summary>
    public static (float X, float Y, float Width, float Height) ToWindowRect(Vector2 lowerLeft, Vector2 size, int screenHeight) =>
        (lowerLeft.X, screenHeight - lowerLeft.Y - size.Y, size.X, size.Y);
}
