using LumenTide.Input;
using LumenTide.Platform;

namespace LumenTide.DevTools;

/// <summary>
/// A demo mover for a joystick display: each physics step it moves by its direction and strength.
/// Nothing feeds the direction yet, so the movers stand still until a designer wires them up.
/// </summary>
public abstract class JoystickDemoMover : Component
{
    public JoystickUI? joystick;
    public float speed = 10f;
#pragma warning disable CS0169, CS0649 // kept for the designers' wiring
    private Vec3 circleCenter;
    private Vec3 lastFingerPos;
    private Vec3 fingerDirection;
    private float moveCoef;
    private Vec3 moveDirection;
#pragma warning restore CS0169, CS0649

    public Vec3 MoveDirection => moveDirection;

    protected override void OnPhysicsStep() => Transform.Position += moveDirection * moveCoef * speed * Clock.DeltaTime;
}

/// <summary>The demo mover beside a fixed joystick.</summary>
public sealed class CubeControllerFixedJoystick : JoystickDemoMover { }

/// <summary>The demo mover beside a moveable joystick.</summary>
public sealed class CubeControllerMoveableJoystick : JoystickDemoMover { }
