using LumenTide.Platform;
using LumenTide.Platform.Rendering;

namespace LumenTide.Scatter;

/// <summary>
/// The merged mesh of every copy of a scatter that shares a material (on one patch of ground, at
/// one level of detail): its own object, filter and renderer, and one entry per copy.
/// </summary>
public sealed class BakedInstance
{
    public SceneObject gameObject;
    public MeshFilter meshFilter;
    public MeshRenderer meshRenderer;
    public Material material;
    public List<MeshCombineEntry> combineInstances = new();

    /// <summary>The material, patch and level of detail this instance merges.</summary>
    public BakeKey key;

    /// <summary>
    /// Whether the merged mesh keeps its copies apart (<see cref="Mesh.Pieces"/>), to be cut copy by
    /// copy for a patch whose levels are chosen section by section; otherwise it is cut by its
    /// triangles, which fit the view's edges more closely.
    /// </summary>
    public bool byCopies;

    public BakedInstance(SceneTransform parent, Material mat, string appendName)
    {
        material = mat;
        gameObject = parent.SceneObject.Engine.CreateObject("Baked_" + appendName, parent);
        gameObject.Transform.LocalPosition = Vec3.Zero;
        gameObject.Transform.LocalRotation = Quat.Identity;
        meshFilter = gameObject.Add<MeshFilter>();
        meshRenderer = gameObject.Add<MeshRenderer>(r => r.SharedMaterial = mat);
    }

    public int Size => combineInstances.Count;

    /// <summary>Adds a copy by its mesh and its placement relative to this object; false when it has no mesh filter.</summary>
    public bool AddInstance(SceneObject instance) =>
        AddInstance(instance, instance.Get<MeshFilter>()?.SharedMesh, instance.Get<MeshFilter>() != null);

    /// <summary>Adds a copy drawn with <paramref name="mesh"/> (one of its levels of detail).</summary>
    public bool AddInstance(SceneObject instance, Mesh? mesh, bool hasFilter = true) =>
        hasFilter && AddInstance(mesh, instance.Transform.LocalToWorld);

    /// <summary>Adds a copy drawn with <paramref name="mesh"/> and placed in the world by <paramref name="localToWorld"/>.</summary>
    public bool AddInstance(Mesh? mesh, in Mat4 localToWorld)
    {
        if (mesh == null) return false;
        // Relative to the baked object: the same as the copy's local placement while the items' root
        // and this object both sit at the scatter's origin, and still right on a patch of ground.
        // The baked object stays put while copies are added, so its inverse is worked out once.
        combineInstances.Add(new MeshCombineEntry(mesh, localToWorld * WorldToLocal));
        return true;
    }

    /// <summary>The inverse of this object's placement, worked out once (it stays put while copies are added).</summary>
    public Mat4 WorldToLocal => worldToLocal ??= gameObject.Transform.WorldToLocal;

    private Mat4? worldToLocal;

    public void Bake() => meshFilter.SharedMesh = Merge();

    /// <summary>A new mesh of every entry; touches nothing else, so several instances can merge at once.</summary>
    public Mesh Merge()
    {
        var mesh = new Mesh { Name = gameObject.Name + "_mesh" };
        MeshCombiner.CombineInto(mesh, combineInstances);
        if (!byCopies) mesh.Pieces = null;
        return mesh;
    }

    public void Reset()
    {
        worldToLocal = null;
        combineInstances ??= new List<MeshCombineEntry>();
        combineInstances.Clear();
        meshFilter.SharedMesh = new Mesh { Name = gameObject.Name + "_mesh" };
        gameObject.Transform.LocalPosition = Vec3.Zero;
        gameObject.Transform.LocalRotation = Quat.Identity;
    }

    public void Destroy() => gameObject.Destroy();
}

/// <summary>What a baked instance merges: one material, on one patch of ground, at one level of detail.</summary>
public readonly record struct BakeKey(Material Material, int CellX, int CellZ, int Lod);
