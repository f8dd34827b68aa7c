namespace Platform.Scenes;

/// <summary>
/// Code that must run once per program before the first scene loads (a back end chosen at start-up,
/// for one). Hooks registered after that point run at once.
/// </summary>
public static class StartupHooks
{
    private static readonly Lock Gate = new();
    private static readonly List<Action> Pending = [];
    private static bool ran;

    public static void Register(Action hook)
    {
        ArgumentNullException.ThrowIfNull(hook);
        lock (Gate)
        {
            if (!ran)
            {
                Pending.Add(hook);
                return;
            }
        }
        hook();
    }

    /// <summary>Runs the registered hooks once; the player calls it before its first scene load.</summary>
    public static void RunOnce()
    {
        Action[] hooks;
        lock (Gate)
        {
            if (ran)
                return;
            ran = true;
            hooks = [.. Pending];
            Pending.Clear();
        }
        foreach (Action hook in hooks)
            hook();
    }
}
