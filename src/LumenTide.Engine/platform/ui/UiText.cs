namespace LumenTide.Platform.UI;

/// <summary>
/// A line (or lines, split at '\n') of text in the game's font, placed in its rectangle by its
/// alignment, with an optional outline and drop shadow for legibility over the scene. Texts let
/// touches through unless told otherwise.
/// </summary>
public sealed class UiText : UiElement
{
    private string text = "";

    public UiText() => TouchTransparent = true;

    public string Text
    {
        get => text;
        set
        {
            value ??= "";
            if (value == text) return;
            text = value;
            Version++;
        }
    }

    /// <summary>Grows on every change of <see cref="Text"/>: the drawer re-encodes the text only then.</summary>
    public int Version { get; private set; }

    /// <summary>Height of a line in canvas units.</summary>
    public float FontSize { get; set; } = 48f;

    public HorizontalAlign HorizontalAlign { get; set; } = HorizontalAlign.Center;
    public VerticalAlign VerticalAlign { get; set; } = VerticalAlign.Middle;

    /// <summary>An outline around the letters, <see cref="OutlineWidth"/> canvas units thick; none at 0.</summary>
    public Color OutlineColor { get; set; } = new(0f, 0f, 0f, 0.85f);
    public float OutlineWidth { get; set; }

    /// <summary>A shadow offset by <see cref="ShadowOffset"/> canvas units (x right, y up); none when zero.</summary>
    public Color ShadowColor { get; set; } = new(0f, 0f, 0f, 0.35f);
    public Vec2 ShadowOffset { get; set; }

    /// <summary>Extra space between letters, in canvas units.</summary>
    public float LetterSpacing { get; set; }
}
