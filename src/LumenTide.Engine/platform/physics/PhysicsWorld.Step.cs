using System.Runtime.CompilerServices;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using LumenTide.Platform.Physics.Jitter;

namespace LumenTide.Platform.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// One physics step of <paramref name="deltaTime"/> game seconds: take in the transforms game
    /// code moved, apply the requested forces, targets and drag, simulate, write the poses back,
    /// then report the step's contacts.
    /// </summary>
    public void Step(float deltaTime)
    {
        Settle();
        DropAheadNeverEnabled();
        if (!(deltaTime > 0f) || world.IsDisposed) return;
        StepLength = deltaTime;

        SyncTransforms();
        SyncLayersAndTriggers();
        ConnectJoints();
        for (int i = 0; i < bodies.Count; i++) BeforeSimulation(bodies[i], deltaTime);

        triggers.BeginStep();
        collisions.BeginStep();
        // The library now and then grows an internal pool inside its step; that is counted
        // apart, so measurements can tell it from this layer's own allocations.
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        try { world.Step(deltaTime, multiThread: false); }
        finally { quietRepeats.EndSearch(); }
        LibraryAllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        pairTable.Pin();
        collisions.CaptureAfterStep(bodies);

        for (int i = 0; i < bodies.Count; i++) AfterSimulation(bodies[i]);
        WriteBackPoses();

        triggerChanges.Clear();
        triggers.CollectChanges(triggerChanges);
        DeliverContacts();
    }

    /// <summary>
    /// Takes in the transforms that game code moved since the last step: bodies jump to their
    /// transforms, colliders follow their objects, resize with their scale and find their body
    /// again after a re-parenting. Steps and queries call it; tools may call it after moving things.
    /// </summary>
    public void SyncTransforms()
    {
        Settle();
        if (shapesDirty)
        {
            // A collider changed its shape: every body and collider is looked at.
            shapesDirty = false;
            ForgetMoved();
            for (int i = 0; i < bodies.Count; i++) SyncBody(bodies[i]);
            for (int i = 0; i < colliders.Count; i++) SyncColliderIfMoved(colliders[i]);
            return;
        }
        if (moved.Count == 0) return;

        // Only what moved: bodies first, then colliders, as a whole sync does. Syncing may note
        // more moves (a static host placed again); those wait for the next sync.
        int count = moved.Count;
        for (int i = 0; i < count; i++)
        {
            var t = moved[i];
            t.PhysicsMoved = false;
            if (t.SceneObject.IsDestroyed) continue;
            var list = t.SceneObject.Components;
            for (int k = 0; k < list.Count; k++)
                if (list[k] is PhysicsBody { World: var w } b && w == this) SyncBody(b);
        }
        for (int i = 0; i < count; i++)
        {
            var t = moved[i];
            if (t.SceneObject.IsDestroyed) continue;
            var list = t.SceneObject.Components;
            for (int k = 0; k < list.Count; k++)
                if (list[k] is Collider { World: var w } c && w == this) SyncColliderIfMoved(c);
        }
        moved.RemoveRange(0, count);
    }

    private void ForgetMoved()
    {
        for (int i = 0; i < moved.Count; i++) moved[i].PhysicsMoved = false;
        moved.Clear();
    }

    private void SyncBody(PhysicsBody b)
    {
        var t = b.Transform;
        long stamp = t.HierarchyChangeStamp;
        if (stamp == b.SyncedStamp) return;
        b.SyncedStamp = stamp;
        b.Depth = DepthOf(t);
        var jb = b.JBody!;
        var position = t.Position;
        var rotation = t.Rotation;
        bool move = !JitterConvert.NearlyEqual(position, jb.Position.ToVec3());
        bool turn = !JitterConvert.NearlyEqual(rotation, jb.Orientation.ToQuat());
        if (move || turn) DropContactsInOrder(jb);
        if (move) jb.Position = position.ToJ();
        if (turn) jb.Orientation = rotation.ToJ();
    }

    private void SyncColliderIfMoved(Collider c)
    {
        long stamp = c.Transform.HierarchyChangeStamp;
        if (stamp == c.SyncedStamp && !c.ShapeDirty) return;
        c.SyncedStamp = stamp;
        SyncCollider(c);
    }

    private void SyncCollider(Collider c)
    {
        var body = NearestBody(c);
        if (body != c.Body)
        {
            DetachShapes(c);
            AttachShapes(c, body);
            return;
        }

        var frame = FrameOf(c, body);
        bool placed = JitterConvert.NearlyEqual(frame.Offset, c.SyncedOffset)
                      && JitterConvert.NearlyEqual(frame.Rotation, c.SyncedRotation)
                      && JitterConvert.NearlyEqual(frame.Scale, c.SyncedScale);
        if (!placed || c.ShapeDirty)
        {
            c.ShapeDirty = false;
            c.SyncedOffset = frame.Offset;
            c.SyncedRotation = frame.Rotation;
            c.SyncedScale = frame.Scale;
            if (!c.UpdateShapes(frame))
            {
                DetachShapes(c);
                AttachShapes(c, body);
                return;
            }
            if (body?.JBody is { } jb)
            {
                // A resting body would keep its old contacts and sleep on: make it look again.
                RefreshMass(body);
                DropContactsInOrder(jb);
                jb.ClearContactCache();
                jb.SetActivationState(true);
            }
        }

        if (c.StaticHost is { } host)
        {
            // Placing the host refits its shapes, so it is done even for a resize alone.
            PlaceStaticHost(host, c.Transform.Position, c.Transform.Rotation);
        }
    }

    /// <summary>
    /// A collider that changed layer or trigger flag drops its cached contacts, so the change
    /// counts at once; a change of bounciness reaches its host.
    /// </summary>
    private void SyncLayersAndTriggers()
    {
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.Bounciness != c.SyncedBounciness) RefreshBounciness(c);
            int layer = c.SceneObject.Layer;
            if (layer == c.SyncedLayer && c.IsTrigger == c.SyncedTrigger) continue;
            c.SyncedLayer = layer;
            c.SyncedTrigger = c.IsTrigger;
            if (c.Body?.JBody is { } jb)
            {
                DropContactsInOrder(jb);
                jb.ClearContactCache();
                jb.SetActivationState(true);
            }
            else if (c.StaticHost is { } host)
            {
                // Through the bodies that touch it: waking a static host would cost every step after.
                WakeBodiesTouching(host, forgetContacts: true);
            }
        }
    }

    private void BeforeSimulation(PhysicsBody b, float dt)
    {
        var jb = b.JBody!;
        if (b.IsKinematic)
        {
            // A kinematic body travels to its targets within the step, so it pushes what it meets.
            var v = Vec3.Zero;
            var w = Vec3.Zero;
            if (b.HasMoveTarget) v = (b.MoveTarget - jb.Position.ToVec3()) / dt;
            if (b.HasRotationTarget) w = AngularVelocityBetween(jb.Orientation.ToQuat(), b.RotationTarget, dt);
            if (v != Vec3.Zero || w != Vec3.Zero || jb.Velocity.LengthSquared() > 0f || jb.AngularVelocity.LengthSquared() > 0f)
            {
                jb.Velocity = v.ToJ();
                jb.AngularVelocity = w.ToJ();
            }
            return;
        }

        ref var data = ref jb.Data;
        if (b.HasMoveTarget)
        {
            data.Position = b.MoveTarget.ToJ();
            jb.SetActivationState(true);
        }
        if (b.HasRotationTarget)
        {
            // Written straight into the body's state: the property setter would drop the body's
            // contacts, and a jet that is steered every step would then lose its footing.
            data.Orientation = b.RotationTarget.ToJ();
            jb.SetActivationState(true);
        }

        if (!b.HasPendingRequests)
        {
            // Drag alone: a body at rest is left to fall asleep. The velocity setters wake a body
            // (and restart its count towards sleep), so the drag goes straight into its state; it
            // only scales the velocity, which keeps the body's locked axes as they are.
            if (!jb.IsActive) return;
            var v = data.Velocity.ToVec3();
            var w = data.AngularVelocity.ToVec3();
            var dragged = v / (1f + b.Drag * dt);
            var draggedAngular = w / (1f + b.AngularDrag * dt);
            if (dragged != v) data.Velocity = dragged.ToJ();
            if (draggedAngular != w) data.AngularVelocity = draggedAngular.ToJ();
            return;
        }

        float inverseMass = 1f / b.Mass;
        var velocity = jb.Velocity.ToVec3();
        var dv = (b.PendingForce * inverseMass + b.PendingAcceleration) * dt + b.PendingImpulse * inverseMass + b.PendingVelocityChange;
        var angular = jb.AngularVelocity.ToVec3();
        var dw = InverseInertiaTimes(jb, b.PendingTorque * dt + b.PendingAngularImpulse)
                 + b.PendingAngularAcceleration * dt + b.PendingAngularVelocityChange;

        var newVelocity = (velocity + dv) / (1f + b.Drag * dt);
        var newAngular = (angular + dw) / (1f + b.AngularDrag * dt);
        if (newVelocity != velocity) jb.Velocity = newVelocity.ToJ();
        if (newAngular != angular) jb.AngularVelocity = newAngular.ToJ();
    }

    private static void AfterSimulation(PhysicsBody b)
    {
        var jb = b.JBody!;
        // A kinematic body without targets follows its transform (an animated bone, say); only
        // bodies the simulation moved hand their pose back.
        b.SimulationMoved = !b.IsKinematic || b.HasMoveTarget || b.HasRotationTarget;
        if (b.IsKinematic)
        {
            if (b.HasMoveTarget || b.HasRotationTarget)
            {
                // Land exactly on the targets and hold still there.
                ref var data = ref jb.Data;
                if (b.HasMoveTarget) data.Position = b.MoveTarget.ToJ();
                if (b.HasRotationTarget) data.Orientation = b.RotationTarget.ToJ();
                jb.Velocity = JVector.Zero;
                jb.AngularVelocity = JVector.Zero;
            }
        }
        else
        {
            var w = jb.AngularVelocity.ToVec3();
            float max = b.MaxAngularSpeed;
            if (w.LengthSquared() > max * max) jb.AngularVelocity = (w * (max / w.Length())).ToJ();
        }
        b.ClearPending();
    }

    /// <summary>Each body's transform takes its pose, parents before children, so a child body ends where it is.</summary>
    private void WriteBackPoses()
    {
        SortByDepth();
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (!b.SimulationMoved) continue;
            var jb = b.JBody!;
            var position = jb.Position.ToVec3();
            var rotation = jb.Orientation.ToQuat();
            var t = b.Transform;
            if (b.SyncedStamp == t.HierarchyChangeStamp && JitterConvert.NearlyEqual(position, b.WrittenPosition)
                && JitterConvert.NearlyEqual(rotation, b.WrittenRotation)) continue;
            writingPose = t;
            t.SetPositionAndRotation(position, rotation);
            writingPose = null;
            b.WrittenPosition = position;
            b.WrittenRotation = rotation;
        }
        // The writes are the world's own: they must not count as game code moving things.
        // A body that follows its transform keeps its old stamp: if a parent's write moved it, the
        // next step takes it along.
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (!b.SimulationMoved) continue;
            b.SyncedStamp = b.Transform.HierarchyChangeStamp;
            foreach (var c in b.Colliders) c.SyncedStamp = c.Transform.HierarchyChangeStamp;
        }
    }

    private void SortByDepth()
    {
        // Insertion sort: the order barely changes from step to step, and it allocates nothing.
        for (int i = 1; i < bodies.Count; i++)
        {
            var b = bodies[i];
            int j = i - 1;
            while (j >= 0 && bodies[j].Depth > b.Depth)
            {
                bodies[j + 1] = bodies[j];
                j--;
            }
            bodies[j + 1] = b;
        }
    }

    private void DeliverContacts()
    {
        foreach (var change in triggerChanges) delivery.Trigger(change.Begins, change.A, change.B);
        triggerChanges.Clear();
        var hits = collisions.Hits;
        for (int i = 0; i < hits.Count; i++)
        {
            var hit = hits[i];
            if (hit.Began) delivery.CollisionBegin(hit.A, hit.B, collisions.ImpulseOf(i), collisions.PointsOf(i));
        }
    }

    /// <summary>I⁻¹·x in world axes, for a body's current orientation.</summary>
    private static Vec3 InverseInertiaTimes(Jitter2.Dynamics.RigidBody jb, Vec3 worldVector)
    {
        if (worldVector == Vec3.Zero) return Vec3.Zero;
        var q = jb.Orientation.ToQuat();
        var local = Vec3.Transform(worldVector, Quat.Inverse(q)).ToJ();
        var inverse = jb.InverseInertia;
        var turned = JVector.Transform(local, inverse).ToVec3();
        return Vec3.Transform(turned, q);
    }

    // Compiled optimised at its first call: quaternion products run slowly as precompiled code.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Vec3 AngularVelocityBetween(Quat from, Quat to, float dt)
    {
        var delta = Quat.Normalize(to * Quat.Inverse(from));
        if (delta.W < 0f) delta = -delta; // the short way round
        float sinHalf = MathF.Sqrt(delta.X * delta.X + delta.Y * delta.Y + delta.Z * delta.Z);
        if (sinHalf < 1e-7f) return Vec3.Zero;
        float angle = 2f * MathF.Atan2(sinHalf, delta.W);
        return new Vec3(delta.X, delta.Y, delta.Z) / sinHalf * (angle / dt);
    }

    // ---- joints ----

    private void ConnectJoints()
    {
        for (int i = 0; i < joints.Count; i++)
        {
            var j = joints[i];
            if (j.Dirty || j.Socket is { IsValid: false }) ReleaseJoint(j);
            if (j.Socket != null) continue;
            var own = j.SceneObject.Get<PhysicsBody>();
            if (own?.JBody == null) continue;
            var other = j.ConnectedBody;
            if (other != null && other.JBody == null) continue;
            if (other == own)
            {
                if (j.Dirty) engine.Log.Warning($"{j} is connected to its own body; it holds nothing.");
                j.Dirty = false;
                continue;
            }
            j.Dirty = false;
            var b1 = own.JBody;
            var b2 = other?.JBody ?? world.NullBody;
            var t = j.Transform;
            var anchor = t.PointToWorld(j.Anchor).ToJ();
            var axis = t.DirectionToWorld(j.Axis).ToJ();
            j.Socket = world.CreateConstraint<BallSocket>(b1, b2);
            j.Socket.Initialize(anchor);
            if (j.SwingLimit < 180f)
            {
                j.Cone = world.CreateConstraint<ConeLimit>(b1, b2);
                j.Cone.Initialize(axis, AngularLimit.FromDegree(0f, j.SwingLimit));
            }
            if (j.TwistLimit < 180f)
            {
                j.Twist = world.CreateConstraint<TwistAngle>(b1, b2);
                j.Twist.Initialize(axis, axis, AngularLimit.FromDegree(-j.TwistLimit, j.TwistLimit));
            }
        }
    }

    private void ReleaseJoint(BallJoint j)
    {
        // A body that left the world took its constraints with it; only live ones are removed.
        if (j.Socket is { IsValid: true }) world.Remove(j.Socket);
        if (j.Cone is { IsValid: true }) world.Remove(j.Cone);
        if (j.Twist is { IsValid: true }) world.Remove(j.Twist);
        j.Socket = null;
        j.Cone = null;
        j.Twist = null;
    }
}
