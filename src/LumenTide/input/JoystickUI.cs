using LumenTide.Platform;
using LumenTide.Platform.UI;

namespace LumenTide.Input;

/// <summary>
/// Draws the joystick: a background circle where it is centred and a knob under the finger. It
/// converts between screen pixels and the interface's reference units by the screen-height ratio.
/// A window can change size at any moment (full screen, a drag of its border), so the conversion
/// follows the screen's size rather than keeping the one it was created on.
/// </summary>
public sealed class JoystickUI : Component
{
    public RectangleTransform? circleBackground;
    public RectangleTransform? circleTouch;
    /// <summary>Touch icon radius in reference resolution (0 to 360).</summary>
    public float touchIconRadius = 70f;
    /// <summary>Background radius in reference resolution (0 to 360).</summary>
    public float backgroundRadius = 150f;
    public CanvasScaler? canvasScaler;
    public CanvasGroup? canvasGroup;

    private float backgroundRadiusInPixels;
    private bool isEnabled = true;
    private bool isVisible;
    private bool ignoreVisible;
    private Vec2 resolutionScaleFactor = Vec2.One;
    private float joystickParamsScaleFactor = 1f;
    private float scaledForWidth = float.NaN, scaledForHeight = float.NaN;

    public float JoystickSize
    {
        get
        {
            FollowScreenSize();
            return backgroundRadius * joystickParamsScaleFactor;
        }
    }

    public float JoystickScaledBackgroundRadius
    {
        get
        {
            FollowScreenSize();
            return backgroundRadiusInPixels;
        }
    }

    public Vec2 ResolutionScaleFactor
    {
        get
        {
            FollowScreenSize();
            return resolutionScaleFactor;
        }
    }

    public bool IsEnabled
    {
        get => isEnabled;
        set
        {
            SceneObject.SetActive(value);
            isEnabled = value;
        }
    }

    public bool IsVisible
    {
        get => isVisible;
        set
        {
            if (canvasGroup is { IsDestroyed: false } && !ignoreVisible) canvasGroup.Opacity = value ? 1f : 0f;
            isVisible = value;
        }
    }

    protected override void OnCreated()
    {
        canvasGroup ??= SceneObject.Get<CanvasGroup>();
        FollowScreenSize();
    }

    // On the screen of the creation, and again whenever the screen's size has changed since.
    private void FollowScreenSize()
    {
        float w = Engine.Screen.Width, h = Engine.Screen.Height;
        if (w == scaledForWidth && h == scaledForHeight || !(w > 0f && h > 0f)) return;
        (scaledForWidth, scaledForHeight) = (w, h);
        var reference = canvasScaler?.ReferenceResolution ?? new Vec2(1080f, 1920f);
        float k = (reference.X / reference.Y) / (w / h);
        resolutionScaleFactor = new Vec2(k * (w / reference.X), h / reference.Y);
        joystickParamsScaleFactor = k * (w / reference.X);
        SetUpJoystick(backgroundRadius, touchIconRadius);
    }

    public void SetUpJoystick(float backgroundRadius, float touchIconRadius)
    {
        backgroundRadiusInPixels = this.backgroundRadius * joystickParamsScaleFactor;
        if (circleBackground != null) circleBackground.Size = new Vec2(2f * backgroundRadius, 2f * backgroundRadius);
        if (circleTouch != null) circleTouch.Size = new Vec2(2f * touchIconRadius, 2f * touchIconRadius);
    }

    public void UpdatePositions(Vec2 circleCenter, Vec3 touchPos)
    {
        if (!isEnabled) return;
        FollowScreenSize();
        if (circleBackground != null)
            circleBackground.AnchoredPosition = new Vec2(circleCenter.X / resolutionScaleFactor.X, circleCenter.Y / resolutionScaleFactor.Y);
        if (circleTouch != null)
            circleTouch.AnchoredPosition = new Vec2(touchPos.X / resolutionScaleFactor.X, touchPos.Y / resolutionScaleFactor.Y);
    }

    public void HideAndIngoreVisibility(bool hide)
    {
        if (hide)
        {
            IsVisible = false;
            ignoreVisible = true;
        }
        else
        {
            ignoreVisible = false;
            if (PlayerInput.isOnTouch) IsVisible = true;
        }
    }
}
