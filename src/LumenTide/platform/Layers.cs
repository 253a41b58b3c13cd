namespace LumenTide.Platform;

/// <summary>A set of physics layers, one bit per layer number.</summary>
public readonly record struct LayerMask(int Value)
{
    public static readonly LayerMask Everything = new(-1);
    public static readonly LayerMask Nothing = new(0);

    public bool Contains(int layer) => layer is >= 0 and < 32 && (Value & (1 << layer)) != 0;

    /// <summary>The mask of the named layers; unknown names add nothing.</summary>
    public static LayerMask FromNames(params string[] names)
    {
        int v = 0;
        foreach (var n in names)
        {
            int layer = Layers.NameToLayer(n);
            if (layer >= 0) v |= 1 << layer;
        }
        return new LayerMask(v);
    }

    public static LayerMask Of(int layer) => new(1 << layer);
}

/// <summary>The 32 named layers. The game relies on "Default", "Ground" and "UI"; the rest are its own.</summary>
public static class Layers
{
    public const int Default = 0;
    public const int IgnoreRaycast = 2;
    public const int Ground = 3;
    public const int UI = 5;
    public const int Player = 8;
    public const int Enemy = 9;
    public const int IgnorePlayer = 10;
    public const int Obstacle = 11;
    public const int Ragdoll = 12;

    private static readonly string[] names = new string[32];

    static Layers()
    {
        names[Default] = "Default";
        names[IgnoreRaycast] = "Ignore Raycast";
        names[Ground] = "Ground";
        names[UI] = "UI";
        names[Player] = "Player";
        names[Enemy] = "Enemy";
        names[IgnorePlayer] = "IgnorePlayer";
        names[Obstacle] = "Obstacle";
        names[Ragdoll] = "Ragdoll";
    }

    /// <summary>The layer number of a name, or -1.</summary>
    public static int NameToLayer(string name)
    {
        for (int i = 0; i < names.Length; i++)
            if (names[i] == name) return i;
        return -1;
    }

    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? names[layer] ?? "" : "";

    public static void SetName(int layer, string name)
    {
        if (layer is < 0 or >= 32) throw new ArgumentOutOfRangeException(nameof(layer));
        names[layer] = name;
    }
}
