namespace LumenTide.Platform.Splines;

/// <summary>
/// A spline as a component, so a level can hold its river: control points in the local space of
/// its scene object, answered in world space. The world-space curve is rebuilt only when the
/// control points or the object's placement change. A spline that is not on a scene object (a
/// plain <c>new Spline()</c>) treats its points as world points.
/// </summary>
public sealed class Spline : Component
{
    private Vec3[] localPoints = Array.Empty<Vec3>();
    private bool closed;
    private float sampleSpacing = 0.5f;
    private SplinePath? world;
    private long worldStamp = -1;
    private bool pointsChanged = true;
    private int version;

    /// <summary>Whether the curve runs on from the last control point back to the first.</summary>
    public bool IsClosed
    {
        get => closed;
        set
        {
            if (closed == value) return;
            closed = value;
            pointsChanged = true;
        }
    }

    /// <summary>Length between samples of the arc-length table (0.5 units unless set).</summary>
    public float SampleSpacing
    {
        get => sampleSpacing;
        set
        {
            if (!(value > 0.001f))
            {
                Log.Warning($"A spline sample spacing of {value} is too small; 0.5 is kept.");
                return;
            }
            sampleSpacing = value;
            pointsChanged = true;
        }
    }

    /// <summary>The control points, in the local space of the spline's scene object.</summary>
    public ReadOnlySpan<Vec3> ControlPoints => localPoints;

    /// <summary>Replaces the control points (local space). Fewer than two points make a spline without length, which is logged.</summary>
    public void SetControlPoints(ReadOnlySpan<Vec3> points)
    {
        localPoints = points.ToArray();
        pointsChanged = true;
        if (localPoints.Length < 2) Log.Warning($"The spline {Describe()} has {localPoints.Length} control points; it needs at least two to have a length.");
    }

    public void SetControlPoints(ReadOnlySpan<Vec3> points, bool isClosed)
    {
        closed = isClosed;
        SetControlPoints(points);
    }

    /// <summary>The world-space curve, rebuilt if the points or the object's placement changed.</summary>
    public SplinePath Path
    {
        get
        {
            long stamp = IsAttached ? Transform.HierarchyChangeStamp : 0;
            if (world == null || pointsChanged || stamp != worldStamp) Rebuild(stamp);
            return world!;
        }
    }

    /// <summary>Grows whenever the world-space curve is rebuilt; users that place things once re-place them when it changes.</summary>
    public int Version
    {
        get
        {
            _ = Path;
            return version;
        }
    }

    // ---- world-space queries ----

    /// <summary>The length from percent 0 to percent 1.</summary>
    public double Length => Path.Length;

    public double LengthBetween(double fromPercent, double toPercent) => Path.LengthBetween(fromPercent, toPercent);

    public double PercentAtDistance(double distance) => Path.PercentAtDistance(distance);

    public double DistanceAtPercent(double percent) => Path.DistanceAtPercent(percent);

    public Vec3 PositionAt(double percent) => Path.PositionAt(percent);

    public Vec3 DirectionAt(double percent) => Path.DirectionAt(percent);

    /// <summary>The point at a percent with its frame; up leans to the spline object's up.</summary>
    public SplinePoint SampleAt(double percent) => Path.SampleAt(percent, UpReference);

    public Vec3 UpAt(double percent) => SampleAt(percent).Up;

    public Vec3 RightAt(double percent) => SampleAt(percent).Right;

    public Quat RotationAt(double percent) => SampleAt(percent).Rotation;

    /// <summary>The percent of the spline point nearest to a world position; a hint (the last answer) speeds it up.</summary>
    public double NearestPercent(Vec3 worldPosition, double hint = -1.0) => Path.NearestPercent(worldPosition, hint);

    private Vec3 UpReference => IsAttached ? Transform.Up : Vec3.UnitY;

    // ---- markers ----

    protected override void OnDrawMarkers(IMarkerCanvas canvas)
    {
        var samples = Path.Samples;
        if (samples.Length < 2) return;
        canvas.Color = new Color(0.2f, 0.6f, 1f);
        // Every fourth sample is plenty for a picture.
        int step = 4;
        for (int i = step; i < samples.Length; i += step) canvas.DrawLine(samples[i - step], samples[i]);
        canvas.DrawLine(samples[(samples.Length - 1) / step * step], samples[^1]);
    }

    private void Rebuild(long stamp)
    {
        Span<Vec3> worldPoints = localPoints.Length <= 256 ? stackalloc Vec3[localPoints.Length] : new Vec3[localPoints.Length];
        for (int i = 0; i < localPoints.Length; i++)
            worldPoints[i] = IsAttached ? Transform.PointToWorld(localPoints[i]) : localPoints[i];
        world = new SplinePath(worldPoints, closed, sampleSpacing);
        worldStamp = stamp;
        pointsChanged = false;
        version++;
    }

    private string Describe() => IsAttached ? Name : "(not on a scene object)";
}
