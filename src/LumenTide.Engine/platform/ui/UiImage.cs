namespace LumenTide.Platform.UI;

/// <summary>
/// A coloured shape (optionally textured) that can show only a part of itself: a progress bar,
/// a countdown ring, a joystick circle, a button's background.
/// </summary>
public sealed class UiImage : UiElement
{
    private float fillAmount = 1f;

    public ImageShape Shape { get; set; } = ImageShape.Rectangle;

    /// <summary>Corner radius of a rounded rectangle, in canvas units.</summary>
    public float CornerRadius { get; set; } = 16f;

    /// <summary>When set, the colour fades to this at the bottom edge (a vertical gradient).</summary>
    public Color? BottomColor { get; set; }

    /// <summary>A border drawn inside the edge, <see cref="OutlineWidth"/> canvas units wide; none at 0.</summary>
    public Color OutlineColor { get; set; } = Color.Black;
    public float OutlineWidth { get; set; }

    /// <summary>A texture file (PNG) drawn in the rectangle, tinted by the colour; none by default.</summary>
    public string? TexturePath { get; set; }

    public ImageFill Fill { get; set; } = ImageFill.None;

    /// <summary>Fills from the other end: right, top, or anticlockwise.</summary>
    public bool FillFromEnd { get; set; }

    /// <summary>The shown part, 0 to 1; values outside are clamped, a non-number counts as 0.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>
    /// The shown part of <paramref name="full"/> for a horizontal or vertical fill (the whole of it for
    /// the other kinds; a radial fill is a sector, see <see cref="RadialSweepDegrees"/>).
    /// </summary>
    public ScreenRect FilledPart(ScreenRect full) => Fill switch
    {
        ImageFill.Horizontal => FillFromEnd
            ? new ScreenRect(full.X + full.Width * (1f - fillAmount), full.Y, full.Width * fillAmount, full.Height)
            : new ScreenRect(full.X, full.Y, full.Width * fillAmount, full.Height),
        ImageFill.Vertical => FillFromEnd
            ? new ScreenRect(full.X, full.Y + full.Height * (1f - fillAmount), full.Width, full.Height * fillAmount)
            : new ScreenRect(full.X, full.Y, full.Width, full.Height * fillAmount),
        _ => full,
    };

    /// <summary>The radial fill's sweep in degrees, clockwise from the top (negative: anticlockwise).</summary>
    public float RadialSweepDegrees => (FillFromEnd ? -360f : 360f) * fillAmount;

    public override bool Covers(ScreenRect rectOnScreen, Vec2 point)
    {
        if (!rectOnScreen.Contains(point)) return false;
        if (Shape != ImageShape.Ellipse) return true;
        var c = rectOnScreen.Center;
        float rx = rectOnScreen.Width * 0.5f, ry = rectOnScreen.Height * 0.5f;
        if (rx <= 0f || ry <= 0f) return false;
        float dx = (point.X - c.X) / rx, dy = (point.Y - c.Y) / ry;
        return dx * dx + dy * dy <= 1f;
    }
}
