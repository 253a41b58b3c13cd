namespace LumenTide.DevTools;

/// <summary>The counters' text, cached per value so a steady frame rate allocates nothing.</summary>
internal static class FpsText
{
    private static readonly string?[] cache = new string?[1001];

    public static string Of(int fps)
    {
        if (fps < 0 || fps >= cache.Length) return "FPS: " + fps;
        return cache[fps] ??= "FPS: " + fps;
    }
}
