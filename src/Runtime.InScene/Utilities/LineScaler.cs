using Platform.Rendering;
using Platform.Scenes;

namespace Runtime.InScene.Utilities;

/// <summary>
/// Keeps the scene's lines readable as the camera zooms: every line's width follows the zoom, in
/// proportion to the width it had when found. Lines are found once, at start (inactive ones too);
/// lines made later are not scaled.
/// </summary>
public class LineScaler : SceneComponent
{
    /// <summary>Width multiplier per unit of zoom.</summary>
    public float zoomSlope = 0.2f;
    public Polyline[]? lineRenderers;
    /// <summary>Each line's start width when found.</summary>
    public float[]? initialWidth;

    // Each line's own width multiplier when found: the zoom scales from it, never from the last zoom's.
    private float[] initialMultiplier = [];

    protected override void OnStart() => FindAll();

    /// <summary>Collects every line of the scene, inactive ones included, with its widths as they are now.</summary>
    public void FindAll()
    {
        var found = new List<Polyline>();
        Scene.FindAll(found, includeInactive: true);
        lineRenderers = [.. found];
        Record(lineRenderers);
    }

    private void Record(Polyline[] lines)
    {
        initialWidth = new float[lines.Length];
        initialMultiplier = new float[lines.Length];
        for (int i = 0; i < lines.Length; i++)
        {
            initialWidth[i] = lines[i]?.StartWidth ?? 0f;
            initialMultiplier[i] = lines[i]?.WidthMultiplier ?? 1f;
        }
    }

    /// <summary>Every collected line's width multiplier becomes its own initial one × <see cref="zoomSlope"/> × <paramref name="zoom"/>.</summary>
    public void SetZoom(float zoom)
    {
        if (lineRenderers == null)
            FindAll();
        Polyline[] lines = lineRenderers!;
        // Lines handed in from outside are taken with the widths they have at their first zoom.
        if (initialMultiplier.Length != lines.Length)
            Record(lines);
        for (int i = 0; i < lines.Length; i++)
        {
            if (SceneComponent.Exists(lines[i]))
                lines[i].WidthMultiplier = initialMultiplier[i] * zoomSlope * zoom;
        }
    }
}
