/*
 * Supplies the box primitive that PrimitiveCollider places and resizes, keeping the size unscaled
 * and applying the object's scale afresh at each create or resize.
 */
using Jitter2.Collision.Shapes;
using LumenTide.Platform.Physics.Jitter;

namespace LumenTide.Platform.Physics;

/// <summary>A box of <see cref="Size"/> (full extents in the object's frame) around <see cref="Collider.Center"/>.</summary>
public sealed class BoxCollider : PrimitiveCollider
{
    private Vec3 size = Vec3.One;

    public Vec3 Size
    {
        get => size;
        set
        {
            // Negated so that a NaN extent, which fails the comparison, is caught too; (-2, 0, 3)
            // becomes (2, 0.0001, 3).
            if (!(value.X > 0f && value.Y > 0f && value.Z > 0f))
            {
                LogBadSetting($"box size {value}", "the size made positive");
                value = new Vec3(Positive(MathF.Abs(value.X)), Positive(MathF.Abs(value.Y)), Positive(MathF.Abs(value.Z)));
            }
            size = value;
            MarkShapeChanged();
        }
    }

    /// <summary>
    /// Absolute values keep the extents positive under a mirroring scale; an axis scaled to zero
    /// keeps the minimum thickness.
    /// </summary>
    private Vec3 Scaled(Vec3 scale) =>
        new(Positive(MathF.Abs(size.X * scale.X)), Positive(MathF.Abs(size.Y * scale.Y)), Positive(MathF.Abs(size.Z * scale.Z)));

    private protected override RigidBodyShape CreatePrimitive(Vec3 scale) => new BoxShape(Scaled(scale).ToJ());

    private protected override void ResizePrimitive(RigidBodyShape primitive, Vec3 scale) => ((BoxShape)primitive).Size = Scaled(scale).ToJ();
}
