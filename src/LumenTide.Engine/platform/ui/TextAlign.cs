/*
 * Names the edge or middle of its rectangle that a text is aligned to, one enum per axis; UiText
 * starts centred on both.
 */
namespace LumenTide.Platform.UI;

public enum HorizontalAlign
{
    Left = 0,
    Center = 1,
    Right = 2,
}

public enum VerticalAlign
{
    Top = 0,
    Middle = 1,
    Bottom = 2,
}
