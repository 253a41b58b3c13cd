namespace LumenTide.Platform.Particles;

/// <summary>
/// A colour over a particle's life: straight blends between evenly spaced colours, multiplied into
/// the particle's start colour (e.g. white to transparent fades a particle out).
/// </summary>
public sealed class LifeGradient
{
    private readonly Color[] colors;

    public LifeGradient(params Color[] colors)
    {
        if (colors == null || colors.Length == 0)
        {
            Log.Warning("A life gradient needs at least one colour; it stays white.");
            colors = new[] { Color.White };
        }
        this.colors = colors;
    }

    public static readonly LifeGradient Constant = new(Color.White);

    /// <summary>White, fading out over the last part of the life.</summary>
    public static readonly LifeGradient FadeOut = new(Color.White, Color.White, Color.White.WithAlpha(0f));

    public Color Evaluate(float lifeFraction)
    {
        if (colors.Length == 1) return colors[0];
        float x = Math.Clamp(lifeFraction, 0f, 1f) * (colors.Length - 1);
        int i = Math.Min((int)x, colors.Length - 2);
        return Color.Lerp(colors[i], colors[i + 1], x - i);
    }
}
