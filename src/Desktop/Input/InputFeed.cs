using System.Numerics;
using System.Text;
using Desktop.Drawing;
using Platform.Input;
using Raylib_cs;
using Key = Platform.Input.Key;
using PlatformMouseButton = Platform.Input.MouseButton;

namespace Desktop.Input;

/// <summary>
/// Passes the window's keyboard, typing and mouse to the scene's input, once per frame. What is held
/// when the scene gets its input (at start, and back from the menu) was pressed for the window, as
/// the click or the Enter that picked the scene: it is no press of the scene's until it is released.
/// </summary>
internal sealed class InputFeed
{
    private static readonly (Raylib_cs.MouseButton Window, PlatformMouseButton Scene)[] Buttons =
    [
        (Raylib_cs.MouseButton.Left, PlatformMouseButton.Left),
        (Raylib_cs.MouseButton.Right, PlatformMouseButton.Right),
        (Raylib_cs.MouseButton.Middle, PlatformMouseButton.Middle),
    ];

    public static readonly int KeyCount = Enum.GetValues<Key>().Length;
    public static readonly int ButtonCount = Buttons.Length;

    // Held as the scene was last told, by scene key and scene button.
    private readonly bool[] keyHeld = new bool[KeyCount];
    private readonly bool[] buttonHeld = new bool[ButtonCount];
    private bool holdBack = true;

    /// <summary>Presses and releases what changed since the last frame; moves the mouse; adds the wheel.</summary>
    public void Feed(InputState input, int screenHeight)
    {
        // Several window keys may stand for one scene key (both Enter keys): a scene key is held while any is.
        Span<bool> keys = stackalloc bool[KeyCount];
        foreach ((KeyboardKey window, Key scene) in KeyMap.Pairs)
            keys[(int)scene] |= Raylib.IsKeyDown(window);
        Span<bool> buttons = stackalloc bool[ButtonCount];
        foreach ((Raylib_cs.MouseButton window, PlatformMouseButton scene) in Buttons)
            buttons[(int)scene] = Raylib.IsMouseButtonDown(window);
        Pass(input, keys, buttons);
        input.MoveMouse(SceneFrame.ToScenePixels(Raylib.GetMousePosition(), screenHeight));
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f)
            input.Scroll(wheel);
        for (int c = Raylib.GetCharPressed(); c > 0; c = Raylib.GetCharPressed())
            TypeCodepoint(input, c);
        if (Raylib.IsKeyPressed(KeyboardKey.Backspace) || Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace))
            input.Type(InputState.BackspaceChar);
    }

    /// <summary>A typed code point as one character or a surrogate pair.</summary>
    private static void TypeCodepoint(InputState input, int codepoint)
    {
        if (codepoint > char.MaxValue)
        {
            Span<char> pair = stackalloc char[2];
            new Rune(codepoint).EncodeToUtf16(pair);
            input.Type(pair);
        }
        else if (Rune.IsValid(codepoint))
        {
            input.Type((char)codepoint);
        }
    }

    /// <summary>
    /// Presses and releases in the scene's input what the device holds now (<paramref name="keys"/> by
    /// scene key, <paramref name="buttons"/> by scene button) and did not at the last frame, or the
    /// other way round. In the first frame after <see cref="ReleaseAll"/> (or ever) what is held is
    /// only noted, not pressed.
    /// </summary>
    internal void Pass(InputState input, ReadOnlySpan<bool> keys, ReadOnlySpan<bool> buttons)
    {
        for (int k = 1; k < KeyCount; k++)
        {
            if (keys[k] && !keyHeld[k] && !holdBack)
                input.PressKey((Key)k);
            else if (!keys[k] && keyHeld[k])
                input.ReleaseKey((Key)k);
            keyHeld[k] = keys[k];
        }
        for (int b = 0; b < ButtonCount; b++)
        {
            if (buttons[b] && !buttonHeld[b] && !holdBack)
                input.PressButton((PlatformMouseButton)b);
            else if (!buttons[b] && buttonHeld[b])
                input.ReleaseButton((PlatformMouseButton)b);
            buttonHeld[b] = buttons[b];
        }
        holdBack = false;
    }

    /// <summary>Releases everything held, when the scene stops getting input (the menu opens); what is still held when it gets input back is the window's.</summary>
    public void ReleaseAll(InputState input)
    {
        for (int k = 1; k < KeyCount; k++)
        {
            if (keyHeld[k])
                input.ReleaseKey((Key)k);
            keyHeld[k] = false;
        }
        for (int b = 0; b < ButtonCount; b++)
        {
            if (buttonHeld[b])
                input.ReleaseButton((PlatformMouseButton)b);
            buttonHeld[b] = false;
        }
        holdBack = true;
    }
}
