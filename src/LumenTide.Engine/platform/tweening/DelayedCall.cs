namespace LumenTide.Platform.Tweening;

/// <summary>A call made once a delay has passed: a tween with nothing to animate whose completion is the call.</summary>
internal sealed class DelayedCall : Tween
{
    public DelayedCall(float delay, Action callback, object? target) : base(0f, target)
    {
        WithDelay(delay);
        WhenCompleted(callback);
    }

    protected override void CaptureStart() { }

    protected override void Apply(float easedFraction) { }
}
