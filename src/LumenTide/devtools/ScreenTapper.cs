using LumenTide.Platform;
using LumenTide.Platform.UI;
using LumenTide.Race;
using LumenTide.UI;

namespace LumenTide.DevTools;

/// <summary>
/// The autopilot's hand on the screens: it reads the shown screen as a player would, waits a moment,
/// and taps a button (finger down on it, then lifted on it) through the touch list. On the start
/// screen it buys what it can afford; on the win screen it takes the multiplied reward and goes on;
/// on the lose screen it waits for the revive offer and then tries again.
/// </summary>
public sealed class ScreenTapper
{
    private const int FramesDown = 3;
    private const int FramesUp = 3;

    /// <summary>Real seconds a screen is looked at before its button is tapped.</summary>
    public float ReadingTime { get; set; } = 0.6f;

    private SceneObject? seenScreen;
    private float seenAt;
    private Vec2 tapAt;
    private int tapFrame = -1;
    private bool readingStartScreen;

    /// <summary>Picks an upgrade button the balance affords on the start screen, or none.</summary>
    public Func<Engine, UiButton?>? ChooseUpgrade { get; set; }

    /// <summary>This level's lose screen was shown.</summary>
    public bool SawLoseScreen { get; private set; }

    /// <summary>This level's lose screen offered the revive.</summary>
    public bool SawReviveOffer { get; private set; }

    /// <summary>A new level is open: nothing of it has been seen yet.</summary>
    public void ResetLevel()
    {
        seenScreen = null;
        tapFrame = -1;
        SawLoseScreen = SawReviveOffer = false;
    }

    /// <summary>True while the screens want the finger; then <paramref name="down"/> and <paramref name="position"/> say how.</summary>
    public bool Drive(Engine engine, out bool down, out Vec2 position)
    {
        down = false;
        position = tapAt;
        if (tapFrame >= 0)
        {
            down = tapFrame < FramesDown;
            if (++tapFrame >= FramesDown + FramesUp) tapFrame = -1;
            return true;
        }
        var screens = UIManager.Instance;
        if (screens == null) return false;
        var button = ButtonToTap(engine, screens);
        // While the start screen is being read the race waits: the shop comes first.
        if (button == null) return readingStartScreen;
        var rect = button.SceneObject.Get<RectangleTransform>();
        if (rect == null) return false;
        tapAt = rect.ScreenRect.Center;
        tapFrame = 0;
        down = true;
        position = tapAt;
        tapFrame++;
        return true;
    }

    private UiButton? ButtonToTap(Engine engine, UIManager screens)
    {
        float now = engine.Clock.RealTimeSinceStartup;
        var shown = Shown(screens.winScreen) ?? Shown(screens.looseScreen) ?? (GameManager.GameStarted ? null : Shown(screens.startScreen));
        if (shown != seenScreen)
        {
            seenScreen = shown;
            seenAt = now;
        }
        readingStartScreen = shown != null && shown == screens.startScreen && now - seenAt < ReadingTime;
        if (shown == null || now - seenAt < ReadingTime) return null;

        if (shown == screens.startScreen) return ChooseUpgrade?.Invoke(engine);
        if (shown == screens.looseScreen)
        {
            SawLoseScreen = true;
            var revive = Find(shown, ScreenSlots.Revive);
            SawReviveOffer |= revive != null;
            // Look at the offer a while before passing it by.
            if (now - seenAt < ReadingTime * 2f) return null;
            return Find(shown, RaceInterfaceBuilder.RetryButtonName);
        }
        // A free multiplied reward is taken first (it stays on the screen, spent), then on to the next level.
        return Find(shown, ScreenSlots.Multiply) ?? Find(shown, RaceInterfaceBuilder.NextButtonName);
    }

    private static SceneObject? Shown(SceneObject? screen) => screen is { IsDestroyed: false, ActiveInHierarchy: true } ? screen : null;

    /// <summary>A shown, pressable button of the screen by its object name (or the first button under a slot of that name).</summary>
    private static UiButton? Find(SceneObject screen, string name)
    {
        var t = screen.Transform.Find(name);
        if (t == null || !t.SceneObject.ActiveInHierarchy) return null;
        var button = t.SceneObject.Get<UiButton>() ?? t.SceneObject.GetInChildren<UiButton>();
        return button is { Interactable: true, IsActiveAndEnabled: true } ? button : null;
    }
}
