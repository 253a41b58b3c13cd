/*
 * Checks the mesh builders, the combiner and the draw list. The builder tests walk the triangles
 * and compare each one's winding, taken from a cross product, with the way it should face. The
 * combiner tests compare the merged arrays with their sources, entry by entry. The draw list tests
 * place small boxes before a camera, run a frame, gather, and read which materials came through
 * and in what order.
 */
using LumenTide.Platform;
using LumenTide.Platform.Hosting;
using LumenTide.Platform.Rendering;

namespace LumenTide.Tests.Presentation;

public class MeshTests
{
    /// <summary>
    /// Each name picks a case in Shape, where anything not listed becomes the capsule, so a new
    /// shape needs an entry in both places.
    /// </summary>
    public static TheoryData<string> ConvexShapes => new() { "box", "wedge", "cylinder", "cone", "sphere", "capsule" };

    private static Mesh Shape(string name) => name switch
    {
        "box" => MeshBuilder.Box(new Vec3(2, 1, 3)),
        "wedge" => MeshBuilder.Wedge(new Vec3(2, 1, 3)),
        "cylinder" => MeshBuilder.Cylinder(0.5f, 2f, 9),
        "cone" => MeshBuilder.Cone(0.5f, 2f, 9),
        "sphere" => MeshBuilder.Sphere(1f, 9, 6),
        _ => MeshBuilder.Capsule(0.5f, 3f, 9, 3),
    };

    [Theory]
    [MemberData(nameof(ConvexShapes))]
    public void Every_face_of_a_convex_shape_fronts_outwards_and_its_normals_agree(string name)
    {
        var mesh = Shape(name);
        var (min, max) = mesh.Bounds;
        // In a convex shape the middle lies inside every face, so the direction from it to a
        // triangle's midpoint points outwards.
        var centre = (min + max) * 0.5f;
        var v = mesh.Vertices;
        for (int i = 0; i < mesh.Indices.Length; i += 3)
        {
            var a = v[mesh.Indices[i]];
            var b = v[mesh.Indices[i + 1]];
            var c = v[mesh.Indices[i + 2]];
            // The order of the corners sets this vector's direction and the triangle's area its
            // length, so a triangle without area gives zero and fails as well.
            var face = Vec3.Cross(b - a, c - a);
            var mid = (a + b + c) / 3f;
            Assert.True(Vec3.Dot(face, mid - centre) > 0f, $"{name}: triangle {i / 3} faces inwards");
            Assert.True(Vec3.Dot(face, mesh.Normals![mesh.Indices[i]]) > 0f, $"{name}: triangle {i / 3} disagrees with its normal");
        }
    }

    [Fact]
    public void A_strip_follows_its_path_faces_up_and_maps_across_and_along()
    {
        var path = new[]
        {
            new StripPoint(new Vec3(0, 0, 0), Vec3.UnitX, 4f),
            new StripPoint(new Vec3(0, 0, 10), Vec3.UnitX, 4f),
            new StripPoint(new Vec3(0, 0, 20), Vec3.UnitX, 2f),
        };
        var mesh = MeshBuilder.Strip(path);
        // Every path point gets one vertex for each profile point, in path order, so the first and
        // last vertices are opposite ends of the strip.
        Assert.Equal(3 * MeshBuilder.FlatProfile.Length, mesh.VertexCount);
        // Half the width of 4 to the left of the centre gives x -2; at the far end, half of 2 to
        // the right gives x 1.
        Assert.Equal(new Vec3(-2, 0, 0), mesh.Vertices[0]);
        Assert.Equal(new Vec3(1, 0, 20), mesh.Vertices[^1]);
        Assert.Equal(new Vec2(1f, 20f), mesh.Uvs![^1]);   // u across from 0 to 1, v the distance along
        Assert.All(mesh.Normals!, n => Assert.True(n.Y > 0.99f));
        var v = mesh.Vertices;
        for (int i = 0; i < mesh.Indices.Length; i += 3)
            Assert.True(Vec3.Cross(v[mesh.Indices[i + 1]] - v[mesh.Indices[i]], v[mesh.Indices[i + 2]] - v[mesh.Indices[i]]).Y > 0f);
    }

    [Fact]
    public void A_strip_without_two_points_is_empty_and_logged()
    {
        using var host = new HeadlessHost();
        // One point has no direction to build along. The name is passed so that the log entry can
        // be found by it.
        var mesh = MeshBuilder.Strip(new[] { new StripPoint(Vec3.Zero, Vec3.UnitX, 1f) }, name: "short");
        Assert.Equal(0, mesh.VertexCount);
        Assert.True(host.Engine.Log.Contains("short"));
    }

    [Fact]
    public void Combining_places_each_entry_by_its_matrix_and_offsets_its_indices()
    {
        var box = MeshBuilder.Box(Vec3.One, Color.Red);
        var plain = MeshBuilder.Box(Vec3.One);
        plain.Colors = null;
        // The turn acts first and the shift after it, so the box spins about its own middle and
        // then moves to x 10.
        var turn = Mat4.CreateRotationY(MathF.PI / 2f) * Mat4.CreateTranslation(10, 0, 0);
        var combined = MeshCombiner.Combine(new[]
        {
            new MeshCombineEntry(box, Mat4.Identity),
            new MeshCombineEntry(plain, turn),
        });

        Assert.Equal(box.VertexCount * 2, combined.VertexCount);
        Assert.Equal(box.Indices.Length * 2, combined.Indices.Length);
        int n = box.VertexCount;
        for (int i = 0; i < n; i++)
        {
            Assert.Equal(box.Vertices[i], combined.Vertices[i]);
            // The turned entry is compared within a tolerance because the rotation rounds; the
            // identity entry above must match exactly.
            Assert.True(Vec3.Distance(Vec3.Transform(plain.Vertices[i], turn), combined.Vertices[n + i]) < 1e-5f);
            // Normals take the turn but not the shift, or they would point towards x 10.
            Assert.True(Vec3.Distance(Vec3.TransformNormal(plain.Normals![i], turn), combined.Normals![n + i]) < 1e-5f);
        }
        // The second entry's vertices start at n, so its indices must be raised by n or they would
        // draw the first box again.
        Assert.Equal(plain.Indices[0] + (uint)n, combined.Indices[box.Indices.Length]);
        Assert.Equal(Color.Red, combined.Colors![0]);
        Assert.Equal(Color.White, combined.Colors[n]);   // an entry without colours comes out white
    }

    [Fact]
    public void Combining_through_a_mirroring_matrix_keeps_the_faces_fronting_outwards()
    {
        var box = MeshBuilder.Box(Vec3.One);
        var combined = MeshCombiner.Combine(new[] { new MeshCombineEntry(box, Mat4.CreateScale(-1, 1, 1)) });
        var v = combined.Vertices;
        // Mirroring one axis reverses the winding of each triangle, so the combiner has to
        // exchange two corners to keep the faces outwards.
        for (int i = 0; i < combined.Indices.Length; i += 3)
        {
            // Flat faces are lit from a triangle's last corner: the turn keeps it last.
            Assert.Equal(box.Indices[i + 2], combined.Indices[i + 2]);
            var a = v[combined.Indices[i]];
            var face = Vec3.Cross(v[combined.Indices[i + 1]] - a, v[combined.Indices[i + 2]] - a);
            // The box is centred on the origin, so a triangle's midpoint is itself the outward
            // direction.
            Assert.True(Vec3.Dot(face, (a + v[combined.Indices[i + 1]] + v[combined.Indices[i + 2]]) / 3f) > 0f);
        }
    }

    [Fact]
    public void The_draw_list_culls_what_the_camera_cannot_see_and_draws_water_last()
    {
        using var host = new HeadlessHost();
        var e = host.Engine;
        var cam = e.CreateObject("camera").Add<RenderCamera>();
        var water = Material.WaterSurface("water");
        var rock = Material.VertexColored("rock");
        void Put(string name, Vec3 at, Material m)
        {
            var obj = e.CreateObject(name);
            obj.Transform.Position = at;
            obj.Add<MeshFilter>(f => f.SharedMesh = MeshBuilder.Box(Vec3.One));
            obj.Add<MeshRenderer>(r => r.SharedMaterial = m);
        }
        // The lake is added first and is nearest to the camera, so neither the order of adding nor
        // the distance can explain why it comes last.
        Put("lake", new Vec3(0, 0, 5), water);
        Put("near rock", new Vec3(0, 0, 10), rock);
        Put("behind", new Vec3(0, 0, -10), rock);
        Put("far left", new Vec3(-100, 0, 10), rock);
        Put("beyond the far clip", new Vec3(0, 0, 5000), rock);
        host.RunFrame();

        var list = new DrawList();
        list.Gather(e, cam);
        // One box is dropped for each reason: behind the camera, too far to the side, and past the
        // far clip.
        Assert.Equal(3, list.Culled);
        Assert.Equal(new[] { "rock", "water" }, list.Items.Select(i => i.Material.Name));
    }

    [Theory]
    [InlineData(2f, 1f, float.PositiveInfinity, "fine")]      // 4 units tall from 2 away: most of the screen
    [InlineData(10f, 1f, float.PositiveInfinity, "coarse")]
    [InlineData(100f, 1f, float.PositiveInfinity, "")]         // smaller than the last level's height: nothing
    [InlineData(5f, 2f, float.PositiveInfinity, "coarse")]     // fine unscaled: the scale takes the coarse level sooner
    [InlineData(30f, 2f, float.PositiveInfinity, "coarse")]    // past the last height only when scaled: still drawn
    [InlineData(100f, 2f, float.PositiveInfinity, "")]
    [InlineData(10f, 1f, 8f, "")]                              // wholly inside the fog: left out
    [InlineData(10f, 1f, 20f, "coarse")]
    public void A_level_of_detail_group_draws_the_level_its_screen_height_picks(float distance, float lodScale, float hiddenBeyond, string drawn)
    {
        // The group's height share is its size over the height of the view: 4 / (2 x distance x
        // tan 30 degrees). That is about 1.73 at 2 away, 0.69 at 5, 0.35 at 10, 0.12 at 30 and
        // 0.03 at 100. A scale of 2 halves the share used to choose a level, so 5 away gives 0.35
        // and coarse, but the unscaled share decides whether anything is drawn.
        using var host = new HeadlessHost();
        var e = host.Engine;
        var cam = e.CreateObject("camera").Add<RenderCamera>(c => c.FieldOfView = 60f);
        var tree = e.CreateObject("tree");
        tree.Transform.Position = new Vec3(0, 0, distance);
        MeshRenderer Level(string name)
        {
            var obj = e.CreateObject(name, tree.Transform);
            obj.Add<MeshFilter>(f => f.SharedMesh = MeshBuilder.Box(Vec3.One));
            return obj.Add<MeshRenderer>(r => r.SharedMaterial = new Material(name, Color.White));
        }
        var group = tree.Add<LodGroup>(g => g.Size = 4f);
        // Fine is used down to half the screen's height and coarse down to a tenth; below that the
        // group is empty.
        group.SetLods(new[] { new Lod(0.5f, new[] { Level("fine") }), new Lod(0.1f, new[] { Level("coarse") }) });
        host.RunFrame();

        var list = new DrawList { LodDistanceScale = lodScale, HiddenBeyond = hiddenBeyond };
        list.Gather(e, cam);
        // Joining the names shows a missing level as an empty string and two levels drawn at once
        // as a pair, so both would fail.
        Assert.Equal(drawn, string.Join(",", list.Items.Select(i => i.Material.Name)));
    }
}
