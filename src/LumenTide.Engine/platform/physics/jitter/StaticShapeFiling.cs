using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;

namespace LumenTide.Platform.Physics.Jitter;

/// <summary>
/// Puts a static surface's many shapes on its host, leaving the library exactly as its own
/// one-by-one <c>AddShape</c> in that order would (the same tree nodes, the same proxy order, the
/// same shape list), at a fraction of the cost. After filing each shape in its tree the library
/// looks through the tree for every shape the new one overlaps and asks the pair filter about
/// each: for a river's triangles, a walk over their neighbours for each of tens of thousands of
/// triangles, and the filter turns every pair down, because a static host's shape pairs with
/// nothing static (see <see cref="PairKeeping"/>). While every shape already in the tree is on a
/// static host, that walk can find nothing to keep and is left out; the shapes' boxes, which
/// depend only on the host's pose, are worked out side by side first. In any other case the
/// library's own <c>AddShape</c> files them. This reaches into the library's members: a library
/// update that renames them fails the physics tests at once (the accessors throw), never silently.
/// </summary>
internal static class StaticShapeFiling
{
    // Below this many shapes the library's own filing is cheap enough, and the look over the tree's
    // shapes that this one starts with could cost more than it saves.
    private const int FewShapes = 256;

    private static readonly Func<IDynamicTreeProxy, IDynamicTreeProxy, bool> Keep = PairKeeping.Keep;

    /// <summary>Adds <paramref name="shapes"/> to the static <paramref name="host"/>, in their order.</summary>
    public static void AddAll(World world, RigidBody host, List<RigidBodyShape> shapes)
    {
        if (!TryAddAll(world, host, shapes))
            // One by one: the library's AddShapes walks its argument as an IEnumerable, a boxed enumerator a call.
            foreach (var shape in shapes) host.AddShape(shape, MassInertiaUpdateMode.Preserve);
    }

    private static bool TryAddAll(World world, RigidBody host, List<RigidBodyShape> shapes)
    {
        var tree = world.DynamicTree;
        if (shapes.Count < FewShapes || host.MotionType != MotionType.Static || tree.Filter != Keep) return false;
        ref var proxies = ref Proxies(tree);
        foreach (var shape in shapes)
            if (shape is null || shape.RigidBody != null || proxies.Contains(shape)) return false;
        for (int i = 0; i < proxies.Count; i++)
            if (proxies[i] is not RigidBodyShape { RigidBody.MotionType: MotionType.Static }) return false;

        AttachAndBound(host, shapes, BroadphaseStepDt(world));
        // The library refuses a box too large for its tree; left to it, it says so in its own words.
        foreach (var shape in shapes)
        {
            if (shape.WorldBoundingBox.GetSurfaceArea() <= LargestArea) continue;
            foreach (var s in shapes) SetRigidBody(s, null);
            return false;
        }

        bool active = host.IsActive;
        var list = InternalShapes(host);
        list.EnsureCapacity(list.Count + shapes.Count);
        foreach (var shape in shapes)
        {
            InternalAddProxy(tree, shape, true);
            proxies.Add(shape, active);
            list.Add(shape);
        }
        return true;
    }

    /// <summary>The shapes onto the host and their world boxes worked out, side by side (a closure of its own, made only here).</summary>
    private static void AttachAndBound(RigidBody host, List<RigidBodyShape> shapes, float dt) =>
        Parallel.For(0, (shapes.Count + 1023) / 1024, chunk =>
        {
            int end = Math.Min(shapes.Count, (chunk + 1) * 1024);
            for (int i = chunk * 1024; i < end; i++)
            {
                SetRigidBody(shapes[i], host);
                shapes[i].UpdateWorldBoundingBox(dt);
            }
        });

    // The library's own limit on a proxy's surface area.
    private const double LargestArea = 9007000000000000.0;

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "proxies")]
    private static extern ref PartitionedSet<IDynamicTreeProxy> Proxies(DynamicTree tree);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "InternalAddProxy")]
    private static extern void InternalAddProxy(DynamicTree tree, IDynamicTreeProxy proxy, bool balance);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "get_BroadphaseStepDt")]
    private static extern float BroadphaseStepDt(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalShapes")]
    private static extern ref List<RigidBodyShape> InternalShapes(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "set_RigidBody")]
    private static extern void SetRigidBody(RigidBodyShape shape, RigidBody? body);
}
