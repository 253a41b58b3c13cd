using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace LumenTide.Platform.Physics.Jitter;

/// <summary>
/// Decides which shape pairs meet. Before the shapes are tested: bodies with detection off and
/// layers that ignore each other never meet (layers are read live, so a layer change counts from
/// the next step); a pair with a trigger is only tested for overlap, noted and dropped, so
/// triggers never push; a capsule or sphere meeting a triangle of a surface met from above gets
/// its contacts from the triangle's plane (<see cref="PlaneContacts"/>), and two capsules or
/// spheres from their core segments (<see cref="RoundContacts"/>). The library tests the
/// rest, and their contacts then go through its triangle-edge filter, so bodies glide over the
/// inner edges of a mesh.
/// </summary>
internal sealed class ContactFilter : IBroadPhaseFilter, INarrowPhaseFilter
{
    private readonly CollisionMatrix matrix;
    private readonly TriggerTracker triggers;
    private readonly TriangleEdgeCollisionFilter edges = new();
    private readonly World world;

    public ContactFilter(World world, CollisionMatrix matrix, TriggerTracker triggers)
    {
        this.world = world;
        this.matrix = matrix;
        this.triggers = triggers;
    }

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        var a = ShapeOwners.Of(proxyA);
        var b = ShapeOwners.Of(proxyB);
        if (a == null || b == null) return true;
        if (a.Body is { DetectCollisions: false } || b.Body is { DetectCollisions: false }) return false;
        if (matrix.Ignores(a.SceneObject.Layer, b.SceneObject.Layer)) return false;
        var shapeA = (RigidBodyShape)proxyA;
        var shapeB = (RigidBodyShape)proxyB;
        // As the library does: a pair needs an awake, moving body. Pairs of sleeping, static or
        // kinematic bodies keep what they had (a kinematic rider in a trigger stays unnoticed).
        if (!Moving(shapeA.RigidBody) && !Moving(shapeB.RigidBody)) return false;
        if (a.IsTrigger || b.IsTrigger)
        {
            NoteTriggerOverlap(shapeA, shapeB, a, b);
            return false;
        }
        return !PlaneContacts.TryRegister(world, shapeA, shapeB) && !RoundContacts.TryRegister(world, shapeA, shapeB);
    }

    private static bool Moving(RigidBody body) => body.MotionType == MotionType.Dynamic && body.IsActive;

    /// <summary>
    /// A trigger only needs to know whether the shapes overlap, not how deep or where: the
    /// library's contact search would refine the depth of every volume a racer sits inside, step
    /// after step, at several times the cost.
    /// </summary>
    private void NoteTriggerOverlap(RigidBodyShape shapeA, RigidBodyShape shapeB, Collider a, Collider b)
    {
        ref var dataA = ref shapeA.RigidBody.Data;
        ref var dataB = ref shapeB.RigidBody.Data;
        if (NarrowPhase.Overlap(shapeA, shapeB, dataA.Orientation, dataB.Orientation, dataA.Position, dataB.Position))
            triggers.NoteOverlap(a, b);
    }

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB,
        ref JVector normal, ref float penetration) =>
        edges.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);
}
