/*
 * Keeps a chain of cubic Bezier segments in one flat list, to be laid out, edited and read back as
 * spaced points. An open path of n segments holds 3n + 1 points and a closed one 3n, and the index
 * arithmetic relies on anchors staying at multiples of three. LoopIndex carries neighbour lookups
 * across the seam of a closed path. With automatic control points on, adding, splitting and moving
 * end by recomputing the controls round the changed anchor; otherwise a moved point adjusts only
 * the points beside it.
 */
using System.Runtime.CompilerServices;
using LumenTide.Platform;

namespace LumenTide.Scatter;

/// <summary>
/// A Bezier path in a shape's plane: anchor, control, control, anchor, control, control, ...;
/// every third point is an anchor. Closed, the last anchor joins the first. With automatic
/// control points the controls follow the anchors.
/// </summary>
public sealed class Path
{
    public List<Vec2> points;
    /// <summary>
    /// Change it through IsClosed, which also adds or removes the two closing controls; writing the
    /// field alone leaves the list out of step with the flag.
    /// </summary>
    public bool isClosed;
    public bool autoSetControlPoints;
    public SceneTransform? _transform;

    public Path(SceneTransform? transform)
    {
        _transform = transform;
        var (r, u) = Axes();
        points = new List<Vec2> { -r, (u - r) * 0.5f, (r - u) * 0.5f, r };
    }

    public Vec2 this[int i] => points[i];
    public int NumPoints => points.Count;
    /// <summary>
    /// Whole division serves both forms: 4 points open give 1 segment, 12 points closed give 4.
    /// </summary>
    public int NumSegments => points.Count / 3;

    /// <summary>The x and y parts of the object's right and up directions.</summary>
    private (Vec2 R, Vec2 U) Axes()
    {
        if (_transform == null) return (Vec2.UnitX, Vec2.UnitY);
        var right = _transform.Right;
        var up = _transform.Up;
        return (new Vec2(right.X, right.Y), new Vec2(up.X, up.Y));
    }

    internal (Vec2 R, Vec2 U) Directions => Axes();

    public bool IsClosed
    {
        get => isClosed;
        set
        {
            if (isClosed == value) return;
            isClosed = value;
            if (isClosed)
            {
                // The joining segment needs two controls, first the last anchor's, then the first
                // anchor's. Each mirrors the control on the other side of its anchor, so the curve
                // passes smoothly through both ends.
                points.Add(points[^1] * 2f - points[^2]);
                points.Add(points[0] * 2f - points[1]);
                if (autoSetControlPoints)
                {
                    // Only the two end anchors gained a neighbour; with the controls added, the
                    // last anchor sits at Count - 3.
                    AutoSetAnchorControlPoints(0);
                    AutoSetAnchorControlPoints(points.Count - 3);
                }
            }
            else
            {
                points.RemoveRange(points.Count - 2, 2);
                if (autoSetControlPoints) AutoSetStartAndEndControls();
            }
        }
    }

    public bool AutoSetControlPoints
    {
        get => autoSetControlPoints;
        set
        {
            if (autoSetControlPoints == value) return;
            autoSetControlPoints = value;
            if (value) AutoSetAllControlPoints();
        }
    }

    public static bool IsAnchor(int i) => i % 3 == 0;

    /// <summary>
    /// Takes indexes down to -Count: with 12 points, -1 gives 11 and 12 gives 0.
    /// </summary>
    public int LoopIndex(int i) => (i + points.Count) % points.Count;

    /// <summary>One straight segment whose control points lie on its anchors.</summary>
    public void ResetSegments(float scale)
    {
        var (r, u) = Axes();
        points = new List<Vec2> { (u - r) * scale, (u - r) * scale, (u + r) * scale, (u + r) * scale };
    }

    /// <summary>
    /// Expects an open path, whose last point is an anchor; only then does the new anchor fall on a
    /// multiple of three.
    /// </summary>
    public void AddSegment(Vec2 anchorPos, bool zeroTangents)
    {
        if (zeroTangents)
        {
            points.Add(anchorPos);
            points.Add(anchorPos);
            points.Add(anchorPos);
        }
        else
        {
            var c1 = points[^1] * 2f - points[^2];
            points.Add(c1);
            points.Add((c1 + anchorPos) * 0.25f);
            points.Add(anchorPos);
        }
        if (autoSetControlPoints) AutoSetAllAffectedControlPoints(points.Count - 1);
    }

    /// <summary>
    /// Takes the anchor's point index, not a segment number. Does nothing if a closed path would be
    /// left with fewer than two segments, or an open one with none.
    /// </summary>
    public void DeleteSegment(int anchorIndex)
    {
        if (!(NumSegments > 2 || !isClosed && NumSegments >= 2)) return;
        if (anchorIndex == 0)
        {
            // Anchor 3 is about to become the first, so the control leading into it moves to the
            // end of the list, where the closing segment looks for it.
            if (isClosed) points[^1] = points[2];
            points.RemoveRange(0, 3);
        }
        else if (anchorIndex == points.Count - 1 && !isClosed)
        {
            points.RemoveRange(anchorIndex - 2, 3);
        }
        else
        {
            // Removes the anchor with its own two controls, for anchor 6 the points 5 to 7; the
            // neighbours' controls remain and form the merged segment.
            points.RemoveRange(anchorIndex - 1, 3);
        }
    }

    public Vec2[] GetPointsInSegment(int i) =>
        new[] { points[i * 3], points[i * 3 + 1], points[i * 3 + 2], points[LoopIndex(i * 3 + 3)] };

    public void SplitSegment(Vec2 anchorPos, int segmentIndex)
    {
        // Puts the new anchor at segmentIndex * 3 + 3. The zeros only hold places for its two
        // controls, which are computed just below.
        points.InsertRange(segmentIndex * 3 + 2, new[] { Vec2.Zero, anchorPos, Vec2.Zero });
        if (autoSetControlPoints) AutoSetAllAffectedControlPoints(segmentIndex * 3 + 3);
        else AutoSetAnchorControlPoints(segmentIndex * 3 + 3);
    }

    public void MoveSegment(int i, Vec2 pos) => MovePoint(3 * i, pos);

    /// <summary>
    /// An anchor carries its controls along by the same offset. A moved control swings the opposite
    /// one into line through their shared anchor, at its old distance. With automatic controls only
    /// anchors can be moved.
    /// </summary>
    public void MovePoint(int i, Vec2 pos)
    {
        bool anchor = IsAnchor(i);
        if (!anchor && autoSetControlPoints) return;
        var delta = pos - points[i];
        points[i] = pos;
        if (autoSetControlPoints)
        {
            AutoSetAllAffectedControlPoints(i);
            return;
        }
        if (anchor)
        {
            if (i + 1 < points.Count || isClosed) points[LoopIndex(i + 1)] += delta;
            if (i - 1 >= 0 || isClosed) points[LoopIndex(i - 1)] += delta;
            return;
        }
        bool nextIsAnchor = IsAnchor(i + 1);
        // Moving point 2 gives anchor 3 and opposite 4; moving point 1 gives anchor 0 and opposite
        // -1, which exists only on a closed path, as the last point.
        int opposite = nextIsAnchor ? i + 2 : i - 2;
        int anchorIndex = nextIsAnchor ? i + 1 : i - 1;
        if (opposite >= 0 && opposite < points.Count || isClosed)
        {
            var a = points[LoopIndex(anchorIndex)];
            float distance = (a - points[LoopIndex(opposite)]).Length();
            // A control dropped onto its anchor gives no direction, so the opposite one lands on
            // the anchor too.
            var dir = Normalized(a - pos);
            points[LoopIndex(opposite)] = a + dir * distance;
        }
    }

    public void AutoSetAllControlPoints()
    {
        for (int i = 0; i < points.Count; i += 3) AutoSetAnchorControlPoints(i);
        // Comes last because it derives the end controls from the inner ones set by the loop.
        AutoSetStartAndEndControls();
    }

    public void AutoSetAllAffectedControlPoints(int updatedAnchorIndex)
    {
        for (int i = updatedAnchorIndex - 3; i <= updatedAnchorIndex + 3; i += 3)
            if (i >= 0 && i < points.Count || isClosed) AutoSetAnchorControlPoints(LoopIndex(i));
        AutoSetStartAndEndControls();
    }

    /// <summary>
    /// Takes the difference of the unit vectors to the two neighbours as the tangent and sets each
    /// control along it, at 0.3 of that neighbour's distance. For an anchor at the origin between
    /// (-10, 0) and (20, 0), the controls come out at (-3, 0) and (6, 0).
    /// </summary>
    public void AutoSetAnchorControlPoints(int anchorIndex)
    {
        var anchor = points[anchorIndex];
        var dir = Vec2.Zero;
        var distances = new float[2];
        if (anchorIndex - 3 >= 0 || isClosed)
        {
            var offset = points[LoopIndex(anchorIndex - 3)] - anchor;
            dir += Normalized(offset);
            distances[0] = offset.Length();
        }
        if (anchorIndex + 3 >= 0 || isClosed)
        {
            var offset = points[LoopIndex(anchorIndex + 3)] - anchor;
            dir -= Normalized(offset);
            // Negative because dir points back towards the previous anchor; the sign sends the
            // second control forwards.
            distances[1] = -offset.Length();
        }
        dir = Normalized(dir);
        for (int k = 0; k < 2; k++)
        {
            int c = anchorIndex - 1 + 2 * k;
            if (c >= 0 && c < points.Count || isClosed)
                points[LoopIndex(c)] = anchor + dir * distances[k] * 0.3f;
        }
    }

    public void AutoSetStartAndEndControls()
    {
        if (isClosed) return;
        points[1] = (points[0] + points[2]) * 0.5f;
        points[^2] = (points[^1] + points[^3]) * 0.5f;
    }

    /// <summary>Puts every segment's control points on its first anchor: straight segments.</summary>
    public void ZeroTangents()
    {
        for (int i = 0; i < points.Count; i += 3)
        {
            // The last anchor of an open path has no controls after it, hence the bounds checks.
            if (i + 1 < points.Count) points[i + 1] = points[i];
            if (i + 2 < points.Count) points[i + 2] = points[i];
        }
    }

    /// <summary>
    /// Points every <paramref name="spacing"/> along the path, starting at its first point; each
    /// segment is sampled in steps from its estimated length times <paramref name="resolution"/>.
    /// </summary>
    // Level loads run this over thousands of points: compiled optimised at once, not warmed up through slower tiers.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Vec2[] CalculateEvenlySpacedPoints(float spacing, float resolution = 1f)
    {
        var result = new List<Vec2> { points[0] };
        var previous = points[0];
        float sinceLast = 0f;
        int segments = isClosed ? points.Count / 3 : (points.Count - 1) / 3;
        for (int s = 0; s < segments; s++)
        {
            var a0 = points[s * 3];
            var c1 = points[s * 3 + 1];
            var c2 = points[s * 3 + 2];
            var a1 = points[LoopIndex(s * 3 + 3)];
            float controlNet = Vec2.Distance(a0, c1) + Vec2.Distance(c1, c2) + Vec2.Distance(c2, a1);
            // A straight segment of length 6 with both controls on its first anchor has a net of 6
            // and an estimate of 9: 90 divisions at resolution 1, and a single one at resolution
            // 0.
            float estimated = controlNet / 2f + Vec2.Distance(a0, a1);
            int divisions = Math.Max(1, (int)MathF.Ceiling(estimated * resolution * 10f));
            float step = 1f / divisions;
            float t = 0f;
            while (t <= 1f)
            {
                t += step;
                var p = Bezier.EvaluateCubic(a0, c1, c2, a1, t);
                sinceLast += Vec2.Distance(previous, p);
                // One step may cover several spacings: from 0 to 6 with spacing 2.5, points go in
                // at 2.5 and 5, and the remaining 1 counts towards the next, across anchors too.
                // Spacing must be above zero, since the loop ends only by taking it off sinceLast.
                while (sinceLast >= spacing)
                {
                    float overshoot = sinceLast - spacing;
                    var back = previous - p;
                    var added = p + Normalized(back) * overshoot;
                    result.Add(added);
                    sinceLast = overshoot;
                    previous = added;
                }
                previous = p;
            }
        }
        return result.ToArray();
    }

    /// <summary>Normalised, or zero for a vector no longer than 0.00001.</summary>
    internal static Vec2 Normalized(Vec2 v)
    {
        float len = v.Length();
        return len > 0.00001f ? v / len : Vec2.Zero;
    }
}
