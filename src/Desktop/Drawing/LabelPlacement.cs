using System.Numerics;

namespace Desktop.Drawing;

/// <summary>
/// Where a label placed in the scene goes on the screen (window pixels, y down): centred on the
/// point it labels, but never over the band kept at the bottom of the window for the help line. A
/// label that would reach into the band sits on its top edge instead; a label whose point is in or
/// below the band is not drawn, since what it labels is out of sight behind the help line.
/// </summary>
internal static class LabelPlacement
{
    /// <summary>
    /// The top-left corner of a label <paramref name="extent"/> in size about <paramref name="anchor"/>,
    /// with <paramref name="keptBottom"/> pixels kept at the bottom of a window <paramref name="screenHeight"/>
    /// high; false when the label is not drawn.
    /// </summary>
    public static bool TopLeft(Vector2 anchor, Vector2 extent, float screenHeight, float keptBottom, out Vector2 topLeft)
    {
        float bandTop = screenHeight - keptBottom;
        topLeft = anchor - 0.5f * extent;
        if (!(anchor.Y < bandTop))
            return false;
        if (topLeft.Y + extent.Y > bandTop)
            topLeft.Y = bandTop - extent.Y;
        return true;
    }
}
