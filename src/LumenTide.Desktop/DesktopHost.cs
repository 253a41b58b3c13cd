using System.Runtime.InteropServices;
using LumenTide.Desktop.Input;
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
/// release; every press and release counts, however quick. F1 shows the editor markers, F2 the draw
/// statistics, F3 the frame counters; M switches the sound off and on; F11 or Alt+Enter toggles full
/// screen. Closing the window (its close button, Escape, or the system ending the session) quits the
/// game as usual, so the game is saved; the window's size, place and the sound setting are kept for
/// the next start.
/// </summary>
public class DesktopHost : FrameHost
{
    private readonly GameWindow window;
    private readonly bool withSound;
    private SoundOutput? sound;
    private readonly PointerFinger finger = new(0);
    private readonly TouchPoint[] touches = new TouchPoint[1];
    private readonly KeyPresses keys = new();
    private readonly X11PointerButtons? buttons;
    private readonly Action<bool> onButton;
    private readonly WindowSettings? settings;
    private readonly string? settingsProblem;
    private readonly List<PosixSignalRegistration> signals = new();
    private volatile bool closeSignalled;
    private readonly string? pointerProblem;
    private bool pointerProblemTold;
    private bool pointerInside;
    private bool settingsFolderUsable = true;
    private bool fingerDownAsked;
    private Vec2 fingerAt;
    private bool hadFocus = true;
    private int appliedFps = int.MinValue;
    private readonly bool uncapped;
    private readonly FrameTimes? frameTimes;
    private readonly SceneLoadTimes? sceneLoads;
    private NoticeBanner? notice;
    // Set while the notice says the last save failed (not that the data folder cannot be used at all).
    private bool noticeIsSaveFailure;
    private float noticeShownAt;

    public DesktopHost(GameWindow window, LaunchOptions options, bool withSound = true, WindowSettings? settings = null, string? settingsProblem = null)
    {
        this.window = window;
        this.settings = settings;
        this.settingsProblem = settingsProblem;
        Drawer = new SceneDrawer(Engine) { ShowMarkers = options.Get(DesktopFlags.Markers), ShowStats = options.Get(DesktopFlags.Stats) };
        this.withSound = withSound;
        uncapped = options.Get(DesktopFlags.Uncapped);
        if (options.Get(DesktopFlags.Stats))
        {
            frameTimes = new FrameTimes();
            sceneLoads = new SceneLoadTimes(Engine);
        }
        SoundMixer.Of(Engine).Muted = options.Get(DesktopFlags.Mute) || settings?.Muted == true;
        buttons = X11PointerButtons.TryOpen(out pointerProblem);
        Economy.SaveSystem.OnWritten.Add(OnSaveWritten);
        onButton = OnButton;
        // The system ending the session (or Ctrl+C in a terminal) closes the window like its close button.
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGHUP, PosixSignal.SIGINT })
        {
            try
            {
                signals.Add(PosixSignalRegistration.Create(signal, context =>
                {
                    // A second one, while the first is still being handled, ends the process at once.
                    context.Cancel = !closeSignalled;
                    closeSignalled = true;
                }));
            }
            catch (PlatformNotSupportedException)
            {
                // Not on this system: it ends the process its own way.
            }
        }
        // No vibration motor here: haptics are felt as thumps through the speakers, and a long
        // session keeps no record of them.
        var haptics = HapticPlayer.Of(Engine);
        haptics.Output = new HapticThump(Engine);
        haptics.Record = false;
    }

    protected SceneDrawer Drawer { get; }

    protected override bool CloseRequested => closeSignalled || window.CloseRequested;

    public override void SetFinger(bool isDown, Vec2 position, int finger = 0)
    {
        fingerDownAsked = isDown;
        fingerAt = position;
    }

    protected override void ReadInput(bool fingerDriven)
    {
        sceneLoads?.Updating();
        TellOnce();
        Engine.Screen.Width = Raylib.GetScreenWidth();
        Engine.Screen.Height = Raylib.GetScreenHeight();
        bool focus = Raylib.IsWindowFocused();
        if (focus != hadFocus)
        {
            Engine.SetFocus(focus);
            hadFocus = focus;
            // The window's settings are kept at the same moments as the game.
            if (!focus) SaveSettings();
        }
        window.Remember();

        // The window's origin is at the top; touches count from the lower-left corner.
        var pointer = PointerInWindow();
        var at = new Vec2(pointer.X, Engine.Screen.Height - pointer.Y);
        bool inside = pointer.X >= 0 && pointer.Y >= 0 && pointer.X < Engine.Screen.Width && pointer.Y < Engine.Screen.Height;
        pointerInside = inside && focus;
        // The editor view takes the mouse; the race's finger stays up.
        bool editing = EditorWindowInput.Feed(Engine, Drawer);
        if (fingerDriven || editing)
        {
            buttons?.Drain(static _ => { });
            finger.Follow(fingerDriven && fingerDownAsked);
        }
        else
        {
            fingerAt = at;
            if (buttons != null) buttons.Drain(onButton);
            else finger.Follow(Raylib.GetTouchPointCount() > 0 || Raylib.IsMouseButtonDown(MouseButton.Left));
        }
        var touch = finger.Sample(fingerAt);
        int count = 0;
        if (touch.HasValue) touches[count++] = touch.Value;
        Engine.Touches.SetTouches(touches.AsSpan(0, count));

        keys.Read();
        if (keys.Markers) Drawer.ShowMarkers = !Drawer.ShowMarkers;
        if (keys.Stats) Drawer.ShowStats = !Drawer.ShowStats;
        if (keys.FrameCounters) FrameCounterOverlay.Toggle(Engine);
        if (keys.Mute)
        {
            var mixer = SoundMixer.Of(Engine);
            mixer.Muted = !mixer.Muted;
        }
        if (keys.Fullscreen) window.ToggleFullscreen();
        ApplyPacing();
    }

    // A press counts only on the game's own window while it has the focus (not on another program's
    // window lying over it); a release always does, so a finger dragged off the window is not left down.
    private void OnButton(bool pressed)
    {
        if (!pressed) finger.Release();
        else if (pointerInside && buttons!.PointerOnOwnWindow()) finger.Press();
    }

    // Asked of the X server where it can be, so a press is never placed where the pointer was before it moved.
    private System.Numerics.Vector2 PointerInWindow()
    {
        if (buttons != null && buttons.TryPointer(out int x, out int y))
        {
            var corner = Raylib.GetWindowPosition();
            return new System.Numerics.Vector2(x - corner.X, y - corner.Y);
        }
        return Raylib.GetTouchPointCount() > 0 ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();
    }

    // Problems found before the run's log was open are told in it on the first frame.
    private void TellOnce()
    {
        if (pointerProblemTold) return;
        pointerProblemTold = true;
        if (pointerProblem != null)
            Engine.Log.Warning($"Quick taps may be missed: {pointerProblem}, so the mouse button is read once a frame.");
        if (settingsProblem != null)
        {
            Engine.Log.Warning(settingsProblem);
            SaveSettings();
        }
    }

    private void SaveSettings()
    {
        if (settings == null || !settingsFolderUsable) return;
        window.Remember();
        settings.Size = window.WindowedSize;
        (int x, int y) = window.WindowedPosition;
        (settings.X, settings.Y) = (x, y);
        settings.Fullscreen = window.IsFullscreen;
        settings.Muted = SoundMixer.Of(Engine).Muted;
        if (settings.Save(Engine.App.DataFolder) is { } problem) Engine.Log.Warning(problem);
    }

    // A minimised window holds the game still, as a phone does an app in the background: no time
    // passes for it (the focus loss has saved it), and it goes on where it was when it comes back.
    protected override float NextFrameTime() => window.IsMinimized ? 0f : Raylib.GetFrameTime();

    protected override void Present()
    {
        sceneLoads?.Updated();
        ApplyPacing();
        // The sound device opens with the first frame, once the run's log is open, so a missing
        // device is told in the log and on the console like every other problem.
        if (withSound) sound ??= new SoundOutput(Engine);
        sound?.Update();
        frameTimes?.Issuing();
        Raylib.BeginDrawing();
        Drawer.Draw();
        EditorWindowInput.DrawHelp(Engine);
        notice?.Draw(Engine.Clock.RealTimeSinceStartup - noticeShownAt);
        if (Drawer.ShowStats && frameTimes != null) Drawer.DrawFrameTimes(frameTimes.Summary);
        DrawIssued();
        frameTimes?.Presenting();
        Raylib.EndDrawing();
        frameTimes?.Presented();
    }

    /// <summary>Between issuing a frame's draws and presenting it (the draw benchmark times the two apart).</summary>
    protected virtual void DrawIssued() { }

    // A save that fails while the game goes on (the disk filled up) is shown until one succeeds again.
    private void OnSaveWritten(string? problem)
    {
        if (notice != null && !noticeIsSaveFailure) return;
        notice?.Dispose();
        notice = null;
        noticeIsSaveFailure = problem != null;
        if (problem == null) return;
        notice = new NoticeBanner("Progress is not saved: the save file could not be written. " + problem, "Progress is not saved: the save file could not be written.");
        noticeShownAt = Engine.Clock.RealTimeSinceStartup;
    }

    // The player sees why nothing is kept, for the whole run.
    protected override bool PlayWithoutDataFolder(string problem)
    {
        settingsFolderUsable = false;
        notice = new NoticeBanner("Progress is not saved. " + problem, "Progress is not saved: the data folder cannot be used.");
        Console.Error.WriteLine(notice.Text);
        return true;
    }

    protected override void Finish(LaunchOptions options)
    {
        if (frameTimes is { Frames: > 0 })
        {
            Console.Error.WriteLine("Frame times: " + frameTimes.Report());
            if (frameTimes.ThreadCpuReport() is { Length: > 0 } cpu) Console.Error.WriteLine(cpu);
            Console.Error.WriteLine(frameTimes.AllocationReport());
            Console.Error.WriteLine($"Renderer: {Renderer.Name()}, {Renderer.Samples()} samples a pixel");
        }
        if (sceneLoads?.Report() is { Length: > 0 } loads) Console.Error.WriteLine(loads);
        if (options.ScreenshotPath != null) SaveScreenshot(options.ScreenshotPath);
        SaveSettings();
    }

    private void ApplyPacing()
    {
        int fps = uncapped ? 0 : Engine.App.TargetFrameRate;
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
        foreach (var signal in signals) signal.Dispose();
        buttons?.Dispose();
        sound?.Dispose();
        notice?.Dispose();
        Drawer.Dispose();
    }
}
