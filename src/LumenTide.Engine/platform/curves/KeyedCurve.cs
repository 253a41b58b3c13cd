namespace LumenTide.Platform.Curves;

/// <summary>
/// A curve through keys (time, value, in and out tangents), evaluated with cubic Hermite
/// interpolation between neighbouring keys and held at the first and last key's value outside
/// them. The jet's throttle response and the field-of-view easing are curves of this kind.
/// Evaluation allocates nothing.
/// </summary>
public sealed class KeyedCurve
{
    private CurveKey[] keys;

    /// <summary>A curve through the given keys; they are sorted by time, and keys with a non-finite time or value are dropped with a warning.</summary>
    public KeyedCurve(params CurveKey[] keys)
    {
        this.keys = Prepare(keys);
    }

    /// <summary>The keys in time order.</summary>
    public ReadOnlySpan<CurveKey> Keys => keys;

    public int KeyCount => keys.Length;

    /// <summary>Replaces every key (same rules as the constructor).</summary>
    public void SetKeys(params CurveKey[] newKeys) => keys = Prepare(newKeys);

    /// <summary>The straight line from (t0, v0) to (t1, v1): both tangents are the line's slope.</summary>
    public static KeyedCurve StraightLine(float t0 = 0f, float v0 = 0f, float t1 = 1f, float v1 = 1f)
    {
        float slope = t1 == t0 ? 0f : (v1 - v0) / (t1 - t0);
        return new KeyedCurve(new CurveKey(t0, v0, slope, slope), new CurveKey(t1, v1, slope, slope));
    }

    /// <summary>A smooth S from (t0, v0) to (t1, v1): flat tangents at both ends, so it eases in and out.</summary>
    public static KeyedCurve SmoothRamp(float t0 = 0f, float v0 = 0f, float t1 = 1f, float v1 = 1f) =>
        new(new CurveKey(t0, v0), new CurveKey(t1, v1));

    /// <summary>The curve's value at <paramref name="time"/>; 0 for a curve without keys.</summary>
    public float Evaluate(float time)
    {
        var k = keys;
        if (k.Length == 0) return 0f;
        if (float.IsNaN(time) || time <= k[0].Time) return k[0].Value;
        if (time >= k[^1].Time) return k[^1].Value;

        // The last key at or before the time.
        int lo = 0, hi = k.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (k[mid].Time <= time) lo = mid;
            else hi = mid;
        }
        return Hermite(k[lo], k[lo + 1], time);
    }

    private static float Hermite(in CurveKey a, in CurveKey b, float time)
    {
        float span = b.Time - a.Time;
        if (span <= 0f) return b.Value;
        if (float.IsInfinity(a.OutTangent) || float.IsInfinity(b.InTangent)) return a.Value;
        float s = (time - a.Time) / span;
        float s2 = s * s, s3 = s2 * s;
        float h00 = 2f * s3 - 3f * s2 + 1f;
        float h10 = s3 - 2f * s2 + s;
        float h01 = -2f * s3 + 3f * s2;
        float h11 = s3 - s2;
        return h00 * a.Value + h10 * span * a.OutTangent + h01 * b.Value + h11 * span * b.InTangent;
    }

    private static CurveKey[] Prepare(CurveKey[]? source)
    {
        if (source == null || source.Length == 0) return Array.Empty<CurveKey>();
        var list = new List<CurveKey>(source.Length);
        foreach (var key in source)
        {
            if (float.IsFinite(key.Time) && float.IsFinite(key.Value) && !float.IsNaN(key.InTangent) && !float.IsNaN(key.OutTangent))
                list.Add(key);
            else
                Log.Warning($"A curve key at time {key.Time} with value {key.Value} is not a finite number; the key is left out.");
        }
        // A stable insertion sort (curves have a handful of keys): keys of equal time keep the order
        // given. Not a query: its first use costs a level load a compile of its generic sorting code.
        for (int i = 1; i < list.Count; i++)
        {
            var key = list[i];
            int j = i - 1;
            for (; j >= 0 && list[j].Time > key.Time; j--) list[j + 1] = list[j];
            list[j + 1] = key;
        }
        return list.ToArray();
    }
}
