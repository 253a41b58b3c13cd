using LumenTide.Analytics;
using LumenTide.Core;
using LumenTide.Economy;
using LumenTide.Input;
using LumenTide.Platform;
using LumenTide.Platform.Tweening;
using LumenTide.Platform.UI;
using LumenTide.Race;

namespace LumenTide.UI;

/// <summary>
/// The level's screen flow: shows the level number and keeps the cash counter current, hides the
/// start screen when the race starts, shows and credits the level reward when it ends, and shows
/// the win or the lose screen after the delay the race state asks for. One per level scene.
/// </summary>
public sealed class UIManager : Component
{
    private static UIManager? instance;

    /// <summary>Raised when the menu is closed.</summary>
    public static readonly Signal OnMenuClosed = new();

    static UIManager() => RunState.Register(() =>
    {
        instance = null;
        OnMenuClosed.Clear();
    });

    public SceneObject? looseScreen;
    public SceneObject? winScreen;
    public SceneObject? startScreen;
    public SceneObject? menu;
    public JoystickUI? joystick;
    /// <summary>The cash counter.</summary>
    public SceneObject? cash;
    public UiText? cashText;
    public UiText? levelCash;
    public UiText? levelText;

    public CanvasScaler? canvasScaler;

    private bool looseScreenInQueue;
    private bool winScreenInQueue;
    // One finished race pays its reward once, however often the race state reports the end.
    private bool rewardCredited;

    /// <summary>The screen flow of the loaded level, or none.</summary>
    public static UIManager? Instance => SingleInstance.LevelBound(instance);

    public JoystickUI? JoystickUI => joystick;

    public Vec2 ReferenceResolution => canvasScaler?.ReferenceResolution ?? Vec2.Zero;

    /// <summary>
    /// The reward of the level being played: the level's cash, the base reward, and a step more for
    /// every level number above 1.
    /// </summary>
    public static int CurrentLevelReward()
    {
        var config = GameManager.Instance.gameConfig;
        if (config == null)
        {
            // A race state made on the fly has no tuning record: pay by the default tuning rather than nothing.
            Log.Error("The race state has no tuning record; the level reward uses the default tuning.");
            config = new GameConfig();
        }
        int levelNumber = SaveSystem.Instance.Data.actualLevelNumber;
        long reward = (long)CashManager.Instance.LevelCash + config.levelReward + (long)config.rewardIncrement * (levelNumber - 1);
        return CashManager.Saturated(reward);
    }

    protected override void OnCreated()
    {
        if (Instance != null && Instance != this)
        {
            canvasScaler = Instance.SceneObject.Get<CanvasScaler>();
            SceneObject.Destroy();
            return;
        }
        instance = this;
        canvasScaler = SceneObject.Get<CanvasScaler>();
        CashManager.OnCashUpdated.Add(this, UpdateCashText);
        cashLabels.Prepare(CashManager.Instance.Cash, UpgradeValues.PickupWorth());
        UpdateCashText(CashManager.Instance.Cash);
        GameManager.OnGameStarted.Add(this, HideStartScreen);
        GameManager.OnGameOver.Add(this, OnGameOver);
    }

    protected override void OnFirstFrame()
    {
        if (levelText != null) levelText.Text = "Level " + SaveSystem.Instance.Data.actualLevelNumber;
    }

    protected override void OnDisabled() => CashManager.OnCashUpdated.Remove(this, UpdateCashText);

    private readonly CashLabels cashLabels = new();

    public void UpdateCashText(int cash)
    {
        if (cashText != null) cashText.Text = cashLabels.For(cash);
    }

    public void HideStartScreen()
    {
        if (startScreen != null) startScreen.SetActive(false);
        else Log.Warning("There is no Zeviroro Radar!");
        GameManager.OnGameStarted.Remove(this, HideStartScreen);
    }

    private void OnGameOver(bool win)
    {
        cash?.SetActive(false);
        int reward = CurrentLevelReward();
        if (levelCash != null) levelCash.Text = reward.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (!win || rewardCredited) return;
        rewardCredited = true;
        CashManager.Instance.AddCash(reward);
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

    /// <summary>Slides the menu down off the screen, then hides it.</summary>
    public void CloseMenu()
    {
        OnMenuClosed.Raise();
        if (menu == null) return;
        var panel = menu;
        Tweens.MoveHeight(panel.Transform, panel.Transform.Position.Y - 800f, 0.3f)
            .WithSnapping(false)
            .WhenCompleted(() => panel.SetActive(false));
    }
}
