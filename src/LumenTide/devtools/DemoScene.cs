using LumenTide.Platform;
using LumenTide.Race;

namespace LumenTide.DevTools;

/// <summary>
/// The presentation demo: the real race on the demo level (levels/demo/demo.json), raced by the
/// autopilot and started over a while after each finish, so a screenshot or a benchmark sees the
/// game in motion. Its progress lives in a "demo" folder inside the data folder: watching the demo
/// never changes the player's own save.
/// </summary>
public static class DemoScene
{
    public const string SceneName = "Demo";

    public static string LevelFile => Path.Combine(LevelFileLoader.LevelFolder, "demo", "demo.json");

    /// <summary>
    /// Adds the demo to the build list and returns its index. Without <paramref name="combineScenery"/>
    /// every tree and rock is its own renderer (the draw benchmarks compare the two).
    /// </summary>
    public static int AddTo(Engine engine, bool combineScenery = true)
    {
        engine.App.DataFolder = Path.Combine(engine.App.DataFolder, "demo");
        var level = new LevelScene(LevelFile) { CombineScenery = combineScenery };
        engine.Scenes.Add(new SceneDefinition(SceneName, e =>
        {
            // The race state with its tuning comes before the jet that registers with it; the
            // other run-wide managers are made when first asked for.
            e.CreateObject("GameManager").Add<GameManager>(g => g.gameConfig = new GameConfig());
            // The driver comes before the level's input, so the input reads the finger it sets.
            e.CreateObject("Demo driver").Add<DemoDriver>();
            level.Build(e);
        }, level.Prepare));
        return engine.Scenes.Count - 1;
    }
}
