/*
 * Loads levels through ScatterFixture and judges the scenery the engine ends up with: copies stay
 * off the river, baked meshes are complete, equal seeds repeat, and a spoiled scatter costs only
 * itself. Some tests load a shipped level as it stands; others parse it to JSON, spoil its first
 * scatter and load the result from a temporary folder. The last test uses no level file and hands
 * LevelScatters scatters built in code. Results are read from the copies, the scene and the
 * engine's log, and separate runs use separate fixtures, so one run cannot influence the next.
 */
using System.Text.Json.Nodes;
using LumenTide.Platform;
using LumenTide.Platform.Rendering;
using LumenTide.Race;
using LumenTide.Scatter;
using Path = System.IO.Path;

namespace LumenTide.Tests.Scatter;

public class ScatterPlacementTests
{
    /// <summary>
    /// One row per shipped level, so a level that joins the fixture's list is tested without a
    /// change here.
    /// </summary>
    public static TheoryData<string> Levels() => new(ScatterFixture.ShippedLevels());

    /// <summary>
    /// The first letter is left off so that one ordinal comparison matches both "Scatter" and
    /// "scatter", and both "Scenery" and "scenery".
    /// </summary>
    private static bool ScatterLine(LogLine l) => l.Text.Contains("catter", StringComparison.Ordinal) || l.Text.Contains("cenery", StringComparison.Ordinal);

    /// <summary>
    /// Lists shown copies in scatter order and then copy order, which lets two runs be compared
    /// index by index. ToList finishes the query here, so the result can still be read after the
    /// fixture is disposed.
    /// </summary>
    private static List<Vec3> Placed(LevelScene scene) =>
        scene.Scatters!.Scatters.SelectMany(s => s.Scatter.Copies())
            .Where(c => c.Shown).Select(c => c.Position).ToList();

    /// <summary>
    /// The order of the checks matters: meshes near the start are checked straight after the load,
    /// and the full set only once late baking has been given frames and time to finish.
    /// </summary>
    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_level_gets_its_scenery_from_scatters_with_nothing_in_the_water(string file)
    {
        using var f = new ScatterFixture();
        var scene = f.Level(file);
        Assert.NotNull(scene);
        // Only errors that speak of scatters or scenery count, so an unrelated error in the log
        // does not fail this test.
        Assert.DoesNotContain(f.Engine.Log.Lines, l => l.Level == LogLevel.Error && ScatterLine(l));
        var level = scene!.Level!;
        // A scatter that fails is dropped from the scene's list, so equal counts show that none
        // was lost. The total of copies below could not show that, as the other scatters might
        // still reach it.
        Assert.Equal(level.scenery.scatters.Count, scene.Scatters!.Scatters.Count);
        var placed = Placed(scene);
        Assert.True(placed.Count > 2500, $"{Path.GetFileName(file)} places only {placed.Count} copies");

        // No copy stands on the river's course (the buoys float on the lake past its end).
        var river = new LumenTide.Platform.Splines.SplinePath(level.river!.points.Select(p => new Vec3(p[0], p[1], p[2])).ToArray());
        foreach (var p in placed)
        {
            // The nearest point on the course is found first, then the distance is taken in X and
            // Z alone. With height included, a copy hanging above the water would seem farther
            // from it than it is. A river 40 wide, for example, asks for at least 20 from its
            // centre line.
            var nearest = river.PositionAt(river.NearestPercent(p));
            float across = Vec2.Distance(new Vec2(p.X, p.Z), new Vec2(nearest.X, nearest.Z));
            Assert.True(across >= level.river.width / 2f, $"a copy stands in the water of {Path.GetFileName(file)} at {p}");
        }

        // Baked: the copies draw through one merged mesh per material and patch, each patch with its
        // levels of detail; a race keeps them as records, not as objects of their own.
        Assert.All(scene.Scatters.Scatters, s => Assert.Empty(s.Scatter.InstancesCache));
        // Merged while the level loaded, every baked mesh is in its filter once the load is over:
        // its own near the jet's start, where the first frames draw it finely; farther away the
        // finest meshes merge after the load, with the patch's coarse mesh standing in, and the
        // frames hand them over as they are done.
        static int Merged(BakedInstance b) => b.combineInstances.Sum(e => e.Mesh.VertexCount);
        // The jet's position at the start is the centre of the zone in which meshes must already
        // be at their finest.
        var start = f.Engine.FindFirst<LumenTide.Player.PlayerController>()!.Transform.Position;
        var baked = scene.Scatters.Scatters.SelectMany(s => s.Scatter.bakedInstances).ToList();
        Assert.All(baked, b => Assert.NotEmpty(b.meshFilter.SharedMesh!.Vertices));
        Assert.All(baked.Where(b => Vec2.Distance(new Vec2(b.gameObject.Transform.Position.X, b.gameObject.Transform.Position.Z), new Vec2(start.X, start.Z)) < 300f),
            b => Assert.Equal(Merged(b), b.meshFilter.SharedMesh!.VertexCount));
        // Waits for late baking by running frames, with a 5 ms sleep after each to leave the
        // merging time. The cap of 2000 rounds, some 10 seconds of sleep, keeps a bake that never
        // ends from hanging the test; the count check after the loop then gives the verdict.
        for (int i = 0; i < 2000 && scene.Scatters.Scatters.Any(s => s.Scatter.LateBaking); i++)
        {
            f.Host.RunFrames(1);
            Thread.Sleep(5);
        }
        Assert.All(baked, b => Assert.Equal(Merged(b), b.meshFilter.SharedMesh!.VertexCount));
        var groups = f.Engine.FindAll<LodGroup>();
        // Assert.All passes on an empty list, so without this line a level with no groups would
        // slip through the next check.
        Assert.NotEmpty(groups);
        Assert.All(groups, g => Assert.All(g.GetLods(), lod => Assert.NotEmpty(lod.Renderers)));
    }

    /// <summary>
    /// A level played and left is gone from memory: held by its level scene, which lives for the whole
    /// run, the scatters kept their whole scene alive, tens of megabytes for every level of a session.
    /// </summary>
    [Fact]
    public void A_level_scene_lets_go_of_its_scenery_once_another_scene_replaces_it()
    {
        using var f = new ScatterFixture();
        var scene = f.Level(ScatterFixture.ShippedLevels().First(l => Path.GetFileName(l) == "level2.json"))!;
        // The scatters are only reached through this weak reference, which does not keep them
        // alive; a strong local would make the last assertion fail whatever the scene did.
        var scenery = Weakly(scene);
        // Loading scene 0 replaces the level, and the ten frames give the engine time to carry out
        // the change and drop what it still holds.
        f.Engine.Scenes.Load(0);
        f.Host.RunFrames(10);
        // An object with a finalizer outlives the first collection. Waiting for the finalizers and
        // collecting again frees those objects and whatever they alone kept alive.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        // Reading the scene here also keeps it reachable through the collections above, so the
        // scenery can only be gone if the scene itself let go of it.
        Assert.Null(scene.Scatters);
        Assert.False(scenery.TryGetTarget(out _), "the level's scenery outlived its scene");
    }

    // Made apart, so no local of the test holds the scatters.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference<LevelScatters> Weakly(LevelScene scene) => new(scene.Scatters!);

    [Fact]
    public void The_same_seed_places_the_same_scenery_and_another_seed_other_scenery()
    {
        var file = ScatterFixture.ShippedLevels().First();
        // Each call loads the level in a fresh fixture. When a change is given, it is applied to
        // the loaded scatters and everything is run again, so even an empty change exercises a
        // second refresh.
        List<Vec3> Run(Action<LevelScatters>? change = null)
        {
            using var f = new ScatterFixture();
            var scene = f.Level(file)!;
            if (change != null)
            {
                change(scene.Scatters!);
                scene.Scatters!.RunAll(true);
            }
            return Placed(scene);
        }
        var first = Run();
        var second = Run();
        Assert.True(first.Count == second.Count, $"{first.Count} then {second.Count}");
        // Comparing copy by copy makes a failure name the first index that differs; the count
        // check before it keeps the second list from being read past its end.
        for (int i = 0; i < first.Count; i++) Assert.True(first[i] == second[i], $"copy {i}: {first[i]} then {second[i]}");
        Assert.Equal(first, Run(l => { })); // a second refresh with the same seeds changes nothing
        var reseeded = Run(l => { foreach (var (_, s) in l.Scatters) s.seed += 1; });
        Assert.NotEqual(first, reseeded);
    }

    // Each row: what is wrong with the level's first scatter (named "forest"), and what the error must say.
    public static TheoryData<string, Action<JsonObject>, string> BadScatters() => new()
    {
        { "a Bezier loop of two points", s => s["shape"]!["points"] = new JsonArray(new JsonArray(0, 0), new JsonArray(10, 0)), "needs at least 3" },
        { "a negative spacing", s => s["shape"]!["spacing"] = -2, "spacing" },
        { "a Poisson radius of zero", s => s["modifiers"]![0] = new JsonObject { ["kind"] = "poisson", ["radius"] = 0 }, "radius" },
        { "an even spreading with a negative margin", s => s["modifiers"]![0] = new JsonObject { ["kind"] = "even", ["xMargin"] = -1 }, "margins" },
        { "a template that does not exist", s => s["templates"] = new JsonArray("oak"), "template \"oak\" does not exist" },
        // Lists written as null, or holding a null, where the level builder reads a list.
        { "a modifier stack written as null", s => s["modifiers"] = null, "modifiers is null where a list belongs" },
        { "a template list holding a null", s => s["templates"] = new JsonArray("pine", null), "templates[1] is null" },
        { "exclusions written as null", s => s["exclusions"] = null, "exclusions is null" },
        { "an exclusion written as null", s => s["exclusions"] = new JsonArray((JsonNode?)null), "exclusions[0] is null" },
        { "lodHeights written as null", s => s["lodHeights"] = null, "lodHeights is null" },
        { "anchors written as null", s => s["shape"]!["points"] = null, "shape.points is null" },
        { "a modifier written as null", s => s["modifiers"]![1] = null, "modifiers[1] is null" },
        { "a circle of radius zero", s => s["shape"] = new JsonObject { ["kind"] = "circle", ["points"] = new JsonArray(new JsonArray(0, 0)), ["radius"] = 0 }, "radius" },
        { "a circle wider than any level", s => s["shape"] = new JsonObject { ["kind"] = "circle", ["points"] = new JsonArray(new JsonArray(0, 0)), ["radius"] = 6000 }, "radius must be above 0 and at most 5000" },
        { "far more copies than the limit", s => s["modifiers"]![0] = new JsonObject { ["kind"] = "poisson", ["radius"] = 0.3 }, "limit of 12000" },
        // Within the limit as written, over it once placed: a grid that keeps all of its 14,400 points.
        { "more copies than the limit once placed", s =>
            {
                // The size is counted from the centre to each side, so 60 by 60 spans 120 by 120.
                // At a margin of 1 that gives 120 * 120 = 14,400 points.
                s["shape"] = new JsonObject { ["kind"] = "quad", ["points"] = new JsonArray(new JsonArray(0, 500)), ["size"] = new JsonArray(60, 60) };
                s["modifiers"] = new JsonArray(new JsonObject { ["kind"] = "even", ["xMargin"] = 1, ["yMargin"] = 1 });
            }, "about 14400 copies, more than the limit of 12000" },
    };

    /// <summary>
    /// The row's action edits the parsed level in place, the edited tree is written to a temporary
    /// file, and that file is loaded like any other level. The unused first argument only names the
    /// row in the test's output.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadScatters))]
    public void A_bad_scatter_gives_one_named_error_and_the_level_loads_without_it(string _, Action<JsonObject> spoil, string says)
    {
        var file = ScatterFixture.ShippedLevels().First(f => Path.GetFileName(f) == "level1.json");
        var root = JsonNode.Parse(File.ReadAllText(file))!.AsObject();
        var scatters = root["scenery"]!["scatters"]!.AsArray();
        var forest = scatters[0]!.AsObject();
        // The rows spoil the scatter at index 0 and the error is expected to name "forest", so a
        // reordered level file should stop the test here and not at a puzzling message later.
        Assert.Equal("forest", (string?)forest["name"]);
        spoil(forest);
        var folder = Directory.CreateTempSubdirectory("lumentide-scatter-").FullName;
        try
        {
            var bad = Path.Combine(folder, "bad.json");
            File.WriteAllText(bad, root.ToJsonString());
            using var f = new ScatterFixture();
            var scene = f.Level(bad);
            Assert.NotNull(scene);
            var errors = f.Engine.Log.Lines.Where(l => l.Level == LogLevel.Error && ScatterLine(l)).ToList();
            // Exactly one error is allowed: a fault reported twice, or one that sets off errors in
            // other scatters, fails here.
            var only = Assert.Single(errors);
            Assert.Contains("level file bad.json, scatter \"forest\"", only.Text);
            Assert.Contains(says, only.Text);
            // The count comes from the edited JSON, which still lists the bad scatter, hence one
            // less in the scene.
            Assert.Equal(scatters.Count - 1, scene!.Scatters!.Scatters.Count);
            Assert.Null(f.Engine.FindObject("Scatter forest"));
        }
        finally
        {
            // The fixture is declared inside the try block, so it is disposed before the folder is
            // deleted.
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void A_scatter_that_shows_no_copies_is_named_in_a_warning()
    {
        var root = JsonNode.Parse(File.ReadAllText(ScatterFixture.ShippedLevels().First(f => Path.GetFileName(f) == "level1.json")))!.AsObject();
        // The forest's anchors all pasted onto one point: a loop that encloses nothing.
        var forest = root["scenery"]!["scatters"]![0]!;
        // Four anchors pass the check for at least three, so the level loads without an error and
        // only the missing copies give the fault away. Each anchor is a new array because a JSON
        // node can have only one parent.
        forest["shape"]!["points"] = new JsonArray(Enumerable.Range(0, 4).Select(_ => (JsonNode)new JsonArray(10, 10)).ToArray());
        var folder = Directory.CreateTempSubdirectory("lumentide-scatter-").FullName;
        try
        {
            var file = Path.Combine(folder, "empty.json");
            File.WriteAllText(file, root.ToJsonString());
            using var f = new ScatterFixture();
            Assert.NotNull(f.Level(file));
            var warning = Assert.Single(f.Engine.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("shows no copies"));
            Assert.Contains("Scatter \"forest\" in level file empty.json", warning.Text);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    private sealed class FailingSpreading : ObjectScatterModifier
    {
        /// <summary>
        /// Answering true lets the scatter be worked on away from the main thread, so the exception
        /// has to find its way back from there into the log.
        /// </summary>
        public override bool WorksOffMainThread(ObjectScatter scatter) => true;
        public override void ApplyModifier(ObjectScatter scatter, ref List<ObjectScatter.PointScatter> instances) =>
            throw new InvalidOperationException("the outline broke");
    }

    /// <summary>
    /// Spreads points at least 2 apart, drops them onto colliders and turns each about the vertical
    /// axis. The projection needs something to land on, so the fixture's Ground must be called
    /// first.
    /// </summary>
    private static ObjectScatter Rocks(ScatterFixture f, int seed) =>
        f.Scatter(30f, new[] { f.Template("rock", null) },
            o => o.Add<PoissonDiscSamplingSpreading>(p => p.radius = 2f),
            o => o.Add<ProjectOnColliders>(),
            o => o.Add<TransformRandomization>(r => r.randomRotation = new MinMaxVector3(Vec3.Zero, new Vec3(0f, 360f, 0f))));

    /// <summary>
    /// Keeps copy order and includes rotations, so a random draw taken out of turn shows up even
    /// where the positions agree.
    /// </summary>
    private static List<(Vec3, Quat)> Poses(ObjectScatter s) => s.Copies().Select(c => (c.Position, c.Rotation)).ToList();

    [Fact]
    public void Scatters_run_together_place_what_each_places_alone_and_one_failing_among_them_is_removed()
    {
        // Gives the reference result: the same scatter refreshed by itself in an engine that holds
        // no other scatter.
        List<(Vec3, Quat)> Alone(int seed)
        {
            using var single = new ScatterFixture();
            single.Ground();
            var s = Rocks(single, seed);
            s.seed = seed;
            s.Refresh(true);
            return Poses(s);
        }

        using var f = new ScatterFixture();
        f.Ground();
        var level = f.Engine.CreateObject("Scenery").Add<LevelScatters>(l => l.levelFile = "test.json");
        var first = Rocks(f, 3);
        first.seed = 3;
        var broken = f.Scatter(10f, new[] { f.Template("bush", null) }, o => o.Add<FailingSpreading>());
        var second = Rocks(f, 8);
        second.seed = 8;
        level.Add(new ScatterData { name = "first" }, first);
        // The failing scatter stands between two good ones, so the test sees that the one before
        // it is kept and the one after it still runs.
        level.Add(new ScatterData { name = "broken" }, broken);
        level.Add(new ScatterData { name = "second" }, second);

        // RunAll returns false when a scatter failed, yet it finishes the others.
        Assert.False(level.RunAll(true));
        var error = Assert.Single(f.Engine.Log.Lines, l => l.Level == LogLevel.Error);
        Assert.Contains("level file test.json, scatter \"broken\"", error.Text);
        Assert.Contains("the outline broke", error.Text);
        Assert.Equal(new[] { first, second }, level.Scatters.Select(s => s.Scatter));
        Assert.True(broken.SceneObject.IsDestroyed);
        // Guards the comparisons below, which would also hold between two empty lists.
        Assert.NotEmpty(Poses(first));
        Assert.Equal(Alone(3), Poses(first));
        Assert.Equal(Alone(8), Poses(second));
    }
}
