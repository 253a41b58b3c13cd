using LumenTide.Input;
using LumenTide.Platform;

namespace LumenTide.DevTools;

/// <summary>A demo mover for a fixed joystick: moves by its direction each physics step (nothing feeds it yet).</summary>
public sealed class CubeControllerFixedJoystick : Component
{
    public JoystickUI? joystick;
    public float speed = 10f;
    // Nothing feeds these yet; they are kept for the designers' wiring.
#pragma warning disable CS0169, CS0649
    private Vec3 circleCenter;
    private Vec3 lastFingerPos;
    private Vec3 fingerDirection;
    private float moveCoef;
    private Vec3 moveDirection;
#pragma warning restore CS0169, CS0649

    public Vec3 MoveDirection => moveDirection;

    protected override void OnPhysicsStep() => Transform.Position += moveDirection * moveCoef * speed * Clock.DeltaTime;
}
