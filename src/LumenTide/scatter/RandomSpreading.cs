/*
 * Replaces the scatter's points with the successes of intensity tries, each taking a random shape
 * point or a random spot in the bounding box that must pass the distribution's test; failed tries
 * are not repeated, so fewer points may result.
 */
namespace LumenTide.Scatter;

/// <summary><see cref="intensity"/> independent random tries.</summary>
public sealed class RandomSpreading : ObjectScatterModifier
{
    public int intensity = 10;

    // Around points it reads the shape's and its own transforms.
    public override bool WorksOffMainThread(ObjectScatter scatter) =>
        scatter.Path is { } shape && (shape.distribution == DistributionMode.Inside || shape.distribution == DistributionMode.Alongside && shape.width <= 1f);

    public override void ApplyModifier(ObjectScatter scatter, ref List<ObjectScatter.PointScatter> instances)
    {
        instances.Clear();
        var shape = scatter.Path;
        if (shape == null) return;
        var points = shape.Points;
        var box = scatter.Boundaries;
        var random = scatter.Random;
        // Built once, since the tries share one outline; other distributions leave it null and do
        // not reach Contains.
        var outline = shape.distribution == DistributionMode.Inside ? new PolygonBands(points) : null;
        for (int i = 0; i < intensity; i++)
        {
            if (shape.distribution == DistributionMode.Alongside && shape.width <= 1f)
            {
                // Draws are independent, so the same shape point can be taken more than once.
                if (points.Count > 0) scatter.CreatePoint(points[random.Range(0, points.Count)]);
                continue;
            }
            var p = new Vec2(random.Range(box.MinCorner.X, box.MaxCorner.X), random.Range(box.MinCorner.Y, box.MaxCorner.Y));
            if (shape.distribution == DistributionMode.Inside)
            {
                if (outline!.Contains(p)) scatter.CreatePoint(p);
            }
            else
            {
                // The closeness test is given world x and z, while the point is created from the
                // untransformed p.
                var w = Transform.PointToWorld(new Vec3(p.X, 0f, p.Y));
                if (ObjectScatterHelper.IsCloseToPoint(shape.Transform, points, new Vec2(w.X, w.Z), shape.width)) scatter.CreatePoint(p);
            }
        }
    }
}
