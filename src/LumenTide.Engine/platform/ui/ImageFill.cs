namespace LumenTide.Platform.UI;

/// <summary>How much of an image is shown, by its <see cref="UiImage.FillAmount"/>.</summary>
public enum ImageFill
{
    /// <summary>The whole image.</summary>
    None = 0,
    /// <summary>A part of the width, from the left (or from the right when the origin is the end).</summary>
    Horizontal = 1,
    /// <summary>A part of the height, from the bottom (or from the top).</summary>
    Vertical = 2,
    /// <summary>A sector sweeping clockwise from the top (or anticlockwise), like a clock's hand.</summary>
    Radial = 3,
}

/// <summary>The outline of an image.</summary>
public enum ImageShape
{
    Rectangle = 0,
    /// <summary>A rectangle with corners rounded by <see cref="UiImage.CornerRadius"/>.</summary>
    RoundedRectangle = 1,
    /// <summary>The ellipse inside the rectangle (a circle when it is square).</summary>
    Ellipse = 2,
}
