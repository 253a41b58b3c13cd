namespace LumenTide.Platform.Splines;

/// <summary>
/// Moves its own transform along a spline at <see cref="FollowSpeed"/> units per second of game
/// time, every frame, with the motion offset beside the line and turned along it. On an open
/// spline it stops at either end; on a closed one it goes round.
/// </summary>
public sealed class SplineFollower : SplineUser
{
    private double distance;

    /// <summary>Units per second along the spline; negative runs backwards.</summary>
    public float FollowSpeed { get; set; }

    /// <summary>How far along the spline the follower is, from the spline's start.</summary>
    public double Distance => distance;

    /// <summary>Where along the spline the follower is, 0..1.</summary>
    public double Percent => HasSpline ? Spline!.PercentAtDistance(distance) : 0.0;

    /// <summary>Places the follower at a distance from the spline's start, at once.</summary>
    public void PlaceAtDistance(double distanceFromStart)
    {
        if (double.IsNaN(distanceFromStart))
        {
            Log.Warning($"{this} was asked to stand at distance NaN along its spline; it stays where it is.");
            return;
        }
        distance = distanceFromStart;
        Settle();
    }

    /// <summary>Places the follower at a percent of the spline, at once.</summary>
    public void PlaceAtPercent(double percent)
    {
        if (!HasSpline)
        {
            Log.Warning($"{this} has no spline to stand on.");
            return;
        }
        if (double.IsNaN(percent))
        {
            Log.Warning($"{this} was asked to stand at percent NaN; it stays where it is.");
            return;
        }
        distance = Spline!.DistanceAtPercent(percent);
        Settle();
    }

    protected override void OnSplineChanged() => Settle();

    protected override void OnEnabled() => Settle();

    protected override void OnFrame()
    {
        if (!HasSpline) return;
        distance += FollowSpeed * Clock.DeltaTime;
        Settle();
    }

    /// <summary>Brings the distance into the spline's range and puts the transform there.</summary>
    private void Settle()
    {
        if (!HasSpline || !IsAttached) return;
        var path = Spline!.Path;
        double length = path.Length;
        if (path.IsClosed && length > 0.0) distance -= Math.Floor(distance / length) * length;
        else distance = Math.Clamp(distance, 0.0, length);
        ApplyMotion(Transform, Spline.SampleAt(path.PercentAtDistance(distance)));
    }
}
