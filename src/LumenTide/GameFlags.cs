using System.CommandLine;
using LumenTide.Platform.Hosting;

namespace LumenTide;

/// <summary>The game's own flags. A new flag is one field here; read it with <see cref="LaunchOptions.Get"/>.</summary>
public static class GameFlags
{
    public static readonly Option<int?> Level = Flag.Count("--level", "INDEX",
        $"open this level scene (1 to {GameSetup.LevelCount}; a new game starts at {GameSetup.FirstLevelScene})",
        $"--level needs a level scene index from 1 to {GameSetup.LevelCount}.", min: 1, max: GameSetup.LevelCount);

    public static readonly Option<bool> Autoplay = Flag.Switch("--autoplay",
        "let the autopilot race (in the window it is a demo to watch)");

    public static readonly Option<bool> Demo = Flag.Switch("--demo", "open the presentation demo scene instead of the race");

    /// <summary>Combinations of the flags above that cannot run, with what to do instead.</summary>
    public static string? Problem(LaunchOptions options)
    {
        if (options.Get(Demo) && options.Get(Autoplay))
            return "--demo and --autoplay cannot go together: the presentation demo has no race for the autopilot. Use one of them.";
        if (options.Get(Demo) && options.Has(Level))
            return "--demo and --level cannot go together: the presentation demo is a scene of its own.";
        return null;
    }
}
