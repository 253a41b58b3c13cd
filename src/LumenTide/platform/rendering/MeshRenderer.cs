namespace LumenTide.Platform.Rendering;

/// <summary>Draws the object's mesh with its material(s); one material per sub-mesh, the first by default.</summary>
public sealed class MeshRenderer : Component
{
    public Material? SharedMaterial
    {
        get => SharedMaterials.Length > 0 ? SharedMaterials[0] : null;
        set => SharedMaterials = value == null ? Array.Empty<Material>() : new[] { value };
    }

    public Material[] SharedMaterials { get; set; } = Array.Empty<Material>();
}
