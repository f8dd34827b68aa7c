namespace Platform.Scenes;

/// <summary>The 32 object layers and their names; a camera's culling mask has one bit per layer.</summary>
public static class Layers
{
    public const int Count = 32;
    public const int Default = 0;

    /// <summary>The layer of water and map overlays, which some views leave out.</summary>
    public const int Water = 4;

    /// <summary>A mask with every layer.</summary>
    public const int Everything = -1;

    private static readonly string[] Names = BuildNames();

    /// <summary>The name of a layer; empty for an unnamed one.</summary>
    public static string NameOf(int layer) => (uint)layer < Count ? Names[layer] : "";

    /// <summary>The layer named <paramref name="name"/>, or -1.</summary>
    public static int Named(string name)
    {
        if (string.IsNullOrEmpty(name))
            return -1;
        return Array.IndexOf(Names, name);
    }

    /// <summary>The mask of the named layers; unknown names add nothing.</summary>
    public static int MaskOf(params ReadOnlySpan<string> names)
    {
        int mask = 0;
        foreach (string name in names)
        {
            int layer = Named(name);
            if (layer >= 0)
                mask |= 1 << layer;
        }
        return mask;
    }

    public static bool Contains(int mask, int layer) => (uint)layer < Count && (mask & (1 << layer)) != 0;

    private static string[] BuildNames()
    {
        var names = new string[Count];
        Array.Fill(names, "");
        names[Default] = "Default";
        names[Water] = "Water";
        return names;
    }
}
