using LumenTide.Core;

namespace LumenTide.Platform.Tweening;

/// <summary>
/// Starts tweens: of a float by getter and setter, of a transform's position, rotation and scale,
/// punches of local position and scale, and delayed calls. Each returns its <see cref="Tween"/>
/// handle, to be configured at once (delay, ease, callbacks, real time) and kept if it must be
/// stopped later. Tweens of a transform end silently once its scene object is destroyed.
/// </summary>
public static class Tweens
{
    /// <summary>The easing a tween uses when it is given none: a quadratic ease-out (fast start, soft landing).</summary>
    public const EaseKind DefaultEase = EaseKind.OutQuad;

    // ---- floats ----

    /// <summary>Tweens a float from its value when the tween starts to <paramref name="to"/>.</summary>
    public static Tween Float(Func<float> getter, Action<float> setter, float to, float duration, object? target = null)
    {
        if (getter == null || setter == null) return Refused("A float tween needs both a getter and a setter");
        return Run(EngineOf(target), new ValueTween<float>(getter, setter, to, duration, target, TweenMath.Float));
    }

    // ---- transforms ----

    /// <summary>Moves the world position to <paramref name="to"/>.</summary>
    public static Tween Move(SceneTransform transform, Vec3 to, float duration)
    {
        if (transform == null) return Refused("A move tween needs a transform");
        return Run(transform, new ValueTween<Vec3>(() => transform.Position, v => transform.Position = v, to, duration, transform, TweenMath.Vector));
    }

    public static Tween MoveLocal(SceneTransform transform, Vec3 to, float duration)
    {
        if (transform == null) return Refused("A local move tween needs a transform");
        return Run(transform, new ValueTween<Vec3>(() => transform.LocalPosition, v => transform.LocalPosition = v, to, duration, transform, TweenMath.Vector));
    }

    /// <summary>Moves only the world height (y) to <paramref name="toY"/>; x and z are left to others.</summary>
    public static Tween MoveHeight(SceneTransform transform, float toY, float duration)
    {
        if (transform == null) return Refused("A height tween needs a transform");
        return Run(transform, new ValueTween<float>(
            () => transform.Position.Y,
            y =>
            {
                var p = transform.Position;
                transform.Position = new Vec3(p.X, y, p.Z);
            },
            toY, duration, transform, TweenMath.Float));
    }

    /// <summary>Turns the world rotation to <paramref name="to"/> along the shorter arc.</summary>
    public static Tween Rotate(SceneTransform transform, Quat to, float duration)
    {
        if (transform == null) return Refused("A rotation tween needs a transform");
        return Run(transform, new ValueTween<Quat>(() => transform.Rotation, q => transform.Rotation = q, Quat.Normalize(to), duration, transform, TweenMath.Rotation));
    }

    public static Tween RotateLocal(SceneTransform transform, Quat to, float duration)
    {
        if (transform == null) return Refused("A local rotation tween needs a transform");
        return Run(transform, new ValueTween<Quat>(() => transform.LocalRotation, q => transform.LocalRotation = q, Quat.Normalize(to), duration, transform, TweenMath.Rotation));
    }

    /// <summary>
    /// Tweens the local Euler angles (degrees) to <paramref name="toDegrees"/>, angle by angle, so
    /// turns of more than half a circle are possible. The start angles are read back in [0, 360).
    /// </summary>
    public static Tween RotateLocalEuler(SceneTransform transform, Vec3 toDegrees, float duration)
    {
        if (transform == null) return Refused("A local Euler rotation tween needs a transform");
        return Run(transform, new ValueTween<Vec3>(() => transform.LocalEulerAngles, v => transform.LocalRotation = Rotations.Euler(v), toDegrees, duration, transform, TweenMath.Vector));
    }

    /// <summary>Tweens the local scale.</summary>
    public static Tween Scale(SceneTransform transform, Vec3 to, float duration)
    {
        if (transform == null) return Refused("A scale tween needs a transform");
        return Run(transform, new ValueTween<Vec3>(() => transform.LocalScale, v => transform.LocalScale = v, to, duration, transform, TweenMath.Vector));
    }

    /// <summary>Tweens the local scale to the same value on all three axes.</summary>
    public static Tween Scale(SceneTransform transform, float to, float duration) => Scale(transform, new Vec3(to), duration);

    // ---- punches ----

    /// <summary>
    /// Punches the local position by <paramref name="punch"/>: out, swinging back and forth
    /// <paramref name="oscillations"/> times with a falling amplitude, and home. An
    /// <paramref name="elasticity"/> of 1 swings as far back past the start as the swing before
    /// went out; 0 never goes past the start.
    /// </summary>
    public static Tween PunchLocalPosition(SceneTransform transform, Vec3 punch, float duration, int oscillations = 10, float elasticity = 1f, bool snapping = false)
    {
        if (transform == null) return Refused("A position punch needs a transform");
        var tween = new PunchTween(() => transform.LocalPosition, v => transform.LocalPosition = v, punch, duration, oscillations, elasticity, transform);
        tween.WithSnapping(snapping);
        return Run(transform, tween);
    }

    /// <summary>Punches the local scale by <paramref name="punch"/>; see <see cref="PunchLocalPosition"/>.</summary>
    public static Tween PunchScale(SceneTransform transform, Vec3 punch, float duration, int oscillations = 10, float elasticity = 1f)
    {
        if (transform == null) return Refused("A scale punch needs a transform");
        return Run(transform, new PunchTween(() => transform.LocalScale, v => transform.LocalScale = v, punch, duration, oscillations, elasticity, transform));
    }

    // ---- delayed calls ----

    /// <summary>
    /// Calls <paramref name="callback"/> once <paramref name="seconds"/> have passed, of real time
    /// when <paramref name="realTime"/> is set (it then runs on time during slow motion and
    /// while time stands still), else of game time. With a target it is skipped once the
    /// target's scene object is destroyed.
    /// </summary>
    public static Tween After(float seconds, Action callback, bool realTime = false, object? target = null)
    {
        if (callback == null) return Refused("A delayed call needs something to call");
        var call = new DelayedCall(seconds, callback, target);
        call.InRealTime(realTime);
        return Run(EngineOf(target), call);
    }

    // ---- stopping ----

    /// <summary>Stops every tween of a target (see <see cref="TweenRunner.StopAllOf"/>); returns how many.</summary>
    public static int StopAllOf(object target, bool complete = false)
    {
        var engine = TweenTargets.SceneObjectOf(target)?.Engine ?? Engine.CurrentOrNull;
        return engine == null ? 0 : TweenRunner.Of(engine).StopAllOf(target, complete);
    }

    // ---- plumbing ----

    private static Engine EngineOf(object? target) => TweenTargets.SceneObjectOf(target)?.Engine ?? Engine.Current;

    private static Tween Run(SceneTransform transform, Tween tween) => Run(transform.SceneObject.Engine, tween);

    private static Tween Run(Engine engine, Tween tween) => TweenRunner.Of(engine).Add(tween);

    /// <summary>Bad input: log it and hand back a tween that is already over, so callers can still configure it.</summary>
    private static Tween Refused(string problem)
    {
        Log.Error($"{problem}; no tween was started.");
        var dead = new DelayedCall(0f, static () => { }, null);
        dead.Cancel();
        return dead;
    }
}
