namespace LumenTide.Platform.Rendering;

/// <summary>
/// Triangle geometry: positions with optional normals, colours and texture coordinates, and
/// 32-bit indices, three per triangle, wound clockwise seen from the front (left-handed world).
/// Drawing code re-uploads a mesh when its <see cref="Version"/> changes.
/// </summary>
public sealed class Mesh
{
    public string Name { get; set; } = "mesh";
    public Vec3[] Vertices { get; set; } = Array.Empty<Vec3>();
    public Vec3[]? Normals { get; set; }
    public Color[]? Colors { get; set; }
    public Vec2[]? Uvs { get; set; }
    public uint[] Indices { get; set; } = Array.Empty<uint>();

    /// <summary>
    /// The whole copies a merged mesh is made of (see <see cref="MeshCombiner"/>), or null: its
    /// <see cref="Sections"/> then keep each copy whole, in the grid cell where it stands.
    /// </summary>
    public MeshPieces? Pieces { get; set; }

    /// <summary>Grows on every <see cref="MarkChanged"/>; renderers compare it with what they uploaded.</summary>
    public int Version { get; private set; }

    public int VertexCount => Vertices.Length;
    public int TriangleCount => Indices.Length / 3;

    public void MarkChanged() => Version++;

    private int boundsVersion = -1;
    private (Vec3 Center, float Radius) sphere;

    /// <summary>A sphere around every vertex (worked out again after a change), for culling.</summary>
    public (Vec3 Center, float Radius) BoundingSphere
    {
        get
        {
            if (boundsVersion != Version || sphere.Radius == 0f && Vertices.Length > 0)
            {
                var (min, max) = Bounds;
                var center = (min + max) * 0.5f;
                float r2 = 0f;
                foreach (var v in Vertices) r2 = MathF.Max(r2, Vec3.DistanceSquared(v, center));
                sphere = (center, MathF.Sqrt(r2));
                boundsVersion = Version;
            }
            return sphere;
        }
    }

    private MeshSections? sections;
    private int sectionsVersion;
    private uint[]? sectionsOf;
    private Vec3[]? sectionsOver;

    /// <summary>The mesh cut into pieces of space for culling (worked out again after a change or new arrays).</summary>
    public MeshSections Sections
    {
        get
        {
            if (sections == null || sectionsVersion != Version || !ReferenceEquals(sectionsOf, Indices) || !ReferenceEquals(sectionsOver, Vertices))
            {
                sections = MeshSections.Of(this);
                sectionsVersion = Version;
                sectionsOf = Indices;
                sectionsOver = Vertices;
            }
            return sections;
        }
    }

    /// <summary>Smooth normals from the triangles' faces, weighted by area.</summary>
    public void RecalculateNormals()
    {
        var n = new Vec3[Vertices.Length];
        for (int i = 0; i + 2 < Indices.Length; i += 3)
        {
            uint a = Indices[i], b = Indices[i + 1], c = Indices[i + 2];
            // Clockwise winding in a left-handed world: (b - a) x (c - a) points out of the front.
            var face = Vec3.Cross(Vertices[b] - Vertices[a], Vertices[c] - Vertices[a]);
            n[a] += face; n[b] += face; n[c] += face;
        }
        for (int i = 0; i < n.Length; i++)
        {
            float len = n[i].Length();
            n[i] = len > 1e-12f ? n[i] / len : Vec3.UnitY;
        }
        Normals = n;
        MarkChanged();
    }

    /// <summary>The axis-aligned box around the vertices (min, max); zero for an empty mesh.</summary>
    public (Vec3 Min, Vec3 Max) Bounds
    {
        get
        {
            if (Vertices.Length == 0) return (Vec3.Zero, Vec3.Zero);
            var min = new Vec3(float.MaxValue);
            var max = new Vec3(float.MinValue);
            foreach (var v in Vertices)
            {
                min = Vec3.Min(min, v);
                max = Vec3.Max(max, v);
            }
            return (min, max);
        }
    }
}
