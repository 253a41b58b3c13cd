namespace LumenTide.Platform.Rendering;

/// <summary>
/// Where each copy merged into a mesh begins in its indices and where it stands (its own origin,
/// in the mesh's space): copy <c>i</c> owns the triangles from <see cref="FirstIndex"/>[i] up to
/// the next copy's first index. Two meshes merged from the same copies (one patch at two levels of
/// detail) have the same places, so they are cut into the same sections.
/// </summary>
public sealed record MeshPieces(int[] FirstIndex, Vec3[] Origin)
{
    public int Count => FirstIndex.Length;

    /// <summary>Whether these pieces describe a mesh of <paramref name="indexCount"/> indices.</summary>
    public bool Fits(int indexCount) =>
        Origin.Length == FirstIndex.Length && (Count == 0 || FirstIndex[0] == 0 && FirstIndex[^1] <= indexCount);
}
