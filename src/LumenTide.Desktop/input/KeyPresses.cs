using Raylib_cs;

namespace LumenTide.Desktop.Input;

/// <summary>
/// The keys pressed since the last frame, read from the window's queue of key presses. A key tapped
/// quickly goes down and up between two frames; a once-a-frame look at the key's state misses it,
/// the queue does not. Alt+Enter counts when Alt was held, was pressed just before Enter, or was let
/// go during this frame: a quick Alt+Enter can reach the window over two frames' events, Alt's press in
/// the first and Enter's press with Alt's release in the second.
/// </summary>
internal sealed class KeyPresses
{
    public bool Markers { get; private set; }
    public bool Stats { get; private set; }
    public bool FrameCounters { get; private set; }
    public bool Mute { get; private set; }
    public bool Fullscreen { get; private set; }

    /// <summary>Empties the window's queue; call once a frame, after the window's events were read.</summary>
    public void Read()
    {
        Markers = Stats = FrameCounters = Mute = Fullscreen = false;
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt) ||
                   Raylib.IsKeyReleased(KeyboardKey.LeftAlt) || Raylib.IsKeyReleased(KeyboardKey.RightAlt);
        for (var key = (KeyboardKey)Raylib.GetKeyPressed(); key != KeyboardKey.Null; key = (KeyboardKey)Raylib.GetKeyPressed())
        {
            switch (key)
            {
                case KeyboardKey.LeftAlt or KeyboardKey.RightAlt: alt = true; break;
                case KeyboardKey.F1: Markers ^= true; break;
                case KeyboardKey.F2: Stats ^= true; break;
                case KeyboardKey.F3: FrameCounters ^= true; break;
                case KeyboardKey.M: Mute ^= true; break;
                case KeyboardKey.F11: Fullscreen ^= true; break;
                case KeyboardKey.Enter or KeyboardKey.KpEnter when alt: Fullscreen ^= true; break;
            }
        }
    }
}
