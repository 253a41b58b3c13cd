namespace LumenTide.Platform.Rendering;

/// <summary>One mesh to draw this frame: what, with which material, where, and how far from the camera.</summary>
public readonly record struct DrawItem(Mesh Mesh, Material Material, Mat4 World, float Distance);
