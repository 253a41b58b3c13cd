using LumenTide.Platform;
using LumenTide.Platform.Hosting;
using LumenTide.Platform.Input;
using Raylib_cs;

namespace LumenTide.Desktop;

/// <summary>
/// Runs the game in a resizable window on the real clock, with sound. The left mouse button is the
/// finger: it begins on press, moves when the pointer moves, stays stationary otherwise and ends on
/// release. F1 shows the editor markers, F2 the draw statistics.
/// </summary>
public static class DesktopHost
{
    public static int Run(IGameSetup game, LaunchOptions options, DesktopFlags? flags = null)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) &&
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.Error.WriteLine("No display is available for the game window. Run it under a desktop session, " +
                                    "under a virtual screen (xvfb-run -a dotnet run --project src/LumenTide.Desktop), or with --headless.");
            return 3;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(options.Width, options.Height, "LumenTide");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("The game window could not be opened on this display.");
            return 3;
        }

        using var engine = new Engine();
        engine.Log.WriteToConsole = true;
        engine.Log.Capture = false;
        engine.Log.OpenFile(Path.Combine(engine.App.EnsureDataFolder(), "lumentide.log"));
        var drawer = new SceneDrawer(engine) { ShowMarkers = flags?.Markers ?? false, ShowStats = flags?.Stats ?? false };
        var sound = new SoundOutput(engine);
        var finger = new FingerTracker(0);
        var touches = new TouchPoint[1];

        UpdateScreen(engine);
        game.Configure(engine, options);
        ApplyPacing(engine);

        int frames = 0;
        bool hadFocus = true;
        while (!Raylib.WindowShouldClose())
        {
            UpdateScreen(engine);
            bool focus = Raylib.IsWindowFocused();
            if (focus != hadFocus)
            {
                engine.SetFocus(focus);
                hadFocus = focus;
            }

            bool down;
            Vec2 pos;
            if (!game.TryGetDrivenFinger(engine, out down, out pos))
            {
                // A real touch screen reports its touch points; elsewhere the left mouse button is the finger.
                bool touching = Raylib.GetTouchPointCount() > 0;
                var point = touching ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();
                down = touching || Raylib.IsMouseButtonDown(MouseButton.Left);
                // The window's origin is at the top; touches count from the lower-left corner.
                pos = new Vec2(point.X, engine.Screen.Height - point.Y);
            }
            var touch = finger.Sample(down, pos);
            int count = 0;
            if (touch.HasValue) touches[count++] = touch.Value;
            engine.Touches.SetTouches(touches.AsSpan(0, count));

            if (Raylib.IsKeyPressed(KeyboardKey.F1)) drawer.ShowMarkers = !drawer.ShowMarkers;
            if (Raylib.IsKeyPressed(KeyboardKey.F2)) drawer.ShowStats = !drawer.ShowStats;

            engine.RunFrame(Raylib.GetFrameTime());
            ApplyPacing(engine);
            sound.Update();

            Raylib.BeginDrawing();
            drawer.Draw();
            Raylib.EndDrawing();
            engine.EndFrame();

            frames++;
            if (options.Frames.HasValue && frames >= options.Frames.Value) break;
            if (options.Seconds.HasValue && engine.Clock.Time >= options.Seconds.Value) break;
            if (options.ScreenshotPath == null && options.Frames == null && game.IsFinished(engine) && options.Autoplay) break;
        }

        if (options.ScreenshotPath != null) SaveScreenshot(options.ScreenshotPath);
        engine.Quit();
        sound.Dispose();
        drawer.Dispose();
        Raylib.CloseWindow();
        return 0;
    }

    private static void UpdateScreen(Engine engine)
    {
        engine.Screen.Width = Raylib.GetScreenWidth();
        engine.Screen.Height = Raylib.GetScreenHeight();
    }

    private static int appliedFps = int.MinValue;

    private static void ApplyPacing(Engine engine)
    {
        int fps = engine.App.TargetFrameRate;
        if (fps == appliedFps) return;
        appliedFps = fps;
        Raylib.SetTargetFPS(fps > 0 ? fps : 0);
    }

    private static void SaveScreenshot(string path)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var image = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        Console.Error.WriteLine(ok ? $"Screenshot saved to {full}" : $"The screenshot could not be written to {full}");
    }
}
