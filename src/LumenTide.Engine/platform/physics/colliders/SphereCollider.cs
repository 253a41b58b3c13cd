/*
 * Supplies the sphere primitive for PrimitiveCollider, working out its radius from the stored
 * unscaled one and the object's scale at each create or resize.
 */
using Jitter2.Collision.Shapes;

namespace LumenTide.Platform.Physics;

/// <summary>A sphere of <see cref="Radius"/> around <see cref="Collider.Center"/>; the largest scale axis scales it.</summary>
public sealed class SphereCollider : PrimitiveCollider
{
    private float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set
        {
            // The negated test also catches NaN, which would slip through a plain value <= 0
            // check.
            if (!(value > 0f))
            {
                LogBadSetting($"sphere radius {value}", MinimumSize.ToString(System.Globalization.CultureInfo.InvariantCulture));
                value = MinimumSize;
            }
            radius = value;
            MarkShapeChanged();
        }
    }

    /// <summary>
    /// A sphere cannot stretch, so radius 0.5 at scale (1, -3, 2) gives 1.5; a zero scale gives
    /// MinimumSize.
    /// </summary>
    private float Scaled(Vec3 scale) => Positive(radius * MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z))));

    private protected override RigidBodyShape CreatePrimitive(Vec3 scale) => new SphereShape(Scaled(scale));

    private protected override void ResizePrimitive(RigidBodyShape primitive, Vec3 scale) => ((SphereShape)primitive).Radius = Scaled(scale);
}
