namespace LumenTide.Platform;

/// <summary>The engine's seedable random generator (xorshift128, reproducible for a seed).</summary>
public sealed class EngineRandom
{
    private uint x, y, z, w;

    public EngineRandom(int seed = 0) => Seed(seed);

    public void Seed(int seed)
    {
        // Spread the seed over the state with a splitmix step so small seeds differ well.
        ulong s = (ulong)(uint)seed + 0x9E3779B97F4A7C15UL;
        x = Next32(ref s); y = Next32(ref s); z = Next32(ref s); w = Next32(ref s);
        if ((x | y | z | w) == 0) w = 1;
    }

    private static uint Next32(ref ulong s)
    {
        s += 0x9E3779B97F4A7C15UL;
        ulong r = s;
        r = (r ^ (r >> 30)) * 0xBF58476D1CE4E5B9UL;
        r = (r ^ (r >> 27)) * 0x94D049BB133111EBUL;
        return (uint)(r ^ (r >> 31));
    }

    private uint NextUInt()
    {
        uint t = x ^ (x << 11);
        x = y; y = z; z = w;
        w = w ^ (w >> 19) ^ t ^ (t >> 8);
        return w;
    }

    /// <summary>A float in [0, 1], both ends included.</summary>
    public float Value => (NextUInt() >> 8) / (float)((1 << 24) - 1);

    /// <summary>A float in [min, max], both ends included.</summary>
    public float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>An integer in [min, max); min when the range is empty.</summary>
    public int Range(int min, int max)
    {
        if (max <= min) return min;
        return min + (int)(NextUInt() % (uint)(max - min));
    }

    /// <summary>A point inside the unit circle.</summary>
    public Vec2 InsideUnitCircle()
    {
        float angle = Range(0f, MathF.PI * 2f);
        float r = MathF.Sqrt(Value);
        return new Vec2(MathF.Cos(angle) * r, MathF.Sin(angle) * r);
    }
}
