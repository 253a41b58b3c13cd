namespace LumenTide.Platform.Splines;

/// <summary>
/// The geometry of a spline: a smooth curve through control points (centripetal Catmull-Rom,
/// which never loops or cusps between close points), open or closed, measured by an arc-length
/// table so that a percent (0..1) is a fixed share of the length. Positions, directions, lengths
/// and nearest points are all worked out from that table without allocating.
/// </summary>
public sealed class SplinePath
{
    /// <summary>Samples per block of the nearest-point search; each block has a bounding sphere.</summary>
    private const int BlockSize = 32;

    private readonly Vec3[] points;
    private readonly int segmentCount;
    // Per segment: the four curve points and their centripetal knots.
    private readonly Vec3[] segP0, segP1, segP2, segP3;
    private readonly float[] knot1, knot2, knot3;

    // The arc-length table: sample i lies on segment sampleSegment[i] at parameter sampleU[i]
    // (the last sample of a segment is stored as parameter 1 of that segment).
    private readonly Vec3[] samplePosition;
    private readonly double[] sampleDistance;
    private readonly int[] sampleSegment;
    private readonly float[] sampleU;

    private readonly Vec3[] blockCenter;
    private readonly float[] blockRadius;

    /// <param name="controlPoints">The points the curve passes through, in order.</param>
    /// <param name="closed">Whether the curve runs on from the last point back to the first.</param>
    /// <param name="sampleSpacing">The length between samples of the arc-length table; smaller is more exact.</param>
    public SplinePath(ReadOnlySpan<Vec3> controlPoints, bool closed = false, float sampleSpacing = 0.5f)
    {
        points = DropRepeats(controlPoints, closed);
        IsClosed = closed && points.Length > 2;
        if (!(sampleSpacing > 0.001f)) sampleSpacing = 0.001f;
        SampleSpacing = sampleSpacing;

        segmentCount = points.Length < 2 ? 0 : IsClosed ? points.Length : points.Length - 1;
        segP0 = new Vec3[segmentCount];
        segP1 = new Vec3[segmentCount];
        segP2 = new Vec3[segmentCount];
        segP3 = new Vec3[segmentCount];
        knot1 = new float[segmentCount];
        knot2 = new float[segmentCount];
        knot3 = new float[segmentCount];
        for (int s = 0; s < segmentCount; s++) PrepareSegment(s);

        BuildTable(out samplePosition, out sampleDistance, out sampleSegment, out sampleU);
        Length = sampleDistance.Length == 0 ? 0.0 : sampleDistance[^1];
        BuildBlocks(out blockCenter, out blockRadius);
    }

    public bool IsClosed { get; }
    public float SampleSpacing { get; }

    /// <summary>The control points the curve passes through (repeated neighbours removed).</summary>
    public ReadOnlySpan<Vec3> ControlPoints => points;

    /// <summary>The length of the whole curve.</summary>
    public double Length { get; }

    /// <summary>Samples of the arc-length table, in order along the curve.</summary>
    public ReadOnlySpan<Vec3> Samples => samplePosition;

    // ---- percent and distance ----

    /// <summary>A percent brought into range: clamped to [0, 1] on an open curve, wrapped on a closed one.</summary>
    public double NormalizePercent(double percent)
    {
        if (double.IsNaN(percent)) return 0.0;
        if (!IsClosed) return Math.Clamp(percent, 0.0, 1.0);
        // 1 stays 1 (the end, which is also the start); anything further wraps round.
        return percent >= 0.0 && percent <= 1.0 ? percent : percent - Math.Floor(percent);
    }

    public double DistanceAtPercent(double percent) => NormalizePercent(percent) * Length;

    public double PercentAtDistance(double distance) => Length <= 0.0 ? 0.0 : NormalizePercent(distance / Length);

    /// <summary>The length of the curve between two percents, whichever comes first.</summary>
    public double LengthBetween(double from, double to) => Math.Abs(DistanceAtPercent(to) - DistanceAtPercent(from));

    // ---- evaluation ----

    public Vec3 PositionAt(double percent)
    {
        if (segmentCount == 0) return points.Length > 0 ? points[0] : Vec3.Zero;
        Locate(percent, out int seg, out float u);
        return Evaluate(seg, u);
    }

    /// <summary>The unit direction the curve runs in at a percent (+Z for a curve without length).</summary>
    public Vec3 DirectionAt(double percent)
    {
        if (segmentCount == 0) return Vec3.UnitZ;
        Locate(percent, out int seg, out float u);
        return Tangent(seg, u);
    }

    /// <summary>The point at a percent with its frame, the up direction kept as close to <paramref name="upReference"/> as the direction allows.</summary>
    public SplinePoint SampleAt(double percent, Vec3 upReference)
    {
        double p = NormalizePercent(percent);
        Vec3 position, direction;
        if (segmentCount == 0)
        {
            position = points.Length > 0 ? points[0] : Vec3.Zero;
            direction = Vec3.UnitZ;
        }
        else
        {
            Locate(p, out int seg, out float u);
            position = Evaluate(seg, u);
            direction = Tangent(seg, u);
        }
        // Left-handed: right = up × forward, up = forward × right.
        var right = Vec3.Cross(upReference, direction);
        if (right.LengthSquared() < 1e-10f) right = Vec3.Cross(MathF.Abs(direction.Y) < 0.99f ? Vec3.UnitY : Vec3.UnitZ, direction);
        right = Vec3.Normalize(right);
        var up = Vec3.Cross(direction, right);
        return new SplinePoint(p, position, direction, up, right);
    }

    // ---- nearest point ----

    /// <summary>
    /// The percent of the curve point nearest to <paramref name="point"/>. A <paramref name="hint"/>
    /// (the last answer, or a negative number for none) only speeds the search up; the answer is
    /// the nearest point of the whole curve either way.
    /// </summary>
    public double NearestPercent(Vec3 point, double hint = -1.0)
    {
        int n = samplePosition.Length;
        if (n < 2 || Length <= 0.0) return 0.0;

        float best = float.PositiveInfinity;
        int bestSample = 0;
        float bestFraction = 0f;
        int blocks = blockCenter.Length;

        // Search a likely block first (the hinted one, else the one whose sphere comes closest):
        // its answer makes almost every other block fall to its sphere test.
        int first;
        if (hint >= 0.0 && !double.IsNaN(hint))
        {
            first = Math.Min(SampleAtDistance(DistanceAtPercent(hint)) / BlockSize, blocks - 1);
        }
        else
        {
            first = 0;
            float closest = float.PositiveInfinity;
            for (int b = 0; b < blocks; b++)
            {
                float gap = Vec3.Distance(point, blockCenter[b]) - blockRadius[b];
                if (gap < closest)
                {
                    closest = gap;
                    first = b;
                }
            }
        }
        SearchBlock(first, point, ref best, ref bestSample, ref bestFraction);
        for (int b = 0; b < blocks; b++)
        {
            if (b == first) continue;
            float reach = MathF.Sqrt(best) + blockRadius[b];
            if (Vec3.DistanceSquared(point, blockCenter[b]) > reach * reach) continue;
            SearchBlock(b, point, ref best, ref bestSample, ref bestFraction);
        }
        double d0 = sampleDistance[bestSample];
        double d1 = sampleDistance[bestSample + 1];
        return NormalizePercent((d0 + (d1 - d0) * bestFraction) / Length);
    }

    private void SearchBlock(int block, Vec3 point, ref float best, ref int bestSample, ref float bestFraction)
    {
        int start = block * BlockSize;
        int end = Math.Min(start + BlockSize, samplePosition.Length - 1);
        for (int i = start; i < end; i++)
        {
            var a = samplePosition[i];
            var ab = samplePosition[i + 1] - a;
            float lengthSq = ab.LengthSquared();
            float t = lengthSq > 0f ? Math.Clamp(Vec3.Dot(point - a, ab) / lengthSq, 0f, 1f) : 0f;
            float d = Vec3.DistanceSquared(point, a + ab * t);
            if (d < best)
            {
                best = d;
                bestSample = i;
                bestFraction = t;
            }
        }
    }

    // ---- the curve ----

    private Vec3 Point(int index)
    {
        int n = points.Length;
        if (IsClosed) return points[((index % n) + n) % n];
        if (index < 0) return 2f * points[0] - points[1];
        if (index >= n) return 2f * points[n - 1] - points[n - 2];
        return points[index];
    }

    private void PrepareSegment(int s)
    {
        var p0 = Point(s - 1);
        var p1 = Point(s);
        var p2 = Point(s + 1);
        var p3 = Point(s + 2);
        segP0[s] = p0;
        segP1[s] = p1;
        segP2[s] = p2;
        segP3[s] = p3;
        // Centripetal knots: the square root of each chord's length.
        float t1 = KnotStep(p0, p1);
        float t2 = t1 + KnotStep(p1, p2);
        float t3 = t2 + KnotStep(p2, p3);
        knot1[s] = t1;
        knot2[s] = t2;
        knot3[s] = t3;
    }

    private static float KnotStep(Vec3 a, Vec3 b) => MathF.Max(MathF.Sqrt(Vec3.Distance(a, b)), 1e-4f);

    /// <summary>The point of segment <paramref name="s"/> at parameter u in [0, 1] (Barry and Goldman's pyramid).</summary>
    private Vec3 Evaluate(int s, float u)
    {
        float t1 = knot1[s], t2 = knot2[s], t3 = knot3[s];
        float t = t1 + (t2 - t1) * u;
        var a1 = Mix(segP0[s], segP1[s], 0f, t1, t);
        var a2 = Mix(segP1[s], segP2[s], t1, t2, t);
        var a3 = Mix(segP2[s], segP3[s], t2, t3, t);
        var b1 = Mix(a1, a2, 0f, t2, t);
        var b2 = Mix(a2, a3, t1, t3, t);
        return Mix(b1, b2, t1, t2, t);
    }

    private static Vec3 Mix(Vec3 a, Vec3 b, float ta, float tb, float t) => a + (b - a) * ((t - ta) / (tb - ta));

    private Vec3 Tangent(int s, float u)
    {
        const float h = 1e-3f;
        float u0 = MathF.Max(0f, u - h), u1 = MathF.Min(1f, u + h);
        var d = Evaluate(s, u1) - Evaluate(s, u0);
        if (d.LengthSquared() < 1e-14f) d = segP2[s] - segP1[s];
        return d.LengthSquared() < 1e-14f ? Vec3.UnitZ : Vec3.Normalize(d);
    }

    /// <summary>The segment and parameter at a percent, by the arc-length table.</summary>
    private void Locate(double percent, out int segment, out float u)
    {
        double distance = DistanceAtPercent(percent);
        int i = SampleAtDistance(distance);
        double d0 = sampleDistance[i], d1 = sampleDistance[i + 1];
        float f = d1 > d0 ? (float)((distance - d0) / (d1 - d0)) : 0f;
        segment = sampleSegment[i];
        float u0 = sampleU[i];
        float u1 = sampleSegment[i + 1] == segment ? sampleU[i + 1] : 1f;
        u = u0 + (u1 - u0) * f;
    }

    /// <summary>The last sample at or before a distance (never the final sample).</summary>
    private int SampleAtDistance(double distance)
    {
        int lo = 0, hi = sampleDistance.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (sampleDistance[mid] <= distance) lo = mid;
            else hi = mid;
        }
        return lo;
    }

    // ---- building ----

    private void BuildTable(out Vec3[] positions, out double[] distances, out int[] segments, out float[] us)
    {
        if (segmentCount == 0)
        {
            positions = points.Length > 0 ? new[] { points[0] } : Array.Empty<Vec3>();
            distances = points.Length > 0 ? new[] { 0.0 } : Array.Empty<double>();
            segments = points.Length > 0 ? new[] { 0 } : Array.Empty<int>();
            us = points.Length > 0 ? new[] { 0f } : Array.Empty<float>();
            return;
        }
        var counts = new int[segmentCount];
        int total = 1;
        for (int s = 0; s < segmentCount; s++)
        {
            // Estimate the segment's length from a coarse polyline, then sample it finely.
            float estimate = 0f;
            var prev = Evaluate(s, 0f);
            for (int k = 1; k <= 8; k++)
            {
                var next = Evaluate(s, k / 8f);
                estimate += Vec3.Distance(prev, next);
                prev = next;
            }
            counts[s] = Math.Clamp((int)MathF.Ceiling(estimate / SampleSpacing), 4, 100_000);
            total += counts[s];
        }
        positions = new Vec3[total];
        distances = new double[total];
        segments = new int[total];
        us = new float[total];
        int index = 0;
        double run = 0.0;
        Vec3 last = Evaluate(0, 0f);
        for (int s = 0; s < segmentCount; s++)
        {
            for (int k = 0; k < counts[s]; k++)
            {
                float u = k / (float)counts[s];
                var p = Evaluate(s, u);
                if (index > 0) run += Vec3.Distance(last, p);
                positions[index] = p;
                distances[index] = run;
                segments[index] = s;
                us[index] = u;
                last = p;
                index++;
            }
        }
        var end = Evaluate(segmentCount - 1, 1f);
        run += Vec3.Distance(last, end);
        positions[index] = end;
        distances[index] = run;
        segments[index] = segmentCount - 1;
        us[index] = 1f;
    }

    private void BuildBlocks(out Vec3[] centers, out float[] radii)
    {
        int segmentsInTable = Math.Max(0, samplePosition.Length - 1);
        int blocks = (segmentsInTable + BlockSize - 1) / BlockSize;
        centers = new Vec3[blocks];
        radii = new float[blocks];
        for (int b = 0; b < blocks; b++)
        {
            int start = b * BlockSize;
            int end = Math.Min(start + BlockSize, segmentsInTable); // the block's last sample
            var sum = Vec3.Zero;
            for (int i = start; i <= end; i++) sum += samplePosition[i];
            var center = sum / (end - start + 1);
            float radius = 0f;
            for (int i = start; i <= end; i++) radius = MathF.Max(radius, Vec3.Distance(center, samplePosition[i]));
            centers[b] = center;
            radii[b] = radius;
        }
    }

    private static Vec3[] DropRepeats(ReadOnlySpan<Vec3> source, bool closed)
    {
        var list = new List<Vec3>(source.Length);
        foreach (var p in source)
        {
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z))
            {
                Log.Warning($"A spline control point {p} is not a finite position; it is left out.");
                continue;
            }
            if (list.Count > 0 && Vec3.DistanceSquared(list[^1], p) < 1e-10f) continue;
            list.Add(p);
        }
        if (closed && list.Count > 2 && Vec3.DistanceSquared(list[0], list[^1]) < 1e-10f) list.RemoveAt(list.Count - 1);
        return list.ToArray();
    }
}
