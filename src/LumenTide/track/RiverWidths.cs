using LumenTide.Platform.Splines;

namespace LumenTide.Track;

/// <summary>
/// The water's width along a river: one width for the whole course, or one per control point
/// with the banks easing from each to the next, so a level can pinch into a narrows or open into
/// a lake. Positions are percents along the river, as everywhere else on the course.
/// </summary>
public sealed class RiverWidths
{
    private readonly double[] percents;
    private readonly float[] widths;

    private RiverWidths(double[] percents, float[] widths)
    {
        this.percents = percents;
        this.widths = widths;
        Narrowest = widths.Min();
        Widest = widths.Max();
    }

    public float Narrowest { get; }
    public float Widest { get; }

    /// <summary>The same width everywhere.</summary>
    public static RiverWidths Uniform(float width) => new([0.0], [width]);

    /// <summary>
    /// Widths at the river's control points (<paramref name="perPoint"/>, one each), or
    /// <paramref name="width"/> everywhere when there are none.
    /// </summary>
    public static RiverWidths Along(SplinePath path, float width, IReadOnlyList<float>? perPoint)
    {
        var points = path.ControlPoints;
        if (perPoint is not { Count: > 0 } || perPoint.Count != points.Length) return Uniform(width);
        var percents = new double[points.Length];
        for (int i = 0; i < points.Length; i++)
        {
            percents[i] = i == 0 ? 0.0 : i == points.Length - 1 ? 1.0 : path.NearestPercent(points[i], percents[i - 1]);
        }
        return new RiverWidths(percents, perPoint.ToArray());
    }

    /// <summary>The width at <paramref name="percent"/> along the river.</summary>
    public float At(double percent)
    {
        if (widths.Length == 1 || percent <= percents[0]) return widths[0];
        for (int i = 1; i < percents.Length; i++)
        {
            if (percent > percents[i]) continue;
            double span = percents[i] - percents[i - 1];
            float t = span <= 0.0 ? 1f : (float)((percent - percents[i - 1]) / span);
            t = t * t * (3f - 2f * t); // the banks curve into and out of each change of width
            return widths[i - 1] + (widths[i] - widths[i - 1]) * t;
        }
        return widths[^1];
    }
}
