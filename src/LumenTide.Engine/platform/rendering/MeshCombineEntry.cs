namespace LumenTide.Platform.Rendering;

/// <summary>One mesh to merge and the matrix that places it in the combined mesh's space.</summary>
public readonly record struct MeshCombineEntry(Mesh Mesh, Mat4 Transform);
