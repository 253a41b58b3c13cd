/*
 * Drives the jet by blending the body's velocity toward a target made of throttle, river current,
 * ramp and landing boost. It shares the ground, ramp and boost flags and flippingProgress with the
 * flight code.
 */
using LumenTide.Core;

namespace LumenTide.Player;

// Driving on the water: throttle, steering, the river current, the boost and the speed pitch.
public sealed partial class PlayerController
{
    private void HighSpeedCheck()
    {
        bool fast = rb.Velocity.Length() >= highSpeed;
        if (fast && !isHighSpeed) OnHighSpeedReached.Raise();
        else if (!fast && isHighSpeed) OnHighSpeedEnded.Raise();
        isHighSpeed = fast;
    }

    /// <summary>
    /// On entry speed holds steering in X and throttle in Z; on exit it holds the new velocity, so
    /// input must be written again before the next call.
    /// </summary>
    private void MovementStep(float dt)
    {
        float s = speed.X;
        float thr = speed.Z;
        var f = MarkerForward;
        var r = MarkerRight;
        Vec3 target;
        float k;
        if (isGrounded)
        {
            turningProgress += (s - turningProgress) * MathX.Clamp01(dt * turningSpeed);
            float a = thr > 0f ? boatAcceleration : -boatDecceleration;
            _boatSpeed = MathX.Clamp01(_boatSpeed + a * dt);
            target = _transform.Forward * BoatSpeed;
            k = 2f;
        }
        else
        {
            target = f * BoatSpeed;
            turningProgress += (0f - turningProgress) * MathX.Clamp01(dt * turningSpeed * 0.1f);
            k = 1f;
        }

        rb.RotateTo(QuatMath.Multiply(MarkerRotation, Rotations.Euler(0f, turningProgress * maxTurning, 0f)));
        if (meshRotatorZ != null) meshRotatorZ.LocalRotation = Rotations.Euler(0f, 0f, turningProgress * -17f);

        target += f * riverSpeed;
        if (isOnRamp) target += f * rampExtraSpeed;
        if (isLandingBoosted)
        {
            target += f * landingBoost;
            if (landingBoostTimer.IsElapsed)
            {
                OnBoostEnded.Raise();
                isLandingBoosted = false;
            }
        }

        var v = rb.Velocity;
        target.Y = v.Y;
        // Slowing down is gentler than speeding up: with a 0.02 second step on water, 3.2% of the
        // gap closes instead of 4%.
        if (target.Length() < v.Length()) k *= 0.8f;
        target = v + (target - v) * MathX.Clamp01(k * dt);
        target.Y = v.Y;
        float g = !isGrounded && v.Y > -30f ? extraGravityInAir : extraGravity;
        target.Y -= g * dt;
        target += r * (s * sidewaysSpeed);
        speed = target;
        rb.Velocity = target;
    }

    private void UpdateSpeedPitch(float dt)
    {
        var v = rb.Velocity;
        float m = new Vec3(v.X, 0.5f * v.Y, v.Z).Length();
        // The share is at most 1/9, a nose-up pitch of 40 degrees, well below the 0.26 of a flip
        // at which Land counts a crash.
        float p = MathX.Clamp01((m - minMoveSpeed - riverSpeed) / (highSpeed + landingBoost)) / 9f;
        flippingProgress = p;
        meshDefaultRot = Rotations.Lerp(meshDefaultRot, Rotations.Euler(-360f * p, 0f, 0f), 20f * dt);
    }
}
