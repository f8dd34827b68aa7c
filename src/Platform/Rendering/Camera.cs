using System.Numerics;
using Platform.Numerics;
using Platform.Scenes;

namespace Platform.Rendering;

/// <summary>
/// A perspective camera at its object's position, looking along the object's forward axis (+Z) with
/// +Y up and +X to the right of the screen. Screen points are pixels from the lower-left corner of
/// the player's screen. The object's scale does not change the view.
/// </summary>
public sealed class Camera : SceneComponent
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClip { get; set; } = 0.3f;

    public float FarClip { get; set; } = 1000f;

    /// <summary>The layers drawn, one bit per layer (<see cref="Layers.MaskOf"/>).</summary>
    public int CullingMask { get; set; } = Layers.Everything;

    /// <summary>
    /// The part of the screen the camera draws into; the whole screen unless set. A camera with a part
    /// of its own is an inset: it is drawn over the main camera's view, and is never the main camera.
    /// </summary>
    public ScreenRect Viewport { get; set; } = ScreenRect.Full;

    /// <summary>The colour an inset's part of the screen is cleared to; the scene's sky colour when unset.</summary>
    public Colour? Background { get; set; }

    public bool IsInset => Viewport != ScreenRect.Full;

    public bool Draws(int layer) => Layers.Contains(CullingMask, layer);

    /// <summary>The ray from the near plane through <paramref name="screenPoint"/>.</summary>
    public Ray ScreenPointToRay(Vector2 screenPoint)
    {
        Vector3 along = ViewDirection(screenPoint);
        Quaternion rotation = Owner.Rotation;
        Vector3 origin = Owner.Position + Rotations.Rotate(rotation, along * NearClip);
        return new Ray(origin, Vector3.Normalize(Rotations.Rotate(rotation, along)));
    }

    /// <summary>The scene point seen at <paramref name="screenPoint"/>, <paramref name="depth"/> in front of the camera (along its forward axis).</summary>
    public Vector3 ScreenToWorldPoint(Vector2 screenPoint, float depth) =>
        Owner.Position + Rotations.Rotate(Owner.Rotation, ViewDirection(screenPoint) * depth);

    /// <summary>
    /// Where <paramref name="point"/> shows on the screen: x and y in pixels from the lower-left corner,
    /// z its depth in front of the camera along its forward axis (negative behind it, where x and y mean nothing).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 point)
    {
        Vector3 local = Rotations.Rotate(Quaternion.Inverse(Owner.Rotation), point - Owner.Position);
        float width = Player.ScreenWidth;
        float height = Player.ScreenHeight;
        float tanHalf = MathF.Tan(0.5f * FieldOfView * Rotations.DegreesToRadians);
        float x = (local.X / (local.Z * tanHalf * (width / height)) + 1f) * 0.5f * width;
        float y = (local.Y / (local.Z * tanHalf) + 1f) * 0.5f * height;
        return new Vector3(x, y, local.Z);
    }

    /// <summary>The camera-frame direction through a screen point, scaled to depth 1.</summary>
    private Vector3 ViewDirection(Vector2 screenPoint)
    {
        float width = Player.ScreenWidth;
        float height = Player.ScreenHeight;
        float tanHalf = MathF.Tan(0.5f * FieldOfView * Rotations.DegreesToRadians);
        float x = (2f * screenPoint.X / width - 1f) * tanHalf * (width / height);
        float y = (2f * screenPoint.Y / height - 1f) * tanHalf;
        return new Vector3(x, y, 1f);
    }

    internal override void Register(Scene scene) => scene.cameras.Add(this);

    internal override void Unregister(Scene scene) => scene.cameras.Remove(this);
}
