namespace LumenTide.Platform.UI;

/// <summary>
/// Scales its canvas so that a layout made for <see cref="ReferenceResolution"/> keeps its size
/// relative to the screen's height, whatever the aspect ratio: one canvas unit is
/// screen height ÷ reference height pixels. Touch positions are in pixels, so a joystick divides
/// them by <see cref="ScaleFactor"/> to place its circles in canvas units.
/// </summary>
public sealed class CanvasScaler : Component
{
    private bool warned;

    /// <summary>The screen size (pixels) the layout was made for; portrait 1080 × 1920 unless set.</summary>
    public Vec2 ReferenceResolution { get; set; } = new(1080f, 1920f);

    /// <summary>Screen pixels per canvas unit: the screen's height over the reference height (1 for a bad reference).</summary>
    public float ScaleFactor
    {
        get
        {
            float refHeight = ReferenceResolution.Y;
            if (!(refHeight > 0f) || !(ReferenceResolution.X > 0f))
            {
                if (!warned)
                {
                    warned = true;
                    Log.Warning($"The canvas scaler on {Name} has the reference resolution {ReferenceResolution}; it needs a positive width and height, so the interface is not scaled.");
                }
                return 1f;
            }
            return Engine.Screen.Height > 0 ? Engine.Screen.Height / refHeight : 1f;
        }
    }
}
