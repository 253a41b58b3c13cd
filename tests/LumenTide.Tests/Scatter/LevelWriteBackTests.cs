using LumenTide.Race;
using LumenTide.Scatter;
using LumenTide.Scatter.Editor;
using Path = System.IO.Path;

namespace LumenTide.Tests.Scatter;

public class LevelWriteBackTests
{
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
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}
