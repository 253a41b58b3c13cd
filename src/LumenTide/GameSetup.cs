using System.Text.RegularExpressions;
using LumenTide.DevTools;
using LumenTide.Platform;
using LumenTide.Platform.Analytics;
using LumenTide.Platform.Hosting;
using LumenTide.Race;
using LumenTide.Rivals;

namespace LumenTide;

/// <summary>
/// The game as the hosts start it: scene 0 is the loading scene with the race state; the level
/// scenes follow, one per level file (level1.json is scene 1, and so on). A new player starts on
/// scene 2. With --autoplay the autopilot holds the finger; with --session it also taps the
/// screens' buttons and plays level after level.
/// </summary>
public sealed class GameSetup : IGameSetup
{
    public const int FirstLevelScene = 2;

    private LaunchOptions? options;
    private Autopilot? autopilot;
    private RaceStats? stats;
    private AutoplaySession? session;
    private readonly StuckWatch stuck = new();
    private bool placedScenery;
    private bool sceneryNotKept;

    public void DeclareFlags(LaunchCommand command) => command.AddFlags(typeof(GameFlags)).Check(GameFlags.Problem);

    public void Configure(Engine engine, LaunchOptions launch)
    {
        options = launch;
        // Compiling starts now, while the level files are read and checked, not only on the loading scene.
        CodeWarmup.Start();
        if (launch.Get(GameFlags.Demo))
        {
            // The presentation demo: water, a jet, scenery, particles and the interface widgets.
            engine.Scenes.Load(DemoScene.AddTo(engine));
            return;
        }
        stats = new RaceStats(engine);
        AnalyticsServices.Of(engine).Use(AnalyticsEventFile.InDataFolder(engine));
        if (launch.Get(GameFlags.Autoplay))
        {
            bool lose = launch.Get(GameFlags.Lose);
            int? levels = launch.Get(GameFlags.Session);
            autopilot = new Autopilot { LoseFirstRace = lose, Flips = !launch.Get(GameFlags.NoFlips) };
            // A session, a run meant to lose, and the window's demo go on through the screens.
            if (levels.HasValue || lose || !launch.Headless)
            {
                // Someone watching the window gets time to read each screen.
                autopilot.Screens = new ScreenTapper
                {
                    ReadingTime = launch.Headless ? 0.6f : 2.5f,
                    ChooseUpgrade = UpgradeShopping.CheapestAffordable,
                };
                session = new AutoplaySession(engine, stats, autopilot.Screens, levels ?? 1);
            }
        }
        engine.Scenes.Add("Loading", e => LoadingScene.Build(e, launch.Get(GameFlags.Level)));
        var levelScenes = new Dictionary<int, LevelScene>();
        AddLevelScenes(engine, LevelFiles(), (index, scene) => levelScenes[index] = scene);
        if (launch.Get(GameFlags.PlaceScenery))
        {
            sceneryNotKept = !Scatter.Editor.PlacementKeeping.KeepAll(engine, levelScenes, launch.Get(GameFlags.Level));
            placedScenery = true;
            return;
        }
        bool edit = launch.Get(GameFlags.Edit);
        engine.Scenes.OnSceneLoaded.Add(index =>
        {
            if (edit && levelScenes.TryGetValue(engine.Scenes.ActiveIndex, out var level)) Scatter.Editor.ScatterEditorSetup.Open(engine, level);
            autopilot?.ResetRace();
            stuck.Restart();
        });
        engine.Scenes.Load(0);
    }

    /// <summary>
    /// One scene per level file, in the order of the files' numbers. A file that cannot be raced
    /// keeps its place in the build order (so saved progress still points at the right levels) but
    /// is passed over by the cycle.
    /// </summary>
    public static void AddLevelScenes(Engine engine, IEnumerable<string> files, Action<int, LevelScene>? made = null)
    {
        var cycle = LevelCycle.Of(engine);
        foreach (var file in files)
        {
            int index = engine.Scenes.Count;
            var scene = new LevelScene(file, index);
            made?.Invoke(index, scene);
            engine.Scenes.Add(new SceneDefinition(Path.GetFileNameWithoutExtension(file), scene.Build, scene.Prepare));
            if (!LevelFileLoader.TryLoad(file, out _, out var error)) cycle.Skip(index, error);
        }
    }

    /// <summary>levels/level1.json, level2.json, ... in number order.</summary>
    public static IReadOnlyList<string> LevelFiles()
    {
        if (!Directory.Exists(LevelFileLoader.LevelFolder)) return [];
        return Directory.GetFiles(LevelFileLoader.LevelFolder, "level*.json")
            .Select(path => (path, match: Regex.Match(Path.GetFileName(path), @"^level(\d+)\.json$")))
            .Where(f => f.match.Success)
            .OrderBy(f => int.Parse(f.match.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture))
            .Select(f => f.path)
            .ToList();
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
        return true;
    }

    public bool EndsByItself(LaunchOptions launch) => launch.Headless && (launch.Get(GameFlags.Autoplay) || launch.Get(GameFlags.PlaceScenery));

    public bool IsFinished(Engine engine)
    {
        if (placedScenery) return true;
        if (autopilot == null || options == null) return false;
        // The window's demo plays on until the window closes; a counted session stops when done.
        if (session != null) return (options.Headless || options.Has(GameFlags.Session)) && session.IsDone;
        // An autoplay race runs on until the rivals are home too (or a minute after its end).
        if (GameManager.IsGameOver)
            return stats == null || stats.SecondsSinceRaceOver > 60.0 || (RacePlace.Current?.RivalsDone ?? true);
        // A race that gets nowhere ends the run instead of spinning to the frame cap.
        stuck.Sample(stats!.LevelPercent, engine.Clock.TimeExact);
        return stuck.IsStuck;
    }

    /// <summary>1 when --place-scenery could not keep a level's placement (the log says which), so a script sees it.</summary>
    public int ExitCode(Engine engine) => sceneryNotKept ? 1 : 0;

    public string? Report(Engine engine, double realSeconds)
    {
        if (placedScenery) return null;
        if (session != null) return session.Report(realSeconds);
        if (stats == null) return null;
        var report = stats.Report(realSeconds);
        if (stuck.IsStuck) report["outcome"] = "stuck";
        return report.ToJsonString();
    }
}
