using LumenTide.Core;
using LumenTide.Input;
using LumenTide.Platform;
using LumenTide.Platform.Physics;
using LumenTide.Platform.Tweening;
using LumenTide.Race;
using LumenTide.Track;

namespace LumenTide.Player;

// Flight and landing: the ground test, the ramps, take-off, flips and the landing with its boost.
public sealed partial class PlayerController
{
    /// <summary>The ground test and the flight transitions; false when a crash ended the step.</summary>
    private bool GroundTestAndFlight(float dt)
    {
        bool wasGrounded = isGrounded;
        float h;
        if (!wasGrounded) h = landHeight;
        else if (isOnRamp) h = leaveGroundHeight;
        else h = Clock.RealTimeSinceStartup - lastRampTime < 0.5f ? leaveGroundHeight : leaveGroundHeight * 1.5f;

        isGrounded = LevelManager.CheckIsGrounded(_transform.Position, h);
        if (wasGrounded && isGrounded) return true;
        if (!isGrounded)
        {
            if (wasGrounded) TakeOff();
            Fly(dt);
            return true;
        }
        return Land();
    }

    private void TakeOff()
    {
        OnTakingOff.Raise();
        rb.AngularDrag *= angularDragInAirMultiplier;
    }

    private void Fly(float dt)
    {
        float f = PlayerInput.isOnTouch ? 1f : 0f;
        flippingSpeed += (f - flippingSpeed) * MathX.Clamp01(flippingAccel * dt);
        CalculateFlipping();
    }

    public void CalculateFlipping()
    {
        flippingProgress += flippingSpeed * jumpFlippingSpeed * Clock.DeltaTime;
        if (flippingProgress > 1f)
        {
            OnFullFlip.Raise();
            flippingProgress -= 1f;
        }
    }

    /// <summary>The first step back on the water; false when the landing was a crash.</summary>
    private bool Land()
    {
        float p = flippingProgress;
        rb.AngularDrag /= angularDragInAirMultiplier;
        if (mesh != null) PunchOnLanding(mesh);

        if (p > 0.26f && p < 0.73f)
        {
            OnLanding.Raise();
            Die();
            return false;
        }
        if (p > 0.5f) OnFullFlip.Raise();
        OnLanding.Raise();

        if (mesh != null)
        {
            isRotating = true;
            // One rotation tween serves every landing: a landing during the last one's turn starts it over.
            if (rotatingMeshTween != null && rotatingMeshTween.Target == mesh) rotatingMeshTween.RestartTowards(meshDefaultRot);
            else
            {
                rotatingMeshTween?.Cancel();
                rotatingMeshTween = LandingTurn(mesh);
            }
        }
        if (PlayerInput.timeSinceWasOnTouch < 0.3f) DoBoost();
        return true;
    }

    // The landing punches made so far; a finished one is played again. Landings in quick
    // succession punch on top of each other, as many at once as they need.
    private readonly List<Tween> landingPunches = new(2);

    private void PunchOnLanding(SceneTransform model)
    {
        foreach (var punch in landingPunches)
        {
            if (!punch.IsAlive && punch.Target == model)
            {
                punch.Restart();
                return;
            }
        }
        landingPunches.Add(LandingPunch(model));
    }

    private static Tween LandingPunch(SceneTransform model) =>
        Tweens.PunchLocalPosition(model, new Vec3(0f, -0.5f, 0f), 0.8f, oscillations: 1, elasticity: 1f).WithDelay(0.35f);

    private Tween LandingTurn(SceneTransform model) =>
        Tweens.RotateLocal(model, meshDefaultRot, 0.5f).WithEase(EaseKind.OutBack).WhenCompleted(endLandingRotation ??= () => isRotating = false);

    /// <summary>The landing's punch and turn are made with the jet, stopped, so even a level's first landing makes none.</summary>
    private void MakeLandingTweens()
    {
        if (mesh == null) return;
        var punch = LandingPunch(mesh);
        punch.Cancel();
        landingPunches.Add(punch);
        rotatingMeshTween = LandingTurn(mesh);
        rotatingMeshTween.Cancel();
    }

    public void DoBoost()
    {
        OnBoostStarted.Raise();
        isLandingBoosted = true;
        landingBoostTimer.Reset();
    }

    /// <summary>A nose-up pitch of the flip angle: a backflip.</summary>
    private Quat FlipRotation => Rotations.Euler(-360f * flippingProgress, 0f, 0f);

    // ---- ramps ----

    protected override void OnTriggerBegin(Collider other)
    {
        if (!other.SceneObject.CompareTag("Ramp")) return;
        var ramp = other.SceneObject.Get<Ramp>();
        if (ramp == null)
        {
            Log.Error($"{other.Name} is tagged Ramp but has no Ramp component.");
            return;
        }
        rampExtraSpeed = ramp.extraSpeed;
        isOnRamp = true;
    }

    protected override void OnTriggerEnd(Collider other)
    {
        if (!other.SceneObject.CompareTag("Ramp")) return;
        isOnRamp = false;
        lastRampTime = Clock.RealTimeSinceStartup;
    }
}
