using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace LumenTide.Platform.Physics.Jitter;

/// <summary>A primitive shape placed in its body's frame, which remembers the collider it stands for.</summary>
internal sealed class ColliderShape : TransformedShape
{
    public ColliderShape(Collider owner, RigidBodyShape primitive, in JVector translation, in JMatrix rotation)
        : base(primitive, translation, rotation)
    {
        Owner = owner;
    }

    public Collider Owner { get; }
}

/// <summary>One triangle of a mesh collider, which remembers the collider it belongs to.</summary>
internal sealed class MeshTriangleShape : TriangleShape
{
    // How far outside its edges (in barycentric units) a ray still counts as on the triangle.
    private const float EdgeTolerance = 1e-5f;

    public MeshTriangleShape(Collider owner, TriangleMesh mesh, int index) : base(mesh, index) => Owner = owner;

    public Collider Owner { get; }

    /// <summary>
    /// Front faces only, like the library's own test, but a ray exactly through a shared edge or
    /// vertex counts: the library's test misses both neighbours there, and a ground ray along the
    /// grid lines of a regular mesh would then find no ground at all.
    /// </summary>
    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        ref readonly var triangle = ref Mesh.Indices[Index];
        var vertices = Mesh.Vertices;
        JVector a = vertices[triangle.IndexA], b = vertices[triangle.IndexB], c = vertices[triangle.IndexC];
        normal = triangle.Normal;
        lambda = 0f;

        JVector e1 = b - a, e2 = c - a;
        JVector p = direction % e2;
        float det = JVector.Dot(e1, p);
        if (det <= 1e-12f) return false; // parallel, or seen from behind
        float inverse = 1f / det;
        JVector s = origin - a;
        float u = JVector.Dot(s, p) * inverse;
        if (u < -EdgeTolerance || u > 1f + EdgeTolerance) return false;
        JVector q = s % e1;
        float v = JVector.Dot(direction, q) * inverse;
        if (v < -EdgeTolerance || u + v > 1f + EdgeTolerance) return false;
        float t = JVector.Dot(e2, q) * inverse;
        if (t < 0f) return false;
        lambda = t;
        return true;
    }
}

internal static class ShapeOwners
{
    /// <summary>The collider behind a shape of the physics library, if it is one of ours.</summary>
    public static Collider? Of(IDynamicTreeProxy? proxy) => proxy switch
    {
        ColliderShape c => c.Owner,
        MeshTriangleShape t => t.Owner,
        _ => null,
    };
}
