namespace LumenTide.Platform;

/// <summary>
/// The 32 numbered physics layers and the names the game gives them. The engine itself names none:
/// a layer without a name is still a layer, it just cannot be found by name.
/// </summary>
public static class LayerNames
{
    public const int Count = 32;

    private static readonly string?[] names = new string?[Count];

    /// <summary>The layer number of a name, or -1.</summary>
    public static int NameToLayer(string name)
    {
        for (int i = 0; i < names.Length; i++)
            if (names[i] == name) return i;
        return -1;
    }

    public static string LayerToName(int layer) => layer is >= 0 and < Count ? names[layer] ?? "" : "";

    public static void SetName(int layer, string name)
    {
        if (layer is < 0 or >= Count) throw new ArgumentOutOfRangeException(nameof(layer));
        names[layer] = name;
    }
}
