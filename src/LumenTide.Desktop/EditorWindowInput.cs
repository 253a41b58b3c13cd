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
        var source = editor.HelpLines;
        int maxWidth = Raylib.GetScreenWidth() - 32;
        if (!ReferenceEquals(source, wrappedFrom) || maxWidth != wrappedWidth)
            (wrappedFrom, wrappedWidth, wrapped) = (source, maxWidth, Wrapped(source, maxWidth));
        var lines = wrapped!;
        int width = 0;
        for (int i = 0; i < lines.Count; i++) width = Math.Max(width, Raylib.MeasureText(lines[i], 18));
        width += 20;
        Raylib.DrawRectangle(6, 100, width, 14 + 24 * lines.Count, new Color(0, 0, 0, 170));
        for (int i = 0; i < lines.Count; i++) Raylib.DrawText(lines[i], 16, 108 + 24 * i, 18, Color.White);
    }

    // The help as last wrapped: the editor builds its lines anew only when they change.
    private static IReadOnlyList<string>? wrappedFrom;
    private static int wrappedWidth;
    private static List<string>? wrapped;

    // A line wider than the window (the seeds of every scatter after a reseed, the path of a
    // written file) goes on over more lines, broken between words.
    private static List<string> Wrapped(IReadOnlyList<string> lines, int maxWidth)
    {
        var result = new List<string>(lines.Count);
        foreach (var line in lines)
        {
            string current = "";
            foreach (var word in line.Split(' '))
            {
                string joined = current.Length == 0 ? word : current + " " + word;
                if (!string.IsNullOrWhiteSpace(current) && Raylib.MeasureText(joined, 18) > maxWidth)
                {
                    result.Add(current);
                    current = "   " + word;
                }
                else current = joined;
            }
            result.Add(current);
        }
        return result;
    }
}
