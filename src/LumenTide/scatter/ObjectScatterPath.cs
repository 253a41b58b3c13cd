using LumenTide.Platform;

namespace LumenTide.Scatter;

/// <summary>
/// Base of the scatter shapes: an outline in the horizontal plane of its object (x is the scene's
/// x, y the scene's z) that turns itself into 2D points. Scatters fill, follow or surround those
/// points; the same shapes mark where no item may stand.
/// </summary>
public abstract class ObjectScatterPath : ObjectScatterComponent
{
    protected readonly List<Vec2> _computedPoints = new();
    protected bool _loop = true;

    public bool isGlobal;
    public DistributionMode distribution = DistributionMode.Inside;
    /// <summary>The reach around the outline or around each point.</summary>
    public float width = 1f;
    public bool autoUpdateOnMoveTransform = true;

    /// <summary>Editing colour of the outline.</summary>
    public Color lineColor = new(0f, 1f, 0f, 1f);

    public IReadOnlyList<Vec2> Points => _computedPoints;

    public virtual bool Loop => _loop;

    /// <summary>The underlying Bezier path, for the editing tools.</summary>
    public abstract Path? EditablePath { get; }

    public virtual void ComputePoints() => _computedPoints.Clear();

    /// <summary>Adds points laid along the outline; on a closed one the last repeats the first and is left out when asked.</summary>
    protected void AddEvenPoints(Vec2[] even, bool dropRepeatedLast)
    {
        int count = dropRepeatedLast && even.Length > 1 ? even.Length - 1 : even.Length;
        for (int i = 0; i < count; i++) _computedPoints.Add(even[i]);
    }

    /// <summary>Adds the path's anchors (every third point), in order.</summary>
    protected void AddAnchors(Path path)
    {
        for (int i = 0; i < path.NumPoints; i += 3) _computedPoints.Add(path[i]);
    }

    /// <summary>
    /// The outline as drawn over the scene, at the object's height. The editor view replaces the
    /// height with the ground's when it knows it.
    /// </summary>
    protected override void OnDrawMarkers(IMarkerCanvas canvas)
    {
        if (_computedPoints.Count == 0) ComputePoints();
        canvas.Color = lineColor;
        var origin = Transform.Position;
        for (int i = 0; i + 1 < _computedPoints.Count; i++)
            canvas.DrawLine(MarkerPoint(origin, _computedPoints[i]), MarkerPoint(origin, _computedPoints[i + 1]));
        if (Loop && _computedPoints.Count > 2)
            canvas.DrawLine(MarkerPoint(origin, _computedPoints[^1]), MarkerPoint(origin, _computedPoints[0]));
    }

    /// <summary>The height at which markers of this shape are drawn; the object's own unless set.</summary>
    public float? markerHeight;

    private Vec3 MarkerPoint(Vec3 origin, Vec2 p) => new(origin.X + p.X, markerHeight ?? origin.Y, origin.Z + p.Y);
}
