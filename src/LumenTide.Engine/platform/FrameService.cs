namespace LumenTide.Platform;

/// <summary>
/// A service the engine updates once per frame after the per-frame routines and before the
/// after-update hooks (the tweening library runs here).
/// </summary>
public interface IFrameService
{
    void UpdateFrame(GameClock clock);
}
