using Jitter2.Collision.Shapes;
using LumenTide.Platform.Physics.Jitter;
using LumenTide.Platform.Rendering;

namespace LumenTide.Platform.Physics;

/// <summary>
/// A static surface of triangles (the river's water, terrain, banks) from vertex and index
/// arrays, three indices per triangle, wound clockwise seen from the front like the game's
/// meshes. Rays and bodies meet the front faces. Without triangles of its own the collider takes
/// the mesh of a <see cref="MeshFilter"/> on its object when it is enabled.
/// Bodies glide over the shared edges of neighbouring triangles without bumping on them.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Vec3[] vertices = Array.Empty<Vec3>();
    private int[] indices = Array.Empty<int>();
    private Vec3 builtScale;
    private Vec3 builtCenter;
    private bool built;

    public int TriangleCount => indices.Length / 3;

    /// <summary>
    /// A surface met only from above, such as open water: capsules and spheres take their contacts
    /// with it straight from each triangle's plane, pushed out on its front side, which costs a
    /// fraction of the general shape test. Off by default.
    /// </summary>
    public bool PlaneContacts { get; set; }

    internal override bool StaticOnly => true;

    /// <summary>Copies the triangles; bad triangles (indices out of range, a ragged end) are reported and left out.</summary>
    public void SetTriangles(ReadOnlySpan<Vec3> newVertices, ReadOnlySpan<int> newIndices)
    {
        MarkShapeChanged();
        vertices = newVertices.ToArray();
        indices = Checked(newVertices.Length, newIndices);
        prepared = null;
        built = false;
    }

    // The library's mesh worked out ahead (see PrepareInBackground), with the scale and centre it was worked out for.
    private Task<TriangleMesh?>? prepared;
    private Vec3 preparedScale, preparedCenter;

    /// <summary>
    /// Starts working out the library's mesh of the triangles (welded corners, neighbours) on a
    /// background thread, for the collider at <paramref name="scale"/>, so that enabling it only
    /// makes its shapes. Enabling waits for it; other triangles, scale or centre by then are worked
    /// out afresh as usual. The result is the same either way.
    /// </summary>
    public void PrepareInBackground(Vec3 scale)
    {
        var placed = Placed(scale);
        var triangles = indices;
        preparedScale = scale;
        preparedCenter = Center;
        prepared = triangles.Length == 0 ? null : Task.Run(() =>
        {
            try { return TriangleMesh.Create<Vec3>(placed, triangles, ignoreDegenerated: true); }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException) { return null; }
        });
    }

    // Scale and centre go into the vertices: the triangles sit in the object's own frame.
    private Vec3[] Placed(Vec3 scale)
    {
        var placed = new Vec3[vertices.Length];
        for (int i = 0; i < placed.Length; i++) placed[i] = (vertices[i] + Center) * scale;
        return placed;
    }

    public void SetMesh(Mesh mesh)
    {
        var ints = new int[mesh.Indices.Length];
        for (int i = 0; i < ints.Length; i++) ints[i] = mesh.Indices[i] > int.MaxValue ? -1 : (int)mesh.Indices[i];
        SetTriangles(mesh.Vertices, ints);
    }

    protected override void OnEnabled()
    {
        if (indices.Length == 0)
        {
            var mesh = SceneObject.Get<MeshFilter>()?.SharedMesh;
            if (mesh != null) SetMesh(mesh);
        }
        if (indices.Length == 0) Engine.Log.Warning($"{this} has no triangles; it collides with nothing.");
        base.OnEnabled();
    }

    private int[] Checked(int vertexCount, ReadOnlySpan<int> raw)
    {
        if (raw.Length % 3 != 0 && IsAttached)
            Engine.Log.Warning($"{this}: {raw.Length} indices is not a whole number of triangles; the last {raw.Length % 3} are left out.");
        var kept = new List<int>(raw.Length - raw.Length % 3);
        int dropped = 0;
        for (int i = 0; i + 2 < raw.Length; i += 3)
        {
            int a = raw[i], b = raw[i + 1], c = raw[i + 2];
            if ((uint)a >= (uint)vertexCount || (uint)b >= (uint)vertexCount || (uint)c >= (uint)vertexCount)
            {
                dropped++;
                continue;
            }
            kept.Add(a);
            kept.Add(b);
            kept.Add(c);
        }
        if (dropped > 0 && IsAttached) Engine.Log.Warning($"{this}: {dropped} triangles point past the {vertexCount} vertices and are left out.");
        return kept.ToArray();
    }

    internal override void CreateShapes(List<RigidBodyShape> into, in ShapeFrame frame)
    {
        builtScale = frame.Scale;
        builtCenter = Center;
        built = true;
        if (indices.Length == 0) return;

        var ahead = prepared;
        prepared = null;
        TriangleMesh mesh;
        try
        {
            mesh = ahead != null && frame.Scale == preparedScale && Center == preparedCenter && ahead.Result is { } done
                ? done
                : TriangleMesh.Create<Vec3>(Placed(frame.Scale), indices, ignoreDegenerated: true);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            Engine.Log.Warning($"{this}: the triangles could not be used ({e.Message}); it collides with nothing.");
            return;
        }
        int count = mesh.Indices.Length;
        into.EnsureCapacity(into.Count + count);
        for (int i = 0; i < count; i++) into.Add(new MeshTriangleShape(this, mesh, i));
    }

    internal override bool UpdateShapes(in ShapeFrame frame) =>
        built && JitterConvert.NearlyEqual(frame.Scale, builtScale) && JitterConvert.NearlyEqual(Center, builtCenter);
}
