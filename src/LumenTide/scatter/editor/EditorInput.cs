namespace LumenTide.Scatter.Editor;

/// <summary>
/// What the editor view reads from the mouse and keyboard each frame. Screen points are pixels
/// with the origin at the lower-left corner, as the game's touches are.
/// </summary>
public struct EditorInput
{
    public Vec2 Mouse;
    public bool LeftDown, LeftPressed, LeftReleased;
    public bool RightDown;
    public float Wheel;
    /// <summary>Held: fly forward, left, back, right, down, up.</summary>
    public bool Forward, Left, Back, Right, Down, Up;
    /// <summary>Pressed this frame: reseed, toggle baking, write the level file.</summary>
    public bool Reseed, ToggleBake, Save;
}
