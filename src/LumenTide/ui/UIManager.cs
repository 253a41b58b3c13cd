using LumenTide.Analytics;
using LumenTide.Core;
using LumenTide.Platform;
using LumenTide.Race;

namespace LumenTide.UI;

/// <summary>
/// The level's screen flow: hides the start screen when the race starts and shows the win or the
/// lose screen after the delay the race state asks for. One per level scene.
/// </summary>
public sealed class UIManager : Component
{
    private static UIManager? instance;

    static UIManager() => RunState.Register(() => instance = null);

    public SceneObject? looseScreen;
    public SceneObject? winScreen;
    public SceneObject? startScreen;

    private bool looseScreenInQueue;
    private bool winScreenInQueue;

    /// <summary>The screen flow of the loaded level, or none.</summary>
    public static UIManager? Instance => SingleInstance.LevelBound(instance);

    protected override void OnCreated()
    {
        if (Instance != null && Instance != this)
        {
            SceneObject.Destroy();
            return;
        }
        instance = this;
        GameManager.OnGameStarted.Add(this, HideStartScreen);
    }

    public void HideStartScreen()
    {
        if (startScreen != null) startScreen.SetActive(false);
        else Log.Warning("There is no Zeviroro Radar!");
        GameManager.OnGameStarted.Remove(this, HideStartScreen);
    }

    /// <summary>Shows the win screen after <paramref name="delay"/> real seconds (slow motion does not stretch it).</summary>
    public void ShowWinScreen(float delay)
    {
        if (winScreen != null && winScreen.ActiveSelf)
        {
            Log.Warning("Win screen enabled already!");
            return;
        }
        if (winScreenInQueue)
        {
            Log.Warning("It's already called");
            return;
        }
        winScreenInQueue = true;
        StartRoutine(ShowAfter(Wait.RealSeconds(delay), win: true));
    }

    /// <summary>Shows the lose screen after <paramref name="seconds"/> of game time (next frame for 0).</summary>
    public void ShowLooseScreen(float seconds)
    {
        if (looseScreenInQueue)
        {
            Log.Warning("It's already called");
            return;
        }
        looseScreenInQueue = true;
        StartRoutine(ShowAfter(seconds > 0f ? Wait.GameSeconds(seconds) : Wait.NextFrame, win: false));
    }

    private IEnumerator<Wait> ShowAfter(Wait wait, bool win)
    {
        yield return wait;
        if (win)
        {
            ShowWinScreen();
            winScreenInQueue = false;
        }
        else
        {
            ShowLooseScreen();
            looseScreenInQueue = false;
        }
    }

    public void ShowWinScreen()
    {
        winScreen?.SetActive(true);
        _ = AnalyticsManager.Instance;
    }

    public void ShowLooseScreen()
    {
        looseScreen?.SetActive(true);
        _ = AnalyticsManager.Instance;
    }

    /// <summary>Closes the lose screen and lets time run again.</summary>
    public void ContinueGame()
    {
        if (looseScreen == null || !looseScreen.ActiveSelf) return;
        looseScreen.SetActive(false);
        Engine.Clock.TimeScale = 1f;
    }
}
