using LumenTide.Platform.Rendering;
using GameMesh = LumenTide.Platform.Rendering.Mesh;

namespace LumenTide.Desktop;

/// <summary>
/// Finds, for a frame's draw list, the sections seen of one mesh at one place, wherever they fall
/// in the near-to-far order, so that the drawer draws them in one call from the mesh's one vertex
/// array: a river bank or a baked patch is a dozen sections, and every separate draw costs a
/// software renderer as much as a few hundred triangles. The sections keep their near-to-far order
/// within the call; one that follows on in the index buffer from the one before it joins its range
/// (a software renderer pays for every range of a call). Steady frames allocate nothing.
/// </summary>
internal sealed class SectionRuns
{
    private readonly Dictionary<GameMesh, int> firstOfMesh = new(ReferenceEqualityComparer.Instance);
    private int[] next = new int[256];
    private bool[] drawn = new bool[256];

    /// <summary>How many sections the last run collected (before touching ranges were joined).</summary>
    public int Sections { get; private set; }

    /// <summary>Byte offsets and index counts of the last run collected.</summary>
    public nint[] Offsets { get; private set; } = new nint[64];
    public int[] Counts { get; private set; } = new int[64];

    /// <summary>Links each item to the next one of the same mesh further down the list.</summary>
    public void Link(IReadOnlyList<DrawItem> items)
    {
        if (next.Length < items.Count)
        {
            next = new int[items.Count * 2];
            drawn = new bool[items.Count * 2];
        }
        firstOfMesh.Clear();
        for (int i = items.Count - 1; i >= 0; i--)
        {
            var mesh = items[i].Mesh;
            next[i] = firstOfMesh.TryGetValue(mesh, out int n) ? n : -1;
            firstOfMesh[mesh] = i;
            drawn[i] = false;
        }
    }

    /// <summary>Whether an item went out already with an earlier section of its mesh.</summary>
    public bool Drawn(int i) => drawn[i];

    /// <summary>
    /// The index ranges of item <paramref name="i"/> and, unless it is alone, of every later item
    /// of the same mesh at the same place, in the list's order, touching ranges joined; they count
    /// as drawn. Returns how many ranges.
    /// </summary>
    public int Collect(IReadOnlyList<DrawItem> items, int i, int[] sectionFirst, int[] sectionCount, bool alone)
    {
        var world = items[i].World;
        int n = 0;
        for (int k = i; k >= 0; k = alone ? -1 : next[k])
        {
            if (drawn[k] || items[k].World != world) continue;
            if (n == Counts.Length)
            {
                Counts = Grow(Counts);
                Offsets = Grow(Offsets);
            }
            int s = items[k].Section;
            Offsets[n] = sectionFirst[s] * sizeof(ushort);
            Counts[n] = sectionCount[s];
            n++;
            drawn[k] = true;
        }
        Sections = n;
        return Joined(n);
    }

    /// <summary>Joins each of the first <paramref name="n"/> ranges that starts where the one before it ends; returns how many are left.</summary>
    private int Joined(int n)
    {
        if (n < 2) return n;
        int last = 0;
        for (int k = 1; k < n; k++)
        {
            if (Offsets[last] + Counts[last] * sizeof(ushort) == Offsets[k]) Counts[last] += Counts[k];
            else
            {
                last++;
                Offsets[last] = Offsets[k];
                Counts[last] = Counts[k];
            }
        }
        return last + 1;
    }

    private static T[] Grow<T>(T[] a)
    {
        var b = new T[a.Length * 2];
        Array.Copy(a, b, a.Length);
        return b;
    }
}
