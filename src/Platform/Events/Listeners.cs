namespace Platform.Events;

internal static class Listeners
{
    /// <summary>A new array without the last copy of <paramref name="listener"/> (the same array when it is absent).</summary>
    public static TDelegate[] Without<TDelegate>(TDelegate[] listeners, TDelegate listener) where TDelegate : Delegate
    {
        int index = Array.LastIndexOf(listeners, listener);
        if (index < 0)
            return listeners;
        var rest = new TDelegate[listeners.Length - 1];
        Array.Copy(listeners, 0, rest, 0, index);
        Array.Copy(listeners, index + 1, rest, index, listeners.Length - index - 1);
        return rest;
    }
}
