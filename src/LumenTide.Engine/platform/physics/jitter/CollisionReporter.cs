using System.Runtime.InteropServices;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace LumenTide.Platform.Physics.Jitter;

/// <summary>
/// Finds the collider pairs that start touching in a step and what the step's contacts between
/// them amounted to: their points and total impulse. The library keeps one contact pair per pair
/// of shapes, so a body resting across several triangles of a mesh touches it through several;
/// the game hears one collision per pair of colliders. New shape pairs also get the friction and
/// bounciness of their two colliders here.
/// </summary>
internal sealed class CollisionReporter
{
    /// <summary>A collider pair touching in this step, as seen by A.</summary>
    public struct Hit
    {
        public Collider A;
        public Collider B;
        public int SeenInStep;
        /// <summary>The pair was not touching before this step; only such a pair has its points read.</summary>
        public bool Began;
        /// <summary>Where the points of a pair that began are kept (<see cref="begun"/>).</summary>
        internal int Points;
    }

    /// <summary>What the step's contacts of a pair that began touching amounted to.</summary>
    private struct BegunPair
    {
        /// <summary>The impulse on A's side (B got the opposite).</summary>
        public Vec3 ImpulseOnA;
        public ContactBuffer Points;
        public int PointCount;
    }

    // Bits 0-3 of a contact's usage: the point is still valid; bits 4-7: the solver used it this step.
    private const uint TouchedMask = ContactData.MaskContactAll | (ContactData.MaskContactAll << 4);

    private readonly Dictionary<long, int> touching = new(64);   // pair → the step it was last seen in
    private readonly Dictionary<long, int> stepPairs = new(64);  // pair → index into hits, this step
    // Every pair touching in a step is listed, but only the few that began have their points
    // read: a crowd on the water keeps hundreds of pairs touching and begins a handful a step.
    private readonly List<Hit> hits = new(16);
    private readonly List<BegunPair> begun = new(16);
    private readonly List<long> gone = new(16);
    private readonly List<Arbiter> endedThisStep = new(16);
    private readonly List<Arbiter> bodyContacts = new(16);
    private static readonly Comparison<Hit> HitOrder = static (x, y) => PairKey(x.A, x.B).CompareTo(PairKey(y.A, y.B));
    private int step;

    public readonly Action<Arbiter> OnBegin;
    public readonly Action<Arbiter> OnEnd;

    public CollisionReporter()
    {
        OnBegin = Begin;
        OnEnd = End;
    }

    public IReadOnlyList<Hit> Hits => hits;

    /// <summary>The points of a hit that began, as seen from A: the normals push A away from B.</summary>
    public ReadOnlySpan<ContactPoint> PointsOf(int hitIndex)
    {
        ref var pair = ref CollectionsMarshal.AsSpan(begun)[hits[hitIndex].Points];
        return MemoryMarshal.CreateReadOnlySpan(ref pair.Points[0], pair.PointCount);
    }

    /// <summary>The step's impulse on A's side of a hit that began.</summary>
    public Vec3 ImpulseOf(int hitIndex) => begun[hits[hitIndex].Points].ImpulseOnA;

    /// <summary>
    /// Room for the pairs of <paramref name="bodies"/> moving bodies, so that a crowd piling up
    /// (wrecked riders' bones joining it) does not grow the lists in the middle of a race. Each
    /// body touches about one other collider at a time; a step begins and ends far fewer pairs (a
    /// hundred racers meeting the water at the start: a hundred).
    /// </summary>
    public void MakeRoom(int bodies)
    {
        int pairs = ContactRoom.Rounded(bodies);
        if (hits.Capacity >= pairs) return;
        hits.Capacity = pairs;
        stepPairs.EnsureCapacity(pairs);
        touching.EnsureCapacity(pairs);
        int few = Math.Max(16, pairs / 4);
        if (begun.Capacity < few) begun.Capacity = few;
        if (gone.Capacity < few) gone.Capacity = few;
        if (endedThisStep.Capacity < few) endedThisStep.Capacity = few;
    }

    public void BeginStep()
    {
        step++;
        stepPairs.Clear();
        hits.Clear();
        begun.Clear();
        endedThisStep.Clear();
    }

    private void Begin(Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        var a = ColliderOf(arbiter.Body1, data.Key.Key1);
        var b = ColliderOf(arbiter.Body2, data.Key.Key2);
        if (a == null || b == null) return;
        data.Friction = MathF.Min(a.Friction, b.Friction);
        data.Restitution = MathF.Max(a.Bounciness, b.Bounciness);
    }

    private void End(Arbiter arbiter)
    {
        // A contact that begins and ends within one step still hit: read it before the library
        // recycles it. Both bodies of a pair report its end; one reading is enough.
        if (endedThisStep.Contains(arbiter)) return;
        endedThisStep.Add(arbiter);
        ref var data = ref arbiter.Handle.Data;
        var a = ColliderOf(arbiter.Body1, data.Key.Key1);
        var b = ColliderOf(arbiter.Body2, data.Key.Key2);
        if (a == null || b == null || touching.ContainsKey(PairKey(a, b))) return;
        Accumulate(arbiter, a, b, live: false);
    }

    /// <summary>Reads the contacts of the bodies after the solver has run and marks the pairs that are new.</summary>
    public void CaptureAfterStep(List<PhysicsBody> bodies)
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var jb = bodies[i].JBody;
            if (jb == null || jb.Contacts.Count == 0) continue;
            // In a fixed order: a pair's points and impulse add up the same way in every run.
            ArbiterOrder.Sorted(jb, bodyContacts);
            foreach (var arbiter in bodyContacts)
            {
                // A pair of two bodies shows up in both; read it from its first body only.
                if (arbiter.Body1 != jb && arbiter.Body1.Tag is PhysicsBody) continue;
                ref var data = ref arbiter.Handle.Data;
                // A point the solver pushed on this step counts even when it broke as the bodies
                // moved: a racer driven into a flat face is stopped that way every step, and the
                // face never shows a point that is still valid.
                if ((data.UsageMask & TouchedMask) == 0) continue;
                var a = ColliderOf(arbiter.Body1, data.Key.Key1);
                var b = ColliderOf(arbiter.Body2, data.Key.Key2);
                if (a != null && b != null) Accumulate(arbiter, a, b, live: true);
            }
        }

        bodyContacts.Clear();
        // Delivered in the order of their collider pairs: the contacts read as they ended, inside
        // the library's step, came in the library's own order.
        if (hits.Count > 1) hits.Sort(HitOrder);

        var span = CollectionsMarshal.AsSpan(hits);
        for (int i = 0; i < span.Length; i++)
        {
            ref var hit = ref span[i];
            // A pair seen only as it ended is not touching any more.
            if (hit.SeenInStep == step) touching[PairKey(hit.A, hit.B)] = step;
        }

        // Sleeping bodies keep their contacts, so a pair that was not seen has really parted.
        gone.Clear();
        foreach (var (key, seen) in touching)
            if (seen != step) gone.Add(key);
        foreach (var key in gone) touching.Remove(key);
    }

    public void Forget(Collider c)
    {
        gone.Clear();
        foreach (var (key, _) in touching)
            if ((int)(key >> 32) == c.Id || (int)key == c.Id) gone.Add(key);
        foreach (var key in gone) touching.Remove(key);
    }

    private void Accumulate(Arbiter arbiter, Collider a, Collider b, bool live)
    {
        long key = PairKey(a, b);
        ref int index = ref CollectionsMarshal.GetValueRefOrAddDefault(stepPairs, key, out bool existed);
        if (!existed)
        {
            index = hits.Count;
            // The pairs touching before this step are the ones the last step left in touching.
            bool began = !touching.ContainsKey(key);
            hits.Add(new Hit { A = a, B = b, Began = began, Points = began ? begun.Count : -1 });
            if (began) begun.Add(default);
        }
        ref var hit = ref CollectionsMarshal.AsSpan(hits)[index];
        if (live) hit.SeenInStep = step;
        if (!hit.Began) return;

        // The pair's first collider is the reference side; flip what the library reports the other way round.
        float side = hit.A == a ? 1f : -1f;
        ref var pair = ref CollectionsMarshal.AsSpan(begun)[hit.Points];
        ref var data = ref arbiter.Handle.Data;
        var origin = arbiter.Body1.Position;
        AddPoint(ref pair, ref data.Contact0, data.UsageMask, 0, origin, side);
        AddPoint(ref pair, ref data.Contact1, data.UsageMask, 1, origin, side);
        AddPoint(ref pair, ref data.Contact2, data.UsageMask, 2, origin, side);
        AddPoint(ref pair, ref data.Contact3, data.UsageMask, 3, origin, side);
    }

    private static void AddPoint(ref BegunPair pair, ref ContactData.Contact contact, uint usage, int slot, in JVector origin, float side)
    {
        if ((usage & ((1u << slot) | (1u << (slot + 4)))) == 0) return;
        // The library's normal pushes the second body along it and the first against it.
        var normalOnA = -contact.Normal.ToVec3() * side;
        float j = contact.Impulse;
        pair.ImpulseOnA += normalOnA * j;
        if (pair.PointCount >= Collision.MaxContacts) return;
        pair.Points[pair.PointCount++] = new ContactPoint((origin + contact.RelativePosition1).ToVec3(), normalOnA, j);
    }

    private static long PairKey(Collider a, Collider b) =>
        a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;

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

/// <summary>Room for the points of one collider pair, kept inline so a step allocates nothing.</summary>
[System.Runtime.CompilerServices.InlineArray(Collision.MaxContacts)]
internal struct ContactBuffer
{
    private ContactPoint first;
}
