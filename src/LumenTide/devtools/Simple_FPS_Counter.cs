using LumenTide.Platform;
using LumenTide.Platform.UI;

namespace LumenTide.DevTools;

/// <summary>Shows the frame rate of a single frame as "FPS: " and a whole number, refreshed at a set rate of real time.</summary>
public sealed class Simple_FPS_Counter : Component
{
    public UiText? _fpsText;
    public float _hudRefreshRate = 1f;

    private float _timer;
    public int fps;

    protected override void OnFrame()
    {
        float now = Clock.RealTimeSinceStartup;
        if (now <= _timer) return;
        float frame = Clock.UnscaledDeltaTime;
        // Worked in 32-bit floats with the fraction dropped: 1/30 s reads as 29.
        fps = frame > 0f ? (int)(1f / frame) : 0;
        if (_fpsText != null) _fpsText.Text = FpsText.Of(fps);
        _timer = now + _hudRefreshRate;
    }
}
