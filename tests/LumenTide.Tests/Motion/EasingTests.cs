/*
 * Checks the two sources of animation curves: the named eases in `Easing.Evaluate`, and
 * `KeyedCurve`, which interpolates between keys with tangents. The eases are compared with known
 * values, then held to shared rules at and beyond both ends. The curve tests cover interpolation,
 * the values outside the keys, and how the constructor orders and filters the keys it is given.
 * All calls are plain computations, with no engine or frames involved.
 */
using LumenTide.Platform.Curves;
using LumenTide.Platform.Tweening;

namespace LumenTide.Tests.Motion;

public class EasingTests
{
    // Values worked out by hand from the standard equations.
    [Theory]
    [InlineData(EaseKind.Linear, 0.3f, 0.3f)]
    [InlineData(EaseKind.InSine, 0.5f, 0.29289322f)]
    [InlineData(EaseKind.OutSine, 0.5f, 0.70710678f)]
    [InlineData(EaseKind.InOutSine, 0.25f, 0.14644661f)]
    [InlineData(EaseKind.InQuad, 0.5f, 0.25f)]
    [InlineData(EaseKind.OutQuad, 0.5f, 0.75f)]
    [InlineData(EaseKind.InOutQuad, 0.25f, 0.125f)]
    [InlineData(EaseKind.InOutQuad, 0.75f, 0.875f)]
    [InlineData(EaseKind.InCubic, 0.5f, 0.125f)]
    [InlineData(EaseKind.OutCubic, 0.5f, 0.875f)]
    [InlineData(EaseKind.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(EaseKind.InQuart, 0.5f, 0.0625f)]
    [InlineData(EaseKind.OutQuart, 0.5f, 0.9375f)]
    [InlineData(EaseKind.InQuint, 0.5f, 0.03125f)]
    [InlineData(EaseKind.OutQuint, 0.5f, 0.96875f)]
    [InlineData(EaseKind.InExpo, 0.5f, 0.03125f)]
    [InlineData(EaseKind.OutExpo, 0.5f, 0.96875f)]
    [InlineData(EaseKind.InCirc, 0.5f, 0.13397460f)]
    [InlineData(EaseKind.OutCirc, 0.5f, 0.86602540f)]
    [InlineData(EaseKind.InBack, 0.5f, -0.0876975f)]
    [InlineData(EaseKind.OutBack, 0.5f, 1.0876975f)]
    [InlineData(EaseKind.InOutBack, 0.25f, -0.0996818f)]
    [InlineData(EaseKind.InElastic, 0.5f, -0.015625f)]
    [InlineData(EaseKind.OutElastic, 0.5f, 1.015625f)]
    [InlineData(EaseKind.OutBounce, 0.5f, 0.765625f)]
    [InlineData(EaseKind.InBounce, 0.5f, 0.234375f)]
    [InlineData(EaseKind.OutBounce, 0.9f, 0.988125f)]
    public void Eases_match_the_standard_equations(EaseKind ease, float x, float expected)
    {
        // For example, `InOutQuad` at 0.25 is 2 x 0.25² = 0.125. `InBounce` mirrors `OutBounce`,
        // so at 0.5 the two values, 0.234375 and 0.765625, add up to 1.
        Assert.Equal(expected, Easing.Evaluate(ease, x), 4);
    }

    [Fact]
    public void Every_ease_starts_at_0_ends_at_1_and_clamps_its_input()
    {
        foreach (var ease in Enum.GetValues<EaseKind>())
        {
            Assert.Equal(0f, Easing.Evaluate(ease, 0f), 5);
            Assert.Equal(1f, Easing.Evaluate(ease, 1f), 5);
            // Input outside 0 to 1 must give the end values exactly, so no precision is passed
            // here, unlike at the ends themselves. NaN counts as the start, which keeps it from
            // spreading into whatever is being animated.
            Assert.Equal(0f, Easing.Evaluate(ease, -2f));
            Assert.Equal(1f, Easing.Evaluate(ease, 3f));
            Assert.Equal(0f, Easing.Evaluate(ease, float.NaN));
        }
    }

    [Fact]
    public void Back_out_overshoots_by_the_standard_ten_percent()
    {
        float peak = 0f;
        // Steps of 0.001 are fine enough to find the top of the curve to three decimals.
        for (int i = 0; i <= 1000; i++) peak = MathF.Max(peak, Easing.Evaluate(EaseKind.OutBack, i / 1000f));
        Assert.Equal(1.1f, peak, 3);
    }
}

/// <summary>
/// The arguments of a `CurveKey` are time, value, incoming tangent and outgoing tangent.
/// </summary>
public class KeyedCurveTests
{
    [Fact]
    public void A_curve_passes_through_its_keys_and_holds_outside_them()
    {
        var curve = new KeyedCurve(
            new CurveKey(0f, 0f, 0f, 2f),
            new CurveKey(0.4f, 0.8f, 1f, -1f),
            new CurveKey(1f, 0.5f, 3f, 0f));
        foreach (var key in curve.Keys) Assert.Equal(key.Value, curve.Evaluate(key.Time), 5);
        // Outside the keys the nearest end value is held. The tangents there, such as the 3 coming
        // into the last key, do not carry the curve on.
        Assert.Equal(0f, curve.Evaluate(-5f));
        Assert.Equal(0.5f, curve.Evaluate(7f));
    }

    [Fact]
    public void Hermite_interpolation_follows_the_tangents()
    {
        // Flat tangents give the smoothstep polynomial 3s² - 2s³.
        var ramp = KeyedCurve.SmoothRamp();
        // 3 x 0.0625 - 2 x 0.015625 = 0.15625.
        Assert.Equal(0.15625f, ramp.Evaluate(0.25f), 5);
        Assert.Equal(0.5f, ramp.Evaluate(0.5f), 5);

        // The line runs from (0, 2) to (4, 10), a slope of 2, so at 1.5 it is 2 + 3 = 5.
        var line = KeyedCurve.StraightLine(0f, 2f, 4f, 10f);
        Assert.Equal(5f, line.Evaluate(1.5f), 5);

        // Tangents scale with the key span: a slope of 1 over a span of 2 stays on the line y = t.
        var sloped = new KeyedCurve(new CurveKey(0f, 0f, 1f, 1f), new CurveKey(2f, 2f, 1f, 1f));
        Assert.Equal(0.7f, sloped.Evaluate(0.7f), 5);
    }

    [Fact]
    public void Keys_are_sorted_bad_keys_dropped_and_steps_held()
    {
        var curve = new KeyedCurve(new CurveKey(1f, 10f), new CurveKey(float.NaN, 3f), new CurveKey(0f, 0f, 0f, float.PositiveInfinity));
        // The key with a NaN time is gone and the other two have been put in time order, so the
        // key given last is now first.
        Assert.Equal(2, curve.KeyCount);
        Assert.Equal(0f, curve.Keys[0].Time);
        Assert.Equal(0f, curve.Evaluate(0.9f)); // an infinite tangent holds the value until the next key

        // A curve without keys gives 0, and one with a single key gives that key's value even
        // before its time.
        Assert.Equal(0f, new KeyedCurve().Evaluate(0.5f));
        Assert.Equal(4f, new KeyedCurve(new CurveKey(2f, 4f)).Evaluate(0f));
    }

    [Fact]
    public void Keys_given_out_of_order_are_sorted_and_keys_of_equal_time_keep_their_order()
    {
        var curve = new KeyedCurve(new CurveKey(2f, 1f), new CurveKey(1f, 2f), new CurveKey(0f, 3f), new CurveKey(1f, 4f), new CurveKey(0.5f, 5f), new CurveKey(1f, 6f));
        var keys = curve.Keys.ToArray();
        Assert.Equal(new[] { 0f, 0.5f, 1f, 1f, 1f, 2f }, keys.Select(k => k.Time));
        // The three keys at time 1 keep the order they were given in: 2, 4, 6. This needs a stable
        // sort; `Array.Sort`, for one, does not promise to keep equal items in order.
        Assert.Equal(new[] { 3f, 5f, 2f, 4f, 6f, 1f }, keys.Select(k => k.Value));
    }
}
