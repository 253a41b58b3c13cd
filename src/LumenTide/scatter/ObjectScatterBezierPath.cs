/*
 * Turns an editable Bezier path into the flat points a scatter spreads over or keeps clear of.
 * ComputePoints makes the path on first use and refills the points from it, either evenly spaced
 * or from the anchors. MakeBeziers replaces the anchors with a square but does not refill the
 * points itself.
 */
using LumenTide.Platform;

namespace LumenTide.Scatter;

/// <summary>A free Bezier loop (or open path) drawn by its anchors.</summary>
public sealed class ObjectScatterBezierPath : ObjectScatterPath
{
    public Path? path;
    public float pointsSpacing = 0.6f;
    public float pointsResolution = 1f;
    public bool generateEvenlyPoints = true;

    public Color pointColor = new(1f, 0f, 0f, 1f);
    public Color controlPointColor = new(1f, 1f, 1f, 1f);
    public Color selectedLineColor = new(1f, 235f / 255f, 4f / 255f, 1f);
    public bool displayAnchorPoints = true;
    public bool displayControlPoints = true;
    public float anchorDiameter = 0.1f;
    public float controlDiameter = 0.075f;

    /// <summary>
    /// Until a path exists, the base's own flag answers.
    /// </summary>
    public override bool Loop => path?.isClosed ?? _loop;

    public override Path? EditablePath => path;

    public void CreatePath() => path = new Path(Transform);

    /// <summary>Resets the loop to a square of side 4 around the object.</summary>
    public void MakeBeziers()
    {
        path ??= new Path(Transform);
        path.IsClosed = false;
        path.AutoSetControlPoints = false;
        path.ResetSegments(1f);
        var (r, u) = path.Directions;
        // With r = (1, 0) and u = (0, 1) the corners run (-2, 2), (2, 2), (2, -2), (-2, -2).
        path.AddSegment(2f * (u - r), false);
        path.AddSegment(2f * (r + u), false);
        path.AddSegment(2f * (r - u), false);
        path.AddSegment(2f * (-u - r), false);
        path.DeleteSegment(0);
        path.DeleteSegment(0);
        path.IsClosed = true;
        path.AutoSetControlPoints = true;
        path.AutoSetControlPoints = false;
    }

    public override void ComputePoints()
    {
        base.ComputePoints();
        if (path == null) CreatePath();
        path!._transform ??= Transform;
        // The clamp is written back to the field: 1500 becomes 1000 for later reads too.
        pointsResolution = Math.Clamp(pointsResolution, 0f, 1000f);
        // Only a closed path has its repeated last point dropped.
        if (generateEvenlyPoints) AddEvenPoints(path.CalculateEvenlySpacedPoints(pointsSpacing, pointsResolution), path.isClosed);
        else AddAnchors(path);
    }
}
