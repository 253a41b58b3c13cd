using LumenTide.Platform;

namespace LumenTide.Race;

/// <summary>
/// Which level scenes the cycle plays. A level whose file cannot be read, or describes a river that
/// cannot be raced, is named once in the log and passed over, so a broken file never strands the
/// player on the loading screen or the win screen.
/// </summary>
public sealed class LevelCycle
{
    private readonly HashSet<int> skipped = new();
    private readonly Engine engine;

    private LevelCycle(Engine engine) => this.engine = engine;

    public static LevelCycle Of(Engine engine) => engine.GetService(static e => new LevelCycle(e));

    /// <summary>Where the levels start over after the last scene of the build order.</summary>
    public int CycleFromSceneIndex { get; set; } = 1;

    public bool IsSkipped(int scene) => skipped.Contains(scene);

    /// <summary>Takes a level out of the cycle, naming why in the log once.</summary>
    public void Skip(int scene, string reason)
    {
        if (skipped.Add(scene)) engine.Log.Error($"{reason} Level scene {scene} is skipped in the level cycle.");
    }

    /// <summary>Takes a level out of the cycle whose fault has been logged already.</summary>
    public void Skip(int scene) => skipped.Add(scene);

    /// <summary>The scene after <paramref name="scene"/> in the cycle (no level skipped yet).</summary>
    public int After(int scene, int cycleFrom)
    {
        int next = scene + 1;
        return next > engine.Scenes.Count - 1 ? cycleFrom : next;
    }

    /// <summary>
    /// The first playable scene from <paramref name="scene"/> on, going round the cycle. A scene
    /// outside the levels (past the build order, or the loading scene) starts the cycle over.
    /// When no level is playable the scene is returned as it is and its load reports why.
    /// </summary>
    public int PlayableFrom(int scene, int cycleFrom)
    {
        if (scene < 1 || scene > engine.Scenes.Count - 1) scene = cycleFrom;
        int candidate = scene;
        for (int i = 0; i < engine.Scenes.Count; i++)
        {
            if (!IsSkipped(candidate)) return candidate;
            candidate = After(candidate, cycleFrom);
        }
        return scene;
    }

    public int PlayableFrom(int scene) => PlayableFrom(scene, CycleFromSceneIndex);
}
