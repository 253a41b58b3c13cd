using LumenTide.Platform;
using LumenTide.Platform.Physics;

namespace LumenTide.DevTools;

/// <summary>Pushes the body on its object along the world's forward axis, kinematically, while <see cref="move"/> is on.</summary>
public sealed class SimpleForwardMovement : Component
{
    public PhysicsBody? rb;
    public float speed = 10f;
    public bool move = true;

    protected override void OnFirstFrame() => rb = SceneObject.Get<PhysicsBody>() ?? rb;

    protected override void OnPhysicsStep()
    {
        if (!move || rb == null) return;
        rb.MoveTo(Transform.Position + Vec3.UnitZ * (Clock.FixedDeltaTime * speed));
    }
}
