using LumenTide.Platform;
using LumenTide.Platform.Rendering;

namespace LumenTide.Scatter;

/// <summary>
/// The templates a level's scatters copy: the built-in trees, bushes, rocks, buoys and reeds,
/// plus the level's own, each an inactive object with its mesh, material and coarser meshes.
/// Foliage, stone, buoys and reeds each share one material, so a scatter bakes into few meshes; the
/// flat-faced full meshes of foliage and stone have their own pair, lit a face at a time (see
/// <see cref="TemplateMeshes.LastCornerFlat"/>), and their smooth coarse meshes keep the plain ones.
/// </summary>
public sealed class ScatterTemplates
{
    public static readonly string[] Kinds = { "pine", "round tree", "bush", "rock", "buoy", "reeds" };

    private readonly Dictionary<string, SceneObject> byName = new(StringComparer.Ordinal);
    private readonly SceneTransform holder;
    private readonly Material foliage = Material.VertexColored("Scenery Foliage");
    private readonly Material stone = Material.VertexColored("Scenery Stone");
    private readonly Material buoys = Material.VertexColored("Scenery Buoys");
    // Reed blades, a fifth of a unit thin, stand at the water's edge below the bank's top: past this
    // they no longer show between the bank and the trees, though the fog reaches farther.
    private readonly Material reeds = new("Scenery Reeds", Color.White) { UseVertexColors = true, HiddenBeyond = 240f };
    private readonly Material foliageFaces = FacesOf("Scenery Foliage Faces");
    private readonly Material stoneFaces = FacesOf("Scenery Stone Faces");

    private static Material FacesOf(string name)
    {
        var m = Material.VertexColored(name);
        m.FlatFaces = true;
        return m;
    }

    public ScatterTemplates(Engine engine, SceneTransform parent)
    {
        var obj = engine.CreateObject("Scatter Templates", parent);
        obj.SetActive(false);
        holder = obj.Transform;
        foreach (var t in BuiltIn) Add(t.Name, t.Kind, t.Size, t.Color, t.Seed);
    }

    /// <summary>The templates every level has, before its own.</summary>
    public static readonly (string Name, string Kind, float Size, Color? Color, int Seed)[] BuiltIn =
    {
        ("pine", "pine", 7f, null, 1),
        ("tall pine", "pine", 10f, null, 2),
        ("round tree", "round tree", 6.5f, null, 3),
        ("bush", "bush", 1.6f, null, 4),
        ("rock", "rock", 1f, null, 5),
        ("boulder", "rock", 2.6f, new Color(0.5f, 0.48f, 0.47f), 6),
        ("buoy", "buoy", 1.2f, null, 7),
        ("reeds", "reeds", 1.6f, null, 8),
    };

    public IEnumerable<string> Names => byName.Keys;

    public bool TryGet(string name, out SceneObject template) => byName.TryGetValue(name, out template!);

    /// <summary>Adds a level's own template; false (and nothing added) when its name is taken or its kind unknown.</summary>
    public bool Add(string name, string kind, float size, Color? color, int seed)
    {
        if (byName.ContainsKey(name) || !Kinds.Contains(kind)) return false;
        var (full, coarse, look) = Shapes(kind, size, color, seed);
        var lod0 = Lean(kind, size, full);
        var lod1 = Lean(kind, size, coarse);
        var built = Middle(kind, size, color, seed);
        var middle = built != null ? Lean(kind, size, built) : null;
        // Sharing corners that draw alike can leave a face's corners a hair apart in normal; such a
        // middle mesh is laid out with every face it had instead.
        if (middle != null && !TemplateMeshes.IsFlatFaced(middle)) middle = built;
        var material = look switch { Look.Stone => stone, Look.Buoys => buoys, Look.Reeds => reeds, _ => foliage };
        var coarseMaterial = material;
        Mesh[] sectionMeshes = Array.Empty<Mesh>();
        if (look != Look.Buoys && TemplateMeshes.IsFlatFaced(lod0))
        {
            // Flat faces share their corners and take their light from each triangle's last one.
            lod0 = TemplateMeshes.LastCornerFlat(lod0, lod0.Name);
            material = look == Look.Stone ? stoneFaces : foliageFaces;
            // Every template lit a face at a time has a middle and a far level of that material too, so
            // the patches of a scatter with a middle level (shared by its templates of one material)
            // draw each one right: a tree its coarser self, a bush or rock its full mesh, then the far
            // shape with flat faces (seen only from afar there, a tree's cone without its base).
            middle = middle != null && TemplateMeshes.IsFlatFaced(middle) ? TemplateMeshes.LastCornerFlat(middle, middle.Name) : lod0;
            var far = Faceted(kind switch
            {
                "pine" => Lean(kind, size, PineFar(size, color, withBase: false)),
                "round tree" => RoundFar(size, color, rings: 2),
                _ => lod1,
            }, lod1.Name + " faces");
            sectionMeshes = new[] { middle, far };
        }
        var obj = holder.SceneObject.Engine.CreateObject(name, holder);
        obj.Add<MeshFilter>(f => f.SharedMesh = lod0);
        obj.Add<MeshRenderer>(r => r.SharedMaterial = material);
        obj.Add<ScatterLodMeshes>(l =>
        {
            l.meshes = new[] { lod1 };
            l.material = coarseMaterial;
            l.sectionMeshes = sectionMeshes;
            l.sectionMaterial = sectionMeshes.Length > 0 ? material : null;
        });
        byName[name] = obj;
        return true;
    }

    internal enum Look { Foliage, Stone, Buoys, Reeds }

    /// <summary>
    /// A template's mesh or its coarse mesh as it draws, with the faces no camera sees left out
    /// and the corners that draw alike shared (see <see cref="TemplateMeshes"/>).
    /// </summary>
    internal static Mesh Lean(string kind, float size, Mesh mesh)
    {
        Func<Vec3, Vec3, Vec3, bool> hidden = kind switch
        {
            // A pine's trunk ends inside its lowest tier and in the ground; a round tree's only in the ground.
            "pine" => (a, b, c) => TemplateMeshes.TrunkCap(a, b, c, size * TrunkRadius, size * 0.31f),
            "round tree" => (a, b, c) => TemplateMeshes.TrunkCap(a, b, c, size * TrunkRadius, size * 0.01f),
            // The blades' bases stand in the ground.
            "reeds" => TemplateMeshes.FacesDown,
            _ => static (_, _, _) => false,
        };
        return TemplateMeshes.Without(mesh, hidden, mesh.Name);
    }

    // The trees' leaves unless a scatter gives its own colour: the shape builder's, which the far shapes share.
    private static readonly Color PineLeaves = new(0.16f, 0.5f, 0.3f);
    private static readonly Color RoundLeaves = new(0.36f, 0.66f, 0.25f);

    // The widest a trunk gets, as a share of its tree's height (its foot: 1.2 x 0.045), with room to spare.
    private const float TrunkRadius = 0.06f;

    /// <summary>A template's full mesh, its coarse mesh and which of the shared materials draws them, as the shape builders make them.</summary>
    internal static (Mesh Full, Mesh Coarse, Look Look) Shapes(string kind, float size, Color? color, int seed)
    {
        switch (kind)
        {
            case "pine":
            {
                var leaves = color ?? PineLeaves;
                var full = MeshBuilder.Tree(seed, size, TreeStyle.Pine, leaves);
                return (full, PineFar(size, color, withBase: true), Look.Foliage);
            }
            case "round tree":
            {
                var leaves = color ?? RoundLeaves;
                var full = MeshBuilder.Tree(seed, size, TreeStyle.Round, leaves);
                return (full, RoundFar(size, color, rings: 3), Look.Foliage);
            }
            case "bush":
            {
                var leaves = color ?? new Color(0.3f, 0.58f, 0.22f);
                var full = Squash(MeshBuilder.Rock(seed, size, leaves), new Vec3(1.1f, 1.2f, 1.1f), "bush");
                return (full, Squash(MeshBuilder.Sphere(size * 0.5f, 5, 3, leaves), new Vec3(1f, 0.8f, 1f), "bush far"), Look.Foliage);
            }
            case "rock":
            {
                var grey = color ?? new Color(0.56f, 0.55f, 0.58f);
                var full = MeshBuilder.Rock(seed, size, grey);
                return (full, Squash(MeshBuilder.Sphere(size * 0.45f, 5, 3, grey), new Vec3(1f, 0.7f, 0.9f), "rock far"), Look.Stone);
            }
            case "buoy":
            {
                var paint = color ?? new Color(0.95f, 0.35f, 0.15f);
                var w = new MeshWriter();
                w.Append(MeshBuilder.Cylinder(size * 0.35f, size, 10, paint), Mat4.CreateTranslation(0f, size * 0.3f, 0f));
                w.Append(MeshBuilder.Cylinder(size * 0.37f, size * 0.22f, 10, Color.White), Mat4.CreateTranslation(0f, size * 0.45f, 0f));
                w.Append(MeshBuilder.Sphere(size * 0.12f, 6, 4, new Color(1f, 0.9f, 0.3f)), Mat4.CreateTranslation(0f, size * 0.9f, 0f));
                var far = new MeshWriter();
                far.Append(MeshBuilder.Cylinder(size * 0.35f, size, 5, paint), Mat4.CreateTranslation(0f, size * 0.3f, 0f));
                return (w.ToMesh("buoy"), far.ToMesh("buoy far"), Look.Buoys);
            }
            default:
            {
                var green = color ?? new Color(0.45f, 0.62f, 0.28f);
                var w = new MeshWriter();
                var far = new MeshWriter();
                var rng = new EngineRandom(seed);
                for (int i = 0; i < 7; i++)
                {
                    float h = size * rng.Range(0.7f, 1.2f);
                    var at = Mat4.CreateRotationZ(rng.Range(-0.25f, 0.25f)) * Mat4.CreateTranslation(rng.Range(-0.3f, 0.3f) * size, h * 0.5f, rng.Range(-0.3f, 0.3f) * size);
                    w.Append(MeshBuilder.Cone(size * 0.05f, h, 4, Shade(green, rng.Range(0.85f, 1.1f))), at);
                    if (i < 3) far.Append(MeshBuilder.Cone(size * 0.07f, h, 3, green), at);
                }
                return (w.ToMesh("reeds"), far.ToMesh("reeds far"), Look.Reeds);
            }
        }
    }

    /// <summary>
    /// A tree's mesh for the middle distance, between its full mesh and its far shape: the same tree
    /// with fewer faces (see <see cref="MeshBuilder.CoarseTree"/>); null for the kinds without one.
    /// </summary>
    internal static Mesh? Middle(string kind, float size, Color? color, int seed) => kind switch
    {
        "pine" => MeshBuilder.CoarseTree(seed, size, TreeStyle.Pine, color ?? PineLeaves),
        "round tree" => MeshBuilder.CoarseTree(seed, size, TreeStyle.Round, color ?? RoundLeaves),
        _ => null,
    };

    /// <summary>A pine's far shape: one cone as wide as its lowest tier and as tall as its crown, with or without the base only a camera below it sees.</summary>
    private static Mesh PineFar(float size, Color? color, bool withBase)
    {
        var leaves = Shade(color ?? PineLeaves, 0.9f);
        var cone = withBase
            ? ConeWithPlainBase(size * 0.3f, size * 0.8f, 5, leaves)
            : TemplateMeshes.Without(MeshBuilder.Cone(size * 0.3f, size * 0.8f, 5, leaves), TemplateMeshes.FacesDown, "cone");
        return Coarse(cone, size * 0.6f, "pine far");
    }

    /// <summary>A round tree's far shape: one ball as wide as its crown, of five sides and <paramref name="rings"/> rings.</summary>
    private static Mesh RoundFar(float size, Color? color, int rings) =>
        Coarse(MeshBuilder.Sphere(size * 0.33f, 5, rings, Shade(color ?? RoundLeaves, 0.9f)), size * 0.7f, "round tree far");

    /// <summary>
    /// A mesh drawn with flat faces, laid out to be lit from each triangle's last corner: every
    /// triangle takes its own face's normal and its corners' mean colour.
    /// </summary>
    private static Mesh Faceted(Mesh mesh, string name)
    {
        var w = new MeshWriter();
        var v = mesh.Vertices;
        var idx = mesh.Indices;
        var colors = mesh.Colors;
        for (int i = 0; i + 2 < idx.Length; i += 3)
        {
            Vec3 a = v[idx[i]], b = v[idx[i + 1]], c = v[idx[i + 2]];
            var face = Vec3.Cross(b - a, c - a);
            if (face.LengthSquared() < 1e-14f) continue;
            var tint = colors == null ? Color.White : Mean(colors[idx[i]], colors[idx[i + 1]], colors[idx[i + 2]]);
            w.AddFlatTriangle(a, b, c, tint, face);
        }
        return TemplateMeshes.LastCornerFlat(w.ToMesh(name), name);
    }

    private static Color Mean(Color a, Color b, Color c) => new((a.R + b.R + c.R) / 3f, (a.G + b.G + c.G) / 3f, (a.B + b.B + c.B) / 3f, (a.A + b.A + c.A) / 3f);

    /// <summary>
    /// A cone along Y centred on the origin, as the shape builder's, with its flat one-coloured base
    /// drawn as a fan from one rim corner: the same base without the middle corner and two of its triangles.
    /// </summary>
    private static Mesh ConeWithPlainBase(float radius, float height, int segments, Color color)
    {
        var w = new MeshWriter();
        w.Append(TemplateMeshes.Without(MeshBuilder.Cone(radius, height, segments, color), TemplateMeshes.FacesDown, "cone"), Mat4.Identity);
        uint first = (uint)w.VertexCount;
        for (int s = 0; s < segments; s++)
        {
            float a = s * MathF.Tau / segments;
            w.AddVertex(new Vec3(MathF.Sin(a) * radius, -height * 0.5f, MathF.Cos(a) * radius), -Vec3.UnitY, color);
        }
        for (int s = 1; s + 1 < segments; s++) w.AddTriangleFacing(first, first + (uint)s, first + (uint)s + 1, -Vec3.UnitY);
        return w.ToMesh("cone");
    }

    /// <summary>A coarse shape lifted so its base sits at <paramref name="lift"/> minus half its height, as the full tree's crown does.</summary>
    private static Mesh Coarse(Mesh crown, float lift, string name)
    {
        var w = new MeshWriter();
        w.Append(crown, Mat4.CreateTranslation(0f, lift, 0f));
        return w.ToMesh(name);
    }

    private static Mesh Squash(Mesh mesh, Vec3 scale, string name)
    {
        var w = new MeshWriter();
        w.Append(mesh, Mat4.CreateScale(scale));
        return w.ToMesh(name);
    }

    private static Color Shade(Color c, float f) => new(Math.Clamp(c.R * f, 0f, 1f), Math.Clamp(c.G * f, 0f, 1f), Math.Clamp(c.B * f, 0f, 1f), c.A);
}
