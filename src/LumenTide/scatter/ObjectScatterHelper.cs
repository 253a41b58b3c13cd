using System.Runtime.CompilerServices;
using LumenTide.Platform;

namespace LumenTide.Scatter;

/// <summary>Geometry tests of the scatter tool in the shapes' plane.</summary>
public static class ObjectScatterHelper
{
    /// <summary>Even–odd crossing test of the polygon through the points (closing edge included).</summary>
    // Level loads run this over thousands of points: compiled optimised at once, not warmed up through slower tiers.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static bool ContainsPoint(IReadOnlyList<Vec2> points, Vec2 p)
    {
        bool inside = false;
        int count = points.Count;
        for (int i = 0, j = count - 1; i < count; j = i++)
        {
            var a = points[i];
            var b = points[j];
            if ((a.Y <= p.Y && p.Y < b.Y || b.Y <= p.Y && p.Y < a.Y) &&
                p.X < a.X + (p.Y - a.Y) * (b.X - a.X) / (b.Y - a.Y))
                inside = !inside;
        }
        return inside;
    }

    /// <summary>Whether some shape point, in world space, lies within <paramref name="width"/> of <paramref name="point"/> (x–z plane).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static bool IsCloseToPoint(SceneTransform? transform, IReadOnlyList<Vec2> points, Vec2 point, float width)
    {
        float w2 = width * width;
        foreach (var p in points)
        {
            var world = ToWorld(transform, p);
            if (Vec2.DistanceSquared(world, point) <= w2) return true;
        }
        return false;
    }

    /// <summary>Whether <paramref name="point"/> is nearer than <paramref name="width"/> to a segment of the outline.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static bool IsCloseToASegment(SceneTransform? transform, IReadOnlyList<Vec2> points, Vec2 point, float width, bool loop, DistributionMode distMode)
    {
        for (int i = 0; i < points.Count; i++)
        {
            int next;
            if (i == points.Count - 1)
            {
                if (!(loop && distMode == DistributionMode.Alongside)) break;
                next = 0;
            }
            else next = i + 1;
            var a = ToWorld(transform, points[i]);
            var b = ToWorld(transform, points[next]);
            if (FindDistanceSegment(point, a, b, out _) < width) return true;
        }
        return false;
    }

    /// <summary>Distance from <paramref name="pt"/> to the segment p1–p2, and the closest point on it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float FindDistanceSegment(Vec2 pt, Vec2 p1, Vec2 p2, out Vec2 closest)
    {
        var d = p2 - p1;
        if (d.X == 0f && d.Y == 0f)
        {
            closest = p1;
            return Vec2.Distance(pt, p1);
        }
        float t = Vec2.Dot(pt - p1, d) / d.LengthSquared();
        t = Math.Clamp(t, 0f, 1f);
        closest = p1 + d * t;
        return Vec2.Distance(pt, closest);
    }

    /// <summary>A shape point (x, 0, y) of the shape's frame in the world's x–z plane.</summary>
    public static Vec2 ToWorld(SceneTransform? transform, Vec2 p)
    {
        if (transform == null) return p;
        var w = transform.PointToWorld(new Vec3(p.X, 0f, p.Y));
        return new Vec2(w.X, w.Z);
    }
}
