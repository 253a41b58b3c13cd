/*
 * Turns a tween's time fraction into a value fraction with stateless arithmetic, so calls may come
 * in any order. Evaluate settles both ends first, which leaves the equations only x strictly
 * between 0 and 1, then picks one by kind. In-out kinds join two half-size curves at x = 0.5. The
 * bounce kinds share one set of arcs in OutBounce, and whole-number powers mostly go through Pow.
 */
namespace LumenTide.Platform.Tweening;

/// <summary>
/// The easing equations: each maps a time fraction x in [0, 1] to a value fraction that is 0 at
/// x = 0 and 1 at x = 1 (back and elastic ones leave [0, 1] on the way).
/// </summary>
public static class Easing
{
    /// <summary>The standard overshoot of the back eases (about 10 % past the target).</summary>
    public const float BackOvershoot = 1.70158f;

    /// <summary>
    /// InOutBack halves the height of each half, so it needs a larger constant: this one dips about
    /// 20 % within a half, which is about 10 % of the whole.
    /// </summary>
    private const float BackInOutOvershoot = BackOvershoot * 1.525f;
    /// <summary>
    /// Radians per unit of 10x, not a duration: one oscillation takes 3 units, or 0.3 of the time
    /// range.
    /// </summary>
    private const float ElasticPeriod = 2f * MathF.PI / 3f;
    private const float ElasticInOutPeriod = 2f * MathF.PI / 4.5f;

    /// <summary>The eased fraction of <paramref name="x"/> (clamped to [0, 1]) under <paramref name="ease"/>.</summary>
    public static float Evaluate(EaseKind ease, float x)
    {
        // The early returns make the ends exact; InExpo alone would give 2^-10, about 0.001, at x
        // = 0.
        if (!(x > 0f)) return 0f; // NaN lands here too
        if (x >= 1f) return 1f;
        switch (ease)
        {
            case EaseKind.Linear: return x;
            case EaseKind.InSine: return 1f - MathF.Cos(x * MathF.PI / 2f);
            case EaseKind.OutSine: return MathF.Sin(x * MathF.PI / 2f);
            case EaseKind.InOutSine: return -(MathF.Cos(MathF.PI * x) - 1f) / 2f;
            case EaseKind.InQuad: return x * x;
            case EaseKind.OutQuad: return 1f - (1f - x) * (1f - x);
            // The second half mirrors the first: x = 0.75 gives 1 - 0.5² / 2 = 0.875.
            case EaseKind.InOutQuad: return x < 0.5f ? 2f * x * x : 1f - Pow(-2f * x + 2f, 2) / 2f;
            case EaseKind.InCubic: return x * x * x;
            case EaseKind.OutCubic: return 1f - Pow(1f - x, 3);
            case EaseKind.InOutCubic: return x < 0.5f ? 4f * x * x * x : 1f - Pow(-2f * x + 2f, 3) / 2f;
            case EaseKind.InQuart: return Pow(x, 4);
            case EaseKind.OutQuart: return 1f - Pow(1f - x, 4);
            case EaseKind.InOutQuart: return x < 0.5f ? 8f * Pow(x, 4) : 1f - Pow(-2f * x + 2f, 4) / 2f;
            case EaseKind.InQuint: return Pow(x, 5);
            case EaseKind.OutQuint: return 1f - Pow(1f - x, 5);
            case EaseKind.InOutQuint: return x < 0.5f ? 16f * Pow(x, 5) : 1f - Pow(-2f * x + 2f, 5) / 2f;
            case EaseKind.InExpo: return MathF.Pow(2f, 10f * x - 10f);
            case EaseKind.OutExpo: return 1f - MathF.Pow(2f, -10f * x);
            case EaseKind.InOutExpo:
                return x < 0.5f ? MathF.Pow(2f, 20f * x - 10f) / 2f : (2f - MathF.Pow(2f, -20f * x + 10f)) / 2f;
            case EaseKind.InCirc: return 1f - MathF.Sqrt(1f - x * x);
            case EaseKind.OutCirc: return MathF.Sqrt(1f - (x - 1f) * (x - 1f));
            case EaseKind.InOutCirc:
                return x < 0.5f
                    ? (1f - MathF.Sqrt(1f - 4f * x * x)) / 2f
                    : (MathF.Sqrt(1f - Pow(-2f * x + 2f, 2)) + 1f) / 2f;
            case EaseKind.InBack: return (BackOvershoot + 1f) * x * x * x - BackOvershoot * x * x;
            case EaseKind.OutBack:
                return 1f + (BackOvershoot + 1f) * Pow(x - 1f, 3) + BackOvershoot * Pow(x - 1f, 2);
            case EaseKind.InOutBack:
                return x < 0.5f
                    ? Pow(2f * x, 2) * ((BackInOutOvershoot + 1f) * 2f * x - BackInOutOvershoot) / 2f
                    : (Pow(2f * x - 2f, 2) * ((BackInOutOvershoot + 1f) * (x * 2f - 2f) + BackInOutOvershoot) + 2f) / 2f;
            case EaseKind.InElastic:
                // The 10.75 shift puts the sine at -1 when x = 1, so the curve arrives at 1.
                return -MathF.Pow(2f, 10f * x - 10f) * MathF.Sin((x * 10f - 10.75f) * ElasticPeriod);
            case EaseKind.OutElastic:
                return MathF.Pow(2f, -10f * x) * MathF.Sin((x * 10f - 0.75f) * ElasticPeriod) + 1f;
            case EaseKind.InOutElastic:
                return x < 0.5f
                    ? -(MathF.Pow(2f, 20f * x - 10f) * MathF.Sin((20f * x - 11.125f) * ElasticInOutPeriod)) / 2f
                    : MathF.Pow(2f, -20f * x + 10f) * MathF.Sin((20f * x - 11.125f) * ElasticInOutPeriod) / 2f + 1f;
            // The In form is OutBounce run backwards and flipped.
            case EaseKind.InBounce: return 1f - OutBounce(1f - x);
            case EaseKind.OutBounce: return OutBounce(x);
            case EaseKind.InOutBounce:
                return x < 0.5f ? (1f - OutBounce(1f - 2f * x)) / 2f : (1f + OutBounce(2f * x - 1f)) / 2f;
            // A number cast to an undeclared kind eases linearly.
            default: return x;
        }
    }

    /// <summary>
    /// Four parabolas that meet at value 1. For x = 0.5 the second applies: 7.5625 × 0.04545² +
    /// 0.75 ≈ 0.7656.
    /// </summary>
    private static float OutBounce(float x)
    {
        // Equals d1 squared, which makes the arcs meet; change both together.
        const float n1 = 7.5625f;
        const float d1 = 2.75f;
        if (x < 1f / d1) return n1 * x * x;
        if (x < 2f / d1)
        {
            // Centres x on this arc, whose lowest value is the constant added below.
            x -= 1.5f / d1;
            return n1 * x * x + 0.75f;
        }
        if (x < 2.5f / d1)
        {
            x -= 2.25f / d1;
            return n1 * x * x + 0.9375f;
        }
        x -= 2.625f / d1;
        return n1 * x * x + 0.984375f;
    }

    /// <summary>
    /// Needs n of at least 1, since 0 would return x. Odd powers keep a negative sign, as OutBack
    /// needs for x - 1.
    /// </summary>
    private static float Pow(float x, int n)
    {
        float r = x;
        for (int i = 1; i < n; i++) r *= x;
        return r;
    }
}
