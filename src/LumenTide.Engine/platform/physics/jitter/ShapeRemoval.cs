using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace LumenTide.Platform.Physics.Jitter;

/// <summary>
/// Takes every shape off a body in the order of its list, exactly as the library's one-by-one
/// removal in that order does (the same proxies leave the broad phase in the same order, so its
/// tree hands out the same nodes afterwards), without the library's removal from the front of its
/// shape list, which moves the rest of the list each time: for a river's 25,000 triangles, some
/// 300 million moves when its level is left. The library offers no bulk removal in this order
/// (its own removes from the back), so this reaches into its members: a library update that
/// renames them fails the physics tests at once (the accessors throw), never silently.
/// </summary>
internal static class ShapeRemoval
{
    /// <summary>
    /// Removes all of <paramref name="body"/>'s shapes, which must be <paramref name="expected"/>
    /// in that order, from a body without contacts; false (and nothing done) otherwise.
    /// </summary>
    public static bool TryRemoveAllInOrder(World world, RigidBody body, List<RigidBodyShape> expected)
    {
        var shapes = InternalShapes(body);
        if (body.Contacts.Count != 0 || shapes.Count != expected.Count) return false;
        for (int i = 0; i < shapes.Count; i++)
            if (!ReferenceEquals(shapes[i], expected[i])) return false;
        var tree = world.DynamicTree;
        foreach (var shape in shapes)
        {
            RemoveDeferredArbitersForShape(world, body, shape.ShapeId);
            tree.RemoveProxy(shape);
            SetRigidBody(shape, null);
        }
        shapes.Clear();
        return true;
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalShapes")]
    private static extern ref List<RigidBodyShape> InternalShapesField(RigidBody body);

    private static List<RigidBodyShape> InternalShapes(RigidBody body) => InternalShapesField(body);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "RemoveDeferredArbitersForShape")]
    private static extern void RemoveDeferredArbitersForShape(World world, RigidBody body, ulong shapeId);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "set_RigidBody")]
    private static extern void SetRigidBody(RigidBodyShape shape, RigidBody? body);
}
