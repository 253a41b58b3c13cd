namespace LumenTide.Platform.Particles;

/// <summary>
/// A multiplier over a particle's life (0 at birth, 1 at death): straight lines between evenly
/// spaced values, e.g. (0, 1, 0) grows to full size mid-life and shrinks away.
/// </summary>
public sealed class LifeCurve
{
    private readonly float[] values;

    public LifeCurve(params float[] values)
    {
        if (values == null || values.Length == 0)
        {
            Log.Warning("A life curve needs at least one value; it stays at 1.");
            values = new[] { 1f };
        }
        this.values = values;
    }

    public static readonly LifeCurve Constant = new(1f);

    public float Evaluate(float lifeFraction)
    {
        if (values.Length == 1) return values[0];
        float x = Math.Clamp(lifeFraction, 0f, 1f) * (values.Length - 1);
        int i = Math.Min((int)x, values.Length - 2);
        return values[i] + (values[i + 1] - values[i]) * (x - i);
    }
}
