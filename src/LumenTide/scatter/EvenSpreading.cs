/*
 * Replaces the scatter's points with a regular grid, with no random draw. Inside mode lays one
 * grid over the scatter's bounds and keeps what the outline contains; the other modes lay a grid
 * as wide as the shape's width at each path point.
 */
namespace LumenTide.Scatter;

/// <summary>Points on a grid of <see cref="xMargin"/> by <see cref="yMargin"/>.</summary>
public sealed class EvenSpreading : ObjectScatterModifier
{
    public float xMargin = 0.5f;
    public float yMargin = 0.5f;

    public override bool WorksOffMainThread(ObjectScatter scatter) => true;

    public override void ApplyModifier(ObjectScatter scatter, ref List<ObjectScatter.PointScatter> instances)
    {
        // Cleared before the path check, so a scatter without a path is left with an empty list.
        instances.Clear();
        var shape = scatter.Path;
        if (shape == null) return;
        var points = shape.Points;
        switch (shape.distribution)
        {
            case DistributionMode.Inside:
            {
                var box = scatter.Boundaries;
                var mid = box.CornersMidPoint;
                var dims = box.Dimensions;
                int cols = (int)MathF.Ceiling(dims.X / xMargin), rows = (int)MathF.Ceiling(dims.Y / yMargin);
                var outline = new PolygonBands(points);
                for (int i = 0; i < cols * rows; i++)
                {
                    int col = i % cols, row = i / cols;
                    // With X bounds 0 to 3 and a margin of 0.5, six columns stand at 0.5, 1.0 and
                    // so on to 3.0.
                    var c = new Vec2(mid.X - dims.X / 2f + 0.5f + xMargin * col, mid.Y - dims.Y / 2f + 0.5f + yMargin * row);
                    if (outline.Contains(c)) scatter.CreatePoint(c);
                }
                break;
            }
            case DistributionMode.Alongside:
                foreach (var c in points.ToArray())
                {
                    // Only this mode reduces a narrow width to the bare path point.
                    if (shape.width <= 1f) scatter.CreatePoint(c);
                    else Around(scatter, c, shape.width);
                }
                break;
            default:
                foreach (var c in points.ToArray()) Around(scatter, c, shape.width);
                break;
        }
    }

    /// <summary>
    /// Width 2 with margins of 0.5 gives 4 by 4 points, from 1 before the centre to 0.5 past it.
    /// </summary>
    private void Around(ObjectScatter scatter, Vec2 c, float width)
    {
        int cols = (int)MathF.Ceiling(width / xMargin), rows = (int)MathF.Ceiling(width / yMargin);
        for (int i = 0; i < cols * rows; i++)
        {
            int col = i % cols, row = i / cols;
            scatter.CreatePoint(new Vec2(c.X - width / 2f + xMargin * col, c.Y - width / 2f + yMargin * row));
        }
    }
}
