using System.Globalization;
using LumenTide.Platform;

namespace LumenTide.Scatter;

/// <summary>
/// Checks a scatter of a level file before it runs, so that a mistake gives one clear message
/// instead of a hang, a crash or a field of nothing: shapes with too few points, impossible
/// settings, unknown templates, and stacks that would place more copies than a level can carry.
/// </summary>
public static class ScatterValidation
{
    /// <summary>Most copies one scatter may place.</summary>
    public const int MaxCopies = 12000;

    /// <summary>Most points a shape may lay along its outline.</summary>
    public const int MaxOutlinePoints = 20000;

    /// <summary>Largest extent of a shape, in scene units.</summary>
    public const float MaxExtent = 5000f;

    public static readonly string[] ModifierKinds = { "even", "random", "poisson", "projectOnColliders", "rotateTowardsNext", "offset", "randomize" };

    /// <summary>The first problem of <paramref name="s"/>, or null when it can run.</summary>
    public static string? Check(ScatterData s, Func<string, bool> templateExists)
    {
        if (!float.IsFinite(s.height) || MathF.Abs(s.height) > MaxExtent) return "height must be a number between -5000 and 5000.";
        if (s.shape == null) return "it has no shape.";
        string? nulls = NullList(s.shape.points, "shape.points") ?? NullList(s.modifiers, "modifiers") ?? NullList(s.templates, "templates")
            ?? NullList(s.exclusions, "exclusions") ?? NullList(s.lodHeights, "lodHeights");
        if (nulls != null) return nulls;
        for (int i = 0; i < s.exclusions.Count; i++)
            if (NullList(s.exclusions[i].points, $"exclusions[{i}].points") is { } e) return e;
        string? shape = CheckShape(s.shape, "shape", allowRiver: false);
        if (shape != null) return shape;
        if (Extent(s.shape).Points > MaxOutlinePoints) return $"shape.spacing lays more than {MaxOutlinePoints} points along the outline; make it wider.";
        if (s.modifiers.Count == 0) return "its modifier stack is empty, so it would place nothing.";
        for (int i = 0; i < s.modifiers.Count; i++)
        {
            string? m = CheckModifier(s.modifiers[i], $"modifiers[{i}]");
            if (m != null) return m;
        }
        if (s.templates.Count == 0) return "it names no templates.";
        foreach (var t in s.templates)
            if (!templateExists(t)) return $"template \"{t}\" does not exist.";
        for (int i = 0; i < s.exclusions.Count; i++)
        {
            string? e = CheckShape(s.exclusions[i], $"exclusions[{i}]", allowRiver: true);
            if (e != null) return e;
        }
        if (!(s.patchSize == 0f || s.patchSize >= 10f && s.patchSize <= MaxExtent)) return "patchSize must be 0 or between 10 and 5000.";
        // A patch near the camera is taller than the view: shares above 1 are fine, up to a point.
        if (s.lodHeights.Count == 0 || s.lodHeights.Any(h => !(h > 0f && h <= 10f))) return "lodHeights needs one or more screen shares above 0 and at most 10.";
        for (int i = 1; i < s.lodHeights.Count; i++)
            if (s.lodHeights[i] > s.lodHeights[i - 1]) return "lodHeights must fall from one level of detail to the next.";
        // The sampling itself runs over the shape's whole box: stop a stack that would work through
        // far more points than it may keep before it starts. What it keeps is checked once it ran.
        long estimate = EstimatePoints(s);
        if (estimate > MaxCopies * 4L) return TooMany(estimate);
        return null;
    }

    // A list written as null (or holding a null) where the file meant a list: named, so it is mended
    // in the file rather than met as a crash while the level is built.
    private static string? NullList<T>(List<T>? list, string field)
    {
        if (list == null) return NullField(field);
        for (int i = 0; i < list.Count; i++)
            if (list[i] == null) return $"{field}[{i}] is null; write its value or remove it.";
        return null;
    }

    private static string NullField(string field) => $"{field} is null where a list belongs; write the list, or leave the field out for its default.";

    public static string TooMany(long count) =>
        $"it would place about {count.ToString(CultureInfo.InvariantCulture)} copies, more than the limit of {MaxCopies}.";

    private static string? CheckShape(ScatterShapeData shape, string field, bool allowRiver)
    {
        foreach (var p in shape.points)
            if (p == null || p.Length != 2 || !float.IsFinite(p[0]) || !float.IsFinite(p[1]) || MathF.Abs(p[0]) > MaxExtent || MathF.Abs(p[1]) > MaxExtent)
                return $"{field}.points must each be [x, z], two numbers within 5000.";
        if (shape.distribution is not ("inside" or "alongside" or "aroundPoints")) return $"{field}.distribution must be \"inside\", \"alongside\" or \"aroundPoints\".";
        if (shape.width is { } w && !(w > 0f && w <= MaxExtent)) return $"{field}.width must be above 0 and at most 5000.";
        if (shape.spacing is { } sp && !(sp == 0f || sp >= 0.05f && sp <= MaxExtent)) return $"{field}.spacing must be 0 (the anchors) or from 0.05 to 5000.";
        switch (shape.kind)
        {
            case "bezier":
                int needed = shape.closed ? 3 : 2;
                if (shape.points.Count < needed) return $"{field} is {(shape.closed ? "a closed" : "an open")} Bezier path with {shape.points.Count} point{(shape.points.Count == 1 ? "" : "s")}; it needs at least {needed}.";
                return null;
            case "circle":
                if (shape.points.Count != 1) return $"{field} is a circle with {shape.points.Count} points; it needs its centre, one point.";
                if (!(shape.radius > 0f && shape.radius <= MaxExtent)) return $"{field}.radius must be above 0 and at most 5000.";
                return null;
            case "quad":
                if (shape.points.Count != 1) return $"{field} is a quad with {shape.points.Count} points; it needs its centre, one point.";
                if (shape.size is not { Length: 2 } sz || !(sz[0] > 0f && sz[1] > 0f && sz[0] <= MaxExtent && sz[1] <= MaxExtent)) return $"{field}.size must be two half extents above 0 and at most 5000, [x, z].";
                return null;
            case "river" when allowRiver:
                return null;
            default:
                return $"{field}.kind \"{shape.kind}\" is not a shape (\"bezier\", \"circle\", \"quad\"{(allowRiver ? ", \"river\"" : "")}).";
        }
    }

    private static string? CheckModifier(ScatterModifierData m, string field)
    {
        switch (m.kind)
        {
            case "even":
                if (!(m.xMargin is null or > 0.05f) || !(m.yMargin is null or > 0.05f)) return $"{field}: an even spreading needs margins above 0.05.";
                return null;
            case "random":
                if (m.intensity is { } n && !(n >= 1 && n <= MaxCopies)) return $"{field}: a random spreading needs an intensity between 1 and {MaxCopies}.";
                return null;
            case "poisson":
                if (m.radius is { } r && !(r >= 0.05f)) return $"{field}: a Poisson spreading needs a radius of at least 0.05.";
                return null;
            case "projectOnColliders":
                if (m.slope is { } sl && !(sl > 0f && sl <= 90f)) return $"{field}: slope must be above 0 and at most 90 degrees.";
                foreach (var layer in (m.ignore ?? new()).Concat(m.avoid ?? new()))
                    if (LayerNames.NameToLayer(layer) < 0) return $"{field}: \"{layer}\" is not a layer.";
                return null;
            case "rotateTowardsNext":
                return null;
            case "offset":
                foreach (var v in new[] { m.position, m.rotation, m.scale })
                    if (v != null && (v.Length != 3 || v.Any(x => !float.IsFinite(x)))) return $"{field}: offsets must be [x, y, z].";
                return null;
            case "randomize":
                foreach (var range in new[] { m.randomPosition, m.randomRotation, m.randomScale })
                {
                    if (range == null) continue;
                    if (range.Length != 2 || range.Any(v => v == null || v.Length != 3 || v.Any(x => !float.IsFinite(x))))
                        return $"{field}: ranges must be [[min x, y, z], [max x, y, z]].";
                    for (int k = 0; k < 3; k++)
                        if (range[0][k] > range[1][k]) return $"{field}: a range's minimum is above its maximum.";
                }
                if (m.randomScale != null && m.randomScale[0].Any(x => x <= 0f)) return $"{field}: random scales must stay above 0.";
                return null;
            default:
                return $"{field}.kind \"{m.kind}\" is not a modifier ({string.Join(", ", ModifierKinds)}).";
        }
    }

    /// <summary>About how many points the stack's spreading makes at most, before anything is dropped.</summary>
    public static long EstimatePoints(ScatterData s)
    {
        var shape = s.shape!;
        var (area, _, pointCount) = Extent(shape);
        float width = shape.width ?? 1f;
        long estimate = 0;
        foreach (var m in s.modifiers)
        {
            switch (m.kind)
            {
                case "even":
                {
                    float x = m.xMargin ?? 0.5f, y = m.yMargin ?? 0.5f;
                    estimate = shape.distribution == "inside" ? (long)(area / (x * y)) : (long)pointCount * (long)Math.Ceiling(width / x) * (long)Math.Ceiling(width / y);
                    break;
                }
                case "random":
                    estimate = m.intensity ?? 10;
                    break;
                case "poisson":
                {
                    // Bridson's sampling packs at most about one point per r² · 0.87.
                    float r = m.radius ?? 1f;
                    double per = r * r * 0.87;
                    estimate = shape.distribution == "inside" ? (long)(area / per) : (long)(pointCount * (width * width / per));
                    break;
                }
            }
        }
        return estimate;
    }

    /// <summary>The shape's box area, outline length and number of outline points (as it lays them out).</summary>
    private static (double Area, double Outline, long Points) Extent(ScatterShapeData shape)
    {
        switch (shape.kind)
        {
            case "circle":
            {
                double outline = 2 * Math.PI * shape.radius;
                return (4.0 * shape.radius * shape.radius, outline, OutlinePoints(outline, shape.spacing ?? 0.2f, 13));
            }
            case "quad":
            {
                var sz = shape.size!;
                double outline = 4.0 * (sz[0] + sz[1]);
                return (4.0 * sz[0] * sz[1], outline, OutlinePoints(outline, shape.spacing ?? 0f, 4));
            }
            default:
            {
                double minX = double.MaxValue, maxX = double.MinValue, minZ = double.MaxValue, maxZ = double.MinValue, outline = 0;
                for (int i = 0; i < shape.points.Count; i++)
                {
                    var p = shape.points[i];
                    minX = Math.Min(minX, p[0]); maxX = Math.Max(maxX, p[0]);
                    minZ = Math.Min(minZ, p[1]); maxZ = Math.Max(maxZ, p[1]);
                    var q = shape.points[(i + 1) % shape.points.Count];
                    if (i + 1 < shape.points.Count || shape.closed) outline += Math.Sqrt((p[0] - q[0]) * (p[0] - q[0]) + (p[1] - q[1]) * (p[1] - q[1]));
                }
                // Curves bulge past their anchors a little.
                outline *= 1.3;
                return ((maxX - minX) * (maxZ - minZ) * 1.2, outline, OutlinePoints(outline, shape.spacing ?? 0.6f, shape.points.Count));
            }
        }
    }

    private static long OutlinePoints(double outline, float spacing, int anchors) => spacing > 0f ? (long)(outline / spacing) + 1 : anchors;
}
