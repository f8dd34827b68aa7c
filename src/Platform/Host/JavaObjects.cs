namespace Platform.Host;

/// <summary>
/// The call layer into Java objects of the Android host. Only an Android player has one; everywhere
/// else every call fails, so code must check <see cref="HostInfo.IsAndroid"/> first.
/// </summary>
public static class JavaObjects
{
    /// <summary>The Android player's implementation; null on every other platform.</summary>
    public static IJavaCallLayer? Layer { get; set; }

    public static object? CallStatic(string className, string method, params object?[] args) =>
        Required().CallStatic(className, method, args);

    public static object? Call(object target, string method, params object?[] args) =>
        Required().Call(target, method, args);

    private static IJavaCallLayer Required() =>
        Layer ?? throw new PlatformNotSupportedException("Java objects are not available on this platform");
}

/// <summary>Calls into the Java side of an Android host.</summary>
public interface IJavaCallLayer
{
    object? CallStatic(string className, string method, object?[] args);

    object? Call(object target, string method, object?[] args);
}
