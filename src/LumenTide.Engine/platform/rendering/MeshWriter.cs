namespace LumenTide.Platform.Rendering;

/// <summary>
/// Collects vertices and triangles while a procedural mesh is built. Triangles given with an
/// outward direction are wound so that their front faces it, whatever order the corners came in,
/// which keeps every builder's winding right in the left-handed world.
/// </summary>
public sealed class MeshWriter
{
    private readonly List<Vec3> vertices = new();
    private readonly List<Vec3> normals = new();
    private readonly List<Color> colors = new();
    private readonly List<Vec2> uvs = new();
    private readonly List<uint> indices = new();

    public int VertexCount => vertices.Count;

    public uint AddVertex(Vec3 position, Vec3 normal, Color color, Vec2 uv = default)
    {
        vertices.Add(position);
        normals.Add(normal);
        colors.Add(color);
        uvs.Add(uv);
        return (uint)(vertices.Count - 1);
    }

    /// <summary>A triangle of existing vertices, wound as given: (b − a) × (c − a) is its front.</summary>
    public void AddTriangle(uint a, uint b, uint c)
    {
        indices.Add(a);
        indices.Add(b);
        indices.Add(c);
    }

    /// <summary>A triangle of existing vertices, wound so that its front faces <paramref name="outward"/>.</summary>
    public void AddTriangleFacing(uint a, uint b, uint c, Vec3 outward)
    {
        var face = FaceNormal(vertices[(int)a], vertices[(int)b], vertices[(int)c]);
        if (Vec3.Dot(face, outward) < 0f) (b, c) = (c, b);
        AddTriangle(a, b, c);
    }

    /// <summary>A flat-shaded triangle with its own three vertices, front towards <paramref name="outward"/>.</summary>
    public void AddFlatTriangle(Vec3 a, Vec3 b, Vec3 c, Color color, Vec3 outward)
    {
        var n = FaceNormal(a, b, c);
        if (Vec3.Dot(n, outward) < 0f)
        {
            (b, c) = (c, b);
            n = -n;
        }
        float len = n.Length();
        n = len > 1e-12f ? n / len : Vec3.UnitY;
        uint i = AddVertex(a, n, color);
        AddVertex(b, n, color);
        AddVertex(c, n, color);
        AddTriangle(i, i + 1, i + 2);
    }

    /// <summary>A flat quad of corners in order around its edge, front towards <paramref name="outward"/>.</summary>
    public void AddFlatQuad(Vec3 a, Vec3 b, Vec3 c, Vec3 d, Color color, Vec3 outward)
    {
        var n = FaceNormal(a, b, c);
        if (n.LengthSquared() < 1e-16f) n = FaceNormal(a, c, d);
        if (Vec3.Dot(n, outward) < 0f)
        {
            (b, d) = (d, b);
            n = -n;
        }
        float len = n.Length();
        n = len > 1e-12f ? n / len : Vec3.UnitY;
        uint i = AddVertex(a, n, color);
        AddVertex(b, n, color);
        AddVertex(c, n, color);
        AddVertex(d, n, color);
        AddTriangle(i, i + 1, i + 2);
        AddTriangle(i, i + 2, i + 3);
    }

    /// <summary>Appends another writer's geometry, placed by <paramref name="transform"/>.</summary>
    public void Append(Mesh mesh, Mat4 transform)
    {
        uint start = (uint)vertices.Count;
        var normalMatrix = Mat4.Invert(transform, out var inv) ? Mat4.Transpose(inv) : transform;
        for (int v = 0; v < mesh.VertexCount; v++)
        {
            var n = mesh.Normals != null ? Vec3.Normalize(Vec3.TransformNormal(mesh.Normals[v], normalMatrix)) : Vec3.UnitY;
            AddVertex(Vec3.Transform(mesh.Vertices[v], transform), n,
                mesh.Colors != null ? mesh.Colors[v] : Color.White, mesh.Uvs != null ? mesh.Uvs[v] : Vec2.Zero);
        }
        foreach (var i in mesh.Indices) indices.Add(start + i);
    }

    public Mesh ToMesh(string name) => new()
    {
        Name = name,
        Vertices = vertices.ToArray(),
        Normals = normals.ToArray(),
        Colors = colors.ToArray(),
        Uvs = uvs.ToArray(),
        Indices = indices.ToArray(),
    };

    private static Vec3 FaceNormal(Vec3 a, Vec3 b, Vec3 c) => Vec3.Cross(b - a, c - a);
}
