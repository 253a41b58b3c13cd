using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace LumenTide.Platform.Physics.Jitter;

/// <summary>
/// Which overlapping shape pairs the broad phase keeps at all. Besides the library's rule (no two
/// shapes of one body), two shapes of static hosts are never kept: they cannot touch each other,
/// yet a level's load would put every water triangle that meets a bank triangle into the kept
/// pairs, and the table holding them never shrinks again; every step walked its thousands of
/// slots for the few hundred pairs that matter. A static host stays static for its whole life,
/// so the rule holds for as long as the pair does.
/// </summary>
internal static class PairKeeping
{
    public static bool Keep(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (a is not RigidBodyShape shapeA || b is not RigidBodyShape shapeB) return true;
        var bodyA = shapeA.RigidBody;
        var bodyB = shapeB.RigidBody;
        if (bodyA == bodyB) return false;
        return bodyA.MotionType != MotionType.Static || bodyB.MotionType != MotionType.Static;
    }
}
