using System.Runtime.CompilerServices;

namespace LumenTide.Scatter;

/// <summary>
/// A polygon's edges sorted into horizontal bands, so that "is this point inside" looks only at the
/// edges that cross the point's height instead of all of them (a forest's outline has hundreds).
/// Each edge is tested with the very same arithmetic as <see cref="ObjectScatterHelper.ContainsPoint"/>,
/// and an edge that does not reach the point's height can never flip the answer, so the two agree
/// to the bit.
/// </summary>
public sealed class PolygonBands
{
    // Per band, its edges as (a, b): a the edge's point, b the one before it, as the crossing test takes them.
    private readonly (Vec2 A, Vec2 B)[][] bands;
    private readonly float minY;
    private readonly float bandHeight;

    public PolygonBands(IReadOnlyList<Vec2> points)
    {
        int count = points.Count;
        float lo = float.PositiveInfinity, hi = float.NegativeInfinity;
        for (int i = 0; i < count; i++)
        {
            lo = MathF.Min(lo, points[i].Y);
            hi = MathF.Max(hi, points[i].Y);
        }
        int bandCount = Math.Clamp(count / 2, 1, 512);
        minY = count == 0 ? 0f : lo;
        bandHeight = count == 0 ? 0f : (hi - lo) / bandCount;
        if (!(bandHeight > 0f) || float.IsInfinity(bandHeight)) bandCount = 1;

        var lists = new List<(Vec2, Vec2)>[bandCount];
        for (int k = 0; k < bandCount; k++) lists[k] = new List<(Vec2, Vec2)>();
        for (int i = 0, j = count - 1; i < count; j = i++)
        {
            var a = points[i];
            var b = points[j];
            // A level edge (or one with a NaN end) never passes the height test.
            if (!(a.Y != b.Y)) continue;
            int first = Band(MathF.Min(a.Y, b.Y), bandCount), last = Band(MathF.Max(a.Y, b.Y), bandCount);
            for (int k = first; k <= last; k++) lists[k].Add((a, b));
        }
        bands = new (Vec2, Vec2)[bandCount][];
        for (int k = 0; k < bandCount; k++) bands[k] = lists[k].ToArray();
    }

    private int Band(float y, int bandCount)
    {
        if (bandCount == 1) return 0;
        float f = (y - minY) / bandHeight;
        // Rounding down is monotonic, so an edge spanning a height is always filed in that height's band.
        return f <= 0f ? 0 : f >= bandCount ? bandCount - 1 : (int)f;
    }

    /// <summary>The even–odd crossing test of <see cref="ObjectScatterHelper.ContainsPoint"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool Contains(Vec2 p)
    {
        if (float.IsNaN(p.Y)) return false;
        bool inside = false;
        foreach (var (a, b) in bands[Band(p.Y, bands.Length)])
        {
            if ((a.Y <= p.Y && p.Y < b.Y || b.Y <= p.Y && p.Y < a.Y) &&
                p.X < a.X + (p.Y - a.Y) * (b.X - a.X) / (b.Y - a.Y))
                inside = !inside;
        }
        return inside;
    }
}
