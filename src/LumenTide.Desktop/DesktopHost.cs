using LumenTide.DevTools;
using LumenTide.Platform.Audio;
using LumenTide.Platform.Haptics;
using LumenTide.Platform.Hosting;
using LumenTide.Platform.Input;
using Raylib_cs;

namespace LumenTide.Desktop;

/// <summary>
/// Runs the game in the window on the real clock, with sound. The left mouse button is the
/// finger: it begins on press, moves when the pointer moves, stays stationary otherwise and ends on
/// release. F1 shows the editor markers, F2 the draw statistics, F3 the frame counters; M switches
/// the sound off and on.
/// </summary>
public class DesktopHost : FrameHost
{
    private readonly GameWindow window;
    private readonly bool withSound;
    private SoundOutput? sound;
    private readonly FingerTracker finger = new(0);
    private readonly TouchPoint[] touches = new TouchPoint[1];
    private bool fingerDown;
    private Vec2 fingerAt;
    private bool hadFocus = true;
    private int appliedFps = int.MinValue;
    private NoticeBanner? notice;

    public DesktopHost(GameWindow window, LaunchOptions options, bool withSound = true)
    {
        this.window = window;
        Drawer = new SceneDrawer(Engine) { ShowMarkers = options.Get(DesktopFlags.Markers), ShowStats = options.Get(DesktopFlags.Stats) };
        this.withSound = withSound;
        SoundMixer.Of(Engine).Muted = options.Get(DesktopFlags.Mute);
        // No vibration motor here: haptics are felt as thumps through the speakers, and a long
        // session keeps no record of them.
        var haptics = HapticPlayer.Of(Engine);
        haptics.Output = new HapticThump(Engine);
        haptics.Record = false;
    }

    protected SceneDrawer Drawer { get; }

    protected override bool CloseRequested => window.CloseRequested;

    public override void SetFinger(bool isDown, Vec2 position, int finger = 0)
    {
        fingerDown = isDown;
        fingerAt = position;
    }

    protected override void ReadInput(bool fingerDriven)
    {
        Engine.Screen.Width = Raylib.GetScreenWidth();
        Engine.Screen.Height = Raylib.GetScreenHeight();
        bool focus = Raylib.IsWindowFocused();
        if (focus != hadFocus)
        {
            Engine.SetFocus(focus);
            hadFocus = focus;
        }

        if (!fingerDriven)
        {
            // A real touch screen reports its touch points; elsewhere the left mouse button is the finger.
            bool touching = Raylib.GetTouchPointCount() > 0;
            var point = touching ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();
            // The window's origin is at the top; touches count from the lower-left corner.
            SetFinger(touching || Raylib.IsMouseButtonDown(MouseButton.Left), new Vec2(point.X, Engine.Screen.Height - point.Y));
        }
        var touch = finger.Sample(fingerDown, fingerAt);
        int count = 0;
        if (touch.HasValue) touches[count++] = touch.Value;
        Engine.Touches.SetTouches(touches.AsSpan(0, count));

        if (Raylib.IsKeyPressed(KeyboardKey.F1)) Drawer.ShowMarkers = !Drawer.ShowMarkers;
        if (Raylib.IsKeyPressed(KeyboardKey.F2)) Drawer.ShowStats = !Drawer.ShowStats;
        if (Raylib.IsKeyPressed(KeyboardKey.F3)) FrameCounterOverlay.Toggle(Engine);
        if (Raylib.IsKeyPressed(KeyboardKey.M))
        {
            var mixer = SoundMixer.Of(Engine);
            mixer.Muted = !mixer.Muted;
        }
        ApplyPacing();
    }

    protected override float NextFrameTime() => Raylib.GetFrameTime();

    protected override void Present()
    {
        ApplyPacing();
        // The sound device opens with the first frame, once the run's log is open, so a missing
        // device is told in the log and on the console like every other problem.
        if (withSound) sound ??= new SoundOutput(Engine);
        sound?.Update();
        Raylib.BeginDrawing();
        Drawer.Draw();
        notice?.Draw(Engine.Clock.RealTimeSinceStartup);
        DrawIssued();
        Raylib.EndDrawing();
    }

    /// <summary>Between issuing a frame's draws and presenting it (the draw benchmark times the two apart).</summary>
    protected virtual void DrawIssued() { }

    // The player sees why nothing is kept, for the whole run.
    protected override bool PlayWithoutDataFolder(string problem)
    {
        notice = new NoticeBanner("Progress is not saved. " + problem, "Progress is not saved: the data folder cannot be used.");
        Console.Error.WriteLine(notice.Text);
        return true;
    }

    protected override void Finish(LaunchOptions options)
    {
        if (options.ScreenshotPath != null) SaveScreenshot(options.ScreenshotPath);
    }

    private void ApplyPacing()
    {
        int fps = Engine.App.TargetFrameRate;
        if (fps == appliedFps) return;
        appliedFps = fps;
        Raylib.SetTargetFPS(fps > 0 ? fps : 0);
    }

    private static void SaveScreenshot(string path)
    {
        string full = Path.GetFullPath(path);
        bool ok = false;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            var image = Raylib.LoadImageFromScreen();
            ok = Raylib.ExportImage(image, full);
            Raylib.UnloadImage(image);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"The screenshot folder could not be made: {e.Message}");
        }
        Console.Error.WriteLine(ok ? $"Screenshot saved to {full}" : $"The screenshot could not be written to {full}");
    }

    public override void Dispose()
    {
        base.Dispose();
        sound?.Dispose();
        notice?.Dispose();
        Drawer.Dispose();
    }
}
