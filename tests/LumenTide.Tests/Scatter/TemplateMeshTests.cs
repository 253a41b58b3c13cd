using System.Text.Json.Nodes;
using LumenTide.Platform;
using LumenTide.Platform.Rendering;
using LumenTide.Race;
using LumenTide.Scatter;

namespace LumenTide.Tests.Scatter;

/// <summary>
/// The templates' meshes are trimmed and their corners shared so the scenery costs fewer corners
/// to draw; what a camera above the ground sees of every template the levels use must not change.
/// </summary>
public class TemplateMeshTests
{
    /// <summary>Every template the shipped levels draw: the built-in ones and each level file's own.</summary>
    public static TheoryData<string, string, float, string?, int> Templates()
    {
        var rows = new TheoryData<string, string, float, string?, int>();
        foreach (var t in ScatterTemplates.BuiltIn)
            rows.Add(t.Name, t.Kind, t.Size, t.Color is { } c ? $"{c.R},{c.G},{c.B}" : null, t.Seed);
        foreach (var file in ScatterFixture.ShippedLevels())
        {
            var templates = JsonNode.Parse(File.ReadAllText(file))?["scenery"]?["templates"]?.AsArray();
            foreach (var t in templates ?? new JsonArray())
                rows.Add($"{System.IO.Path.GetFileName(file)}: {t!["name"]}", (string)t["kind"]!, (float)t["size"]!, (string?)t["color"], (int?)t["seed"] ?? 0);
        }
        return rows;
    }

    [Theory]
    [MemberData(nameof(Templates))]
    public void Trimmed_meshes_draw_what_the_shapes_draw(string name, string kind, float size, string? color, int seed)
    {
        var (full, coarse, _) = ScatterTemplates.Shapes(kind, size, Parse(color), seed);
        foreach (var (plain, what) in new[] { (full, "mesh"), (coarse, "coarse mesh") })
        {
            var lean = ScatterTemplates.Lean(kind, size, plain);
            var left = new Dictionary<string, int>();
            foreach (var t in Triangles(plain)) left[t.Key] = left.GetValueOrDefault(t.Key) + 1;
            var kept = Triangles(lean).ToList();
            foreach (var t in kept)
            {
                Assert.True(left.GetValueOrDefault(t.Key) > 0, $"{name}: a triangle of the trimmed {what} is not one of the shape's (corners moved, or shared across another normal or colour).");
                left[t.Key]--;
            }
            foreach (var t in Triangles(plain).Where(t => left.GetValueOrDefault(t.Key) > 0))
            {
                left[t.Key]--;
                Assert.True(InGround(t, size) || Enclosed(t, kept), $"{name}: a face of the {what} that a camera can see was left out, at {t.A}, {t.B}, {t.C}.");
            }
            // The smooth shapes repeat their seam and pole corners: every corner left must draw unlike the others.
            int distinct = Enumerable.Range(0, lean.VertexCount).Select(i => Corner(lean, (uint)i, digits: 4)).Distinct().Count();
            Assert.True(distinct == lean.VertexCount, $"{name}: {lean.VertexCount - distinct} corners of the trimmed {what} draw like another and are not shared.");
        }
    }

    internal static Color? Parse(string? color)
    {
        if (color == null) return null;
        if (color.StartsWith('#')) return LevelFileLoader.TryParseColor(color, out var c) ? c : throw new FormatException(color);
        var p = color.Split(',').Select(float.Parse).ToArray();
        return new Color(p[0], p[1], p[2]);
    }

    private readonly record struct Triangle(Vec3 A, Vec3 B, Vec3 C, string Key);

    private static IEnumerable<Triangle> Triangles(Mesh m)
    {
        for (int i = 0; i + 2 < m.Indices.Length; i += 3)
        {
            uint a = m.Indices[i], b = m.Indices[i + 1], c = m.Indices[i + 2];
            yield return new Triangle(m.Vertices[a], m.Vertices[b], m.Vertices[c], Corner(m, a) + Corner(m, b) + Corner(m, c));
        }
    }

    private static string Corner(Mesh m, uint i, int digits = 3)
    {
        // Rounded, and -0 written as 0: shared corners keep one of the places rounding left a hair apart.
        string R(float x) => (MathF.Round(x, digits) + 0f).ToString("F" + digits, System.Globalization.CultureInfo.InvariantCulture);
        var p = m.Vertices[i];
        var n = m.Normals![i];
        var c = m.Colors![i];
        return $"({R(p.X)} {R(p.Y)} {R(p.Z)} | {R(n.X)} {R(n.Y)} {R(n.Z)} | {R(c.R)} {R(c.G)} {R(c.B)} {R(c.A)})";
    }

    /// <summary>
    /// At the copy's foot and facing down: a camera above the ground sees only its back. (A leaning
    /// blade's base lifts up to 3% of its size on one side: a sliver below a pixel from the river.)
    /// </summary>
    private static bool InGround(Triangle t, float size) =>
        MathF.Max(t.A.Y, MathF.Max(t.B.Y, t.C.Y)) <= 0.04f * size && Vec3.Cross(t.B - t.A, t.C - t.A).Y < 0f;

    /// <summary>Every line of sight from the face, level or looking down at it from above, runs into a kept face first.</summary>
    private static bool Enclosed(Triangle t, List<Triangle> kept)
    {
        var centre = (t.A + t.B + t.C) / 3f;
        Vec3[] points = { centre, Vec3.Lerp(centre, t.A, 0.8f), Vec3.Lerp(centre, t.B, 0.8f), Vec3.Lerp(centre, t.C, 0.8f) };
        for (int e = -2; e <= 8; e++)
        {
            float up = e * 10f * MathF.PI / 180f;
            for (int k = 0; k < 12; k++)
            {
                float round = k * MathF.Tau / 12f;
                var dir = new Vec3(MathF.Cos(up) * MathF.Sin(round), MathF.Sin(up), MathF.Cos(up) * MathF.Cos(round));
                foreach (var p in points)
                    if (!kept.Any(o => Hits(p, dir, o))) return false;
            }
        }
        return true;
    }

    private static bool Hits(Vec3 from, Vec3 dir, Triangle t)
    {
        var e1 = t.B - t.A;
        var e2 = t.C - t.A;
        var h = Vec3.Cross(dir, e2);
        float det = Vec3.Dot(e1, h);
        if (MathF.Abs(det) < 1e-9f) return false;
        var s = from - t.A;
        float u = Vec3.Dot(s, h) / det;
        if (u < 0f || u > 1f) return false;
        var q = Vec3.Cross(s, e1);
        float v = Vec3.Dot(dir, q) / det;
        if (v < 0f || u + v > 1f) return false;
        return Vec3.Dot(e2, q) / det > 1e-4f;
    }
}
