using System.Runtime.CompilerServices;

namespace LumenTide.Platform.Rendering;

/// <summary>
/// Merges meshes into one (one sub-mesh, 32-bit indices), each entry placed by its matrix:
/// positions are transformed by it, normals by its inverse transpose, so that many scenery
/// copies sharing a material draw at once. The merged mesh remembers where each entry's triangles
/// begin and where it stands (<see cref="Mesh.Pieces"/>).
/// </summary>
public static class MeshCombiner
{
    /// <summary>A new mesh holding every entry's triangles.</summary>
    public static Mesh Combine(IReadOnlyList<MeshCombineEntry> entries, string name = "combined")
    {
        var mesh = new Mesh { Name = name };
        CombineInto(mesh, entries);
        return mesh;
    }

    /// <summary>
    /// Replaces <paramref name="target"/>'s geometry with every entry's. An entry without a mesh is
    /// skipped with a warning. Colours, normals and texture coordinates are kept when any entry has
    /// them; entries that lack them get white, an upward normal and (0, 0).
    /// </summary>
    // Level loads run this over thousands of points: compiled optimised at once, not warmed up through slower tiers.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void CombineInto(Mesh target, IReadOnlyList<MeshCombineEntry> entries)
    {
        int vertexCount = 0, indexCount = 0;
        bool anyNormals = false, anyColors = false, anyUvs = false;
        for (int i = 0; i < entries.Count; i++)
        {
            var m = entries[i].Mesh;
            if (m == null)
            {
                Log.Warning($"Mesh combine entry {i} of {target.Name} has no mesh; it is left out.");
                continue;
            }
            vertexCount += m.VertexCount;
            indexCount += m.Indices.Length;
            anyNormals |= m.Normals != null;
            anyColors |= m.Colors != null;
            anyUvs |= m.Uvs != null;
        }

        var vertices = new Vec3[vertexCount];
        var normals = anyNormals ? new Vec3[vertexCount] : null;
        var colors = anyColors ? new Color[vertexCount] : null;
        var uvs = anyUvs ? new Vec2[vertexCount] : null;
        var indices = new uint[indexCount];
        var firstIndex = new List<int>(entries.Count);
        var origins = new List<Vec3>(entries.Count);

        int vBase = 0, iBase = 0;
        foreach (var entry in entries)
        {
            var m = entry.Mesh;
            if (m == null) continue;
            var matrix = entry.Transform;
            firstIndex.Add(iBase);
            origins.Add(matrix.Translation);
            var normalMatrix = Mat4.Invert(matrix, out var inverse) ? Mat4.Transpose(inverse) : matrix;
            // A mirroring matrix turns the winding inside out; swap the first two corners to keep the
            // front, so each triangle's last corner stays last (flat faces are lit from it).
            bool mirrored = matrix.GetDeterminant() < 0f;

            for (int v = 0; v < m.VertexCount; v++)
            {
                vertices[vBase + v] = Vec3.Transform(m.Vertices[v], matrix);
                if (normals != null)
                {
                    var n = m.Normals != null && v < m.Normals.Length ? Vec3.TransformNormal(m.Normals[v], normalMatrix) : Vec3.UnitY;
                    float len = n.Length();
                    normals[vBase + v] = len > 1e-12f ? n / len : Vec3.UnitY;
                }
                if (colors != null) colors[vBase + v] = m.Colors != null && v < m.Colors.Length ? m.Colors[v] : Color.White;
                if (uvs != null) uvs[vBase + v] = m.Uvs != null && v < m.Uvs.Length ? m.Uvs[v] : Vec2.Zero;
            }
            var src = m.Indices;
            for (int i = 0; i + 2 < src.Length; i += 3)
            {
                indices[iBase + i] = (mirrored ? src[i + 1] : src[i]) + (uint)vBase;
                indices[iBase + i + 1] = (mirrored ? src[i] : src[i + 1]) + (uint)vBase;
                indices[iBase + i + 2] = src[i + 2] + (uint)vBase;
            }
            vBase += m.VertexCount;
            iBase += src.Length - src.Length % 3;
        }

        target.Vertices = vertices;
        target.Normals = normals;
        target.Colors = colors;
        target.Uvs = uvs;
        target.Indices = iBase == indices.Length ? indices : indices[..iBase];
        target.Pieces = new MeshPieces(firstIndex.ToArray(), origins.ToArray());
        target.MarkChanged();
    }
}
