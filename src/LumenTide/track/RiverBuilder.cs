using LumenTide.Platform;
using LumenTide.Platform.Physics;
using LumenTide.Platform.Rendering;
using LumenTide.Platform.Splines;

namespace LumenTide.Track;

/// <summary>
/// Builds a river along its spline: the water surface (a frictionless mesh collider on the
/// "Ground" layer, which the ground test looks for) and steep banks that keep racers in. The
/// scenery on the banks comes from the level's scatters.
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

    public static void Build(Engine engine, Spline spline, RiverWidths widths, Color water, Color bank)
    {
        var sections = Sections(spline, widths);
        float width = widths.Narrowest;

        var waterObj = engine.CreateObject("Water");
        waterObj.Layer = Layers.Ground;
        var waterMesh = MeshBuilder.Strip(sections, Across(8), "water");
        var look = new WaterLook { DeepColor = water, ShallowColor = Color.Lerp(water, new Color(0.55f, 0.95f, 0.95f), 0.5f) };
        waterObj.Add<MeshFilter>(f => f.SharedMesh = waterMesh);
        waterObj.Add<MeshRenderer>(r => r.SharedMaterial = Material.WaterSurface("Water", look));
        var waterCollider = waterObj.Add<MeshCollider>(c =>
        {
            c.SetMesh(waterMesh);
            c.PrepareInBackground(c.Transform.LossyScale);
            c.Friction = 0f;
            c.Bounciness = 0f;
            c.PlaneContacts = true;
        });

        var pool = AddEndPool(engine, sections[^1], width, look);
        // Each bank and the unseen wall above it follow the same path beside the water.
        var leftPath = BankPath(sections, -1f);
        var rightPath = BankPath(sections, 1f);
        var left = AddBank(engine, "Left Bank", leftPath, -1f, bank);
        var right = AddBank(engine, "Right Bank", rightPath, 1f, bank);
        var leftWall = AddWall(engine, "Left Bank Wall", leftPath, -1f);
        var rightWall = AddWall(engine, "Right Bank Wall", rightPath, 1f);
        // The river's triangles go into the physics world while the rest of the level is built.
        PhysicsWorld.Of(engine).AddAhead(new[] { waterCollider, pool, left, right, leftWall, rightWall });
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
    private static MeshCollider AddEndPool(Engine engine, StripPoint end, float width, WaterLook look)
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
        return pool.Add<MeshCollider>(c =>
        {
            c.SetMesh(mesh);
            c.Friction = 0f;
            c.PlaneContacts = true;
        });
    }

    private static StripProfilePoint[] Across(int pieces)
    {
        var profile = new StripProfilePoint[pieces + 1];
        for (int i = 0; i <= pieces; i++) profile[i] = new StripProfilePoint(-0.5f + i / (float)pieces, 0f, Color.White);
        return profile;
    }

    /// <summary>Height of the unseen wall above the bank's lip, out of reach of any jump.</summary>
    public const float WallHeight = 60f;

    /// <summary>
    /// An unseen wall straight up from the top of a bank's wall: a racer that takes off from a ramp
    /// while steering hard to the side would otherwise sail over the bank and drive on across the
    /// land, out of the race, and off the land's edge.
    /// </summary>
    private static MeshCollider AddWall(Engine engine, string name, List<StripPoint> path, float side)
    {
        const int Lip = 2; // the bank's wall top in its cross-section
        float across = side * (BankAcross[Lip] / BankWidth - 0.5f);
        var foot = new StripProfilePoint(across, BankHeight[Lip], Color.White);
        var top = new StripProfilePoint(across, BankHeight[Lip] + WallHeight, Color.White);
        // The wall's face turns towards the water, where the racers come from.
        var profile = side > 0f ? new[] { foot, top } : new[] { top, foot };
        var mesh = MeshBuilder.Strip(path, profile, name);
        var obj = engine.CreateObject(name);
        return obj.Add<MeshCollider>(c =>
        {
            c.SetMesh(mesh);
            c.PrepareInBackground(c.Transform.LossyScale);
        });
    }

    /// <summary>The path of a bank's strip: beside the water, its inner edge just under the water's edge.</summary>
    private static List<StripPoint> BankPath(List<StripPoint> sections, float side)
    {
        var path = new List<StripPoint>(sections.Count);
        foreach (var s in sections)
            path.Add(new StripPoint(s.Center + s.Right * side * (s.Width * 0.5f + BankWidth * 0.5f - 0.6f), s.Right, BankWidth));
        return path;
    }

    private static MeshCollider AddBank(Engine engine, string name, List<StripPoint> path, float side, Color grass)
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
        var mesh = MeshBuilder.Strip(path, profile, name);
        // Drawn with fewer cross-sections where they change nothing to the eye; the collider keeps them all.
        var look = BankLook.Thinned(mesh, profile.Length, name);

        var obj = engine.CreateObject(name);
        obj.Add<MeshFilter>(f => f.SharedMesh = look);
        obj.Add<MeshRenderer>(r => r.SharedMaterial = Material.VertexColored(name));
        return obj.Add<MeshCollider>(c =>
        {
            c.SetMesh(mesh);
            c.PrepareInBackground(c.Transform.LossyScale);
        });
    }
}
