using LumenTide.Platform;
using LumenTide.Platform.Hosting;
using LumenTide.Platform.Rendering;
using LumenTide.Scatter;
using Path = System.IO.Path;

namespace LumenTide.Tests.Scatter;

/// <summary>
/// The flat-faced full meshes of the trees, bushes and rocks share their corners and are lit from
/// each triangle's last corner (their materials say so). They must light the same faces as the
/// shapes did, and every step on the way to the screen must keep each triangle's last corner last.
/// </summary>
public class LastCornerFlatTests
{
    // The kinds whose full meshes the shape builders make of flat faces.
    private static readonly string[] FlatKinds = { "pine", "round tree", "bush", "rock" };

    [Theory]
    [MemberData(nameof(TemplateMeshTests.Templates), MemberType = typeof(TemplateMeshTests))]
    public void Flat_full_meshes_light_the_same_faces_from_their_last_corners(string name, string kind, float size, string? color, int seed)
    {
        using var host = new HeadlessHost();
        var templates = new ScatterTemplates(host.Engine, host.Engine.CreateObject("root").Transform);
        var c = TemplateMeshTests.Parse(color);
        if (!templates.TryGet(name, out var template)) Assert.True(templates.Add(name, kind, size, c, seed) && templates.TryGet(name, out template));
        var drawn = template.Get<MeshFilter>()!.SharedMesh!;
        var material = template.Get<MeshRenderer>()!.SharedMaterial!;
        var lods = template.Get<ScatterLodMeshes>()!;
        var shape = ScatterTemplates.Lean(kind, size, ScatterTemplates.Shapes(kind, size, c, seed).Full);

        // Chosen per patch, the smooth coarse mesh never takes a last-corner material.
        Assert.False((lods.MaterialFor(1, 2) ?? material).FlatFaces, $"{name}: the coarse mesh would be drawn a face at a time");
        bool flat = FlatKinds.Contains(kind);
        Assert.Equal(flat, material.FlatFaces);
        if (!flat)
        {
            Assert.Empty(lods.sectionMeshes);
            return;
        }
        Assert.True(drawn.VertexCount * 2 < shape.VertexCount, $"{name}: {drawn.VertexCount} corners for the shape's {shape.VertexCount}: the faces share none");
        Assert.Equal(LitFaces(shape).Order(), LitFaces(drawn).Order());

        // With a middle level, both coarse levels are lit a face at a time: the middle one is the
        // tree's coarser self (a bush's or rock's full mesh), the far one has fewer faces still.
        var middle = lods.For(1, 3)!;
        var far = lods.For(2, 3)!;
        Assert.True(lods.MaterialFor(1, 3)!.FlatFaces && lods.MaterialFor(2, 3)!.FlatFaces, $"{name}: a coarse level of a scatter with a middle level is drawn smooth");
        Assert.True(far.TriangleCount < middle.TriangleCount, $"{name}: the far mesh has {far.TriangleCount} faces, the middle one {middle.TriangleCount}");
        Assert.All(FaceTurns(far), along => Assert.True(along > 0.999f, $"{name}: a far face is lit by a normal {along:F3} off it"));
        var middleShape = ScatterTemplates.Middle(kind, size, c, seed) is { } m
            ? new[] { ScatterTemplates.Lean(kind, size, m), m }
            : new[] { shape };
        Assert.Contains(middleShape, s => LitFaces(s).Order().SequenceEqual(LitFaces(middle).Order()));
        // A tree's coarser self keeps its outline: as tall, and reaching as far out from its trunk, within a little.
        static (float Height, float Reach) Outline(Mesh m) =>
            (m.Bounds.Max.Y - m.Bounds.Min.Y, m.Vertices.Max(v => new Vec2(v.X, v.Z).Length()));
        var (height, reach) = Outline(middle);
        var (fullHeight, fullReach) = Outline(drawn);
        Assert.True(MathF.Abs(height - fullHeight) <= 0.1f * fullHeight && MathF.Abs(reach - fullReach) <= 0.15f * fullReach,
            $"{name}: the middle mesh is {height:F2} tall and reaches {reach:F2}, the full one {fullHeight:F2} and {fullReach:F2}");
        Assert.True(middle.TriangleCount <= drawn.TriangleCount, $"{name}: the middle mesh has more faces than the full one");
    }

    /// <summary>
    /// Baked into the patches of every shipped level, each triangle drawn with a last-corner material
    /// still has its face's normal at its last corner (the corners neither turned nor swapped), while
    /// coarse meshes stand in for the far patches' finest ones and after those are in; the far
    /// patches keep a smooth material, the middle ones (where a scatter has them) a last-corner one.
    /// </summary>
    [Theory]
    [MemberData(nameof(Levels))]
    public void Baked_patches_keep_each_triangles_last_corner(string file)
    {
        using var f = new ScatterFixture();
        var scatters = f.Level(ScatterFixture.ShippedLevels().Single(l => Path.GetFileName(l) == file))!.Scatters!;
        int faces = 0;
        foreach (bool merged in new[] { false, true })
            foreach (var (_, scatter) in scatters.Scatters)
            {
                if (merged) scatter.CompleteBaking();
                int levels = scatter.bakeCellSize > 0f ? scatter.lodTransitionHeights.Length : 1;
                foreach (var b in scatter.bakedInstances)
                {
                    var material = b.meshRenderer.SharedMaterial!;
                    if (b.key.Lod > 0 && levels == 2) Assert.False(material.FlatFaces, $"{file}: a coarse patch is drawn a face at a time");
                    // Every forest template is lit a face at a time, so its middle and far patches are too.
                    if (b.key.Lod > 0 && levels > 2) Assert.True(material.FlatFaces, $"{file}: a coarse patch of a scatter with a middle level is drawn smooth");
                    if (!material.FlatFaces || b.meshFilter.SharedMesh is not { } mesh) continue;
                    foreach (float along in FaceTurns(mesh))
                    {
                        Assert.True(along > 0.999f, $"{file}: a triangle of {b.gameObject.Name} is lit by a normal {along:F3} off its face");
                        faces++;
                    }
                }
            }
        Assert.True(faces > 0, $"{file}: no faces baked with a last-corner material");
    }

    /// <summary>For each triangle with an area, how well its last corner's normal points along its face's.</summary>
    private static IEnumerable<float> FaceTurns(Mesh mesh)
    {
        var v = mesh.Vertices;
        for (int i = 0; i + 2 < mesh.Indices.Length; i += 3)
        {
            var face = Vec3.Cross(v[mesh.Indices[i + 1]] - v[mesh.Indices[i]], v[mesh.Indices[i + 2]] - v[mesh.Indices[i]]);
            if (face.Length() < 1e-6f) continue;
            yield return Vec3.Dot(Vec3.Normalize(face), mesh.Normals![mesh.Indices[i + 2]]);
        }
    }

    public static TheoryData<string> Levels() => new(ScatterFixture.ShippedLevels().Select(Path.GetFileName)!);

    /// <summary>Each triangle as its places from the lowest-keyed corner on (turning kept, winding not), with its last corner's normal and colour.</summary>
    private static IEnumerable<string> LitFaces(Mesh m)
    {
        for (int i = 0; i + 2 < m.Indices.Length; i += 3)
        {
            var p = new[] { P(m.Vertices[m.Indices[i]]), P(m.Vertices[m.Indices[i + 1]]), P(m.Vertices[m.Indices[i + 2]]) };
            int first = Enumerable.Range(0, 3).MinBy(k => p[k], StringComparer.Ordinal);
            uint last = m.Indices[i + 2];
            yield return $"{p[first]} {p[(first + 1) % 3]} {p[(first + 2) % 3]} | {P(m.Normals![last])} | {m.Colors![last]}";
        }
    }

    private static string P(Vec3 v) => FormattableString.Invariant($"{MathF.Round(v.X, 5) + 0f:F5} {MathF.Round(v.Y, 5) + 0f:F5} {MathF.Round(v.Z, 5) + 0f:F5}");
}
