namespace Platform;

/// <summary>
/// The 32 object layers by name. Layer 0 is "Default"; the game names the others at start-up. Masks are 32-bit sets,
/// bit n for layer n.
/// </summary>
public static class Layers
{
    public const int Count = 32;
    public const int Default = 0;
    public const int AllMask = -1;

    static readonly string[] names = CreateNames();

    static string[] CreateNames()
    {
        var all = new string[Count];
        Array.Fill(all, "");
        all[Default] = "Default";
        return all;
    }

    /// <summary>Names a layer; an empty name frees it.</summary>
    public static void SetName(int layer, string name)
    {
        if ((uint)layer >= Count)
        {
            Log.Error("Layer {0} is outside 0..31; name '{1}' ignored", layer, name);
            return;
        }
        names[layer] = name ?? "";
    }

    /// <summary>The layer's name, empty when unnamed or out of range.</summary>
    public static string LayerToName(int layer) => (uint)layer < Count ? names[layer] : "";

    /// <summary>The index of the named layer, -1 when no layer has that name.</summary>
    public static int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        for (int i = 0; i < Count; i++)
            if (names[i] == name) return i;
        return -1;
    }

    /// <summary>The mask of the named layers; unknown names are skipped.</summary>
    public static int GetMask(params string[] layerNames)
    {
        int mask = 0;
        foreach (var name in layerNames)
        {
            int layer = NameToLayer(name);
            if (layer >= 0) mask |= 1 << layer;
        }
        return mask;
    }

    public static int Mask(int layer) => (uint)layer < Count ? 1 << layer : 0;

    public static bool Contains(int mask, int layer) => (uint)layer < Count && (mask & (1 << layer)) != 0;
}
