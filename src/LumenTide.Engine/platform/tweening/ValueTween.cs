namespace LumenTide.Platform.Tweening;

/// <summary>
/// A tween of a value read by a getter and written by a setter, from the value it has when the
/// tween starts to a fixed end value. <typeparamref name="T"/> is float, a vector or a rotation;
/// <see cref="TweenMath"/> says how each is blended.
/// </summary>
internal sealed class ValueTween<T> : Tween where T : struct
{
    private readonly Func<T> getter;
    private readonly Action<T> setter;
    private readonly TweenMath.Blend<T> blend;
    private T start;

    /// <summary>The value the tween ends at; a restart may give it a new one.</summary>
    internal T End;

    public ValueTween(Func<T> getter, Action<T> setter, T end, float duration, object? target, TweenMath.Blend<T> blend)
        : base(duration, target)
    {
        this.getter = getter;
        this.setter = setter;
        End = end;
        this.blend = blend;
    }

    protected override void CaptureStart() => start = getter();

    protected override void Apply(float easedFraction) => setter(blend(start, End, easedFraction, Snapping));
}
