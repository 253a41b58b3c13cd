/*
 * Keeps the axis-aligned box around a set of points, with its corners, middle and size, all
 * recomputed together by each CalculateBoundaries call that is given points.
 */
namespace LumenTide.Scatter;

/// <summary>The bounding box of a shape's points.</summary>
public sealed class ObjectScatterBoundary
{
    public Vec2 minCorner;
    public Vec2 maxCorner;
    public Vec2 cornersMidPoint;
    public Vec2 dimensions = new(2f, 2f);
    public Vec2[] corners = new Vec2[4];

    public Vec2 MinCorner => minCorner;
    public Vec2 MaxCorner => maxCorner;
    public Vec2 CornersMidPoint => cornersMidPoint;
    public Vec2 Dimensions => dimensions;

    public void CalculateBoundaries(IReadOnlyList<Vec2> points)
    {
        // With no points the previous box stays, or the initial 2 by 2 size.
        if (points.Count == 0) return;
        var min = new Vec2(float.MaxValue);
        var max = new Vec2(float.MinValue);
        foreach (var p in points)
        {
            min = Vec2.Min(min, p);
            max = Vec2.Max(max, p);
        }
        minCorner = min;
        maxCorner = max;
        corners[0] = new Vec2(min.X, min.Y);
        corners[1] = new Vec2(max.X, min.Y);
        corners[2] = new Vec2(max.X, max.Y);
        corners[3] = new Vec2(min.X, max.Y);
        // Points (0, 0) and (4, 2) give the middle (2, 1) and dimensions (4, 2).
        cornersMidPoint = (corners[0] + corners[1] + corners[2] + corners[3]) / 4f;
        dimensions = max - min;
    }
}
