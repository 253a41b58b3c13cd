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
            File.AppendAllText(path, text + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException or NotSupportedException)
        {
            Dropped++;
            if (warned) return;
            warned = true;
            log.Warning($"Analytics events cannot be written to {path} ({e.Message}); events are dropped for the rest of the run.");
        }
    }
}
