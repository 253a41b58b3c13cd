using LumenTide.Platform;
using LumenTide.Platform.Rendering;

namespace LumenTide.Scatter;

/// <summary>
/// A template's coarser meshes, finest first after the one its filter holds; baking draws far
/// patches with them. A scatter with fewer coarse levels than the template has meshes takes the
/// coarsest ones: its last level always gets the coarsest mesh.
/// </summary>
public sealed class ScatterLodMeshes : Component
{
    public Mesh[] meshes = Array.Empty<Mesh>();

    /// <summary>The material the coarser meshes draw with (the template's own when none): smooth ones where the full mesh is lit a face at a time.</summary>
    public Material? material;

    /// <summary>Materials for single coarse meshes, by their place in <see cref="meshes"/>; a missing or null one takes <see cref="material"/>.</summary>
    public Material?[] materials = Array.Empty<Material?>();

    /// <summary>The mesh of level <paramref name="lod"/> (1 = the first coarse one) of a scatter with <paramref name="levels"/> levels in all.</summary>
    public Mesh? For(int lod, int levels) => meshes.Length == 0 ? null : meshes[Index(lod, levels)];

    /// <summary>The material of level <paramref name="lod"/>'s mesh (see <see cref="For"/>), or null for the template's own.</summary>
    public Material? MaterialFor(int lod, int levels)
    {
        if (meshes.Length == 0) return material;
        int i = Index(lod, levels);
        return i < materials.Length && materials[i] != null ? materials[i] : material;
    }

    private int Index(int lod, int levels) => Math.Clamp(meshes.Length - (levels - lod), 0, meshes.Length - 1);
}
