using LumenTide.Platform.Hosting;
using Raylib_cs;

namespace LumenTide.Desktop;

/// <summary>
/// The one window of the process. It opens hidden, takes the size asked for or, when that is
/// larger than the screen, the largest size of the same shape that fits, and then shows itself.
/// </summary>
public sealed class GameWindow : IDisposable
{
    private GameWindow() { }

    /// <summary>Opens the window; null (with the reason on standard error) when there is no display for it.</summary>
    public static GameWindow? Open(WindowSize asked, string title, bool resizable = true)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) &&
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.Error.WriteLine("No display is available for the game window. Run it under a desktop session, " +
                                    "under a virtual screen (xvfb-run -a dotnet run --project src/LumenTide.Desktop), or with --headless.");
            return null;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags((resizable ? ConfigFlags.ResizableWindow : 0) | ConfigFlags.Msaa4xHint | ConfigFlags.HiddenWindow);
        // The screen's size is known only once the window system is up, so open small and grow.
        var first = asked.FitInside(WindowSize.Default);
        Raylib.InitWindow(first.Width, first.Height, title);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("The game window could not be opened on this display.");
            return null;
        }

        int monitor = Raylib.GetCurrentMonitor();
        var screen = new WindowSize(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        var size = screen.Width > 0 && screen.Height > 0 ? asked.FitInside(screen) : asked;
        if (size != asked)
            Console.Error.WriteLine($"The window size {asked} is larger than the screen ({screen}); the window opens at {size}.");
        if (size != first) Raylib.SetWindowSize(size.Width, size.Height);
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        return new GameWindow();
    }

    public bool CloseRequested => Raylib.WindowShouldClose();

    public void Dispose() => Raylib.CloseWindow();
}
