using System.Runtime.CompilerServices;
using LumenTide.Core;
using LumenTide.Platform;
using LumenTide.Platform.Physics;

namespace LumenTide.Scatter;

/// <summary>
/// Drops each point straight down onto the colliders below it; points over nothing, over an
/// avoided layer or on a slope too steep are removed. Triggers are not ground: rays pass them.
/// </summary>
public sealed class ProjectOnColliders : ObjectScatterModifier
{
    public LayerMask ignoreMask = LayerMask.Nothing;
    public LayerMask avoidMask = LayerMask.Nothing;
    public bool followCollisionNormals;
    public bool useSlope;
    /// <summary>Degrees from the upright at which a point is dropped.</summary>
    public float slope;

    // Level loads run this over thousands of points: compiled optimised at once, not warmed up through slower tiers.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override void ApplyModifier(ObjectScatter scatter, ref List<ObjectScatter.PointScatter> instances)
    {
        var physics = PhysicsWorld.Of(Engine);
        var down = -Transform.Up;
        var layers = new LayerMask(~ignoreMask.Value);
        // Kept points move down over the removed ones, in order (one pass, not one shift per removal).
        int kept = 0;
        for (int i = 0; i < instances.Count; i++)
        {
            var p = instances[i];
            if (!physics.CastRay(p.worldPosition, down, out var hit, float.PositiveInfinity, layers, TriggerHits.Ignore) ||
                avoidMask.Contains(hit.Collider.SceneObject.Layer) ||
                useSlope && SlopeOf(hit.Normal) >= slope)
                continue;
            p.worldPosition = hit.Point;
            var b = followCollisionNormals ? Rotations.FromTo(Vec3.UnitY, hit.Normal) : Quat.Identity;
            p.rotationAngle = PlacementRotation.Composite(b, p.rotationAngle);
            instances[kept++] = p;
        }
        instances.RemoveRange(kept, instances.Count - kept);
    }

    private static float SlopeOf(Vec3 normal) => normal.LengthSquared() == 0f ? 0f : MathX.Angle(normal, Vec3.UnitY);
}
