using LumenTide.Platform;

namespace LumenTide.DevTools;

/// <summary>Drifts its object along its own forward and right axes; the speeds are hundredths of a unit per second.</summary>
public sealed class MoveTransform : Component
{
    public float speedForward = 10f;
    public float speedRight = 10f;

    protected override void OnPhysicsStep()
    {
        float dt = Clock.FixedDeltaTime;
        Transform.Position += Transform.Forward * (speedForward * dt * 0.01f);
        Transform.Position += Transform.Right * (speedRight * dt * 0.01f);
    }
}
