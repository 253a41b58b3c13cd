using System.Globalization;
using System.Text.Json;
using LumenTide.DevTools;
using LumenTide.Platform;
using LumenTide.Platform.Analytics;
using LumenTide.Platform.Hosting;
using LumenTide.Race;

namespace LumenTide;

/// <summary>
/// The game as the hosts start it: scene 0 is the loading scene with the race state; scenes 1 to 3
/// are the levels built from their level files. With --autoplay the autopilot holds the finger.
/// </summary>
public sealed class GameSetup : IGameSetup
{
    public const int FirstLevelScene = 2;

    /// <summary>Level scenes after the loading scene: scene i is built from level file i.</summary>
    public const int LevelCount = 3;

    private LaunchOptions? options;
    private Autopilot? autopilot;
    private readonly StuckWatch stuck = new();
    private RaceStats? stats;
    private float gameOverAt = -1f;

    public void DeclareFlags(LaunchCommand command) => command.AddFlags(typeof(GameFlags)).Check(GameFlags.Problem);

    public void Configure(Engine engine, LaunchOptions launch)
    {
        options = launch;
        if (launch.Get(GameFlags.Demo))
        {
            // The presentation demo: water, a jet, scenery, particles and the interface widgets.
            engine.Scenes.Load(DemoScene.AddTo(engine));
            return;
        }
        stats = new RaceStats(engine);
        AnalyticsServices.Of(engine).Use(AnalyticsEventFile.InDataFolder(engine));
        if (launch.Get(GameFlags.Autoplay)) autopilot = new Autopilot();
        int level = launch.Get(GameFlags.Level) ?? FirstLevelScene;
        engine.Scenes.Add("Loading", e => LoadingScene.Build(e, level));
        for (int i = 1; i <= LevelCount; i++)
        {
            string file = Path.Combine(LevelFileLoader.LevelFolder, $"level{i}.json");
            var scene = new LevelScene(file);
            engine.Scenes.Add(new SceneDefinition($"Level {i}", scene.Build, scene.Prepare));
        }
        engine.Scenes.OnSceneLoaded.Add(_ =>
        {
            autopilot?.ResetRace();
            stuck.Restart();
            gameOverAt = -1f;
        });
        engine.Scenes.Load(0);
    }

    public bool TryGetDrivenFinger(Engine engine, out bool down, out Vec2 position)
    {
        if (autopilot == null)
        {
            down = false;
            position = default;
            return false;
        }
        autopilot.Drive(engine, out down, out position);
        // In the window the demo goes on: a while after each race the next level opens.
        if (GameManager.IsGameOver && gameOverAt < 0f) gameOverAt = engine.Clock.RealTimeSinceStartup;
        if (options is { Headless: false } && gameOverAt >= 0f && engine.Clock.RealTimeSinceStartup - gameOverAt > 7f)
        {
            gameOverAt = -1f;
            engine.Clock.TimeScale = 1f;
            int next = engine.Scenes.ActiveIndex + 1;
            engine.Scenes.LoadWithoutBlocking(next < engine.Scenes.Count ? next : 1);
        }
        return true;
    }

    // Headless, an autopilot race ends the run; in the window the demo goes on to the next level.
    public bool EndsByItself(LaunchOptions launch) => launch.Headless && launch.Get(GameFlags.Autoplay);

    public bool IsFinished(Engine engine)
    {
        if (autopilot == null || stats == null || options is not { Headless: true }) return false;
        if (GameManager.IsGameOver) return true;
        stuck.Sample(stats.LevelPercent, engine.Clock.TimeExact);
        return stuck.IsStuck;
    }

    public string? Report(Engine engine, double realSeconds)
    {
        if (stats == null) return null;
        var report = new
        {
            scene = engine.Scenes.ActiveIndex,
            outcome = stuck.IsStuck ? "stuck" : stats.Outcome,
            raceSeconds = Math.Round(stats.RaceSeconds, 3),
            realSeconds = Math.Round(realSeconds, 3),
            fullFlips = stats.FullFlips,
            landingBoosts = stats.LandingBoosts,
            crashes = stats.Crashes,
            levelPercent = Math.Round(stats.LevelPercent, 4),
        };
        return JsonSerializer.Serialize(report);
    }
}
