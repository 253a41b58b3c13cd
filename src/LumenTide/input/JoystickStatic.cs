namespace LumenTide.Input;

/// <summary>A joystick whose centre stays put; the knob stops at the rim.</summary>
public sealed class JoystickStatic : Joystick
{
    protected override void UpdateJoystick()
    {
        var (dir, m) = FingerFromCenter();
        normalizedMoveDir = dir;
        moveCoef = StrengthFor(m);
        PlaceDisplay();
    }
}
