namespace LumenTide.Platform.Rendering;

/// <summary>
/// One mesh to draw this frame: what, with which material, where, how far from the camera, and
/// which of the mesh's <see cref="Mesh.Sections"/> (0 for a mesh of one piece).
/// </summary>
public readonly record struct DrawItem(Mesh Mesh, Material Material, Mat4 World, float Distance, int Section = 0);
