namespace LumenTide.Platform.Tweening;

/// <summary>
/// A punch: the value jumps out by a vector and swings back and forth around where it started,
/// each swing smaller, ending exactly where it started. With one oscillation it goes out to the
/// full punch, back past the start (by the elasticity), and home. Stopping a punch early, with or
/// without completion, puts the value back where it started, so punches never pile up.
/// </summary>
internal sealed class PunchTween : Tween
{
    private readonly Func<Vec3> getter;
    private readonly Action<Vec3> setter;
    private readonly Vec3 punch;
    private readonly int halfSwings;
    private readonly float elasticity;
    private Vec3 rest;

    public PunchTween(Func<Vec3> getter, Action<Vec3> setter, Vec3 punch, float duration, int oscillations, float elasticity, object? target)
        : base(duration, target)
    {
        this.getter = getter;
        this.setter = setter;
        this.punch = punch;
        if (oscillations < 1)
        {
            Log.Warning($"A punch was given {oscillations} oscillations; it swings once instead.");
            oscillations = 1;
        }
        halfSwings = 2 * oscillations;
        this.elasticity = float.IsFinite(elasticity) ? Math.Clamp(elasticity, 0f, 1f) : 1f;
        WithEase(EaseKind.Linear);
    }

    protected override void CaptureStart() => rest = getter();

    protected override void Apply(float easedFraction)
    {
        float x = Math.Clamp(easedFraction, 0f, 1f) * halfSwings;
        int swing = Math.Min((int)x, halfSwings - 1);
        float phase = x - swing;
        // Each half swing is a sine arch; the amplitude falls off linearly, the backward ones by the elasticity.
        float amplitude = (halfSwings - swing) / (float)halfSwings;
        if (swing % 2 == 1) amplitude *= -elasticity;
        float offset = easedFraction >= 1f ? 0f : amplitude * MathF.Sin(MathF.PI * phase);
        setter(TweenMath.Snap(rest + punch * offset, Snapping));
    }

    protected override void OnCancelled()
    {
        if (HasStarted && !IsTargetGone) setter(rest);
    }
}
