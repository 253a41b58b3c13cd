namespace LumenTide.Platform.Rendering;

/// <summary>
/// Draws the mesh of the object's <see cref="MeshFilter"/> with its material(s), while enabled.
/// Meshes here have one sub-mesh, so only the first material is used; the others are kept for
/// scenery tools that read them.
/// </summary>
public sealed class MeshRenderer : Component
{
    private MeshFilter? filter;

    public Material? SharedMaterial
    {
        get => SharedMaterials.Length > 0 ? SharedMaterials[0] : null;
        set => SharedMaterials = value == null ? Array.Empty<Material>() : new[] { value };
    }

    public Material[] SharedMaterials { get; set; } = Array.Empty<Material>();

    /// <summary>The level-of-detail group this renderer is a level of, if any, and which level.</summary>
    public LodGroup? LodOwner { get; internal set; }
    public int LodIndex { get; internal set; }

    /// <summary>The mesh filter on the same object (looked up once, again if it went).</summary>
    public MeshFilter? Filter
    {
        get
        {
            if (filter == null || filter.IsDestroyed) filter = SceneObject.Get<MeshFilter>();
            return filter;
        }
    }

    protected override void OnEnabled() => ComponentRegistry<MeshRenderer>.Of(Engine).Add(this);
    protected override void OnDisabled() => ComponentRegistry<MeshRenderer>.Of(Engine).Remove(this);
}
