namespace LumenTide.Platform.UI;

/// <summary>
/// Fades and switches a whole branch of the interface at once: its opacity multiplies that of
/// every element below (nested groups multiply). A branch at opacity 0 counts as hidden: it is
/// not drawn and takes no touches.
/// </summary>
public sealed class CanvasGroup : Component
{
    private float opacity = 1f;

    /// <summary>0 (invisible) to 1 (as the elements are); values outside are clamped.</summary>
    public float Opacity
    {
        get => opacity;
        set => opacity = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>While false, the buttons below ignore presses.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>While false, the elements below let touches through to what lies under them.</summary>
    public bool BlocksTouches { get; set; } = true;
}
