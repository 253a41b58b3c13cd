using System.Numerics;
using LumenTide.Platform.Hosting;
using Raylib_cs;

namespace LumenTide.Desktop;

/// <summary>
/// The one window of the process. It opens hidden, takes the size asked for or, when that is
/// larger than the screen, the largest size of the same shape that fits, goes to its remembered
/// place (when that is still on the screen), and then shows itself. Full screen covers the whole
/// screen at the desktop's own resolution; going back restores the window as it was.
/// </summary>
public sealed class GameWindow : IDisposable
{
    private WindowSize windowedSize;
    private Vector2 windowedAt;

    private GameWindow(WindowSize size)
    {
        windowedSize = size;
        windowedAt = Raylib.GetWindowPosition();
    }

    /// <summary>Opens the window; null (with the reason on standard error) when there is no display for it.</summary>
    public static GameWindow? Open(WindowSize asked, string title, bool resizable = true, (int X, int Y)? at = null, bool fullscreen = false)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) &&
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.Error.WriteLine("No display is available for the game window. Run it under a desktop session, " +
                                    "under a virtual screen (xvfb-run -a dotnet run --project src/LumenTide.Desktop), or with --headless.");
            return null;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // The window library would otherwise stop the loop inside its event wait while the window is
        // minimised, and the whole time away would reach the game as one frame once it comes back
        // (and a focus loss or the system's close would wait for that too): the loop keeps running,
        // and the host gives the game no time while minimised.
        var flags = (resizable ? ConfigFlags.ResizableWindow : 0) | ConfigFlags.HiddenWindow | ConfigFlags.AlwaysRunWindow;
        Raylib.SetConfigFlags(flags);
        // The screen's size is known only once the window system is up, so open small and grow.
        var first = asked.FitInside(WindowSize.Default);
        Raylib.InitWindow(first.Width, first.Height, title);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("The game window could not be opened on this display.");
            return null;
        }
        // Multisampling is nearly free on a graphics card but costs a software renderer most of
        // its frame: the window opens without it, and again, still hidden, with it on a card.
        // (It must be this way round: the window's settings only ever gain flags, so a window
        // asked for with multisampling cannot be opened again without it.)
        if (!Renderer.IsSoftware())
        {
            Raylib.CloseWindow();
            Raylib.SetConfigFlags(flags | ConfigFlags.Msaa4xHint);
            Raylib.InitWindow(first.Width, first.Height, title);
            if (!Raylib.IsWindowReady())
            {
                Console.Error.WriteLine("The game window could not be opened on this display.");
                return null;
            }
        }

        int monitor = Raylib.GetCurrentMonitor();
        var screen = new WindowSize(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        bool screenKnown = screen.Width > 0 && screen.Height > 0;
        var size = screenKnown ? asked.FitInside(screen) : asked;
        if (size != asked)
            Console.Error.WriteLine($"The window size {asked} is larger than the screen ({screen}); the window opens at {size}.");
        if (size != first) Raylib.SetWindowSize(size.Width, size.Height);
        // A place remembered on a screen that is gone (or has shrunk) is forgotten.
        if (at is { } place && screenKnown && place.X >= 0 && place.Y >= 0 &&
            place.X + size.Width <= screen.Width && place.Y + size.Height <= screen.Height)
        {
            Raylib.SetWindowPosition(place.X, place.Y);
        }
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        var window = new GameWindow(size);
        if (fullscreen) window.ToggleFullscreen();
        return window;
    }

    public bool CloseRequested => Raylib.WindowShouldClose();

    public bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    public bool IsMinimized => Raylib.IsWindowMinimized();

    /// <summary>The window's size and place when it is not full screen (what a new start comes back to).</summary>
    public WindowSize WindowedSize => windowedSize;
    public (int X, int Y) WindowedPosition => ((int)windowedAt.X, (int)windowedAt.Y);

    public void ToggleFullscreen()
    {
        if (!IsFullscreen) Remember();
        Raylib.ToggleBorderlessWindowed();
    }

    /// <summary>Notes the window's size and place while it is an ordinary window; call once a frame.</summary>
    public void Remember()
    {
        if (IsFullscreen || IsMinimized) return;
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (w >= WindowSize.Min && h >= WindowSize.Min) windowedSize = new WindowSize(w, h);
        windowedAt = Raylib.GetWindowPosition();
    }

    public void Dispose() => Raylib.CloseWindow();
}
