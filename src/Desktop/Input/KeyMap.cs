using Raylib_cs;
using Key = Platform.Input.Key;

namespace Desktop.Input;

/// <summary>The window's keys for each key the scenes read.</summary>
internal static class KeyMap
{
    /// <summary>
    /// Pairs of window key and scene key. Escape is not here: it belongs to the window, which opens
    /// the scene menu with it. The colon is the key that types it on a US layout.
    /// </summary>
    public static ReadOnlySpan<(KeyboardKey Window, Key Scene)> Pairs => PairArray;

    private static readonly (KeyboardKey Window, Key Scene)[] PairArray = BuildPairs();

    private static (KeyboardKey, Key)[] BuildPairs()
    {
        var pairs = new List<(KeyboardKey, Key)>();
        for (int i = 0; i < 26; i++)
            pairs.Add((KeyboardKey.A + i, Key.A + i));
        for (int i = 0; i < 10; i++)
            pairs.Add((KeyboardKey.Zero + i, Key.Digit0 + i));
        for (int i = 0; i < 12; i++)
            pairs.Add((KeyboardKey.F1 + i, Key.F1 + i));
        pairs.Add((KeyboardKey.Left, Key.LeftArrow));
        pairs.Add((KeyboardKey.Right, Key.RightArrow));
        pairs.Add((KeyboardKey.Up, Key.UpArrow));
        pairs.Add((KeyboardKey.Down, Key.DownArrow));
        pairs.Add((KeyboardKey.Space, Key.Space));
        pairs.Add((KeyboardKey.Enter, Key.Enter));
        pairs.Add((KeyboardKey.KpEnter, Key.Enter));
        pairs.Add((KeyboardKey.Comma, Key.Comma));
        pairs.Add((KeyboardKey.Period, Key.Period));
        pairs.Add((KeyboardKey.Semicolon, Key.Colon));
        return [.. pairs];
    }
}
