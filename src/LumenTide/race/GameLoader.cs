using LumenTide.Economy;
using LumenTide.Platform;

namespace LumenTide.Race;

/// <summary>
/// In the loading scene: opens the level the save record says the player is on, 0.4 s of game time
/// after the first frame, without blocking. A development run can force a level instead.
/// </summary>
public sealed class GameLoader : Component
{
    /// <summary>Open <see cref="targetLoadIndex"/> instead of the saved level.</summary>
    public bool alwaysLoadIndex;

    /// <summary>The scene to open when <see cref="alwaysLoadIndex"/> is set.</summary>
    public int targetLoadIndex = 1;

    protected override void OnFirstFrame() => CallAfter(0.4f, LoadLevel);

    public void LoadLevel()
    {
        var record = SaveSystem.Instance.Data;
        if (record.newGame) record.newGame = false;
        if (alwaysLoadIndex)
        {
            Engine.Scenes.LoadWithoutBlocking(targetLoadIndex);
            return;
        }
        // A saved level whose file is broken is passed over like it is in the cycle.
        Engine.Scenes.LoadWithoutBlocking(LevelCycle.Of(Engine).PlayableFrom(record.lastLevelIndex));
    }
}
