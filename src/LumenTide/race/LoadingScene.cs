using LumenTide.Analytics;
using LumenTide.Economy;
using LumenTide.UI;
using LumenTide.Platform;
using LumenTide.Platform.Rendering;

namespace LumenTide.Race;

/// <summary>
/// Scene 0: the race state with its tuning record, the time control and the save system, the game's
/// name on the screen, and the loader that opens the saved level (or a forced one) a moment later.
/// </summary>
public static class LoadingScene
{
    public static void Build(Engine engine, int? forcedLevel)
    {
        // The level and the race that follow run compiled code sooner: see CodeWarmup.
        CodeWarmup.Start();
        var cam = engine.CreateObject("Main Camera");
        cam.Add<RenderCamera>(c => c.Background = new Color(0.35f, 0.7f, 0.95f));

        engine.CreateObject("GameManager").Add<GameManager>(g => g.gameConfig = new GameConfig());
        engine.CreateObject("TimeManager").Add<TimeManager>();
        engine.CreateObject("SaveSystem").Add<SaveSystem>();
        engine.CreateObject("VibrationsManager").Add<VibrationsManager>();
        engine.CreateObject("AnalyticsManager").Add<AnalyticsManager>();
        LoadingScreenBuilder.Build(engine);
        engine.CreateObject("Loader").Add<GameLoader>(l =>
        {
            l.alwaysLoadIndex = forcedLevel.HasValue;
            l.targetLoadIndex = forcedLevel ?? l.targetLoadIndex;
        });
    }
}
