using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2.Collision;

namespace LumenTide.Platform.Physics.Jitter;

/// <summary>
/// Keeps the broad phase's table of overlapping pairs at the largest size it has needed. The
/// library doubles the table (16,384 slots at least) when more than half of its slots hold a pair
/// and makes a new, smaller one when fewer than an eighth do; a crowded race crosses those marks
/// back and forth (riders' ragdolls, packs of racers), and every crossing is a new array of up to
/// a megabyte. The library offers no setting for the table, so this reaches into it: it adds an
/// eighth of the table's slots to the library's own count of pairs, which is exactly what its
/// shrinking rule needs never to fire; the count is read by nothing but the resize rules (and by
/// <see cref="DynamicTree.HashSetInfo"/>, which <see cref="Count"/> corrects). The table still
/// grows when needed, a little earlier than the library would grow it: at 3/8 full instead of 1/2.
/// A library update that renames these members fails the physics world's own tests at once
/// (the accessors throw), never silently.
/// </summary>
internal sealed class PairTable
{
    private const string SetType = "Jitter2.Collision.PairHashSet, Jitter2";

    /// <summary>The smallest table the library makes; below it nothing ever shrinks.</summary>
    public const int MinimumSlots = 16384;

    private readonly DynamicTree tree;
    private readonly object set;
    private int offset;
    private int pinnedSlots;

    public PairTable(DynamicTree tree)
    {
        this.tree = tree;
        // Read once per world; the accessors below cannot name a field of a type the library hides.
        set = typeof(DynamicTree).GetField("potentialPairs", BindingFlags.Instance | BindingFlags.NonPublic)?.GetValue(tree)
              ?? throw new MissingFieldException("The physics library's broad phase has no pair table (potentialPairs).");
        pinnedSlots = Slots;
    }

    /// <summary>Slots in the table now.</summary>
    public int Slots => tree.HashSetInfo.TotalSize;

    /// <summary>Pairs in the table now.</summary>
    public int Count => tree.HashSetInfo.Count - offset;

    /// <summary>After the library may have grown the table: holds it at its new size.</summary>
    public void Pin()
    {
        int slots = Slots;
        if (slots == pinnedSlots) return;
        pinnedSlots = slots;
        int wanted = slots > MinimumSlots ? slots / 8 : 0;
        CountOf(set) += wanted - offset;
        offset = wanted;
    }

    /// <summary>
    /// Makes the table big enough for <paramref name="pairs"/> pairs without growing again, and
    /// holds it there. For a scene known to be crowded, so the table is made as it is set up
    /// rather than in the middle of a race.
    /// </summary>
    public void Reserve(int pairs)
    {
        int slots = MinimumSlots;
        // Pinned, a table of S slots grows once it holds 3S/8 pairs.
        while (slots / 8 * 3 < pairs) slots *= 2;
        if (slots <= Slots) return;
        Resize(set, slots);
        Pin();
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "count")]
    private static extern ref int CountOf([UnsafeAccessorType(SetType)] object set);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "Resize")]
    private static extern void Resize([UnsafeAccessorType(SetType)] object set, int size);
}
