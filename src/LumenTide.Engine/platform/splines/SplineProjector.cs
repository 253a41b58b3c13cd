namespace LumenTide.Platform.Splines;

/// <summary>
/// Finds the spline point nearest to its own object and keeps its percent; if a
/// <see cref="Target"/> is set, places that transform on the projected point with the motion
/// offset, turned along the spline (plus the rotation offset). It projects once per frame (or
/// per physics step, see <see cref="UpdateMode"/>) and whenever <see cref="Project"/> is called.
/// </summary>
public sealed class SplineProjector : SplineUser
{
    private double percent;
    private bool hasProjected;

    /// <summary>The transform the projected motion is applied to; none only computes the percent.</summary>
    public SceneTransform? Target { get; set; }

    public SplineUpdateMode UpdateMode { get; set; } = SplineUpdateMode.Frame;

    /// <summary>The percent (0..1) of the spline point nearest to the object, as of the last projection.</summary>
    public double Percent => percent;

    /// <summary>The nearest spline point of the last projection, with its frame.</summary>
    public SplinePoint Projected { get; private set; }

    /// <summary>Projects now and returns the percent; with no spline it logs and keeps the last percent.</summary>
    public double Project()
    {
        if (!HasSpline)
        {
            Log.Warning($"{this} has no spline to project onto; its percent stays {percent}.");
            return percent;
        }
        ProjectNow();
        return percent;
    }

    protected override void OnSplineChanged()
    {
        hasProjected = false;
        if (HasSpline && IsAttached && IsActiveAndEnabled) ProjectNow();
    }

    protected override void OnEnabled()
    {
        if (HasSpline) ProjectNow();
    }

    protected override void OnFrame()
    {
        if (UpdateMode != SplineUpdateMode.PhysicsStep && HasSpline) ProjectNow();
    }

    protected override void OnPhysicsStep()
    {
        if (UpdateMode != SplineUpdateMode.Frame && HasSpline) ProjectNow();
    }

    private void ProjectNow()
    {
        var spline = Spline!;
        percent = spline.NearestPercent(Transform.Position, hasProjected ? percent : -1.0);
        hasProjected = true;
        var point = spline.SampleAt(percent);
        Projected = point;
        if (Target != null && !Target.SceneObject.IsDestroyed) ApplyMotion(Target, point);
    }
}
