/*
 * Writes one camera's field of view and keeps a resting value, currentFOV, beside it. Both forms
 * of ChangeFOV move the resting value along with the view, while DoFOVBounce leaves it alone and
 * returns to it. Each change first ends the tweens still running, so that an older one does not go
 * on writing the view.
 */
using LumenTide.Platform;
using LumenTide.Platform.Curves;
using LumenTide.Platform.Rendering;
using LumenTide.Platform.Tweening;

namespace LumenTide.CameraLogic;

/// <summary>
/// Animates one rendering camera's field of view: at once, over time, or as a bounce out and back
/// to the value it rests at; and resets it to the value the camera had at creation.
/// </summary>
public sealed class CameraFOVHandler : Component
{
    public RenderCamera? targetCamera;
    public KeyedCurve FOVChangeCurve = KeyedCurve.StraightLine();

    private float currentFOV;
    private float initFOV;
    private Tween? tweenFOVChangeIn;
    private Tween? tweenFOVChangeOut;

    public float CurrentFOV => currentFOV;

    private float Fov
    {
        get => targetCamera?.FieldOfView ?? 0f;
        set
        {
            if (targetCamera != null) targetCamera.FieldOfView = value;
        }
    }

    /// <summary>
    /// The target camera must be set by now: without one Fov reads 0, and ResetFOV would later aim
    /// for 0.
    /// </summary>
    protected override void OnCreated() => currentFOV = initFOV = Fov;

    protected override void OnDestroyed() => StopAllTweens();

    public void StopAllTweens()
    {
        // The order matters: if finishing the first tween runs its completion, a bounce starts its
        // way back there, and the second check then ends that too.
        if (tweenFOVChangeIn != null && tweenFOVChangeIn.IsAlive)
        {
            tweenFOVChangeIn.Finish();
            tweenFOVChangeIn = null;
        }
        if (tweenFOVChangeOut != null && tweenFOVChangeOut.IsAlive)
        {
            tweenFOVChangeOut.Finish();
            tweenFOVChangeOut = null;
        }
    }

    public void ChangeFOV(float target)
    {
        StopAllTweens();
        Fov = target;
        currentFOV = target;
    }

    public void ChangeFOV(float target, float changeTime, KeyedCurve? curve)
    {
        StopAllTweens();
        // A null curve means a straight line here, not FOVChangeCurve.
        tweenFOVChangeIn = Tweens.Float(() => Fov, v => { Fov = v; currentFOV = v; }, target, changeTime, target: this)
            .WithEase(curve ?? KeyedCurve.StraightLine())
            .WhenCompleted(() =>
            {
                Fov = target;
                tweenFOVChangeIn = null;
                currentFOV = target;
            });
    }

    public void ResetFOV() => ChangeFOV(initFOV);

    public void ResetFOV(float duration, KeyedCurve? curve) => ChangeFOV(initFOV, duration, curve);

    public void DoFOVBounce(float target, float durationIn, float durationOut)
    {
        StopAllTweens();
        tweenFOVChangeIn = Tweens.Float(() => Fov, v => Fov = v, target, durationIn, target: this)
            .WithEase(FOVChangeCurve)
            .WhenCompleted(() =>
            {
                // The resting value was not touched on the way out: resting at 60 with a target of
                // 70, the view goes to 70 and back to 60.
                tweenFOVChangeOut = Tweens.Float(() => Fov, v => Fov = v, currentFOV, durationOut, target: this)
                    .WithEase(FOVChangeCurve)
                    .WhenCompleted(() => Fov = currentFOV);
            });
    }
}
