namespace LumenTide.Platform.Physics;

/// <summary>Which pairs of the 32 layers ignore each other. By default every layer meets every layer.</summary>
public sealed class CollisionMatrix
{
    private readonly int[] ignored = new int[32];

    public bool Ignores(int layerA, int layerB) =>
        (uint)layerA < 32 && (uint)layerB < 32 && (ignored[layerA] & (1 << layerB)) != 0;

    /// <summary>Makes two layers (or one layer with itself) ignore each other, or meet again.</summary>
    public void SetIgnore(int layerA, int layerB, bool ignore = true)
    {
        if ((uint)layerA >= 32 || (uint)layerB >= 32)
        {
            Engine.CurrentOrNull?.Log.Warning($"Layers {layerA} and {layerB}: layers are numbered 0 to 31; the collision matrix is unchanged.");
            return;
        }
        if (ignore)
        {
            ignored[layerA] |= 1 << layerB;
            ignored[layerB] |= 1 << layerA;
        }
        else
        {
            ignored[layerA] &= ~(1 << layerB);
            ignored[layerB] &= ~(1 << layerA);
        }
    }

    /// <summary>The same by layer names; an unknown name is reported and changes nothing.</summary>
    public void SetIgnore(string layerA, string layerB, bool ignore = true)
    {
        int a = LayerNames.NameToLayer(layerA), b = LayerNames.NameToLayer(layerB);
        if (a < 0 || b < 0)
        {
            Engine.CurrentOrNull?.Log.Warning($"Unknown layer name \"{(a < 0 ? layerA : layerB)}\"; the collision matrix is unchanged.");
            return;
        }
        SetIgnore(a, b, ignore);
    }

    /// <summary>The layers that <paramref name="layer"/> meets.</summary>
    public LayerMask MaskFor(int layer) => (uint)layer < 32 ? new LayerMask(~ignored[layer]) : LayerMask.Nothing;
}
