using LumenTide.Platform;

namespace LumenTide.Input;

/// <summary>
/// A joystick behaviour: turns the finger's position into a unit direction and a strength, and
/// keeps the on-screen joystick under the finger. It listens to the touch signals only while enabled.
/// </summary>
public abstract class Joystick : Component
{
    protected JoystickUI? joystickUI;
    protected bool enabledBehaviour;

    /// <summary>Move the centre to the touch-down point when a touch begins.</summary>
    public bool updateCenterOnTouchBegan = true;

    protected Vec3 normalizedMoveDir;
    /// <summary>The joystick's centre in screen pixels.</summary>
    public Vec3 center;
    protected float moveCoef;

    /// <summary>How far the dynamic behaviour dragged its centre in its latest update, in reference units.</summary>
    public Vec3 CenterDeltaMoveScaled { get; protected set; }

    /// <summary>Direction times strength; no unit, at most 1 long.</summary>
    public virtual Vec3 DeltaMove => normalizedMoveDir * moveCoef;

    public bool isEnabled => enabledBehaviour;
    public bool IsVisible => joystickUI != null && joystickUI.IsVisible;
    public Vec3 NormalizedMoveDir => normalizedMoveDir;
    public Vec3 Center => center;
    public float MoveCoef => moveCoef;
    public JoystickUI? Display => joystickUI;

    public void SetCenter(Vec2 pos) => center = new Vec3(pos.X, pos.Y, 0f);

    public void IngoreVisibility(bool hide) => joystickUI?.HideAndIngoreVisibility(hide);

    /// <summary>The joystick radius in screen pixels.</summary>
    protected float Radius => joystickUI?.JoystickScaledBackgroundRadius ?? 0f;

    protected override void OnCreated() => joystickUI = SceneObject.Get<JoystickUI>();

    public void EnableJoystickInput(bool active)
    {
        if (active && enabledBehaviour) return;
        enabledBehaviour = active;
        if (active)
        {
            PlayerInput.OnTouchBegan.Add(this, EnableJoystick);
            PlayerInput.OnTouchEnded.Add(this, DisableJoystick);
            PlayerInput.OnTouchMoved.Add(this, UpdateJoystick);
        }
        else
        {
            DisableJoystick();
            PlayerInput.OnTouchBegan.Remove(this, EnableJoystick);
            PlayerInput.OnTouchEnded.Remove(this, DisableJoystick);
            PlayerInput.OnTouchMoved.Remove(this, UpdateJoystick);
        }
    }

    private void EnableJoystick()
    {
        if (updateCenterOnTouchBegan) center = PlayerInput.centerTouchPos;
        if (joystickUI == null) return;
        joystickUI.IsVisible = true;
        joystickUI.UpdatePositions(new Vec2(center.X, center.Y), center);
    }

    private void DisableJoystick()
    {
        moveCoef = 0f;
        normalizedMoveDir = Vec3.Zero;
        if (joystickUI != null) joystickUI.IsVisible = false;
    }

    protected abstract void UpdateJoystick();

    /// <summary>Direction from the centre to the finger (zero on the centre) and the distance.</summary>
    protected (Vec3 dir, float distance) FingerFromCenter()
    {
        var v = PlayerInput.lastTouchPos - center;
        float m = v.Length();
        return (m > 0.00001f ? v / m : Vec3.Zero, m);
    }

    protected void PlaceDisplay()
    {
        joystickUI?.UpdatePositions(new Vec2(center.X, center.Y), center + Radius * (normalizedMoveDir * moveCoef));
    }

    protected float StrengthFor(float distance)
    {
        float r = Radius;
        return r > 0f ? Math.Clamp(distance / r, 0f, 1f) : (distance > 0f ? 1f : 0f);
    }
}
