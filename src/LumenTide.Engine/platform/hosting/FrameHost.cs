using System.Diagnostics;

namespace LumenTide.Platform.Hosting;

/// <summary>
/// The run every host shares: the data folder and the log file, the game's set-up, the frame loop
/// and its stop rules (<c>--frames</c>, <c>--seconds</c>, the game's own end, a closed window), and
/// the report at the end. A host supplies only what differs: its clock, where its touches come from,
/// and what it does with a finished frame (a window draws it).
/// </summary>
public abstract class FrameHost : IDisposable
{
    /// <summary>A run that never ends on its own still stops: ten hours of frames at 60 a second is far past any race.</summary>
    public const long MaxFrames = 2_160_000;

    public const string LogFileName = "lumentide.log";

    private bool fingerDriven;

    protected FrameHost() => Engine = new Engine();

    public Engine Engine { get; }

    /// <summary>Called before each frame, ahead of the touches (a test's driver hooks in here).</summary>
    public Action? BeforeFrame { get; set; }

    /// <summary>Frames a run plays when nothing else says when to stop; null = until the window closes.</summary>
    protected virtual int? DefaultFrames => null;

    /// <summary>True when the player asked to end the run (closed the window).</summary>
    protected virtual bool CloseRequested => false;

    /// <summary>Puts a finger down, moves it, or lifts it, to match a driver's wish for this frame.</summary>
    public abstract void SetFinger(bool isDown, Vec2 position, int finger = 0);

    /// <summary>Hands the engine this frame's touches (and whatever else the platform reports before a frame).</summary>
    /// <param name="fingerDriven">A driver set the finger for this frame; the platform's own pointer does not count.</param>
    protected abstract void ReadInput(bool fingerDriven);

    /// <summary>The real length of the frame about to run.</summary>
    protected abstract float NextFrameTime();

    /// <summary>After the frame's updates, before its end-of-frame routines: a window draws here.</summary>
    protected virtual void Present() { }

    /// <summary>
    /// The data folder cannot be used: true lets the run go on without saving (the host tells the
    /// player), false ends it with the message.
    /// </summary>
    protected virtual bool PlayWithoutDataFolder(string problem) => false;

    /// <summary>After the last frame, before the app quits (a window saves its picture here).</summary>
    protected virtual void Finish(LaunchOptions options) { }

    public void RunFrame()
    {
        BeforeFrame?.Invoke();
        ReadInput(fingerDriven);
        fingerDriven = false;
        Engine.RunFrame(NextFrameTime());
        Present();
        Engine.EndFrame();
    }

    /// <summary>Runs the game as the command line asks; returns the process's exit code.</summary>
    public int Run(IGameSetup game, LaunchOptions options, TextWriter? output = null, TextWriter? error = null)
    {
        output ??= Console.Out;
        error ??= Console.Error;
        Engine.Log.WriteToConsole = true;
        Engine.Log.Capture = false;
        if (Engine.App.UseDataFolder(options.DataDir) is { } problem)
        {
            if (!PlayWithoutDataFolder(problem))
            {
                error.WriteLine($"{problem} Choose another folder with --data-dir.");
                return LaunchCommand.BadCommandLine;
            }
            Engine.Log.Error($"{problem} The game is played without saving.");
        }
        else
        {
            Engine.Log.OpenFile(Path.Combine(Engine.App.DataFolder, LogFileName));
        }
        Engine.Screen.Width = options.Width;
        Engine.Screen.Height = options.Height;

        var started = Stopwatch.StartNew();
        game.Configure(Engine, options);
        int? frames = options.Frames ?? (options.Seconds == null && !game.EndsByItself(options) ? DefaultFrames : null);
        for (long frame = 0; frames == null || frame < frames; frame++)
        {
            if (CloseRequested || game.IsFinished(Engine)) break;
            if (options.Seconds is { } seconds && Engine.Clock.Time >= seconds) break;
            if (Engine.Clock.FrameCount > MaxFrames) break;
            if (game.TryGetDrivenFinger(Engine, out bool down, out var position))
            {
                SetFinger(down, position);
                fingerDriven = true;
            }
            RunFrame();
        }
        Finish(options);
        Engine.Quit();
        if (game.Report(Engine, started.Elapsed.TotalSeconds) is { } report) output.WriteLine(report);
        return game.ExitCode(Engine);
    }

    public virtual void Dispose() => Engine.Dispose();
}
