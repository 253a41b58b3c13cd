namespace LumenTide.Platform.Cameras;

/// <summary>
/// One-dimensional Perlin gradient noise: a smooth, repeatable wobble in about [-1, 1] that is
/// 0 at every whole number.
/// </summary>
public static class PerlinNoise
{
    private static readonly byte[] Permutation = BuildPermutation();

    public static float Sample(float x)
    {
        int cell = (int)MathF.Floor(x);
        float f = x - cell;
        float g0 = Gradient(cell);
        float g1 = Gradient(cell + 1);
        // Quintic fade keeps the second derivative continuous between cells.
        float fade = f * f * f * (f * (f * 6f - 15f) + 10f);
        float a = g0 * f;
        float b = g1 * (f - 1f);
        return 2f * (a + (b - a) * fade);
    }

    private static float Gradient(int cell)
    {
        int h = Permutation[cell & 255];
        // Gradients spread evenly over [-1, 1].
        return h / 127.5f - 1f;
    }

    private static byte[] BuildPermutation()
    {
        var values = new byte[256];
        for (int i = 0; i < 256; i++) values[i] = (byte)i;
        // A fixed shuffle, so the noise is the same on every run.
        var random = new Random(20240611);
        random.Shuffle(values);
        return values;
    }
}
