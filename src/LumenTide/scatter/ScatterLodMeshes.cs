using LumenTide.Platform;
using LumenTide.Platform.Rendering;

namespace LumenTide.Scatter;

/// <summary>A template's coarser meshes, finest first after the one its filter holds; baking draws far patches with them.</summary>
public sealed class ScatterLodMeshes : Component
{
    public Mesh[] meshes = Array.Empty<Mesh>();

    /// <summary>The material the coarser meshes draw with (the template's own when none): smooth ones where the full mesh is lit a face at a time.</summary>
    public Material? material;

    /// <summary>The mesh of level <paramref name="lod"/> (1 = the first coarse one); the coarsest when there are fewer.</summary>
    public Mesh? For(int lod) => meshes.Length == 0 ? null : meshes[Math.Clamp(lod - 1, 0, meshes.Length - 1)];
}
