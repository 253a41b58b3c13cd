/*
 * Declares the game's command-line options as static fields and decides whether a given set of
 * them can run. Problem tests the combinations in a fixed order and returns the message of the
 * first rule broken, or null when none is. Its last step passes a requested level to LevelProblem,
 * which checks the index against the level files and then tries to load the chosen one. A new
 * option that clashes with others needs its own rule in Problem as well as a field.
 */
using System.CommandLine;
using LumenTide.Platform.Hosting;

namespace LumenTide;

/// <summary>The game's own flags. A new flag is one field here; read it with <see cref="LaunchOptions.Get"/>.</summary>
public static class GameFlags
{
    /// <summary>
    /// The value is nullable so that a missing flag differs from a given index. Only the lower
    /// bound is set here; the upper one depends on the level files and is checked in LevelProblem.
    /// </summary>
    public static readonly Option<int?> Level = Flag.Count("--level", "INDEX",
        $"open this level scene (without it, the level the save file says; a new player starts on scene {GameSetup.FirstLevelScene})",
        "--level needs a level scene index (1 or more).", min: 1);

    public static readonly Option<bool> Autoplay = Flag.Switch("--autoplay",
        "let the autopilot race (in the window it is a demo to watch)");

    public static readonly Option<int?> Session = Flag.Count("--session", "K",
        "with --autoplay: play K levels back to back through the real screens and buttons, buying upgrades; one JSON line per race and a line of totals",
        "--session needs a number of levels (1 or more).", min: 1);

    public static readonly Option<bool> Lose = Flag.Switch("--lose",
        "with --autoplay: steer into an obstacle in the first race, see the lose screen, then try again");

    public static readonly Option<bool> NoFlips = Flag.Switch("--no-flips",
        "with --autoplay: never hold in the air, so no flips and no landing boosts (does a level need them?)");

    public static readonly Option<bool> Demo = Flag.Switch("--demo", "the demo: the autopilot races the demo level over and over (its save is kept apart from the player's)");

    public static readonly Option<bool> Edit = Flag.Switch("--edit",
        "the editor view of a level's scenery (with --level N): free camera, the scatters' shapes and anchors, reseeding, baking, writing the level file back");

    public static readonly Option<bool> PlaceScenery = Flag.Switch("--place-scenery",
        "with --headless: place every level's scenery afresh (or only --level N's) and keep the placement beside its level file, for races to read instead of placing as they load");

    /// <summary>Combinations of the flags above that cannot run, with what to do instead.</summary>
    public static string? Problem(LaunchOptions options)
    {
        if (options.Get(Demo) && options.Get(Autoplay))
            return "--demo and --autoplay cannot go together: the demo races with the autopilot by itself, over and over, while --autoplay races one level and reports it. Use one of them.";
        if (options.Get(Demo) && options.Has(Level))
            return "--demo and --level cannot go together: the presentation demo is a scene of its own.";
        if (options.Get(Edit) && (options.Get(Autoplay) || options.Get(Demo) || options.Headless))
            return "--edit is the editor view in the window: leave out --autoplay, --demo and --headless.";
        // A level index is not refused here, since it narrows the work to one level; it still goes
        // through the check at the end.
        if (options.Get(PlaceScenery) && (!options.Headless || options.Get(Autoplay) || options.Get(Demo)))
            return "--place-scenery runs by itself without a window: add --headless and leave out --autoplay and --demo.";
        // Only the autoplay flag itself satisfies this rule: the demo flag with the lose flag
        // passes the tests above and is stopped here.
        if (!options.Get(Autoplay) && (options.Has(Session) || options.Get(Lose) || options.Get(NoFlips)))
            return "--session, --lose and --no-flips drive the autopilot: add --autoplay.";
        // The level files are listed only when an index was given, because the pattern fails on
        // null first.
        return options.Get(Level) is int level ? LevelProblem(level, GameSetup.LevelFiles()) : null;
    }

    /// <summary>
    /// Why level scene <paramref name="level"/> of <paramref name="files"/> (scene 1 the first file) cannot be
    /// opened, or null. A file the loader refuses is named with its fault here, as the run would otherwise
    /// stay on the loading screen.
    /// </summary>
    public static string? LevelProblem(int level, IReadOnlyList<string> files)
    {
        // Must come before the indexing below: with 3 files, level 3 reads files[2], while level 4
        // stops here.
        if (level < 1 || level > files.Count)
            return $"--level {level}: there is no such level scene; the level scenes are 1 to {files.Count}.";
        // The loaded level is discarded; only success or the error text matters.
        return Race.LevelFileLoader.TryLoad(files[level - 1], out _, out string error) ? null : $"--level {level}: {error}";
    }
}
