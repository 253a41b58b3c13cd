/*
 * Turns calls on both analytics interfaces into records in one shared list, told apart by the
 * source "sdk" or "publisher".
 */
namespace LumenTide.Platform.Analytics;

/// <summary>An analytics sink that keeps every event in memory, in order: for tests and bare engines.</summary>
public sealed class RecordingAnalytics : IAnalyticsSdk, IPublisherAnalytics
{
    private readonly List<AnalyticsEvent> events = new();

    /// <summary>
    /// A live view, not a copy: adding an event while a caller enumerates it makes that enumeration
    /// throw.
    /// </summary>
    public IReadOnlyList<AnalyticsEvent> Events => events;
    public bool Initialized { get; private set; }

    /// <summary>
    /// Only sets the flag; events are recorded whether or not this was called.
    /// </summary>
    public void Initialize() => Initialized = true;

    /// <summary>
    /// Shares the file sink's naming, so Start becomes "progressionStart" in both; the time is 0
    /// because this sink has no clock.
    /// </summary>
    public void ProgressionEvent(ProgressionStatus status, string progression) =>
        events.Add(new AnalyticsEvent("sdk", AnalyticsEventFile.StatusName(status), progression, 0));

    public void LevelStarted(string level) => events.Add(new AnalyticsEvent("publisher", "levelStarted", level, 0));
    public void LevelCompleted(string level) => events.Add(new AnalyticsEvent("publisher", "levelCompleted", level, 0));
    public void LevelFailed(string level) => events.Add(new AnalyticsEvent("publisher", "levelFailed", level, 0));
}
