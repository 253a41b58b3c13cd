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
        for (int i = 0; i < copyRecords.Count; i++)
        {
            var c = copyRecords[i];
            if (!c.shown) continue;
            var template = items[c.template].gameObject!;
            var material = template.Get<MeshRenderer>()?.SharedMaterial;
            if (material == null) continue;
            var world = Mat4.CreateScale(c.localScale) * Mat4.CreateFromQuaternion(c.localRotation) * Mat4.CreateTranslation(c.localPosition) * rootMatrix;
            AddBaked(c.position, world, template.Get<MeshFilter>(), template.Get<ScatterLodMeshes>(), material);
        }
        CreateBakedInstances();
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
