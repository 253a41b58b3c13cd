namespace LumenTide.Platform.Rendering;

/// <summary>
/// A mesh's triangles grouped into pieces of space, each with its own box, so the camera can leave
/// out the pieces it cannot see: a river bank runs for kilometres behind and ahead of the jet, and
/// a baked patch of scenery reaches far beside a narrow view. Only what is drawn is cut; the mesh
/// itself (and any collider made from it) stays whole. A triangle belongs to the grid cell its
/// centre falls in, with all its corners, so the pieces meet exactly where the triangles did.
/// A merged mesh that knows its copies (<see cref="Mesh.Pieces"/>) is cut by where each copy
/// stands instead, every copy whole in one section: meshes merged from the same copies are then
/// cut alike, section for section, which lets a patch's levels of detail be chosen section by section.
/// </summary>
public sealed class MeshSections
{
    /// <summary>Side of the grid's cubes; meshes no larger than about this stay one piece.</summary>
    public const float CellSize = 48f;

    /// <summary>A mesh whose box is no longer than this on any side stays one piece.</summary>
    public const float WholeUpTo = CellSize * 1.5f;

    /// <summary>
    /// Indices <see cref="FirstIndex"/> to FirstIndex + <see cref="IndexCount"/> of <see cref="Indices"/>,
    /// inside the box Min-Max; <see cref="Anchor"/> is the middle of its grid cell (of the copies'
    /// places when cut by copies, so the same in every mesh cut alike).
    /// </summary>
    public readonly record struct Section(int FirstIndex, int IndexCount, Vec3 Min, Vec3 Max, Vec3 Anchor = default)
    {
        public int TriangleCount => IndexCount / 3;
    }

    private MeshSections(uint[] indices, Section[] sections)
    {
        Indices = indices;
        Items = sections;
    }

    /// <summary>The mesh's indices, each section's triangles together (the mesh's own array when it is one piece).</summary>
    public uint[] Indices { get; }

    public IReadOnlyList<Section> Items { get; }

    public int Count => Items.Count;

    /// <summary>Whether the mesh was cut copy by copy (see <see cref="Mesh.Pieces"/>): its copies stand farther apart than one piece holds.</summary>
    public bool ByCopies { get; private init; }

    private static bool SpreadOut(MeshPieces pieces)
    {
        var (min, max) = OriginBounds(pieces);
        var size = max - min;
        return pieces.Count > 1 && MathF.Max(size.X, MathF.Max(size.Y, size.Z)) > WholeUpTo;
    }

    /// <summary>Cuts a mesh by the grid; a small mesh is one section of its own indices.</summary>
    public static MeshSections Of(Mesh mesh)
    {
        var vertices = mesh.Vertices;
        var indices = mesh.Indices;
        if (mesh.Pieces is { } pieces && pieces.Fits(indices.Length))
            return SpreadOut(pieces) && indices.Length >= 6 ? CutByCopies(vertices, indices, pieces) : Whole(mesh);
        var (min, max) = mesh.Bounds;
        var size = max - min;
        if (MathF.Max(size.X, MathF.Max(size.Y, size.Z)) <= WholeUpTo || indices.Length < 6) return Whole(indices, min, max);

        int triangles = indices.Length / 3;
        var cellOf = new long[triangles];
        var order = new int[triangles];
        for (int t = 0; t < triangles; t++)
        {
            var centre = (vertices[indices[t * 3]] + vertices[indices[t * 3 + 1]] + vertices[indices[t * 3 + 2]]) / 3f - min;
            cellOf[t] = (Cell(centre.X) << 42) | (Cell(centre.Y) << 21) | Cell(centre.Z);
            order[t] = t;
        }
        // Ties broken by the triangle's place keep the mesh's own order inside a piece.
        Array.Sort(order, (a, b) => cellOf[a] != cellOf[b] ? cellOf[a].CompareTo(cellOf[b]) : a.CompareTo(b));

        var sorted = new uint[triangles * 3];
        var sections = new List<Section>();
        int start = 0;
        for (int i = 0; i < triangles; i++)
        {
            int t = order[i];
            sorted[i * 3] = indices[t * 3];
            sorted[i * 3 + 1] = indices[t * 3 + 1];
            sorted[i * 3 + 2] = indices[t * 3 + 2];
            if (i + 1 == triangles || cellOf[order[i + 1]] != cellOf[t])
            {
                var box = Boxed(vertices, sorted, start * 3, (i + 1 - start) * 3);
                sections.Add(box with { Anchor = (box.Min + box.Max) * 0.5f });
                start = i + 1;
            }
        }
        return new MeshSections(sorted, sections.ToArray());
    }

    private static MeshSections Whole(Mesh mesh)
    {
        var (min, max) = mesh.Bounds;
        return Whole(mesh.Indices, min, max);
    }

    /// <summary>One section of all the indices, inside the box Min-Max.</summary>
    private static MeshSections Whole(uint[] indices, Vec3 min, Vec3 max) =>
        new(indices, new[] { new Section(0, indices.Length, min, max, (min + max) * 0.5f) });

    private static (Vec3 Min, Vec3 Max) OriginBounds(MeshPieces pieces)
    {
        var min = new Vec3(float.MaxValue);
        var max = new Vec3(float.MinValue);
        foreach (var o in pieces.Origin)
        {
            min = Vec3.Min(min, o);
            max = Vec3.Max(max, o);
        }
        return (min, max);
    }

    /// <summary>Every copy's triangles together in the cell its origin falls in, the copies' own order kept within a cell.</summary>
    private static MeshSections CutByCopies(Vec3[] vertices, uint[] indices, MeshPieces pieces)
    {
        var (min, _) = OriginBounds(pieces);
        int count = pieces.Count;
        var cellOf = new long[count];
        var order = new int[count];
        for (int p = 0; p < count; p++)
        {
            var at = pieces.Origin[p] - min;
            cellOf[p] = (Cell(at.X) << 42) | (Cell(at.Y) << 21) | Cell(at.Z);
            order[p] = p;
        }
        Array.Sort(order, (a, b) => cellOf[a] != cellOf[b] ? cellOf[a].CompareTo(cellOf[b]) : a.CompareTo(b));

        var sorted = new uint[indices.Length];
        var sections = new List<Section>();
        int written = 0, start = 0;
        for (int i = 0; i < count; i++)
        {
            int p = order[i];
            int first = pieces.FirstIndex[p];
            int end = p + 1 < count ? pieces.FirstIndex[p + 1] : indices.Length;
            Array.Copy(indices, first, sorted, written, end - first);
            written += end - first;
            if (i + 1 == count || cellOf[order[i + 1]] != cellOf[p])
            {
                if (written > start)
                {
                    var box = Boxed(vertices, sorted, start, written - start);
                    long key = cellOf[p];
                    var cell = new Vec3(key >> 42, (key >> 21) & ((1L << 21) - 1), key & ((1L << 21) - 1));
                    sections.Add(box with { Anchor = min + (cell + new Vec3(0.5f)) * CellSize });
                }
                start = written;
            }
        }
        return new MeshSections(sorted, sections.ToArray()) { ByCopies = true };
    }

    private static long Cell(float at) => Math.Clamp((long)MathF.Floor(at / CellSize), 0L, (1L << 21) - 1);

    private static Section Boxed(Vec3[] vertices, uint[] indices, int first, int count)
    {
        var lo = new Vec3(float.MaxValue);
        var hi = new Vec3(float.MinValue);
        for (int i = first; i < first + count; i++)
        {
            lo = Vec3.Min(lo, vertices[indices[i]]);
            hi = Vec3.Max(hi, vertices[indices[i]]);
        }
        return new Section(first, count, lo, hi);
    }
}
