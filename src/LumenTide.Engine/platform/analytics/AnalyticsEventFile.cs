using System.Text.Json;

namespace LumenTide.Platform.Analytics;

/// <summary>
/// A local analytics sink: every event is appended to a file as one JSON object per line, with the
/// real seconds since the app started. A write that fails (a read-only folder, a full disk) drops
/// that event with a warning, once per run, and never stops the game.
/// </summary>
public sealed class AnalyticsEventFile : IAnalyticsSdk, IPublisherAnalytics
{
    public const string FileName = "events.jsonl";

    private readonly string path;
    private readonly Func<double> realTime;
    private readonly EngineLog log;
    private bool warned;

    // Whether the file is known to end with a whole line: checked before the run's first write and
    // again after a write that failed, which may have left part of its line behind.
    private bool endsWithWholeLine;

    public AnalyticsEventFile(string path, Func<double> realTime, EngineLog log)
    {
        this.path = path;
        this.realTime = realTime;
        this.log = log;
    }

    /// <summary>Events in the engine's data folder, timed by its real clock.</summary>
    public static AnalyticsEventFile InDataFolder(Engine engine) =>
        new(Path.Combine(engine.App.DataFolder, FileName), () => engine.Clock.RealTimeSinceStartupExact, engine.Log);

    public string FilePath => path;

    /// <summary>Events that could not be written.</summary>
    public int Dropped { get; private set; }

    public void Initialize() { }

    public void ProgressionEvent(ProgressionStatus status, string progression) => Append("sdk", StatusName(status), progression);
    public void LevelStarted(string level) => Append("publisher", "levelStarted", level);
    public void LevelCompleted(string level) => Append("publisher", "levelCompleted", level);
    public void LevelFailed(string level) => Append("publisher", "levelFailed", level);

    public static string StatusName(ProgressionStatus status) => status switch
    {
        ProgressionStatus.Start => "progressionStart",
        ProgressionStatus.Complete => "progressionComplete",
        ProgressionStatus.Fail => "progressionFail",
        _ => "progression" + (int)status,
    };

    private void Append(string source, string name, string level)
    {
        string text = JsonSerializer.Serialize(new { realTime = Math.Round(realTime(), 3), source, @event = name, level });
        try
        {
            // A line cut short (a crash, a full disk) is ended first, so this event starts a line of its own.
            if (!endsWithWholeLine && EndsMidLine(path)) text = "\n" + text;
            File.AppendAllText(path, text + "\n");
            endsWithWholeLine = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException or NotSupportedException)
        {
            endsWithWholeLine = false;
            Dropped++;
            if (warned) return;
            warned = true;
            log.Warning($"Analytics events cannot be written to {path} ({e.Message}); events are dropped for the rest of the run.");
        }
    }

    private static bool EndsMidLine(string path)
    {
        // Only a file with something in it is opened (a pipe or a missing file has no length).
        var info = new FileInfo(path);
        if (!info.Exists || info.Length == 0) return false;
        using var file = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        Span<byte> last = stackalloc byte[1];
        return RandomAccess.Read(file, last, info.Length - 1) == 1 && last[0] != (byte)'\n';
    }
}
