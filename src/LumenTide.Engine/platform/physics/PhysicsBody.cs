using Jitter2.Dynamics;
using LumenTide.Platform.Physics.Jitter;

namespace LumenTide.Platform.Physics;

/// <summary>
/// A rigid body: the object moves under gravity, forces and contacts, and its transform follows
/// the body after every physics step. Colliders on the object and below it (down to the next body)
/// give it its shape. Moving the transform from game code moves the body at the next step.
///
/// Drag is applied each step in the damping form v ← v / (1 + drag·dt), and likewise the angular
/// velocity with the angular drag; forces and velocity changes are added before the drag.
/// </summary>
public sealed class PhysicsBody : Component
{
    private float mass = 1f;
    private float drag;
    private float angularDrag = 0.05f;
    private bool useGravity = true;
    private bool isKinematic;
    private bool detectCollisions = true;
    private bool continuousDetection;
    private BodyConstraints constraints;
    private float maxAngularSpeed = 7f;
    private Vec3 velocity;
    private Vec3 angularVelocity;

    // ---- what the world keeps about a registered body ----
    internal PhysicsWorld? World;
    internal RigidBody? JBody;
    internal readonly List<Collider> Colliders = new();
    internal long SyncedStamp;
    internal int Depth;
    internal Vec3 WrittenPosition;
    internal Quat WrittenRotation;
    /// <summary>The simulation moved this body in the last step (always for a dynamic one).</summary>
    internal bool SimulationMoved;

    // Requests gathered between steps, turned into velocity changes at the next one.
    internal Vec3 PendingForce;
    internal Vec3 PendingAcceleration;
    internal Vec3 PendingImpulse;
    internal Vec3 PendingVelocityChange;
    internal Vec3 PendingTorque;
    internal Vec3 PendingAngularAcceleration;
    internal Vec3 PendingAngularImpulse;
    internal Vec3 PendingAngularVelocityChange;
    internal bool HasMoveTarget;
    internal Vec3 MoveTarget;
    internal bool HasRotationTarget;
    internal Quat RotationTarget = Quat.Identity;

    /// <summary>Forces or velocity changes wait for the next step.</summary>
    internal bool HasPendingRequests =>
        PendingForce != Vec3.Zero || PendingAcceleration != Vec3.Zero || PendingImpulse != Vec3.Zero || PendingVelocityChange != Vec3.Zero
        || PendingTorque != Vec3.Zero || PendingAngularAcceleration != Vec3.Zero || PendingAngularImpulse != Vec3.Zero || PendingAngularVelocityChange != Vec3.Zero;

    /// <summary>The body has come to rest and the simulation no longer moves it, until something touches or pushes it.</summary>
    public bool IsSleeping => JBody is { } jb && !jb.IsActive;

    /// <summary>Mass in the game's mass units; the inertia follows the shape of the colliders.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
            {
                Warn($"mass {value} is not a positive number; keeping {mass}.");
                return;
            }
            mass = value;
            World?.RefreshMass(this);
        }
    }

    /// <summary>Linear drag per second (0: none), see the class summary.</summary>
    public float Drag
    {
        get => drag;
        set => drag = NonNegative(value, "drag", drag);
    }

    /// <summary>Angular drag per second, 0.05 unless set.</summary>
    public float AngularDrag
    {
        get => angularDrag;
        set => angularDrag = NonNegative(value, "angular drag", angularDrag);
    }

    public bool UseGravity
    {
        get => useGravity;
        set
        {
            useGravity = value;
            if (JBody != null) JBody.AffectedByGravity = value;
        }
    }

    /// <summary>
    /// A kinematic body is moved only by game code (<see cref="MoveTo"/>, <see cref="RotateTo"/>,
    /// its transform); it holds still otherwise, ignores forces and pushes dynamic bodies aside.
    /// </summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            isKinematic = value;
            velocity = angularVelocity = Vec3.Zero;
            World?.RefreshMotionType(this);
        }
    }

    /// <summary>With detection off the body meets nothing: no contacts and no trigger reports. Rays still find it.</summary>
    public bool DetectCollisions
    {
        get => detectCollisions;
        set
        {
            if (detectCollisions == value) return;
            detectCollisions = value;
            World?.ForgetContacts(this);
        }
    }

    /// <summary>Sweeps fast motion so that the body does not pass through thin colliders between steps.</summary>
    public bool ContinuousDetection
    {
        get => continuousDetection;
        set
        {
            continuousDetection = value;
            if (JBody != null) JBody.EnableCcd = value;
        }
    }

    /// <summary>Frozen axes (world axes); <see cref="BodyConstraints.None"/> removes every constraint.</summary>
    public BodyConstraints Constraints
    {
        get => constraints;
        set
        {
            constraints = value;
            if (JBody != null) JBody.AllowedMotion = AllowedMotion(value);
        }
    }

    /// <summary>The angular speed (radians per second) the body never exceeds, 7 unless set.</summary>
    public float MaxAngularSpeed
    {
        get => maxAngularSpeed;
        set => maxAngularSpeed = NonNegative(value, "maximum angular speed", maxAngularSpeed);
    }

    /// <summary>World velocity in units per second. A kinematic body reports and keeps zero.</summary>
    public Vec3 Velocity
    {
        get => JBody != null ? JBody.Velocity.ToVec3() : velocity;
        set
        {
            if (!IsFinite(value))
            {
                Warn($"velocity {value} is not finite; ignored.");
                return;
            }
            velocity = value;
            if (JBody != null && !isKinematic) JBody.Velocity = value.ToJ();
        }
    }

    /// <summary>World angular velocity in radians per second (the axis, scaled by the speed).</summary>
    public Vec3 AngularVelocity
    {
        get => JBody != null ? JBody.AngularVelocity.ToVec3() : angularVelocity;
        set
        {
            if (!IsFinite(value))
            {
                Warn($"angular velocity {value} is not finite; ignored.");
                return;
            }
            angularVelocity = value;
            if (JBody != null && !isKinematic) JBody.AngularVelocity = value.ToJ();
        }
    }

    /// <summary>The body's world position; setting it moves body and transform at once (a teleport).</summary>
    public Vec3 Position
    {
        get => JBody != null ? JBody.Position.ToVec3() : Transform.Position;
        set
        {
            if (!IsFinite(value))
            {
                Warn($"position {value} is not finite; ignored.");
                return;
            }
            Transform.Position = value;
            World?.TeleportFromTransform(this);
        }
    }

    /// <summary>The body's world rotation; setting it turns body and transform at once.</summary>
    public Quat Rotation
    {
        get => JBody != null ? JBody.Orientation.ToQuat() : Transform.Rotation;
        set
        {
            if (!IsFinite(value) || value.LengthSquared() < 1e-12f)
            {
                Warn($"rotation {value} is not a rotation; ignored.");
                return;
            }
            Transform.Rotation = value;
            World?.TeleportFromTransform(this);
        }
    }

    /// <summary>True while the body takes part in the physics world.</summary>
    public bool IsInWorld => World != null;

    /// <summary>Adds a force (world axes) for the next physics step, see <see cref="ForceKind"/>.</summary>
    public void ApplyForce(Vec3 force, ForceKind kind = ForceKind.Force)
    {
        if (!IsFinite(force))
        {
            Warn($"force {force} is not finite; ignored.");
            return;
        }
        switch (kind)
        {
            case ForceKind.Force: PendingForce += force; break;
            case ForceKind.Acceleration: PendingAcceleration += force; break;
            case ForceKind.Impulse: PendingImpulse += force; break;
            case ForceKind.VelocityChange: PendingVelocityChange += force; break;
            default: Warn($"unknown force kind {(int)kind}; ignored."); break;
        }
    }

    /// <summary>Adds a torque about the world axes for the next physics step.</summary>
    public void ApplyTorque(Vec3 torque, ForceKind kind = ForceKind.Force)
    {
        if (!IsFinite(torque))
        {
            Warn($"torque {torque} is not finite; ignored.");
            return;
        }
        switch (kind)
        {
            case ForceKind.Force: PendingTorque += torque; break;
            case ForceKind.Acceleration: PendingAngularAcceleration += torque; break;
            case ForceKind.Impulse: PendingAngularImpulse += torque; break;
            case ForceKind.VelocityChange: PendingAngularVelocityChange += torque; break;
            default: Warn($"unknown force kind {(int)kind}; ignored."); break;
        }
    }

    /// <summary>Adds a torque about the body's own axes for the next physics step.</summary>
    public void ApplyRelativeTorque(Vec3 torque, ForceKind kind = ForceKind.Force) =>
        ApplyTorque(Vec3.Transform(torque, Rotation), kind);

    /// <summary>
    /// The body takes this rotation at the next physics step. A dynamic body keeps its velocities
    /// and contacts; a kinematic one turns there smoothly, pushing what it meets.
    /// </summary>
    public void RotateTo(Quat rotation)
    {
        if (!IsFinite(rotation) || rotation.LengthSquared() < 1e-12f)
        {
            Warn($"rotation target {rotation} is not a rotation; ignored.");
            return;
        }
        RotationTarget = Quat.Normalize(rotation);
        HasRotationTarget = true;
    }

    /// <summary>
    /// The body reaches this position at the next physics step. A kinematic body travels there,
    /// pushing dynamic bodies on its way; a dynamic body is placed there.
    /// </summary>
    public void MoveTo(Vec3 position)
    {
        if (!IsFinite(position))
        {
            Warn($"move target {position} is not finite; ignored.");
            return;
        }
        MoveTarget = position;
        HasMoveTarget = true;
    }

    protected override void OnCreated() => PhysicsWorld.Of(Engine).CountBodyMade(1);

    protected override void OnDestroyed() => Engine.FindService<PhysicsWorld>()?.CountBodyMade(-1);

    protected override void OnEnabled() => PhysicsWorld.Of(Engine).AddBody(this);

    protected override void OnDisabled() => World?.RemoveBody(this);

    internal void ClearPending()
    {
        PendingForce = PendingAcceleration = PendingImpulse = PendingVelocityChange = Vec3.Zero;
        PendingTorque = PendingAngularAcceleration = PendingAngularImpulse = PendingAngularVelocityChange = Vec3.Zero;
        HasMoveTarget = HasRotationTarget = false;
    }

    internal void PushSettingsTo(RigidBody body)
    {
        body.AffectedByGravity = useGravity;
        body.EnableCcd = continuousDetection;
        body.AllowedMotion = AllowedMotion(constraints);
        body.Damping = (0f, 0f);
        body.MotionType = isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (!isKinematic)
        {
            body.Velocity = velocity.ToJ();
            body.AngularVelocity = angularVelocity.ToJ();
        }
    }

    /// <summary>Keeps the velocities when the body leaves the world, so a re-enabled body carries on.</summary>
    internal void KeepStateFrom(RigidBody body)
    {
        velocity = body.Velocity.ToVec3();
        angularVelocity = body.AngularVelocity.ToVec3();
    }

    private static MotionAxes AllowedMotion(BodyConstraints c)
    {
        var axes = MotionAxes.All;
        if ((c & BodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((c & BodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((c & BodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((c & BodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((c & BodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((c & BodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        return axes;
    }

    private float NonNegative(float value, string what, float keep)
    {
        if (value >= 0f && !float.IsInfinity(value)) return value;
        Warn($"{what} {value} is not a non-negative number; keeping {keep}.");
        return keep;
    }

    private void Warn(string text)
    {
        if (IsAttached) Engine.Log.Warning($"{this}: {text}");
    }

    private static bool IsFinite(Vec3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
    private static bool IsFinite(Quat q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);
}
