using Jitter2.Dynamics.Constraints;

namespace LumenTide.Platform.Physics;

/// <summary>
/// Joins this object's body to <see cref="ConnectedBody"/> (or to the world when none) at a shared
/// point, like a shoulder or a hip of a ragdoll: the bodies keep the point together and turn
/// freely about it, within an optional swing cone around <see cref="Axis"/> and an optional
/// twist about it. Needs a <see cref="PhysicsBody"/> on the same object.
/// </summary>
public sealed class BallJoint : Component
{
    private PhysicsBody? connectedBody;
    private Vec3 anchor;
    private Vec3 axis = Vec3.UnitY;
    private float swingLimit = 180f;
    private float twistLimit = 180f;

    // The constraints in the physics library while the joint holds.
    internal BallSocket? Socket;
    internal ConeLimit? Cone;
    internal TwistAngle? Twist;
    internal PhysicsWorld? World;
    internal bool Dirty = true;

    /// <summary>The other body; none joins the body to a fixed point in the world.</summary>
    public PhysicsBody? ConnectedBody
    {
        get => connectedBody;
        set { connectedBody = value; Dirty = true; }
    }

    /// <summary>The joint's point in this object's own frame.</summary>
    public Vec3 Anchor
    {
        get => anchor;
        set { anchor = value; Dirty = true; }
    }

    /// <summary>The limb's axis in this object's own frame, the centre of the swing cone and the twist axis.</summary>
    public Vec3 Axis
    {
        get => axis;
        set { axis = value.LengthSquared() > 1e-12f ? Vec3.Normalize(value) : Vec3.UnitY; Dirty = true; }
    }

    /// <summary>How far (degrees, 0..180) the axis may swing away from its starting direction; 180 leaves it free.</summary>
    public float SwingLimit
    {
        get => swingLimit;
        set { swingLimit = float.IsNaN(value) ? 180f : Math.Clamp(value, 0f, 180f); Dirty = true; }
    }

    /// <summary>How far (degrees, 0..180) the body may twist about the axis either way; 180 leaves it free.</summary>
    public float TwistLimit
    {
        get => twistLimit;
        set { twistLimit = float.IsNaN(value) ? 180f : Math.Clamp(value, 0f, 180f); Dirty = true; }
    }

    /// <summary>True while the joint holds its bodies together in the physics world.</summary>
    public bool IsConnected => Socket is { IsValid: true };

    protected override void OnEnabled() => PhysicsWorld.Of(Engine).AddJoint(this);

    protected override void OnDisabled() => World?.RemoveJoint(this);
}
