using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace LumenTide.Platform.Physics.Jitter;

/// <summary>
/// Contacts of a capsule or sphere with a triangle of a surface met from above (open water),
/// read straight from the triangle's plane. The library's general test finds them by searching
/// the shapes' combined outline; a racer floats a little deeper than that search trusts, so it
/// falls back to a slow refinement on nearly every pair, several microseconds each, and a racer
/// on the water meets several triangles every step. Here a pair costs a few dozen
/// multiplications: the part of the capsule's core segment above the triangle is found, and its
/// two ends give the contacts, each pushed out of the surface along the triangle's front normal
/// (the side the surface is met from), as the general test's deepest points and the library's
/// glide over inner edges give them on a flat surface.
/// </summary>
internal static class PlaneContacts
{
    /// <summary>
    /// Whether the pair is one this reads (a capsule or sphere of a body without continuous
    /// detection against a triangle of a surface met from above); if so its contacts, when it
    /// has any, are registered with <paramref name="world"/>.
    /// </summary>
    public static bool TryRegister(World world, RigidBodyShape a, RigidBodyShape b)
    {
        if (b is MeshTriangleShape tb) return TryRegister(world, a, tb);
        if (a is MeshTriangleShape ta) return TryRegister(world, b, ta);
        return false;
    }

    private static bool TryRegister(World world, RigidBodyShape round, MeshTriangleShape triangle)
    {
        if (triangle.Owner is not MeshCollider { PlaneContacts: true }) return false;
        // A body with continuous detection looks ahead along its motion: the general test serves it.
        if (triangle.RigidBody.EnableCcd || !RoundCore.TryOf(round, out var core)) return false;
        triangle.GetWorldVertices(out var ja, out var jb, out var jc);
        Vec3 va = ja.ToVec3(), vb = jb.ToVec3(), vc = jc.ToVec3();
        var cross = Vec3.Cross(vb - va, vc - va);
        float area = cross.Length();
        if (!(area > 1e-12f)) return true; // a degenerate triangle touches nothing
        var up = cross / area; // the front face, the one rays meet

        var p = core.Start;
        var d = core.End - core.Start;
        float radius = core.Radius;
        if (!ClipToTriangle(p, d, va, vb, vc, up, out float t0, out float t1)) return true;

        // The library keys a pair by its shapes in id order and pushes its second body along the normal.
        bool roundFirst = round.ShapeId < triangle.ShapeId;
        var first = roundFirst ? (RigidBodyShape)round : triangle;
        var second = roundFirst ? (RigidBodyShape)triangle : round;
        var normal = (roundFirst ? -up : up).ToJ();
        AddContact(world, first, second, roundFirst, p + d * t0, va, up, radius, normal);
        if (t1 - t0 > 1e-6f) AddContact(world, first, second, roundFirst, p + d * t1, va, up, radius, normal);
        return true;
    }

    private static void AddContact(World world, RigidBodyShape first, RigidBodyShape second, bool roundFirst,
        Vec3 core, Vec3 onPlane, Vec3 up, float radius, in JVector normal)
    {
        float height = Vec3.Dot(core - onPlane, up);
        if (height >= radius || height <= -radius) return; // clear of the surface, above or below
        var deepest = (core - up * radius).ToJ();
        var surface = (core - up * height).ToJ();
        if (roundFirst) world.RegisterContact(first.ShapeId, second.ShapeId, first.RigidBody, second.RigidBody, deepest, surface, normal);
        else world.RegisterContact(first.ShapeId, second.ShapeId, first.RigidBody, second.RigidBody, surface, deepest, normal);
    }

    /// <summary>
    /// The part [t0, t1] of segment p + t·d (t in 0..1) that lies over triangle ABC seen along its
    /// normal; false when none does.
    /// </summary>
    internal static bool ClipToTriangle(Vec3 p, Vec3 d, Vec3 a, Vec3 b, Vec3 c, Vec3 up, out float t0, out float t1)
    {
        t0 = 0f;
        t1 = 1f;
        return ClipByEdge(p, d, a, b, c, up, ref t0, ref t1)
            && ClipByEdge(p, d, b, c, a, up, ref t0, ref t1)
            && ClipByEdge(p, d, c, a, b, up, ref t0, ref t1);
    }

    private static bool ClipByEdge(Vec3 p, Vec3 d, Vec3 from, Vec3 to, Vec3 opposite, Vec3 up, ref float t0, ref float t1)
    {
        // The edge's inward direction in the triangle's plane, towards the opposite corner.
        var inward = Vec3.Cross(up, to - from);
        if (Vec3.Dot(opposite - from, inward) < 0f) inward = -inward;
        float start = Vec3.Dot(p - from, inward);
        float rate = Vec3.Dot(d, inward);
        if (MathF.Abs(rate) < 1e-12f) return start >= 0f;
        float t = -start / rate;
        if (rate > 0f) t0 = MathF.Max(t0, t);
        else t1 = MathF.Min(t1, t);
        return t0 <= t1;
    }
}
