using System.Numerics;

namespace LumenTide.Desktop;

/// <summary>
/// The game's world is left-handed (+Z forward), the GPU's right-handed: everything is mirrored
/// in Z on its way to the GPU, the camera included, so the picture comes out the same. The game's
/// triangles are clockwise on the screen when seen from the front, while the GPU takes
/// anticlockwise ones as its front: the drawer therefore culls the GPU's "front" faces.
/// </summary>
internal static class Mirror
{
    private static readonly Matrix4x4 FlipZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    public static Vector3 Point(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>A world matrix of the game as the GPU takes it: mirrored, then transposed to its column order.</summary>
    public static Matrix4x4 ModelMatrix(in Matrix4x4 world) => Matrix4x4.Transpose(world * FlipZ);
}
