using System.Runtime.CompilerServices;
using LumenTide.Core;

namespace LumenTide.Platform;

/// <summary>
/// The placement of a scene object: a local position, rotation and scale relative to its parent.
/// World values are worked out from the parent chain when first read after a change and kept
/// until this transform or an ancestor changes again; written world values are turned back into
/// local ones. Directions follow the world's axes: +Z forward, +X right, +Y up.
/// </summary>
public sealed class SceneTransform
{
    private static long changeCounter;

    private Vec3 localPosition;
    private Quat localRotation = Quat.Identity;
    private Vec3 localScale = Vec3.One;
    private SceneTransform? parent;
    private readonly List<SceneTransform> children = new();
    private long changeStamp;

    // The world pose, worked out from the parent's on first read. A transform whose pose is out of
    // date has every descendant out of date too, so marking stops at one that already is.
    private Vec3 worldPosition;
    private Quat worldRotation = Quat.Identity;
    private Vec3 worldScale = Vec3.One;
    private bool worldStale = true;

    // Bodies and colliders registered with the physics on this transform, and on it and below it:
    // a change reaches the physics world's list of moved transforms only where one of them can see it.
    internal int PhysicsUsers;
    internal int PhysicsUsersBelow;
    internal bool PhysicsMoved;

    internal SceneTransform(SceneObject owner)
    {
        SceneObject = owner;
        Touch();
    }

    public SceneObject SceneObject { get; }
    public SceneTransform? Parent => parent;
    public int ChildCount => children.Count;
    public SceneTransform GetChild(int index) => children[index];
    public IReadOnlyList<SceneTransform> Children => children;

    public SceneTransform Root
    {
        get
        {
            var t = this;
            while (t.parent != null) t = t.parent;
            return t;
        }
    }

    public Vec3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; Touch(); }
    }

    public Quat LocalRotation
    {
        get => localRotation;
        set { localRotation = Quat.Normalize(value); Touch(); }
    }

    public Vec3 LocalScale
    {
        get => localScale;
        set { localScale = value; Touch(); }
    }

    public Vec3 LocalEulerAngles
    {
        get => Rotations.ToEuler(localRotation);
        set => LocalRotation = Rotations.Euler(value);
    }

    public Vec3 Position
    {
        get
        {
            if (worldStale) RefreshWorld();
            return worldPosition;
        }
        set { localPosition = parent == null ? value : parent.PointToLocal(value); Touch(); }
    }

    public Quat Rotation
    {
        get
        {
            if (worldStale) RefreshWorld();
            return worldRotation;
        }
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        set
        {
            localRotation = parent == null ? Quat.Normalize(value) : Quat.Normalize(Quat.Inverse(parent.Rotation) * value);
            Touch();
        }
    }

    public Vec3 EulerAngles
    {
        get => Rotations.ToEuler(Rotation);
        set => Rotation = Rotations.Euler(value);
    }

    /// <summary>The product of the scales up the chain (exact without rotated, non-uniform parents).</summary>
    public Vec3 LossyScale
    {
        get
        {
            if (worldStale) RefreshWorld();
            return worldScale;
        }
    }

    // Compiled optimised at its first call: quaternion products run slowly as precompiled code.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void RefreshWorld()
    {
        if (parent == null)
        {
            worldPosition = localPosition;
            worldRotation = localRotation;
            worldScale = localScale;
        }
        else
        {
            if (parent.worldStale) parent.RefreshWorld();
            worldScale = parent.worldScale * localScale;
            worldRotation = Quat.Normalize(parent.worldRotation * localRotation);
            worldPosition = parent.worldPosition + Vec3.Transform(localPosition * parent.worldScale, parent.worldRotation);
        }
        worldStale = false;
    }

    private void MarkWorldStale()
    {
        if (worldStale) return;
        worldStale = true;
        for (int i = 0; i < children.Count; i++) children[i].MarkWorldStale();
    }

    public Vec3 Forward
    {
        get => Vec3.Transform(Vec3.UnitZ, Rotation);
        set => Rotation = Rotations.LookRotation(value, Vec3.UnitY);
    }

    public Vec3 Right => Vec3.Transform(Vec3.UnitX, Rotation);
    public Vec3 Up => Vec3.Transform(Vec3.UnitY, Rotation);

    public void SetPositionAndRotation(Vec3 position, Quat rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void SetLocalPositionAndRotation(Vec3 position, Quat rotation)
    {
        localPosition = position;
        localRotation = Quat.Normalize(rotation);
        Touch();
    }

    /// <summary>Local to world: scale, then rotate, then translate, up the parent chain.</summary>
    public Mat4 LocalToWorld
    {
        get
        {
            var local = Mat4.CreateScale(localScale) * Mat4.CreateFromQuaternion(localRotation) * Mat4.CreateTranslation(localPosition);
            return parent == null ? local : local * parent.LocalToWorld;
        }
    }

    public Mat4 WorldToLocal => Mat4.Invert(LocalToWorld, out var inv) ? inv : Mat4.Identity;

    public Vec3 PointToWorld(Vec3 local) => Position + Vec3.Transform(local * LossyScale, Rotation);

    public Vec3 PointToLocal(Vec3 world)
    {
        var s = LossyScale;
        var v = Vec3.Transform(world - Position, Quat.Inverse(Rotation));
        return new Vec3(SafeDiv(v.X, s.X), SafeDiv(v.Y, s.Y), SafeDiv(v.Z, s.Z));
    }

    /// <summary>A vector from local to world space, with rotation and scale.</summary>
    public Vec3 VectorToWorld(Vec3 local) => Vec3.Transform(local * LossyScale, Rotation);

    public Vec3 VectorToLocal(Vec3 world)
    {
        var s = LossyScale;
        var v = Vec3.Transform(world, Quat.Inverse(Rotation));
        return new Vec3(SafeDiv(v.X, s.X), SafeDiv(v.Y, s.Y), SafeDiv(v.Z, s.Z));
    }

    /// <summary>A direction from local to world space: rotation only.</summary>
    public Vec3 DirectionToWorld(Vec3 local) => Vec3.Transform(local, Rotation);
    public Vec3 DirectionToLocal(Vec3 world) => Vec3.Transform(world, Quat.Inverse(Rotation));

    /// <summary>Turns the forward axis towards a world point, keeping up as close to <paramref name="up"/> as possible.</summary>
    public void LookAtPoint(Vec3 worldPoint, Vec3 up)
    {
        var dir = worldPoint - Position;
        if (dir.LengthSquared() > 1e-12f) Rotation = Rotations.LookRotation(dir, up);
    }

    public void LookAtPoint(Vec3 worldPoint) => LookAtPoint(worldPoint, Vec3.UnitY);

    /// <summary>Rotates by Euler angles in degrees, about the local axes or the world axes.</summary>
    public void RotateBy(Vec3 eulerDegrees, bool inWorldSpace = false)
    {
        var q = Rotations.Euler(eulerDegrees);
        Rotation = inWorldSpace ? q * Rotation : Rotation * q;
    }

    public void MoveBy(Vec3 worldOffset) => Position += worldOffset;

    /// <summary>
    /// Makes <paramref name="newParent"/> (or none) the parent. With <paramref name="keepWorldPlacement"/>
    /// the object stays where it is in the world; without, its local values are kept as they are.
    /// </summary>
    public void SetParent(SceneTransform? newParent, bool keepWorldPlacement = true)
    {
        if (newParent == parent) return;
        for (var p = newParent; p != null; p = p.parent)
        {
            if (p == this) throw new InvalidOperationException($"{SceneObject.Name} cannot become a child of its own descendant.");
        }
        Vec3 worldPos = default;
        Quat worldRot = default;
        Vec3 worldScale = default;
        if (keepWorldPlacement)
        {
            worldPos = Position;
            worldRot = Rotation;
            worldScale = LossyScale;
        }
        bool wasActive = SceneObject.ActiveInHierarchy;
        parent?.children.Remove(this);
        CountPhysicsUsersUp(parent, -PhysicsUsersBelow);
        parent = newParent;
        parent?.children.Add(this);
        CountPhysicsUsersUp(parent, PhysicsUsersBelow);
        if (keepWorldPlacement)
        {
            Position = worldPos;
            Rotation = worldRot;
            var ps = parent?.LossyScale ?? Vec3.One;
            localScale = new Vec3(SafeDiv(worldScale.X, ps.X), SafeDiv(worldScale.Y, ps.Y), SafeDiv(worldScale.Z, ps.Z));
        }
        Touch();
        SceneObject.OnParentChanged(wasActive);
    }

    /// <summary>Finds a descendant by name, depth first; a path with '/' walks direct children.</summary>
    public SceneTransform? Find(string name)
    {
        if (name.Contains('/'))
        {
            var t = this;
            foreach (var part in name.Split('/'))
            {
                t = t.children.Find(c => c.SceneObject.Name == part);
                if (t == null) return null;
            }
            return t;
        }
        foreach (var c in children)
        {
            if (c.SceneObject.Name == name) return c;
            var deeper = c.Find(name);
            if (deeper != null) return deeper;
        }
        return null;
    }

    internal void DetachChildForDestroy(SceneTransform child) => children.Remove(child);
    internal void ClearParentForDestroy()
    {
        CountPhysicsUsersUp(parent, -PhysicsUsersBelow);
        parent = null;
        MarkWorldStale();
    }
    internal void ClearChildrenForDestroy() => children.Clear();

    /// <summary>A stamp that grows whenever this transform or one of its ancestors changes.</summary>
    public long HierarchyChangeStamp
    {
        get
        {
            long s = changeStamp;
            for (var p = parent; p != null; p = p.parent)
                if (p.changeStamp > s) s = p.changeStamp;
            return s;
        }
    }

    private void Touch()
    {
        changeStamp = Interlocked.Increment(ref changeCounter);
        MarkWorldStale();
        if (PhysicsUsersBelow > 0) NotePhysicsMove();
    }

    /// <summary>A body or collider on this transform registered with the physics (+1) or left it (-1).</summary>
    internal void CountPhysicsUser(int delta)
    {
        PhysicsUsers += delta;
        PhysicsUsersBelow += delta;
        CountPhysicsUsersUp(parent, delta);
    }

    private static void CountPhysicsUsersUp(SceneTransform? from, int delta)
    {
        if (delta == 0) return;
        for (var p = from; p != null; p = p.parent) p.PhysicsUsersBelow += delta;
    }

    /// <summary>This transform and those below it that the physics sees have moved: the world takes them in at its next sync.</summary>
    private void NotePhysicsMove()
    {
        if (PhysicsUsers > 0 && !PhysicsMoved && SceneObject.Engine.Physics is Physics.PhysicsWorld world) world.NoteMoved(this);
        for (int i = 0; i < children.Count; i++)
            if (children[i].PhysicsUsersBelow > 0) children[i].NotePhysicsMove();
    }

    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? 0f : a / b;

    public override string ToString() => $"{SceneObject.Name} transform";
}
