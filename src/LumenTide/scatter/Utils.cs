using LumenTide.Platform;

namespace LumenTide.Scatter;

/// <summary>Small helpers of the scatter tool.</summary>
public static class Utils
{
    public static Vec2 MidPoint(Vec2 a, Vec2 b) => (a + b) * 0.5f;
    public static Vec3 MidPoint(Vec3 a, Vec3 b) => (a + b) * 0.5f;

    /// <summary>Fisher–Yates from the end, drawing from <paramref name="random"/>.</summary>
    public static void Shuffle<T>(IList<T> list, EngineRandom random)
    {
        for (int n = list.Count; n > 1; n--)
        {
            int k = random.Range(0, n);
            (list[n - 1], list[k]) = (list[k], list[n - 1]);
        }
    }
}
