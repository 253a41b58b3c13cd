using LumenTide.Platform;
using LumenTide.Platform.Input;
using LumenTide.Race;

namespace LumenTide.DevTools;

/// <summary>
/// Plays the demo level: each frame the autopilot's finger becomes the touch list, in place of the
/// platform's, and a while after the race is over the level opens again.
/// </summary>
public sealed class DemoDriver : Component
{
    /// <summary>Real seconds the end of a race stays on screen before the level starts over.</summary>
    public float restartSeconds = 6f;

    private readonly Autopilot autopilot = new();
    private readonly FingerTracker finger = new();
    private readonly TouchPoint[] touches = new TouchPoint[1];
    private float gameOverAt = -1f;
    private bool restarting;

    protected override void OnFrame()
    {
        autopilot.Drive(Engine, out bool down, out Vec2 position);
        var touch = finger.Sample(down, position);
        if (touch.HasValue) touches[0] = touch.Value;
        Engine.Touches.SetTouches(touches.AsSpan(0, touch.HasValue ? 1 : 0));

        if (!GameManager.IsGameOver || restarting) return;
        float now = Clock.RealTimeSinceStartup;
        if (gameOverAt < 0f) gameOverAt = now;
        if (now - gameOverAt < restartSeconds) return;
        restarting = true;
        Engine.FindFirst<SceneManagement>()?.PlayAgain();
    }
}
