using System.Numerics;
using Platform.Collections;
using Platform.Input;
using Platform.Scenes;

namespace Platform.UI;

/// <summary>
/// Works the scene's widgets from the frame's input, before the components update: a button clicks
/// when the left button is pressed and released on it, a slider follows the mouse while dragged, a
/// drop-down opens its option list on a click and takes the option clicked, a text field takes the
/// typed text after a click on it until Enter or a click elsewhere. A press that lands on a widget,
/// and the keys while a field is typed into, are the widgets': the scene does not see them go down,
/// nor that press held until it is released, so a click on a panel is no click into the scene behind
/// it. Pictures and labels take no input.
/// </summary>
public sealed class WidgetInput
{
    /// <summary>The button pressed and not yet released.</summary>
    public Button? Pressed { get; private set; }

    /// <summary>The slider being dragged.</summary>
    public Slider? Dragging { get; private set; }

    /// <summary>The text field typed into.</summary>
    public TextField? Focused { get; private set; }

    /// <summary>Forgets the widgets being worked (a new scene, or the window's menu opening).</summary>
    public void Reset()
    {
        Pressed = null;
        Dragging = null;
        Focused = null;
    }

    internal void Handle(Scene scene, InputState input)
    {
        Vector2 mouse = input.MousePosition;
        bool pressTaken = input.IsButtonDown(MouseButton.Left) && Press(scene, mouse);
        if (Dragging != null)
        {
            if (Dragging.TakesInput && input.IsButtonHeldByUser(MouseButton.Left))
                Drag(Dragging, mouse);
            else
                Dragging = null;
        }
        if (Pressed != null && !input.IsButtonHeldByUser(MouseButton.Left))
        {
            Button button = Pressed;
            Pressed = null;
            if (button.Contains(mouse))
                button.Click();
        }
        if (Focused != null)
        {
            if (Focused.TakesInput)
            {
                Type(Focused, input.TypedText);
                if (input.IsKeyDown(Key.Enter))
                    Focused = null;
                input.TakeKeysDown();
            }
            else
            {
                Focused = null;
            }
        }
        if (pressTaken)
            input.TakeButtonPress(MouseButton.Left);
    }

    /// <summary>A left press: an open option list first (it lies over everything), then the topmost widget hit. True when a widget took it.</summary>
    private bool Press(Scene scene, Vector2 mouse)
    {
        Pressed = null;
        Dragging = null;
        ReadOnlyItems<Widget> widgets = scene.Widgets;
        for (int i = widgets.Count - 1; i >= 0; i--)
        {
            if (widgets[i] is not DropDown { IsExpanded: true } open || !open.TakesInput)
                continue;
            int option = open.OptionAt(mouse);
            if (option >= 0)
            {
                open.Choose(option);
                Focused = null;
                return true;
            }
        }
        Widget? hit = null;
        for (int i = widgets.Count - 1; i >= 0 && hit == null; i--)
        {
            Widget w = widgets[i];
            if (w.TakesInput && w is not (Label or Image) && w.Contains(mouse))
                hit = w;
        }
        for (int i = 0; i < widgets.Count; i++)
        {
            if (widgets[i] is DropDown { IsExpanded: true } other && other != hit)
                other.Hide();
        }
        TextField? typingInto = null;
        switch (hit)
        {
            case Button button:
                Pressed = button;
                break;
            case Slider slider:
                Dragging = slider;
                Drag(slider, mouse);
                break;
            case DropDown dropDown:
                if (dropDown.IsExpanded)
                    dropDown.Hide();
                else
                    dropDown.Show();
                break;
            case TextField field:
                typingInto = field;
                break;
        }
        Focused = typingInto;
        return hit != null;
    }

    private static void Drag(Slider slider, Vector2 mouse)
    {
        (Vector2 lowerLeft, Vector2 size) = slider.ScreenRect();
        float t = size.X > 0f ? Math.Clamp((mouse.X - lowerLeft.X) / size.X, 0f, 1f) : 0f;
        slider.Value = slider.MinValue + (slider.MaxValue - slider.MinValue) * t;
    }

    /// <summary>The typed characters into the field's text; a backspace takes the last character (a whole surrogate pair).</summary>
    private static void Type(TextField field, ReadOnlySpan<char> typed)
    {
        if (typed.IsEmpty)
            return;
        string text = field.Text;
        int capacity = text.Length + typed.Length;
        Span<char> edited = capacity <= 256 ? stackalloc char[capacity] : new char[capacity];
        text.AsSpan().CopyTo(edited);
        int length = text.Length;
        foreach (char c in typed)
        {
            if (c == InputState.BackspaceChar)
            {
                if (length > 0)
                    length -= length >= 2 && char.IsLowSurrogate(edited[length - 1]) ? 2 : 1;
            }
            else if (!char.IsControl(c))
            {
                edited[length++] = c;
            }
        }
        // Setting the same text raises nothing.
        if (!edited[..length].SequenceEqual(text))
            field.Text = new string(edited[..length]);
    }
}
