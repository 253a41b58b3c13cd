using LumenTide.Scatter.Editor;
using Raylib_cs;

namespace LumenTide.Desktop;

/// <summary>
/// The window's side of the editor view: the mouse and keys handed to it each frame (the race's
/// finger stays up, so the race never starts), its markers shown, and its keys listed on screen.
/// </summary>
internal static class EditorWindowInput
{
    /// <summary>Feeds the open editor view; false when there is none.</summary>
    public static bool Feed(Platform.Engine engine, SceneDrawer drawer)
    {
        var editor = ScatterEditor.Of(engine);
        if (editor == null) return false;
        drawer.ShowMarkers = true;
        var mouse = Raylib.GetMousePosition();
        editor.Input = new EditorInput
        {
            Mouse = new Vec2(mouse.X, engine.Screen.Height - mouse.Y),
            LeftDown = Raylib.IsMouseButtonDown(MouseButton.Left),
            LeftPressed = Raylib.IsMouseButtonPressed(MouseButton.Left),
            LeftReleased = Raylib.IsMouseButtonReleased(MouseButton.Left),
            RightDown = Raylib.IsMouseButtonDown(MouseButton.Right),
            Wheel = Raylib.GetMouseWheelMove(),
            Forward = Raylib.IsKeyDown(KeyboardKey.W),
            Left = Raylib.IsKeyDown(KeyboardKey.A),
            Back = Raylib.IsKeyDown(KeyboardKey.S),
            Right = Raylib.IsKeyDown(KeyboardKey.D),
            Down = Raylib.IsKeyDown(KeyboardKey.Q),
            Up = Raylib.IsKeyDown(KeyboardKey.E),
            Reseed = Raylib.IsKeyPressed(KeyboardKey.R),
            ToggleBake = Raylib.IsKeyPressed(KeyboardKey.B),
            Save = Raylib.IsKeyPressed(KeyboardKey.F5),
        };
        return true;
    }

    /// <summary>The editor view's keys and last message, in the top-left corner.</summary>
    public static void DrawHelp(Platform.Engine engine)
    {
        var editor = ScatterEditor.Of(engine);
        if (editor == null) return;
        var lines = editor.HelpLines;
        int width = 0;
        for (int i = 0; i < lines.Count; i++) width = Math.Max(width, Raylib.MeasureText(lines[i], 18));
        width += 20;
        Raylib.DrawRectangle(6, 100, width, 14 + 24 * lines.Count, new Color(0, 0, 0, 170));
        for (int i = 0; i < lines.Count; i++) Raylib.DrawText(lines[i], 16, 108 + 24 * i, 18, Color.White);
    }
}
