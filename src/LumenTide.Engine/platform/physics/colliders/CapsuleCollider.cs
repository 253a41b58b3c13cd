using Jitter2.Collision.Shapes;

namespace LumenTide.Platform.Physics;

/// <summary>
/// A capsule around <see cref="Collider.Center"/>: a cylinder of <see cref="Radius"/> capped by two
/// half-spheres, <see cref="Height"/> long from tip to tip, lying along the local axis
/// <see cref="Direction"/> (0 = x, 1 = y, 2 = z). The radius can change at run time.
/// </summary>
public sealed class CapsuleCollider : PrimitiveCollider
{
    private float radius = 0.5f;
    private float height = 2f;
    private int direction = 1;

    public float Radius
    {
        get => radius;
        set
        {
            if (!(value > 0f))
            {
                LogBadSetting($"capsule radius {value}", MinimumSize.ToString(System.Globalization.CultureInfo.InvariantCulture));
                value = MinimumSize;
            }
            radius = value;
            MarkShapeChanged();
        }
    }

    /// <summary>Tip-to-tip length; a height below twice the radius gives a sphere.</summary>
    public float Height
    {
        get => height;
        set
        {
            if (!(value >= 0f))
            {
                LogBadSetting($"capsule height {value}", "0");
                value = 0f;
            }
            height = value;
            MarkShapeChanged();
        }
    }

    public int Direction
    {
        get => direction;
        set
        {
            if (value is < 0 or > 2)
            {
                LogBadSetting($"capsule direction {value}", "1 (y)");
                value = 1;
            }
            direction = value;
            MarkShapeChanged();
        }
    }

    // The library's capsule lies along y; turn it onto the chosen axis.
    private protected override Quat PrimitiveRotation => direction switch
    {
        0 => Quat.CreateFromAxisAngle(Vec3.UnitZ, MathF.PI / 2f),
        2 => Quat.CreateFromAxisAngle(Vec3.UnitX, MathF.PI / 2f),
        _ => Quat.Identity,
    };

    private (float Radius, float Length) Scaled(Vec3 scale)
    {
        var s = new Vec3(MathF.Abs(scale.X), MathF.Abs(scale.Y), MathF.Abs(scale.Z));
        float along = direction switch { 0 => s.X, 2 => s.Z, _ => s.Y };
        float across = direction switch { 0 => MathF.Max(s.Y, s.Z), 2 => MathF.Max(s.X, s.Y), _ => MathF.Max(s.X, s.Z) };
        float r = Positive(radius * across);
        return (r, MathF.Max(0f, height * along - 2f * r));
    }

    private protected override RigidBodyShape CreatePrimitive(Vec3 scale)
    {
        var (r, length) = Scaled(scale);
        return new CapsuleShape(r, length);
    }

    private protected override void ResizePrimitive(RigidBodyShape primitive, Vec3 scale)
    {
        var capsule = (CapsuleShape)primitive;
        var (r, length) = Scaled(scale);
        capsule.Radius = r;
        capsule.Length = length;
    }
}
