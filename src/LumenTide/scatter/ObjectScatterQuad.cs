/*
 * Lays a closed four-cornered path from size and the object's axes and hands on its corners, or
 * points spaced along its sides; ComputePoints rebuilds the path on each call, so edits to it do
 * not last.
 */
namespace LumenTide.Scatter;

/// <summary>A rectangle of half extents <see cref="size"/>, with straight sides.</summary>
public sealed class ObjectScatterQuad : ObjectScatterPath
{
    public Path? path;
    public Vec2 size = new(3f, 3f);
    public float pointsSpacing = 0.2f;
    public bool generateEvenlyPoints;
    public float pointDiameter = 0.1f;

    public override bool Loop => path?.isClosed ?? _loop;

    public override Path? EditablePath => path;

    public void CreatePath()
    {
        path = new Path(Transform);
        MakeQuad();
    }

    public void ResetPath() => MakeQuad();

    public void MakeQuad()
    {
        path ??= new Path(Transform);
        // Opened first because the setter ignores an unchanged value: a path still closed here
        // would miss the two closing controls added below.
        path.IsClosed = false;
        path.AutoSetControlPoints = false;
        path.ResetSegments(3f);
        var (r, u) = path.Directions;
        float sx = size.X, sy = size.Y;
        path.AddSegment(r * sx + u * sy, true);
        path.AddSegment(u * sy - r * sx, true);
        path.AddSegment(-u * sy - r * sx, true);
        path.AddSegment(r * sx - u * sy, true);
        // Drops the starter segment and the link to the first corner: 16 points become 10, and
        // closing makes 12, four sides.
        path.DeleteSegment(0);
        path.DeleteSegment(0);
        path.IsClosed = true;
        path.ZeroTangents();
    }

    public override void ComputePoints()
    {
        base.ComputePoints();
        if (path == null) CreatePath();
        MakeQuad();
        path!._transform ??= Transform;
        if (generateEvenlyPoints) AddEvenPoints(path.CalculateEvenlySpacedPoints(pointsSpacing, 0f), path.isClosed);
        else AddAnchors(path);
    }
}
