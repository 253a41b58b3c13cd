using LumenTide.Platform.Input;

namespace LumenTide.Platform.Hosting;

/// <summary>
/// Drives the frame loop without a window, GPU or sound card: every frame lasts exactly
/// <see cref="FrameTime"/> real seconds, and touches come from a script. Tests and the command
/// line's headless mode run the game through it.
/// </summary>
public sealed class HeadlessHost : FrameHost
{
    /// <summary>Frames a bare headless run plays when nothing else says when to stop.</summary>
    public const int BareRunFrames = 600;

    private readonly FingerTracker[] trackers;
    private readonly bool[] down;
    private readonly Vec2[] positions;
    private readonly TouchPoint[] frameTouches;
    private readonly TouchPoint?[] sampled;
    // The fingers on the screen in the order they came down: the touch list follows it, as a
    // phone's does, so the finger that landed first stays first whatever its number.
    private readonly List<int> arrivalOrder;
    private readonly string? ownedDataFolder;

    /// <param name="dataFolder">The app's data folder; a fresh temporary one (removed on dispose) when null.</param>
    public HeadlessHost(string? dataFolder = null, int fingers = 2)
    {
        if (dataFolder == null)
        {
            ownedDataFolder = Path.Combine(Path.GetTempPath(), "lumentide-headless-" + Guid.NewGuid().ToString("N"));
            dataFolder = ownedDataFolder;
        }
        Engine.App.DataFolder = dataFolder;
        trackers = new FingerTracker[fingers];
        for (int i = 0; i < fingers; i++) trackers[i] = new FingerTracker(i);
        down = new bool[fingers];
        positions = new Vec2[fingers];
        frameTouches = new TouchPoint[fingers];
        sampled = new TouchPoint?[fingers];
        arrivalOrder = new List<int>(fingers);
    }

    /// <summary>The real length of every frame; 1/60 s unless set.</summary>
    public float FrameTime { get; set; } = 1f / 60f;

    protected override int? DefaultFrames => BareRunFrames;

    /// <summary>
    /// Runs the game headless from a command line (the hosts' and the game's flags), as the
    /// executable does with --headless; returns the exit code.
    /// </summary>
    public static int RunCommandLine(IGameSetup game, IReadOnlyList<string> args, TextWriter output, TextWriter? error = null)
    {
        error ??= Console.Error;
        return LaunchCommand.For(game).Run(args, options =>
        {
            using var host = new HeadlessHost();
            return host.Run(game, options, output, error);
        }, output, error);
    }

    // ---- scripted touches ----

    /// <summary>Puts a finger down at a screen point (pixels, origin lower-left); it begins next frame.</summary>
    public void Down(Vec2 position, int finger = 0)
    {
        down[finger] = true;
        positions[finger] = position;
    }

    /// <summary>Moves a finger that is down.</summary>
    public void MoveTo(Vec2 position, int finger = 0) => positions[finger] = position;

    /// <summary>Lifts a finger; it ends next frame.</summary>
    public void Up(int finger = 0) => down[finger] = false;

    /// <summary>The platform cancels the finger's touch next frame.</summary>
    public void Cancel(int finger = 0)
    {
        trackers[finger].Cancel();
        down[finger] = false;
    }

    public bool IsDown(int finger = 0) => down[finger];

    public override void SetFinger(bool isDown, Vec2 position, int finger = 0)
    {
        if (!isDown) Up(finger);
        else if (down[finger]) MoveTo(position, finger);
        else Down(position, finger);
    }

    // ---- running ----

    // The script and any driver both move the fingers through the calls above.
    protected override void ReadInput(bool fingerDriven)
    {
        for (int i = 0; i < trackers.Length; i++)
        {
            sampled[i] = trackers[i].Sample(down[i], positions[i]);
            if (sampled[i] is { Phase: TouchPhase.Began })
            {
                arrivalOrder.Remove(i);
                arrivalOrder.Add(i);
            }
        }
        int n = 0;
        for (int k = 0; k < arrivalOrder.Count; k++)
            if (sampled[arrivalOrder[k]] is { } touch) frameTouches[n++] = touch;
        // A lifted or cancelled finger leaves the order after its last report.
        for (int k = arrivalOrder.Count - 1; k >= 0; k--)
            if (sampled[arrivalOrder[k]] is null or { Phase: TouchPhase.Ended or TouchPhase.Cancelled }) arrivalOrder.RemoveAt(k);
        Engine.Touches.SetTouches(frameTouches.AsSpan(0, n));
    }

    protected override float NextFrameTime() => FrameTime;

    public void RunFrames(int count)
    {
        for (int i = 0; i < count; i++) RunFrame();
    }

    /// <summary>Runs frames for about <paramref name="realSeconds"/> of real time.</summary>
    public void RunRealSeconds(float realSeconds) => RunFrames((int)MathF.Ceiling(realSeconds / FrameTime - 1e-4f));

    /// <summary>Runs frames until the condition holds (checked after each frame); false if it never did within the limit.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 100_000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            RunFrame();
        }
        return condition();
    }

    /// <summary>A tap: down for one frame, then up.</summary>
    public void Tap(Vec2 position, int finger = 0)
    {
        Down(position, finger);
        RunFrame();
        Up(finger);
        RunFrame();
    }

    public override void Dispose()
    {
        base.Dispose();
        if (ownedDataFolder != null)
        {
            try
            {
                if (Directory.Exists(ownedDataFolder)) Directory.Delete(ownedDataFolder, recursive: true);
            }
            catch (IOException)
            {
                // A leftover temporary folder is harmless.
            }
        }
    }
}
