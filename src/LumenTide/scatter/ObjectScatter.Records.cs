using System.Runtime.InteropServices;
using System.Runtime.CompilerServices;
using LumenTide.Platform;
using LumenTide.Platform.Rendering;

namespace LumenTide.Scatter;

public sealed partial class ObjectScatter
{
    /// <summary>
    /// Places the copies kept as records and bakes them, as <see cref="UpdatePositions"/> does with
    /// objects: each takes its point's scale and rotation and, outside the exclusion shapes (or, with
    /// <paramref name="knownShown"/>, where its record says it stands), its point's position.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void PlaceRecords(bool knownShown)
    {
        if (!knownShown) PrepareExclusions();
        var root = itemsRoot!;
        // The root's pose as its children read it, and its matrix, once for every copy.
        var rootPosition = root.Position;
        var rootRotation = root.Rotation;
        var rootScale = root.LossyScale;
        var toRoot = Quat.Inverse(rootRotation);
        var rootMatrix = root.LocalToWorld;
        for (int i = 0; i < copyRecords.Count; i++)
        {
            var p = instances[i];
            var c = copyRecords[i];
            c.localScale = p.scale;
            c.localRotation = Quat.Normalize(toRoot * RotationOf(p));
            if (!knownShown) c.shown = IsOutsideExclusions(p.worldPosition);
            // A copy that does not stand keeps the place it was made at: the root's origin.
            c.localPosition = c.shown ? root.PointToLocal(p.worldPosition) : Vec3.Zero;
            c.position = rootPosition + Vec3.Transform(c.localPosition * rootScale, rootRotation);
            c.rotation = Quat.Normalize(rootRotation * c.localRotation);
            copyRecords[i] = c;
        }

        ResetBakedInstances();
        BakeRecords(rootMatrix);
        CreateBakedInstances();
    }

    /// <summary>
    /// Adds every shown copy kept as a record to the baked instances of its patch at every level of
    /// detail, as <see cref="AddBaked"/> adds a copy, in the copies' order (which makes and names the
    /// instances and their patches): the templates' parts are looked up once, not per copy, and each
    /// instance's list is sized once. Compiled optimised at once: in the build compiled ahead of
    /// time, the framework's precompiled matrix code runs some twenty times slower than this
    /// method's own, and a level load multiplies thousands of matrices here.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void BakeRecords(in Mat4 rootMatrix)
    {
        int lods = LodLevels;
        // Each template's material and its mesh at every level of detail, looked up once, not per copy.
        var materials = new Material?[items.Count];
        var lodMeshesOf = new ScatterLodMeshes?[items.Count];
        var meshes = new Mesh?[items.Count * lods];
        for (int t = 0; t < items.Count; t++)
        {
            var template = items[t].gameObject!;
            materials[t] = template.Get<MeshRenderer>()?.SharedMaterial;
            var filter = template.Get<MeshFilter>();
            var lodMeshes = lodMeshesOf[t] = template.Get<ScatterLodMeshes>();
            for (int lod = 0; lod < lods; lod++)
                meshes[t * lods + lod] = lod == 0 ? filter?.SharedMesh : lodMeshes?.For(lod, lods) ?? filter?.SharedMesh;
        }

        var targets = new List<BakedInstance>();
        var slotOfTarget = new Dictionary<BakedInstance, int>(ReferenceEqualityComparer.Instance);
        var adds = new List<(int Slot, int Copy, Mesh Mesh)>(copyRecords.Count * lods);
        var slots = new PatchSlots(this, materials, lods);
        for (int i = 0; i < copyRecords.Count; i++)
        {
            var c = copyRecords[i];
            if (!c.shown || materials[c.template] is not { } material) continue;
            var (cx, cz) = CellAt(c.position);
            for (int lod = 0; lod < lods; lod++)
            {
                ref int slot = ref slots.Of(c.template, cx, cz, lod);
                if (slot < 0)
                {
                    var baked = BakedFor(new BakeKey(material, cx, cz, lod), c.position.Y, lodMeshesOf[c.template]);
                    if (!slotOfTarget.TryGetValue(baked, out slot))
                    {
                        slot = targets.Count;
                        targets.Add(baked);
                        slotOfTarget[baked] = slot;
                    }
                }
                if (meshes[c.template * lods + lod] is { } mesh) adds.Add((slot, i, mesh));
            }
        }

        // Each instance's list sized once for its entries, which then go in in the copies' order.
        var counts = new int[targets.Count];
        foreach (var a in adds) counts[a.Slot]++;
        for (int s = 0; s < targets.Count; s++) targets[s].combineInstances.EnsureCapacity(targets[s].combineInstances.Count + counts[s]);
        var world = Mat4.Identity;
        int worldOf = -1;
        foreach (var (slot, i, mesh) in adds)
        {
            if (i != worldOf)
            {
                var c = copyRecords[i];
                world = Mat4.CreateScale(c.localScale) * Mat4.CreateFromQuaternion(c.localRotation) * Mat4.CreateTranslation(c.localPosition) * rootMatrix;
                worldOf = i;
            }
            targets[slot].combineInstances.Add(new MeshCombineEntry(mesh, world * targets[slot].WorldToLocal));
        }
    }

    /// <summary>
    /// Which baked instance a material's copies on a patch go to at each level of detail, as a place
    /// in the list being filled (-1 while there is none): a grid over the patches the shown copies
    /// stand on, so a copy costs no hashing, or a table by key when the grid would be large.
    /// </summary>
    private sealed class PatchSlots
    {
        private const long LargestGrid = 1 << 20;

        private readonly int[] materialOf;
        private readonly int materialCount, lods, minX, minZ, wide;
        private readonly int[]? grid;
        private readonly Dictionary<(int, int, int, int), int>? table;

        public PatchSlots(ObjectScatter scatter, Material?[] materials, int lods)
        {
            this.lods = lods;
            // The templates' materials, the same material once (its copies share their patches' instances).
            materialOf = new int[materials.Length];
            var distinct = new List<Material>();
            for (int t = 0; t < materials.Length; t++)
            {
                materialOf[t] = -1;
                if (materials[t] is not { } material) continue;
                int known = distinct.FindIndex(d => ReferenceEquals(d, material));
                if (known < 0)
                {
                    known = distinct.Count;
                    distinct.Add(material);
                }
                materialOf[t] = known;
            }
            materialCount = distinct.Count;
            int maxX = int.MinValue, maxZ = int.MinValue;
            minX = minZ = int.MaxValue;
            foreach (var c in scatter.copyRecords)
            {
                if (!c.shown || materials[c.template] == null) continue;
                var (cx, cz) = scatter.CellAt(c.position);
                minX = Math.Min(minX, cx);
                maxX = Math.Max(maxX, cx);
                minZ = Math.Min(minZ, cz);
                maxZ = Math.Max(maxZ, cz);
            }
            if (maxX < minX) return;
            wide = maxX - minX + 1;
            long size = (long)wide * (maxZ - minZ + 1) * materialCount * lods;
            if (size <= LargestGrid)
            {
                grid = new int[size];
                Array.Fill(grid, -1);
            }
            else table = new Dictionary<(int, int, int, int), int>();
        }

        /// <summary>The slot of a shown copy of <paramref name="template"/> (which has a material) on patch <paramref name="cx"/>, <paramref name="cz"/>.</summary>
        public ref int Of(int template, int cx, int cz, int lod)
        {
            int material = materialOf[template];
            if (grid != null) return ref grid[(((cz - minZ) * wide + cx - minX) * materialCount + material) * lods + lod];
            // Written by the caller before the table changes again.
            ref int slot = ref CollectionsMarshal.GetValueRefOrAddDefault(table!, (material, cx, cz, lod), out bool existed);
            if (!existed) slot = -1;
            return ref slot;
        }
    }

    /// <summary>
    /// Every copy in the order made, whether kept as an object or as a record: its template's name,
    /// whether it stands, its world position and rotation, and its scale.
    /// </summary>
    public IEnumerable<(string Name, bool Shown, Vec3 Position, Quat Rotation, Vec3 Scale)> Copies()
    {
        foreach (var t in instancesCache) yield return (t.SceneObject.Name, t.SceneObject.ActiveSelf, t.Position, t.Rotation, t.LocalScale);
        foreach (var c in copyRecords) yield return (items[c.template].gameObject!.Name, c.shown, c.position, c.rotation, c.localScale);
    }

    /// <summary>How many copies stand (outside the exclusion shapes).</summary>
    public int ShownCopies
    {
        get
        {
            int n = 0;
            foreach (var t in instancesCache) if (t.SceneObject.ActiveSelf) n++;
            foreach (var c in copyRecords) if (c.shown) n++;
            return n;
        }
    }

    /// <summary>
    /// Takes a placement kept from an earlier refresh of the same scatter (see
    /// <see cref="ScatterPlacementFile"/>) instead of working it out: its points and its copies as
    /// records, placed and baked as a refresh would.
    /// </summary>
    public void UsePlacement(List<PointScatter> points, IReadOnlyList<ScatterCopy> copies)
    {
        CompleteBaking();
        TooManyPoints = 0;
        Path?.ComputePoints();
        GuaranteeRoot();
        fullRestart = true;
        Clear();
        fullRestart = false;
        instances.AddRange(points);
        if (RecordsCopies)
        {
            copyRecords.AddRange(copies);
            PlaceRecords(knownShown: true);
            return;
        }
        // Drawn one by one: the copies are made as objects and placed as a refresh places them.
        for (int i = 0; i < copies.Count; i++)
        {
            var copy = ScatterCopies.Instantiate(items[copies[i].template].gameObject!, itemsRoot!);
            instancesCache.Add(copy.Transform);
            var p = instances[i];
            p.obj = copy;
            instances[i] = p;
        }
        UpdatePositions();
    }
}
