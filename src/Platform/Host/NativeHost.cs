namespace Platform.Host;

/// <summary>
/// The native functions the host application provides to the player. A build for a platform whose
/// host supplies none reports every call as not implemented.
/// </summary>
public static class NativeHost
{
    private static Action<string?, string?>? emitEvent;

    /// <summary>Installs the host's event function (the desktop's stand-in host does so for its stdio channel).</summary>
    public static void ProvideEmitEvent(Action<string?, string?>? function) => Volatile.Write(ref emitEvent, function);

    public static bool HasEmitEvent => Volatile.Read(ref emitEvent) != null;

    /// <summary>Hands one event (name, JSON text) to the host; throws when the host supplies no such function.</summary>
    public static void KavrinProxyEmitEvent(string? name, string? json)
    {
        Action<string?, string?> function = Volatile.Read(ref emitEvent)
            ?? throw new PlatformNotSupportedException("Not implemented on this platform");
        function(name, json);
    }
}
