namespace LumenTide.Platform.UI;

/// <summary>
/// One element of the interface as laid out this frame: its rectangle on the screen, the opacity
/// and tint of the groups and button above it, and whether a touch can land on it.
/// </summary>
public readonly record struct LaidOutElement(UiElement Element, ScreenRect Rect, float Opacity, Color Tint, bool Touchable, float PixelsPerUnit);
