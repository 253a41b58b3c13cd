using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace LumenTide.Platform.Physics.Jitter;

/// <summary>
/// Decides which shape pairs meet. Before the shapes are tested: bodies with detection off and
/// layers that ignore each other never meet (layers are read live, so a layer change counts from
/// the next step); a capsule or sphere meeting a triangle of a surface met from above gets its
/// contacts from the triangle's plane (<see cref="PlaneContacts"/>) instead. After the test: a pair with a trigger is noted as an overlap and dropped, so
/// triggers never push; other contacts go through the library's triangle-edge filter, so bodies
/// glide over the inner edges of a mesh.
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
        if (a.IsTrigger || b.IsTrigger) return true;
        return !PlaneContacts.TryRegister(world, (RigidBodyShape)proxyA, (RigidBodyShape)proxyB);
    }

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB,
        ref JVector normal, ref float penetration)
    {
        var a = ShapeOwners.Of(shapeA);
        var b = ShapeOwners.Of(shapeB);
        if (a != null && b != null && (a.IsTrigger || b.IsTrigger))
        {
            // A swept contact may arrive before the shapes touch; only a real overlap counts.
            if (penetration >= 0f) triggers.NoteOverlap(a, b);
            return false;
        }
        return edges.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);
    }
}
