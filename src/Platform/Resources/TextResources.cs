using Platform.Logging;

namespace Platform.Resources;

/// <summary>
/// The store of named text assets (ephemeris tables, pitch tables, ...): files in one folder,
/// plus texts registered in code. A name is the file's path below the folder, with or without
/// its extension.
/// </summary>
public sealed class TextResources
{
    private readonly string? root;
    private readonly Dictionary<string, string> registered = new(StringComparer.Ordinal);
    private readonly Lock gate = new();

    /// <summary>A store with no folder: only texts added with <see cref="Add"/>.</summary>
    public TextResources()
    {
    }

    public TextResources(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        root = Path.GetFullPath(folder);
    }

    /// <summary>The store the running scenes read from.</summary>
    public static TextResources Current { get; set; } = new();

    public string? Folder => root;

    /// <summary>Registers (or replaces) a text under <paramref name="name"/>; it wins over a file of the same name.</summary>
    public void Add(string name, string text)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(text);
        lock (gate)
            registered[name] = text;
    }

    /// <summary>The text named <paramref name="name"/>, or null when there is none.</summary>
    public string? Load(string name)
    {
        if (string.IsNullOrEmpty(name))
            return null;
        lock (gate)
        {
            if (registered.TryGetValue(name, out string? text))
                return text;
        }
        string? path = Resolve(name);
        return path == null ? null : File.ReadAllText(path);
    }

    private string? Resolve(string name)
    {
        if (root == null || !Directory.Exists(root))
            return null;
        string candidate = Path.GetFullPath(Path.Combine(root, name));
        // A name is a path below the folder, never a way out of it.
        string prefix = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        if (!candidate.StartsWith(prefix, StringComparison.Ordinal))
        {
            Log.Error("Resource name outside the resource folder: " + name);
            return null;
        }
        if (File.Exists(candidate))
            return candidate;
        string? dir = Path.GetDirectoryName(candidate);
        if (dir == null || !Directory.Exists(dir))
            return null;
        string stem = Path.GetFileName(candidate);
        string[] matches = Directory.GetFiles(dir, stem + ".*");
        Array.Sort(matches, StringComparer.Ordinal);
        foreach (string match in matches)
        {
            if (string.Equals(Path.GetFileNameWithoutExtension(match), stem, StringComparison.Ordinal))
                return match;
        }
        return null;
    }
}
