using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace LumenTide.Platform.Physics.Jitter;

/// <summary>
/// Notes the contact pairs that begin during a step and, once the solver is done, what they
/// amounted to: the two colliders, the contact points and the impulse the step gave them.
/// It also gives every new pair the friction and bounciness of its two colliders.
/// </summary>
internal sealed class CollisionReporter
{
    /// <summary>A new contact pair as seen by its first collider.</summary>
    public struct Hit
    {
        public Collider A;
        public Collider B;
        /// <summary>The impulse on A's side (B got the opposite).</summary>
        public Vec3 ImpulseOnA;
        public int FirstPoint;
        public int PointCount;
    }

    private readonly List<Arbiter> begun = new(16);
    private readonly List<Hit> hits = new(16);
    /// <summary>Contact points as seen from A: the normals push A away from B.</summary>
    private readonly List<ContactPoint> points = new(64);

    public readonly Action<Arbiter> OnBegin;
    public readonly Action<Arbiter> OnEnd;

    public CollisionReporter()
    {
        OnBegin = Begin;
        OnEnd = End;
    }

    public IReadOnlyList<Hit> Hits => hits;
    public ReadOnlySpan<ContactPoint> PointsOf(in Hit hit) =>
        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(points).Slice(hit.FirstPoint, hit.PointCount);

    public void BeginStep()
    {
        begun.Clear();
        hits.Clear();
        points.Clear();
    }

    private void Begin(Arbiter arbiter)
    {
        // The library tells both bodies of a pair; one note is enough.
        if (begun.Contains(arbiter)) return;
        begun.Add(arbiter);

        ref var data = ref arbiter.Handle.Data;
        var a = ColliderOf(arbiter.Body1, data.Key.Key1);
        var b = ColliderOf(arbiter.Body2, data.Key.Key2);
        if (a == null || b == null) return;
        data.Friction = MathF.Min(a.Friction, b.Friction);
        data.Restitution = MathF.Max(a.Bounciness, b.Bounciness);
    }

    private void End(Arbiter arbiter)
    {
        // A pair that begins and ends within one step still hit: read it before the library recycles it.
        int i = begun.IndexOf(arbiter);
        if (i < 0) return;
        Capture(arbiter);
        begun.RemoveAt(i);
    }

    /// <summary>Reads the pairs that began in the step, after the solver has run.</summary>
    public void CaptureAfterStep()
    {
        foreach (var arbiter in begun) Capture(arbiter);
        begun.Clear();
    }

    private void Capture(Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        var a = ColliderOf(arbiter.Body1, data.Key.Key1);
        var b = ColliderOf(arbiter.Body2, data.Key.Key2);
        if (a == null || b == null) return;

        var origin = arbiter.Body1.Position;
        int first = points.Count;
        Vec3 impulse = Vec3.Zero;
        AddPoint(ref data.Contact0, data.UsageMask, 0, origin, ref impulse);
        AddPoint(ref data.Contact1, data.UsageMask, 1, origin, ref impulse);
        AddPoint(ref data.Contact2, data.UsageMask, 2, origin, ref impulse);
        AddPoint(ref data.Contact3, data.UsageMask, 3, origin, ref impulse);
        hits.Add(new Hit { A = a, B = b, ImpulseOnA = impulse, FirstPoint = first, PointCount = points.Count - first });
    }

    private void AddPoint(ref ContactData.Contact contact, uint usage, int slot, in JVector origin, ref Vec3 impulse)
    {
        // Bits 0-3: the point is still valid; bits 4-7: the solver used it in the step.
        if ((usage & ((1u << slot) | (1u << (slot + 4)))) == 0) return;
        // The library's normal pushes the second body along it and the first against it.
        var normalOnA = -contact.Normal.ToVec3();
        float j = contact.Impulse;
        impulse += normalOnA * j;
        points.Add(new ContactPoint((origin + contact.RelativePosition1).ToVec3(), normalOnA, j));
    }

    /// <summary>The collider of one shape of a body: a static host stands for one collider; a body searches its own.</summary>
    private static Collider? ColliderOf(RigidBody body, ulong shapeId)
    {
        if (body.Tag is Collider single) return single;
        if (body.Tag is not PhysicsBody owner) return null;
        foreach (var c in owner.Colliders)
            foreach (var s in c.Shapes)
                if (s.ShapeId == shapeId) return c;
        return null;
    }
}
