namespace LumenTide.Platform.Physics.Jitter;

/// <summary>
/// Keeps the trigger overlaps of the last step and turns changes into begin and end reports,
/// once per pair of colliders. A pair whose bodies all sleep is not tested by the library; it
/// counts as still overlapping until one of them wakes.
/// </summary>
internal sealed class TriggerTracker
{
    private struct Overlap
    {
        public Collider A;
        public Collider B;
        public int SeenInStep;
        public bool Reported;
    }

    public readonly record struct Change(bool Begins, Collider A, Collider B);

    private readonly Dictionary<long, Overlap> overlaps = new(64);
    private readonly List<long> ended = new(16);
    private int step;

    public int Count => overlaps.Count;

    public void BeginStep() => step++;

    public void NoteOverlap(Collider a, Collider b)
    {
        if (a.Id > b.Id) (a, b) = (b, a);
        long key = ((long)a.Id << 32) | (uint)b.Id;
        ref var entry = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(overlaps, key, out bool existed);
        if (!existed)
        {
            entry.A = a;
            entry.B = b;
        }
        entry.SeenInStep = step;
    }

    /// <summary>
    /// Appends the step's new and finished overlaps to <paramref name="changes"/>, in the order of
    /// their pairs. The library meets the pairs in an order of its own that can differ from one
    /// process to the next; reported in it, two changes of one step (a rival leaving one volume as
    /// it enters another that wrecks it) would reach the game one way round or the other.
    /// </summary>
    public void CollectChanges(List<Change> changes)
    {
        int first = changes.Count;
        ended.Clear();
        foreach (var (key, _) in overlaps)
        {
            ref var entry = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrNullRef(overlaps, key);
            if (entry.SeenInStep == step)
            {
                if (!entry.Reported)
                {
                    entry.Reported = true;
                    changes.Add(new Change(true, entry.A, entry.B));
                }
            }
            else if (BothAsleep(entry.A, entry.B))
            {
                entry.SeenInStep = step;
            }
            else
            {
                ended.Add(key);
                if (entry.Reported) changes.Add(new Change(false, entry.A, entry.B));
            }
        }
        foreach (var key in ended) overlaps.Remove(key);
        if (changes.Count - first > 1) System.Runtime.InteropServices.CollectionsMarshal.AsSpan(changes)[first..].Sort(PairOrder);
    }

    // A pair is reported once a step, so its colliders' numbers order the changes fully.
    private static readonly Comparison<Change> PairOrder = static (x, y) =>
    {
        int byA = x.A.Id.CompareTo(y.A.Id);
        return byA != 0 ? byA : x.B.Id.CompareTo(y.B.Id);
    };

    /// <summary>Drops the pairs of a collider that leaves the world, without reports.</summary>
    public void Forget(Collider c)
    {
        ended.Clear();
        foreach (var (key, entry) in overlaps)
            if (entry.A == c || entry.B == c) ended.Add(key);
        foreach (var key in ended) overlaps.Remove(key);
    }

    private static bool BothAsleep(Collider a, Collider b) => !IsAwake(a) && !IsAwake(b);

    private static bool IsAwake(Collider c) => c.Body?.JBody is { IsActive: true };
}
