/*
 * Checks how a large mesh is cut into sections and which of them a camera's draw list keeps.
 * WindingBank supplies a long mesh that no view holds whole. The first test compares the sections
 * with the mesh's own triangles, and the others run a frame, gather a draw list and compare it
 * with what the camera projects. InView is the independent yardstick: it judges single points by
 * their screen position, not by boxes.
 */
using LumenTide.Platform;
using LumenTide.Platform.Hosting;
using LumenTide.Platform.Rendering;

namespace LumenTide.Tests.Presentation;

public class CullingTests
{
    // A winding river bank 1.5 km long, cut every 3 units across a sloping profile, as the track builds it.
    private static Mesh WindingBank()
    {
        var path = new List<StripPoint>();
        for (int i = 0; i <= 500; i++)
        {
            // The 501 points run from z -750 to 750, 3 units apart.
            float z = -750f + i * 3f;
            var centre = new Vec3(60f * MathF.Sin(z / 120f), 2f * MathF.Sin(z / 40f), z);
            // This is the slope of the centre line in plan: 60 sin(z / 120) changes by 0.5 cos(z /
            // 120) per unit of z. The rise is left out, so the cross product below gives a level
            // sideways direction.
            var ahead = new Vec3(0.5f * MathF.Cos(z / 120f), 0f, 1f);
            path.Add(new StripPoint(centre, Vec3.Normalize(Vec3.Cross(Vec3.UnitY, ahead)), 70f));
        }
        var profile = new[]
        {
            new StripProfilePoint(-0.5f, -1.2f, Color.White), new StripProfilePoint(-0.45f, 3.2f, Color.White),
            new StripProfilePoint(0f, 3.8f, Color.White), new StripProfilePoint(0.5f, 6f, Color.White),
        };
        return MeshBuilder.Strip(path, profile, "bank");
    }

    [Fact]
    public void Sections_hold_every_triangle_once_inside_their_boxes()
    {
        var mesh = WindingBank();
        var sections = mesh.Sections;
        // Guards the rest of the test: a mesh left in one piece would pass the triangle checks
        // without proving anything about the cutting.
        Assert.True(sections.Count > 20);
        var seen = new List<(uint, uint, uint)>();
        foreach (var s in sections.Items)
        {
            // A section may be larger than a cell, since its triangles stay whole and can reach
            // over the cell's edge, but it must stay under two cells.
            Assert.True(s.Max.X - s.Min.X < 2f * MeshSections.CellSize && s.Max.Z - s.Min.Z < 2f * MeshSections.CellSize);
            for (int i = s.FirstIndex; i < s.FirstIndex + s.IndexCount; i += 3)
            {
                for (int k = 0; k < 3; k++)
                {
                    var v = mesh.Vertices[sections.Indices[i + k]];
                    // Clamping leaves a point unchanged only if it is inside the box or on its
                    // surface.
                    Assert.True(v == Vec3.Clamp(v, s.Min, s.Max));
                }
                seen.Add((sections.Indices[i], sections.Indices[i + 1], sections.Indices[i + 2]));
            }
        }
        var original = new List<(uint, uint, uint)>();
        for (int i = 0; i < mesh.Indices.Length; i += 3) original.Add((mesh.Indices[i], mesh.Indices[i + 1], mesh.Indices[i + 2]));
        // The same triangles, each wound as before: no gap and no double between the pieces.
        Assert.Equal(original.Order(), seen.Order());
        // A small mesh is not cut at all.
        Assert.Single(MeshBuilder.Box(new Vec3(40f)).Sections.Items);
    }

    // Cameras along and beside the bank, some turned sideways or backwards, some under a turned and scaled parent.
    public static TheoryData<float, float, float, bool> Views => new()
    {
        { 0f, 0f, 0f, false },
        { 40f, 100f, 30f, false },
        { -20f, -300f, 180f, false },
        { 10f, 200f, 95f, false },
        { 0f, 0f, 0f, true },
        { 30f, 50f, 220f, true },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void The_draw_list_keeps_every_section_with_a_triangle_in_view_and_leaves_out_the_rest(float x, float z, float yaw, bool movedParent)
    {
        using var host = new HeadlessHost();
        var e = host.Engine;
        var cam = e.CreateObject("camera").Add<RenderCamera>(c => c.FieldOfView = 60f);
        cam.Transform.SetPositionAndRotation(new Vec3(x, 8f, z), Quat.CreateFromYawPitchRoll(yaw * MathF.PI / 180f, 0.15f, 0f));
        var mesh = WindingBank();
        var holder = e.CreateObject("holder");
        if (movedParent)
        {
            holder.Transform.SetPositionAndRotation(new Vec3(30f, -1f, 50f), Quat.CreateFromYawPitchRoll(0.7f, 0f, 0.05f));
            holder.Transform.LocalScale = new Vec3(1.3f, 1f, 0.8f);
        }
        var bank = e.CreateObject("bank", holder.Transform);
        bank.Add<MeshFilter>(f => f.SharedMesh = mesh);
        var renderer = bank.Add<MeshRenderer>(r => r.SharedMaterial = Material.VertexColored("bank"));
        host.RunFrame();

        var list = new DrawList();
        list.Gather(e, cam);
        // The bank is the only mesh in the scene, so the section numbers alone identify what was
        // drawn.
        var drawn = list.Items.Select(i => i.Section).ToHashSet();
        // Section corners are in the mesh's own space; this matrix brings in the parent's turn and
        // uneven scale, which the culling has to follow too.
        var world = renderer.Transform.LocalToWorld;
        var sections = mesh.Sections;
        int visible = 0, behind = 0;
        for (int s = 0; s < sections.Count; s++)
        {
            var piece = sections.Items[s];
            bool seen = false, allBehind = true;
            for (int i = piece.FirstIndex; i < piece.FirstIndex + piece.IndexCount; i++)
            {
                var p = Vec3.Transform(mesh.Vertices[sections.Indices[i]], world);
                seen |= InView(cam, p);
                // A section counts as behind only if every corner is more than a cell's size
                // behind the camera. Sections between the two tests, such as one just outside the
                // view, are not judged, because a box test may rightly keep them.
                allBehind &= cam.WorldToScreenPoint(p).Z < -MeshSections.CellSize;
            }
            if (seen) visible++;
            if (seen) Assert.Contains(s, drawn);
            if (allBehind) behind++;
            if (allBehind) Assert.DoesNotContain(s, drawn);
        }
        // Without at least one section of each kind the assertions in the loop might never have
        // run.
        Assert.True(visible > 0 && behind > 0, $"{visible} sections in view, {behind} behind");
        // Every section is either listed or counted as culled, so the two add up to the total.
        Assert.Equal(sections.Count - drawn.Count, list.Culled);
        Assert.Equal(list.Items.Sum(i => sections.Items[i.Section].TriangleCount), list.Triangles);
    }

    // Inside the upright 540x960 view, by the point's own screen position and depth.
    private static bool InView(RenderCamera cam, Vec3 p)
    {
        // Z is the depth in front of the camera, so a point behind it fails the near clip test
        // even if its X and Y fall on the screen.
        var screen = cam.WorldToScreenPoint(p);
        return screen.Z > cam.NearClip && screen.Z < cam.FarClip && screen.X is > 0f and < 540f && screen.Y is > 0f and < 960f;
    }

    [Fact]
    public void What_reaches_into_the_view_is_kept_and_what_lies_behind_or_beside_it_is_not()
    {
        using var host = new HeadlessHost();
        var e = host.Engine;
        var cam = e.CreateObject("camera").Add<RenderCamera>(c => c.FieldOfView = 60f);
        cam.Transform.Position = new Vec3(0f, 5f, 0f);
        // The material takes the object's name, which lets the assertions tell from a draw item
        // which object it came from.
        void Put(string name, Mesh mesh, Vec3 at)
        {
            var obj = e.CreateObject(name);
            obj.Transform.Position = at;
            obj.Add<MeshFilter>(f => f.SharedMesh = mesh);
            obj.Add<MeshRenderer>(r => r.SharedMaterial = new Material(name, Color.White));
        }
        // The upright view reaches about 0.32 of the depth to each side: at 50 ahead, 16 units.
        Put("straddling the right side", MeshBuilder.Box(new Vec3(4f)), new Vec3(17f, 5f, 50f));
        // This box spans x 20 to 24, and even at its far face, 52 ahead, the view reaches only
        // about 16.9. The one before it starts at x 15 and so crosses the edge.
        Put("just beside it", MeshBuilder.Box(new Vec3(4f)), new Vec3(22f, 5f, 50f));
        Put("behind", MeshBuilder.Box(new Vec3(4f)), new Vec3(0f, 5f, -8f));
        // A lake of two huge triangles, its middle far behind the camera, reaching under the whole view.
        var lake = MeshBuilder.Strip(new List<StripPoint>
        {
            new(new Vec3(0f, 0f, -1500f), Vec3.UnitX, 3000f),
            new(new Vec3(0f, 0f, 100f), Vec3.UnitX, 3000f),
        }, null, "lake");
        // The lake's middle is at z -700, so a test of its centre alone would drop it although it
        // fills the ground ahead.
        Put("lake", lake, Vec3.Zero);
        host.RunFrame();

        var list = new DrawList();
        list.Gather(e, cam);
        // A mesh may give several items, one for each section, hence Distinct; sorting makes the
        // check independent of the draw order.
        Assert.Equal(new[] { "lake", "straddling the right side" }, list.Items.Select(i => i.Material.Name).Distinct().Order());

        // The same box beside a landscape view is in it: the view's shape comes from the screen.
        e.Screen.Width = 1920;
        // The field of view is vertical: tan 30 degrees times 1920 / 1080 is about 1.03, so at 50
        // ahead the view now reaches 51 units sideways and takes in the box at 22.
        e.Screen.Height = 1080;
        list.Gather(e, cam);
        Assert.Contains("just beside it", list.Items.Select(i => i.Material.Name));
    }
}
