/*
 * Checks level files in use beyond parsing: the shipped rivers are measured as splines, and a
 * broken file is loaded as a scene in a headless host. The second test relies on a failed load
 * leaving the running scene as it was.
 */
using LumenTide.Platform;
using LumenTide.Platform.Hosting;
using LumenTide.Platform.Splines;
using LumenTide.Race;

namespace LumenTide.Tests.Race;

public class LevelSceneTests
{
    [Fact]
    public void The_shipped_rivers_differ_in_length_and_one_is_a_long_one()
    {
        // Only the level folder itself is searched, so levels in subfolders are not measured.
        var lengths = Directory.GetFiles(LevelFileLoader.LevelFolder, "*.json").Select(path =>
        {
            Assert.True(LevelFileLoader.TryLoad(path, out var level, out _));
            var points = level.river!.points.Select(p => new Vec3(p[0], p[1], p[2])).ToArray();
            return new SplinePath(points).Length;
        }).ToList();
        Assert.Equal(lengths.Count, lengths.Distinct().Count());
        Assert.Contains(lengths, l => l >= 1500);
    }

    [Fact]
    public void A_broken_level_file_keeps_the_game_on_its_current_scene()
    {
        var folder = Path.Combine(Path.GetTempPath(), "lumentide-broken-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var file = Path.Combine(folder, "level9.json");
            // One river point where at least two are needed: the JSON is valid, so the refusal
            // comes from the level checks.
            File.WriteAllText(file, "{ \"river\": { \"width\": 30, \"points\": [[0,0,0]] } }");
            using var host = new HeadlessHost();
            var scene = new LevelScene(file);
            host.Engine.Scenes.Add("menu", e => e.CreateObject("menu"));
            host.Engine.Scenes.Add(new SceneDefinition("broken", scene.Build, scene.Prepare));
            host.Engine.Scenes.Load(0);
            // Scenes are numbered in the order they were added, so 0 is the menu and 1 the broken
            // level. The menu's object must survive the failed load, not just its index.
            host.Engine.Scenes.Load(1);
            Assert.Equal(0, host.Engine.Scenes.ActiveIndex);
            Assert.NotNull(host.Engine.FindObject("menu"));
            Assert.True(host.Engine.Log.Contains("level9.json"));
            Assert.True(host.Engine.Log.Contains("river.points"));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}
