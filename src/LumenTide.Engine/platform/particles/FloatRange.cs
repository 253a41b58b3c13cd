namespace LumenTide.Platform.Particles;

/// <summary>A value picked uniformly between <paramref name="Min"/> and <paramref name="Max"/> for each particle.</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public FloatRange(float value) : this(value, value) { }

    public float Pick(Random rng) => Min + (Max - Min) * (float)rng.NextDouble();

    public static implicit operator FloatRange(float value) => new(value);
}
