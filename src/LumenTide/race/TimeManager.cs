using LumenTide.Core;
using LumenTide.Platform;
using LumenTide.Platform.Tweening;

namespace LumenTide.Race;

/// <summary>
/// Owns the time scale for timed effects: a slow motion eases the time scale down, holds it for
/// real seconds and eases it back, keeping the physics step in proportion so physics stays smooth.
/// Run-wide; created on first use when no scene holds one.
/// </summary>
public sealed class TimeManager : Component
{
    private static TimeManager? instance;

    static TimeManager() => RunState.Register(() => instance = null);

    private float slowMotionTimeScale = 0.1f;
    private float defaultTimeScale;
    private float defaultFixedDeltaTime;
    private TimedRoutine? routine;

    public static TimeManager Instance => SingleInstance.FindOrCreate(ref instance);

    public bool IsInSlowMotion => routine != null;

    protected override void OnCreated()
    {
        if (instance is { IsDestroyed: false } && instance != this)
        {
            SceneObject.Destroy();
            return;
        }
        defaultTimeScale = Clock.TimeScale;
        defaultFixedDeltaTime = Clock.FixedDeltaTime;
        SingleInstance.RegisterRunWide(ref instance, this);
    }

    protected override void OnDestroyed()
    {
        StopAllRoutines();
        routine = null;
        if (instance == this && Clock.TimeScale != defaultTimeScale) ApplyDefaults();
    }

    public void DoSlowMotion(float slowMotionTimeScale, float attack, float duration, float release, float startDelay)
    {
        UseDefaultState();
        this.slowMotionTimeScale = slowMotionTimeScale;
        routine = StartRoutine(SlowMotion(attack, duration, release, startDelay));
    }

    public void StopSlowMotion() => UseDefaultState();

    public void UseDefaultState()
    {
        if (routine != null)
        {
            StopRoutine(routine);
            routine = null;
        }
        ApplyDefaults();
    }

    public void FreezeTime(bool freeze) => Clock.TimeScale = freeze ? 0f : defaultTimeScale;

    /// <summary>(1 − cos(πx)) ÷ 2: 0 at 0, 0.5 at 0.5, 1 at 1; the easing table's in-out sine.</summary>
    public static float EaseInOutSin(float x) => Easing.Evaluate(EaseKind.InOutSine, x);

    private void ApplyDefaults()
    {
        Clock.TimeScale = defaultTimeScale;
        Clock.FixedDeltaTime = defaultFixedDeltaTime;
    }

    /// <summary>Sets the time scale and keeps the physics step in proportion to it.</summary>
    private void Apply(float scale)
    {
        Clock.TimeScale = scale;
        Clock.FixedDeltaTime = Clock.TimeScale * defaultFixedDeltaTime;
    }

    /// <summary>
    /// Eases the time scale from one value to another over <paramref name="length"/> real seconds,
    /// a frame at a time, and ends on the target; with no length it jumps there. Real time, because
    /// game time stands still at a scale of 0 and creeps near it: an ease timed in game time to or
    /// from 0 would never end, and the frozen time control would freeze the next level as well.
    /// </summary>
    private IEnumerable<Wait> EaseScale(float from, float to, float length)
    {
        for (float i = 0f; length > 0f && i < 1f; i += Clock.UnscaledDeltaTime / length)
        {
            Apply(from + MathX.Clamp01(EaseInOutSin(i)) * (to - from));
            yield return Wait.NextFrame;
        }
        Apply(to);
    }

    private IEnumerator<Wait> SlowMotion(float attack, float duration, float release, float startDelay)
    {
        yield return startDelay > 0f ? Wait.GameSeconds(startDelay) : Wait.NextFrame;

        foreach (var wait in EaseScale(defaultTimeScale, slowMotionTimeScale, attack)) yield return wait;
        yield return Wait.RealSeconds(duration);
        foreach (var wait in EaseScale(slowMotionTimeScale, defaultTimeScale, release)) yield return wait;
        ApplyDefaults();
        routine = null;
    }
}
