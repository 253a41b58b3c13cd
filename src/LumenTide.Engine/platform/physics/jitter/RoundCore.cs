using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace LumenTide.Platform.Physics.Jitter;

/// <summary>
/// A capsule or sphere collider seen as what it is: a core segment (a point for a sphere) with a
/// radius around it, in world space at its body's present pose.
/// </summary>
internal readonly struct RoundCore
{
    public readonly Vec3 Start;
    public readonly Vec3 End;
    public readonly float Radius;

    private RoundCore(Vec3 start, Vec3 end, float radius)
    {
        Start = start;
        End = end;
        Radius = radius;
    }

    /// <summary>
    /// The core of a capsule or sphere collider of a body without continuous detection (such a
    /// body looks ahead along its motion, which only the library's general test does).
    /// </summary>
    public static bool TryOf(RigidBodyShape shape, out RoundCore core)
    {
        core = default;
        if (shape is not ColliderShape placed) return false;
        float radius, halfLength;
        switch (placed.OriginalShape)
        {
            case CapsuleShape capsule:
                radius = capsule.Radius;
                halfLength = capsule.Length * 0.5f;
                break;
            case SphereShape sphere:
                radius = sphere.Radius;
                halfLength = 0f;
                break;
            default:
                return false;
        }
        var body = shape.RigidBody;
        if (body.EnableCcd) return false;
        ref var data = ref body.Data;
        // The library's capsule lies along its own y axis, turned and moved by the collider's placement.
        var centre = (data.Position + JVector.Transform(placed.Translation, data.Orientation)).ToVec3();
        var along = JVector.Transform(JVector.Transform(JVector.UnitY, placed.Transformation), data.Orientation).ToVec3() * halfLength;
        core = new RoundCore(centre - along, centre + along, radius);
        return true;
    }
}
