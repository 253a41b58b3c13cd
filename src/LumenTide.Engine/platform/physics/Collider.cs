using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace LumenTide.Platform.Physics;

/// <summary>
/// The shape of an object in the physics world. A collider belongs to the nearest
/// <see cref="PhysicsBody"/> on its object or up its hierarchy and moves with it; a collider
/// without one is static (it still follows its transform when game code moves it).
/// A trigger reports contacts and never pushes.
/// </summary>
public abstract class Collider : Component
{
    private static int nextId;

    private bool isTrigger;
    private float friction = 0.4f;
    private float bounciness;
    private Vec3 center;

    /// <summary>A number unique among colliders, used to key contact pairs.</summary>
    internal readonly int Id = Interlocked.Increment(ref nextId);

    // ---- what the world keeps about a registered collider ----
    internal PhysicsWorld? World;
    internal PhysicsBody? Body;
    /// <summary>The collider's own static host in the physics library, while it has no body.</summary>
    internal RigidBody? StaticHost;
    internal readonly List<RigidBodyShape> Shapes = new();
    // While switched off, a static collider's host and shapes wait in the world that made them.
    internal RigidBody? ParkedHost;
    internal PhysicsWorld? ParkedIn;
    internal readonly List<RigidBodyShape> ParkedShapes = new();
    internal long SyncedStamp;
    internal int SyncedLayer;
    internal bool SyncedTrigger;
    internal float SyncedBounciness;
    internal Vec3 SyncedScale;
    internal Vec3 SyncedOffset;
    internal Quat SyncedRotation = Quat.Identity;
    internal bool ShapeDirty;

    /// <summary>A trigger reports the colliders that enter and leave it and pushes nothing.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set => isTrigger = value;
    }

    /// <summary>
    /// Resistance to sliding (0 slides freely). Two touching colliders use the smaller of their
    /// frictions, so a frictionless surface lets everything slide over it.
    /// </summary>
    public float Friction
    {
        get => friction;
        set
        {
            if (!(value >= 0f))
            {
                LogBadSetting($"friction {value}", "0");
                value = 0f;
            }
            friction = value;
        }
    }

    /// <summary>Bounciness from 0 (no bounce) to 1 (fully elastic); two touching colliders use the larger.</summary>
    public float Bounciness
    {
        get => bounciness;
        set
        {
            if (!(value >= 0f && value <= 1f))
            {
                float clamped = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
                LogBadSetting($"bounciness {value}", clamped.ToString(System.Globalization.CultureInfo.InvariantCulture));
                value = clamped;
            }
            bounciness = value;
        }
    }

    /// <summary>The shape's centre in the object's own frame (scaled with the object).</summary>
    public Vec3 Center
    {
        get => center;
        set
        {
            MarkShapeChanged();
            center = value;
        }
    }

    /// <summary>The body this collider moves with; none for a static collider.</summary>
    public PhysicsBody? AttachedBody => Body;

    /// <summary>True while the collider takes part in the physics world.</summary>
    public bool IsInWorld => World != null;

    protected override void OnEnabled() => PhysicsWorld.Of(Engine).AddCollider(this);

    protected override void OnDisabled() => World?.RemoveCollider(this);

    protected override void OnDestroyed() => ParkedIn?.ReleaseParked(this);

    /// <summary>Builds the physics shapes for the collider at the given scale, placed by <paramref name="frame"/>.</summary>
    internal abstract void CreateShapes(List<RigidBodyShape> into, in ShapeFrame frame);

    /// <summary>Moves and resizes existing shapes in place; false when they must be built anew.</summary>
    internal abstract bool UpdateShapes(in ShapeFrame frame);

    /// <summary>Mesh colliders cannot ride on a moving body: their triangles have no mass.</summary>
    internal virtual bool StaticOnly => false;

    /// <summary>
    /// Tells the world that the size of the shape changes (a setting of the concrete collider).
    /// Called before the change: a world still making the shapes ahead finishes them first.
    /// </summary>
    protected void MarkShapeChanged()
    {
        World?.MarkShapesDirty();
        ShapeDirty = true;
    }

    protected void LogBadSetting(string what, string fallback)
    {
        if (IsAttached) Engine.Log.Warning($"{this}: {what} is not valid; using {fallback}.");
    }
}

/// <summary>Where a collider's shapes sit in the frame of the body that carries them, and the object's scale.</summary>
internal readonly record struct ShapeFrame(Vec3 Offset, Quat Rotation, Vec3 Scale);
