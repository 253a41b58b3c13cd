using LumenTide.Analytics;
using LumenTide.Economy;
using LumenTide.Platform;

namespace LumenTide.Race;

/// <summary>
/// The level's way on: the end-of-level buttons go to the next level, play this one again or go
/// back to the loading scene. After the last scene the levels start over from
/// <see cref="cycleFromSceneIndex"/> while the level number shown keeps counting.
/// </summary>
public sealed class SceneManagement : Component
{
    /// <summary>After a finished level, open the loading scene instead of the next level.</summary>
    public bool returnToMainMenuAfterLevelFinished;

    /// <summary>Where the levels start over after the last scene.</summary>
    public int cycleFromSceneIndex = 1;

    /// <summary>The saved current level, read on the first frame.</summary>
    public int lastLevelIndex;

    // Along the river, where the jet was when the race was lost; below 0 while it was not.
    private double crashDistance = -1;
    // The frame a load was asked for in. A second press before the scene goes (two fingers on Next)
    // changes nothing; once the load has had its frames and this scene is still here, it failed
    // (a level file broke meanwhile) and the buttons work again.
    private long leavingFrame = -1;
    private bool counted;
    private bool Leaving => leavingFrame >= 0 && Clock.FrameCount - leavingFrame <= 2;

    protected override void OnCreated() => GameManager.OnGameOver.Add(this, won =>
    {
        if (won) return;
        var projector = GameManager.Registered?.PlayerController?.splineProjector;
        if (projector?.Spline != null) crashDistance = projector.Spline.DistanceAtPercent(projector.Percent);
    });

    protected override void OnFirstFrame() => lastLevelIndex = SaveSystem.Instance.Data.lastLevelIndex;

    public void GoToNextLevel() => GoToNextLevelRevardedCallback(0);

    public void GoToNextLevelRevarded() => GoToNextLevelRevardedCallback(0);

    /// <summary>Saves the next level and one more level number, then opens it with time running again.</summary>
    public void GoToNextLevelRevardedCallback(int result)
    {
        if (Leaving) return;
        var cycle = LevelCycle.Of(Engine);
        int next = cycle.PlayableFrom(cycle.After(Engine.Scenes.ActiveIndex, cycleFromSceneIndex), cycleFromSceneIndex);
        var record = SaveSystem.Instance.Data;
        record.lastLevelIndex = next;
        // One finished level counts once, also when its first way on failed to load.
        if (!counted) record.actualLevelNumber++;
        counted = true;
        LoadWithTimeRunning(returnToMainMenuAfterLevelFinished ? 0 : next);
    }

    /// <summary>Plays the saved level again, with time running again.</summary>
    public void RestartScene() => LoadWithTimeRunning(lastLevelIndex);

    /// <summary>
    /// After a crash: this level again, the jet put back on the river a way short of the crash, with
    /// time running again. Without a crash it is a restart.
    /// </summary>
    public void Revive()
    {
        if (Leaving) return;
        if (crashDistance < 0)
        {
            RestartScene();
            return;
        }
        int scene = Engine.Scenes.ActiveIndex;
        RevivePoint.Of(Engine).Set(scene, crashDistance);
        LoadWithTimeRunning(scene);
    }

    /// <summary>The open level again from its start, with time running again (whatever the record says).</summary>
    public void PlayAgain() => LoadWithTimeRunning(Engine.Scenes.ActiveIndex);

    /// <summary>Opens the saved level, leaving the time scale as it is.</summary>
    public void StartPlay() => Engine.Scenes.LoadWithoutBlocking(lastLevelIndex);

    /// <summary>Back to the loading scene.</summary>
    public void nextLevelIntCallback() => Engine.Scenes.LoadWithoutBlocking(0);

    protected override void OnQuit() => _ = AnalyticsManager.Instance;

    // The end of a race may have left time slowed or frozen; the next scene starts at normal speed.
    private void LoadWithTimeRunning(int scene)
    {
        if (Leaving) return;
        leavingFrame = Clock.FrameCount;
        TimeManager.Instance.StopSlowMotion();
        Engine.Clock.TimeScale = 1f;
        Engine.Scenes.LoadWithoutBlocking(scene);
    }
}
