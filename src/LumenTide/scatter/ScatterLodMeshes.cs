using LumenTide.Platform;
using LumenTide.Platform.Rendering;

namespace LumenTide.Scatter;

/// <summary>
/// A template's coarser meshes, finest first after the one its filter holds; baking draws far
/// patches with them. A scatter with a middle level (three levels or more, chosen section by
/// section) takes <see cref="sectionMeshes"/> where the template has them: the middle mesh, then
/// the far one, all lit a face at a time; one with a single coarse level takes <see cref="meshes"/>.
/// </summary>
public sealed class ScatterLodMeshes : Component
{
    public Mesh[] meshes = Array.Empty<Mesh>();

    /// <summary>The material the coarser meshes draw with (the template's own when none): smooth ones where the full mesh is lit a face at a time.</summary>
    public Material? material;

    /// <summary>The coarser meshes for a scatter with a middle level: the middle one first, the far one last.</summary>
    public Mesh[] sectionMeshes = Array.Empty<Mesh>();

    /// <summary>The material of <see cref="sectionMeshes"/>.</summary>
    public Material? sectionMaterial;

    /// <summary>The mesh of level <paramref name="lod"/> (1 = the first coarse one) of a scatter with <paramref name="levels"/> levels in all.</summary>
    public Mesh? For(int lod, int levels)
    {
        var list = BySection(levels) ? sectionMeshes : meshes;
        return list.Length == 0 ? null : list[Math.Clamp(lod - 1, 0, list.Length - 1)];
    }

    /// <summary>The material of level <paramref name="lod"/>'s mesh (see <see cref="For"/>), or null for the template's own.</summary>
    public Material? MaterialFor(int lod, int levels) => BySection(levels) ? sectionMaterial ?? material : material;

    private bool BySection(int levels) => levels > 2 && sectionMeshes.Length > 0;
}
