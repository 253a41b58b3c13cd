using Jitter2.Collision;
using LumenTide.Core;
using LumenTide.Platform.Physics.Jitter;

namespace LumenTide.Platform.Physics;

public sealed partial class PhysicsWorld
{
    // The filters read the current query's settings from these fields (one query at a time, main thread).
    private DynamicTree.RayCastFilterPre rayPre = null!;
    private DynamicTree.RayCastFilterPost rayPost = null!;
    private int queryMask;
    private bool queryIgnoresTriggers;

    private void InitQueries()
    {
        rayPre = AcceptsCandidate;
        rayPost = AcceptsHit;
    }

    /// <summary>
    /// Casts a ray from <paramref name="origin"/> along <paramref name="direction"/> (any length) and
    /// reports the nearest collider it meets within <paramref name="maxDistance"/> (unlimited unless
    /// given) on the <paramref name="layers"/> (all unless given). Rays start outside the colliders
    /// they hit: a collider around the origin is not reported. Mesh colliders are met from the front.
    /// </summary>
    public bool CastRay(Vec3 origin, Vec3 direction, out RayHit hit, float maxDistance = float.PositiveInfinity,
        LayerMask? layers = null, TriggerHits triggers = TriggerHits.Include)
    {
        hit = default;
        Settle();
        if (!ValidRay(origin, direction, maxDistance)) return false;
        if (maxDistance <= 0f || world.IsDisposed) return false;
        SyncTransforms();

        var dir = Vec3.Normalize(direction);
        queryMask = layers?.Value ?? -1;
        queryIgnoresTriggers = triggers == TriggerHits.Ignore;
        var tree = world.DynamicTree;
        bool found = float.IsPositiveInfinity(maxDistance)
            ? tree.RayCast(origin.ToJ(), dir.ToJ(), rayPre, rayPost, out var proxy, out var normal, out float lambda)
            : tree.RayCast(origin.ToJ(), dir.ToJ(), maxDistance, rayPre, rayPost, out proxy, out normal, out lambda);
        if (!found) return false;
        var collider = ShapeOwners.Of(proxy);
        if (collider == null) return false;
        hit = new RayHit(origin + dir * lambda, normal.ToVec3(), lambda, collider);
        return true;
    }

    /// <summary>Whether the ray meets anything, with the same rules as the overload with a hit.</summary>
    public bool CastRay(Vec3 origin, Vec3 direction, float maxDistance = float.PositiveInfinity,
        LayerMask? layers = null, TriggerHits triggers = TriggerHits.Include) =>
        CastRay(origin, direction, out _, maxDistance, layers, triggers);

    public bool CastRay(Ray ray, out RayHit hit, float maxDistance = float.PositiveInfinity,
        LayerMask? layers = null, TriggerHits triggers = TriggerHits.Include) =>
        CastRay(ray.Origin, ray.Direction, out hit, maxDistance, layers, triggers);

    public bool CastRay(Ray ray, float maxDistance = float.PositiveInfinity,
        LayerMask? layers = null, TriggerHits triggers = TriggerHits.Include) =>
        CastRay(ray.Origin, ray.Direction, out _, maxDistance, layers, triggers);

    // ---- the same on the running engine's world, for game code without a reference ----

    /// <summary>A ray cast on the running engine's world; false when no engine runs.</summary>
    public static bool RayCast(Vec3 origin, Vec3 direction, out RayHit hit, float maxDistance = float.PositiveInfinity,
        LayerMask? layers = null, TriggerHits triggers = TriggerHits.Include)
    {
        hit = default;
        return Current?.CastRay(origin, direction, out hit, maxDistance, layers, triggers) ?? false;
    }

    public static bool RayCast(Vec3 origin, Vec3 direction, float maxDistance = float.PositiveInfinity,
        LayerMask? layers = null, TriggerHits triggers = TriggerHits.Include) =>
        Current?.CastRay(origin, direction, out _, maxDistance, layers, triggers) ?? false;

    public static bool RayCast(Ray ray, out RayHit hit, float maxDistance = float.PositiveInfinity,
        LayerMask? layers = null, TriggerHits triggers = TriggerHits.Include) =>
        RayCast(ray.Origin, ray.Direction, out hit, maxDistance, layers, triggers);

    public static bool RayCast(Ray ray, float maxDistance = float.PositiveInfinity,
        LayerMask? layers = null, TriggerHits triggers = TriggerHits.Include) =>
        RayCast(ray.Origin, ray.Direction, out _, maxDistance, layers, triggers);

    private bool ValidRay(Vec3 origin, Vec3 direction, float maxDistance)
    {
        bool finite = float.IsFinite(origin.X) && float.IsFinite(origin.Y) && float.IsFinite(origin.Z)
                      && float.IsFinite(direction.X) && float.IsFinite(direction.Y) && float.IsFinite(direction.Z);
        if (finite && direction.LengthSquared() > 1e-12f && !float.IsNaN(maxDistance)) return true;
        engine.Log.Warning($"A ray from {origin} along {direction} (at most {maxDistance}) is not a ray; it hits nothing.");
        return false;
    }

    private bool AcceptsCandidate(IDynamicTreeProxy proxy)
    {
        var c = ShapeOwners.Of(proxy);
        if (c == null) return false;
        if (queryIgnoresTriggers && c.IsTrigger) return false;
        return (queryMask & (1 << c.SceneObject.Layer)) != 0;
    }

    // The library reports a ray that starts inside a shape as a hit at distance 0 without a normal.
    private static bool AcceptsHit(DynamicTree.RayCastResult result) =>
        result.Lambda > 0f || result.Normal.LengthSquared() > 0f;
}
