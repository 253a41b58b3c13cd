namespace LumenTide.Scatter;

/// <summary>
/// The segments of an outline sorted into square cells, so that "is this point within the band
/// along the outline" looks at the few segments near the point instead of all of them (a river's
/// course has hundreds). Gives the same answers as <see cref="ObjectScatterHelper.IsCloseToASegment"/>.
/// </summary>
public sealed class SegmentGrid
{
    private readonly Vec2[] points;
    private readonly float width;
    private readonly float cellSize;
    private readonly Dictionary<(int, int), List<int>> cells = new();

    /// <param name="points">The outline in the world's x–z plane.</param>
    /// <param name="closed">Whether the last point joins the first.</param>
    public SegmentGrid(Vec2[] points, bool closed, float width)
    {
        this.points = points;
        this.width = width;
        cellSize = MathF.Max(8f, width * 2f);
        int segments = closed ? points.Length : points.Length - 1;
        for (int i = 0; i < segments; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % points.Length];
            var min = Vec2.Min(a, b) - new Vec2(width);
            var max = Vec2.Max(a, b) + new Vec2(width);
            for (int x = Cell(min.X); x <= Cell(max.X); x++)
                for (int z = Cell(min.Y); z <= Cell(max.Y); z++)
                {
                    if (!cells.TryGetValue((x, z), out var list)) cells[(x, z)] = list = new List<int>();
                    list.Add(i);
                }
        }
    }

    private int Cell(float v) => (int)MathF.Floor(v / cellSize);

    /// <summary>Whether <paramref name="p"/> is nearer than the width to a segment.</summary>
    public bool IsClose(Vec2 p)
    {
        if (!cells.TryGetValue((Cell(p.X), Cell(p.Y)), out var list)) return false;
        foreach (int i in list)
            if (ObjectScatterHelper.FindDistanceSegment(p, points[i], points[(i + 1) % points.Length], out _) < width) return true;
        return false;
    }
}
