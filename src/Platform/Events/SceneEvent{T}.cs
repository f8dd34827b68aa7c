namespace Platform.Events;

/// <summary>An event with one argument; see <see cref="SceneEvent"/>.</summary>
public class SceneEvent<T> : ICopiedWithObject
{
    private Action<T>[] listeners = [];

    public int ListenerCount => listeners.Length;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners = [.. listeners, listener];
    }

    public void RemoveListener(Action<T> listener) => listeners = Listeners.Without(listeners, listener);

    public void RemoveAllListeners() => listeners = [];

    public void Raise(T value)
    {
        Action<T>[] current = listeners;
        for (int i = 0; i < current.Length; i++)
            current[i](value);
    }

    object ICopiedWithObject.CopyForClone() => MemberwiseClone();
}
