/*
 * Tests the scatter tools one at a time on small scenes built in code: naming and grouping levels
 * of detail, baking copies into meshes, reusing copies between refreshes, Poisson sampling,
 * exclusion shapes, outline points and the banded inside test. Most scenes come from a
 * ScatterFixture whose scatter lays a grid over a small square, so the expected counts can be
 * worked out by hand. Several tests refresh the same scatter repeatedly and depend on that order,
 * because each refresh starts from the copies and baked objects the last one left. The sampling
 * and inside tests call their algorithms directly, with fixed seeds.
 */
using LumenTide.Platform;
using LumenTide.Platform.Rendering;
using LumenTide.Scatter;

namespace LumenTide.Tests.Scatter;

public class ScatterToolTests
{
    /// <summary>
    /// An existing level number is replaced and a missing suffix is added, but a name that ends in
    /// a bare "LOD" stays as it is. "Baked_0_LOD1" shows that only the number after LOD changes,
    /// not the earlier one.
    /// </summary>
    [Theory]
    [InlineData("Rock_LOD0", 2, "Rock_LOD2")]
    [InlineData("Rock", 2, "Rock_LOD2")]
    [InlineData("TreeLOD", 2, "TreeLOD")]
    [InlineData("Baked_0_LOD1", 0, "Baked_0_LOD0")]
    public void Renderers_are_renamed_for_their_level_of_detail(string name, int level, string expected)
    {
        using var f = new ScatterFixture();
        var root = f.Engine.CreateObject("Model");
        var child = f.Engine.CreateObject(name, root.Transform);
        child.Add<MeshRenderer>();
        // The component sits on the root while the renderer is on the child, so Setup has to
        // search below its own object.
        root.Add<LOD_NameSettupper>(n => n.LOD_number = level).Setup();
        Assert.Equal(expected, child.Name);
    }

    [Fact]
    public void A_level_of_detail_group_is_filled_from_the_names_keeping_its_heights()
    {
        using var f = new ScatterFixture();
        var root = f.Engine.CreateObject("Model");
        MeshRenderer Part(string name) => f.Engine.CreateObject(name, root.Transform).Add<MeshRenderer>();
        var near = Part("Tree_LOD0");
        var far = Part("Tree_LOD1");
        var group = root.Add<LodGroup>();
        // The levels start with heights but no renderers, so whatever is found in them afterwards
        // was put there by Setup.
        group.SetLods(new[] { new Lod(0.4f, Array.Empty<MeshRenderer>()), new Lod(0.1f, Array.Empty<MeshRenderer>()) });
        root.Add<LOD_ScriptSettuper>(s => s.totalLODS = 2).Setup();
        var lods = group.GetLods();
        Assert.Equal(new[] { near }, lods[0].Renderers);
        Assert.Equal(new[] { far }, lods[1].Renderers);
        Assert.Equal(new[] { 0.4f, 0.1f }, lods.Select(l => l.ScreenRelativeTransitionHeight));
    }

    [Fact]
    public void Baking_makes_one_object_per_material_and_destroys_the_empty_ones()
    {
        using var f = new ScatterFixture();
        var stone = Material.VertexColored("stone");
        var leaves = Material.VertexColored("leaves");
        // The square reaches 4 to each side of its centre, and two templates with different
        // materials share its grid, so baking has to sort the copies by material.
        var scatter = f.Scatter(4f, new[] { f.Template("a", stone), f.Template("b", leaves) }, o => o.Add<EvenSpreading>(e => { e.xMargin = 1f; e.yMargin = 1f; }));
        scatter.bakeToMesh = true;
        scatter.Refresh(true);

        var baked = scatter.SceneObject.Transform.Children.Select(c => c.SceneObject).Where(o => o.Name.StartsWith("Baked_")).ToList();
        Assert.Equal(2, baked.Count);
        Assert.Equal(new[] { "Baked_0", "Baked_1" }, baked.Select(b => b.Name[..7]).Order());
        // The name is the baked object's index followed by fourteen digits; the check above reads
        // only the first seven characters to compare the index alone.
        Assert.All(baked, b => Assert.Matches(@"^Baked_[01]\d{14}$", b.Name));
        // Each copy brings 12 triangles, so the baked meshes together must hold 12 times the
        // number of copies: fewer means a copy was lost, more that one was merged twice.
        Assert.Equal(scatter.Instances.Count * 12, baked.Sum(b => b.Get<MeshFilter>()!.SharedMesh!.TriangleCount));
        // The copies stay in the scene but stop drawing, as they would otherwise be drawn a second
        // time on top of the baked mesh.
        Assert.All(scatter.InstancesCache, t => Assert.False(t.SceneObject.Get<MeshRenderer>()!.Enabled));

        // Copies without a mesh give nothing to bake: the baked objects go.
        scatter.items = new() { new ObjectScatter.ItemScatter { gameObject = f.Template("empty", stone, withMesh: false) } };
        // The copies themselves are still made; only the baked objects disappear, both from the
        // list and from the scatter's children.
        scatter.Refresh(true);
        Assert.NotEmpty(scatter.InstancesCache);
        Assert.Empty(scatter.bakedInstances);
        Assert.DoesNotContain(scatter.SceneObject.Transform.Children, c => c.SceneObject.Name.StartsWith("Baked_"));

        // Baking off: the copies draw by themselves again.
        scatter.items = new() { new ObjectScatter.ItemScatter { gameObject = f.Template("a", stone) } };
        // The first refresh bakes again and so turns the copies' renderers off. The second keeps
        // those copies, which means it has to turn the renderers back on itself.
        scatter.Refresh(true);
        scatter.bakeToMesh = false;
        scatter.Refresh(false);
        Assert.All(scatter.InstancesCache, t => Assert.True(t.SceneObject.Get<MeshRenderer>()!.Enabled));
    }

    [Fact]
    public void A_lost_material_map_is_rebuilt_and_its_baked_objects_reused()
    {
        using var f = new ScatterFixture();
        var scatter = f.Scatter(3f, new[] { f.Template("a", Material.VertexColored("stone")) }, o => o.Add<EvenSpreading>());
        scatter.bakeToMesh = true;
        scatter.Refresh(true);
        var first = Assert.Single(scatter.bakedInstances);
        // Only the lookup by material is emptied; the list of baked instances remains, and the
        // refresh has to rebuild the lookup from it. Otherwise it would make a second baked object
        // beside the first.
        scatter.bakedInstancesByMaterial.Clear();
        scatter.Refresh(false);
        Assert.Same(first, Assert.Single(scatter.bakedInstances));
        Assert.False(first.gameObject.IsDestroyed);
    }

    [Fact]
    public void A_refresh_reuses_the_copies_makes_the_missing_ones_and_destroys_the_rest()
    {
        using var f = new ScatterFixture();
        EvenSpreading grid = null!;
        var scatter = f.Scatter(3f, new[] { f.Template("a", null) }, o => grid = o.Add<EvenSpreading>(e => { e.xMargin = 1f; e.yMargin = 1f; }));
        scatter.Refresh(true);
        // The square is 6 by 6 (3 to each side), so a margin of 1 gives 6 * 6 = 36 copies.
        Assert.Equal(36, scatter.InstancesCache.Count);
        var first = scatter.InstancesCache.Select(t => t.SceneObject).ToHashSet();

        grid.xMargin = grid.yMargin = 0.5f;
        scatter.Refresh(false);
        Assert.Equal(121, scatter.InstancesCache.Count); // the grid starts 0.5 in, so the column on the right edge falls outside
        // The first argument is the larger set: the 36 objects made before must all be among the
        // 121 of now, so they were reused and only 85 were made.
        Assert.Subset(scatter.InstancesCache.Select(t => t.SceneObject).ToHashSet(), first);

        // A margin of 2 leaves 3 * 3 = 9 places, so this refresh has 112 copies too many.
        grid.xMargin = grid.yMargin = 2f;
        scatter.Refresh(false);
        Assert.Equal(9, scatter.InstancesCache.Count);
        // Counts in the engine and not in the cache, so surplus copies that were dropped from the
        // list without being destroyed would be found.
        Assert.Equal(9, f.Engine.Objects.Count(o => !o.IsDestroyed && o.Name == "a" && o.Transform.Parent != null));

        // With no templates nothing can be copied: the refresh starts over and leaves no copy.
        scatter.items.Clear();
        scatter.Refresh(false);
        Assert.Empty(scatter.InstancesCache);
    }

    [Fact]
    public void A_scatter_that_makes_no_copies_keeps_nothing_it_made_and_leaves_no_baked_mesh()
    {
        using var f = new ScatterFixture();
        var scatter = f.Scatter(3f, new[] { f.Template("a", Material.VertexColored("stone")) }, o => o.Add<EvenSpreading>());
        scatter.bakeToMesh = true;
        scatter.Refresh(true);
        Assert.NotEmpty(scatter.bakedInstances);
        // A bake comes first on purpose, so that there are copies and a baked mesh to clear away
        // when the setting is turned off.
        scatter.placesCopies = false;
        scatter.Refresh(true);
        Assert.Empty(scatter.InstancesCache);
        Assert.Empty(scatter.bakedInstances);
        Assert.DoesNotContain(scatter.SceneObject.Transform.Children, c => c.SceneObject.Name.StartsWith("Baked_"));
    }

    [Theory]
    [InlineData(1f, 10f)]
    [InlineData(0.5f, 6f)]
    [InlineData(2.5f, 40f)]
    public void Poisson_points_keep_their_minimum_distance_and_stay_in_the_region(float radius, float size)
    {
        var data = PoissonDiscSampling.GeneratePoints(new EngineRandom(3), radius, new Vec2(size, size));
        // A lower bound that catches a sampler which stops too early: one point for each square of
        // twice the radius. Radius 1 in a region of 10 asks for more than 25 points, radius 2.5 in
        // one of 40 for more than 64.
        Assert.True(data.points.Count > size * size / (radius * radius * 4f), $"only {data.points.Count} points");
        for (int i = 0; i < data.points.Count; i++)
        {
            var p = data.points[i];
            Assert.InRange(p.X, 0f, size);
            Assert.InRange(p.Y, 0f, size);
            // Starting at i + 1 compares each pair once and never a point with itself, whose
            // distance of 0 would fail.
            for (int j = i + 1; j < data.points.Count; j++)
                Assert.True(Vec2.Distance(p, data.points[j]) >= radius, $"points {i} and {j} are closer than {radius}");
        }
        Assert.Equal(data.points.Count, data.gridPointsData.Count);
        // A cell above 0 is taken. As many taken cells as points means that each point is recorded
        // and no two share a cell.
        Assert.Equal(data.points.Count, data.grid.Cast<int>().Count(c => c > 0));
    }

    [Fact]
    public void A_poisson_region_smaller_than_the_radius_yields_nothing_and_a_seed_repeats_its_points()
    {
        // With a radius of 3 in a region of 2 by 2 the result is an empty list, not an exception,
        // so callers can go through it as usual.
        Assert.Empty(PoissonDiscSampling.GeneratePoints(new EngineRandom(1), 3f, new Vec2(2f, 2f)).points);
        var a = PoissonDiscSampling.GeneratePoints(new EngineRandom(9), 1f, new Vec2(20f, 20f)).points;
        var b = PoissonDiscSampling.GeneratePoints(new EngineRandom(9), 1f, new Vec2(20f, 20f)).points;
        Assert.Equal(a, b);
    }

    // Each row: the exclusion shape's distribution and width, how far from its point the copy stands, whether it stays.
    [Theory]
    [InlineData(DistributionMode.AroundPoints, 2f, 2.5f, true)]
    [InlineData(DistributionMode.AroundPoints, 2f, 2f, false)]
    [InlineData(DistributionMode.Alongside, 2f, 2f, true)]
    [InlineData(DistributionMode.Alongside, 2f, 1.5f, false)]
    [InlineData(DistributionMode.Inside, 1f, 2f, false)]
    [InlineData(DistributionMode.Inside, 1f, 3.5f, true)]
    public void Exclusion_shapes_keep_copies_out(DistributionMode mode, float width, float distance, bool stays)
    {
        using var f = new ScatterFixture();
        var scatter = f.Scatter(1f, new[] { f.Template("a", null) });
        var zone = f.Engine.CreateObject("Zone");
        // The exclusion shape is moved away from the origin, so a test that ignored its object's
        // position would give wrong answers.
        zone.Transform.Position = new Vec3(10f, 0f, 0f);
        // A quad of half extents 3 about x = 10: its corner (13, 3) is the nearest point for the first
        // two rows, its side x = 13 for the next two; the last two stand inside it and beyond it.
        var quad = zone.Add<ObjectScatterQuad>(q => { q.distribution = mode; q.width = width; });
        scatter.modifierPaths.Add(quad);
        // The copy stands 5 above the shape to show that height is ignored: at a distance of 2 the
        // true distance would be about 5.4, beyond the width of 2, and the copy would wrongly
        // stay. A distance equal to the width is refused around points but allowed alongside.
        // Inside, the width adds nothing: x = 13.5 is only 0.5 past the side and still stays with
        // a width of 1.
        var point = mode switch
        {
            DistributionMode.AroundPoints => new Vec3(13f + distance, 5f, 3f),
            DistributionMode.Alongside => new Vec3(13f + distance, 5f, 0f),
            _ => new Vec3(10f + distance, 5f, 0f),
        };
        Assert.Equal(stays, scatter.ValidatePositionBasedOnModifiers(point));
    }

    [Fact]
    public void Shapes_lay_out_their_points_as_they_are_drawn()
    {
        using var f = new ScatterFixture();
        var obj = f.Engine.CreateObject("Shapes");
        var circle = obj.Add<ObjectScatterCircle>(c => { c.radius = 2f; c.generateEvenlyPoints = false; });
        var quad = obj.Add<ObjectScatterQuad>();
        // The resolution is set above its range on purpose; ComputePoints brings it down to the
        // 1000 checked below.
        var loop = obj.Add<ObjectScatterBezierPath>(b => b.pointsResolution = 5000f);
        circle.ComputePoints();
        quad.ComputePoints();
        loop.MakeBeziers();
        loop.ComputePoints();
        Assert.Equal(13, circle.Points.Count);
        Assert.Equal(new Vec2(2f, 0f), circle.Points[0]);
        Assert.Equal(new[] { new Vec2(3, 3), new Vec2(-3, 3), new Vec2(-3, -3), new Vec2(3, -3) }, quad.Points);
        Assert.Equal(1000f, loop.pointsResolution);
        // Each third point of the path is an anchor and the two between are control points, so
        // this picks out the four corners of the default loop.
        Assert.Equal(new[] { new Vec2(-2, 2), new Vec2(2, 2), new Vec2(2, -2), new Vec2(-2, -2) }, loop.path!.points.Where((_, i) => i % 3 == 0));

        // Even points: a closed loop or quad drops the last (it repeats the first), a circle keeps it.
        quad.generateEvenlyPoints = true;
        quad.pointsSpacing = 1f;
        quad.ComputePoints();
        // The outline is 4 * 6 = 24 long, which at a spacing of 1 gives 24 points once the
        // repeated last one is dropped.
        Assert.Equal(24, quad.Points.Count);
        circle.generateEvenlyPoints = true;
        // The spacing is far longer than the circumference of about 12.6, and one point must still
        // remain; the loop is put to the same test below.
        circle.pointsSpacing = 100f;
        circle.ComputePoints();
        Assert.Single(circle.Points);
        loop.pointsSpacing = 100f;
        loop.ComputePoints();
        Assert.Single(loop.Points);
    }

    [Theory]
    [InlineData(-1, 0)]
    [InlineData(5000, 1000)]
    public void The_sampling_resolution_is_held_to_its_range(float given, float stored)
    {
        using var f = new ScatterFixture();
        var loop = f.Engine.CreateObject("Loop").Add<ObjectScatterBezierPath>(b => b.pointsResolution = given);
        // ComputePoints writes the corrected value back to the field: -1 becomes 0 and 5000
        // becomes 1000.
        loop.ComputePoints();
        Assert.Equal(stored, loop.pointsResolution);
    }

    // Outlines with level edges, points on the corners' heights and on the bands' borders, a star
    // whose edges cross many bands, and outlines too small to band.
    public static TheoryData<string, Vec2[]> Outlines() => new()
    {
        { "square", new Vec2[] { new(0, 0), new(4, 0), new(4, 4), new(0, 4) } },
        { "steps", new Vec2[] { new(0, 0), new(3, 0), new(3, 1), new(6, 1), new(6, 3), new(2, 3), new(2, 5), new(0, 5) } },
        { "star", Enumerable.Range(0, 40).Select(i => (i % 2 == 0 ? 10f : 3f) * new Vec2(MathF.Cos(i * MathF.PI / 20f), MathF.Sin(i * MathF.PI / 20f))).ToArray() },
        { "triangle", new Vec2[] { new(0, 0), new(5, 0.5f), new(1, 7) } },
        { "two points", new Vec2[] { new(0, 0), new(1, 1) } },
        { "none", Array.Empty<Vec2>() },
    };

    [Theory]
    [MemberData(nameof(Outlines))]
    public void The_banded_inside_test_answers_as_the_plain_one(string _, Vec2[] outline)
    {
        // The bands are built once for each outline and then asked about many points. Building
        // them must also work for the outlines with two points or none.
        var bands = new PolygonBands(outline);
        var random = new EngineRandom(3);
        var probes = new List<Vec2>();
        // Corners, points half a unit to either side, and points on x = 0 at a corner's height are
        // the hard cases, where a line through the point passes exactly through a corner.
        foreach (var p in outline) probes.AddRange(new[] { p, p + new Vec2(0.5f, 0f), p - new Vec2(0.5f, 0f), new Vec2(0f, p.Y) });
        // The range reaches past the star's radius of 10, so the random points fall both inside
        // and outside it. The fixed seed repeats the same points on each run.
        for (int i = 0; i < 2000; i++) probes.Add(new Vec2(random.Range(-12f, 12f), random.Range(-12f, 12f)));
        // Heights on a fine grid hit the bands' borders and the corners' heights exactly.
        for (float y = -1f; y <= 11f; y += 0.25f) probes.Add(new Vec2(random.Range(-2f, 8f), y));
        // The plain test serves as the reference, so the two must agree even on borders, whichever
        // answer the plain one gives there.
        foreach (var p in probes) Assert.True(ObjectScatterHelper.ContainsPoint(outline, p) == bands.Contains(p), $"{p}");
    }
}
