namespace LumenTide.Platform;

/// <summary>The screen (or window) size in pixels; the host keeps it up to date.</summary>
public sealed class ScreenInfo
{
    public int Width { get; set; } = 540;
    public int Height { get; set; } = 960;
    public Vec2 Size => new(Width, Height);
}
