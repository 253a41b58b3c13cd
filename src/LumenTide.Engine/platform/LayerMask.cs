namespace LumenTide.Platform;

/// <summary>A set of physics layers, one bit per layer number.</summary>
public readonly record struct LayerMask(int Value)
{
    public static readonly LayerMask Everything = new(-1);
    public static readonly LayerMask Nothing = new(0);

    public bool Contains(int layer) => layer is >= 0 and < LayerNames.Count && (Value & (1 << layer)) != 0;

    /// <summary>The mask of the named layers; unknown names add nothing.</summary>
    public static LayerMask FromNames(params string[] names)
    {
        int v = 0;
        foreach (var n in names)
        {
            int layer = LayerNames.NameToLayer(n);
            if (layer >= 0) v |= 1 << layer;
        }
        return new LayerMask(v);
    }

    public static LayerMask Of(int layer) => new(1 << layer);
}
