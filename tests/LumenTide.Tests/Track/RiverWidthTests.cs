/*
 * Checks river widths at two levels: first the numeric profile along a spline, then a level built
 * from JSON in a headless host, where downward rays show whether water or bank lies at a given
 * spot.
 */
using LumenTide.Platform;
using LumenTide.Platform.Hosting;
using LumenTide.Platform.Physics;
using LumenTide.Platform.Splines;
using LumenTide.Race;
using LumenTide.Track;

namespace LumenTide.Tests.Track;

public class RiverWidthTests
{
    /// <summary>
    /// Evenly spaced points, so the middle one falls at fraction 0.5 of the path and its width can
    /// be checked there.
    /// </summary>
    private static readonly Vec3[] Straight = [new(0, 0, 0), new(0, 0, 150), new(0, 0, 300)];

    [Fact]
    public void The_width_eases_from_point_to_point_and_is_the_river_width_without_a_list()
    {
        var path = new SplinePath(Straight);
        var widths = RiverWidths.Along(path, 30f, [30f, 90f, 20f]);
        Assert.Equal(30f, widths.At(0.0));
        Assert.Equal(90f, widths.At(0.5), 0.5f);
        Assert.Equal(20f, widths.At(1.0));
        Assert.InRange(widths.At(0.25), 31f, 89f);
        Assert.True(widths.At(0.1) < widths.At(0.2) && widths.At(0.2) < widths.At(0.4));
        Assert.Equal((20f, 90f), (widths.Narrowest, widths.Widest));
        // With a null list the base width of 30 holds even at the middle, where the list above
        // gave 90.
        Assert.Equal(30f, RiverWidths.Along(path, 30f, null).At(0.5));
    }

    /// <summary>A river that opens into a lake has water out to the lake's shore and banks where it is narrow.</summary>
    [Fact]
    public void The_banks_follow_a_lake_and_a_narrows()
    {
        string folder = Path.Combine(Path.GetTempPath(), "lumentide-lake-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            string file = Path.Combine(folder, "level1.json");
            File.WriteAllText(file, """
                { "name": "Lake", "river": { "width": 30, "widths": [30, 90, 30], "points": [[0,0,0],[0,0,150],[0,0,300]] } }
                """);
            // Declared inside the try so that it is disposed before the finally block deletes the
            // folder holding its data.
            using var host = new HeadlessHost(Path.Combine(folder, "data"));
            var scene = new LevelScene(file);
            host.Engine.Scenes.Add("menu", e => e.CreateObject("menu"));
            host.Engine.Scenes.Add(new SceneDefinition("lake", scene.Build, scene.Prepare));
            // Index 1 is the lake, because the menu was added first.
            host.Engine.Scenes.Load(1);
            host.RunFrames(2);

            // The ray starts at height 30 and reaches down to -30, ignoring triggers, and gives
            // the name of the first object hit.
            string Below(float x, float z) =>
                PhysicsWorld.RayCast(new Vec3(x, 30f, z), -Vec3.UnitY, out var hit, 60f, LayerMask.Everything, TriggerHits.Ignore)
                    ? hit.SceneObject.Name : "nothing";
            // At z 150 the width is 90, so water reaches 45 to each side and covers x 40; a
            // constant width of 30 would end at 15.
            Assert.Equal("Water", Below(40f, 150f));
            Assert.Equal("Water", Below(-40f, 150f));
            // Near the end the width is back close to 30, about 15 to each side, so x 20 lies on
            // the bank.
            Assert.Contains("Bank", Below(20f, 290f));
            Assert.Contains("Bank", Below(-20f, 290f));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}
