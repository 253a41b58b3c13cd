using LumenTide.Platform;

namespace LumenTide.Race;

/// <summary>
/// In the loading scene: opens the chosen level 0.4 s of game time after the first frame, without
/// blocking. The level comes from the command line until the saved progress chooses it.
/// </summary>
public sealed class StartLevelLoader : Component
{
    public int levelIndex = 2;

    protected override void OnFirstFrame() => CallAfter(0.4f, LoadLevel);

    public void LoadLevel() => Engine.Scenes.LoadWithoutBlocking(levelIndex);
}
