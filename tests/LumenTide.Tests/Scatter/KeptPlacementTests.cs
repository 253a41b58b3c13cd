/*
 * Checks when a level's kept scenery placement is used, written or refused, working on copies in a
 * temporary folder so that the shipped files stay untouched. One test spoils a kept placement or
 * its level in the ways the Spoiled rows list and expects a single warning and the same layout as
 * ever. The other two drive PlacementKeeping: over loaded level scenes, and between a build's copy
 * of a level and a checkout's. Each test makes its own folder and fixture and deletes the folder
 * at the end, even when an assertion fails.
 */
using LumenTide.Platform;
using LumenTide.Race;
using LumenTide.Scatter;
using LumenTide.Scatter.Editor;
using Path = System.IO.Path;

namespace LumenTide.Tests.Scatter;

public class KeptPlacementTests
{
    // Each row: what befalls level 1's kept placement (or its level file), and what the one log line must say.
    public static TheoryData<string, Action<string, string>, string> Spoiled() => new()
    {
        { "missing", (_, kept) => File.Delete(kept), "there is none" },
        { "the level file edited since", (level, _) => File.AppendAllText(level, "\n"), "the level file has changed" },
        { "written by other placement rules", (_, kept) => Poke(kept, 4, b => (byte)(b + 1)), "other placement rules" },
        { "cut short", (_, kept) => File.WriteAllBytes(kept, File.ReadAllBytes(kept)[..^100]), "damaged" },
        { "one byte changed inside", (_, kept) => Poke(kept, new FileInfo(kept).Length / 2, b => (byte)(b ^ 0x10)), "damaged" },
        { "not a placement at all", (_, kept) => File.WriteAllText(kept, "{}"), "damaged" },
    };

    /// <summary>
    /// Rewrites one byte in place and leaves the length alone, so a row tests changed content apart
    /// from a file cut short. The offset must lie inside the file, or the indexing throws.
    /// </summary>
    private static void Poke(string path, long at, Func<byte, byte> change)
    {
        var bytes = File.ReadAllBytes(path);
        bytes[at] = change(bytes[at]);
        File.WriteAllBytes(path, bytes);
    }

    [Theory]
    [MemberData(nameof(Spoiled))]
    public void A_kept_placement_that_cannot_be_used_gives_one_line_and_the_level_is_placed_as_it_loads(string _, Action<string, string> spoil, string says)
    {
        var folder = Directory.CreateTempSubdirectory("lumentide-kept-").FullName;
        try
        {
            var level = Path.Combine(folder, "level1.json");
            var kept = ScatterPlacementFile.PathFor(level);
            File.Copy(Path.Combine(LevelFileLoader.LevelFolder, "level1.json"), level);
            // Level and placement are copied as a matching pair, with the placement at the path
            // PathFor derives from the copied level. The spoiling below is then the only
            // difference between them.
            File.Copy(ScatterPlacementFile.PathFor(Path.Combine(LevelFileLoader.LevelFolder, "level1.json")), kept);
            spoil(level, kept);

            using var f = new ScatterFixture();
            var scene = f.Level(level)!;
            // Exactly one line may mention the kept placement: silence fails the test, and so does
            // a second report of the same trouble.
            var line = Assert.Single(f.Engine.Log.Lines, l => l.Text.Contains("kept scenery placement", StringComparison.Ordinal));
            Assert.Equal(LogLevel.Warning, line.Level);
            Assert.Contains("level1.scenery", line.Text);
            Assert.Contains(says, line.Text);
            // The layout placed on loading must hash to the value listed for level1.json, so
            // losing the kept file changes no scenery.
            Assert.Equal(ScatterLayoutHashTests.Layouts().Single(r => (string)r[0] == "level1.json")[1], ScatterLayoutHashTests.Hash(scene.Scatters!));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void Keeping_a_placement_loads_the_level_with_its_screens_and_logs_no_error()
    {
        var folder = Directory.CreateTempSubdirectory("lumentide-keep-").FullName;
        try
        {
            // A name the checkout has no level of, so the placement is kept beside this copy alone.
            var level = Path.Combine(folder, "level77.json");
            File.Copy(Path.Combine(LevelFileLoader.LevelFolder, "level1.json"), level);

            using var f = new ScatterFixture();
            var levels = new Dictionary<int, LevelScene>();
            // The callback files the scene under its index, and Single below relies on this one
            // path giving one entry.
            GameSetup.AddLevelScenes(f.Engine, [level], (index, scene) => levels[index] = scene);
            Assert.True(PlacementKeeping.KeepAll(f.Engine, levels, levels.Keys.Single()));

            // Checked before the broken level is loaded, because both loads write to the same log.
            // Comparing the texts makes a failure print the errors.
            Assert.Empty(f.Engine.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text));
            Assert.True(File.Exists(ScatterPlacementFile.PathFor(level)));

            // A level file that does not load (a misspelt field) is not kept, and the run says so (its exit code).
            var broken = Path.Combine(folder, "level78.json");
            File.WriteAllText(broken, File.ReadAllText(level).Replace("\"seed\":", "\"seeed\":"));
            // Emptied so that Single finds only the broken level; a leftover entry under another
            // index would make it throw.
            levels.Clear();
            GameSetup.AddLevelScenes(f.Engine, [broken], (index, scene) => levels[index] = scene);
            Assert.False(PlacementKeeping.KeepAll(f.Engine, levels, levels.Keys.Single()));
            Assert.False(File.Exists(ScatterPlacementFile.PathFor(broken)));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void A_placement_is_kept_beside_the_checkout_copy_only_while_that_copy_is_the_level_that_was_placed()
    {
        var folder = Directory.CreateTempSubdirectory("lumentide-keep-").FullName;
        try
        {
            // The build's copy of a level, and the checkout's: the same file, then one edited since the build.
            var built = Path.Combine(Directory.CreateDirectory(Path.Combine(folder, "build")).FullName, "level1.json");
            var checkout = Path.Combine(Directory.CreateDirectory(Path.Combine(folder, "checkout")).FullName, "level1.json");
            File.Copy(Path.Combine(LevelFileLoader.LevelFolder, "level1.json"), built);
            File.Copy(built, checkout);
            using var f = new ScatterFixture();
            // Only the level file was copied, so neither folder holds a placement until Keep
            // writes one.
            var scatters = f.Level(built, afresh: true)!.Scatters!;

            Assert.True(PlacementKeeping.Keep(f.Engine, scatters, built, checkout));
            Assert.Equal(File.ReadAllBytes(ScatterPlacementFile.PathFor(built)), File.ReadAllBytes(ScatterPlacementFile.PathFor(checkout)));

            // Removed so that the last check can tell a refused Keep from the file the first one
            // wrote.
            File.Delete(ScatterPlacementFile.PathFor(checkout));
            File.WriteAllText(checkout, File.ReadAllText(checkout).Replace("\"seed\": 11,", "\"seed\": 99,"));
            // Replace changes nothing when its text is not found, so this makes sure the seed edit
            // took hold before the refusal is tested.
            Assert.NotEqual(File.ReadAllText(built), File.ReadAllText(checkout));
            Assert.False(PlacementKeeping.Keep(f.Engine, scatters, built, checkout));
            Assert.True(File.Exists(ScatterPlacementFile.PathFor(built)));
            Assert.False(File.Exists(ScatterPlacementFile.PathFor(checkout)));
            Assert.Contains(f.Engine.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("differs from the build's copy"));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}
