using Jitter2;
using Jitter2.Collision.Shapes;

namespace LumenTide.Platform.Physics.Jitter;

/// <summary>
/// Contacts between two capsules or spheres (racers side by side, a racer and a buoy or a rock),
/// from the closest points of their core segments. Racers pressed together overlap deeper than
/// the library's general test trusts, and its refinement then costs several microseconds a pair,
/// sometimes without settling; between two rounded segments the deepest overlap is exact and
/// cheap. Two cores lying side by side touch along a stretch, so its two ends give the contacts,
/// as the library's extra contact points do for touching flat sides.
/// </summary>
internal static class RoundContacts
{
    // Cores at less than this angle (its cosine) count as side by side.
    private const float SideBySide = 0.995f;

    /// <summary>Whether both shapes are capsules or spheres this reads; if so their contacts, when they have any, are registered.</summary>
    public static bool TryRegister(World world, RigidBodyShape a, RigidBodyShape b)
    {
        if (!RoundCore.TryOf(a, out var coreA) || !RoundCore.TryOf(b, out var coreB)) return false;
        // The library keys a pair by its shapes in id order and pushes its second body along the normal.
        if (b.ShapeId < a.ShapeId)
        {
            (a, b) = (b, a);
            (coreA, coreB) = (coreB, coreA);
        }
        float reach = coreA.Radius + coreB.Radius;
        var dA = coreA.End - coreA.Start;
        var dB = coreB.End - coreB.Start;
        ClosestPoints(coreA.Start, dA, coreB.Start, dB, out float s, out float t);
        var onA = coreA.Start + dA * s;
        var onB = coreB.Start + dB * t;
        float distanceSquared = Vec3.DistanceSquared(onA, onB);
        if (distanceSquared >= reach * reach) return true;
        // Cores that cross leave no direction to push along: the general test settles those.
        if (distanceSquared < 1e-10f) return false;

        float lengthA = dA.Length(), lengthB = dB.Length();
        if (lengthA > 1e-6f && lengthB > 1e-6f && MathF.Abs(Vec3.Dot(dA, dB)) >= SideBySide * lengthA * lengthB)
        {
            // Side by side: the stretch of A that lies alongside B, each end against its nearest point of B.
            float u0 = Vec3.Dot(coreB.Start - coreA.Start, dA) / (lengthA * lengthA);
            float u1 = Vec3.Dot(coreB.End - coreA.Start, dA) / (lengthA * lengthA);
            float from = Math.Clamp(MathF.Min(u0, u1), 0f, 1f);
            float to = Math.Clamp(MathF.Max(u0, u1), 0f, 1f);
            if (to - from > 1e-4f)
            {
                AddContact(world, a, b, coreA, coreB, coreA.Start + dA * from, reach);
                AddContact(world, a, b, coreA, coreB, coreA.Start + dA * to, reach);
                return true;
            }
        }
        Register(world, a, b, onA, onB, coreA.Radius, coreB.Radius, MathF.Sqrt(distanceSquared));
        return true;
    }

    private static void AddContact(World world, RigidBodyShape a, RigidBodyShape b, in RoundCore coreA, in RoundCore coreB, Vec3 onA, float reach)
    {
        var dB = coreB.End - coreB.Start;
        float lengthSquared = dB.LengthSquared();
        float t = lengthSquared > 1e-12f ? Math.Clamp(Vec3.Dot(onA - coreB.Start, dB) / lengthSquared, 0f, 1f) : 0f;
        var onB = coreB.Start + dB * t;
        float distanceSquared = Vec3.DistanceSquared(onA, onB);
        if (distanceSquared >= reach * reach || distanceSquared < 1e-10f) return;
        Register(world, a, b, onA, onB, coreA.Radius, coreB.Radius, MathF.Sqrt(distanceSquared));
    }

    private static void Register(World world, RigidBodyShape a, RigidBodyShape b, Vec3 onA, Vec3 onB, float radiusA, float radiusB, float distance)
    {
        var normal = (onB - onA) / distance; // from A towards B
        var surfaceA = onA + normal * radiusA;
        var surfaceB = onB - normal * radiusB;
        world.RegisterContact(a.ShapeId, b.ShapeId, a.RigidBody, b.RigidBody, surfaceA.ToJ(), surfaceB.ToJ(), normal.ToJ());
    }

    /// <summary>The parameters (0..1) of the closest points of segments p1 + s·d1 and p2 + t·d2.</summary>
    internal static void ClosestPoints(Vec3 p1, Vec3 d1, Vec3 p2, Vec3 d2, out float s, out float t)
    {
        const float tiny = 1e-12f;
        var r = p1 - p2;
        float a = Vec3.Dot(d1, d1), e = Vec3.Dot(d2, d2), f = Vec3.Dot(d2, r);
        if (a <= tiny && e <= tiny)
        {
            s = t = 0f;
            return;
        }
        if (a <= tiny)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
            return;
        }
        float c = Vec3.Dot(d1, r);
        if (e <= tiny)
        {
            t = 0f;
            s = Math.Clamp(-c / a, 0f, 1f);
            return;
        }
        float b = Vec3.Dot(d1, d2);
        float denominator = a * e - b * b;
        s = denominator > tiny ? Math.Clamp((b * f - c * e) / denominator, 0f, 1f) : 0f;
        t = (b * s + f) / e;
        if (t < 0f)
        {
            t = 0f;
            s = Math.Clamp(-c / a, 0f, 1f);
        }
        else if (t > 1f)
        {
            t = 1f;
            s = Math.Clamp((b - c) / a, 0f, 1f);
        }
    }
}
