using LumenTide.Platform.Curves;

namespace LumenTide.Platform.Tweening;

/// <summary>
/// The handle of a running value animation. Made by <see cref="Tweens"/> (or a
/// <see cref="TweenRunner"/>) and configured with the <c>With…</c>/<c>When…</c> methods right
/// after it is made; the runner then advances it once per frame, after the per-frame routines
/// and before the after-update hooks.
///
/// Life of a tween: waiting out its delay → started (its start value is read and the on-start
/// callback runs) → updating (each frame: the value is written, then the on-update callback runs)
/// → completed (the on-complete callback runs) and no longer alive. <see cref="Cancel"/> ends it
/// where it stands without callbacks; <see cref="Finish"/> jumps to the end and completes it.
/// A tween whose target scene object has been destroyed ends silently.
/// Its time starts counting with the frame after the one it was made in.
/// </summary>
public abstract class Tween
{
    private Action? started;
    private Action? updated;
    private Action? completed;
    private double delayElapsed;
    private double elapsed;

    internal long CreatedFrame;
    // The runner that advances the tween, and whether its list holds it (until the pass after it ends).
    internal TweenRunner? Runner;
    internal bool Listed;

    protected Tween(float duration, object? target)
    {
        if (!float.IsFinite(duration) || duration < 0f)
        {
            Log.Warning($"A tween was given the duration {duration}; it runs with duration 0 instead.");
            duration = 0f;
        }
        Duration = duration;
        Target = target;
        TargetObject = TweenTargets.SceneObjectOf(target);
    }

    /// <summary>Seconds the value takes from its start to its end value.</summary>
    public float Duration { get; private set; }

    /// <summary>Seconds waited before the tween starts.</summary>
    public float Delay { get; private set; }

    public EaseKind Ease { get; private set; } = Tweens.DefaultEase;

    /// <summary>The curve that eases the tween instead of <see cref="Ease"/>, if one was given.</summary>
    public KeyedCurve? EaseCurve { get; private set; }

    /// <summary>True when the tween counts real time (unaffected by the time scale) instead of game time.</summary>
    public bool UsesRealTime { get; private set; }

    /// <summary>True when the tweened values are rounded to whole numbers.</summary>
    public bool Snapping { get; private set; }

    /// <summary>What the tween animates (a transform, component, scene object or any object), if anything.</summary>
    public object? Target { get; private set; }

    /// <summary>The scene object behind <see cref="Target"/>, if it is one or belongs to one.</summary>
    internal SceneObject? TargetObject { get; private set; }

    /// <summary>True until the tween completes or is stopped.</summary>
    public bool IsAlive { get; private set; } = true;

    /// <summary>True once the delay is over and the start value has been read.</summary>
    public bool HasStarted { get; private set; }

    /// <summary>True when the tween ran (or was finished) to its end.</summary>
    public bool IsCompleted { get; private set; }

    /// <summary>The time fraction reached, 0..1 (before easing).</summary>
    public float Progress => Duration <= 0f ? (IsCompleted ? 1f : 0f) : (float)Math.Min(elapsed / Duration, 1.0);

    // ---- configuration ----

    /// <summary>Waits <paramref name="seconds"/> (on the tween's clock) before starting.</summary>
    public Tween WithDelay(float seconds)
    {
        if (!float.IsFinite(seconds) || seconds < 0f)
        {
            Log.Warning($"A tween was given the delay {seconds}; it starts without a delay instead.");
            seconds = 0f;
        }
        Delay = seconds;
        return this;
    }

    /// <summary>
    /// Takes <paramref name="seconds"/> from the start value to the end value; for a kept tween
    /// that is played again (<see cref="Restart"/>) over another length.
    /// </summary>
    public Tween WithDuration(float seconds)
    {
        if (!float.IsFinite(seconds) || seconds < 0f)
        {
            Log.Warning($"A tween was given the duration {seconds}; it runs with duration 0 instead.");
            seconds = 0f;
        }
        Duration = seconds;
        return this;
    }

    public Tween WithEase(EaseKind ease)
    {
        Ease = ease;
        EaseCurve = null;
        return this;
    }

    /// <summary>Eases by a curve that maps the time fraction 0..1 to the value fraction; none means linear.</summary>
    public Tween WithEase(KeyedCurve? curve)
    {
        EaseCurve = curve;
        if (curve == null) Ease = EaseKind.Linear;
        return this;
    }

    /// <summary>Counts real time (true) or game time (false, the default).</summary>
    public Tween InRealTime(bool realTime = true)
    {
        UsesRealTime = realTime;
        return this;
    }

    public Tween WithSnapping(bool snapping = true)
    {
        Snapping = snapping;
        return this;
    }

    /// <summary>Ties the tween to a target: it ends silently once the target's scene object is destroyed, and <see cref="Tweens.StopAllOf"/> finds it.</summary>
    public Tween WithTarget(object? target)
    {
        Target = target;
        TargetObject = TweenTargets.SceneObjectOf(target);
        return this;
    }

    /// <summary>Runs when the delay is over, right after the start value is read.</summary>
    public Tween WhenStarted(Action callback)
    {
        started += callback;
        return this;
    }

    /// <summary>Runs on every update, right after the new value is written.</summary>
    public Tween WhenUpdated(Action callback)
    {
        updated += callback;
        return this;
    }

    /// <summary>Runs once when the tween reaches its end (or is finished early).</summary>
    public Tween WhenCompleted(Action callback)
    {
        completed += callback;
        return this;
    }

    /// <summary>
    /// Runs the tween again from its start, with the settings and callbacks it has, as if it were
    /// made now: its delay is waited out again, its start value read again when the delay is over.
    /// A caller that plays the same animation over and over keeps one tween and restarts it, so
    /// each play makes no new tween. A tween still running starts over where its value stands.
    /// </summary>
    public Tween Restart()
    {
        if (Runner == null)
        {
            Log.Error("A tween that was never started cannot be started again.");
            return this;
        }
        delayElapsed = 0;
        elapsed = 0;
        HasStarted = false;
        IsCompleted = false;
        IsAlive = true;
        Runner.Add(this);
        return this;
    }

    /// <summary>Restarts a rotation tween (see <see cref="Restart"/>) towards a new end rotation.</summary>
    public Tween RestartTowards(Quat to) => RestartTowards<Quat>(Quat.Normalize(to));

    /// <summary>Restarts a vector tween (see <see cref="Restart"/>) towards a new end value.</summary>
    public Tween RestartTowards(Vec3 to) => RestartTowards<Vec3>(to);

    /// <summary>Restarts a float tween (see <see cref="Restart"/>) towards a new end value.</summary>
    public Tween RestartTowards(float to) => RestartTowards<float>(to);

    private Tween RestartTowards<T>(T to) where T : struct
    {
        if (this is ValueTween<T> value) value.End = to;
        else Log.Error($"A tween of {Target?.ToString() ?? "no target"} has no end value of that kind; it starts again towards its own.");
        return Restart();
    }

    // ---- stopping ----

    /// <summary>Stops the tween where it stands; no further callback runs.</summary>
    public void Cancel()
    {
        if (!IsAlive) return;
        IsAlive = false;
        OnCancelled();
    }

    /// <summary>Jumps to the end value (running on-update once), runs on-complete, and removes the tween.</summary>
    public void Finish()
    {
        if (!IsAlive) return;
        if (IsTargetGone)
        {
            IsAlive = false;
            return;
        }
        if (!HasStarted) Start();
        if (!IsAlive) return; // stopped from its own on-start callback
        elapsed = Duration;
        WriteAt(1f);
        Complete();
    }

    // ---- what each kind does ----

    /// <summary>Reads the start value (once, when the delay is over).</summary>
    protected abstract void CaptureStart();

    /// <summary>Writes the value for an eased fraction (0 at the start, 1 at the end; may overshoot).</summary>
    protected abstract void Apply(float easedFraction);

    /// <summary>Called when the tween is stopped without completing.</summary>
    protected virtual void OnCancelled() { }

    /// <summary>The eased fraction for a time fraction, by the curve if one is set.</summary>
    protected float EaseFraction(float timeFraction) =>
        EaseCurve != null ? EaseCurve.Evaluate(timeFraction) : Easing.Evaluate(Ease, timeFraction);

    // ---- the runner's side ----

    internal bool IsTargetGone => TargetObject != null ? TargetObject.IsDestroyed : Target is Component { IsDestroyed: true };

    /// <summary>Advances by one frame of <paramref name="deltaTime"/> seconds on the tween's clock.</summary>
    internal void Advance(double deltaTime)
    {
        if (!IsAlive) return;
        if (IsTargetGone)
        {
            IsAlive = false;
            return;
        }
        if (!HasStarted)
        {
            delayElapsed += deltaTime;
            if (delayElapsed < Delay - TimeEpsilon) return;
            // What is left of this frame after the delay already counts towards the tween.
            deltaTime = Math.Max(0.0, delayElapsed - Delay);
            Start();
            if (!IsAlive) return;
        }
        elapsed += deltaTime;
        bool done = elapsed >= Duration - TimeEpsilon;
        WriteAt(done ? 1f : (float)(elapsed / Duration));
        if (!IsAlive) return; // stopped from its own on-update callback
        if (done) Complete();
    }

    // Frame times summed in floating point land a hair short of round durations.
    private const double TimeEpsilon = 1e-6;

    private void Start()
    {
        HasStarted = true;
        CaptureStart();
        started?.Invoke();
    }

    private void WriteAt(float timeFraction)
    {
        Apply(EaseFraction(timeFraction));
        updated?.Invoke();
    }

    private void Complete()
    {
        IsAlive = false;
        IsCompleted = true;
        completed?.Invoke();
    }

    /// <summary>Ends the tween without callbacks after one of its callbacks failed.</summary>
    internal void Abort() => IsAlive = false;
}
