namespace LumenTide.Input;

/// <summary>
/// A joystick whose centre is dragged after the finger, so the finger stays on the rim; it also
/// reports the finger's offset from the dragged centre in pixels.
/// </summary>
public sealed class JoystickDynamic : Joystick
{
    /// <summary>The finger's offset from the centre after the drag, in pixels; never longer than the radius.</summary>
    public Vec3 deltaMove;

    public override Vec3 DeltaMove => deltaMove;

    protected override void UpdateJoystick()
    {
        var (dir, m) = FingerFromCenter();
        normalizedMoveDir = dir;
        CenterDeltaMoveScaled = Vec3.Zero;
        float r = Radius;
        if (m > r)
        {
            var shift = dir * (m - r);
            center += shift;
            var scale = joystickUI?.ResolutionScaleFactor ?? Vec2.One;
            CenterDeltaMoveScaled = new Vec3(shift.X * scale.X, shift.Y * scale.Y, 0f);
        }
        deltaMove = PlayerInput.lastTouchPos - center;
        moveCoef = StrengthFor(m);
        PlaceDisplay();
    }
}
