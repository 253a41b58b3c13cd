/*
 * Sorts whatever strikes the object by tag, looks up the matching racer component with GetInParent
 * and calls its Die; a collision with any other tag does nothing.
 */
using LumenTide.Platform;
using LumenTide.Platform.Physics;
using LumenTide.Player;
using LumenTide.Rivals;

namespace LumenTide.Track;

/// <summary>A solid obstacle that wrecks any racer that collides with it, from any side, at any speed.</summary>
public sealed class Obstacle : Component
{
    protected override void OnCollisionBegin(Collision collision)
    {
        var other = collision.SceneObject;
        var body = collision.Body;
        if (other.CompareTag("Player"))
        {
            var jet = other.GetInParent<PlayerController>();
            // The tag alone doesn't guarantee the component, so a mismatch is logged and dropped
            // instead of failing on null.
            if (jet == null)
            {
                Log.Error($"{other.Name} is tagged Player but carries no jet controller.");
                return;
            }
            jet.Die();
        }
        else if (other.CompareTag("Enemy"))
        {
            var rival = other.GetInParent<Enemy>();
            if (rival == null)
            {
                Log.Error($"{other.Name} is tagged Enemy but carries no rival component.");
                return;
            }
            rival.Die();
            // Only the rival branch also zeroes velocity, after Die, and a collision may carry no
            // body.
            if (body != null) body.Velocity = Vec3.Zero;
        }
    }
}
