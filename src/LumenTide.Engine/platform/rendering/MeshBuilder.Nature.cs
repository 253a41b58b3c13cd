namespace LumenTide.Platform.Rendering;

/// <summary>The shapes of the procedural trees.</summary>
public enum TreeStyle
{
    /// <summary>Stacked cones: a conifer.</summary>
    Pine = 0,
    /// <summary>A few lumpy balls of leaves on a trunk.</summary>
    Round = 1,
}

public static partial class MeshBuilder
{
    /// <summary>
    /// A low-poly rock: a lumpy, flattened ball with flat faces and slightly varied shades,
    /// centred on the origin (half of it sinks into the ground where it is placed). The same seed
    /// gives the same rock.
    /// </summary>
    public static Mesh Rock(int seed, float size = 1f, Color? color = null)
    {
        var rng = new Random(seed);
        var c = color ?? new Color(0.56f, 0.55f, 0.58f);
        var lump = Lumpy(rng, size * 0.5f, segments: 7, rings: 5, roughness: 0.35f, squash: new Vec3(1f, 0.7f, 0.9f));
        var w = new MeshWriter();
        AppendFlat(w, lump, Mat4.Identity, rng, c, 0.08f);
        return w.ToMesh($"rock {seed}");
    }

    /// <summary>
    /// A low-poly tree standing on the origin (the foot of its trunk), <paramref name="height"/>
    /// tall, with flat faces. The same seed gives the same tree.
    /// </summary>
    public static Mesh Tree(int seed, float height = 4f, TreeStyle style = TreeStyle.Pine, Color? leafColor = null, Color? trunkColor = null) =>
        Tree(seed, height, style, leafColor, trunkColor, coarse: false);

    /// <summary>
    /// The tree <see cref="Tree(int, float, TreeStyle, Color?, Color?)"/> makes from the same seed,
    /// with fewer faces for the middle distance: the same trunk, tiers or balls of leaves at the
    /// same places, sizes and turns, with four sides a tier and trunk and coarser balls, so its
    /// outline stays the tree's.
    /// </summary>
    public static Mesh CoarseTree(int seed, float height = 4f, TreeStyle style = TreeStyle.Pine, Color? leafColor = null, Color? trunkColor = null) =>
        Tree(seed, height, style, leafColor, trunkColor, coarse: true);

    private static Mesh Tree(int seed, float height, TreeStyle style, Color? leafColor, Color? trunkColor, bool coarse)
    {
        var rng = new Random(seed);
        // The coarse tree draws every random number the full one does, in the same order, so its
        // parts turn and sit alike; its own faces take their shades from a second sequence.
        var shades = coarse ? new Random(seed ^ 0x3C6EF372) : rng;
        // The full parts a coarse tree draws its numbers for, and throws away.
        var unused = coarse ? new MeshWriter() : null;
        var leaves = leafColor ?? (style == TreeStyle.Pine ? new Color(0.16f, 0.5f, 0.3f) : new Color(0.36f, 0.66f, 0.25f));
        var bark = trunkColor ?? new Color(0.45f, 0.3f, 0.2f);
        var w = new MeshWriter();

        void Part(Mesh full, Func<Mesh> fewer, Mat4 place, Color color, float variation)
        {
            if (!coarse)
            {
                AppendFlat(w, full, place, rng, color, variation);
                return;
            }
            AppendFlat(unused!, full, place, rng, color, variation);
            AppendFlat(w, fewer(), place, shades, color, variation);
        }

        float trunkHeight = height * (style == TreeStyle.Pine ? 0.3f : 0.45f);
        float trunkRadius = height * 0.045f;
        Part(Frustum(trunkRadius * 1.2f, trunkRadius * 0.8f, trunkHeight, 6, bark, "trunk"),
            () => Frustum(trunkRadius * 1.2f, trunkRadius * 0.8f, trunkHeight, 4, bark, "trunk"),
            Mat4.CreateTranslation(0, trunkHeight * 0.5f, 0), bark, 0.04f);

        if (style == TreeStyle.Pine)
        {
            // Three tiers, each smaller and higher, turned a little so the faces do not line up.
            float tierBase = trunkHeight * 0.6f;
            float tierHeight = (height - tierBase) * 0.5f;
            for (int tier = 0; tier < 3; tier++)
            {
                float radius = height * (0.3f - tier * 0.07f);
                var cone = Frustum(radius, 0f, tierHeight, 7, leaves, "tier");
                var place = Mat4.CreateRotationY((float)rng.NextDouble() * MathF.Tau) *
                            Mat4.CreateTranslation(0, tierBase + tier * tierHeight * 0.5f + tierHeight * 0.5f, 0);
                // Four sides reach out as far as seven do on average.
                Part(cone, () => Frustum(radius * 1.08f, 0f, tierHeight, 4, leaves, "tier"), place, leaves, 0.06f);
            }
        }
        else
        {
            int blobs = 3;
            for (int b = 0; b < blobs; b++)
            {
                float r = height * (b == 0 ? 0.28f : 0.2f);
                var blob = Lumpy(rng, r, segments: 6, rings: 4, roughness: 0.2f, squash: Vec3.One);
                var offset = b == 0
                    ? new Vec3(0, height - r * 1.1f, 0)
                    : new Vec3((b == 1 ? -1 : 1) * r * 0.9f, height - r * 2.1f, ((float)rng.NextDouble() - 0.5f) * r);
                Part(blob, () => Lumpy(shades, r, segments: 4, rings: 3, roughness: 0.2f, squash: Vec3.One), Mat4.CreateTranslation(offset), leaves, 0.07f);
            }
        }
        return w.ToMesh($"{style.ToString().ToLowerInvariant()} tree {seed}{(coarse ? " coarse" : "")}");
    }

    /// <summary>A sphere whose vertices are pushed in and out at random (seams and poles stay closed).</summary>
    private static Mesh Lumpy(Random rng, float radius, int segments, int rings, float roughness, Vec3 squash)
    {
        var sphere = Sphere(radius, segments, rings);
        // One random factor per distinct point, so the duplicated seam vertices move together.
        var factors = new Dictionary<(int, int, int), float>();
        var v = sphere.Vertices;
        for (int i = 0; i < v.Length; i++)
        {
            var key = ((int)MathF.Round(v[i].X * 1000), (int)MathF.Round(v[i].Y * 1000), (int)MathF.Round(v[i].Z * 1000));
            if (!factors.TryGetValue(key, out float f))
            {
                f = 1f + ((float)rng.NextDouble() - 0.5f) * 2f * roughness;
                factors[key] = f;
            }
            v[i] = v[i] * f * squash;
        }
        return sphere;
    }

    /// <summary>Appends a mesh with every triangle on its own vertices and face normal, each face shaded a little differently.</summary>
    private static void AppendFlat(MeshWriter w, Mesh mesh, Mat4 place, Random rng, Color color, float shadeVariation)
    {
        var idx = mesh.Indices;
        for (int i = 0; i + 2 < idx.Length; i += 3)
        {
            var a = Vec3.Transform(mesh.Vertices[idx[i]], place);
            var b = Vec3.Transform(mesh.Vertices[idx[i + 1]], place);
            var c = Vec3.Transform(mesh.Vertices[idx[i + 2]], place);
            var face = Vec3.Cross(b - a, c - a);
            if (face.LengthSquared() < 1e-14f) continue;
            float shade = 1f + ((float)rng.NextDouble() - 0.5f) * 2f * shadeVariation;
            var tint = new Color(Math.Clamp(color.R * shade, 0f, 1f), Math.Clamp(color.G * shade, 0f, 1f), Math.Clamp(color.B * shade, 0f, 1f), color.A);
            w.AddFlatTriangle(a, b, c, tint, face);
        }
    }
}
