namespace LumenTide.Platform.Splines;

/// <summary>
/// Places its own object at a percent of a spline, with the motion offset and turned along the
/// spline. It places it when it is enabled, when the spline or the percent is set, and again if
/// the spline is rebuilt (moved or given new points).
/// </summary>
public sealed class SplinePositioner : SplineUser
{
    private double percent;
    private int placedVersion = -1;

    /// <summary>Where along the spline the object stands, 0..1.</summary>
    public double Percent
    {
        get => percent;
        set
        {
            if (double.IsNaN(value))
            {
                Log.Warning($"{this} was given the percent NaN; it keeps {percent}.");
                return;
            }
            percent = HasSpline ? Spline!.Path.NormalizePercent(value) : Math.Clamp(value, 0.0, 1.0);
            Place();
        }
    }

    protected override void OnSplineChanged() => Place();

    protected override void OnEnabled() => Place();

    protected override void OnFrame()
    {
        if (HasSpline && Spline!.Version != placedVersion) Place();
    }

    private void Place()
    {
        if (!HasSpline || !IsAttached) return;
        ApplyMotion(Transform, Spline!.SampleAt(percent));
        placedVersion = Spline.Version;
    }
}
