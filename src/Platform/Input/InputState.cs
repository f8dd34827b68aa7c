using System.Numerics;

namespace Platform.Input;

/// <summary>
/// Keys, mouse and the named axes for one frame. Scenes read it; the window (or a test) feeds it
/// between frames with <see cref="PressKey"/>, <see cref="MoveMouse"/> and the like. A press counts
/// as "down" in the next frame the player runs and as held until released, so a press and release
/// between two frames is still seen once. A left press that lands on a widget, and the keys while a
/// text field is being typed into, go to the widgets instead (see <see cref="UI.WidgetInput"/>): the
/// scene sees such a press neither go down nor held, until the button is pressed again.
/// </summary>
public sealed class InputState
{
    /// <summary>Horizontal mouse movement of the frame, in pixels × <see cref="MouseAxisScale"/>.</summary>
    public const string MouseXAxis = "Mouse X";

    /// <summary>Vertical mouse movement of the frame (up positive), in pixels × <see cref="MouseAxisScale"/>.</summary>
    public const string MouseYAxis = "Mouse Y";

    /// <summary>Wheel movement of the frame, in notches × <see cref="WheelAxisScale"/>.</summary>
    public const string MouseScrollWheelAxis = "Mouse ScrollWheel";

    /// <summary>The primary action: the left mouse button.</summary>
    public const string Fire1Button = "Fire1";

    public const float MouseAxisScale = 0.1f;
    public const float WheelAxisScale = 0.1f;

    private static readonly int KeyCount = Enum.GetValues<Key>().Length;
    private const int ButtonCount = 3;

    private readonly bool[] keyHeld = new bool[KeyCount];
    private readonly bool[] keyDown = new bool[KeyCount];
    private readonly bool[] keyDownPending = new bool[KeyCount];
    private readonly bool[] buttonHeld = new bool[ButtonCount];
    private readonly bool[] buttonDown = new bool[ButtonCount];
    private readonly bool[] buttonDownPending = new bool[ButtonCount];
    // The current press of each button went to a widget.
    private readonly bool[] buttonTaken = new bool[ButtonCount];
    private Vector2 mousePosition;
    private Vector2 mousePositionLastFrame;
    private bool mouseSeen;
    private float wheelPending;
    // Typed characters: gathered between frames, read during the next one.
    private char[] typedPending = new char[16];
    private int typedPendingLength;
    private char[] typed = new char[16];
    private int typedLength;

    /// <summary>Mouse position in screen pixels, origin at the lower-left corner, y up.</summary>
    public Vector2 MousePosition => mousePosition;

    /// <summary>Mouse movement since the last frame, in pixels.</summary>
    public Vector2 MouseDelta { get; private set; }

    /// <summary>Vertical wheel movement of this frame, in notches (away from the user positive).</summary>
    public float WheelDelta { get; private set; }

    /// <summary>The characters typed for this frame, in order; <see cref="BackspaceChar"/> stands for a deletion.</summary>
    public ReadOnlySpan<char> TypedText => typed.AsSpan(0, typedLength);

    /// <summary>In <see cref="TypedText"/>: the character before the caret goes.</summary>
    public const char BackspaceChar = '\b';

    /// <summary>True in the frame the key went down.</summary>
    public bool IsKeyDown(Key key) => keyDown[(int)key];

    /// <summary>True while the key is held, from the frame it went down on.</summary>
    public bool IsKeyHeld(Key key) => keyHeld[(int)key] || keyDown[(int)key];

    public bool IsButtonDown(MouseButton button) => buttonDown[(int)button];

    /// <summary>True while the button is held, from the frame it went down on; never for a press a widget took.</summary>
    public bool IsButtonHeld(MouseButton button) => !buttonTaken[(int)button] && IsButtonHeldByUser(button);

    /// <summary>The value of a named axis this frame; an unknown name is a programming error.</summary>
    public float Axis(string name) => name switch
    {
        MouseXAxis => MouseDelta.X * MouseAxisScale,
        MouseYAxis => MouseDelta.Y * MouseAxisScale,
        MouseScrollWheelAxis => WheelDelta * WheelAxisScale,
        _ => throw new ArgumentException("No input axis named \"" + name + "\".", nameof(name)),
    };

    /// <summary>True in the frame the named button went down.</summary>
    public bool IsNamedButtonDown(string name) => IsButtonDown(NamedButton(name));

    public bool IsNamedButtonHeld(string name) => IsButtonHeld(NamedButton(name));

    public void PressKey(Key key)
    {
        if (!keyHeld[(int)key])
            keyDownPending[(int)key] = true;
        keyHeld[(int)key] = true;
    }

    public void ReleaseKey(Key key) => keyHeld[(int)key] = false;

    public void PressButton(MouseButton button)
    {
        if (!buttonHeld[(int)button])
            buttonDownPending[(int)button] = true;
        buttonHeld[(int)button] = true;
    }

    public void ReleaseButton(MouseButton button) => buttonHeld[(int)button] = false;

    /// <summary>Sets the mouse position; the first position ever given counts as no movement.</summary>
    public void MoveMouse(Vector2 position)
    {
        if (!mouseSeen)
        {
            mouseSeen = true;
            mousePositionLastFrame = position;
        }
        mousePosition = position;
    }

    /// <summary>Adds wheel movement, in notches, to the next frame.</summary>
    public void Scroll(float notches) => wheelPending += notches;

    /// <summary>Adds a typed character (or <see cref="BackspaceChar"/>) to the next frame's text.</summary>
    public void Type(char c)
    {
        if (typedPendingLength == typedPending.Length)
            Array.Resize(ref typedPending, 2 * typedPending.Length);
        typedPending[typedPendingLength++] = c;
    }

    /// <summary>Types each character of <paramref name="text"/>.</summary>
    public void Type(ReadOnlySpan<char> text)
    {
        foreach (char c in text)
            Type(c);
    }

    /// <summary>The button as the user holds it, a press a widget took included: what the widgets work from.</summary>
    internal bool IsButtonHeldByUser(MouseButton button) => buttonHeld[(int)button] || buttonDown[(int)button];

    /// <summary>
    /// The press that went down this frame went to a widget: the scene sees it neither go down nor
    /// held, however long it lasts, so a widget's click reaches nothing behind it.
    /// </summary>
    internal void TakeButtonPress(MouseButton button)
    {
        buttonDown[(int)button] = false;
        buttonTaken[(int)button] = true;
    }

    /// <summary>The keys went to a text field being typed into: the scene sees none go down this frame.</summary>
    internal void TakeKeysDown() => Array.Clear(keyDown);

    internal void BeginFrame()
    {
        Array.Copy(keyDownPending, keyDown, KeyCount);
        Array.Clear(keyDownPending);
        Array.Copy(buttonDownPending, buttonDown, ButtonCount);
        Array.Clear(buttonDownPending);
        // A new press is nobody's until the widgets have looked at it.
        for (int b = 0; b < ButtonCount; b++)
            buttonTaken[b] &= !buttonDown[b];
        MouseDelta = mousePosition - mousePositionLastFrame;
        WheelDelta = wheelPending;
        wheelPending = 0f;
        (typed, typedPending) = (typedPending, typed);
        typedLength = typedPendingLength;
        typedPendingLength = 0;
    }

    internal void EndFrame()
    {
        Array.Clear(keyDown);
        Array.Clear(buttonDown);
        MouseDelta = Vector2.Zero;
        WheelDelta = 0f;
        typedLength = 0;
        mousePositionLastFrame = mousePosition;
    }

    private static MouseButton NamedButton(string name) => name switch
    {
        Fire1Button => MouseButton.Left,
        _ => throw new ArgumentException("No input button named \"" + name + "\".", nameof(name)),
    };
}
