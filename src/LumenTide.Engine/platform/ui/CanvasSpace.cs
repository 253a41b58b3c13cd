namespace LumenTide.Platform.UI;

/// <summary>Where a canvas lies.</summary>
public enum CanvasSpace
{
    /// <summary>Over the whole screen, on top of the 3D scene.</summary>
    Screen = 0,
    /// <summary>
    /// At the canvas object's place in the world, always facing the camera (labels over racers):
    /// its rectangle's size is in canvas units, <see cref="Canvas.WorldUnitsPerCanvasUnit"/> each.
    /// </summary>
    World = 1,
}
