namespace Platform.Events;

/// <summary>
/// An event without argument whose listeners are added in code (or by the code that builds a scene).
/// Raising it calls the listeners in the order they were added; a listener added or removed while
/// the event is raised takes effect from the next raise. A listener's exception reaches the code that
/// raised the event. Raising allocates nothing.
/// </summary>
public class SceneEvent : ICopiedWithObject
{
    private Action[] listeners = [];

    public int ListenerCount => listeners.Length;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners = [.. listeners, listener];
    }

    /// <summary>Removes the last added copy of <paramref name="listener"/>; nothing when it is not there.</summary>
    public void RemoveListener(Action listener) => listeners = Listeners.Without(listeners, listener);

    public void RemoveAllListeners() => listeners = [];

    public void Raise()
    {
        Action[] current = listeners;
        for (int i = 0; i < current.Length; i++)
            current[i]();
    }

    object ICopiedWithObject.CopyForClone() => MemberwiseClone();
}
