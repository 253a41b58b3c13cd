using LumenTide.Platform;
using LumenTide.Platform.Hosting;
using LumenTide.Platform.Rendering;

namespace LumenTide.Tests.Presentation;

/// <summary>
/// A wide patch of copies merged at three levels of detail, its level chosen section by section:
/// every copy the camera sees is drawn once, whole, at the level its section's distance gives,
/// whichever side of a cell boundary or of a level's distance it stands.
/// </summary>
public class SectionLodTests
{
    // Copies 7 units apart on a 30 x 30 grid (about 200 units a side, five cells), each a little box, turned and lifted at random.
    private static List<Mat4> Copies()
    {
        var rng = new Random(5);
        var list = new List<Mat4>();
        for (int x = 0; x < 30; x++)
            for (int z = 0; z < 30; z++)
                list.Add(Mat4.CreateRotationY((float)rng.NextDouble() * 6f) *
                         Mat4.CreateTranslation(x * 7f - 100f + (float)rng.NextDouble(), (float)rng.NextDouble() * 3f, z * 7f - 100f));
        return list;
    }

    private static readonly Mesh[] Shapes =
    {
        MeshBuilder.Box(new Vec3(2f, 4f, 2f)),
        MeshBuilder.Cone(1.2f, 4f, 5),
        MeshBuilder.Cone(1f, 4f, 3),
    };

    [Theory]
    [InlineData(0f, 0f, 30f)]
    [InlineData(-100f, -95f, 45f)]
    [InlineData(40f, 130f, 200f)]
    public void Every_copy_in_view_is_drawn_once_at_its_sections_level(float x, float z, float yaw)
    {
        using var host = new HeadlessHost();
        var e = host.Engine;
        var cam = e.CreateObject("camera").Add<RenderCamera>(c => c.FieldOfView = 58f);
        cam.Transform.SetPositionAndRotation(new Vec3(x, 6f, z), Quat.CreateFromYawPitchRoll(yaw * MathF.PI / 180f, 0.1f, 0f));
        var copies = Copies();
        var patch = e.CreateObject("patch");
        patch.Transform.Position = new Vec3(3f, 1f, -2f);
        var renderers = new MeshRenderer[Shapes.Length];
        var meshes = new Mesh[Shapes.Length];
        for (int level = 0; level < Shapes.Length; level++)
        {
            meshes[level] = MeshCombiner.Combine(copies.Select(m => new MeshCombineEntry(Shapes[level], m)).ToList(), $"level {level}");
            var obj = e.CreateObject($"level {level}", patch.Transform);
            var mesh = meshes[level];
            obj.Add<MeshFilter>(f => f.SharedMesh = mesh);
            renderers[level] = obj.Add<MeshRenderer>(r => r.SharedMaterial = new Material($"level {level}", Color.White));
        }
        var group = patch.Add<LodGroup>();
        group.Size = 200f;
        group.PerSection = true;
        // Finest within about 50 units, the middle out to about 110, the far level beyond.
        group.SetLods(new[] { new Lod(3.6f, new[] { renderers[0] }), new Lod(1.6f, new[] { renderers[1] }), new Lod(0.1f, new[] { renderers[2] }) });
        host.RunFrame();

        var list = new DrawList();
        list.Gather(e, cam);
        var world = patch.Transform.LocalToWorld;
        var drawnAt = new Dictionary<int, int>();
        var levelsSeen = new HashSet<int>();
        foreach (var item in list.Items)
        {
            int level = Array.IndexOf(meshes, item.Mesh);
            var sections = item.Mesh.Sections;
            Assert.True(sections.ByCopies);
            var section = sections.Items[item.Section];
            Assert.Equal(level, group.LevelAt(Vec3.Distance(cam.Transform.Position, Vec3.Transform(section.Anchor, world))));
            levelsSeen.Add(level);
            int perCopy = Shapes[level].VertexCount;
            foreach (int copy in Enumerable.Range(section.FirstIndex, section.IndexCount).Select(i => (int)sections.Indices[i] / perCopy).Distinct())
                Assert.True(drawnAt.TryAdd(copy, level), $"copy {copy} drawn at level {drawnAt.GetValueOrDefault(copy)} and at level {level}");
        }
        Assert.Equal(new[] { 0, 1, 2 }, levelsSeen.Order());

        // Each copy is whole in one section, and in the same one at every level.
        for (int level = 0; level < meshes.Length; level++)
        {
            var sections = meshes[level].Sections;
            int perCopy = Shapes[level].VertexCount;
            var sectionOf = new Dictionary<int, int>();
            for (int s = 0; s < sections.Count; s++)
                for (int i = sections.Items[s].FirstIndex; i < sections.Items[s].FirstIndex + sections.Items[s].IndexCount; i++)
                    Assert.Equal(s, sectionOf.TryAdd((int)sections.Indices[i] / perCopy, s) ? s : sectionOf[(int)sections.Indices[i] / perCopy]);
            Assert.Equal(copies.Count, sectionOf.Count);
            Assert.Equal(meshes[0].Sections.Items.Select(p => p.Anchor), sections.Items.Select(p => p.Anchor));
        }

        // Every copy whose foot is well inside the view is drawn.
        for (int copy = 0; copy < copies.Count; copy++)
        {
            var foot = Vec3.Transform(copies[copy].Translation + new Vec3(0f, 1f, 0f), world);
            var screen = cam.WorldToScreenPoint(foot);
            if (screen.Z > 1f && screen.X is > 20f and < 520f && screen.Y is > 20f and < 940f)
                Assert.True(drawnAt.ContainsKey(copy), $"copy {copy} at {foot} is in view and not drawn");
        }
    }

    [Fact]
    public void Sections_past_their_materials_own_distance_are_left_out()
    {
        using var host = new HeadlessHost();
        var e = host.Engine;
        var cam = e.CreateObject("camera").Add<RenderCamera>(c => c.FieldOfView = 58f);
        cam.Transform.Position = new Vec3(0f, 2f, 0f);
        // One merged mesh of reeds standing 30 to 330 units ahead, and a single far clump of its own.
        var rows = Enumerable.Range(0, 11).Select(i => new MeshCombineEntry(Shapes[2], Mat4.CreateTranslation(0f, 0f, 30f + i * 30f))).ToList();
        var reeds = new Material("reeds", Color.White) { HiddenBeyond = 200f };
        void Put(Mesh mesh)
        {
            var obj = e.CreateObject(mesh.Name);
            obj.Add<MeshFilter>(f => f.SharedMesh = mesh);
            obj.Add<MeshRenderer>(r => r.SharedMaterial = reeds);
        }
        var row = MeshCombiner.Combine(rows, "row");
        Put(row);
        Put(MeshCombiner.Combine(new[] { new MeshCombineEntry(Shapes[2], Mat4.CreateTranslation(0f, 0f, 260f)) }, "far clump"));
        host.RunFrame();

        var list = new DrawList();
        list.Gather(e, cam);
        Assert.DoesNotContain(list.Items, i => i.Mesh.Name == "far clump");
        var reached = list.Items.Where(i => i.Mesh == row).Select(i => row.Sections.Items[i.Section].Max.Z).ToList();
        Assert.NotEmpty(reached);
        Assert.All(reached, z => Assert.True(z < 250f, $"a section reaching {z:F0} ahead is drawn"));
        Assert.Contains(reached, z => z > 150f);

        reeds.HiddenBeyond = float.PositiveInfinity;
        list.Gather(e, cam);
        Assert.Contains(list.Items, i => i.Mesh.Name == "far clump");
    }
}
