namespace LumenTide.Platform.Rendering;

/// <summary>
/// The look of a water material. The surface mesh's texture coordinates drive it: u runs across
/// the river from bank (0) to bank (1), v runs downstream in scene units.
/// </summary>
public sealed class WaterLook
{
    public Color DeepColor { get; set; } = new(0.04f, 0.34f, 0.58f);
    public Color ShallowColor { get; set; } = new(0.16f, 0.7f, 0.78f);
    public Color FoamColor { get; set; } = new(0.92f, 0.98f, 1f);

    /// <summary>Height of the surface waves in scene units.</summary>
    public float WaveHeight { get; set; } = 0.08f;

    /// <summary>How fast the ripples run downstream, in scene units per second.</summary>
    public float FlowSpeed { get; set; } = 2.5f;

    /// <summary>Share of the width next to each bank that shows foam (0..0.5).</summary>
    public float FoamWidth { get; set; } = 0.06f;
}
