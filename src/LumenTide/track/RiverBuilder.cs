using LumenTide.Platform;
using LumenTide.Platform.Physics;
using LumenTide.Platform.Rendering;
using LumenTide.Platform.Splines;

namespace LumenTide.Track;

/// <summary>
/// Builds a river along its spline: the water surface (a frictionless mesh collider on the
/// "Ground" layer, which the ground test looks for), steep banks that keep racers in, and the
/// scenery on the banks, combined into one mesh per material.
/// </summary>
public static class RiverBuilder
{
    /// <summary>Distance between the cross-sections of the river's meshes.</summary>
    public const float SectionSpacing = 3f;
    public const float BankWidth = 70f;

    // The bank's cross-section from the water's edge outwards: a sandy lip under the surface, a
    // steep wall, then the land rising gently.
    // The wall is upright so a racer that steers into it is turned back, not launched up it.
    private static readonly float[] BankAcross = { 0f, 0.6f, 0.62f, 2.4f, 6f, 20f, BankWidth };
    private static readonly float[] BankHeight = { -1.2f, 0.1f, 3.2f, 3.5f, 3.8f, 4.4f, 6f };

    public static void Build(Engine engine, Spline spline, RiverWidths widths, Color water, Color bank, int seed, int trees, int rocks, bool combineScenery = true)
    {
        var sections = Sections(spline, widths);
        float width = widths.Narrowest;

        var waterObj = engine.CreateObject("Water");
        waterObj.Layer = Layers.Ground;
        var waterMesh = MeshBuilder.Strip(sections, Across(8), "water");
        var look = new WaterLook { DeepColor = water, ShallowColor = Color.Lerp(water, new Color(0.55f, 0.95f, 0.95f), 0.5f) };
        waterObj.Add<MeshFilter>(f => f.SharedMesh = waterMesh);
        waterObj.Add<MeshRenderer>(r => r.SharedMaterial = Material.WaterSurface("Water", look));
        waterObj.Add<MeshCollider>(c =>
        {
            c.SetMesh(waterMesh);
            c.Friction = 0f;
            c.Bounciness = 0f;
        });

        AddEndPool(engine, sections[^1], width, look);
        AddBank(engine, "Left Bank", sections, -1f, bank);
        AddBank(engine, "Right Bank", sections, 1f, bank);
        AddScenery(engine, spline, widths, seed, trees, rocks, combineScenery);
    }

    /// <summary>Cross-sections of the river every <see cref="SectionSpacing"/> units.</summary>
    public static List<StripPoint> Sections(Spline spline, float width) => Sections(spline, RiverWidths.Uniform(width));

    /// <summary>Cross-sections of the river every <see cref="SectionSpacing"/> units, each as wide as the water there.</summary>
    public static List<StripPoint> Sections(Spline spline, RiverWidths widths)
    {
        double length = spline.Length;
        int count = Math.Max(2, (int)Math.Ceiling(length / SectionSpacing) + 1);
        var list = new List<StripPoint>(count);
        for (int i = 0; i < count; i++)
        {
            double p = i / (double)(count - 1);
            var sample = spline.SampleAt(p);
            var right = new Vec3(sample.Right.X, 0f, sample.Right.Z);
            right = right.LengthSquared() > 1e-8f ? Vec3.Normalize(right) : Vec3.UnitX;
            list.Add(new StripPoint(sample.Position, right, widths.At(p)));
        }
        return list;
    }

    /// <summary>A lake past the river's end, out to the horizon, so a jet that coasts on after the finish stays afloat.</summary>
    private static void AddEndPool(Engine engine, StripPoint end, float width, WaterLook look)
    {
        const float size = 1600f;
        // Downstream: in this left-handed world right = up x forward, so forward = right x up.
        var forward = Vec3.Cross(end.Right, Vec3.UnitY);
        var pool = engine.CreateObject("End Pool");
        pool.Layer = Layers.Ground;
        pool.Transform.SetPositionAndRotation(end.Center + forward * (size * 0.5f - 1f), Core.Rotations.LookRotation(forward));
        var path = new List<StripPoint>
        {
            new(new Vec3(0f, 0f, -size * 0.5f), Vec3.UnitX, size),
            new(new Vec3(0f, 0f, size * 0.5f), Vec3.UnitX, size),
        };
        var mesh = MeshBuilder.Strip(path, Across(8), "end pool");
        pool.Add<MeshFilter>(f => f.SharedMesh = mesh);
        pool.Add<MeshRenderer>(r => r.SharedMaterial = Material.WaterSurface("Water", look));
        pool.Add<MeshCollider>(c =>
        {
            c.SetMesh(mesh);
            c.Friction = 0f;
        });
    }

    private static StripProfilePoint[] Across(int pieces)
    {
        var profile = new StripProfilePoint[pieces + 1];
        for (int i = 0; i <= pieces; i++) profile[i] = new StripProfilePoint(-0.5f + i / (float)pieces, 0f, Color.White);
        return profile;
    }

    private static void AddBank(Engine engine, string name, List<StripPoint> sections, float side, Color grass)
    {
        var sand = new Color(0.93f, 0.84f, 0.6f);
        var rock = new Color(0.55f, 0.5f, 0.45f);
        float[] across = BankAcross, height = BankHeight;
        Color[] colors = { sand, sand, rock, grass, grass, grass, grass };
        var profile = new StripProfilePoint[across.Length];
        for (int i = 0; i < across.Length; i++)
        {
            // The strip's across runs from -0.5 to 0.5 of its width; keep the wall next to the water.
            int k = side > 0f ? i : across.Length - 1 - i;
            float a = across[i] / BankWidth - 0.5f;
            profile[k] = new StripProfilePoint(side > 0f ? a : -a, height[i], colors[i]);
        }
        var path = new List<StripPoint>(sections.Count);
        foreach (var s in sections)
            path.Add(new StripPoint(s.Center + s.Right * side * (s.Width * 0.5f + BankWidth * 0.5f - 0.6f), s.Right, BankWidth));
        var mesh = MeshBuilder.Strip(path, profile, name);

        var obj = engine.CreateObject(name);
        obj.Add<MeshFilter>(f => f.SharedMesh = mesh);
        obj.Add<MeshRenderer>(r => r.SharedMaterial = Material.VertexColored(name));
        obj.Add<MeshCollider>(c => c.SetMesh(mesh));
    }

    private static void AddScenery(Engine engine, Spline spline, RiverWidths widths, int seed, int trees, int rocks, bool combine)
    {
        var random = new EngineRandom(seed);
        var entries = new List<MeshCombineEntry>();
        var treeMeshes = new[]
        {
            MeshBuilder.Tree(seed, 7f, TreeStyle.Pine),
            MeshBuilder.Tree(seed + 1, 9f, TreeStyle.Pine),
            MeshBuilder.Tree(seed + 2, 6f, TreeStyle.Round),
        };
        var rockMeshes = new[] { MeshBuilder.Rock(seed, 1f), MeshBuilder.Rock(seed + 7, 1f), MeshBuilder.Rock(seed + 13, 1f) };

        for (int i = 0; i < trees + rocks; i++)
        {
            bool tree = i < trees;
            double p = random.Range(0f, 1f);
            var sample = spline.SampleAt(p);
            float width = widths.At(p);
            var right = Vec3.Normalize(new Vec3(sample.Right.X, 0f, sample.Right.Z));
            float side = random.Value < 0.5f ? -1f : 1f;
            float distance = width * 0.5f + (tree ? random.Range(5f, 55f) : random.Range(2.2f, 30f));
            var pos = sample.Position + right * side * distance;
            pos.Y = BankHeightAt(distance - width * 0.5f + 0.6f) - 0.2f;
            float scale = tree ? random.Range(0.8f, 1.35f) : random.Range(0.8f, 2.6f);
            var rotation = Quat.CreateFromAxisAngle(Vec3.UnitY, random.Range(0f, MathF.Tau));
            var mesh = tree ? treeMeshes[random.Range(0, treeMeshes.Length)] : rockMeshes[random.Range(0, rockMeshes.Length)];
            var m = Mat4.CreateScale(scale) * Mat4.CreateFromQuaternion(rotation) * Mat4.CreateTranslation(pos);
            entries.Add(new MeshCombineEntry(mesh, m));
        }
        if (entries.Count == 0) return;
        var material = Material.VertexColored("Scenery");
        if (!combine)
        {
            var parent = engine.CreateObject("Scenery");
            foreach (var entry in entries)
            {
                var item = engine.CreateObject("Scenery item", parent.Transform);
                Mat4.Decompose(entry.Transform, out var scale, out var rotation, out var position);
                item.Transform.SetPositionAndRotation(position, rotation);
                item.Transform.LocalScale = scale;
                item.Add<MeshFilter>(f => f.SharedMesh = entry.Mesh);
                item.Add<MeshRenderer>(r => r.SharedMaterial = material);
            }
            return;
        }
        var combined = MeshCombiner.Combine(entries, "scenery");
        var obj = engine.CreateObject("Scenery");
        obj.Add<MeshFilter>(f => f.SharedMesh = combined);
        obj.Add<MeshRenderer>(r => r.SharedMaterial = material);
    }

    /// <summary>The bank's height at a distance from its inner edge (matches the bank profile).</summary>
    private static float BankHeightAt(float fromEdge)
    {
        float[] across = BankAcross, height = BankHeight;
        if (fromEdge <= 0f) return height[0];
        for (int i = 1; i < across.Length; i++)
        {
            if (fromEdge <= across[i])
            {
                float t = (fromEdge - across[i - 1]) / (across[i] - across[i - 1]);
                return height[i - 1] + (height[i] - height[i - 1]) * t;
            }
        }
        return height[^1];
    }
}
