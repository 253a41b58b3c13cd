/*
 * Replaces the scatter's points with Poisson disc samples: an Inside shape has its bounding box
 * filled and keeps what falls within the outline, while other distributions get a square of
 * samples round each shape point.
 */
using System.Runtime.CompilerServices;

namespace LumenTide.Scatter;

/// <summary>Points no two closer than <see cref="radius"/>, by Poisson disc sampling.</summary>
public sealed class PoissonDiscSamplingSpreading : ObjectScatterModifier
{
    public float radius = 1f;

    public override bool WorksOffMainThread(ObjectScatter scatter) => true;

    // Level loads run this over thousands of points: compiled optimised at once, not warmed up through slower tiers.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override void ApplyModifier(ObjectScatter scatter, ref List<ObjectScatter.PointScatter> instances)
    {
        instances.Clear();
        var shape = scatter.Path;
        if (shape == null) return;
        var points = shape.Points;
        if (shape.distribution == DistributionMode.Inside)
        {
            var box = scatter.Boundaries;
            var mid = box.CornersMidPoint;
            var dims = box.Dimensions;
            var data = PoissonDiscSampling.GeneratePoints(scatter.Random, radius, dims, 30);
            var outline = new PolygonBands(points);
            foreach (var q in data.points)
            {
                // Samples start at 0, so half of dims comes off to centre them on the box: with
                // mid.X 10 and dims.X 6, a sample at 1 lands at 8.
                var p = new Vec2(mid.X + q.X - dims.X / 2f, mid.Y + q.Y - dims.Y / 2f);
                if (outline.Contains(p)) scatter.CreatePoint(p);
            }
            return;
        }
        float w = shape.width;
        foreach (var c in points.ToArray())
        {
            // Each square is sampled by itself, so radius holds within a square, not between
            // neighbouring ones. A width of zero yields no points.
            var data = PoissonDiscSampling.GeneratePoints(scatter.Random, radius, new Vec2(w, w), 30);
            foreach (var q in data.points) scatter.CreatePoint(c + q - new Vec2(w / 2f, w / 2f));
        }
    }
}
