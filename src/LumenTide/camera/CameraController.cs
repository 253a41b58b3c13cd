/*
 * Turns race and jet events into changes of the active virtual camera and of one look value, fovT.
 * OnCreated subscribes the handlers; those for speed and boost start a new look through TweenLook
 * only while the third-person camera is active. That tween moves fovT and has SetFov write the
 * lens and distance to the camera SwitchTo chose last. A win cancels the look and hands the view
 * to the victory camera. Landing shakes run beside this, as a routine on the third-person camera's
 * noise.
 */
using LumenTide.Core;
using LumenTide.Platform;
using LumenTide.Platform.Cameras;
using LumenTide.Platform.Particles;
using LumenTide.Platform.Rendering;
using LumenTide.Platform.Tweening;
using LumenTide.Player;
using LumenTide.Race;

namespace LumenTide.CameraLogic;

/// <summary>
/// The camera rig: picks the virtual camera that films the race, widens the view and pulls the
/// camera in at high speed and during a boost, shakes on landings, and on a win swings to the
/// victory camera and starts the finish slow motion. It publishes the rendering camera.
/// </summary>
public sealed class CameraController : Component
{
    public const int highPriority = 100;
    public const int lowPriority = 1;

    private static CameraController? registered;
    private static RenderCamera? registeredCamera;

    static CameraController() => RunState.Register(() =>
    {
        registered = null;
        registeredCamera = null;
    });

    /// <summary>The rig of the current scene, or none.</summary>
    public static CameraController? instance => SingleInstance.LevelBound(registered);

    /// <summary>The rendering camera of the current scene, or none.</summary>
    public static RenderCamera? mainCamera => registeredCamera is { IsDestroyed: false } ? registeredCamera : null;

    public RenderCamera? camera;
    /// <summary>
    /// Must be filled before OnCreated runs, since SwitchTo looks here for the third-person camera;
    /// with an empty array no camera becomes active and SetFov does nothing.
    /// </summary>
    public CameraVariant[] cameras = Array.Empty<CameraVariant>();
    public ParticleEffect? boostFX;
    public ParticleEffect? speedFX;
    public float highSpeedFoV = 45f;
    public float highSpeedCamDist = 3f;
    public float boostFov = 45f;
    public float boostCamDist = 3f;
    public float defaultFoV = 40f;
    public float defaultCamDist = 5f;

    // The speed look's one tween, played again towards each new look; and the finish's camera pull-back.
    private Tween? lookTween;
    private Tween? victoryTween;
    private float fovT;
    /// <summary>
    /// Its handlers set this before they check the camera, so it stays right under the other
    /// cameras; BoostEnded reads it to choose the look to return to.
    /// </summary>
    private bool isHighSpeed;
    private bool isBoosted;
    private CameraTypes curActiveCameraType = CameraTypes.firstPerson;
    private VirtualCamera? curActiveCamera;
    private TimedRoutine? shake;

    public VirtualCamera? CurActiveCamera => curActiveCamera;
    public CameraTypes CurActiveCameraType => curActiveCameraType;
    public float FovT => fovT;
    public bool IsHighSpeed => isHighSpeed;
    public bool IsBoosted => isBoosted;

    protected override void OnCreated()
    {
        registered = this;
        registeredCamera = camera;
        SwitchTo(CameraTypes.thirdPerson);
        GameManager.OnGameStarted.Add(this, SwitchToThirdPerson);
        GameManager.OnGameOver.Add(this, OnGameOver);
        PlayerController.OnLanding.Add(this, DoLandingShake);
        PlayerController.OnHighSpeedReached.Add(this, HighSpeedReached);
        PlayerController.OnHighSpeedEnded.Add(this, HighSpeedEnded);
        PlayerController.OnBoostStarted.Add(this, BoostStarted);
        PlayerController.OnBoostEnded.Add(this, BoostEnded);
        lookTween = MakeLookTween();
        landingShake = new Shake(this);
    }

    protected override void OnFirstFrame()
    {
        // The look at t = 0 is what the scene gave the active camera, such as 58 degrees and
        // distance 10 from CameraRigBuilder, and not the field defaults.
        var follow = curActiveCamera?.Body;
        if (follow != null) defaultCamDist = follow.CameraDistance;
        if (curActiveCamera != null) defaultFoV = curActiveCamera.LensFieldOfView;
    }

    public void SwitchToFirstPerson() => SwitchTo(CameraTypes.firstPerson);
    public void SwitchToThirdPerson() => SwitchTo(CameraTypes.thirdPerson);
    public void SwitchToVictoryCamera() => SwitchTo(CameraTypes.victory);

    /// <summary>
    /// Walks the whole array without stopping at the match, so the camera that filmed before is
    /// lowered in the same call. A type with no entry, such as menu in CameraRigBuilder's rig,
    /// lowers them all and leaves curActiveCamera and its type as they were.
    /// </summary>
    public void SwitchTo(CameraTypes cameraType)
    {
        foreach (var variant in cameras)
        {
            if (variant.type == cameraType)
            {
                curActiveCameraType = cameraType;
                curActiveCamera = variant.virtualCamera;
                variant.virtualCamera.Priority = highPriority;
            }
            else variant.virtualCamera.Priority = lowPriority;
        }
    }

    /// <summary>Applies the speed look for a value of <c>fovT</c>: 0 normal, 1 high speed, 2 boost.</summary>
    public void SetFov(float t)
    {
        var active = curActiveCamera;
        if (active == null) return;
        var follow = active.Body;
        float fov, dist;
        // With 58 to 66 degrees and distance 10 to 7.6, t = 0.5 gives 62 degrees and 8.8.
        if (t <= 1f)
        {
            float b = Math.Clamp(t, 0f, 1f);
            fov = defaultFoV + b * (highSpeedFoV - defaultFoV);
            dist = defaultCamDist + b * (highSpeedCamDist - defaultCamDist);
        }
        else
        {
            // This stretch starts where the first ended, so the look passes t = 1 without a jump:
            // with 66 to 74 degrees and 7.6 to 6.8, t = 1.5 gives 70 degrees and 7.2.
            float b = Math.Clamp(t - 1f, 0f, 1f);
            fov = highSpeedFoV + b * (boostFov - highSpeedFoV);
            dist = highSpeedCamDist + b * (boostCamDist - highSpeedCamDist);
        }
        active.LensFieldOfView = fov;
        if (follow != null) follow.CameraDistance = dist;
        else Log.Error($"{active.Name} has no follow component; the speed look cannot set its camera distance.");
    }

    private void HighSpeedReached()
    {
        isHighSpeed = true;
        if (curActiveCameraType != CameraTypes.thirdPerson) return;
        speedFX?.Play();
        TweenLook(1f, 0.6f, 0f);
    }

    private void HighSpeedEnded()
    {
        isHighSpeed = false;
        // Stopped before the camera check, so that speed lines begun under the third-person camera
        // do not run on after a switch.
        speedFX?.Stop();
        if (curActiveCameraType != CameraTypes.thirdPerson) return;
        TweenLook(0f, 1f, 0.5f);
    }

    private void BoostStarted()
    {
        isBoosted = true;
        if (curActiveCameraType != CameraTypes.thirdPerson) return;
        boostFX?.Play();
        TweenLook(2f, 0.2f, 0f);
    }

    private void BoostEnded()
    {
        isBoosted = false;
        boostFX?.Stop();
        if (curActiveCameraType != CameraTypes.thirdPerson) return;
        // A boost can end while the jet is still fast; the look then settles at 1 instead of
        // dropping to 0.
        TweenLook(isHighSpeed ? 1f : 0f, 0.55f, 0.5f);
    }

    /// <summary>
    /// One tween serves all looks, so a new target replaces the old one; two separate tweens would
    /// both write fovT.
    /// </summary>
    private void TweenLook(float to, float duration, float delay) =>
        (lookTween ??= MakeLookTween()).WithDuration(duration).WithDelay(delay).RestartTowards(to);

    // Made with the camera and stopped at once: every change of look plays it again.
    private Tween MakeLookTween()
    {
        var tween = Tweens.Float(() => fovT, v => fovT = v, 0f, 0f, target: this).WhenUpdated(() => SetFov(fovT));
        tween.Cancel();
        return tween;
    }

    public void DoLandingShake()
    {
        // The same Shake object is used again, so the old routine must stop first; otherwise two
        // routines would step one stage and one timer. Begin then rewinds it and the gains go back
        // to full.
        if (shake != null) StopRoutine(shake);
        shake = StartRoutine((landingShake ??= new Shake(this)).Begin(5f, 0.02f, 0.8f, 0.2f));
    }

    /// <summary>Shakes the third-person view: full for <paramref name="duration"/> game seconds, then fading over <paramref name="decay"/>.</summary>
    public IEnumerator<Wait> CameraShake(float amplitude, float frequency, float duration, float decay) =>
        new Shake(this).Begin(amplitude, frequency, duration, decay);

    // The landing shake, played again at every landing.
    private Shake? landingShake;

    /// <summary>
    /// An enumerator written by hand, so that Begin can rewind it. The stage field keeps the place
    /// between calls: 0 finds the noise and shakes in full, 1 follows the full part, 2 fades, 3 has
    /// ended.
    /// </summary>
    private sealed class Shake(CameraController owner) : IEnumerator<Wait>
    {
        private float amplitude, frequency, duration, decay, t;
        private CameraNoise? noise;
        private int stage;

        public Wait Current { get; private set; }
        object System.Collections.IEnumerator.Current => Current;

        public Shake Begin(float amplitude, float frequency, float duration, float decay)
        {
            (this.amplitude, this.frequency, this.duration, this.decay) = (amplitude, frequency, duration, decay);
            stage = 0;
            noise = null;
            return this;
        }

        public bool MoveNext()
        {
            switch (stage)
            {
                case 0:
                    foreach (var v in owner.cameras)
                    {
                        if (v.type != CameraTypes.thirdPerson) continue;
                        noise = v.virtualCamera.Noise;
                        break;
                    }
                    if (noise == null) return Done(silence: false);
                    noise.AmplitudeGain = amplitude;
                    noise.FrequencyGain = frequency;
                    Current = Wait.GameSeconds(duration);
                    stage = 1;
                    return true;
                case 1:
                    if (decay <= 0f) return Done(silence: true);
                    // The timer restarts here and not in Begin. The first fade frame keeps full
                    // strength; time is added from the next call on.
                    t = 0f;
                    stage = 2;
                    return Fade();
                case 2:
                    t += owner.Clock.DeltaTime;
                    return Fade();
                default:
                    return false;
            }
        }

        private bool Fade()
        {
            if (t >= decay) return Done(silence: true);
            // For the landing shake, with gains 5 and 0.02 and a fade of 0.2, t = 0.05 gives k =
            // 0.75, so amplitude 3.75 and frequency 0.015.
            float k = 1f - Math.Clamp(t / decay, 0f, 1f);
            noise!.AmplitudeGain = amplitude * k;
            noise.FrequencyGain = frequency * k;
            Current = Wait.EndOfFrame;
            return true;
        }

        private bool Done(bool silence)
        {
            if (silence)
            {
                // The gains hold the last value written, so without this a faint shake would go on
                // after the fade.
                noise!.AmplitudeGain = 0f;
                noise.FrequencyGain = 0f;
            }
            stage = 3;
            return false;
        }

        public void Reset() => stage = 0;

        public void Dispose() { }
    }

    private void OnGameOver(bool won)
    {
        if (!won) return;
        if (curActiveCameraType != CameraTypes.victory) SwitchTo(CameraTypes.victory);
        var active = curActiveCamera;
        var jet = GameManager.Instance.PlayerController;
        if (active != null && jet != null) active.LookAtTarget = jet.Transform;
        // SetFov writes to whichever camera is active, so a look tween left running would now
        // change the victory camera's lens and distance.
        lookTween?.Cancel();
        victoryTween?.Cancel();
        var follow = active?.Body;
        if (follow != null)
        {
            // Real time keeps the pull-back's pace during the finish slow motion. Its 2 s delay
            // and 0.5 s of travel end at 2.5 s, just when the look-at target is released below.
            victoryTween = Tweens.Float(() => follow.CameraDistance, v => follow.CameraDistance = v, 9f, 0.5f, target: this)
                .WithDelay(2f)
                .InRealTime();
        }
        Tweens.After(2.5f, () =>
        {
            // Read again at this moment, because the active camera may have changed during the 2.5
            // seconds.
            if (curActiveCamera != null) curActiveCamera.LookAtTarget = null;
        }, realTime: true, target: this);
        var config = GameManager.Instance.gameConfig;
        if (config == null)
        {
            Log.Error("The race state has no tuning record; the finish slow motion is skipped.");
            return;
        }
        TimeManager.Instance.DoSlowMotion(config.finishTimeScale, 0f, config.finishSlowMoDuration, 0.5f, 0f);
    }
}
