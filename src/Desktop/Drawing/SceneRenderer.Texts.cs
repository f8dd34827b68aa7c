using System.Numerics;
using Platform.Numerics;
using Platform.Rendering;
using Raylib_cs;
using PlatformCamera = Platform.Rendering.Camera;

namespace Desktop.Drawing;

internal sealed partial class SceneRenderer
{
    /// <summary>
    /// Texts placed in the scene, centred on their object's position, facing the screen and sized by
    /// their distance but never below the legible size; kept off the band of <paramref name="keptBottom"/>
    /// pixels at the bottom of the window (<see cref="LabelPlacement"/>).
    /// </summary>
    private void DrawWorldTexts(Platform.Scenes.Scene scene, PlatformCamera camera, float keptBottom)
    {
        Platform.Scenes.SceneObject cameraObject = camera.Owner;
        Vector3 cameraPosition = cameraObject.Position;
        Vector3 forward = cameraObject.Forward;
        float pixelsPerUnitAtDepthOne = Raylib.GetScreenHeight() / (2f * MathF.Tan(0.5f * camera.FieldOfView * Rotations.DegreesToRadians));
        foreach (WorldText label in scene.WorldTexts)
        {
            if (!label.IsActiveAndEnabled || label.Text.Length == 0 || !camera.Draws(label.Owner.Layer))
                continue;
            Vector3 position = label.Owner.Position;
            float depth = Vector3.Dot(position - cameraPosition, forward);
            if (depth <= camera.NearClip || depth >= camera.FarClip)
                continue;
            float pixels = MathF.Max(TextLayout.LegibleSize, label.FontSize * label.Owner.WorldScale.Y * pixelsPerUnitAtDepthOne / depth);
            Vector2 at = Raylib.GetWorldToScreen(SceneFrame.ToView(position), view);
            if (LabelPlacement.TopLeft(at, text.Measure(label.Text, pixels), Raylib.GetScreenHeight(), keptBottom, out Vector2 topLeft))
                text.Draw(label.Text, topLeft, pixels, Paint.ToColor(label.Colour));
        }
    }
}
