/*
 * Builds a closed path approximating a circle and samples it into the shape's points.
 * ComputePoints rebuilds the anchors from the radius each time, so a changed radius takes effect
 * there and anchors moved by hand are lost.
 */
namespace LumenTide.Scatter;

/// <summary>A circle of <see cref="radius"/>, always built from 13 anchors.</summary>
public sealed class ObjectScatterCircle : ObjectScatterPath
{
    public const int Anchors = 13;

    public Path? path;
    public float radius = 1f;
    public float pointsSpacing = 0.2f;
    public bool generateEvenlyPoints = true;
    public float pointDiameter = 0.1f;

    public override bool Loop => path?.isClosed ?? _loop;

    public override Path? EditablePath => path;

    public void CreatePath()
    {
        path = new Path(Transform);
        MakeCircle();
    }

    public void ResetPath() => MakeCircle();

    public void MakeCircle()
    {
        path ??= new Path(Transform);
        path.IsClosed = false;
        path.ResetSegments(1f);
        for (int i = 0; i < Anchors; i++)
        {
            // The last i is 12, one step of about 27.7 degrees short of a full turn, so no anchor
            // repeats the first; closing the path spans that gap.
            float a = 2f * MathF.PI * i / Anchors;
            path.AddSegment(new Vec2(ScatterMath.Cos(a) * radius, ScatterMath.Sin(a) * radius), true);
        }
        // Both deletions work at the head of the path, ahead of the anchors just added.
        path.DeleteSegment(0);
        path.DeleteSegment(0);
        path.AutoSetControlPoints = true;
        path.IsClosed = true;
    }

    public override void ComputePoints()
    {
        base.ComputePoints();
        if (path == null) CreatePath();
        MakeCircle();
        path!._transform ??= Transform;
        // The circle keeps its last even point.
        if (generateEvenlyPoints) AddEvenPoints(path.CalculateEvenlySpacedPoints(pointsSpacing, 1f), dropRepeatedLast: false);
        else AddAnchors(path);
    }
}
