/*
 * Builds a box from six separate quads, 24 vertices and 36 indices in all. Faces share no corners,
 * so each keeps its own normal and the edges stay sharp.
 */
namespace LumenTide.Platform.Rendering;

/// <summary>Procedural meshes for what the levels need.</summary>
public static partial class MeshBuilder
{
    /// <summary>A box centred on the origin, with flat faces.</summary>
    public static Mesh Box(Vec3 size, Color? color = null)
    {
        var h = size * 0.5f;
        var verts = new List<Vec3>();
        var normals = new List<Vec3>();
        var idx = new List<uint>();
        void Face(Vec3 n, Vec3 u, Vec3 v)
        {
            // Corners seen from outside, clockwise: the face's centre is n*h.
            var c = n * h;
            // Taken before the corners are added: the second face gets 4 and the indices 4, 5, 6,
            // 4, 6, 7.
            uint b = (uint)verts.Count;
            verts.Add(c - u - v); verts.Add(c - u + v); verts.Add(c + u + v); verts.Add(c + u - v);
            for (int i = 0; i < 4; i++) normals.Add(n);
            idx.AddRange(new[] { b, b + 1, b + 2, b, b + 2, b + 3 });
        }
        // On each face v cross u points along n; negating only one of them would reverse the
        // winding. For size (2, 4, 6) this face starts at (1, -2, -3), then (1, 2, -3).
        Face(Vec3.UnitX, new Vec3(0, 0, h.Z), new Vec3(0, h.Y, 0));
        Face(-Vec3.UnitX, new Vec3(0, 0, -h.Z), new Vec3(0, h.Y, 0));
        Face(Vec3.UnitY, new Vec3(h.X, 0, 0), new Vec3(0, 0, h.Z));
        Face(-Vec3.UnitY, new Vec3(-h.X, 0, 0), new Vec3(0, 0, h.Z));
        Face(Vec3.UnitZ, new Vec3(-h.X, 0, 0), new Vec3(0, h.Y, 0));
        Face(-Vec3.UnitZ, new Vec3(h.X, 0, 0), new Vec3(0, h.Y, 0));
        var mesh = new Mesh { Name = "box", Vertices = verts.ToArray(), Normals = normals.ToArray(), Indices = idx.ToArray() };
        if (color.HasValue) mesh.Colors = Enumerable.Repeat(color.Value, mesh.Vertices.Length).ToArray();
        return mesh;
    }
}
