/*
 * Ends a run after a bad landing: Land calls Die, which stops the river tracking, loses the race
 * and leaves the body to tumble.
 */
using LumenTide.Platform.Physics;
using LumenTide.Platform.Tweening;
using LumenTide.Race;

namespace LumenTide.Player;

// The crash: the jet goes limp, tumbles and slows while the race is lost.
public sealed partial class PlayerController
{
    public void Die()
    {
        isDead = true;
        posDuplicate?.SetParent(null);
        splineFollower?.SetParent(null);
        if (splineProjector != null) splineProjector.Enabled = false;
        if (markerProjector != null) markerProjector.Enabled = false;
        GameManager.Instance.Lose(0f);
        col.Radius *= 0.6f;
        rb.Constraints = BodyConstraints.None;
        rb.ApplyRelativeTorque(rb.AngularVelocity * 5f, ForceKind.Force);
        // After 2 seconds the angular drag eases to 10 over 4 seconds; drag follows at a
        // twentieth, ending at 0.5.
        Tweens.Float(() => rb.AngularDrag, v => rb.AngularDrag = v, 10f, 4f, target: this)
            .WithDelay(2f)
            .WhenUpdated(() => rb.Drag = rb.AngularDrag / 20f);
    }
}
