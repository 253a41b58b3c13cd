namespace LumenTide.Platform.Rendering;

/// <summary>
/// What the camera sees this frame: every enabled renderer with a mesh, a material and an active
/// object, at the level of detail its group picks (section by section for a group that asks),
/// culled against the view (large meshes section by section) and sorted near to far, water last, so that the depth test turns away what is hidden
/// before it is shaded. The desktop drawer walks it; headless benchmarks measure it.
/// Gathering reuses its buffers, so a steady scene allocates nothing.
/// </summary>
public sealed class DrawList
{
    private readonly List<DrawItem> items = new(256);
    private readonly Comparison<DrawItem> order;

    // A cached comparison: sorting with it allocates nothing, unlike a comparer object.
    public DrawList() => order = Compare;

    public IReadOnlyList<DrawItem> Items => items;

    /// <summary>Renderers, or sections of a large mesh, left out because the camera cannot see them.</summary>
    public int Culled { get; private set; }

    public int Triangles { get; private set; }

    /// <summary>
    /// Renderers wholly farther than this from the camera are left out: the fog has turned them
    /// into its own flat colour there, so drawing them only costs time. Infinity draws all.
    /// </summary>
    public float HiddenBeyond { get; set; } = float.PositiveInfinity;

    /// <summary>Levels of detail are chosen as though everything were this many times farther away.</summary>
    public float LodDistanceScale { get; set; } = 1f;

    public void Gather(Engine engine, RenderCamera camera)
    {
        items.Clear();
        Culled = 0;
        Triangles = 0;
        var groups = ComponentRegistry<LodGroup>.Of(engine).Items;
        for (int i = 0; i < groups.Count; i++) groups[i].Choose(camera, LodDistanceScale);
        var renderers = ComponentRegistry<MeshRenderer>.Of(engine).Items;
        var eye = camera.Transform.Position;
        var view = camera.ViewFrustum();
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.IsActiveAndEnabled) continue;
            var mesh = r.Filter?.SharedMesh;
            var material = r.SharedMaterial;
            if (mesh == null || material == null || mesh.Indices.Length == 0) continue;
            var (center, radius) = mesh.BoundingSphere;
            var lod = r.LodOwner;
            if (lod != null && !lod.IsActiveAndEnabled) lod = null;
            // A patch's levels chosen section by section need its meshes cut copy by copy, which
            // cuts every level of it alike (small or not).
            bool bySection = lod is { PerSection: true } && mesh.Pieces != null && mesh.Sections.ByCopies;
            // A large mesh is cut the first time it is met, seen or not, so that coming into view
            // costs nothing; one small enough to be one piece is never cut (nor asked, which a
            // mesh rewritten every frame would work out again every frame).
            var sections = !bySection && 2f * radius <= MeshSections.WholeUpTo ? null : mesh.Sections;
            if (lod != null && !bySection && lod.CurrentLod != r.LodIndex) continue;
            var world = r.Transform.LocalToWorld;
            var worldCenter = Vec3.Transform(center, world);
            float reach = radius * MaxScale(world) + Margin;
            float distance = Vec3.Distance(eye, worldCenter);
            float hidden = MathF.Min(HiddenBeyond, material.HiddenBeyond);
            if (distance - reach > hidden || !view.MayContain(worldCenter, reach))
            {
                Culled++;
                continue;
            }
            if (sections == null || sections.Count == 1 && !bySection)
            {
                items.Add(new DrawItem(mesh, material, world, distance));
                Triangles += mesh.TriangleCount;
                continue;
            }
            var pieces = sections.Items;
            for (int s = 0; s < pieces.Count; s++)
            {
                var piece = pieces[s];
                if (bySection && lod!.LevelAt(Vec3.Distance(eye, Vec3.Transform(piece.Anchor, world))) != r.LodIndex) continue;
                var (boxCenter, half) = Frustum.WorldBox(piece.Min, piece.Max, world);
                half += new Vec3(Margin);
                if (DistanceToBox(eye, boxCenter, half) > hidden || !view.MayContainBox(boxCenter, half))
                {
                    Culled++;
                    continue;
                }
                items.Add(new DrawItem(mesh, material, world, Vec3.Distance(eye, boxCenter), s));
                Triangles += piece.TriangleCount;
            }
        }
        items.Sort(order);
    }

    // Room around a mesh's own bounds for what its drawing adds (the water's swell lifts its surface).
    private const float Margin = 0.5f;

    private static float DistanceToBox(Vec3 point, Vec3 center, Vec3 half)
    {
        var nearest = Vec3.Clamp(point, center - half, center + half);
        return Vec3.Distance(point, nearest);
    }

    private static float MaxScale(in Mat4 m)
    {
        float x = new Vec3(m.M11, m.M12, m.M13).Length();
        float y = new Vec3(m.M21, m.M22, m.M23).Length();
        float z = new Vec3(m.M31, m.M32, m.M33).Length();
        return MathF.Max(x, MathF.Max(y, z));
    }

    private int Compare(DrawItem a, DrawItem b)
    {
        bool aw = a.Material.Shading == MaterialShading.Water, bw = b.Material.Shading == MaterialShading.Water;
        if (aw != bw) return aw ? 1 : -1;
        // Near to far across materials: on a software renderer shading a pixel costs far more than
        // switching materials, and what is drawn first hides what lies behind it.
        return a.Distance.CompareTo(b.Distance);
    }
}
