using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Dynamics;

namespace LumenTide.Platform.Physics.Jitter;

/// <summary>
/// Room in the library's world-wide pair and solver lists for every body that is made, whether it
/// is in the world yet or not: a rider's bones are made with its racer and join the world only in
/// a wreck, and the pile of wrecked riders grows all race long. Without this the library's pair
/// lookup, its pool of pairs and the solver's sorted lists kept doubling in the middle of races.
/// The room is made as the level and its racers are built, in steps of powers of two. The library
/// has no setting for these sizes, so they are reached through its internal fields; a library
/// update that renames them fails the physics world's tests at once (the look-ups throw).
/// </summary>
internal sealed class SolverRoom
{
    /// <summary>
    /// Contact pairs of shapes there is room for, per body made: a crowd of a hundred racers with
    /// its wrecked riders keeps about 1.3 per body in the world, and fewer per body made.
    /// </summary>
    public const int PairsPerBody = 2;

    /// <summary>Joint constraints per body made: a rider's bones have one joint each, but the hips.</summary>
    public const int ConstraintsPerBody = 1;

    /// <summary>The two limits (swing and twist) each joint adds.</summary>
    public const int LimitsPerBody = 2;

    /// <summary>Shapes per body made that may move in a step (a jet has a few, a bone one).</summary>
    public const int MovingShapesPerBody = 2;

    private readonly World world;
    private readonly Dictionary<ArbiterKey, Arbiter>[] shards;
    private readonly (object List, PropertyInfo Capacity)[] pairLists;
    private readonly (object List, PropertyInfo Capacity)[] constraintLists;
    private readonly (object List, PropertyInfo Capacity)[] limitLists;
    private readonly (object List, PropertyInfo Capacity)[] bodyLists;
    // Pairs that begin or break in one step: far fewer than all pairs, but a hundred racers
    // meeting the water at the start begin hundreds.
    private readonly (object List, PropertyInfo Capacity)[] stepPairLists;
    private readonly (object Bag, FieldInfo Items)[] stepPairBags;
    private readonly (object Bag, FieldInfo Items) movedShapes;
    private int madeFor;

    public SolverRoom(World world)
    {
        this.world = world;
        var lookup = Field(world, "arbiters");
        shards = Field(lookup, "dictionaries") as Dictionary<ArbiterKey, Arbiter>[]
            ?? throw new MissingFieldException("The physics library's pair lookup has no shards of pairs (dictionaries).");
        pairLists = [List("sortedContacts")];
        constraintLists = [List("sortedConstraints")];
        limitLists = [List("sortedSmallConstraints")];
        bodyLists = [List("islandRanges")];
        stepPairLists = [List("dispatchArbiters"), List("retiredArbiters")];
        stepPairBags = [Bag(world, "deferredArbiters"), Bag(world, "brokenArbiters")];
        movedShapes = Bag(world.DynamicTree, "movedProxies");
    }

    /// <summary>
    /// Reads and writes back, twice, what every reflective member holds, which changes nothing:
    /// the runtime compiles a member's fast invoker as it is used again, a fraction of a
    /// millisecond each, so a room made ahead on a worker does that there rather than in the
    /// first level load, as each growth step first sets the lists' sizes.
    /// </summary>
    public void WarmUp()
    {
        for (int pass = 0; pass < 2; pass++)
        {
            foreach (var lists in new[] { pairLists, constraintLists, limitLists, bodyLists, stepPairLists })
                foreach (var (list, capacity) in lists) capacity.SetValue(list, capacity.GetValue(list));
            foreach (var (bag, items) in stepPairBags) items.SetValue(bag, items.GetValue(bag));
            movedShapes.Items.SetValue(movedShapes.Bag, movedShapes.Items.GetValue(movedShapes.Bag));
        }
    }

    /// <summary>Makes room for the pairs, joints and islands of <paramref name="bodiesMade"/> bodies, when it has not yet.</summary>
    public void MakeFor(int bodiesMade)
    {
        int bodies = ContactRoom.Rounded(bodiesMade);
        if (bodies <= madeFor) return;
        madeFor = bodies;

        int pairs = PairsPerBody * bodies;
        int inUse = 0;
        // The lookup's shards are picked by a hash seeded anew in every process, so a few pairs
        // spread unevenly: each shard gets room for more than its share.
        foreach (var shard in shards)
        {
            shard.EnsureCapacity(Math.Max(16, 2 * pairs / shards.Length));
            inUse += shard.Count;
        }
        FillPairPool(pairs - inUse);
        Grow(pairLists, pairs);
        Grow(constraintLists, ConstraintsPerBody * bodies);
        Grow(limitLists, LimitsPerBody * bodies);
        Grow(bodyLists, bodies);
        IslandLookup(world).EnsureCapacity(bodies);
        Grow(stepPairLists, pairs / 4);
        foreach (var bag in stepPairBags) Grow(bag, pairs / 4);
        Grow(movedShapes, MovingShapesPerBody * bodies);
    }

    /// <summary>
    /// A pair that begins takes a pair object from the world's pool, or the library makes one when
    /// the pool is empty. The new ones go under those already in the pool, so pairs are handed out
    /// in the same order as before and a new one stands only where the library would have made one.
    /// </summary>
    private void FillPairPool(int wanted)
    {
        var pool = PairPool(world);
        int missing = wanted - pool.Count;
        if (missing <= 0) return;
        var pooled = pool.ToArray();
        pool.Clear();
        pool.EnsureCapacity(wanted);
        for (int i = 0; i < missing; i++) pool.Push(new Arbiter());
        for (int i = pooled.Length - 1; i >= 0; i--) pool.Push(pooled[i]);
    }

    private static void Grow((object List, PropertyInfo Capacity)[] lists, int room)
    {
        foreach (var (list, capacity) in lists)
            if ((int)capacity.GetValue(list)! < room) capacity.SetValue(list, room);
    }

    /// <summary>The library's bags double their array when full; a bigger one takes their items over.</summary>
    private static void Grow((object Bag, FieldInfo Items) bag, int room)
    {
        var items = (Array)bag.Items.GetValue(bag.Bag)!;
        if (items.Length >= room) return;
        var bigger = Array.CreateInstance(items.GetType().GetElementType()!, room);
        Array.Copy(items, bigger, items.Length);
        bag.Items.SetValue(bag.Bag, bigger);
    }

    private static (object, FieldInfo) Bag(object owner, string name)
    {
        var bag = Field(owner, name);
        var items = bag.GetType().GetField("array", BindingFlags.Instance | BindingFlags.NonPublic);
        return items != null && items.FieldType.IsArray
            ? (bag, items)
            : throw new MissingFieldException($"The physics library's {name} keeps no array of items.");
    }

    // These lists hold structs the library hides, so they are reached by name and sized through their Capacity.
    private (object, PropertyInfo) List(string name)
    {
        var list = Field(world, name);
        var capacity = list.GetType().GetProperty("Capacity")
            ?? throw new MissingMemberException($"The physics library's {name} is not a list.");
        return (list, capacity);
    }

    private static object Field(object owner, string name) =>
        owner.GetType().GetField(name, BindingFlags.Instance | BindingFlags.NonPublic)?.GetValue(owner)
        ?? throw new MissingFieldException($"The physics library's {owner.GetType().Name} has no {name}.");

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "arbiterPool")]
    private static extern ref Stack<Arbiter> PairPool(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "handleToIsland")]
    private static extern ref Dictionary<int, int> IslandLookup(World world);
}
