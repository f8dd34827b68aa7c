using System.Numerics;
using Desktop.Drawing;
using Platform.Scenes;
using Platform.UI;
using Raylib_cs;
using Colour = Platform.Rendering.Colour;
using PlatformImage = Platform.UI.Image;

namespace Desktop.Widgets;

/// <summary>
/// Draws the scene's widgets, open option lists on top, with the look of what the player's widget
/// input is working (a pressed button, the field typed into, the caret). The player works them from
/// the input the window feeds it.
/// </summary>
internal sealed class WidgetPainter
{
    private static readonly Color Face = new(38, 44, 58, 230);
    private static readonly Color FaceHover = new(56, 66, 88, 240);
    private static readonly Color FacePressed = new(28, 32, 42, 240);
    private static readonly Color Edge = new(120, 135, 165, 255);
    private static readonly Color Ink = new(230, 234, 242, 255);
    private static readonly Color InkDisabled = new(130, 134, 142, 255);
    private static readonly Color Accent = new(90, 160, 255, 255);

    private const float LargestControlText = 18f;

    // A label's backdrop reaches this part of its text size beyond the text, twice that at the ends.
    private const float BackdropPad = 0.3f;

    private readonly TextPainter text;
    private readonly GpuResources textures;

    public WidgetPainter(TextPainter text, GpuResources textures)
    {
        this.text = text;
        this.textures = textures;
    }

    /// <summary>Draws the widgets in the scene's order, open option lists on top.</summary>
    public void Draw(Scene scene, WidgetInput worked, int screenHeight)
    {
        Vector2 mouse = Raylib.GetMousePosition();
        foreach (Widget widget in scene.Widgets)
        {
            if (!widget.Owner.ActiveInHierarchy || widget.IsDestroyed)
                continue;
            Rectangle r = WindowRect(widget, screenHeight);
            bool hover = widget.TakesInput && Raylib.CheckCollisionPointRec(mouse, r);
            switch (widget)
            {
                case Label label:
                    DrawLabel(label, r);
                    break;
                case PlatformImage image:
                    DrawImage(image, r);
                    break;
                case Button button:
                    DrawBox(r, button == worked.Pressed ? FacePressed : hover ? FaceHover : Face);
                    text.DrawCentred(button.Text, Centre(r), ControlText(r), InkOf(button));
                    break;
                case Slider slider:
                    DrawSlider(slider, r, hover);
                    break;
                case DropDown dropDown:
                    DrawBox(r, hover ? FaceHover : Face);
                    text.Draw(dropDown.ValueText, new Vector2(r.X + 8f, r.Y + 0.5f * (r.Height - ControlText(r))), ControlText(r), InkOf(dropDown));
                    DrawArrow(r, dropDown.IsExpanded);
                    break;
                case TextField field:
                    DrawTextField(field, r, hover, field == worked.Focused);
                    break;
            }
        }
        foreach (Widget widget in scene.Widgets)
        {
            if (widget is DropDown { IsExpanded: true } open && open.Owner.ActiveInHierarchy)
                DrawOptions(open, screenHeight, mouse);
        }
    }

    private void DrawLabel(Label label, Rectangle r)
    {
        ReadOnlySpan<char> chars = label.Chars;
        if (chars.IsEmpty)
            return;
        float y = r.Y + 0.5f * (r.Height - label.FontSize);
        float x = r.X;
        if (label.Align != TextAlign.Left || label.Backdrop != null)
        {
            Vector2 extent = text.Measure(chars, label.FontSize);
            x = label.Align switch
            {
                TextAlign.Centre => r.X + 0.5f * (r.Width - extent.X),
                TextAlign.Right => r.X + r.Width - extent.X,
                _ => r.X,
            };
            if (label.Backdrop is Colour backdrop)
            {
                float pad = BackdropPad * label.FontSize;
                var panel = new Rectangle(x - 2f * pad, y - pad, extent.X + 4f * pad, extent.Y + 2f * pad);
                Raylib.DrawRectangleRounded(panel, 0.35f, 6, Paint.ToColor(backdrop));
            }
        }
        text.Draw(chars, new Vector2(x, y), label.FontSize, Paint.ToColor(label.Colour));
    }

    private void DrawImage(PlatformImage image, Rectangle r)
    {
        Color tint = Paint.ToColor(image.Colour);
        if (textures.TextureOf(image.Texture) is not Texture2D texture)
        {
            Raylib.DrawRectangleRec(r, tint);
            return;
        }
        var source = new Rectangle(0f, 0f, texture.Width, texture.Height);
        Raylib.DrawTexturePro(texture, source, r, Vector2.Zero, 0f, tint);
    }

    private static void DrawSlider(Slider slider, Rectangle r, bool hover)
    {
        float span = slider.MaxValue - slider.MinValue;
        float t = span > 0f ? (slider.Value - slider.MinValue) / span : 0f;
        float mid = r.Y + 0.5f * r.Height;
        var track = new Rectangle(r.X, mid - 3f, r.Width, 6f);
        Raylib.DrawRectangleRec(track, Face);
        Raylib.DrawRectangleRec(track with { Width = r.Width * t }, slider.TakesInput ? Accent : InkDisabled);
        float knob = slider.KnobSize();
        var handle = new Rectangle(r.X + r.Width * t - 0.5f * knob, mid - 0.5f * knob, knob, knob);
        Raylib.DrawRectangleRounded(handle, 0.5f, 8, hover ? Ink : Edge);
    }

    private void DrawTextField(TextField field, Rectangle r, bool hover, bool focused)
    {
        DrawBox(r, hover || focused ? FaceHover : Face);
        float size = Math.Min(field.FontSize, r.Height);
        var at = new Vector2(r.X + 6f, r.Y + 0.5f * (r.Height - size));
        text.Draw(field.Text, at, size, InkOf(field));
        if (focused && (int)(Raylib.GetTime() * 2.0) % 2 == 0)
        {
            float caret = at.X + text.Measure(field.Text, size).X + 1f;
            Raylib.DrawRectangleRec(new Rectangle(caret, at.Y, 2f, size), Ink);
        }
    }

    private void DrawOptions(DropDown dropDown, int screenHeight, Vector2 mouse)
    {
        for (int i = 0; i < dropDown.Options.Count; i++)
        {
            (Vector2 lowerLeft, Vector2 size) = dropDown.OptionRect(i);
            Rectangle row = WindowRect(lowerLeft, size, screenHeight);
            bool hover = Raylib.CheckCollisionPointRec(mouse, row);
            DrawBox(row, hover ? FaceHover : i == dropDown.Value ? FacePressed : Face);
            float textSize = ControlText(row);
            text.Draw(dropDown.Options[i], new Vector2(row.X + 8f, row.Y + 0.5f * (row.Height - textSize)), textSize, Ink);
        }
    }

    private static void DrawBox(Rectangle r, Color face)
    {
        Raylib.DrawRectangleRec(r, face);
        Raylib.DrawRectangleLinesEx(r, 1f, Edge);
    }

    private static void DrawArrow(Rectangle r, bool open)
    {
        float cx = r.X + r.Width - 14f;
        float cy = r.Y + 0.5f * r.Height;
        // Corners in counter-clockwise order on the screen, as the native triangle wants them.
        if (open)
            Raylib.DrawTriangle(new Vector2(cx, cy - 4f), new Vector2(cx - 5f, cy + 3f), new Vector2(cx + 5f, cy + 3f), Ink);
        else
            Raylib.DrawTriangle(new Vector2(cx - 5f, cy - 3f), new Vector2(cx, cy + 4f), new Vector2(cx + 5f, cy - 3f), Ink);
    }

    private static Color InkOf(Widget w) => w.TakesInput ? Ink : InkDisabled;

    internal static float ControlText(Rectangle r) => Math.Min(LargestControlText, 0.6f * r.Height);

    private static Vector2 Centre(Rectangle r) => new(r.X + 0.5f * r.Width, r.Y + 0.5f * r.Height);

    private static Rectangle WindowRect(Widget w, int screenHeight)
    {
        (Vector2 lowerLeft, Vector2 size) = w.ScreenRect();
        return WindowRect(lowerLeft, size, screenHeight);
    }

    private static Rectangle WindowRect(Vector2 lowerLeft, Vector2 size, int screenHeight)
    {
        (float x, float y, float width, float height) = SceneFrame.ToWindowRect(lowerLeft, size, screenHeight);
        return new Rectangle(x, y, width, height);
    }
}
