using Jitter2.Dynamics;

namespace LumenTide.Platform.Physics.Jitter;

/// <summary>
/// A fixed order of a body's contacts, by their pair of shapes. The library keeps a body's contacts
/// in a set whose order changes from one process to the next; whatever walks them and depends on
/// the order (dropping them, adding up a pair's impulses) walks them sorted this way.
/// </summary>
internal static class ArbiterOrder
{
    public static readonly Comparison<Arbiter> ByShapePair = static (a, b) =>
    {
        var ka = a.Handle.Data.Key;
        var kb = b.Handle.Data.Key;
        int c = ka.Key1.CompareTo(kb.Key1);
        return c != 0 ? c : ka.Key2.CompareTo(kb.Key2);
    };

    /// <summary>Puts <paramref name="body"/>'s contacts into <paramref name="into"/> (emptied first), sorted.</summary>
    public static void Sorted(RigidBody body, List<Arbiter> into)
    {
        into.Clear();
        foreach (var arbiter in body.Contacts) into.Add(arbiter);
        if (into.Count > 1) into.Sort(ByShapePair);
    }
}
