using System.Text.Json.Nodes;
using LumenTide.Race;
using LumenTide.Scatter;
using LumenTide.Scatter.Editor;
using LumenTide.Tests.Race;
using Path = System.IO.Path;

namespace LumenTide.Tests.Scatter;

public class LevelWriteBackTests
{
    public static TheoryData<string> LevelFiles() => new(LevelRaces.Files);

    [Theory]
    [MemberData(nameof(LevelFiles))]
    public void A_level_saved_from_the_editor_unedited_is_its_file_byte_for_byte(string name) =>
        AssertSavedUneditedIsItself(name, File.ReadAllText(Path.Combine(LevelFileLoader.LevelFolder, name)));

    [Fact]
    public void Anchors_written_finer_than_the_editor_places_them_stay_as_written_when_they_were_not_moved()
    {
        // Level 1 with its forest's anchors and its buoys' centre given to hundredths by hand.
        var root = JsonNode.Parse(File.ReadAllText(Path.Combine(LevelFileLoader.LevelFolder, "level1.json")))!;
        foreach (var scatter in root["scenery"]!["scatters"]!.AsArray().Where(s => (string?)s!["name"] is "forest" or "lake buoys"))
            foreach (var anchor in scatter!["shape"]!["points"]!.AsArray())
                for (int axis = 0; axis < 2; axis++) anchor![axis] = (float)anchor[axis]! + 0.03f;
        AssertSavedUneditedIsItself("level1.json", root.ToJsonString(new System.Text.Json.JsonSerializerOptions { WriteIndented = true }) + "\n");
    }

    [Fact]
    public void A_level_file_with_windows_line_ends_saved_unedited_is_itself() =>
        AssertSavedUneditedIsItself("level1.json", File.ReadAllText(Path.Combine(LevelFileLoader.LevelFolder, "level1.json")).Replace("\n", "\r\n"));

    /// <summary>Saves the level file <paramref name="text"/> as the editor view does without an edit, and finds it unchanged.</summary>
    private static void AssertSavedUneditedIsItself(string name, string text)
    {
        var folder = Directory.CreateTempSubdirectory("lumentide-write-").FullName;
        try
        {
            var file = Path.Combine(folder, name);
            File.WriteAllText(file, text);
            // As the editor view saves: every scatter's seed, baking and anchors copied back first.
            using (var f = new ScatterFixture())
            {
                var scene = f.Level(file)!;
                foreach (var (data, scatter) in scene.Scatters!.Scatters) ScatterEditor.CopyBack(data, scatter);
                LevelFileWriter.Write(scene.Level!, file);
            }
            Assert.Equal(text, File.ReadAllText(file));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void An_edit_changes_only_what_it_changed_in_the_file_as_written()
    {
        // The file leaves out "y" (0 as read) and "c" (5 as read); the edit changes a.x and c.
        var written = JsonNode.Parse("""{ "b": [1, 2], "a": { "x": 1 } }""");
        var asRead = JsonNode.Parse("""{ "a": { "x": 1, "y": 0 }, "b": [1, 2], "c": 5 }""");
        var edited = JsonNode.Parse("""{ "a": { "x": 2, "y": 0 }, "b": [1, 2, 3], "c": 6 }""");

        var merged = EditMerge.Apply(written, asRead, edited)!;

        // The file's order kept, its left-out "y" still left out, the changed default written, the longer list taken whole.
        Assert.Equal("""{"b":[1,2,3],"a":{"x":2},"c":6}""", merged.ToJsonString());
        Assert.Equal(written!.ToJsonString(), EditMerge.Apply(written, asRead, asRead!.DeepClone())!.ToJsonString());

        // Read before the file gained an entry of "b" by hand: an edit elsewhere keeps it, an edit of "b" is a conflict.
        var grown = JsonNode.Parse("""{ "b": [1, 2, 4], "a": { "x": 1 } }""");
        Assert.Equal("""{"b":[1,2,4],"a":{"x":2}}""", EditMerge.Apply(grown, asRead, JsonNode.Parse("""{ "a": { "x": 2, "y": 0 }, "b": [1, 2], "c": 5 }"""), out var none)!.ToJsonString());
        Assert.Null(none);
        EditMerge.Apply(grown, asRead, edited, out var conflict);
        Assert.Equal("b", conflict);
    }

    [Fact]
    public void An_edited_level_is_written_back_through_a_temporary_file_and_loads_as_it_was_edited()
    {
        var folder = Directory.CreateTempSubdirectory("lumentide-edit-").FullName;
        try
        {
            var file = Path.Combine(folder, "level1.json");
            File.Copy(Path.Combine(LevelFileLoader.LevelFolder, "level1.json"), file);
            string original = File.ReadAllText(file);

            List<Vec3> edited;
            using (var f = new ScatterFixture())
            {
                var scene = f.Level(file)!;
                var (data, forest) = scene.Scatters!.Scatters.Single(s => s.Data.name == "forest");
                var path = ((ObjectScatterBezierPath)forest.Path!).path!;
                path.MovePoint(3, path[3] + new Vec2(-15f, 4f));
                forest.seed = 4242;
                scene.Scatters.RunAll(true);
                edited = forest.Copies().Where(c => c.Shown).Select(c => c.Position).ToList();
                foreach (var (d, s) in scene.Scatters.Scatters) ScatterEditor.CopyBack(d, s);
                LevelFileWriter.Write(scene.Level!, file);
            }

            Assert.Equal(original, File.ReadAllText(file + ".bak"));
            Assert.False(File.Exists(file + ".tmp"));
            Assert.True(LevelFileLoader.TryLoad(file, out var reloaded, out var error), error);
            Assert.Equal(4242, reloaded.scenery.scatters.Single(s => s.name == "forest").seed);

            using var g = new ScatterFixture();
            var again = g.Level(file)!;
            var forestAgain = again.Scatters!.Scatters.Single(s => s.Data.name == "forest").Scatter;
            var placed = forestAgain.Copies().Where(c => c.Shown).Select(c => c.Position).ToList();
            // The file keeps anchors to a tenth of a unit, so the layout matches the edit closely, not to the bit.
            Assert.InRange(placed.Count, edited.Count * 0.97, edited.Count * 1.03);
            // Left-out sections stay left out rather than written as null, which the file checks refuse.
            Assert.DoesNotContain(": null", File.ReadAllText(file));

            // Nothing but the edit changed: with the forest's seed and anchors put back, the file is the original.
            var written = JsonNode.Parse(File.ReadAllText(file))!;
            var before = JsonNode.Parse(original)!;
            JsonObject Forest(JsonNode level) => level["scenery"]!["scatters"]!.AsArray().Single(s => (string?)s!["name"] == "forest")!.AsObject();
            var forestWritten = Forest(written);
            var forestBefore = Forest(before);
            Assert.NotEqual(forestBefore["shape"]!["points"]!.ToJsonString(), forestWritten["shape"]!["points"]!.ToJsonString());
            forestWritten["shape"]!["points"] = forestBefore["shape"]!["points"]!.DeepClone();
            if (forestBefore["seed"] is { } seed) forestWritten["seed"] = seed.DeepClone();
            else forestWritten.Remove("seed");
            Assert.True(JsonNode.DeepEquals(before, written), written.ToJsonString());
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}
