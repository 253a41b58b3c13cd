using LumenTide.Analytics;
using LumenTide.Core;
using LumenTide.Economy;
using LumenTide.UI;
using LumenTide.Input;
using LumenTide.Platform;
using LumenTide.Player;

namespace LumenTide.Race;

/// <summary>
/// The race state: whether the current level's race has started, is over, and was won. It is the
/// first of the game's components to run and stays alive across every later scene load.
/// </summary>
public sealed class GameManager : Component
{
    /// <summary>Raised once when the race of a level starts.</summary>
    public static readonly Signal OnGameStarted = new();
    /// <summary>Raised when the race ends; true when the player won.</summary>
    public static readonly Signal<bool> OnGameOver = new();

    public static bool IsGameOver;
    public static bool GameStarted;
    /// <summary>The last race that ended was won; meaningful only while <see cref="IsGameOver"/> is true.</summary>
    public static bool DidWin;

    private static GameManager? instance;

    static GameManager()
    {
        RunState.Register(() =>
        {
            OnGameStarted.Clear();
            OnGameOver.Clear();
            IsGameOver = false;
            GameStarted = false;
            DidWin = false;
            instance = null;
        });
    }

    /// <summary>The tuning record; the first scene's race state must have it set.</summary>
    public GameConfig? gameConfig;

    /// <summary>The current level's jet; the jet writes itself here when it is created.</summary>
    public PlayerController? PlayerController;

    /// <summary>Set in the scene; the camera rig publishes the main camera itself.</summary>
    public Component? mainCamera;

    public static GameManager Instance => SingleInstance.FindOrCreate(ref instance);

    /// <summary>The registered race state, if any, without creating one.</summary>
    public static GameManager? Registered => instance is { IsDestroyed: false } ? instance : null;

    protected override void OnCreated()
    {
        // Seed first: a second race state still re-seeds before it removes itself.
        Engine.Random.Seed((int)Clock.RealTimeSinceStartup);
        if (!SingleInstance.RegisterRunWide(ref instance, this)) return;
        Engine.App.VSyncCount = 0;
        Engine.App.TargetFrameRate = 60;
        PlayerInput.OnFirstTouch.Add(this, StartGame);
        PlayerInput.OnFirstTouch.Add(this, SendStartEvent);
        Engine.Scenes.OnSceneLoaded.Add(this, AfterSceneLoaded);
    }

    private void AfterSceneLoaded(int sceneIndex)
    {
        IsGameOver = false;
        GameStarted = false;
    }

    public void StartGame()
    {
        GameStarted = true;
        OnGameStarted.Raise();
    }

    /// <summary>Makes sure the level analytics exist; its own listeners send the progression events.</summary>
    public void SendStartEvent() => _ = AnalyticsManager.Instance;

    // A race has one outcome: once it is over, a later crash (the wreck hit again as it drifts on,
    // or a crash past the finish line) neither turns a win into a loss nor reports the loss twice.
    public void Win(float delay)
    {
        if (IsGameOver) return;
        DidWin = true;
        IsGameOver = true;
        OnGameOver.Raise(true);
        UIManager.Instance?.ShowWinScreen(delay);
    }

    public void Lose(float delay)
    {
        if (IsGameOver) return;
        DidWin = false;
        IsGameOver = true;
        OnGameOver.Raise(false);
        UIManager.Instance?.ShowLooseScreen(delay);
    }

    /// <summary>Clears the level's cash; meant for an on-screen control.</summary>
    public void BeginLevel() => CashManager.Instance.LevelCash = 0;
}
