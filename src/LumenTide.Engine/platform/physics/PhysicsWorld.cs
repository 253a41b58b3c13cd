using System.Runtime.CompilerServices;
using LumenTide.Core;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using LumenTide.Platform.Physics.Jitter;

namespace LumenTide.Platform.Physics;

/// <summary>
/// The physics world of one engine, on the Jitter2 library: bodies, colliders and joints register
/// with it when they are enabled and leave when they are disabled or destroyed. Each physics step
/// it takes in what game code changed (moved transforms, layers, forces, targets), advances the
/// simulation, writes the bodies' poses back to their transforms, then reports the step's trigger
/// and collision contacts. Get it with <see cref="Of"/>; game code without an engine at hand uses
/// the static queries such as <see cref="RayCast(Vec3, Vec3, out RayHit, float, LayerMask?, TriggerHits)"/>.
/// </summary>
public sealed partial class PhysicsWorld : IPhysicsSimulation, IDisposable
{
    private readonly Engine engine;
    private readonly World world;
    private readonly List<PhysicsBody> bodies = new();
    private readonly List<Collider> colliders = new();
    private readonly List<BallJoint> joints = new();
    private readonly TriggerTracker triggers = new();
    private readonly CollisionReporter collisions = new();
    private readonly ContactDelivery delivery;
    private readonly List<TriggerTracker.Change> triggerChanges = new(16);
    private readonly List<RigidBodyShape> shapeBuffer = new();
    private readonly List<SceneTransform> moved = new();
    // The transform the world is writing a pose to: its own write is no change for it to take in.
    private SceneTransform? writingPose;
    private bool shapesDirty;

    // The library repeats some solver warnings (a contact that did not converge) many times a
    // second; each distinct warning is logged once per run so the log stays readable.
    private static readonly HashSet<string> reportedWarnings = new();

    static PhysicsWorld()
    {
        RunState.Register(() => { lock (reportedWarnings) reportedWarnings.Clear(); });
        // The library's own warnings and errors go to the engine log of the running app.
        Logger.Listener = LibraryListener;
    }

    private static readonly Action<Logger.LogLevel, string> LibraryListener = static (level, message) =>
        {
            var log = Engine.CurrentOrNull?.Log;
            if (log == null || level == Logger.LogLevel.Information) return;
            if (level == Logger.LogLevel.Warning)
            {
                QuietRepeats.NoteWarning();
                lock (reportedWarnings)
                {
                    if (!reportedWarnings.Add(message)) return;
                }
                log.Warning("Physics: " + message + " (further repeats are not logged)");
            }
            else log.Error("Physics: " + message);
        };

    /// <summary>Makes the world of <paramref name="engine"/> and installs it as the engine's physics.</summary>
    public PhysicsWorld(Engine engine)
    {
        this.engine = engine;
        (world, solverRoom) = TakeLibraryWorld();
        // The broad phase widens moving boxes by a random share, from an unseeded generator of its
        // own: a fixed seed per world keeps the same level and touches giving the same race.
        BroadPhaseRandom(world.DynamicTree) = new Random(BroadPhaseSeed);
        world.DynamicTree.Filter = PairKeeping.Keep;
        pairTable = new PairTable(world.DynamicTree);
        quietRepeats = new QuietRepeats(world, LibraryListener);
        var filter = new ContactFilter(world, CollisionMatrix, triggers);
        world.BroadPhaseFilter = filter;
        world.NarrowPhaseFilter = filter;
        delivery = new ContactDelivery(engine);
        InitQueries();
        engine.Physics = this;
    }

    private const int BroadPhaseSeed = 1;

    private readonly PairTable pairTable;
    private readonly QuietRepeats quietRepeats;

    /// <summary>
    /// Makes the broad phase's pair table big enough for <paramref name="pairs"/> overlapping
    /// shape pairs, so a scene known to be crowded does not grow it in the middle of a race.
    /// The table never shrinks back (see <see cref="PairTable"/>).
    /// </summary>
    public void ReservePairs(int pairs)
    {
        Settle();
        pairTable.Reserve(pairs);
    }

    /// <summary>The broad phase's overlapping shape pairs, and the slots of its table.</summary>
    internal (int Pairs, int Slots) PairTableUse => (pairTable.Count, pairTable.Slots);

    [System.Runtime.CompilerServices.UnsafeAccessor(System.Runtime.CompilerServices.UnsafeAccessorKind.Field, Name = "random")]
    private static extern ref Random BroadPhaseRandom(Jitter2.Collision.DynamicTree tree);

    /// <summary>The one physics world of an engine, made on first use.</summary>
    public static PhysicsWorld Of(Engine engine) => engine.GetService(static e => new PhysicsWorld(e));

    /// <summary>The physics world of the running engine, or none when no engine runs.</summary>
    public static PhysicsWorld? Current => Engine.CurrentOrNull is { } e ? Of(e) : null;

    /// <summary>World gravity, (0, -9.81, 0) unless set.</summary>
    public Vec3 Gravity
    {
        get { Settle(); return world.Gravity.ToVec3(); }
        set { Settle(); world.Gravity = value.ToJ(); }
    }

    /// <summary>Which layers ignore each other.</summary>
    public CollisionMatrix CollisionMatrix { get; } = new();

    /// <summary>The length of the last step (game seconds).</summary>
    public float StepLength { get; private set; }

    public int BodyCount => bodies.Count;
    public int ColliderCount => colliders.Count;

    /// <summary>Managed bytes the library allocated inside its steps so far (measurements only).</summary>
    internal long LibraryAllocatedBytes { get; private set; }

    /// <summary>The library's world, for measurements and tools.</summary>
    internal World Simulation
    {
        get { Settle(); return world; }
    }

    // ---- bodies ----

    internal void AddBody(PhysicsBody body)
    {
        Settle();
        if (body.World != null) return;
        var jb = world.CreateRigidBody();
        ContactRoom.ForMovingBody(jb);
        jb.Tag = body;
        var t = body.Transform;
        jb.Position = t.Position.ToJ();
        jb.Orientation = t.Rotation.ToJ();
        body.PushSettingsTo(jb);
        jb.BeginCollide += collisions.OnBegin;
        jb.EndCollide += collisions.OnEnd;
        body.JBody = jb;
        body.World = this;
        body.SyncedStamp = t.HierarchyChangeStamp;
        body.Depth = DepthOf(t);
        body.ClearPending();
        bodies.Add(body);
        t.CountPhysicsUser(1);
        RefreshMass(body);
        ReattachColliders();
        MakeContactRoom();
    }

    private (int Room, int Islands) islandRoom;
    private readonly SolverRoom solverRoom;
    private int bodiesMade;

    /// <summary>
    /// A body component was made (or destroyed): whether it is in the world yet or not (a rider's
    /// bones join only when it is wrecked), its contacts get room now, as the level or the racer
    /// is built, not in the middle of the race when it joins.
    /// </summary>
    internal void CountBodyMade(int change)
    {
        bodiesMade = Math.Max(0, bodiesMade + change);
        if (change <= 0) return;
        collisions.MakeRoom(bodiesMade);
        solverRoom.MakeFor(bodiesMade);
    }

    /// <summary>With every moving body that joins, the ridden surfaces and the islands make room for one more.</summary>
    private void MakeContactRoom()
    {
        for (int i = 0; i < colliders.Count; i++)
        {
            if (colliders[i] is MeshCollider { StaticHost: { } host, PlaneContacts: true }) ContactRoom.ForStaticHost(host, ridden: true, bodies.Count);
        }
        ContactRoom.ForIslands(world, bodies.Count, ref islandRoom);
        pairTable.Pin();
    }

    internal void RemoveBody(PhysicsBody body)
    {
        Settle();
        if (body.World != this || body.JBody == null) return;
        var jb = body.JBody;
        body.KeepStateFrom(jb);
        foreach (var c in body.Colliders.ToArray()) DetachShapes(c);
        body.Colliders.Clear();
        jb.BeginCollide -= collisions.OnBegin;
        jb.EndCollide -= collisions.OnEnd;
        DropContactsInOrder(jb);
        world.Remove(jb);
        body.JBody = null;
        body.World = null;
        bodies.Remove(body);
        body.Transform.CountPhysicsUser(-1);
        ReattachColliders();
    }

    internal void RefreshMass(PhysicsBody body)
    {
        Settle();
        var jb = body.JBody;
        if (jb == null) return;
        try
        {
            jb.SetMassInertia(body.Mass);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            engine.Log.Warning($"{body}: its colliders give no usable inertia ({e.Message}); using a plain one.");
            var unit = JSymmetricMatrix.Identity;
            jb.SetMassInertia(in unit, body.Mass, setAsInverse: false);
        }
    }

    internal void RefreshMotionType(PhysicsBody body)
    {
        Settle();
        var jb = body.JBody;
        if (jb == null) return;
        jb.MotionType = body.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        jb.Velocity = JVector.Zero;
        jb.AngularVelocity = JVector.Zero;
        if (!body.IsKinematic) RefreshMass(body);
        jb.SetActivationState(true);
    }

    internal void ForgetContacts(PhysicsBody body)
    {
        Settle();
        if (body.JBody is not { } jb) return;
        DropContactsInOrder(jb);
        jb.ClearContactCache();
    }

    private readonly List<Arbiter> arbiterBuffer = new();

    /// <summary>
    /// Removes a body's contacts in a fixed order (by their shape pair). The library keeps a body's
    /// contacts in a set whose order changes from run to run; letting it drop them itself would
    /// reorder the solver's work differently each run, and with several bodies on the water the
    /// same race would end differently. Call it before anything that makes the library forget a
    /// body's contacts: moving it, removing it or its shapes, clearing its contact cache.
    /// </summary>
    internal void DropContactsInOrder(RigidBody jb)
    {
        Settle();
        if (jb.Contacts.Count == 0) return;
        ArbiterOrder.Sorted(jb, arbiterBuffer);
        foreach (var arbiter in arbiterBuffer) world.Remove(arbiter);
        arbiterBuffer.Clear();
    }

    internal void TeleportFromTransform(PhysicsBody body)
    {
        Settle();
        var jb = body.JBody;
        if (jb == null) return;
        var t = body.Transform;
        DropContactsInOrder(jb);
        jb.Position = t.Position.ToJ();
        jb.Orientation = t.Rotation.ToJ();
        jb.SetActivationState(true);
        body.SyncedStamp = t.HierarchyChangeStamp;
    }

    private static int DepthOf(SceneTransform t)
    {
        int depth = 0;
        for (var p = t.Parent; p != null; p = p.Parent) depth++;
        return depth;
    }

    // ---- colliders ----

    internal void AddCollider(Collider c)
    {
        Settle();
        if (c.World != null) return;
        c.World = this;
        colliders.Add(c);
        c.Transform.CountPhysicsUser(1);
        AttachShapes(c, NearestBody(c));
    }

    internal void RemoveCollider(Collider c)
    {
        Settle();
        if (c.World != this) return;
        if (!ParkStaticHost(c)) DetachShapes(c);
        colliders.Remove(c);
        c.Transform.CountPhysicsUser(-1);
        triggers.Forget(c);
        collisions.Forget(c);
        c.World = null;
    }

    internal void MarkShapesDirty()
    {
        Settle();
        shapesDirty = true;
    }

    /// <summary>
    /// A static collider switched off (a pickup back in its pool, an exploder between two boosts)
    /// keeps its host and shapes in the library, out of the broad phase: switched on again as it
    /// was, it takes them back rather than making new ones, so a race's pickups and boosts
    /// allocate nothing. The host leaves the library with the collider's destruction.
    /// </summary>
    private bool ParkStaticHost(Collider c)
    {
        if (c.StaticHost is not { } host || c.Body != null) return false;
        DropContactsInOrder(host);
        if (!ShapeRemoval.TryRemoveAllInOrder(world, host, c.Shapes))
            foreach (var s in c.Shapes) host.RemoveShape(s, MassInertiaUpdateMode.Preserve);
        c.ParkedShapes.Clear();
        c.ParkedShapes.AddRange(c.Shapes);
        c.Shapes.Clear();
        c.StaticHost = null;
        c.ParkedHost = host;
        c.ParkedIn = this;
        return true;
    }

    /// <summary>The parked shapes into the shape buffer, when they still fit the collider as it is now.</summary>
    private bool TakeParkedShapes(Collider c, in ShapeFrame frame)
    {
        if (c.ParkedHost == null || c.ParkedIn != this) return false;
        // The shapes were made for the scale last taken in; a changed shape dirties them. A pickup
        // that shrank away on its flight comes back at its own size: its shapes are resized to fit,
        // as they would be had it grown in the world, where the collider can (a mesh cannot).
        if (c.ShapeDirty) return false;
        if (!JitterConvert.NearlyEqual(frame.Scale, c.SyncedScale) && !c.UpdateShapes(frame)) return false;
        shapeBuffer.AddRange(c.ParkedShapes);
        c.ParkedShapes.Clear();
        return true;
    }

    /// <summary>Lets a parked host go for good.</summary>
    internal void ReleaseParked(Collider c)
    {
        Settle();
        if (c.ParkedHost is { } host && c.ParkedIn == this && !world.IsDisposed) world.Remove(host);
        c.ParkedHost = null;
        c.ParkedIn = null;
        c.ParkedShapes.Clear();
    }

    internal void NoteMoved(SceneTransform t)
    {
        if (t == writingPose) return;
        t.PhysicsMoved = true;
        moved.Add(t);
    }

    /// <summary>The nearest registered body on the collider's object or up its hierarchy.</summary>
    private PhysicsBody? NearestBody(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var body = t.SceneObject.Get<PhysicsBody>();
            if (body is { World: not null })
            {
                if (!c.StaticOnly) return body;
                WarnStaticOnly(c, body);
                return null;
            }
        }
        return null;
    }

    private readonly HashSet<int> warnedStaticOnly = new();

    private void WarnStaticOnly(Collider c, PhysicsBody body)
    {
        if (warnedStaticOnly.Add(c.Id))
            engine.Log.Warning($"{c} is a static surface and cannot move with the body of {body.Name}; it stays where it is.");
    }

    /// <summary>Colliders find their nearest body again after a body came or went.</summary>
    private void ReattachColliders()
    {
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!c.SceneObject.ActiveInHierarchy) continue; // on its way out: its disable hook follows
            var body = NearestBody(c);
            if (body == c.Body && (c.StaticHost != null || c.Body != null)) continue;
            DetachShapes(c);
            AttachShapes(c, body);
        }
    }

    private void AttachShapes(Collider c, PhysicsBody? body)
    {
        var frame = FrameOf(c, body);
        shapeBuffer.Clear();
        bool parked = body?.JBody == null && TakeParkedShapes(c, frame);
        if (!parked)
        {
            ReleaseParked(c);
            c.CreateShapes(shapeBuffer, frame);
        }
        c.Shapes.AddRange(shapeBuffer);
        c.SyncedStamp = c.Transform.HierarchyChangeStamp;
        c.SyncedLayer = c.SceneObject.Layer;
        c.SyncedTrigger = c.IsTrigger;
        c.SyncedOffset = frame.Offset;
        c.SyncedRotation = frame.Rotation;
        c.SyncedScale = frame.Scale;
        c.ShapeDirty = false;
        c.Body = body;
        if (body?.JBody != null)
        {
            foreach (var s in shapeBuffer) body.JBody.AddShape(s, MassInertiaUpdateMode.Preserve);
            body.Colliders.Add(c);
            RefreshMass(body);
        }
        else
        {
            var host = parked ? c.ParkedHost! : world.CreateRigidBody();
            c.ParkedHost = null;
            c.ParkedIn = null;
            host.Tag = c;
            host.MotionType = MotionType.Static;
            ContactRoom.ForStaticHost(host, c is MeshCollider { PlaneContacts: true }, bodies.Count);
            PlaceStaticHost(host, c.Transform.Position, c.Transform.Rotation);
            StaticShapeFiling.AddAll(world, host, shapeBuffer);
            c.StaticHost = host;
        }
        RefreshBounciness(c);
        shapeBuffer.Clear();
    }

    /// <summary>
    /// Puts a static host where its collider is. The library's pose setters would wake the host,
    /// and an awake static host has its shapes refitted in the broad phase every step for good
    /// (for a river of 100,000 triangles, most of a step); so the pose goes straight into the
    /// body's state and only the host's own shapes are refitted, once.
    /// </summary>
    private void PlaceStaticHost(RigidBody host, Vec3 position, Quat rotation)
    {
        ref var data = ref host.Data;
        data.Position = position.ToJ();
        data.Orientation = rotation.ToJ();
        var tree = world.DynamicTree;
        foreach (var shape in host.Shapes) tree.Update(shape);
        WakeBodiesTouching(host, forgetContacts: false);
    }

    private readonly List<RigidBody> touchingBuffer = new();

    /// <summary>Bodies resting on a static host look again (and, when asked, drop their contacts with everything).</summary>
    private void WakeBodiesTouching(RigidBody host, bool forgetContacts)
    {
        touchingBuffer.Clear();
        foreach (var arbiter in host.Contacts)
            touchingBuffer.Add(arbiter.Body1 == host ? arbiter.Body2 : arbiter.Body1);
        foreach (var other in touchingBuffer)
        {
            if (other.MotionType == MotionType.Static) continue;
            if (forgetContacts)
            {
                DropContactsInOrder(other);
                other.ClearContactCache();
            }
            other.SetActivationState(true);
        }
        touchingBuffer.Clear();
    }

    /// <summary>
    /// The library fixes a contact's bounce when the contact is made, from its two hosts'
    /// restitution (the larger one), so each host carries the largest bounciness of its colliders.
    /// </summary>
    private static void RefreshBounciness(Collider c)
    {
        c.SyncedBounciness = c.Bounciness;
        if (c.StaticHost != null) c.StaticHost.Restitution = c.Bounciness;
        if (c.Body?.JBody is not { } jb) return;
        float most = 0f;
        foreach (var other in c.Body.Colliders) most = MathF.Max(most, other.Bounciness);
        jb.Restitution = most;
    }

    private void DetachShapes(Collider c)
    {
        if (c.Body?.JBody is { } jb)
        {
            DropContactsInOrder(jb);
            foreach (var s in c.Shapes) jb.RemoveShape(s, MassInertiaUpdateMode.Preserve);
            c.Body.Colliders.Remove(c);
            RefreshMass(c.Body);
            foreach (var other in c.Body.Colliders) RefreshBounciness(other);
        }
        if (c.StaticHost != null)
        {
            DropContactsInOrder(c.StaticHost);
            world.Remove(c.StaticHost);
            c.StaticHost = null;
        }
        c.Shapes.Clear();
        c.Body = null;
    }

    /// <summary>Where the collider sits in the frame of its body (or of itself, when static).</summary>
    // Compiled optimised at its first call: quaternion products run slowly as precompiled code.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static ShapeFrame FrameOf(Collider c, PhysicsBody? body)
    {
        var t = c.Transform;
        var scale = t.LossyScale;
        if (body == null || body.SceneObject == c.SceneObject) return new ShapeFrame(Vec3.Zero, Quat.Identity, scale);
        var bt = body.Transform;
        var inverse = Quat.Inverse(bt.Rotation);
        var offset = Vec3.Transform(t.Position - bt.Position, inverse);
        var rotation = Quat.Normalize(inverse * t.Rotation);
        return new ShapeFrame(offset, rotation, scale);
    }

    // ---- joints ----

    internal void AddJoint(BallJoint joint)
    {
        Settle();
        if (joint.World != null) return;
        joint.World = this;
        joint.Dirty = true;
        joints.Add(joint);
    }

    internal void RemoveJoint(BallJoint joint)
    {
        Settle();
        if (joint.World != this) return;
        ReleaseJoint(joint);
        joints.Remove(joint);
        joint.World = null;
    }

    public void Dispose()
    {
        Settle();
        if (world.IsDisposed) return;
        world.Dispose();
        if (engine.Physics == this) engine.Physics = null;
    }
}
