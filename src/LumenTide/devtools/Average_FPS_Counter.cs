using LumenTide.Platform;
using LumenTide.Platform.UI;

namespace LumenTide.DevTools;

/// <summary>Shows the frame rate averaged over a few frames of real time as "FPS: " and a whole number.</summary>
public sealed class Average_FPS_Counter : Component
{
    public UiText? _fpsText;
    /// <summary>Frames per measurement, 1 to 100.</summary>
    public int _maxPassedFrames = 5;

    private int _averageFPS;
    private float _passedFramesTime;
    private int _passedFrames;

    public int GetAverageFPS() => _averageFPS;

    protected override void OnFrame()
    {
        _passedFrames++;
        _passedFramesTime += Clock.UnscaledDeltaTime;
        if (_passedFrames < Math.Clamp(_maxPassedFrames, 1, 100)) return;
        _averageFPS = _passedFramesTime > 0f ? (int)(_passedFrames / _passedFramesTime) : 0;
        if (_fpsText != null) _fpsText.Text = FpsText.Of(_averageFPS);
        _passedFrames = 0;
        _passedFramesTime = 0f;
    }
}
