using System.Runtime.CompilerServices;
using System.Globalization;
using LumenTide.Platform;
using LumenTide.Platform.Rendering;

namespace LumenTide.Scatter;

public sealed partial class ObjectScatter
{
    public List<BakedInstance> bakedInstances = new();
    public Dictionary<BakeKey, BakedInstance> bakedInstancesByMaterial = new();
    public Queue<BakedInstance> queuedToDestroy = new();

    /// <summary>
    /// Side of the square patches of ground baked apart (0 = one mesh per material for the whole
    /// scatter). Patches let the levels of detail switch by distance and the camera skip what it
    /// cannot see.
    /// </summary>
    public float bakeCellSize;

    /// <summary>
    /// With patches: the screen height share below which each level of detail gives way to the
    /// next, finest first; below the last the patch is not drawn.
    /// </summary>
    public float[] lodTransitionHeights = { 0.01f };

    private readonly Dictionary<(int, int), SceneObject> cells = new();

    // Which baked instances are in the list, so each copy's lookup is not a walk through all of them.
    private readonly HashSet<BakedInstance> listedBaked = new();

    // The time stamp in new baked instances' names, read once per placement.
    private string? bakeStamp;

    private int LodLevels => bakeCellSize > 0f ? Math.Max(1, lodTransitionHeights.Length) : 1;

    public IReadOnlyCollection<SceneObject> BakedCells => cells.Values;

    // Level loads run this over thousands of points: compiled optimised at once, not warmed up through slower tiers.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void AddBakedInstance(SceneObject obj, Material material)
    {
        bool added = AddBaked(obj.Transform.Position, obj.Transform.LocalToWorld, obj.Get<MeshFilter>(), obj.Get<ScatterLodMeshes>(), material);
        var renderer = obj.Get<MeshRenderer>();
        if (added && renderer != null) renderer.Enabled = false;
    }

    /// <summary>
    /// Adds a copy standing at <paramref name="pos"/>, placed in the world by <paramref name="world"/>,
    /// drawn with its filter's mesh and its coarser ones, to the baked instances of its patch at
    /// every level of detail; false when it has no mesh to add.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool AddBaked(Vec3 pos, in Mat4 world, MeshFilter? filter, ScatterLodMeshes? lodMeshes, Material material)
    {
        var (cx, cz) = CellAt(pos);
        bool added = false;
        for (int lod = 0; lod < LodLevels; lod++)
        {
            var baked = BakedFor(new BakeKey(material, cx, cz, lod), pos.Y, lodMeshes);
            bool ok = lod == 0
                ? filter != null && baked.AddInstance(filter.SharedMesh, world)
                : baked.AddInstance(lodMeshes?.For(lod, LodLevels) ?? filter?.SharedMesh, world);
            if (lod == 0) added = ok;
        }
        return added;
    }

    /// <summary>The patch a copy standing at <paramref name="pos"/> belongs to (0, 0 without patches).</summary>
    private (int X, int Z) CellAt(Vec3 pos) =>
        bakeCellSize > 0f ? ((int)MathF.Floor(pos.X / bakeCellSize), (int)MathF.Floor(pos.Z / bakeCellSize)) : (0, 0);

    /// <summary>
    /// The baked instance of <paramref name="key"/>, made (on its patch, placed at the height of
    /// the copy that first needs it) when there is none yet, and listed.
    /// </summary>
    private BakedInstance BakedFor(in BakeKey key, float height, ScatterLodMeshes? lodMeshes)
    {
        if (!bakedInstancesByMaterial.TryGetValue(key, out var baked))
        {
            var parent = bakeCellSize > 0f ? Cell(key.CellX, key.CellZ, height) : Transform;
            bakeStamp ??= DateTime.Now.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
            // Patches are found by the template's material; the coarse ones draw with their own.
            int lod = key.Lod;
            var drawn = lod > 0 ? lodMeshes?.MaterialFor(lod, LodLevels) ?? key.Material : key.Material;
            baked = new BakedInstance(parent, drawn, bakedInstances.Count.ToString(CultureInfo.InvariantCulture) + bakeStamp) { key = key, byCopies = LodLevels > 2 };
            if (LodLevels > 1) baked.gameObject.Add<LOD_NameSettupper>(n => n.LOD_number = lod).Setup();
            bakedInstancesByMaterial[key] = baked;
        }
        if (listedBaked.Count != bakedInstances.Count) ListBaked();
        if (listedBaked.Add(baked)) bakedInstances.Add(baked);
        return baked;
    }

    private SceneTransform Cell(int cx, int cz, float height)
    {
        if (!cells.TryGetValue((cx, cz), out var cell) || cell.IsDestroyed)
        {
            cell = Engine.CreateObject($"Patch {cx},{cz}", Transform);
            cell.Transform.Position = new Vec3((cx + 0.5f) * bakeCellSize, height, (cz + 0.5f) * bakeCellSize);
            cells[(cx, cz)] = cell;
        }
        return cell.Transform;
    }

    private void ListBaked()
    {
        listedBaked.Clear();
        foreach (var b in bakedInstances) listedBaked.Add(b);
    }

    /// <summary>
    /// While set, a placement leaves its baked meshes merging in the background and
    /// <see cref="CompleteBaking"/> hands them to their filters; otherwise a placement waits for them.
    /// </summary>
    public bool bakeInBackground;

    private (List<BakedInstance> Targets, Mesh[] Meshes, Task Merging)? pendingMerge;

    /// <summary>Waits for every baked mesh still merging, the finest ones put off too, and gives them to their filters.</summary>
    public void CompleteBaking()
    {
        HandOverFirstMeshes();
        HandOverLateMeshes(all: true);
    }

    /// <summary>
    /// Waits for the baked meshes still merging and gives them to their filters; the finest meshes
    /// of far patches (see <see cref="firstView"/>) go on merging in the background.
    /// </summary>
    public void HandOverFirstMeshes()
    {
        if (pendingMerge is not var (targets, meshes, merging)) return;
        pendingMerge = null;
        merging.Wait();
        for (int i = 0; i < targets.Count; i++)
            if (!targets[i].gameObject.IsDestroyed) targets[i].meshFilter.SharedMesh = meshes[i];
        StartLateMerges();
    }

    public void ResetBakedInstances()
    {
        CompleteBaking();
        bakeStamp = null;
        if (!bakeToMesh) return;
        CheckBakedInstances();
        ListBaked();
        foreach (var b in bakedInstances) b.Reset();
    }

    /// <summary>Rebuilds the material map from the list when only the list survived.</summary>
    public void CheckBakedInstances()
    {
        if (bakedInstancesByMaterial.Count != 0 || bakedInstances.Count == 0) return;
        foreach (var b in bakedInstances) bakedInstancesByMaterial[b.key.Material is null ? b.key with { Material = b.material } : b.key] = b;
    }

    public void CreateBakedInstances()
    {
        if (bakedInstances.Count == 0) return;
        var toBake = new List<BakedInstance>(bakedInstances.Count);
        foreach (var b in bakedInstances)
        {
            if (b.Size == 0)
            {
                b.Destroy();
                queuedToDestroy.Enqueue(b);
            }
            else toBake.Add(b);
        }
        // Merging is plain arithmetic on each instance's own arrays: the meshes are merged side by
        // side, then handed to their filters on the main thread, at once or (while a level loads)
        // once the other scatters are placed, see CompleteBaking.
        PutOffFarFineMeshes(toBake);
        var merged = new Mesh[toBake.Count];
        var merging = Task.Run(() => Parallel.For(0, toBake.Count, i => merged[i] = toBake[i].Merge()));
        pendingMerge = (toBake, merged, merging);
        if (!bakeInBackground) CompleteBaking();
        while (queuedToDestroy.Count > 0)
        {
            var b = queuedToDestroy.Dequeue();
            bakedInstancesByMaterial.Remove(b.key);
            bakedInstances.Remove(b);
            listedBaked.Remove(b);
        }
        SetUpCellLods();
    }

    /// <summary>Gives every patch a level-of-detail group over its baked meshes, by their "_LOD" names.</summary>
    private void SetUpCellLods()
    {
        foreach (var (key, cell) in cells.ToArray())
        {
            if (cell.IsDestroyed || cell.Transform.ChildCount == 0)
            {
                if (!cell.IsDestroyed) cell.Destroy();
                cells.Remove(key);
                continue;
            }
            if (LodLevels < 2) continue;
            var group = cell.Get<LodGroup>() ?? cell.Add<LodGroup>();
            group.Size = bakeCellSize;
            // With a middle level, each patch's trees take their level section by section.
            group.PerSection = LodLevels > 2;
            var lods = new Lod[lodTransitionHeights.Length];
            for (int i = 0; i < lods.Length; i++) lods[i] = new Lod(lodTransitionHeights[i], Array.Empty<MeshRenderer>());
            group.SetLods(lods);
            var setup = cell.Get<LOD_ScriptSettuper>() ?? cell.Add<LOD_ScriptSettuper>();
            setup.totalLODS = LodLevels;
            setup.Setup();
        }
    }

    public void DestroyBakedInstances()
    {
        CompleteBaking();
        foreach (var b in bakedInstances) b.Destroy();
        foreach (var cell in cells.Values)
            if (!cell.IsDestroyed) cell.Destroy();
        cells.Clear();
        bakedInstancesByMaterial.Clear();
        bakedInstances.Clear();
        listedBaked.Clear();
    }
}
