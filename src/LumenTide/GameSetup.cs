using System.Globalization;
using System.Text.Json;
using LumenTide.DevTools;
using LumenTide.Platform;
using LumenTide.Platform.Hosting;
using LumenTide.Race;
using LumenTide.Rivals;

namespace LumenTide;

/// <summary>
/// The game as the hosts start it: scene 0 is the loading scene with the race state; scenes 1 to 3
/// are the levels built from their level files. With --autoplay the autopilot holds the finger.
/// </summary>
public sealed class GameSetup : IGameSetup
{
    public const int FirstLevelScene = 2;

    private LaunchOptions options = new();
    private Autopilot? autopilot;
    private RaceStats? stats;
    private float gameOverAt = -1f;

    public void Configure(Engine engine, LaunchOptions launch)
    {
        options = launch;
        if (launch.Demo)
        {
            // The presentation demo: water, a jet, scenery, particles and the interface widgets.
            engine.Scenes.Load(DemoScene.AddTo(engine));
            return;
        }
        stats = new RaceStats(engine);
        if (launch.Autoplay) autopilot = new Autopilot();
        int level = launch.Level ?? FirstLevelScene;
        engine.Scenes.Add("Loading", e => LoadingScene.Build(e, level));
        for (int i = 1; i <= 3; i++)
        {
            string file = Path.Combine(LevelFileLoader.LevelFolder, $"level{i}.json");
            var scene = new LevelScene(file);
            engine.Scenes.Add(new SceneDefinition($"Level {i}", scene.Build, scene.Prepare));
        }
        engine.Scenes.OnSceneLoaded.Add(_ =>
        {
            autopilot?.ResetRace();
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
        if (!options.Headless && gameOverAt >= 0f && engine.Clock.RealTimeSinceStartup - gameOverAt > 7f)
        {
            gameOverAt = -1f;
            engine.Clock.TimeScale = 1f;
            int next = engine.Scenes.ActiveIndex + 1;
            engine.Scenes.LoadWithoutBlocking(next < engine.Scenes.Count ? next : 1);
        }
        return true;
    }

    /// <summary>An autoplay race ends once the player's race is over and the rivals are home (or a minute later).</summary>
    public bool IsFinished(Engine engine)
    {
        if (!options.Autoplay || !GameManager.IsGameOver) return false;
        if (stats == null || stats.SecondsSinceRaceOver > 60.0) return true;
        return RacePlace.Current?.RivalsDone ?? true;
    }

    public string? Report(Engine engine, double realSeconds)
    {
        if (stats == null) return null;
        var report = new
        {
            scene = engine.Scenes.ActiveIndex,
            outcome = stats.Outcome,
            raceSeconds = Math.Round(stats.RaceSeconds, 3),
            realSeconds = Math.Round(realSeconds, 3),
            fullFlips = stats.FullFlips,
            landingBoosts = stats.LandingBoosts,
            crashes = stats.Crashes,
            levelPercent = Math.Round(stats.LevelPercent, 4),
            place = RacePlace.Place,
            rivals = RacePlace.Current?.Rivals.Count ?? 0,
            rivalsFinished = RacePlace.Current?.RivalsFinished ?? 0,
            rivalsWrecked = RacePlace.Current?.RivalsWrecked ?? 0,
        };
        return JsonSerializer.Serialize(report);
    }
}
