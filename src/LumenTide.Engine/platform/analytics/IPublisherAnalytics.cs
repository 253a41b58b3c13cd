namespace LumenTide.Platform.Analytics;

/// <summary>The publisher's level reporting: three calls, and nothing the game relies on comes back.</summary>
public interface IPublisherAnalytics
{
    void LevelStarted(string level);
    void LevelCompleted(string level);
    void LevelFailed(string level);
}
